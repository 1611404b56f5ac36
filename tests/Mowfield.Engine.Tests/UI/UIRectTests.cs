/*
 * Checks how canvas scaling and anchored layout turn into screen rectangles. Tests set a screen
 * size on the fixture's input system, place UIRects in canvas units and compare ScreenRect, which
 * is in pixels. The canvas's ScaleFactor links the two: pixels are units times that factor. Canvas
 * units have y pointing up from the anchor, while screen rectangles have y pointing down from the
 * top-left corner, so the signs differ between what is set and what is expected.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class UIRectTests
{
    /// <summary>
    /// Compares each side to two decimals, since scaled positions are floats and rarely match
    /// exactly.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // Scale factors: portrait 1080x1920 is the reference itself (1). Landscape 1920x1080 with
    // match 0.5 is 2^((log2(16/9) + log2(9/16)) / 2) = 1; matching height it is 1080/1920 = 0.5625;
    // matching width 1920/1080. Expand takes the smaller of the two ratios, shrink the larger.
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1080, 2340, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0f, 1.7777778f)]
    public void CanvasScaleFollowsTheReferenceResolution(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(w, h);
        f.Canvas.MatchMode = mode;
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas is as many units wide as the screen holds at that scale: 540 px at 0.5 gives
        // 1080 units.
        Assert.Equal(w / expected, f.Canvas.Size.X, 2);
    }

    /// <summary>
    /// Expected rectangles are written with the scale s and the window size, so the same formulas
    /// hold for each row.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.Expand, 0f)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f)]
    [InlineData(1080, 2340, ScreenMatchMode.Shrink, 0f)]
    public void CornerAnchoredElementsStayInTheirCornerInAnyWindow(int w, int h, ScreenMatchMode mode, float match)
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(w, h);
        f.Canvas.MatchMode = mode;
        f.Canvas.MatchWidthOrHeight = match;
        // Read only after the screen size and match settings are in place, because it depends on
        // them.
        var s = f.Canvas.ScaleFactor;

        var topRight = UIRect.Of(f.World.CreateObject("pause", f.Canvas.Transform));
        topRight.SetAnchor(new Vector2(1f, 1f));
        topRight.Pivot = new Vector2(1f, 1f);
        topRight.SizeDelta = new Vector2(200, 100);
        topRight.AnchoredPosition = new Vector2(-20, -30);
        // The pivot is the element's own top-right corner, which lands 20 units in from the right
        // edge. With a width of 200 the left side is 220 units from that edge, and -30 moves it
        // down by 30.
        AssertRect(new RectF(w - 220 * s, 30 * s, 200 * s, 100 * s), topRight.ScreenRect);

        var bottomCentre = UIRect.Of(f.World.CreateObject("stick", f.Canvas.Transform));
        bottomCentre.SetAnchor(new Vector2(0.5f, 0f));
        bottomCentre.SizeDelta = new Vector2(300, 300);
        bottomCentre.AnchoredPosition = new Vector2(0, 250);
        // The pivot isn't set here and the result relies on it being the centre: 250 units up plus
        // half the height of 300 puts the top edge 400 units above the bottom.
        AssertRect(new RectF(w / 2f - 150 * s, h - 400 * s, 300 * s, 300 * s), bottomCentre.ScreenRect);

        var band = UIRect.Of(f.World.CreateObject("band", f.Canvas.Transform));
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        // Across a stretched axis SizeDelta is added to the anchored span, so -40 leaves 20 units
        // free on each side. The vertical anchors coincide, so there 120 is the plain height.
        band.SizeDelta = new Vector2(-40, 120);
        AssertRect(new RectF(20 * s, 0, w - 40 * s, 120 * s), band.ScreenRect);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentAndItsScale()
    {
        using var f = new UiFixture();
        var panel = f.Element("panel", 100, 200, 400, 300);
        var inner = UIRect.Of(f.World.CreateObject("inner", panel.Transform));
        inner.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // The panel covers 400 by 300 from (100, 200). The insets take 10 + 30 off the width and
        // 40 + 20 off the height, and the top inset moves the child down to y = 240.
        AssertRect(new RectF(110, 240, 360, 240), inner.ScreenRect);

        // Doubling the panel about its pivot (its top-left corner) doubles the child too.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The insets are scaled along with the size: the child starts at 100 + 2 * 10 and 200 + 2
        // * 40.
        AssertRect(new RectF(120, 280, 720, 480), inner.ScreenRect);
    }

    [Fact]
    public void MovingByPixelsLandsOnTheScreenPointInAScaledCanvas()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(540, 960);
        var knob = UIRect.Of(f.World.CreateObject("knob", f.Canvas.Transform));
        knob.SizeDelta = new Vector2(100, 100);
        // The target is given in pixels although the canvas scale is 0.5 here, so the method has
        // to convert it to units. The size is still in units, hence 100 becomes 50 px below.
        knob.SetScreenCenter(new Vector2(100, 800));
        Assert.Equal(new Vector2(100, 800), knob.ScreenRect.Center);
        Assert.Equal(50f, knob.ScreenRect.Width, 3);
    }

    [Fact]
    public void InALandscapeWindowTheWholePortraitLayoutStaysOnScreen()
    {
        using var f = new UiFixture();
        // No match mode is set, so this checks the fixture canvas's default behaviour.
        f.Input.SetScreenSize(1600, 900);
        var full = UIRect.Of(f.World.CreateObject("reference", f.Canvas.Transform));
        full.SizeDelta = Canvas.DefaultReferenceResolution;
        var r = full.ScreenRect;
        // The height is the tight side: 900 / 1920 = 0.46875, which makes the 1080-unit width
        // about 506 px, well within the 1600 available.
        Assert.Equal(900f, r.Height, 2);
        Assert.True(r.X >= 0f && r.XMax <= 1600f);
    }
}
