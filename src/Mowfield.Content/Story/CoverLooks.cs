using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Content.Story;

/// <summary>What the covers of a look are: each cover level has its own.</summary>
public enum CoverStyle
{
    /// <summary>A stacked wall of burlap sandbags (the town square).</summary>
    Sandbags,

    /// <summary>Two wooden crates on a pallet, one atop the other (the warehouse yard).</summary>
    Crates,

    /// <summary>A concrete road barrier with hazard stripes (the rooftops).</summary>
    Barrier,
}

/// <summary>
/// The drawn shape of a cover. The cover's wall keeps its box collider at the wall's own scale;
/// these meshes fill that unit box and carry their colours in vertex colours (the material stays
/// white), made once per world for each style and shared by every cover of it.
/// </summary>
public static class CoverLooks
{
    /// <summary>The cover wall's size in metres (its object's scale).</summary>
    public static readonly Vector3 WallSize = new(1.4f, 1.6f, 0.6f);

    private sealed class Cache
    {
        public readonly Dictionary<CoverStyle, Mesh> Meshes = [];
    }

    public static Mesh For(World world, CoverStyle style, Color main)
    {
        var cache = world.State<Cache>().Meshes;
        if (!cache.TryGetValue(style, out var mesh))
        {
            var b = new MeshBuilder();
            switch (style)
            {
                case CoverStyle.Sandbags:
                    Sandbags(b, main);
                    break;
                case CoverStyle.Crates:
                    Crates(b, main);
                    break;
                case CoverStyle.Barrier:
                    Barrier(b, main);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(style), style, "unknown cover style");
            }
            mesh = Surfaces.ToUnit(b.Build(style + " Cover"), WallSize, contact: true);
            cache[style] = mesh;
        }
        return mesh;
    }

    /// <summary>Rows of plump bags, every other row shifted half a bag, each bag a little different in tone.</summary>
    private static void Sandbags(MeshBuilder b, Color burlap)
    {
        var bag = Meshes.Sphere(0.5f, 10, 6);
        const int Rows = 7;
        var rowHeight = WallSize.Y / Rows;
        var bottom = -WallSize.Y / 2f;
        for (var r = 0; r < Rows; r++)
        {
            var shifted = (r & 1) == 1;
            var count = shifted ? 4 : 3;
            var width = WallSize.X / 3f;
            for (var k = 0; k < count; k++)
            {
                var x = -WallSize.X / 2f + width * (k + (shifted ? 0f : 0.5f));
                // Half bags at a shifted row's ends stay inside the wall.
                var w = width * 1.03f;
                if (shifted && (k == 0 || k == count - 1))
                {
                    w = width * 0.56f;
                    x += k == 0 ? w / 2f : -w / 2f;
                }
                var tone = 0.88f + Surfaces.Noise(5, r, k) * 0.2f;
                // Bags overlap their neighbours above and below; the stack stays within the wall's height.
                var bagHeight = rowHeight * 1.25f;
                var y = bottom + bagHeight / 2f + (WallSize.Y - bagHeight) * r / (Rows - 1);
                var model = Matrix4x4.CreateScale(w, bagHeight, WallSize.Z * 0.98f) * Matrix4x4.CreateTranslation(x, y, 0f);
                b.Append(bag, model, new Color(burlap.R * tone, burlap.G * tone, burlap.B * tone));
            }
        }
    }

    /// <summary>A big crate on a low pallet with a smaller one on top: framed boards, dark gaps.</summary>
    private static void Crates(MeshBuilder b, Color wood)
    {
        var h = WallSize / 2f;
        var pallet = new Color(wood.R * 0.7f, wood.G * 0.68f, wood.B * 0.62f);
        // The pallet's deck on three runners.
        Meshes.AddBox(b, new Vector3(0f, -h.Y + 0.11f, 0f), new Vector3(WallSize.X, 0.06f, WallSize.Z), pallet);
        for (var k = -1; k <= 1; k++)
        {
            Meshes.AddBox(b, new Vector3(k * (h.X - 0.08f), -h.Y + 0.04f, 0f), new Vector3(0.14f, 0.08f, WallSize.Z * 0.96f), pallet * 0.85f);
        }
        var lowTop = -h.Y + 0.14f + 0.92f;
        Crate(b, new Vector3(0f, (-h.Y + 0.14f + lowTop) / 2f, 0f), new Vector3(WallSize.X, 0.92f, WallSize.Z), wood);
        var upper = wood * 1.08f;
        Crate(b, new Vector3(-0.18f, (lowTop + h.Y) / 2f, 0f), new Vector3(0.98f, h.Y - lowTop, WallSize.Z * 0.92f), upper);
    }

    private static void Crate(MeshBuilder b, Vector3 centre, Vector3 size, Color wood)
    {
        var gap = new Color(wood.R * 0.45f, wood.G * 0.4f, wood.B * 0.35f);
        var frame = new Color(wood.R * 0.78f, wood.G * 0.72f, wood.B * 0.66f);
        // The box itself in the gap colour, boards just proud of each long face, and the frame over them.
        Meshes.AddBox(b, centre, size, gap);
        var boards = Math.Max(2, (int)MathF.Round(size.Y / 0.2f));
        var boardHeight = size.Y / boards;
        foreach (var side in new[] { -1f, 1f })
        {
            var z = centre.Z + side * (size.Z / 2f + 0.008f);
            for (var k = 0; k < boards; k++)
            {
                var tone = 0.9f + Surfaces.Noise(9, k, (int)side) * 0.18f;
                Meshes.AddBox(b, new Vector3(centre.X, centre.Y - size.Y / 2f + boardHeight * (k + 0.5f), z),
                    new Vector3(size.X - 0.02f, boardHeight - 0.025f, 0.012f), wood * tone);
            }
            var fz = centre.Z + side * (size.Z / 2f + 0.02f);
            Meshes.AddBox(b, new Vector3(centre.X, centre.Y + size.Y / 2f - 0.05f, fz), new Vector3(size.X, 0.1f, 0.02f), frame);
            Meshes.AddBox(b, new Vector3(centre.X, centre.Y - size.Y / 2f + 0.05f, fz), new Vector3(size.X, 0.1f, 0.02f), frame);
            Meshes.AddBox(b, new Vector3(centre.X - size.X / 2f + 0.05f, centre.Y, fz), new Vector3(0.1f, size.Y, 0.02f), frame);
            Meshes.AddBox(b, new Vector3(centre.X + size.X / 2f - 0.05f, centre.Y, fz), new Vector3(0.1f, size.Y, 0.02f), frame);
            // The diagonal brace, corner to corner.
            var diagonal = MathF.Sqrt(size.X * size.X + size.Y * size.Y) - 0.16f;
            var angle = MathF.Atan2(size.Y, size.X) * side;
            var brace = Meshes.Box(new Vector3(diagonal, 0.09f, 0.02f));
            b.Append(brace, Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(centre.X, centre.Y, fz), frame);
        }
        // The lid's boards run the other way.
        Meshes.AddBox(b, centre + new Vector3(0f, size.Y / 2f + 0.006f, 0f), new Vector3(size.X - 0.04f, 0.012f, size.Z - 0.04f), wood * 0.95f);
    }

    /// <summary>A road barrier: wide foot, sloped flanks, a narrow top, red and white bands near the top.</summary>
    private static void Barrier(MeshBuilder b, Color concrete)
    {
        var h = WallSize / 2f;
        // The profile across z, bottom to top: (height from the ground, half depth).
        (float Y, float Z)[] profile = [(0f, h.Z), (0.22f, h.Z), (0.5f, h.Z * 0.62f), (WallSize.Y, h.Z * 0.42f)];
        var red = new Color(0.85f, 0.16f, 0.12f);
        var white = new Color(0.95f, 0.95f, 0.92f);
        const float StripeFrom = 1.15f, StripeTo = 1.4f;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var p = 0; p + 1 < profile.Length; p++)
            {
                var (y0, z0) = profile[p];
                var (y1, z1) = profile[p + 1];
                var normal = Vector3.Normalize(new Vector3(0f, z0 - z1, side * (y1 - y0)));
                var tone = 0.92f + p * 0.05f;
                if (p == profile.Length - 2)
                {
                    // The long upper flank carries the hazard band.
                    FlankBand(b, side, y0, z0, StripeFrom, Lerp(z0, z1, (StripeFrom - y0) / (y1 - y0)), normal, concrete * tone);
                    var zFrom = Lerp(z0, z1, (StripeFrom - y0) / (y1 - y0));
                    var zTo = Lerp(z0, z1, (StripeTo - y0) / (y1 - y0));
                    const int Stripes = 6;
                    for (var s = 0; s < Stripes; s++)
                    {
                        var x0 = -h.X + WallSize.X * s / Stripes;
                        var x1 = -h.X + WallSize.X * (s + 1) / Stripes;
                        Band(b, side, x0, x1, StripeFrom, zFrom, StripeTo, zTo, normal, (s & 1) == 0 ? red : white);
                    }
                    FlankBand(b, side, StripeTo, zTo, y1, z1, normal, concrete * tone);
                }
                else
                {
                    FlankBand(b, side, y0, z0, y1, z1, normal, concrete * tone);
                }
            }
        }
        var top = profile[^1];
        var lip = concrete * 1.05f;
        b.AddQuad(new Vector3(-h.X, top.Y - h.Y, -top.Z), new Vector3(-h.X, top.Y - h.Y, top.Z), new Vector3(h.X, top.Y - h.Y, top.Z), new Vector3(h.X, top.Y - h.Y, -top.Z), Vector3.UnitY, lip);
        // The two ends, each a fan over the profile.
        foreach (var end in new[] { -1f, 1f })
        {
            var x = end * h.X;
            for (var p = 0; p + 1 < profile.Length; p++)
            {
                var (y0, z0) = profile[p];
                var (y1, z1) = profile[p + 1];
                Vector3 a = new(x, y0 - h.Y, -z0), c = new(x, y1 - h.Y, -z1), d = new(x, y1 - h.Y, z1), e = new(x, y0 - h.Y, z0);
                if (end > 0f)
                {
                    b.AddQuad(a, c, d, e, Vector3.UnitX, concrete * 0.88f);
                }
                else
                {
                    b.AddQuad(e, d, c, a, -Vector3.UnitX, concrete * 0.88f);
                }
            }
        }
        // A lifting slot at the foot, dark through the barrier.
        foreach (var side in new[] { -1f, 1f })
        {
            Meshes.AddBox(b, new Vector3(0f, -h.Y + 0.1f, side * (h.Z + 0.004f)), new Vector3(0.34f, 0.12f, 0.01f), concrete * 0.35f);
        }
    }

    private static void FlankBand(MeshBuilder b, int side, float y0, float z0, float y1, float z1, Vector3 normal, Color colour) =>
        Band(b, side, -WallSize.X / 2f, WallSize.X / 2f, y0, z0, y1, z1, normal, colour);

    /// <summary>A strip of one flank between two heights, wound to face out on its side.</summary>
    private static void Band(MeshBuilder b, int side, float x0, float x1, float y0, float z0, float y1, float z1, Vector3 normal, Color colour)
    {
        var h = WallSize.Y / 2f;
        Vector3 lowA = new(x0, y0 - h, side * z0), highA = new(x0, y1 - h, side * z1), highB = new(x1, y1 - h, side * z1), lowB = new(x1, y0 - h, side * z0);
        if (side > 0)
        {
            b.AddQuad(lowB, highB, highA, lowA, normal, colour);
        }
        else
        {
            b.AddQuad(lowA, highA, highB, lowB, normal, colour);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
