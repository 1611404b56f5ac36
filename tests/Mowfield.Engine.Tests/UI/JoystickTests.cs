/*
 * Checks how the on-screen joystick turns a press and drag into a direction, and where it puts its
 * ring and knob. Create builds a full-screen touch area holding the ring, with the knob inside the
 * ring, and tests then move the pointer in multiples of the radius R, so an offset of R means full
 * deflection. Screen y grows downwards while Vertical and the knob's AnchoredPosition grow
 * upwards, so a push up is written as Cy minus something and expects a positive value.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class JoystickTests
{
    // The ring is 300 px wide (radius 150) centred at (540, 1550) on a 1080 x 1920 screen.
    private const float Cx = 540, Cy = 1550, R = 150;

    /// <summary>
    /// The optional setup runs last inside the component's configuration callback, so it can
    /// override anything set before it.
    /// </summary>
    private static (UiFixture F, Joystick Stick) Create(JoystickType type, Action<Joystick>? setup = null)
    {
        var f = new UiFixture();
        var area = f.Element("joystick area", 0, 0, 1080, 1920);
        var ring = f.Element("ring", Cx - R, Cy - R, 2 * R, 2 * R, area);
        ring.AddComponent<Image>(i => i.Shape = ImageShape.Circle);
        var knob = UIRect.Of(f.World.CreateObject("knob", ring.Transform));
        knob.SizeDelta = new Vector2(100, 100);
        var stick = area.AddComponent<Joystick>(j =>
        {
            j.Type = type;
            j.Background = ring.GetComponent<UIRect>();
            j.Handle = knob;
            setup?.Invoke(j);
        });
        // One frame runs before the stick is handed over. The floating test relies on the ring
        // being hidden by then.
        f.Host.Step();
        return (f, stick);
    }

    [Theory]
    [InlineData(MovementAxis.Both, 0.5f, 0.5f)]
    [InlineData(MovementAxis.Horizontal, 0.5f, 0f)]
    [InlineData(MovementAxis.Vertical, 0f, 0.5f)]
    public void AxisOptionsLetOnlyTheirAxesThrough(MovementAxis axis, float x, float y)
    {
        var (f, stick) = Create(JoystickType.Fixed, j => j.AxisOptions = axis);
        f.Down(Cx, Cy);
        // The finger goes 75 px right and 75 px up, which is 0.5 of the radius on each axis. A
        // blocked axis must read 0 and also hold the knob still.
        f.Move(Cx + R / 2, Cy - R / 2);
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
        Assert.Equal(new Vector2(x, y) * R, stick.Handle!.AnchoredPosition);
    }

    /// <summary>
    /// With a dead zone of 0.3 a push of 0.2 gives 0, while 0.5 comes through as 0.5 and is not
    /// rescaled to the remaining range. A push of three radii is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0f)]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(0f, 3f, 1f)]
    public void DeadZoneSilencesSmallPushesAndBigOnesAreCapped(float deadZone, float push, float expected)
    {
        var (f, stick) = Create(JoystickType.Fixed, j => j.DeadZone = deadZone);
        f.Down(Cx, Cy);
        f.Move(Cx + push * R, Cy);
        Assert.Equal(expected, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
    }

    [Fact]
    public void HandleRangeLimitsTheKnobButNotTheInput()
    {
        var (f, stick) = Create(JoystickType.Fixed, j => j.HandleRange = 0.5f);
        f.Down(Cx, Cy);
        // 300 px down is twice the radius: the input stops at -1, and the knob stops at 0.5 * 150
        // = 75 px below the centre.
        f.Move(Cx, Cy + 2 * R);
        Assert.Equal(-1f, stick.Vertical, 4);
        Assert.Equal(new Vector2(0, -R / 2), stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void AFloatingStickAppearsWherePressedInsideItsAreaAndHidesOnRelease()
    {
        var (f, stick) = Create(JoystickType.Floating);
        var ring = stick.Background!;
        Assert.False(ring.SceneObject.ActiveSelf);

        f.Down(200, 1700);
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(200, 1700), ring.ScreenRect.Center);
        // The ring is centred on the press, so the first touch has no offset and gives no input.
        Assert.Equal(0f, stick.Horizontal);

        f.Move(200 - R, 1700);
        Assert.Equal(-1f, stick.Horizontal, 4);

        f.Up(200 - R, 1700);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void ADynamicStickFollowsTheFingerPastItsRange()
    {
        var (f, stick) = Create(JoystickType.Dynamic);
        f.Down(500, 1000);
        f.Move(500 + 3 * R, 1000);
        Assert.Equal(1f, stick.Horizontal, 4);
        // The finger is 450 px from the press and the ring may lag by at most 150, so its centre
        // is dragged 300 px to x = 800.
        Assert.Equal(500 + 2 * R, stick.Background!.ScreenRect.Center.X, 2);
        // Now at x = 875, 75 px from the moved centre, hence 0.5. Had the ring gone back to x =
        // 500, this would still read 1.
        f.Move(500 + 2.5f * R, 1000);
        Assert.Equal(0.5f, stick.Horizontal, 3);
    }

    [Fact]
    public void ResetAndHidingClearTheInputAndCentreTheKnob()
    {
        var (f, stick) = Create(JoystickType.Fixed);
        f.Down(Cx, Cy);
        f.Move(Cx + R, Cy);
        Assert.Equal(1f, stick.Horizontal, 4);
        stick.ResetInput();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);

        // The finger was never lifted, so a move after ResetInput steers again: the reset clears
        // the values but doesn't end the press.
        f.Move(Cx, Cy - R);
        Assert.Equal(1f, stick.Vertical, 4);
        stick.SceneObject.SetActive(false);
        // No frame runs between hiding and this check, so the input has to be cleared by the
        // deactivation itself.
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The release arrives while the stick is hidden. Showing it again must not bring the old
        // press back.
        f.Up(Cx, Cy - R);
        stick.SceneObject.SetActive(true);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Snapped values are exactly -1, 0 or 1 whatever the strength of the push. At 30 degrees the
    /// offsets are about 0.3 and 0.52 of the radius, and both become 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f)]    // almost straight up: sideways snaps to nothing
    [InlineData(30f, 1f, 1f)]
    [InlineData(80f, 1f, 0f)]    // almost straight right: up-down snaps to nothing
    [InlineData(-45f, -1f, 1f)]
    public void SnappingRoundsEachAxisByTheDirectionOfThePush(float degreesFromUp, float x, float y)
    {
        var (f, stick) = Create(JoystickType.Fixed, j =>
        {
            j.SnapX = true;
            j.SnapY = true;
        });
        var a = degreesFromUp * MathF.PI / 180f;
        f.Down(Cx, Cy);
        // The angle is measured clockwise from straight up, so sine gives the sideways part and
        // the cosine is subtracted because screen y points down.
        f.Move(Cx + MathF.Sin(a) * R * 0.6f, Cy - MathF.Cos(a) * R * 0.6f);
        Assert.Equal(x, stick.Horizontal);
        Assert.Equal(y, stick.Vertical);
    }

    [Fact]
    public void AStickBuiltInsideASceneBuildGetsAnInvisibleHitAreaAndWorks()
    {
        using var f = new UiFixture();
        f.World.BeginBuild();
        var area = f.Element("area", 0, 960, 1080, 960);
        var ring = f.Element("ring", 390, 1400, 300, 300, area);
        // The area has no image of its own and the joystick is added while the build is still
        // open, so the image found later must come from the stick. No Handle is set either, so the
        // stick has to work without a knob.
        var stick = area.AddComponent<Joystick>(j =>
        {
            j.Type = JoystickType.Floating;
            j.Background = ring.GetComponent<UIRect>();
        });
        f.World.EndBuild();
        f.Host.Step();
        var hitArea = area.GetComponent<Image>();
        Assert.NotNull(hitArea);
        Assert.Equal(0f, hitArea.Color.A);

        f.Down(300, 1200);
        f.Move(300, 1200 - R);
        Assert.Equal(1f, stick.Vertical, 4);
        // Above its area the stick takes nothing.
        f.Up(300, 1200);
        f.Down(300, 500);
        f.Move(300 + R, 500);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
