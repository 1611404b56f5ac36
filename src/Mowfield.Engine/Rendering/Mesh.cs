using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// Triangles for drawing: positions, normals, texture coordinates and optional vertex colours.
/// Meshes are built in code (see <see cref="Meshes"/>); change one and bump <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Keeps the given arrays themselves, not copies, so a caller that still holds one can edit the
    /// mesh through it and must then call MarkChanged. Normals, uvs and colours are matched to
    /// vertices by position, hence the equal lengths. A new mesh has Version 0.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
        {
            throw new ArgumentException($"Mesh '{name}': every vertex needs a normal and a texture coordinate.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': indices must come in threes.");
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        _subMeshes = [new SubMesh(0, indices.Length)];
        RecalculateBounds();
    }

    /// <summary>
    /// Holds at least one range: the constructor and Replace install one, and SetSubMeshes refuses
    /// an empty list.
    /// </summary>
    private SubMesh[] _subMeshes;

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Index ranges drawn with the renderer's material slot of the same number (one by default: all of it).</summary>
    public ReadOnlySpan<SubMesh> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Splits the indices into ranges, one per material slot; they must lie inside the index list, in threes.</summary>
    public void SetSubMeshes(params SubMesh[] subMeshes)
    {
        if (subMeshes.Length == 0)
        {
            throw new ArgumentException($"Mesh '{Name}': at least one sub-mesh is needed.", nameof(subMeshes));
        }
        foreach (var s in subMeshes)
        {
            // With 12 indices, a range (6, 6) passes, (6, 9) fails because it ends at 15, and (4,
            // 6) fails because it starts in the middle of a triangle. Each range is checked on its
            // own, so ranges may overlap or leave indices undrawn.
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > Indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {s} does not fit its {Indices.Length} indices in whole triangles.", nameof(subMeshes));
            }
        }
        // A params argument can be the caller's own array, so it is cloned; otherwise later writes
        // to it would change the ranges without the check above or a Version bump.
        _subMeshes = (SubMesh[])subMeshes.Clone();
        Version++;
    }

    private Mesh? _coarse;

    /// <summary>
    /// The same shape in fewer triangles, with the same sub-meshes, drawn in this mesh's place
    /// where it is small on screen; it may have a coarser copy of its own. Whoever builds a mesh
    /// builds its copies with it, so nothing is made while drawing.
    /// </summary>
    public Mesh? Coarse
    {
        get => _coarse;
        set
        {
            if (value != null && (value == this || value.SubMeshCount != SubMeshCount))
            {
                throw new ArgumentException($"Mesh '{Name}': a coarse copy must be another mesh with its {SubMeshCount} sub-meshes.", nameof(value));
            }
            _coarse = value;
        }
    }

    /// <summary>
    /// The radius, in the mesh's units, by which its size on screen is judged when a copy is chosen;
    /// 0 (the default): the ball round its bounds. A small detail on a bigger part (an eye on a
    /// face) is judged by the part, so it keeps its facets as long as the part is big on screen.
    /// </summary>
    public float DetailRadius { get; set; }

    /// <summary>Sets <see cref="Coarse"/> and returns this mesh, for builders that make both at once.</summary>
    public Mesh WithCoarse(Mesh? coarse)
    {
        Coarse = coarse;
        return this;
    }

    /// <summary>The last of the coarse copies (the mesh itself when it has none): enough for an outline.</summary>
    public Mesh Coarsest
    {
        get
        {
            var mesh = this;
            while (mesh._coarse is { } next)
            {
                mesh = next;
            }
            return mesh;
        }
    }

    /// <summary>Bumped on every change so drawing code can re-upload.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Swaps in new arrays, again by reference, while the Mesh object stays the same, so whatever
    /// refers to it sees the new shape.
    /// </summary>
    public void Replace(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        // A split into several ranges does not survive a Replace, even when the index count is
        // unchanged: two ranges of 6 become one of 12. Call SetSubMeshes again afterwards if
        // several material slots are needed. A lone range whose count already matches is kept,
        // which spares an allocation.
        if (_subMeshes.Length != 1 || _subMeshes[0].IndexCount != indices.Length)
        {
            _subMeshes = [new SubMesh(0, indices.Length)];
        }
        RecalculateBounds();
        Version++;
    }

    /// <summary>Tells drawing code that the arrays were edited in place (same lengths): bounds and version follow.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Scans all vertices for the smallest and largest value on each axis. It leaves Version alone;
    /// Replace and MarkChanged raise it themselves.
    /// </summary>
    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            // Without this exit an empty mesh would keep the inverted seed values below as its
            // bounds.
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        // The seeds are deliberately inside out, min at the largest float and max at the smallest,
        // so the first vertex replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices)";
}

/// <summary>A run of a mesh's indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>Assembles meshes face by face.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// This list and the normals, uvs and colours below run in parallel: entry i of each describes
    /// vertex i. AddVertex is where they grow, one entry each per call, which is what lets the Mesh
    /// constructor accept them.
    /// </summary>
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    /// <summary>
    /// Position in _indices where each sub-mesh begins. The first is 0 and the values strictly
    /// increase, because BeginSubMesh adds one only after new indices have arrived.
    /// </summary>
    private readonly List<int> _subMeshStarts = [0];
    /// <summary>
    /// Turns true at the first vertex given an explicit colour. Until then _colors holds only white
    /// filler, and Build passes null instead of it.
    /// </summary>
    private bool _useColors;

    public int VertexCount => _vertices.Count;

    /// <summary>Triangles added from here on form the next sub-mesh (drawn with the next material slot).</summary>
    public void BeginSubMesh()
    {
        // Does nothing when no triangle was added since the last start, so calling it before the
        // first triangle or twice in a row creates no empty range, and the next triangles stay in
        // the current slot. After 36 indices the starts become 0 and 36.
        if (_indices.Count > _subMeshStarts[^1])
        {
            _subMeshStarts.Add(_indices.Count);
        }
    }

    /// <summary>
    /// Returns the new vertex's index, to be passed to AddTriangle.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        if (color is { } c)
        {
            _useColors = true;
        }
        // White keeps the list in step with the vertices, so in a mesh where only some vertices
        // were coloured the rest come out white.
        _colors.Add(color ?? Color.White);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad a-b-c-d, wound clockwise when seen from the side its normal faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color? color = null)
    {
        // Four new vertices are made for each quad, even where it touches another, so that every
        // face can carry its own flat normal. The two triangles share the diagonal from a to c.
        var i = AddVertex(a, normal, new Vector2(0, 0), color);
        AddVertex(b, normal, new Vector2(0, 1), color);
        AddVertex(c, normal, new Vector2(1, 1), color);
        AddVertex(d, normal, new Vector2(1, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds another mesh transformed by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        // The appended mesh numbers its vertices from 0, so its indices are shifted by the count
        // already present: with 24 vertices here, its index 5 becomes 29. Only its indices are
        // read, not its sub-mesh ranges, so all its triangles join the sub-mesh now being built.
        var start = _vertices.Count;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var color = mesh.Colors?[i] ?? Color.White;
            // Positions take the whole transform, while TransformNormal leaves out the
            // translation, since a normal is a direction. Scaling in the transform changes a
            // normal's length, so it is normalised again.
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform),
                MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], transform)),
                mesh.Uvs[i],
                tint is { } t ? color * t : mesh.Colors != null ? color : null);
        }
        foreach (var index in mesh.Indices)
        {
            _indices.Add(start + index);
        }
    }

    /// <summary>
    /// Copies the lists into fresh arrays, so the builder can go on being used without touching the
    /// mesh it returned.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _useColors ? _colors.ToArray() : null);
        if (_subMeshStarts.Count > 1)
        {
            var parts = new SubMesh[_subMeshStarts.Count];
            for (var i = 0; i < parts.Length; i++)
            {
                // Each range ends where the next begins, and the last runs to the end of the
                // indices. Starts 0 and 36 with 60 indices give (0, 36) and (36, 24). If
                // BeginSubMesh was called last with no triangles after it, the final range has
                // count 0, which SetSubMeshes accepts.
                var end = i + 1 < parts.Length ? _subMeshStarts[i + 1] : _indices.Count;
                parts[i] = new SubMesh(_subMeshStarts[i], end - _subMeshStarts[i]);
            }
            mesh.SetSubMeshes(parts);
        }
        return mesh;
    }
}

/// <summary>
/// Primitive meshes, shared (never change them; build your own with <see cref="MeshBuilder"/>).
/// Triangles are wound clockwise seen from outside, in the world's left-handed frame.
/// </summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> CubeMesh = new(() => Box(Vector3.One, "Cube"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => Sphere(0.5f, 16, 12, "Sphere").WithCoarse(Sphere(0.5f, 10, 8, "Sphere (far)")));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => Cylinder(0.5f, 2f, 16, "Cylinder"));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => Capsule(0.5f, 2f, 16, 6, "Capsule").WithCoarse(Capsule(0.5f, 2f, 10, 4, "Capsule (far)")));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => Plane(10f, 10f, 1, "Plane"));
    private static readonly Lazy<Mesh> QuadMesh = new(() => Quad("Quad"));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Cone(0.5f, 1f, 16, "Cone"));
    private static readonly Lazy<Mesh> TuftMesh = new(() => Tuft(0.5f, 0.45f, "GrassTuft"));

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh UnitSphere => SphereMesh.Value;

    /// <summary>Diameter 1, height 2, along Y.</summary>
    public static Mesh UnitCylinder => CylinderMesh.Value;

    /// <summary>Diameter 1, height 2, along Y.</summary>
    public static Mesh UnitCapsule => CapsuleMesh.Value;

    /// <summary>10 x 10 in XZ facing up.</summary>
    public static Mesh UnitPlane => PlaneMesh.Value;

    /// <summary>1 x 1 in XY facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh UnitQuad => QuadMesh.Value;

    /// <summary>Base diameter 1 at y 0, tip at y 1.</summary>
    public static Mesh UnitCone => ConeMesh.Value;

    /// <summary>A grass tuft of three crossed blades, 0.5 wide and 0.45 tall, root at y 0 (draw it double-sided).</summary>
    public static Mesh GrassTuft => TuftMesh.Value;

    /// <summary>
    /// Three blade triangles crossed at 60 degrees: 3 triangles a tuft, so a field of tens of
    /// thousands stays cheap to draw. Normals lean up so both sides of a blade light alike.
    /// Roots are darker than tips (vertex colours); the material colour tints both.
    /// </summary>
    public static Mesh Tuft(float width, float height, string name = "Tuft")
    {
        var b = new MeshBuilder();
        var root = new Color(0.55f, 0.62f, 0.5f);
        var tip = new Color(1f, 1f, 0.9f);
        for (var i = 0; i < 3; i++)
        {
            // Gives 0, 60 and 120 degrees. Each blade spans both sides of the centre, so a half
            // turn covers all directions.
            var angle = MathF.PI * i / 3f;
            var across = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (width / 2f);
            // Horizontal and at right angles to the blade's width, 0.35 times its half-width: a
            // blade 0.5 wide has its tip pushed 0.0875 sideways.
            var lean = new Vector3(-across.Z, 0, across.X) * 0.35f;
            var left = -across;
            var right = across;
            // The three blades reach 0.85, 0.925 and 1 times the height, so only the last is full
            // height.
            var top = new Vector3(0, height * (0.85f + 0.15f * i / 2f), 0) + lean;
            var face = Vector3.Normalize(Vector3.Cross(top - left, right - left));
            // The up vector outweighs the blade's own facing, which keeps the normal within about
            // 20 degrees of vertical.
            var normal = Vector3.Normalize(face * 0.35f + Vector3.UnitY);
            var a = b.AddVertex(left, normal, new Vector2(0, 0), root);
            var c = b.AddVertex(top, normal, new Vector2(0.5f, 1), tip);
            var d = b.AddVertex(right, normal, new Vector2(1, 0), root);
            b.AddTriangle(a, c, d);
        }
        return b.Build(name);
    }

    public static Mesh Box(Vector3 size, string name = "Box", Color? color = null)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color);
        return b.Build(name);
    }

    /// <summary>
    /// Adds six quads, 24 vertices in all: each corner appears three times, once for each face that
    /// meets there, as the normals differ. The size is the full edge length, not the half.
    /// </summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size / 2f;
        // Turns corner signs into a position. For size (2, 4, 6), P(1, -1, 1) is the centre plus
        // (1, -2, 3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // +Y, -Y, +X, -X, +Z, -Z
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, color);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, color);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, color);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX, color);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ, color);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, color);
    }

    public static Mesh Quad(string name = "Quad")
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>
    /// Lays n by n separate quads, so 4 subdivisions give 16 quads and 64 vertices. Each quad has
    /// texture coordinates from 0 to 1, so a texture repeats once per cell instead of stretching
    /// over the plane. Subdivisions below 1 count as 1.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, string name = "Plane", Color? color = null)
    {
        var b = new MeshBuilder();
        var n = Math.Max(1, subdivisions);
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // For width 10 and n = 4, cell x = 1 runs from -2.5 to 0. A cell's far edge uses
                // the same expression as the next cell's near edge, so the two match exactly and
                // no crack opens between them.
                float x0 = -width / 2 + width * x / n, x1 = -width / 2 + width * (x + 1) / n;
                float z0 = -depth / 2 + depth * z / n, z1 = -depth / 2 + depth * (z + 1) / n;
                b.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Vector3.UnitY, color);
            }
        }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int segments, int rings, string name = "Sphere", Color? color = null)
    {
        var b = new MeshBuilder();
        AddSphere(b, Vector3.Zero, radius, segments, rings, color);
        return b.Build(name);
    }

    public static void AddSphere(MeshBuilder b, Vector3 center, float radius, int segments, int rings, Color? color = null)
    {
        var start = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings), color);
            }
        }
        AddBands(b, start, segments, rings);
    }

    /// <summary>
    /// The triangles between rings of <paramref name="segments"/> + 1 vertices from the top pole to
    /// the bottom one; at a pole one triangle of each quad has no area and is left out.
    /// </summary>
    private static void AddBands(MeshBuilder b, int start, int segments, int bands)
    {
        var stride = segments + 1;
        for (var r = 0; r < bands; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * stride + s;
                var c = a + stride;
                if (r > 0)
                {
                    b.AddTriangle(a, a + 1, c + 1);
                }
                if (r < bands - 1)
                {
                    b.AddTriangle(a, c + 1, c);
                }
            }
        }
    }

    public static Mesh Cylinder(float radius, float height, int segments, string name = "Cylinder", Color? color = null)
    {
        var b = new MeshBuilder();
        AddCylinder(b, Vector3.Zero, radius, height, segments, color);
        return b.Build(name);
    }

    /// <summary>A closed cylinder along Y centred on <paramref name="center"/>.</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 center, float radius, float height, int segments, Color? color = null)
    {
        var h = height / 2f;
        // Each segment adds ten vertices of its own: four for the side, three for each cap. Side
        // normals point straight out at d0 and d1, so neighbouring segments shade as one round
        // surface, while the caps' vertical normals keep the rim sharp.
        for (var s = 0; s < segments; s++)
        {
            float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var i = b.AddVertex(center + d0 * radius + new Vector3(0, -h, 0), d0, new Vector2((float)s / segments, 0), color);
            b.AddVertex(center + d0 * radius + new Vector3(0, h, 0), d0, new Vector2((float)s / segments, 1), color);
            b.AddVertex(center + d1 * radius + new Vector3(0, h, 0), d1, new Vector2((float)(s + 1) / segments, 1), color);
            b.AddVertex(center + d1 * radius + new Vector3(0, -h, 0), d1, new Vector2((float)(s + 1) / segments, 0), color);
            b.AddTriangle(i, i + 1, i + 2);
            b.AddTriangle(i, i + 2, i + 3);
            var top = b.AddVertex(center + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
            var t0v = b.AddVertex(center + d0 * radius + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0, 0), color);
            var t1v = b.AddVertex(center + d1 * radius + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(1, 0), color);
            // The rim vertices are taken in the opposite order to the bottom cap's, since the two
            // caps are seen from opposite sides and both must wind clockwise.
            b.AddTriangle(top, t1v, t0v);
            var bottom = b.AddVertex(center + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
            var b0 = b.AddVertex(center + d0 * radius + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0, 0), color);
            var b1 = b.AddVertex(center + d1 * radius + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(1, 0), color);
            b.AddTriangle(bottom, b0, b1);
        }
    }

    public static Mesh Cone(float radius, float height, int segments, string name = "Cone", Color? color = null)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            // The upward part that makes the normal perpendicular to the side. The side runs
            // inward by radius while rising by height, so (1, radius / height) has a zero dot
            // product with it; radius 0.5 and height 1 give 0.5. Height must not be zero.
            var slope = radius / height;
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            // All side normals meet at the tip, so each segment gets its own tip vertex with the
            // average of its two edge normals.
            var tip = b.AddVertex(new Vector3(0, height, 0), Vector3.Normalize(n0 + n1), new Vector2(0.5f, 1), color);
            var a = b.AddVertex(d0 * radius, n0, new Vector2(0, 0), color);
            var c = b.AddVertex(d1 * radius, n1, new Vector2(1, 0), color);
            b.AddTriangle(a, tip, c);
            var center = b.AddVertex(Vector3.Zero, -Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
            var e0 = b.AddVertex(d0 * radius, -Vector3.UnitY, new Vector2(0, 0), color);
            var e1 = b.AddVertex(d1 * radius, -Vector3.UnitY, new Vector2(1, 0), color);
            b.AddTriangle(center, e0, e1);
        }
        return b.Build(name);
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings, string name = "Capsule", Color? color = null)
    {
        var b = new MeshBuilder();
        var half = MathF.Max(0f, height / 2f - radius);
        var rings = capRings * 2 + 1;
        var start = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            // The top cap's rings, then one straight band, then the bottom cap's rings.
            var capIndex = r <= capRings ? r : r - 1;
            var phi = MathF.PI * capIndex / (capRings * 2);
            var offset = r <= capRings ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, (float)r / rings), color);
            }
        }
        AddBands(b, start, segments, rings);
        return b.Build(name);
    }
}
