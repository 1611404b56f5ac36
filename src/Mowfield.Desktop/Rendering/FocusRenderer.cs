using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Draws what keys and pads need on top of the interface: the ring round the focused control and
/// the small prompts beside shortcut controls, in the device last used (none for the mouse).
/// </summary>
public sealed class FocusRenderer(UiFonts fonts)
{
    public void Draw(World world, int width, int height)
    {
        var nav = world.FindSystem<UINavigator>();
        if (nav == null || nav.Device == InputDevice.Pointer)
        {
            return;
        }
        var scale = MathF.Min(width / 540f, height / 960f);
        if (nav.ShowsFocus)
        {
            var r = nav.FocusRect;
            // A slow breath in its width tells the ring from the screens' own frames and glows.
            var breath = 1f + 0.2f * MathF.Sin((float)world.Time.UnscaledTime * 5f);
            var gap = 5f * MathF.Max(scale, 0.75f);
            var thick = 3.5f * MathF.Max(scale, 0.75f) * breath;
            var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
            var round = Roundness(ring, 18f * scale);
            Raylib.DrawRectangleRoundedLinesEx(ring, round, 10, thick * 2.4f, UiRenderer.ToRaylib(nav.RingEdgeColor));
            Raylib.DrawRectangleRoundedLinesEx(ring, round, 10, thick, UiRenderer.ToRaylib(nav.RingColor));
        }
        var size = MathF.Max(13f, 17f * scale);
        var pad = 6f * MathF.Max(scale, 0.75f);
        foreach (var s in nav.VisibleShortcuts)
        {
            var glyph = s.GlyphFor(nav.Device);
            if (glyph.Length == 0 || s.IsGone)
            {
                continue;
            }
            var r = s.GlyphRect;
            var text = Raylib.MeasureTextEx(fonts.Bold, glyph, size, 0f);
            var chip = new Rectangle(0f, 0f, text.X + 2f * pad, text.Y + pad);
            chip.X = Math.Clamp(r.X + s.GlyphAnchor.X * r.Width - chip.Width / 2f, 0f, MathF.Max(0f, width - chip.Width));
            chip.Y = Math.Clamp(r.Y + s.GlyphAnchor.Y * r.Height - chip.Height / 2f, 0f, MathF.Max(0f, height - chip.Height));
            Raylib.DrawRectangleRounded(chip, 0.5f, 8, UiRenderer.ToRaylib(nav.GlyphFill));
            Raylib.DrawRectangleRoundedLinesEx(chip, 0.5f, 8, MathF.Max(1f, scale * 1.5f), UiRenderer.ToRaylib(nav.RingColor));
            Raylib.DrawTextEx(fonts.Bold, glyph, new Vector2(chip.X + pad, chip.Y + pad / 2f), size, 0f, UiRenderer.ToRaylib(nav.GlyphInk));
        }
    }

    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }
}
