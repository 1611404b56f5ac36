using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// What the window says about saving: nothing while progress is saved, a lasting notice while it
/// cannot be, and a short one when it can be again.
/// </summary>
public sealed class SaveNotice
{
    public const string NotSaving = "Progress is not being saved";
    public const string NotSavingDetail = "The game keeps trying";
    public const string SavedAgain = "Progress is being saved again";
    public const double SavedAgainSeconds = 4;

    private bool _wasSaving = true;
    private double _savedAgainUntil = double.NegativeInfinity;

    /// <summary>The notice's first line, or null when there is nothing to say.</summary>
    public string? Text { get; private set; }

    /// <summary>The smaller second line, or null.</summary>
    public string? Detail { get; private set; }

    public bool IsProblem { get; private set; }

    public void Update(bool isSaving, double nowSeconds)
    {
        if (isSaving && !_wasSaving)
        {
            _savedAgainUntil = nowSeconds + SavedAgainSeconds;
        }
        _wasSaving = isSaving;
        IsProblem = !isSaving;
        (Text, Detail) = !isSaving ? (NotSaving, NotSavingDetail)
            : nowSeconds < _savedAgainUntil ? (SavedAgain, (string?)null)
            : ((string?)null, (string?)null);
    }
}

/// <summary>
/// Draws the <see cref="SaveNotice"/> as a small dark card at the bottom of the window, above a
/// bottom banner, moved up past any control it would cover.
/// </summary>
public sealed class SaveNoticeRenderer(UiFonts fonts)
{
    // Light text on a near-black card: well over 4.5:1 on any scene behind it.
    public static readonly Color Card = new(26, 28, 36, 248);
    public static readonly Color Ink = new(255, 255, 255, 255);
    public static readonly Color DetailInk = new(206, 210, 222, 255);
    private static readonly Color ProblemMark = new(255, 176, 32, 255);
    private static readonly Color GoodMark = new(88, 214, 120, 255);

    private readonly List<Graphic> _drawList = [];
    private readonly List<RectF> _controls = [];

    /// <summary>The screen rectangles of the interface's visible controls (buttons, toggles, sliders), into <paramref name="into"/>.</summary>
    public static void CollectControls(World world, List<Graphic> scratch, List<RectF> into)
    {
        into.Clear();
        world.GetSystem<EventSystem>().CollectDrawList(scratch);
        foreach (var g in scratch)
        {
            if (g.GetComponent<Selectable>() != null)
            {
                into.Add(g.Rect.ScreenRect);
            }
        }
    }

    public void Draw(SaveNotice notice, World world, int width, int height, float bottomLimit)
    {
        if (notice.Text is not { } text)
        {
            return;
        }
        CollectControls(world, _drawList, _controls);
        var scale = MathF.Min(width / 540f, height / 960f);
        var titleSize = MathF.Max(15f, 20f * scale);
        var detailSize = MathF.Max(13f, 16f * scale);
        var pad = 12f * MathF.Max(scale, 0.75f);
        var mark = 6f * MathF.Max(scale, 0.75f);
        var title = Raylib.MeasureTextEx(fonts.Bold, text, titleSize, 0f);
        var detail = notice.Detail is { } d ? Raylib.MeasureTextEx(fonts.Regular, d, detailSize, 0f) : Vector2.Zero;
        var cardWidth = MathF.Min(width - 2f * pad, MathF.Max(title.X, detail.X) + 3f * pad + mark);
        var cardHeight = title.Y + (notice.Detail != null ? detail.Y + pad * 0.25f : 0f) + 1.4f * pad;
        var at = Place(cardWidth, cardHeight, width, height, bottomLimit, pad, _controls);
        var (x, y) = (at.X, at.Y);
        var card = new Rectangle(x, y, cardWidth, cardHeight);
        Raylib.DrawRectangleRounded(card, 0.35f, 8, Card);
        Raylib.DrawRectangleRounded(new Rectangle(x + pad * 0.7f, y + pad * 0.7f, mark, cardHeight - 1.4f * pad), 1f, 4, notice.IsProblem ? ProblemMark : GoodMark);
        var textX = x + pad * 0.7f + mark + pad;
        Raylib.DrawTextEx(fonts.Bold, text, new Vector2(textX, y + pad * 0.7f), titleSize, 0f, Ink);
        if (notice.Detail is { } line)
        {
            Raylib.DrawTextEx(fonts.Regular, line, new Vector2(textX, y + pad * 0.7f + title.Y + pad * 0.25f), detailSize, 0f, DetailInk);
        }
    }

    /// <summary>
    /// Where the card's top-left corner goes: at the bottom (centred in portrait; in landscape the
    /// menus' buttons reach the bottom centre, so the corner), then moved up past each control it
    /// would cover. When no free place is left above, the first place is kept.
    /// </summary>
    public static Vector2 Place(float cardWidth, float cardHeight, int width, int height, float bottomLimit, float pad, IReadOnlyList<RectF> controls)
    {
        var x = width > height ? pad * 1.5f : (width - cardWidth) / 2f;
        var first = MathF.Min(height, bottomLimit) - cardHeight - pad * 1.5f;
        var y = first;
        var gap = pad * 0.5f;
        while (y >= 0f)
        {
            var covered = false;
            foreach (var c in controls)
            {
                if (c.X < x + cardWidth && c.XMax > x && c.Y < y + cardHeight + gap && c.YMax + gap > y)
                {
                    y = MathF.Min(y, c.Y - cardHeight - gap);
                    covered = true;
                }
            }
            if (!covered)
            {
                return new Vector2(x, y);
            }
        }
        return new Vector2(x, first);
    }
}
