using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// One vertex array for a chunk of effect geometry: an interleaved vertex buffer and an index
/// buffer, updated in place while the data fits (grown with headroom when not).
/// </summary>
internal sealed unsafe class EffectBuffer : IDisposable
{
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public void Upload(EffectChunk chunk, int* locs)
    {
        if (_vao == 0 || chunk.VertexCount > _vertexCapacity || chunk.IndexCount > _indexCapacity)
        {
            Dispose();
            _vertexCapacity = Math.Min(RenderBatches.MaxVertices, Math.Max(256, chunk.VertexCount + chunk.VertexCount / 2));
            _indexCapacity = Math.Max(384, chunk.IndexCount + chunk.IndexCount / 2);
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * EffectVertex.Stride, true);
            Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, 0);
            Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, EffectVertex.UvOffset);
            Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, EffectVertex.ColorOffset);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        }
        else
        {
            // The vertex array first: binding the index buffer attaches it to whichever array is bound.
            Rlgl.EnableVertexArray(_vao);
        }
        fixed (EffectVertex* v = chunk.Vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, chunk.VertexCount * EffectVertex.Stride, 0);
        }
        fixed (ushort* i = chunk.Indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, i, chunk.IndexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int size, int type, bool normalised, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, size, type, normalised, EffectVertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Draw(int start, int count)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(start, count, null);
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
        }
        _vao = _vbo = _ebo = 0;
        _vertexCapacity = _indexCapacity = 0;
    }
}

/// <summary>
/// The effect buffers of the last few passes, taken in turn: a pass never writes into a buffer
/// the GL may still be drawing from (a software GL would wait for it to finish first).
/// </summary>
internal sealed class EffectBuffers : IDisposable
{
    private const int Sets = 4;

    private readonly List<EffectBuffer>[] _alpha = [[], [], [], []];
    private readonly List<EffectBuffer>[] _additive = [[], [], [], []];
    private int _set;

    public void NextPass() => _set = (_set + 1) % Sets;

    public EffectBuffer For(bool additive, int chunk)
    {
        var list = (additive ? _additive : _alpha)[_set];
        while (list.Count <= chunk)
        {
            list.Add(new EffectBuffer());
        }
        return list[chunk];
    }

    public void Dispose()
    {
        foreach (var lists in (ReadOnlySpan<List<EffectBuffer>[]>)[_alpha, _additive])
        {
            foreach (var list in lists)
            {
                foreach (var b in list)
                {
                    b.Dispose();
                }
                list.Clear();
            }
        }
    }
}
