using System.Numerics;
using System.Runtime.CompilerServices;
using Mowfield.Engine.Core;
using EngineMesh = Mowfield.Engine.Rendering.Mesh;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Geometry gathered on the CPU every frame from many moving copies of one mesh (bullets, the
/// parts of enemies dressed alike, blob shadows), already in world space, and sent to the GPU as a
/// few buffers updated in place: one draw call for all of them instead of one each. Arrays and
/// buffers are kept from frame to frame, so a steady frame allocates nothing.
/// </summary>
internal sealed class StreamedMesh : IDisposable
{
    private readonly List<MergedPart> _parts = [];
    private readonly List<GpuMesh> _gpu = [];
    private int _used;

    /// <summary>Parts holding this frame's geometry (one draw call each).</summary>
    public int PartsInUse => _used;

    /// <summary>This frame's geometry of one part, as it will be sent.</summary>
    public MergedPart Part(int i) => _parts[i];

    /// <summary>Starts a new frame's geometry.</summary>
    public void Clear()
    {
        for (var i = 0; i < _used; i++)
        {
            _parts[i].VertexCount = 0;
            _parts[i].IndexCount = 0;
        }
        _used = 0;
    }

    /// <summary>The part with room for <paramref name="vertices"/> more vertices (16-bit indices: a new part past the limit).</summary>
    public MergedPart Room(int vertices, int indices)
    {
        if (_used > 0 && _parts[_used - 1].VertexCount + vertices <= RenderBatches.MaxVertices)
        {
            var last = _parts[_used - 1];
            last.Reserve(last.VertexCount + vertices, last.IndexCount + indices);
            return last;
        }
        if (_parts.Count == _used)
        {
            _parts.Add(new MergedPart());
            _gpu.Add(new GpuMesh());
        }
        var part = _parts[_used++];
        part.VertexCount = 0;
        part.IndexCount = 0;
        part.Reserve(vertices, indices);
        return part;
    }

    /// <summary>Where the next appended copy begins (a part and an index in it).</summary>
    public (int Part, int Index) End => _used == 0 ? (0, 0) : (_used - 1, _parts[_used - 1].IndexCount);

    /// <summary>Sends what was gathered to the GPU.</summary>
    public void Upload()
    {
        for (var i = 0; i < _used; i++)
        {
            if (_parts[i].IndexCount > 0)
            {
                _gpu[i].Upload(_parts[i]);
            }
        }
    }

    /// <summary>Uploads what was gathered and draws it all; returns the draw calls made.</summary>
    public int Draw()
    {
        Upload();
        return DrawRange((0, 0), End);
    }

    /// <summary>Draws the copies appended between two <see cref="End"/>s (uploaded); returns the draw calls made.</summary>
    public int DrawRange((int Part, int Index) from, (int Part, int Index) to)
    {
        var calls = 0;
        for (var p = from.Part; p <= to.Part && p < _used; p++)
        {
            var start = p == from.Part ? from.Index : 0;
            var end = p == to.Part ? to.Index : _parts[p].IndexCount;
            if (end > start)
            {
                _gpu[p].Draw(start, end - start);
                calls++;
            }
        }
        return calls;
    }

    /// <summary>
    /// Appends one copy of the vertices <paramref name="used"/> of <paramref name="mesh"/> (all of
    /// them when null), with <paramref name="indices"/> into that list, placed by
    /// <paramref name="world"/>; normals go through the inverse transpose so stretched parts keep
    /// their shading. <paramref name="alpha"/> scales the vertex colours' alpha (a fading shadow).
    /// </summary>
    public void Append(EngineMesh mesh, int[]? used, int[] indices, in Matrix4x4 world, bool bends, float alpha = 1f) =>
        Append(mesh, used, indices, world, bends, alpha, flat: false);

    /// <summary>As <see cref="Append(EngineMesh, int[], int[], in Matrix4x4, bool, float)"/>; with <paramref name="flat"/> every vertex is white (a cast shadow's silhouette).</summary>
    public void Append(EngineMesh mesh, int[]? used, int[] indices, in Matrix4x4 world, bool bends, float alpha, bool flat) =>
        Append(mesh, used, indices, world, bends, alpha, flat, null);

    /// <summary>
    /// As <see cref="Append(EngineMesh, int[], int[], in Matrix4x4, bool, float, bool)"/>; given an
    /// <paramref name="eye"/>, the triangles turned away from it are left out, as the GL's culling
    /// of back faces would drop them: the same picture,
    /// and on a software GL a dropped triangle costs a good part of a drawn one.
    /// </summary>
    public void Append(EngineMesh mesh, int[]? used, int[] indices, in Matrix4x4 world, bool bends, float alpha, bool flat, Vector3? eye)
    {
        var count = used?.Length ?? mesh.Vertices.Length;
        var part = Room(count, indices.Length);
        var v = part.VertexCount;
        var start = v;
        var positions = part.Positions;
        var normals = part.Normals;
        var uvs = part.Uvs;
        var weights = part.BendWeights;
        var bytes = part.Colors;
        var vertices = mesh.Vertices;
        var sourceUvs = mesh.Uvs;
        if (flat)
        {
            // A cast shadow: only where its vertices land counts; it is drawn unlit in one colour.
            var white = RenderBatches.ToByte(alpha);
            for (var k = 0; k < count; k++, v++)
            {
                var p = Vector3.Transform(vertices[used != null ? used[k] : k], world);
                positions[v * 3] = p.X;
                positions[v * 3 + 1] = p.Y;
                positions[v * 3 + 2] = p.Z;
                normals[v * 3] = 0f;
                normals[v * 3 + 1] = 1f;
                normals[v * 3 + 2] = 0f;
                uvs[v * 2] = 0f;
                uvs[v * 2 + 1] = 0f;
                weights[v * 2] = 0f;
                weights[v * 2 + 1] = 0f;
                bytes[v * 4] = 255;
                bytes[v * 4 + 1] = 255;
                bytes[v * 4 + 2] = 255;
                bytes[v * 4 + 3] = white;
            }
        }
        else
        {
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var baseY = mesh.BoundsMin.Y;
            var height = MathF.Max(1e-5f, mesh.BoundsMax.Y - baseY);
            var colours = PackedColours(mesh);
            var sourceNormals = mesh.Normals;
            var sourceColours = mesh.Colors;
            for (var k = 0; k < count; k++, v++)
            {
                var i = used != null ? used[k] : k;
                var source = vertices[i];
                var p = Vector3.Transform(source, world);
                var n = MathUtil.SafeNormalize(Vector3.TransformNormal(sourceNormals[i], normalMatrix));
                positions[v * 3] = p.X;
                positions[v * 3 + 1] = p.Y;
                positions[v * 3 + 2] = p.Z;
                normals[v * 3] = n.X;
                normals[v * 3 + 1] = n.Y;
                normals[v * 3 + 2] = n.Z;
                uvs[v * 2] = sourceUvs[i].X;
                uvs[v * 2 + 1] = sourceUvs[i].Y;
                weights[v * 2] = bends ? (source.Y - baseY) / height : 0f;
                weights[v * 2 + 1] = 0f;
                var c = colours[i];
                bytes[v * 4] = c.R;
                bytes[v * 4 + 1] = c.G;
                bytes[v * 4 + 2] = c.B;
                bytes[v * 4 + 3] = alpha == 1f ? c.A : RenderBatches.ToByte((sourceColours?[i].A ?? 1f) * alpha);
            }
        }
        var ix = part.IndexCount;
        var target = part.Indices;
        if (eye is { } from)
        {
            for (var k = 0; k + 2 < indices.Length; k += 3)
            {
                int a = start + indices[k], b = start + indices[k + 1], c = start + indices[k + 2];
                var pa = new Vector3(positions[a * 3], positions[a * 3 + 1], positions[a * 3 + 2]);
                var pb = new Vector3(positions[b * 3], positions[b * 3 + 1], positions[b * 3 + 2]);
                var pc = new Vector3(positions[c * 3], positions[c * 3 + 1], positions[c * 3 + 2]);
                // Facing away from the eye: a back face (kept when edge-on or too small to tell,
                // where the GL decides alone).
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), from - pa) < -1e-9f)
                {
                    continue;
                }
                target[ix++] = (ushort)a;
                target[ix++] = (ushort)b;
                target[ix++] = (ushort)c;
            }
        }
        else
        {
            for (var k = 0; k < indices.Length; k++)
            {
                target[ix++] = (ushort)(start + indices[k]);
            }
        }
        part.VertexCount = v;
        part.IndexCount = ix;
    }

    /// <summary>A mesh's vertex colours as the bytes sent (white where it has none), worked out once per version of the mesh.</summary>
    private static (byte R, byte G, byte B, byte A)[] PackedColours(EngineMesh mesh)
    {
        if (Packed.TryGetValue(mesh, out var packed) && packed.Version == mesh.Version && packed.Bytes.Length == mesh.Vertices.Length)
        {
            return packed.Bytes;
        }
        var colours = mesh.Colors;
        var bytes = new (byte R, byte G, byte B, byte A)[mesh.Vertices.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            var c = colours != null ? colours[i] : Color.White;
            bytes[i] = (RenderBatches.ToByte(c.R), RenderBatches.ToByte(c.G), RenderBatches.ToByte(c.B), RenderBatches.ToByte(c.A));
        }
        Packed.AddOrUpdate(mesh, new PackedMesh(mesh.Version, bytes));
        return bytes;
    }

    private sealed record PackedMesh(int Version, (byte R, byte G, byte B, byte A)[] Bytes);

    /// <summary>Kept beside each mesh for as long as the mesh lives.</summary>
    private static readonly ConditionalWeakTable<EngineMesh, PackedMesh> Packed = [];

    public void Dispose()
    {
        foreach (var g in _gpu)
        {
            g.Dispose();
        }
        _gpu.Clear();
        _parts.Clear();
        _used = 0;
    }
}
