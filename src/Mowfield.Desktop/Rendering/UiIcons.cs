/*
 * Draws an interface icon straight to the screen with raylib shapes, without any texture. Draw
 * turns the box, rotation and colour into a Pen, then picks the shapes for the icon in a switch.
 * The Pen maps unit coordinates to pixels, so the shape lists stay independent of size and
 * position. Nothing is kept between calls, and shapes are painted in the order written, which
 * matters where Needle lays one colour over another.
 */
using System.Numerics;
using Mowfield.Engine.UI;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The interface's icons, drawn from simple shapes in a unit box (x right, y down, -0.5..0.5),
/// turned by the icon rotation (clockwise on screen).
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// Carries the placement and colour for one icon. Draw must fill in all the fields, because a
    /// default Pen has zero Size, Cos and Sin and would collapse every point onto Centre.
    /// </summary>
    private struct Pen
    {
        public Vector2 Centre;
        public float Size;
        /// <summary>
        /// Cos and Sin of the rotation are worked out once in Draw, so that P needs no trigonometry
        /// per point.
        /// </summary>
        public float Cos;
        public float Sin;
        public Color Colour;

        /// <summary>
        /// Rotates first, then scales and moves to the centre. At 90 degrees Cos is 0 and Sin is 1,
        /// so (0.5, 0) on the right becomes (0, 0.5) at the bottom, which is clockwise because y
        /// points down.
        /// </summary>
        public readonly Vector2 P(float x, float y) =>
            Centre + new Vector2(x * Cos - y * Sin, x * Sin + y * Cos) * Size;

        public readonly void Tri(float ax, float ay, float bx, float by, float cx, float cy)
        {
            // raylib wants counter-clockwise order on screen; accept either.
            var a = P(ax, ay);
            var b = P(bx, by);
            var c = P(cx, cy);
            // With y pointing down, a positive cross product means the points run clockwise on
            // screen. For (0,0), (1,0), (0,1) it is 1, so b and c are swapped; without that raylib
            // would cull the triangle.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0)
            {
                (b, c) = (c, b);
            }
            Raylib.DrawTriangle(a, b, c, Colour);
        }

        /// <summary>
        /// Built from two triangles sharing a diagonal, so that the rectangle turns with the pen,
        /// and Tri sorts out the winding of each half.
        /// </summary>
        public readonly void Quad(float x0, float y0, float x1, float y1)
        {
            Tri(x0, y0, x1, y0, x1, y1);
            Tri(x0, y0, x1, y1, x0, y1);
        }

        /// <summary>
        /// Thickness is a fraction of the icon size like the coordinates: 0.14 on a 50 pixel icon
        /// is a 7 pixel line.
        /// </summary>
        public readonly void Line(float ax, float ay, float bx, float by, float thick) =>
            Raylib.DrawLineEx(P(ax, ay), P(bx, by), thick * Size, Colour);

        public readonly void Disc(float x, float y, float r) => Raylib.DrawCircleV(P(x, y), r * Size, Colour);

        /// <summary>
        /// Angles are in degrees, with 0 to the right and 90 at the bottom, so 0 to 180 is the
        /// lower half and 180 to 360 the upper half.
        /// </summary>
        public readonly void Ring(float x, float y, float inner, float outer, float from = 0f, float to = 360f) =>
            Raylib.DrawRing(P(x, y), inner * Size, outer * Size, from, to, 32, Colour);
    }

    public static void Draw(UIIcon icon, RectF box, float rotation, Color colour)
    {
        // The shorter side sets the scale, so an 80 by 40 box gets a 40 pixel icon in its middle
        // instead of a stretched one.
        var size = MathF.Min(box.Width, box.Height);
        if (size <= 1f || colour.A == 0)
        {
            return;
        }
        var a = rotation * MathF.PI / 180f;
        var pen = new Pen { Centre = box.Center, Size = size, Cos = MathF.Cos(a), Sin = MathF.Sin(a), Colour = colour };
        switch (icon)
        {
            // Listed so that an empty icon draws nothing instead of reaching the throwing default.
            case UIIcon.None:
                break;
            case UIIcon.Gem:
                pen.Tri(-0.4f, -0.12f, 0.4f, -0.12f, 0f, 0.45f);
                pen.Tri(-0.4f, -0.12f, -0.22f, -0.38f, 0.22f, -0.38f);
                pen.Tri(-0.4f, -0.12f, 0.22f, -0.38f, 0.4f, -0.12f);
                break;
            case UIIcon.Coin:
                pen.Ring(0, 0, 0.34f, 0.46f);
                pen.Disc(0, 0, 0.26f);
                break;
            case UIIcon.Play:
                pen.Tri(-0.3f, -0.4f, -0.3f, 0.4f, 0.42f, 0f);
                break;
            case UIIcon.Pause:
                pen.Quad(-0.32f, -0.4f, -0.08f, 0.4f);
                pen.Quad(0.08f, -0.4f, 0.32f, 0.4f);
                break;
            case UIIcon.Home:
                pen.Tri(-0.45f, 0f, 0.45f, 0f, 0f, -0.42f);
                pen.Quad(-0.3f, 0f, 0.3f, 0.42f);
                break;
            case UIIcon.Restart:
                // The arc covers 280 degrees and leaves its gap at the upper right, where the
                // triangle forms the arrowhead.
                pen.Ring(0, 0, 0.26f, 0.38f, 20f, 300f);
                pen.Tri(0.2f, -0.2f, 0.5f, -0.05f, 0.45f, -0.42f);
                break;
            case UIIcon.Star:
                for (var i = 0; i < 5; i++)
                {
                    // t0 is the tip of an arm, starting straight up and stepping 72 degrees; t1
                    // and t2 are the inner corners 36 degrees to either side. Each arm is two
                    // triangles from the centre, and neighbours meet because t1 of one arm is t2
                    // of the next.
                    var t0 = -MathF.PI / 2f + MathF.Tau * i / 5f;
                    var t1 = t0 + MathF.PI / 5f;
                    var t2 = t0 - MathF.PI / 5f;
                    pen.Tri(0, 0, MathF.Cos(t0) * 0.48f, MathF.Sin(t0) * 0.48f, MathF.Cos(t1) * 0.2f, MathF.Sin(t1) * 0.2f);
                    pen.Tri(0, 0, MathF.Cos(t2) * 0.2f, MathF.Sin(t2) * 0.2f, MathF.Cos(t0) * 0.48f, MathF.Sin(t0) * 0.48f);
                }
                break;
            case UIIcon.Lock:
                // The upper half ring is the bow of the shackle, and the two narrow quads carry
                // its ends down to the body at y = 0.
                pen.Ring(0, -0.12f, 0.16f, 0.26f, 180f, 360f);
                pen.Quad(-0.26f, -0.12f, -0.16f, 0f);
                pen.Quad(0.16f, -0.12f, 0.26f, 0f);
                pen.Quad(-0.34f, 0f, 0.34f, 0.44f);
                break;
            case UIIcon.Settings:
                for (var i = 0; i < 8; i++)
                {
                    var t = MathF.Tau * i / 8f;
                    // The spokes reach 0.46 while the ring stops at 0.34, so their ends stand out
                    // as eight teeth.
                    pen.Line(0, 0, MathF.Cos(t) * 0.46f, MathF.Sin(t) * 0.46f, 0.16f);
                }
                pen.Ring(0, 0, 0.12f, 0.34f);
                break;
            case UIIcon.Close:
                pen.Line(-0.35f, -0.35f, 0.35f, 0.35f, 0.14f);
                pen.Line(-0.35f, 0.35f, 0.35f, -0.35f, 0.14f);
                break;
            case UIIcon.Arrow:
            case UIIcon.ArrowRight:
                // The shaft runs to 0.08, a little past the base of the head at 0.05, so no seam
                // shows between them.
                pen.Quad(-0.42f, -0.1f, 0.08f, 0.1f);
                pen.Tri(0.05f, -0.32f, 0.45f, 0f, 0.05f, 0.32f);
                break;
            case UIIcon.ArrowLeft:
                pen.Quad(-0.08f, -0.1f, 0.42f, 0.1f);
                pen.Tri(-0.05f, -0.32f, -0.45f, 0f, -0.05f, 0.32f);
                break;
            case UIIcon.Needle:
                Needle(pen, colour);
                break;
            case UIIcon.Check:
                pen.Line(-0.38f, 0.02f, -0.1f, 0.3f, 0.14f);
                pen.Line(-0.1f, 0.3f, 0.4f, -0.3f, 0.14f);
                break;
            case UIIcon.Cart:
                pen.Quad(-0.3f, -0.2f, 0.36f, 0.12f);
                pen.Line(-0.46f, -0.32f, -0.3f, -0.2f, 0.08f);
                pen.Disc(-0.2f, 0.3f, 0.08f);
                pen.Disc(0.26f, 0.3f, 0.08f);
                break;
            case UIIcon.Video:
                pen.Quad(-0.45f, -0.26f, 0.15f, 0.26f);
                pen.Tri(0.15f, 0f, 0.45f, -0.26f, 0.45f, 0.26f);
                break;
            case UIIcon.SoundOn:
            case UIIcon.SoundOff:
                pen.Quad(-0.42f, -0.12f, -0.22f, 0.12f);
                // The two triangles together form the flaring cone, a four-sided shape that Quad
                // cannot draw because its sides are not parallel to the axes.
                pen.Tri(-0.22f, -0.12f, 0.05f, -0.38f, 0.05f, 0.38f);
                pen.Tri(-0.22f, -0.12f, 0.05f, 0.38f, -0.22f, 0.12f);
                if (icon == UIIcon.SoundOn)
                {
                    pen.Ring(0.05f, 0, 0.2f, 0.27f, -50f, 50f);
                    pen.Ring(0.05f, 0, 0.34f, 0.41f, -50f, 50f);
                }
                else
                {
                    pen.Line(0.15f, -0.18f, 0.45f, 0.18f, 0.09f);
                    pen.Line(0.15f, 0.18f, 0.45f, -0.18f, 0.09f);
                }
                break;
            case UIIcon.MusicOn:
            case UIIcon.MusicOff:
                pen.Disc(-0.2f, 0.28f, 0.14f);
                pen.Disc(0.26f, 0.2f, 0.14f);
                pen.Quad(-0.1f, -0.38f, -0.02f, 0.28f);
                pen.Quad(0.36f, -0.44f, 0.44f, 0.2f);
                pen.Line(-0.06f, -0.36f, 0.4f, -0.44f, 0.1f);
                if (icon == UIIcon.MusicOff)
                {
                    pen.Line(-0.45f, -0.45f, 0.45f, 0.45f, 0.08f);
                }
                break;
            case UIIcon.Plus:
                pen.Quad(-0.4f, -0.08f, 0.4f, 0.08f);
                pen.Quad(-0.08f, -0.4f, 0.08f, 0.4f);
                break;
            case UIIcon.Heart:
                pen.Disc(-0.18f, -0.12f, 0.22f);
                pen.Disc(0.18f, -0.12f, 0.22f);
                // The top corners at 0.39 lie almost on the rims of the discs at that height, so
                // the outline runs on smoothly into the point.
                pen.Tri(-0.39f, -0.04f, 0.39f, -0.04f, 0f, 0.42f);
                break;
            case UIIcon.Trophy:
                // An inner radius of 0 makes this a filled half disc, the bowl of the cup.
                pen.Ring(0, -0.16f, 0f, 0.3f, 0f, 180f);
                pen.Quad(-0.3f, -0.36f, 0.3f, -0.16f);
                pen.Quad(-0.05f, 0.1f, 0.05f, 0.3f);
                pen.Quad(-0.22f, 0.3f, 0.22f, 0.42f);
                break;
            case UIIcon.Hand:
                pen.Quad(-0.26f, -0.05f, 0.24f, 0.42f);
                for (var i = 0; i < 4; i++)
                {
                    // Fingers are 0.1 wide at steps of 0.13, which leaves gaps of 0.03; the first
                    // starts 0.1 lower and is shorter. They end at y = 0, inside the palm that
                    // begins at -0.05.
                    var x = -0.2f + i * 0.13f;
                    pen.Quad(x - 0.05f, -0.38f + (i == 0 ? 0.1f : 0f), x + 0.05f, 0f);
                }
                pen.Line(-0.26f, 0.1f, -0.42f, -0.08f, 0.1f);
                break;
            default:
                // A new UIIcon value needs its own case above, or drawing it throws here.
                throw new ArgumentOutOfRangeException(nameof(icon), icon, "unknown icon");
        }
    }

    // Dark edge first so the white needle reads over every zone colour.
    private static void Needle(Pen pen, Color colour)
    {
        // Pen is a struct passed by value, so recolouring it here does not touch the caller's pen.
        // The edge takes the icon's alpha so that both layers fade together.
        pen.Colour = new Color(20, 24, 38, (int)colour.A);
        pen.Tri(-0.22f, -0.53f, 0.22f, -0.53f, 0f, -0.2f);
        pen.Line(0f, -0.3f, 0f, 0.44f, 0.11f);
        pen.Tri(-0.13f, 0.53f, 0.13f, 0.53f, 0f, 0.32f);
        pen.Colour = colour;
        // The same three shapes again, slightly smaller: a 0.05 line over the 0.11 one leaves 0.03
        // of dark edge on each side.
        pen.Tri(-0.17f, -0.5f, 0.17f, -0.5f, 0f, -0.25f);
        pen.Line(0f, -0.3f, 0f, 0.42f, 0.05f);
        pen.Tri(-0.09f, 0.5f, 0.09f, 0.5f, 0f, 0.36f);
    }
}
