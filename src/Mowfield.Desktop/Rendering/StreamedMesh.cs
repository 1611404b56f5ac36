using System.Numerics;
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
    public void Append(EngineMesh mesh, int[]? used, int[] indices, in Matrix4x4 world, bool bends, float alpha, bool flat)
    {
        var count = used?.Length ?? mesh.Vertices.Length;
        var part = Room(count, indices.Length);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var baseY = mesh.BoundsMin.Y;
        var height = MathF.Max(1e-5f, mesh.BoundsMax.Y - baseY);
        var colors = mesh.Colors;
        var v = part.VertexCount;
        var start = v;
        var positions = part.Positions;
        var normals = part.Normals;
        var uvs = part.Uvs;
        var weights = part.BendWeights;
        var bytes = part.Colors;
        for (var k = 0; k < count; k++, v++)
        {
            var i = used != null ? used[k] : k;
            var source = mesh.Vertices[i];
            var p = Vector3.Transform(source, world);
            var n = MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            positions[v * 3] = p.X;
            positions[v * 3 + 1] = p.Y;
            positions[v * 3 + 2] = p.Z;
            normals[v * 3] = n.X;
            normals[v * 3 + 1] = n.Y;
            normals[v * 3 + 2] = n.Z;
            uvs[v * 2] = mesh.Uvs[i].X;
            uvs[v * 2 + 1] = mesh.Uvs[i].Y;
            weights[v * 2] = bends ? (source.Y - baseY) / height : 0f;
            weights[v * 2 + 1] = 0f;
            var c = colors != null && !flat ? colors[i] : Color.White;
            bytes[v * 4] = RenderBatches.ToByte(c.R);
            bytes[v * 4 + 1] = RenderBatches.ToByte(c.G);
            bytes[v * 4 + 2] = RenderBatches.ToByte(c.B);
            bytes[v * 4 + 3] = RenderBatches.ToByte(c.A * alpha);
        }
        var ix = part.IndexCount;
        var target = part.Indices;
        for (var k = 0; k < indices.Length; k++)
        {
            target[ix++] = (ushort)(start + indices[k]);
        }
        part.VertexCount = v;
        part.IndexCount = ix;
    }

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
