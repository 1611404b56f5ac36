using System.Globalization;
using System.Numerics;
using Mowfield.Engine.UI;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Where the parts of a full-screen house ad go in a window of any shape, and the words the
/// player reads on it. Portrait stacks the artwork over the text; landscape puts them side by
/// side, so the call to action and the reward line stay on screen in a short window.
/// </summary>
public readonly struct AdCardLayout
{
    /// <summary>Centre and radius of the artwork disc.</summary>
    public Vector2 ArtCentre { get; init; }
    public float ArtRadius { get; init; }

    /// <summary>Centre line of the text column, its width and the type sizes.</summary>
    public float TextCentreX { get; init; }
    public float TextWidth { get; init; }
    public float NameY { get; init; }
    public float NameSize { get; init; }
    public float TaglineY { get; init; }
    public float TaglineSize { get; init; }
    public float StarsY { get; init; }
    public float StarSize { get; init; }

    /// <summary>The call-to-action button.</summary>
    public RectF Button { get; init; }

    /// <summary>The top of the rewarded video's reward line, centred on the text column.</summary>
    public float RewardTop { get; init; }
    public float RewardSize { get; init; }

    /// <summary>Height of the reward line's strip at <see cref="RewardSize"/>.</summary>
    public float RewardHeight => RewardSize * 1.3f + RewardSize * 0.6f;

    public bool Landscape { get; init; }

    public static AdCardLayout For(float width, float height, RectF close, float progressBarHeight)
    {
        var unit = MathF.Min(width, height);
        var landscape = width > height * 1.2f;
        var textSize = unit * 0.045f;
        if (!landscape)
        {
            var r = unit * 0.27f;
            var artY = height * 0.36f;
            var y = artY + r * 1.25f;
            var starsY = y + unit * 0.29f;
            return new AdCardLayout
            {
                ArtCentre = new Vector2(width / 2f, artY),
                ArtRadius = r,
                TextCentreX = width / 2f,
                TextWidth = width * 0.8f,
                NameY = y + unit * 0.06f,
                NameSize = unit * 0.11f,
                TaglineY = y + unit * 0.16f,
                TaglineSize = textSize,
                StarsY = starsY,
                StarSize = unit * 0.06f,
                Button = new RectF(width / 2f - unit * 0.3f, starsY + unit * 0.07f, unit * 0.6f, unit * 0.13f),
                RewardTop = close.Y + close.Height + unit * 0.04f,
                RewardSize = textSize,
            };
        }
        // Side by side: the art in the left half, the text column in the right, the whole card
        // centred between the close button's row and the progress bar.
        var top = close.Y + close.Height + unit * 0.02f;
        var bottom = height - progressBarHeight - unit * 0.02f;
        var room = bottom - top;
        var k = MathF.Min(1f, room / (unit * 0.72f));
        var u = unit * k;
        var block = u * 0.72f;
        var start = top + (room - block) / 2f;
        var columnX = width * 0.68f;
        var starsY2 = start + u * 0.33f;
        var button = new RectF(columnX - u * 0.3f, starsY2 + u * 0.07f, u * 0.6f, MathF.Max(u * 0.13f, 48f));
        return new AdCardLayout
        {
            Landscape = true,
            ArtCentre = new Vector2(width * 0.28f, top + room / 2f),
            ArtRadius = MathF.Min(width * 0.2f, room * 0.42f),
            TextCentreX = columnX,
            TextWidth = width * 0.5f,
            NameY = start + u * 0.06f,
            NameSize = u * 0.11f,
            TaglineY = start + u * 0.18f,
            TaglineSize = u * 0.045f,
            StarsY = starsY2,
            StarSize = u * 0.06f,
            Button = button,
            RewardTop = button.YMax + u * 0.05f,
            RewardSize = u * 0.045f,
        };
    }

    /// <summary>
    /// The reward line of a rewarded video. The video pays when it closes, watched or not, so
    /// the line says so instead of promising more for watching to the end.
    /// </summary>
    public static string RewardLine(int gems, bool watchedToEnd)
    {
        var amount = gems.ToString(CultureInfo.InvariantCulture);
        return watchedToEnd ? "Done! Close to collect +" + amount + " gems" : "Close to collect +" + amount + " gems";
    }
}
