using Raylib_cs;
using EngineColor = Mowfield.Engine.Core.Color;
using EngineMesh = Mowfield.Engine.Rendering.Mesh;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// One vertex array on the GPU with every attribute our shader reads (position, uv, normal,
/// colour, bend weight). Buffers are sized with headroom and updated in place while the data
/// fits, so a rebuilt chunk costs a buffer update, not a new allocation.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // raylib's vertex buffer slots in Mesh.VboId.
    private const int PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3, Uv2Slot = 5, IndexSlot = 6;

    private Raylib_cs.Mesh _mesh;
    private int _vertexCapacity;
    private int _indexCapacity;

    public int IndexCount { get; private set; }

    /// <summary>The engine mesh version this holds (for meshes uploaded from the engine).</summary>
    public int SourceVersion = -1;

    public bool IsLoaded => _mesh.VaoId != 0;

    /// <summary>Meshes on the GPU right now, across the process (one window draws at a time).</summary>
    public static int Loaded { get; private set; }

    public void Upload(MergedPart part) =>
        Upload(part.Positions, part.Uvs, part.Normals, part.Colors, part.BendWeights, part.Indices, part.VertexCount, part.IndexCount);

    public void Upload(ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors,
        ReadOnlySpan<float> uv2, ReadOnlySpan<ushort> indices, int vertexCount, int indexCount)
    {
        if (IsLoaded && vertexCount <= _vertexCapacity && indexCount <= _indexCapacity)
        {
            var vbo = _mesh.VboId;
            fixed (float* p = positions) Rlgl.UpdateVertexBuffer(vbo[PositionSlot], p, vertexCount * 12, 0);
            fixed (float* p = uvs) Rlgl.UpdateVertexBuffer(vbo[UvSlot], p, vertexCount * 8, 0);
            fixed (float* p = normals) Rlgl.UpdateVertexBuffer(vbo[NormalSlot], p, vertexCount * 12, 0);
            fixed (byte* p = colors) Rlgl.UpdateVertexBuffer(vbo[ColorSlot], p, vertexCount * 4, 0);
            fixed (float* p = uv2) Rlgl.UpdateVertexBuffer(vbo[Uv2Slot], p, vertexCount * 8, 0);
            fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(vbo[IndexSlot], p, indexCount * 2, 0);
            IndexCount = indexCount;
            return;
        }
        Dispose();
        // Headroom so a chunk that grows a little does not reallocate.
        var vcap = Math.Min(RenderBatches.MaxVertices, Math.Max(vertexCount, vertexCount + vertexCount / 4));
        var icap = Math.Max(3, (indexCount + indexCount / 4 + 2) / 3 * 3);
        var m = new Raylib_cs.Mesh { VertexCount = vcap, TriangleCount = icap / 3 };
        m.Vertices = Alloc<float>(vcap * 3, positions[..(vertexCount * 3)]);
        m.TexCoords = Alloc<float>(vcap * 2, uvs[..(vertexCount * 2)]);
        m.Normals = Alloc<float>(vcap * 3, normals[..(vertexCount * 3)]);
        m.Colors = Alloc<byte>(vcap * 4, colors[..(vertexCount * 4)]);
        m.TexCoords2 = Alloc<float>(vcap * 2, uv2[..(vertexCount * 2)]);
        m.Indices = Alloc<ushort>(icap, indices[..indexCount]);
        Raylib.UploadMesh(ref m, true);
        Loaded++;
        // The GPU has the data; keep no CPU copy.
        FreeCpu(ref m);
        _mesh = m;
        _vertexCapacity = vcap;
        _indexCapacity = icap;
        IndexCount = indexCount;
    }

    // Shared scratch for engine-mesh uploads: a mesh rebuilt every frame (a vision cone) must not allocate.
    private static float[] _pos = [], _nor = [], _uv = [], _uv2 = [];
    private static byte[] _col = [];
    private static ushort[] _idx = [];

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n)
        {
            a = new T[Math.Max(n, a.Length * 2)];
        }
    }

    /// <summary>Uploads an engine mesh as it is (for dynamic renderers); bend weights from its height.</summary>
    public void Upload(EngineMesh mesh, bool bends)
    {
        var n = mesh.Vertices.Length;
        Grow(ref _pos, n * 3);
        Grow(ref _nor, n * 3);
        Grow(ref _uv, n * 2);
        Grow(ref _uv2, n * 2);
        Grow(ref _col, n * 4);
        Grow(ref _idx, mesh.Indices.Length);
        var pos = _pos;
        var nor = _nor;
        var uv = _uv;
        var uv2 = _uv2;
        var col = _col;
        var baseY = mesh.BoundsMin.Y;
        var h = MathF.Max(1e-5f, mesh.BoundsMax.Y - baseY);
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var nn = mesh.Normals[i];
            pos[i * 3] = v.X; pos[i * 3 + 1] = v.Y; pos[i * 3 + 2] = v.Z;
            nor[i * 3] = nn.X; nor[i * 3 + 1] = nn.Y; nor[i * 3 + 2] = nn.Z;
            uv[i * 2] = mesh.Uvs[i].X; uv[i * 2 + 1] = mesh.Uvs[i].Y;
            uv2[i * 2] = bends ? (v.Y - baseY) / h : 0f;
            var c = mesh.Colors?[i] ?? EngineColor.White;
            col[i * 4] = RenderBatches.ToByte(c.R); col[i * 4 + 1] = RenderBatches.ToByte(c.G);
            col[i * 4 + 2] = RenderBatches.ToByte(c.B); col[i * 4 + 3] = RenderBatches.ToByte(c.A);
        }
        // The caller keeps meshes past 16-bit indices away (they are skipped with a warning).
        var idx = _idx;
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            idx[i] = (ushort)mesh.Indices[i];
        }
        Upload(pos, uv, nor, col, uv2, idx, n, count);
        SourceVersion = mesh.Version;
    }

    /// <summary>Indices sent by every mesh kept on the GPU since the program started (three to a triangle).</summary>
    public static long IndicesDrawn { get; private set; }

    public void Draw()
    {
        if (!IsLoaded || IndexCount == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        IndicesDrawn += IndexCount;
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws one run of indices (a sub-mesh).</summary>
    public void Draw(int indexStart, int indexCount)
    {
        if (!IsLoaded || indexCount <= 0 || indexStart < 0 || indexStart + indexCount > IndexCount)
        {
            return;
        }
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        IndicesDrawn += indexCount;
        Rlgl.DisableVertexArray();
    }

    private static T* Alloc<T>(int capacity, ReadOnlySpan<T> data) where T : unmanaged
    {
        var p = (T*)Raylib.MemAlloc((uint)(capacity * sizeof(T)));
        data.CopyTo(new Span<T>(p, capacity));
        return p;
    }

    private static void FreeCpu(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.TexCoords2); m.TexCoords2 = null;
        Raylib.MemFree(m.Indices); m.Indices = null;
    }

    public void Dispose()
    {
        if (IsLoaded)
        {
            Raylib.UnloadMesh(_mesh);
            Loaded--;
        }
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
        IndexCount = 0;
    }
}
