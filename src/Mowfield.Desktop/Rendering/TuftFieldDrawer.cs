using System.Numerics;
using System.Runtime.InteropServices;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using Color = Mowfield.Engine.Core.Color;
using EngineMesh = Mowfield.Engine.Rendering.Mesh;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Rendering;

/// <summary>What the tufts' shader needs from the camera pass, set once per camera.</summary>
internal struct TuftLighting
{
    public Matrix4x4 ViewProj;
    public Vector3 CameraPos;
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector4 FogColor;
    public Vector4 FogParams;
    public int BendCount;
}

/// <summary>
/// Draws <see cref="TuftField"/>s in square chunks. A chunk's merged vertices go to the GPU once,
/// the first time it is in view, and stay there; a cut tuft only moves the last drawn tuft's
/// indices into its slot (<see cref="TuftSlots"/>), a few bytes written instead of the chunk
/// merged and sent again. Chunks out of view or wholly in the fog are skipped, and a chunk mown
/// bare lets go of its buffers. No copy of the vertices is kept on the CPU side.
/// </summary>
internal sealed unsafe class TuftFieldDrawer : IDisposable
{
    /// <summary>Cells along each side of a chunk, at most (fewer for meshes of many vertices).</summary>
    public const int ChunkCells = 32;

    // Bent tips lean out of a chunk's box; so far they may go before it is culled.
    private const float BendMargin = 1f;

    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct TuftVertex
    {
        public Vector3 Position;
        public sbyte NormalX, NormalY, NormalZ, Unused;
        public byte R, G, B, Bend;
    }

    private sealed class Chunk
    {
        public int Column0, Row0, Columns, Rows;
        public Vector3 Min, Max;
        public bool Built;
        // Made with the layout, so a chunk coming into view allocates nothing on the heap.
        public required TuftSlots Slots;
        public uint Vao, Vbo, Ebo;

        public int Tufts => Columns * Rows;
    }

    private sealed class FieldState
    {
        public required TuftField Source;
        public int LayoutVersion;
        public EngineMesh? Mesh;
        public int MeshVersion;
        public Chunk[] Chunks = [];
        public int Side = 1;
        public int Across = 1;
    }

    private readonly Dictionary<TuftField, FieldState> _fields = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _removed = [];
    private readonly Program _plain;
    private readonly Program _bending;
    private readonly uint _positionAttrib, _normalAttrib, _colorAttrib;
    private TuftVertex[] _vertices = [];
    private ushort[] _indices = [];
    private ushort[] _patch = new ushort[64];

    public TuftFieldDrawer()
    {
        _plain = new Program(Raylib.LoadShaderFromMemory(Shaders.TuftVertex(bending: false), Shaders.TuftFragment));
        _bending = new Program(Raylib.LoadShaderFromMemory(Shaders.TuftVertex(bending: true), Shaders.TuftFragment));
        // Both programs take raylib's attribute names, which it binds to the same slots in every program.
        var shader = _bending.Shader;
        _positionAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        _normalAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        _colorAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexColor");
    }

    /// <summary>Chunks drawn and skipped in the last <see cref="Draw"/>.</summary>
    public int ChunksDrawn { get; private set; }

    public int ChunksCulled { get; private set; }

    /// <summary>Chunks whose vertices are on the GPU now.</summary>
    public int ChunksResident
    {
        get
        {
            var n = 0;
            foreach (var f in _fields.Values)
            {
                foreach (var c in f.Chunks)
                {
                    n += c.Vao != 0 ? 1 : 0;
                }
            }
            return n;
        }
    }

    /// <summary>Takes in the tufts cut since the last frame, patching the chunks that hold them.</summary>
    public void Sync(IReadOnlyList<TuftField> fields)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (!_fields.TryGetValue(field, out var state))
            {
                state = new FieldState { Source = field };
                _fields[field] = state;
                Layout(state);
            }
            else if (state.LayoutVersion != field.LayoutVersion || !ReferenceEquals(state.Mesh, field.Mesh) || state.MeshVersion != (field.Mesh?.Version ?? 0))
            {
                Layout(state);
            }
            _removed.Clear();
            field.ReadRemoved(_removed);
            for (var k = 0; k < _removed.Count; k++)
            {
                Patch(state, _removed[k]);
            }
        }
    }

    /// <summary>A field left the view for good (or changed look): its buffers go.</summary>
    public void Forget(TuftField field)
    {
        if (_fields.Remove(field, out var state))
        {
            Release(state);
            field.StopReading();
        }
    }

    /// <summary>Draws every standing tuft in view and nearer than <paramref name="fogEnd"/>; returns the draw calls made.</summary>
    public int Draw(IReadOnlyList<TuftField> fields, uint cullingMask, in Frustum frustum, float fogEnd, in TuftLighting light, ReadOnlySpan<Vector4> bendActors)
    {
        ChunksDrawn = 0;
        ChunksCulled = 0;
        var calls = 0;
        var actors = Math.Min(light.BendCount, bendActors.Length);
        Program? current = null;
        _plain.Frame = _bending.Frame = false;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if ((cullingMask & (1u << field.SceneObject.Layer)) == 0 || field.SharedMaterial is not { } material
                || !_fields.TryGetValue(field, out var state) || state.Mesh == null)
            {
                continue;
            }
            _plain.Material = _bending.Material = false;
            var used = false;
            foreach (var chunk in state.Chunks)
            {
                if (chunk.Built && chunk.Vao == 0)
                {
                    continue; // mown bare
                }
                if (!frustum.Intersects(chunk.Min, chunk.Max) || Distance(light.CameraPos, chunk.Min, chunk.Max) > fogEnd)
                {
                    ChunksCulled++;
                    continue;
                }
                if (!chunk.Built)
                {
                    Build(state, chunk);
                    if (chunk.Vao == 0)
                    {
                        continue;
                    }
                }
                // Most chunks lie beyond every actor's reach: they are drawn without the bend loop,
                // which costs a software vertex stage dearly even when it runs no round.
                var program = actors > 0 && Reaches(bendActors[..actors], chunk.Min, chunk.Max) ? _bending : _plain;
                if (program != current)
                {
                    Rlgl.EnableShader(program.Shader.Id);
                    current = program;
                }
                if (!program.Frame)
                {
                    SetFrame(program, light, bendActors[..actors]);
                    program.Frame = true;
                }
                if (!program.Material)
                {
                    SetMaterial(program, material);
                    program.Material = true;
                }
                if (!used && material.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                used = true;
                Rlgl.EnableVertexArray(chunk.Vao);
                Rlgl.DrawVertexArrayElements(0, chunk.Slots.Count * state.Mesh.Indices.Length, null);
                Rlgl.DisableVertexArray();
                ChunksDrawn++;
                calls++;
            }
            if (used && material.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
        return calls;
    }

    private static float Distance(Vector3 p, Vector3 min, Vector3 max) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    /// <summary>Whether any actor (x, y, z, radius) reaches into the box, seen from above.</summary>
    private static bool Reaches(ReadOnlySpan<Vector4> actors, Vector3 min, Vector3 max)
    {
        foreach (var a in actors)
        {
            var dx = MathF.Max(0f, MathF.Max(min.X - a.X, a.X - max.X));
            var dz = MathF.Max(0f, MathF.Max(min.Z - a.Z, a.Z - max.Z));
            if (dx * dx + dz * dz < a.W * a.W)
            {
                return true;
            }
        }
        return false;
    }

    private void Layout(FieldState state)
    {
        Release(state);
        var field = state.Source;
        var mesh = field.Mesh;
        state.LayoutVersion = field.LayoutVersion;
        state.Mesh = mesh;
        state.MeshVersion = mesh?.Version ?? 0;
        if (mesh == null || field.Count == 0 || mesh.Vertices.Length == 0 || mesh.Vertices.Length > RenderBatches.MaxVertices)
        {
            return;
        }
        var side = Math.Max(1, Math.Min(ChunkCells, (int)MathF.Sqrt(RenderBatches.MaxVertices / mesh.Vertices.Length)));
        var across = (field.Rows + side - 1) / side;
        var down = (field.Columns + side - 1) / side;
        state.Chunks = new Chunk[across * down];
        state.Side = side;
        state.Across = across;
        var (fieldMin, fieldMax) = field.Bounds;
        var reach = field.Origin - fieldMin; // how far a tuft's mesh may reach from its root
        var k = 0;
        for (var cz = 0; cz < down; cz++)
        {
            for (var cx = 0; cx < across; cx++)
            {
                var columns = Math.Min(side, field.Columns - cz * side);
                var rows = Math.Min(side, field.Rows - cx * side);
                var c = new Chunk
                {
                    Column0 = cz * side,
                    Row0 = cx * side,
                    Columns = columns,
                    Rows = rows,
                    Slots = new TuftSlots(columns * rows),
                };
                var first = field.Origin + new Vector3(c.Row0 * field.Spacing, 0f, c.Column0 * field.Spacing);
                var last = field.Origin + new Vector3((c.Row0 + c.Rows - 1) * field.Spacing, 0f, (c.Column0 + c.Columns - 1) * field.Spacing);
                c.Min = Vector3.Max(fieldMin, first - reach) - new Vector3(BendMargin);
                c.Max = Vector3.Min(fieldMax, last + reach) + new Vector3(BendMargin);
                state.Chunks[k++] = c;
            }
        }
    }

    private void Build(FieldState state, Chunk chunk)
    {
        chunk.Built = true;
        var field = state.Source;
        var mesh = state.Mesh!;
        var perVertex = mesh.Vertices.Length;
        var perIndex = mesh.Indices.Length;
        var tufts = chunk.Tufts;
        var slots = chunk.Slots;
        if (_vertices.Length < tufts * perVertex)
        {
            _vertices = new TuftVertex[tufts * perVertex];
        }
        if (_indices.Length < tufts * perIndex)
        {
            _indices = new ushort[tufts * perIndex];
        }
        var bends = state.Source.SharedMaterial?.GetFloat(ShaderProperties.Bend) > 0.5f;
        var baseY = mesh.BoundsMin.Y;
        var height = MathF.Max(1e-5f, mesh.BoundsMax.Y - baseY);
        var colors = mesh.Colors;
        for (var ci = 0; ci < chunk.Columns; ci++)
        {
            for (var cj = 0; cj < chunk.Rows; cj++)
            {
                var index = (chunk.Column0 + ci) * field.Rows + chunk.Row0 + cj;
                if (!field.IsStanding(index))
                {
                    continue;
                }
                var tuft = ci * chunk.Rows + cj;
                var m = field.TuftMatrix(index);
                var v = tuft * perVertex;
                for (var i = 0; i < perVertex; i++, v++)
                {
                    ref var vert = ref _vertices[v];
                    vert.Position = Vector3.Transform(mesh.Vertices[i], m);
                    var n = MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], m));
                    vert.NormalX = ToSByte(n.X);
                    vert.NormalY = ToSByte(n.Y);
                    vert.NormalZ = ToSByte(n.Z);
                    var c = colors != null ? colors[i] : Color.White;
                    vert.R = RenderBatches.ToByte(c.R);
                    vert.G = RenderBatches.ToByte(c.G);
                    vert.B = RenderBatches.ToByte(c.B);
                    vert.Bend = bends ? RenderBatches.ToByte((mesh.Vertices[i].Y - baseY) / height) : (byte)0;
                }
                var slot = slots.Add(tuft);
                TuftSlots.WriteIndices(_indices.AsSpan(slot * perIndex, perIndex), tuft, mesh.Indices, perVertex);
            }
        }
        if (slots.Count == 0)
        {
            return; // already mown bare: nothing to keep
        }
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (TuftVertex* p = _vertices)
        {
            chunk.Vbo = Rlgl.LoadVertexBuffer(p, tufts * perVertex * sizeof(TuftVertex), false);
        }
        var stride = sizeof(TuftVertex);
        Rlgl.SetVertexAttribute(_positionAttrib, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(_positionAttrib);
        Rlgl.SetVertexAttribute(_normalAttrib, 4, GlByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(_normalAttrib);
        Rlgl.SetVertexAttribute(_colorAttrib, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(_colorAttrib);
        // Room for every tuft of the chunk; only the front slots.Count are drawn.
        fixed (ushort* p = _indices)
        {
            chunk.Ebo = Rlgl.LoadVertexBufferElement(p, tufts * perIndex * sizeof(ushort), true);
        }
        Rlgl.DisableVertexArray();
    }

    private void Patch(FieldState state, int index)
    {
        var field = state.Source;
        if (state.Mesh == null || state.Chunks.Length == 0 || field.Rows == 0)
        {
            return;
        }
        var column = index / field.Rows;
        var row = index % field.Rows;
        var chunk = state.Chunks[column / state.Side * state.Across + row / state.Side];
        if (!chunk.Built || chunk.Vao == 0)
        {
            return; // not built yet: it reads what stands when it is
        }
        var tuft = (column - chunk.Column0) * chunk.Rows + row - chunk.Row0;
        if (!chunk.Slots.Remove(tuft, out var slot, out var moved))
        {
            return;
        }
        if (chunk.Slots.Count == 0)
        {
            ReleaseChunk(chunk);
            return;
        }
        if (slot < 0)
        {
            return; // it was the last slot: drawing one tuft fewer is enough
        }
        var perIndex = state.Mesh.Indices.Length;
        if (_patch.Length < perIndex)
        {
            _patch = new ushort[perIndex];
        }
        var span = _patch.AsSpan(0, perIndex);
        TuftSlots.WriteIndices(span, moved, state.Mesh.Indices, state.Mesh.Vertices.Length);
        // The chunk's own array is bound so the element buffer stays attached to it.
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (ushort* p = span)
        {
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, p, perIndex * sizeof(ushort), slot * perIndex * sizeof(ushort));
        }
        Rlgl.DisableVertexArray();
    }

    private static void SetFrame(Program program, in TuftLighting light, ReadOnlySpan<Vector4> bendActors)
    {
        var loc = program.Locations;
        Rlgl.SetUniformMatrix(loc.ViewProj, Matrix4x4.Transpose(light.ViewProj));
        SetVec3(loc.CameraPos, light.CameraPos);
        SetVec3(loc.LightDir, light.LightDir);
        SetVec3(loc.LightColor, light.LightColor);
        SetVec3(loc.Ambient, light.Ambient);
        SetVec4(loc.FogColor, light.FogColor);
        SetVec4(loc.FogParams, light.FogParams);
        if (loc.BendCount >= 0)
        {
            SetInt(loc.BendCount, bendActors.Length);
            if (bendActors.Length > 0)
            {
                fixed (Vector4* p = bendActors)
                {
                    Rlgl.SetUniform(loc.BendActors, p, (int)ShaderUniformDataType.Vec4, bendActors.Length);
                }
            }
        }
    }

    private static void SetMaterial(Program program, Material material)
    {
        var loc = program.Locations;
        var c = material.Color;
        SetVec4(loc.Tint, new Vector4(c.R, c.G, c.B, c.A));
        SetVec3(loc.Emission, MaterialLook.Emission(material));
        SetInt(loc.Lit, material.Shading is ShadingMode.Lit or ShadingMode.Transparent ? 1 : 0);
    }

    private static sbyte ToSByte(float v) => (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void ReleaseChunk(Chunk chunk)
    {
        if (chunk.Vao != 0)
        {
            Rlgl.UnloadVertexArray(chunk.Vao);
            Rlgl.UnloadVertexBuffer(chunk.Vbo);
            Rlgl.UnloadVertexBuffer(chunk.Ebo);
        }
        chunk.Vao = chunk.Vbo = chunk.Ebo = 0;
    }

    private static void Release(FieldState state)
    {
        foreach (var c in state.Chunks)
        {
            ReleaseChunk(c);
        }
        state.Chunks = [];
    }

    /// <summary>Lets go of every field (a new world in the same window).</summary>
    public void Clear()
    {
        foreach (var (field, state) in _fields)
        {
            Release(state);
            field.StopReading();
        }
        _fields.Clear();
    }

    public void Dispose()
    {
        Clear();
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_bending.Shader);
    }

    /// <summary>One of the two tuft programs, with what of it is set in the current draw.</summary>
    private sealed class Program(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly Locations Locations = new(shader);
        public bool Frame;
        public bool Material;
    }

    private readonly struct Locations(Shader s)
    {
        public readonly int ViewProj = Raylib.GetShaderLocation(s, "matViewProj");
        public readonly int BendActors = Raylib.GetShaderLocation(s, "bendActors");
        public readonly int BendCount = Raylib.GetShaderLocation(s, "bendCount");
        public readonly int Tint = Raylib.GetShaderLocation(s, "tint");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Lit = Raylib.GetShaderLocation(s, "lit");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int CameraPos = Raylib.GetShaderLocation(s, "cameraPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Raylib.GetShaderLocation(s, "fogParams");
    }
}
