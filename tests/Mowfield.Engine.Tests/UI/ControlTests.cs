/*
 * Checks the interface controls by sending pointer events to a canvas and comparing values,
 * notifications and screen rectangles. Each test creates its own UiFixture, places elements in
 * screen pixels with y growing downwards, and uses Tap, Down, Move and Up on it. Tabs and
 * VolumeSlider build the set-ups that several tests share and return a list that collects the
 * change notifications in order. Those listeners are attached after the starting values are set,
 * so the lists begin with what happens afterwards.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds three toggles in one group, 150 wide at x = 0, 200 and 400, so a tap at x = 250 lands
    /// on the second. A firstOn of -1 matches no index and leaves them all off.
    /// </summary>
    private static (Toggle[] Toggles, ToggleGroup Group, List<string> Changes) Tabs(UiFixture f, bool allowSwitchOff, int firstOn = 0)
    {
        var changes = new List<string>();
        var group = f.Canvas.SceneObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = allowSwitchOff);
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // Name and on are declared inside the loop so that each toggle's callbacks capture
            // their own values.
            var name = "t" + i;
            var obj = f.Element(name, i * 200, 0, 150, 150);
            obj.AddComponent<Image>();
            var on = i == firstOn;
            var t = obj.AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(on));
            t.Group = group;
            t.OnValueChanged.AddListener(v => changes.Add($"{name}={v}"));
            toggles[i] = t;
        }
        f.Host.Step();
        return (toggles, group, changes);
    }

    [Fact]
    public void TurningOneToggleOnTurnsTheOthersOffAndTheLastOneStaysOn()
    {
        using var f = new UiFixture();
        var (t, group, changes) = Tabs(f, allowSwitchOff: false);
        f.Tap(250, 50);
        Assert.Equal([false, true, false], t.Select(x => x.IsOn));
        // The order matters: the toggle being switched off reports before the one switched on.
        Assert.Equal(["t0=False", "t1=True"], changes);
        // Tapping the one that is already on changes nothing and notifies nobody, hence still two
        // entries below.
        f.Tap(250, 50);
        Assert.True(t[1].IsOn);
        Assert.Equal(2, changes.Count);
        Assert.Same(t[1], group.ActiveToggle);
    }

    [Fact]
    public void AGroupThatAllowsSwitchOffCanEndWithNoneOn()
    {
        using var f = new UiFixture();
        var (t, group, changes) = Tabs(f, allowSwitchOff: true);
        f.Tap(50, 50);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["t0=False"], changes);
        t[2].IsOn = true;
        Assert.Same(t[2], group.ActiveToggle);
    }

    [Fact]
    public void AGroupThatMustKeepOneOnSwitchesTheFirstOnWhenNoneIs()
    {
        using var f = new UiFixture();
        var (t, _, _) = Tabs(f, allowSwitchOff: false, firstOn: -1);
        Assert.Equal([true, false, false], t.Select(x => x.IsOn));
        // An explicit call to switch all off overrides the rule that one must stay on. The result
        // is read before another step runs.
        t[0].Group!.SetAllTogglesOff();
        Assert.False(t[0].IsOn);
    }

    [Fact]
    public void ACheckMarkFollowsTheToggle()
    {
        using var f = new UiFixture();
        var obj = f.Element("sound", 0, 0, 100, 100);
        obj.AddComponent<Image>();
        var mark = f.Element("mark", 0, 0, 100, 100, obj).AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>(t => t.Graphic = mark);
        f.Host.Step();
        // The mark is hidden without any tap, because the toggle starts off and its graphic
        // follows that state.
        Assert.False(mark.Enabled);
        f.Tap(50, 50);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
    }

    /// <summary>
    /// The track spans x 100 to 1100 for values 0 to 10, so 100 pixels are one unit.
    /// </summary>
    private static (Slider Slider, List<float> Values) VolumeSlider(UiFixture f, bool wholeNumbers)
    {
        var values = new List<float>();
        var obj = f.Element("volume", 100, 500, 1000, 60);
        obj.AddComponent<Image>();
        var fillArea = UIRect.Of(f.World.CreateObject("fill area", obj.Transform));
        fillArea.Stretch();
        var fill = UIRect.Of(f.World.CreateObject("fill", fillArea.Transform));
        // With no size of its own the fill is as large as its anchors span, which lets the slider
        // show its value by moving AnchorMax.
        fill.SizeDelta = Vector2.Zero;
        var slider = obj.AddComponent<Slider>(s =>
        {
            s.MaxValue = 10f;
            s.WholeNumbers = wholeNumbers;
            s.FillRect = fill;
        });
        slider.OnValueChanged.AddListener(values.Add);
        return (slider, values);
    }

    [Fact]
    public void PressingAndDraggingASliderSetsItsValueAlongTheTrack()
    {
        using var f = new UiFixture();
        var (slider, values) = VolumeSlider(f, wholeNumbers: true);
        // 320 pixels along the track are 3.2, rounded to 3. The later move to 780 gives 7.8,
        // rounded to 8, and the fill's anchor follows the rounded value.
        f.Down(100 + 320, 530);
        Assert.Equal(3f, slider.Value);
        f.Move(100 + 780, 540);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, slider.FillRect!.AnchorMax.X, 4);
        // The pointer may leave the track while it is held: the value stops at the maximum, and
        // releasing at the same place adds no second notification.
        f.Move(2000, 540);
        f.Up(2000, 540);
        Assert.Equal(10f, slider.Value);
        f.Tap(110, 530);
        Assert.Equal([3f, 8f, 10f, 0f], values);
    }

    [Fact]
    public void SliderValuesAreClampedAndSilentSetsDoNotNotify()
    {
        using var f = new UiFixture();
        var (slider, values) = VolumeSlider(f, wholeNumbers: false);
        slider.Value = 42f;
        // NaN ends up as 0, which the list records after the clamped 10. The silent 2.5 that
        // follows is stored but missing from the list.
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(2.5f);
        Assert.Equal(2.5f, slider.Value);
        Assert.Equal(0.25f, slider.NormalizedValue, 4);
        Assert.Equal([10f, 0f], values);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        using var f = new UiFixture();
        var (slider, values) = VolumeSlider(f, wholeNumbers: false);
        slider.Interactable = false;
        f.Down(600, 530);
        f.Move(900, 530);
        f.Up(900, 530);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(values);
    }

    [Fact]
    public void DraggingAListScrollsItWithinItsViewportAndCancelsTheButtonUnderTheFinger()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var view = f.Element("view", 0, 0, 500, 1000);
        view.AddComponent<Image>();
        var content = f.Element("content", 0, 0, 500, 3000, view);
        f.Button("level 1", 0, 0, 500, 200, clicks, content);
        var scroll = view.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.GetComponent<UIRect>();
            // Without inertia the content stops where the finger leaves it, so positions can be
            // compared right after the release.
            s.Inertia = false;
        });
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        f.Down(100, 100);
        f.Move(100, 60);
        // The drag covers 1000 pixels in all. The content is 3000 high in a view of 1000, so it
        // can travel 2000 and ends halfway, at 0.5, where 1 is the top.
        f.Move(100, -900);
        f.Up(100, -900);
        Assert.Empty(clicks);
        Assert.Equal(-1000f, content.GetComponent<UIRect>()!.ScreenRect.Y, 2);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);

        // Past the end it stops at the bottom edge.
        f.Down(100, 900);
        // This asks for 5900 pixels with only 1000 left to scroll.
        f.Move(100, -5000);
        f.Up(100, -5000);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1000f, content.GetComponent<UIRect>()!.ScreenRect.YMax, 2);

        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.GetComponent<UIRect>()!.ScreenRect.Y, 2);
        // Back at the top the same button does react to a plain tap, so the empty list above was
        // due to the drag.
        f.Tap(100, 100);
        Assert.Equal(["level 1"], clicks);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenInOrder()
    {
        using var f = new UiFixture();
        var column = f.Element("column", 0, 0, 400, 1000);
        for (var i = 0; i < 3; i++)
        {
            UIRect.Of(f.World.CreateObject("row" + i, column.Transform)).SizeDelta = new Vector2(100, 100);
        }
        // An inactive child takes no room. The third row therefore moves up to 20 + 100 + 5 = 125,
        // and the fitted height is 20 + 100 + 5 + 100 = 225.
        column.GetComponent<UIRect>()!.Transform.GetChild(1).SceneObject.SetActive(false);
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(10, 10, 20, 0);
            g.Spacing = 5;
            g.ChildAlignment = TextAlignment.UpperCenter;
            g.FitToContent = true;
        });
        // Looks rows up by child index, where the inactive one still counts, so the second visible
        // row is Row(2).
        RectF Row(int i) => column.Transform.GetChild(i).SceneObject.GetComponent<UIRect>()!.ScreenRect;
        // Centred between the side paddings, a row of 100 in 380 usable pixels starts at 10 + 140
        // = 150.
        Assert.Equal(new Vector2(150, 20), Row(0).Min);
        Assert.Equal(new Vector2(150, 125), Row(2).Min);
        Assert.Equal(225f, column.GetComponent<UIRect>()!.ScreenRect.Height, 3);

        var grid = f.Element("grid", 0, 1000, 350, 500);
        for (var i = 0; i < 5; i++)
        {
            UIRect.Of(f.World.CreateObject("cell" + i, grid.Transform));
        }
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 80);
            g.Spacing = new Vector2(10, 10);
        });
        var g = grid.GetComponent<GridLayoutGroup>()!;
        // Three cells and two gaps take 320 of the 350 pixels, and a fourth would need 430, so
        // five cells make two rows. The last cell is second in its row, at x = 110 and y = 1000 +
        // 80 + 10.
        Assert.Equal((3, 2), (g.Columns, g.Rows));
        Assert.Equal(new Vector2(110, 1090), grid.Transform.GetChild(4).SceneObject.GetComponent<UIRect>()!.ScreenRect.Min);
    }

    [Fact]
    public void ACopiedButtonKeepsItsListenersButGetsItsOwnList()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var original = f.Button("buy", 0, 0, 200, 100, clicks);
        var label = f.Element("price", 0, 0, 200, 100, original.SceneObject).AddComponent<TextLabel>(l => l.Text = "100");
        // Reading the layout here makes the original compute it before the copy is taken, so the
        // line counts at the end can show whether the two labels share one.
        Assert.Equal(1, label.Layout.LineCount);

        var copyObj = f.World.Instantiate(original.SceneObject, f.Canvas.Transform);
        var copy = copyObj.GetComponent<Button>()!;
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        UIRect.Of(copyObj).AnchoredPosition = new Vector2(500, 0);
        var copyLabel = copyObj.GetComponentInChildren<TextLabel>()!;
        copyLabel.Text = "a much longer price text that wraps";

        f.Tap(50, 50);
        f.Tap(550, 50);
        // The first tap hits only the original. The second hits the copy, which runs the listener
        // it was copied with and then its own, so the added listener did not reach the original.
        Assert.Equal(["buy", "buy", "copy"], clicks);
        // The reference has to point at the image on the copy, not at the one on the original
        // button.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
        Assert.Equal(1, label.Layout.LineCount);
        Assert.True(copyLabel.Layout.LineCount > 1);
    }

    /// <summary>
    /// Only the coordinate along the direction counts. For example y = 1000 is 0.9 of the way down
    /// the track, which reads as 0.1 from the bottom and 0.9 from the top.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 300f, 560f, 0.2f)]
    [InlineData(SliderDirection.RightToLeft, 300f, 560f, 0.8f)]
    [InlineData(SliderDirection.BottomToTop, 600f, 1000f, 0.1f)]
    [InlineData(SliderDirection.TopToBottom, 600f, 1000f, 0.9f)]
    public void SlidersReadThePointerAlongTheirDirection(SliderDirection direction, float x, float y, float expected)
    {
        // The track spans x 100..1100 and y 100..1100.
        using var f = new UiFixture();
        var obj = f.Element("track", 100, 100, 1000, 1000);
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>(s => s.Direction = direction);
        f.Down(x, y);
        Assert.Equal(expected, slider.NormalizedValue, 3);
    }

    /// <summary>
    /// The bar covers x 100 to 500 and y 200 to 600, so a quarter is 100 pixels. Origin 0 fills
    /// from the left or the bottom, origin 1 from the right or the top, which puts the vertical
    /// fill with origin 0 at y = 500.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 200f, 100f, 400f)]
    [InlineData(FillMethod.Horizontal, 1, 400f, 200f, 100f, 400f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 500f, 400f, 100f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 200f, 400f, 100f)]
    public void FilledImagesCoverTheirFillFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var bar = f.Element("bar", 100, 200, 400, 400).AddComponent<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.25f;
        });
        Assert.Equal(new RectF(x, y, w, h), bar.FilledScreenRect);
        // Amounts above 1 are limited to a full image when they are set.
        bar.FillAmount = 7f;
        Assert.Equal(1f, bar.FillAmount);
    }
}
