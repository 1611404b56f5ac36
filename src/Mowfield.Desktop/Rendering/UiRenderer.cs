/*
 * Paints the engine's interface graphics through raylib and measures their text from the same font
 * glyphs. Draw takes a sorted list from the world's EventSystem, sets the scissor for each
 * graphic's scroll view, then hands it to the image or label path. DrawGraphics uses the same two
 * paths for a list the caller supplies. Screen rectangles and canvas scale come from each
 * graphic's frame, so layout is finished before anything here runs. The UiFonts passed in must
 * stay loaded as long as either class is used, since both read its glyphs.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Raylib_cs;
using EngineColor = Mowfield.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using UiImage = Mowfield.Engine.UI.Image;

namespace Mowfield.Desktop.Rendering;

/// <summary>Text widths from the shipped font's glyph advances, so layout matches what is drawn.</summary>
public sealed class FontTextMeasurer(UiFonts fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        // Advances are summed in atlas pixels and scaled once at the end by the font's own
        // BaseSize, which also holds when raylib's default font stands in. With a base of 96,
        // advances totalling 480 at font size 24 give 480 * 24 / 96 = 120.
        var font = bold ? fonts.Bold : fonts.Regular;
        var widest = 0f;
        var width = 0f;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                continue;
            }
            width += Advance(font, ch);
        }
        // The last line has no newline to close it, so it is compared here.
        return MathF.Max(widest, width) * fontSize / font.BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    internal static unsafe float Advance(Font font, char ch)
    {
        var i = Raylib.GetGlyphIndex(font, ch);
        // Zero advance falls back to the glyph's width in the atlas, the rule DrawTextEx follows
        // too. Change one without the other and measured text no longer matches drawn text.
        var a = font.Glyphs[i].AdvanceX;
        return a != 0 ? a : font.Recs[i].Width;
    }
}

/// <summary>
/// Draws the interface canvases back to front: images (rectangles, rounded panels, circles and
/// rings, fills for bars and radial timers, procedural icons), text in the shipped font, with the
/// control tints and canvas-group alpha the model resolves. Scroll views clip their content.
/// </summary>
public sealed class UiRenderer
{
    private readonly UiFonts _fonts;
    /// <summary>
    /// Reused from frame to frame, and emptied after drawing so it does not keep graphics alive.
    /// </summary>
    private readonly List<Graphic> _drawList = [];
    /// <summary>
    /// The clip raylib has open now, or null for none. Only SetScissor changes it, so the two stay
    /// in step.
    /// </summary>
    private RectF? _scissor;

    public UiRenderer(UiFonts fonts) => _fonts = fonts;

    /// <summary>The levels' pictures for the level cards; without them the cards show their badge.</summary>
    public PictureCache<RenderTexture2D>? LevelPictures { get; set; }

    /// <summary>
    /// Graphics visited by the last Draw, including those that put nothing on screen, such as an
    /// empty rectangle. DrawGraphics does not add to it.
    /// </summary>
    public int Drawn { get; private set; }

    public void Draw(World world)
    {
        Drawn = 0;
        var events = world.FindSystem<EventSystem>();
        if (events == null)
        {
            return;
        }
        events.CollectDrawList(_drawList);
        foreach (var g in _drawList)
        {
            var colour = g.FinalColor;
            var clip = ClipOf(g);
            // Neighbours under one viewport share a scissor, since each switch makes raylib flush
            // its batch.
            if (clip != _scissor)
            {
                SetScissor(clip);
            }
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, colour);
                    break;
                case TextLabel label:
                    DrawLabel(label, colour);
                    break;
            }
            Drawn++;
        }
        // A scissor left open would clip whatever is drawn after the interface.
        if (_scissor != null)
        {
            SetScissor(null);
        }
        _drawList.Clear();
    }

    /// <summary>Draws graphics as they are, no clipping (a world canvas's surface, drawn into its own texture).</summary>
    internal void DrawGraphics(List<Graphic> graphics)
    {
        foreach (var g in graphics)
        {
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, g.FinalColor);
                    break;
                case TextLabel label:
                    DrawLabel(label, g.FinalColor);
                    break;
            }
        }
    }

    private static RectF? ClipOf(Graphic g)
    {
        // Starts at the parent, so a scroll view does not clip a graphic on its own object. The
        // nearest enabled one with a viewport decides, and the search stops there.
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { Viewport: { } viewport, IsActiveAndEnabled: true })
            {
                return viewport.ScreenRect;
            }
        }
        return null;
    }

    private void SetScissor(RectF? r)
    {
        if (_scissor != null)
        {
            Raylib.EndScissorMode();
        }
        _scissor = r;
        if (r is { } c)
        {
            Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    private void DrawImage(UiImage image, EngineColor colour)
    {
        var frame = image.Rect.GetFrame();
        var r = frame.ScreenRect;
        // Also keeps DrawPicture from dividing by a zero width or height.
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        // A picture replaces both the shape and the icon.
        if (DrawPicture(image, r, colour))
        {
            return;
        }
        if (colour.A > 0.001f)
        {
            var c = ToRaylib(colour);
            var filled = image.Type == ImageType.Filled;
            // An empty fill skips the shape only; the icon below is still drawn.
            if (filled && image.FillAmount <= 0f)
            {
                // Nothing of it to show.
            }
            else if (filled && image.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(image, r, c);
            }
            else
            {
                var f = filled ? image.FilledScreenRect : r;
                var rec = new Rectangle(f.X, f.Y, f.Width, f.Height);
                switch (image.Shape)
                {
                    case ImageShape.Rectangle:
                        Raylib.DrawRectangleRec(rec, c);
                        break;
                    case ImageShape.RoundedRectangle:
                        var radius = image.CornerRadius * frame.CanvasScale;
                        // Raylib wants roundness as a share of half the shorter side. A 12 pixel
                        // radius on a 200 by 48 panel gives 12 * 2 / 48 = 0.5, and anything past
                        // half the side is held at 1, fully round ends.
                        var roundness = Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                        Raylib.DrawRectangleRounded(rec, roundness, 10, c);
                        break;
                    case ImageShape.Circle:
                        Raylib.DrawEllipse((int)(r.X + r.Width / 2f), (int)(r.Y + r.Height / 2f), r.Width / 2f, r.Height / 2f, c);
                        break;
                    case ImageShape.Ring:
                        var outer = MathF.Min(r.Width, r.Height) / 2f;
                        // Thickness is a share of the outer radius: 0.25 of 20 leaves an inner
                        // radius of 15.
                        Raylib.DrawRing(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), outer * (1f - image.RingThickness), outer, 0f, 360f, 48, c);
                        break;
                    case ImageShape.Vignette:
                        DrawVignette(r, c);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(image), image.Shape, "unknown image shape");
                }
            }
        }
        if (image.Icon != UIIcon.None)
        {
            // The icon has its own colour, so tint and group alpha are applied to it here, and it
            // shows even over a transparent shape.
            CanvasGroup.Resolve(image.SceneObject, out var alpha, out _, out _);
            var ic = image.IconColor * image.TintColor;
            var inset = MathF.Min(r.Width, r.Height) * 0.14f;
            UiIcons.Draw(image.Icon, new RectF(r.X + inset, r.Y + inset, r.Width - inset * 2f, r.Height - inset * 2f), image.IconRotation, ToRaylib(ic with { A = ic.A * alpha }));
        }
    }

    /// <summary>A level card's picture, when the window has made it: filling the frame, cropped to its shape.</summary>
    private bool DrawPicture(UiImage image, RectF r, EngineColor colour)
    {
        // The name must be the prefix followed by digits only; NumberStyles.None refuses signs and
        // spaces. Any failed step returns false and the image is drawn the ordinary way.
        if (LevelPictures == null || image.Sprite is not { } name || !name.StartsWith(Mowfield.Game.Menu.LevelCardLook.PicturePrefix, StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(Mowfield.Game.Menu.LevelCardLook.PicturePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || !LevelPictures.TryGet(id, out var picture))
        {
            return false;
        }
        var texture = picture.Texture;
        // The centre of the picture at the frame's shape; render textures come upside down.
        var scale = MathF.Min(texture.Width / r.Width, texture.Height / r.Height);
        // Scale is texture pixels per screen pixel, the smaller ratio so the crop fits inside the
        // texture. For a 400 by 300 texture in a 200 by 100 frame it is 2, taking 400 by 200 from
        // 50 down. The negative height flips it upright.
        var w = r.Width * scale;
        var h = r.Height * scale;
        var source = new Rectangle((texture.Width - w) / 2f, (texture.Height - h) / 2f, w, -h);
        var tint = ToRaylib(EngineColor.White with { A = colour.A });
        Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), System.Numerics.Vector2.Zero, 0f, tint);
        return true;
    }

    // Four bands fading inwards from each edge; where two meet, the corners come out darkest.
    private static void DrawVignette(RectF r, RColor c)
    {
        var band = MathF.Min(r.Width, r.Height) * 0.3f;
        // Same red, green and blue as the edge, so only the alpha fades.
        var clear = new RColor(c.R, c.G, c.B, (byte)0);
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height, b = (int)band;
        Raylib.DrawRectangleGradientV(x, y, w, b, c, clear);
        Raylib.DrawRectangleGradientV(x, y + h - b, w, b, clear, c);
        Raylib.DrawRectangleGradientH(x, y, b, h, c, clear);
        Raylib.DrawRectangleGradientH(x + w - b, y, b, h, clear, c);
    }

    private static void DrawRadial(UiImage image, RectF r, RColor c)
    {
        // Raylib's angles start at the right and grow clockwise on screen, so 90 is the bottom,
        // 270 the top. From origin 2, a clockwise quarter runs 270 to 360, top to right;
        // anticlockwise it covers 180 to 270.
        var start = image.FillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        var sweep = 360f * image.FillAmount * (image.FillClockwise ? 1f : -1f);
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        var from = MathF.Min(start, start + sweep);
        var to = MathF.Max(start, start + sweep);
        if (image.Shape == ImageShape.Ring)
        {
            Raylib.DrawRing(centre, outer * (1f - image.RingThickness), outer, from, to, 48, c);
        }
        else
        {
            Raylib.DrawCircleSector(centre, outer, from, to, 48, c);
        }
    }

    private void DrawLabel(TextLabel label, EngineColor final)
    {
        var frame = label.Rect.GetFrame();
        var r = frame.ScreenRect;
        // Scaled panels (fitted to a short window, or a pressed button) scale their text too.
        var scale = MathF.Abs(frame.Scale.Y) * frame.CanvasScale;
        var layout = label.Layout;
        CanvasGroup.Resolve(label.SceneObject, out var alpha, out _, out _);
        var tint = label.TintColor;
        // Each run carries its own colour, so tint and group alpha are applied per run instead.
        _ = final;
        foreach (var run in layout.Runs)
        {
            if (run.Text.Length == 0)
            {
                continue;
            }
            var c = run.Color * tint;
            c = c with { A = c.A * alpha };
            if (c.A <= 0.001f)
            {
                continue;
            }
            var font = run.Bold ? _fonts.Bold : _fonts.Regular;
            // Run positions and sizes are in unscaled label units: at scale 1.5, X 10 lands 15
            // pixels in and size 16 draws at 24. Spacing stays 0 because MeasureWidth adds none.
            Raylib.DrawTextEx(font, run.Text, new Vector2(r.X + run.X * scale, r.Y + run.Y * scale), run.FontSize * scale, 0f, ToRaylib(c));
        }
    }

    public static RColor ToRaylib(EngineColor c) =>
        new(RenderBatches.ToByte(c.R), RenderBatches.ToByte(c.G), RenderBatches.ToByte(c.B), RenderBatches.ToByte(c.A));
}
