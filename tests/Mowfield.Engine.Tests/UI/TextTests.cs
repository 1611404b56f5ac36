/*
 * Checks how labels break, size, align and style their text. Most tests go through Label, which
 * registers a fixed-width measurer and sets font size 20, so a character is 10 px wide, a line is
 * 20 px tall and expected positions can be worked out by hand. They then read the label's Layout,
 * whose runs carry text, position and style, or PlainText for the text left once tags are taken
 * out. The last test keeps the default measurer, so it asserts only loose bounds.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class TextTests
{
    /// <summary>Every character 0.5 em wide, lines 1 em tall: layouts can be checked by hand.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// The measurer is registered before the label is added, so no layout can be made with another
    /// one. The fixture is disposed on return, which means that callers read Layout after the world
    /// is gone. Setup runs last and can override the defaults.
    /// </summary>
    private static TextLabel Label<T>(float w, float h, string text, Action<T>? setup = null) where T : TextLabel, new()
    {
        using var f = new UiFixture();
        f.World.Services.Register<ITextMeasurer>(new MonoMeasurer());
        var obj = f.Element("label", 0, 0, w, h);
        return obj.AddComponent<T>(l =>
        {
            l.Text = text;
            l.FontSize = 20;
            l.Alignment = TextAlignment.UpperLeft;
            setup?.Invoke(l);
        });
    }

    [Fact]
    public void WrappingBreaksAtSpacesToFitTheWidth()
    {
        // 10 px per character: 12 characters per line.
        var label = Label<TextLabel>(120, 200, "tap to cut the grass");
        var layout = label.Layout;
        Assert.Equal(2, layout.LineCount);
        // "tap to cut" takes 100 px, and adding " the" would need 140 of the 120 available, so
        // "the" opens the second line. The space at the break is dropped, which makes "the" run 5.
        Assert.Equal(["tap", " ", "to", " ", "cut", "the", " ", "grass"], layout.Runs.Select(r => r.Text));
        Assert.Equal(0f, layout.Runs[5].X);
        Assert.Equal(20f, layout.Runs[5].Y);
    }

    [Fact]
    public void WithoutWrappingALineRunsOnAndNewlinesStillBreak()
    {
        var label = Label<TextLabel>(50, 200, "one two\nthree", l => l.Wrap = false);
        Assert.Equal(2, label.Layout.LineCount);
        // The seven characters of "one two" need 70 px although the label is 50 wide: the reported
        // width is that of the longest line, not of the rectangle.
        Assert.Equal(70f, label.Layout.Width);
    }

    /// <summary>
    /// "500" measures 30 by 20 in a 100 by 100 rectangle, leaving 70 and 80 spare. Centring takes
    /// half of each, lower right takes all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.MiddleCenter, 35f, 40f)]
    [InlineData(TextAlignment.LowerRight, 70f, 80f)]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAlignment alignment, float x, float y)
    {
        var label = Label<TextLabel>(100, 100, "500", l => l.Alignment = alignment);
        Assert.Equal(new Vector2(x, y), new Vector2(label.Layout.Runs[0].X, label.Layout.Runs[0].Y));
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        // "LEVEL 12" is 8 characters: at size s it is 4s wide, so 200 px allows 50.
        var label = Label<TextLabel>(200, 100, "LEVEL 12", l =>
        {
            l.Wrap = false;
            l.AutoSize = true;
            l.MinFontSize = 10;
            l.MaxFontSize = 80;
        });
        // Sizes above 50 would overflow the width, while the range allows the search to stop up to
        // half a unit short.
        Assert.InRange(label.Layout.FontSize, 49.5f, 50f);
        label.Text = "LV 1";
        // Four characters at 80 need 160 by 80, which fits, so MaxFontSize is the limit. It also
        // shows that changing the text renews the layout.
        Assert.Equal(80f, label.Layout.FontSize);
    }

    [Fact]
    public void RichTextCarriesBoldColourAndSizePerRun()
    {
        var label = Label<RichTextLabel>(1000, 200, "Get <b>500</b> <color=#FF0000>gems</color> <size=40>now</size>!");
        var runs = label.Layout.Runs;
        Assert.Equal("Get 500 gems now!", label.PlainText);
        // Single throws unless exactly one run matches, so these lookups also check that the text
        // is split at the tag borders.
        var bold = runs.Single(r => r.Text == "500");
        var red = runs.Single(r => r.Text == "gems");
        var big = runs.Single(r => r.Text == "now");
        Assert.True(bold.Bold);
        Assert.False(red.Bold);
        Assert.Equal(Color.Red, red.Color);
        // The "!" follows the last closing tag, so its white colour shows that the red ended with
        // its own tag.
        Assert.Equal(Color.White, runs.Single(r => r.Text == "!").Color);
        Assert.Equal(40f, big.FontSize);
        Assert.Equal(20f, red.FontSize);
    }

    /// <summary>
    /// A tag that isn't known or whose value can't be used stays in the text. In the "nothex" row
    /// only the opening tag stays, as the closing colour tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i>", "a <i>b</i>")]
    [InlineData("<color=nothex>x</color>", "<color=nothex>x")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    public void UnknownOrBrokenTagsShowAsWritten(string text, string shown)
    {
        var label = Label<RichTextLabel>(1000, 200, text);
        Assert.Equal(shown, label.PlainText);
    }

    [Fact]
    public void TheDefaultMeasurerLaysOutHeadless()
    {
        using var f = new UiFixture();
        var label = f.Element("l", 0, 0, 300, 400).AddComponent<TextLabel>(l =>
        {
            l.Text = "Not enough gems to buy this machine yet";
            l.FontSize = 48;
        });
        Assert.True(label.Layout.LineCount > 1);
        Assert.True(label.Layout.Width <= 300f);
    }
}
