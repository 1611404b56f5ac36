/*
 * Builds a small fixed set of flat shapes once, when the class is first used, and hands them out
 * by name. Outlines given as loose triangles, three points each, go through
 * SpriteShape.FromTriangles, while regular polygons supply their own corner and index arrays.
 * Lookups then only pick a prebuilt shape, so no geometry is worked out per call.
 */
using System.Numerics;

namespace Mowfield.Desktop.Rendering;

/// <summary>The procedural sprites, in a unit square centred on the origin, each corner sent once.</summary>
internal static class SpriteShapes
{
    public const string Soft = "Soft";

    private static readonly SpriteShape Square = SpriteShape.FromTriangles(
        [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)]);
    // Round shapes are filled from their rim: two triangles fewer than from the centre, one vertex less.
    private static readonly SpriteShape Circle = Polygon(0.5f, 24);
    private static readonly SpriteShape Dot = Polygon(0.5f, 8);
    private static readonly SpriteShape Ring = SpriteShape.FromTriangles(Annulus(0.5f, 0.34f, 24));
    private static readonly SpriteShape Star = SpriteShape.FromTriangles(StarShape(5, 0.5f, 0.21f));
    /// <summary>
    /// Two triangles share the edge at y = 0.2, so the upper point is shorter than the lower one.
    /// </summary>
    private static readonly SpriteShape Gem = SpriteShape.FromTriangles(
        [new(0, 0.5f), new(0.32f, 0.2f), new(-0.32f, 0.2f), new(-0.32f, 0.2f), new(0.32f, 0.2f), new(0, -0.5f)]);
    private static readonly SpriteShape Line = SpriteShape.FromTriangles(
        [new(-0.5f, -0.08f), new(-0.5f, 0.08f), new(0.5f, 0.08f), new(-0.5f, -0.08f), new(0.5f, 0.08f), new(0.5f, -0.08f)]);
    private static readonly SpriteShape Arrow = SpriteShape.FromTriangles(
    [
        new(-0.5f, -0.1f), new(-0.5f, 0.1f), new(0.1f, 0.1f), new(-0.5f, -0.1f), new(0.1f, 0.1f), new(0.1f, -0.1f),
        new(0.1f, 0.35f), new(0.5f, 0f), new(0.1f, -0.35f),
    ]);

    /// <summary>Half the side of a square of the same area as <see cref="Soft"/> (a unit-wide octagon).</summary>
    public static readonly float SoftSquareHalf = MathF.Sqrt(8f / 2f * 0.25f * MathF.Sin(MathF.Tau / 8f)) / 2f;

    /// <summary>
    /// Matching is case-sensitive, and an unknown name gives the square instead of failing.
    /// </summary>
    public static SpriteShape Get(string name) => name switch
    {
        "Circle" => Circle,
        "Ring" => Ring,
        "Star" => Star,
        "Gem" => Gem,
        "Line" => Line,
        "Arrow" => Arrow,
        Soft => Dot,
        _ => Square,
    };

    /// <summary>A regular polygon of <paramref name="n"/> corners, fanned from its first corner.</summary>
    private static SpriteShape Polygon(float r, int n)
    {
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A fan over n corners has n - 2 triangles, so 8 corners give 6 triangles and 18 indices;
        // n must be at least 3 to fill anything.
        var indices = new ushort[(n - 2) * 3];
        for (var i = 0; i < n - 2; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (ushort)(i + 2);
            indices[i * 3 + 2] = (ushort)(i + 1);
        }
        return new SpriteShape(points, indices);
    }

    private static Vector2[] Annulus(float outer, float inner, int n)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var d0 = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
            // The modulo brings the last segment back to angle 0 exactly, so its end corners equal
            // the first ones bit for bit; the sine of a rounded full turn would be slightly off
            // zero.
            var d1 = new Vector2(MathF.Cos(MathF.Tau * ((i + 1) % n) / n), MathF.Sin(MathF.Tau * ((i + 1) % n) / n));
            list.AddRange([d0 * inner, d0 * outer, d1 * outer, d0 * inner, d1 * outer, d1 * inner]);
        }
        return list.ToArray();
    }

    private static Vector2[] StarShape(int points, float outer, float inner)
    {
        var list = new List<Vector2>();
        var n = points * 2;
        for (var i = 0; i < n; i++)
        {
            // The quarter turn puts the first outer tip straight up; even steps are tips and odd
            // ones notches, so 5 points make 10 triangles around the centre.
            var a0 = MathF.PI / 2f + MathF.Tau * i / n;
            var a1 = MathF.PI / 2f + MathF.Tau * ((i + 1) % n) / n;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            list.Add(Vector2.Zero);
            list.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0);
            list.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1);
        }
        return list.ToArray();
    }
}
