using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Content.Shared;

/// <summary>What a generated surface is made of.</summary>
public enum SurfacePattern
{
    /// <summary>One colour; only the contact darkening.</summary>
    Plain,

    /// <summary>Boards with dark seams, staggered joints.</summary>
    Planks,

    /// <summary>Small bricks in offset rows with pale mortar.</summary>
    Bricks,

    /// <summary>Large dressed stone blocks in offset rows.</summary>
    Stone,

    /// <summary>Square paving slabs with dark joints.</summary>
    Flagstones,

    /// <summary>Speckled asphalt, no joints.</summary>
    Asphalt,

    /// <summary>Vertical ribs of sheet metal.</summary>
    Corrugated,

    /// <summary>Storeys of windows in a plastered front.</summary>
    Facade,

    /// <summary>Large membrane sheets with tar seams.</summary>
    Roofing,

    /// <summary>Short dirt cells with darker hoof-worn lanes along the length.</summary>
    Dirt,

    /// <summary>Patches of meadow in slightly different greens.</summary>
    Meadow,
}

/// <summary>
/// Generated surfaces: boxes and floors whose faces carry their pattern (boards, bricks, slabs,
/// asphalt) in vertex colours, so a software GL pays nothing per pixel for them. The colours are
/// multipliers around 1 on the material's colour, so a scene's palette stays in its materials.
/// Boxes get the soft darkening where they meet the ground baked into their lowest vertices.
/// The pattern is laid out in metres at the size asked for, so boards keep their width on a long
/// pier and a short crate alike; each pattern and size is made once per world and shared.
/// </summary>
public static class Surfaces
{
    /// <summary>How far above the ground the contact darkening reaches, in metres.</summary>
    public const float ContactHeight = 0.7f;

    /// <summary>How dark a face is right at the ground (1 would be black).</summary>
    public const float ContactDarkening = 0.42f;

    private sealed class Cache
    {
        public readonly Dictionary<(SurfacePattern, Vector3, bool), Mesh> Boxes = [];
        public readonly Dictionary<(SurfacePattern, Vector2), Mesh> Floors = [];
    }

    /// <summary>
    /// A unit box (centred, 1 x 1 x 1, for an object scaled to <paramref name="size"/>) patterned
    /// as a box of that size in metres; <paramref name="contact"/> darkens it towards its bottom.
    /// </summary>
    public static Mesh Box(World world, SurfacePattern pattern, Vector3 size, bool contact = true)
    {
        var cache = world.State<Cache>().Boxes;
        var key = (pattern, size, contact);
        if (!cache.TryGetValue(key, out var mesh))
        {
            mesh = BuildBox(pattern, size, contact);
            cache[key] = mesh;
        }
        return mesh;
    }

    /// <summary>A flat floor of <paramref name="size"/> metres (x, z) at y = 0, centred, facing up.</summary>
    public static Mesh Floor(World world, SurfacePattern pattern, Vector2 size)
    {
        var cache = world.State<Cache>().Floors;
        var key = (pattern, size);
        if (!cache.TryGetValue(key, out var mesh))
        {
            var b = new MeshBuilder();
            var face = new Face(new Vector3(-size.X / 2f, 0f, -size.Y / 2f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.X, size.Y, Salt: 1);
            Lay(b, face, pattern, vertical: false);
            mesh = b.Build(pattern + " Floor");
            cache[key] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// A square of water <paramref name="size"/> metres across on a grid of <paramref name="cells"/>
    /// a side, its vertices shared so the colours run smoothly: deeper and paler swells, and bright
    /// flecks where crests catch the light. The material's "_Amp" moves it; the light on the tilted
    /// waves moves the highlights.
    /// </summary>
    public static Mesh Water(World world, float size, int cells)
    {
        var cache = world.State<Cache>().Floors;
        var key = ((SurfacePattern)(-1), new Vector2(size, cells));
        if (cache.TryGetValue(key, out var mesh))
        {
            return mesh;
        }
        var n = Math.Max(1, cells);
        var count = (n + 1) * (n + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colours = new Color[count];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                var i = z * (n + 1) + x;
                vertices[i] = new Vector3(-size / 2f + size * x / n, 0f, -size / 2f + size * z / n);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(x / (float)n, z / (float)n);
                // Long swells across the harbour, broken up by cell noise.
                var swell = 0.5f + 0.5f * MathF.Sin(x * 0.7f + z * 0.35f);
                var s = 0.86f + swell * 0.16f + (Noise(31, x, z) - 0.5f) * 0.1f;
                var fleck = Noise(37, x, z) > 0.93f ? 0.35f : 0f;
                colours[i] = new Color(s + fleck, s + fleck * 0.9f, s + fleck * 0.7f);
            }
        }
        var indices = new int[n * n * 6];
        var k = 0;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var a = z * (n + 1) + x;
                var b = a + n + 1;
                // Clockwise seen from above, as the planes are.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = b + 1;
                indices[k++] = a;
                indices[k++] = b + 1;
                indices[k++] = a + 1;
            }
        }
        mesh = new Mesh("Water", vertices, normals, uvs, indices, colours);
        cache[key] = mesh;
        return mesh;
    }

    /// <summary>How dark the contact makes a point <paramref name="height"/> metres above the bottom.</summary>
    public static float ContactShade(float height)
    {
        var t = Math.Clamp(height / ContactHeight, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return 1f - ContactDarkening * (1f - t);
    }

    private static Mesh BuildBox(SurfacePattern pattern, Vector3 size, bool contact)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        // Each face from its lower-left corner seen from outside: u across, v up (or along, on the caps).
        Face[] faces =
        [
            new(new Vector3(-h.X, h.Y, -h.Z), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.X, size.Z, 11),
            new(new Vector3(-h.X, -h.Y, h.Z), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY, size.X, size.Z, 13),
            new(new Vector3(h.X, -h.Y, -h.Z), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, size.Z, size.Y, 17),
            new(new Vector3(-h.X, -h.Y, h.Z), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, size.Z, size.Y, 19),
            new(new Vector3(h.X, -h.Y, h.Z), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, size.X, size.Y, 23),
            new(new Vector3(-h.X, -h.Y, -h.Z), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, size.X, size.Y, 29),
        ];
        for (var f = 0; f < faces.Length; f++)
        {
            Lay(b, faces[f], pattern, vertical: f >= 2, contact ? ContactHeight : 0f);
        }
        return ToUnit(b.Build(pattern + " Box"), size, contact);
    }

    /// <summary>Scales a mesh built in metres down to the unit box and bakes the contact darkening.</summary>
    internal static Mesh ToUnit(Mesh metres, Vector3 size, bool contact)
    {
        var vertices = new Vector3[metres.Vertices.Length];
        var colours = new Color[vertices.Length];
        var bottom = metres.BoundsMin.Y;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = metres.Vertices[i];
            vertices[i] = new Vector3(v.X / size.X, v.Y / size.Y, v.Z / size.Z);
            var c = metres.Colors?[i] ?? Color.White;
            // Faces that look straight up are open to the sky; everything else darkens towards the ground.
            var shade = contact && metres.Normals[i].Y < 0.9f ? ContactShade(v.Y - bottom) : 1f;
            colours[i] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        }
        return new Mesh(metres.Name, vertices, metres.Normals, metres.Uvs, metres.Indices, colours);
    }

    private readonly record struct Face(Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal, float Width, float Height, int Salt)
    {
        public Vector3 At(float u, float v) => Origin + U * u + V * v;
    }

    /// <summary>The cell layout of a pattern: rows of <c>Row</c> metres, cells of <c>Cell</c>, every other row shifted by <c>Shift</c>.</summary>
    private readonly record struct Layout(float Row, float Cell, float Shift, float Joint, Color JointShade, float Variation, float Inset = 0f);

    private static Layout LayoutOf(SurfacePattern pattern, bool vertical) => pattern switch
    {
        SurfacePattern.Plain => new(0f, 0f, 0f, 0f, Color.White, 0f),
        SurfacePattern.Planks => new(0.32f, 4.2f, 1.6f, 0.035f, new Color(0.5f, 0.46f, 0.42f), 0.16f),
        SurfacePattern.Bricks => new(0.26f, 0.52f, 0.26f, 0.04f, new Color(1.18f, 1.16f, 1.12f), 0.14f),
        SurfacePattern.Stone => new(0.55f, 0.95f, 0.45f, 0.05f, new Color(0.68f, 0.66f, 0.64f), 0.1f),
        SurfacePattern.Flagstones => new(2f, 2f, 1f, 0.07f, new Color(0.7f, 0.68f, 0.66f), 0.09f),
        SurfacePattern.Asphalt => new(2f, 2f, 1f, 0f, Color.White, 0.07f),
        SurfacePattern.Corrugated => new(0f, 0.6f, 0f, 0.1f, new Color(0.8f, 0.8f, 0.82f), 0.03f),
        SurfacePattern.Facade => vertical ? new(3f, 2.6f, 0f, 0f, new Color(0.32f, 0.4f, 0.55f), 0.03f, Inset: 0.75f) : new(0f, 0f, 0f, 0f, Color.White, 0f),
        SurfacePattern.Roofing => new(2.2f, 3.2f, 1.1f, 0.06f, new Color(0.62f, 0.62f, 0.64f), 0.07f),
        SurfacePattern.Dirt => new(1.2f, 1.2f, 0.6f, 0f, Color.White, 0.1f),
        SurfacePattern.Meadow => new(4f, 4f, 2f, 0f, Color.White, 0.09f),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "unknown surface pattern"),
    };

    /// <summary>Lays a pattern's cells over a face; on vertical faces cells split at the contact band so the darkening has vertices to fall on.</summary>
    private static void Lay(MeshBuilder b, Face face, SurfacePattern pattern, bool vertical, float contactBand = 0f)
    {
        var layout = LayoutOf(pattern, vertical);
        var band = vertical ? contactBand : 0f;
        if (layout.Cell <= 0f)
        {
            Rect(b, face, 0f, face.Width, 0f, face.Height, Color.White, band);
            return;
        }
        var rowHeight = layout.Row > 0f ? layout.Row : face.Height;
        var rows = Math.Max(1, (int)MathF.Round(face.Height / rowHeight));
        rowHeight = face.Height / rows;
        for (var r = 0; r < rows; r++)
        {
            var v0 = r * rowHeight;
            var v1 = v0 + rowHeight;
            var shift = (r & 1) == 1 ? layout.Shift : 0f;
            var u0 = -shift;
            for (var k = 0; u0 < face.Width; k++)
            {
                var u1 = MathF.Min(u0 + layout.Cell, face.Width);
                var a = MathF.Max(u0, 0f);
                if (u1 - a > 0.001f)
                {
                    Cell(b, face, pattern, layout, a, u1, v0, v1, Shade(layout, face.Salt, r, k, pattern, v0 / face.Height), band, atRowStart: a > 0f);
                }
                u0 += layout.Cell;
            }
        }
    }

    private static void Cell(MeshBuilder b, Face face, SurfacePattern pattern, Layout layout, float u0, float u1, float v0, float v1, Color shade, float band, bool atRowStart)
    {
        if (layout.Inset > 0f)
        {
            // A window in the middle of its bay: wall around, glass (the joint shade) inside, a sill line below.
            var mu = MathF.Min(layout.Inset, (u1 - u0) * 0.3f);
            var bottom = (v1 - v0) * 0.3f;
            var top = (v1 - v0) * 0.18f;
            if (u1 - u0 < 1.4f || v1 - v0 < 2f)
            {
                Rect(b, face, u0, u1, v0, v1, shade, band);
                return;
            }
            Rect(b, face, u0, u1, v0, v0 + bottom, shade, band);
            Rect(b, face, u0, u1, v1 - top, v1, shade, band);
            Rect(b, face, u0, u0 + mu, v0 + bottom, v1 - top, shade, band);
            Rect(b, face, u1 - mu, u1, v0 + bottom, v1 - top, shade, band);
            Rect(b, face, u0 + mu, u1 - mu, v0 + bottom, v1 - top, layout.JointShade, band);
            Rect(b, face, u0 + mu - 0.08f, u1 - mu + 0.08f, v0 + bottom - 0.1f, v0 + bottom, shade * 1.15f, band);
            return;
        }
        var j = layout.Joint;
        if (j <= 0f)
        {
            Rect(b, face, u0, u1, v0, v1, shade, band);
            return;
        }
        if (pattern == SurfacePattern.Corrugated)
        {
            // Each rib: a lit crest and a shaded trough.
            var mid = (u0 + u1) / 2f;
            Rect(b, face, u0, mid, v0, v1, shade, band);
            Rect(b, face, mid, u1, v0, v1, layout.JointShade * shade, band);
            return;
        }
        // The joint along the row's bottom, and at the cell's start (not at the face's edge).
        Rect(b, face, u0, u1, v0, v0 + j, layout.JointShade, band);
        var start = atRowStart ? u0 + j : u0;
        if (atRowStart)
        {
            Rect(b, face, u0, start, v0 + j, v1, layout.JointShade, band);
        }
        Rect(b, face, start, u1, v0 + j, v1, shade, band);
    }

    /// <summary>A rectangle of the face; on a vertical face split where the contact band needs vertices.</summary>
    private static void Rect(MeshBuilder b, Face face, float u0, float u1, float v0, float v1, Color colour, float band)
    {
        if (band > 0f)
        {
            // The box's bottom is at v = 0 of a vertical face.
            var low = band * 0.35f;
            if (v0 < low && v1 > low + 0.01f)
            {
                Rect(b, face, u0, u1, v0, low, colour, band);
                Rect(b, face, u0, u1, low, v1, colour, band);
                return;
            }
            if (v0 < band && v1 > band + 0.01f)
            {
                Rect(b, face, u0, u1, v0, band, colour, band);
                Rect(b, face, u0, u1, band, v1, colour, band);
                return;
            }
        }
        b.AddQuad(face.At(u0, v0), face.At(u0, v1), face.At(u1, v1), face.At(u1, v0), face.Normal, colour);
    }

    private static Color Shade(Layout layout, int salt, int row, int cell, SurfacePattern pattern, float heightShare)
    {
        var n = Noise(salt, row, cell) * 2f - 1f;
        var s = 1f + n * layout.Variation;
        if (pattern == SurfacePattern.Dirt)
        {
            // Two worn lanes where the horses run, a little darker and redder.
            return new Color(s, s * 0.98f, s * 0.95f);
        }
        if (pattern == SurfacePattern.Meadow)
        {
            // Some patches a touch yellower, some bluer.
            var m = Noise(salt + 7, row, cell) * 2f - 1f;
            return new Color(s + m * 0.06f, s, s - m * 0.05f);
        }
        if (pattern == SurfacePattern.Facade)
        {
            // Fronts lighter towards the eaves, where the sun and the sky reach.
            s *= 0.96f + heightShare * 0.08f;
        }
        return new Color(s, s, s);
    }

    /// <summary>A repeatable value in 0..1 for a cell.</summary>
    internal static float Noise(int a, int b, int c)
    {
        var h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
