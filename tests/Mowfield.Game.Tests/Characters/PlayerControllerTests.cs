/*
 * Covers how player input becomes movement, and when knock-backs, victories and disabled controls
 * take it away. There are two set-ups: with mobile controls the tests press and drag the on-screen
 * stick, without them they set keys on the input system. After an input or action the host runs
 * for a while, and position, routine flags or stick visibility are compared. Several tests rely on
 * times chosen just before and just after a routine's end.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Tests.Characters;

public class PlayerControllerTests
{
    /// <summary>
    /// Centre and radius of the on-screen stick in pointer coordinates. Y grows downwards there, so
    /// Y - R is a full push up and X + R a full push right.
    /// </summary>
    private const float X = CharacterFixture<PlayerController>.StickX;
    private const float Y = CharacterFixture<PlayerController>.StickY;
    private const float R = CharacterFixture<PlayerController>.StickRadius;

    private static CharacterFixture<PlayerController> Mobile() => new(withInput: true, mobile: true);

    [Fact]
    public void WithoutMobileControlsTheAxesSteerAndSpaceJumps()
    {
        using var f = new CharacterFixture<PlayerController>(withInput: true, mobile: false);
        f.Input.SetKey(Key.D, true);
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.X > 2f, $"at {f.Position}");
        Assert.True(f.Character.IsMoving);
        f.Input.SetKey(Key.D, false);
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Character.IsMoving);
        f.Input.TapKey(Key.Space);
        // The tapped key is only acted on when a frame runs, so the jump speed is read after this
        // step.
        f.Host.Step();
        Assert.True(f.Body.Velocity.Y > 3f);
    }

    [Fact]
    public void TheJoystickSteersTheCharacter()
    {
        using var f = Mobile();
        f.Press(X, Y);
        f.Drag(X, Y - R); // straight up the screen: forward
        Assert.Equal(new Vector2(0f, 1f), f.InputManager!.GetMovementAxes());
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.Z > 3f, $"at {f.Position}");
        f.Release();
        Assert.Equal(Vector2.Zero, f.InputManager.GetMovementAxes());
    }

    /// <summary>
    /// The restriction has to reach both the controller and the stick. A full forward push then
    /// moves the player by less than 0.05 units in half a second.
    /// </summary>
    [Fact]
    public void HorizontalOnlyIgnoresAForwardPush()
    {
        using var f = Mobile();
        f.Character.SetHorizontalOnlyMovement();
        Assert.Equal(MovementAxis.Horizontal, f.Character.movementAxis);
        Assert.Equal(MovementAxis.Horizontal, f.Stick!.AxisOptions);
        f.Press(X, Y);
        f.Drag(X, Y - R);
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Position.Length() < 0.05f, $"moved to {f.Position}");
    }

    [Fact]
    public void DisablingTheControlsHidesTheStickAndZeroesTheInput()
    {
        using var f = Mobile();
        f.Press(X, Y);
        // The pointer is still held at full right when the controls go off, so no release event
        // clears the axes; disabling has to do it. Enabling must not bring the old drag back
        // either.
        f.Drag(X + R, Y);
        f.Character.DisableMovementControls();
        Assert.False(f.Stick!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, f.InputManager!.GetMovementAxes());
        f.Character.EnableMovementControls();
        Assert.Equal(Vector2.Zero, f.InputManager.GetMovementAxes()); // until touched again
    }

    [Fact]
    public void AKnockBackIgnoresInputFor41SecondsAndHidesTheStickFor31()
    {
        using var f = new CharacterFixture<PlayerController>(withInput: true, mobile: false);
        f.Character.CollideAndFall();
        f.Character.CollideAndFall(); // ignored while running
        f.Input.SetKey(Key.D, true);
        // The two runs add up to 4.05 s, with the knock-back still on; 0.2 s later, at 4.25 s, it
        // is over. The second CollideAndFall must not prolong it, and the key held all along
        // steers only afterwards.
        f.Host.RunSeconds(0.15f);
        f.Host.RunSeconds(3.9f);
        Assert.True(f.Character.KnockBackRunning);
        Assert.True(MathF.Abs(f.Position.X) < 0.2f, $"moved to {f.Position}");
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Character.KnockBackRunning);
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Position.X > 0.5f, $"still at {f.Position}");
    }

    [Fact]
    public void AKnockBackInTheMiddleOfAJumpDoesNotLeaveTheWindowOpen()
    {
        using var f = new CharacterFixture<PlayerController>(withInput: true, mobile: false);
        f.Input.TapKey(Key.Space);
        f.Host.Step();
        Assert.True(f.Character.JumpRoutineRunning);
        f.Character.CollideAndFall();
        // The knock-back has to close the jump window itself. If the window stayed open, the jump
        // at the end of this test would be refused.
        Assert.False(f.Character.JumpRoutineRunning);
        f.Host.RunSeconds(4.5f);
        Assert.True(f.Character.IsOnGround);
        f.Input.TapKey(Key.Space);
        f.Host.Step();
        Assert.True(f.Character.JumpRoutineRunning);
    }

    [Fact]
    public void TheKnockBackHidesTheJoystickUntilItIsShownAgain()
    {
        using var f = Mobile();
        f.Character.CollideAndFall();
        f.Host.RunSeconds(3f);
        Assert.False(f.Stick!.SceneObject.ActiveSelf);
        // The stick returns between 3.0 and 3.2 s, while the knock-back is still running, so a
        // visible stick does not yet mean that input counts.
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Stick.SceneObject.ActiveSelf);
        Assert.True(f.Character.KnockBackRunning);
    }

    [Fact]
    public void VictoryTurnsToFaceBackAndDancesEachTime()
    {
        using var f = Mobile();
        f.Character.Victory(null);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(180f, f.Player.Transform.EulerAngles.Y, 1);
        Assert.True(f.Character.VictoryRoutineRunning);
        // Turning the player back to 0 makes the second turn visible. The first victory routine is
        // still running here, so a repeated call must not be dropped as a repeated knock-back is.
        f.Player.Transform.EulerAngles = Vector3.Zero;
        f.Character.Victory(null);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(180f, f.Player.Transform.EulerAngles.Y, 1);
        Assert.True(f.Character.VictoryRoutineRunning);
    }

    /// <summary>
    /// No frame runs between the calls, so IsFilling has to change immediately in both directions.
    /// </summary>
    [Fact]
    public void ThePlugInReachMarksThePlayerFilling()
    {
        using var f = Mobile();
        f.Character.StartPluginAnimation();
        Assert.True(f.Character.IsFilling);
        f.Character.StopPluginAnimation();
        Assert.False(f.Character.IsFilling);
    }
}
