/*
 * Checks the house ads by calculation: colour contrast, the placing of the card in three window
 * shapes, and the wording of the reward line. The layout test takes the close button and progress
 * bar from SimulatedAdNetwork, hands them to AdCardLayout.For and compares the result with the
 * window's edges and with those two rectangles. The tests share no state, so they can run in any
 * order.
 */
using Mowfield.Content.Shared.Ui;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using EngineColor = Mowfield.Engine.Core.Color;

namespace Mowfield.Desktop.Tests;

/// <summary>The full-screen house ad in the three window shapes: nothing off screen, nothing too small to press.</summary>
public class AdCardLayoutTests
{
    /// <summary>
    /// Smallest width and height, in pixels, accepted for the close button and the call to action.
    /// </summary>
    private const float MinTouchPixels = 44f;

    [Fact]
    public void EveryHouseAdReadsWhiteOnItsBackdropAndInkOnItsButton()
    {
        // Raylib keeps a channel as a byte and the theme's contrast function takes engine colours,
        // so 255 becomes 1 and 51 becomes 0.2.
        static EngineColor E(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
        var white = new EngineColor(1f, 1f, 1f);
        foreach (var ad in AdOverlayRenderer.Ads)
        {
            // Name, tagline and the small print are white anywhere on the gradient.
            Assert.True(UiTheme.Contrast(white, E(ad.Top)) >= 4.5, $"{ad.Name}: white on its top colour is {UiTheme.Contrast(white, E(ad.Top)):0.00}:1");
            Assert.True(UiTheme.Contrast(white, E(ad.Bottom)) >= 4.5, $"{ad.Name}: white on its bottom colour is {UiTheme.Contrast(white, E(ad.Bottom)):0.00}:1");
            // One text colour serves all the ads' buttons while the button colour differs per ad,
            // so a new ad's button has to suit the shared ActionText.
            var action = UiTheme.Contrast(E(AdOverlayRenderer.ActionText), E(ad.Button));
            Assert.True(action >= 4.5, $"{ad.Name}: \"{ad.Action}\" on its button is {action:0.00}:1");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 2400)]
    public void TheCardItsButtonAndTheRewardLineStayOnScreen(int width, int height)
    {
        var ads = new SimulatedAdNetwork();
        var c = ads.CloseButtonRect(width, height);
        var close = new RectF(c.X, c.Y, c.Width, c.Height);
        var bar = ads.ProgressBarRect(width, height);
        // The layout depends on the close button and the bar's height, so both are worked out
        // first, for the same window size.
        var layout = AdCardLayout.For(width, height, close, bar.Height);
        // Y grows downwards, so content must end at or above this line: the window's height less
        // the progress bar's.
        var floor = height - bar.Height;

        Assert.True(close.X >= 0 && close.Y >= 0 && close.XMax <= width && close.YMax <= height, $"close button at {close}");
        Assert.True(close.Width >= MinTouchPixels && close.Height >= MinTouchPixels, $"close button is {close.Width}x{close.Height}");

        var b = layout.Button;
        Assert.True(b.X >= 0 && b.Y >= 0 && b.XMax <= width && b.YMax <= floor, $"the call to action at {b} leaves the {width}x{height} window");
        Assert.True(b.Width >= MinTouchPixels && b.Height >= MinTouchPixels, $"the call to action is {b.Width}x{b.Height}");
        Assert.False(Overlaps(b, close), "the call to action runs under the close button");

        var art = layout.ArtCentre;
        // The disc is tested 8% larger than its radius: a radius of 100 needs 108 pixels on each
        // side. At the top it may reach up to half the depth of the close button's lower edge.
        var r = layout.ArtRadius * 1.08f;
        Assert.True(art.X - r >= 0 && art.X + r <= width && art.Y - r >= close.YMax * 0.5f && art.Y + r <= floor, $"the artwork disc {art} r {r} leaves the window");

        // Only an upright layout has to start the reward line below the close button; a landscape
        // one may place it beside the button.
        Assert.True(layout.RewardTop >= close.YMax || layout.Landscape, "the reward line sits under the close button's row");
        Assert.True(layout.RewardTop + layout.RewardHeight <= floor, $"the reward line ends at {layout.RewardTop + layout.RewardHeight}, below {floor}");
        var rewardBand = new RectF(0f, layout.RewardTop, width, layout.RewardHeight);
        if (layout.Landscape)
        {
            // In landscape the line is measured as its own text column around TextCentreX, because
            // the button may stand next to it. The upright case uses the full window width.
            Assert.False(Overlaps(new RectF(layout.TextCentreX - layout.TextWidth / 2f, layout.RewardTop, layout.TextWidth, layout.RewardHeight), b), "the reward line covers the button");
        }
        else
        {
            Assert.False(Overlaps(rewardBand, b), "the reward line covers the button");
        }
        // NameY and StarsY are treated as centre lines, hence the half sizes added or taken away.
        Assert.True(layout.NameY - layout.NameSize / 2f >= 0 && layout.StarsY + layout.StarSize / 2f <= b.Y, "the name, tagline and stars come above the button");
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(100, true)]
    [InlineData(250, false)]
    public void TheRewardLineSaysTheGemsComeOnClosing(int gems, bool watchedToEnd)
    {
        var line = AdCardLayout.RewardLine(gems, watchedToEnd);
        // The video pays when it closes, watched or not: no promise about watching to the end.
        Assert.Contains("Close to collect +" + gems + " gems", line);
        // This is a plain substring test that ignores case, so even a word such as "spend" in the
        // reward line would fail it.
        Assert.DoesNotContain("end", line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("watch", line, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x =
    /// 10 and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
