using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Merged geometry of one run of a static batch, ready to upload: at most 65,535 vertices so
/// 16-bit indices reach them all. Arrays are kept and reused across rebuilds.
/// </summary>
public sealed class MergedPart
{
    public float[] Positions = [];
    public float[] Normals = [];
    public float[] Uvs = [];
    /// <summary>How far up its mesh each vertex sits (0 root, 1 top): how much it may bend.</summary>
    public float[] BendWeights = [];
    public byte[] Colors = [];
    public ushort[] Indices = [];
    public int VertexCount;
    public int IndexCount;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>Bumped on every rebuild so the drawing side knows to upload again.</summary>
    public int Version;

    /// <summary>The drawing side's handle for this part's buffers.</summary>
    public IDisposable? Gpu;
    public int GpuVersion = -1;

    internal void Reserve(int vertices, int indices)
    {
        if (Positions.Length < vertices * 3)
        {
            var v = Math.Min(RenderBatches.MaxVertices, Math.Max(vertices, Positions.Length / 3 * 2));
            Array.Resize(ref Positions, v * 3);
            Array.Resize(ref Normals, v * 3);
            Array.Resize(ref Uvs, v * 2);
            Array.Resize(ref BendWeights, v * 2);
            Array.Resize(ref Colors, v * 4);
        }
        if (Indices.Length < indices)
        {
            Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
        }
    }
}

/// <summary>Static renderers sharing a mesh, a material and a layer inside one spatial chunk.</summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = [];
    internal readonly List<MergedPart> PartList = [];
    internal int MeshVersion;

    internal StaticBatch(BatchKey key)
    {
        Key = key;
        MeshVersion = key.Mesh.Version;
    }

    public BatchKey Key { get; }
    public Mesh Mesh => Key.Mesh;
    public Material Material => Key.Material;
    public int Layer => Key.Layer;
    public int MemberCount => Members.Count;

    /// <summary>Parts in use (a batch with no members has none).</summary>
    public int PartCount { get; internal set; }

    public MergedPart Part(int i) => PartList[i];

    public bool Dirty { get; internal set; }

    /// <summary>How many times this batch has been merged (for tests and diagnostics).</summary>
    public int Rebuilds { get; internal set; }
}

public readonly record struct BatchKey(Mesh Mesh, Material Material, int Layer, int ChunkX, int ChunkZ);

/// <summary>
/// Sorts the visible renderers into static batches (merged per chunk, rebuilt only when one of
/// their renderers is added, removed or changed) and dynamic renderers drawn one by one. Fed
/// from the render world's change journal, so its work follows what changed.
/// </summary>
public sealed class RenderBatches
{
    public const float ChunkSize = 16f;
    public const int MaxVertices = 65_535;

    private sealed class Location
    {
        public StaticBatch? Batch;
        public bool IsField;
        public int Index;

        /// <summary>The mesh a dynamic renderer drew when it was filed (it may have changed since).</summary>
        public Mesh? Mesh;
    }

    private readonly Dictionary<BatchKey, StaticBatch> _batches = [];
    private readonly List<StaticBatch> _batchList = [];
    private readonly List<StaticBatch> _dirty = [];
    private readonly Dictionary<Renderer, Location> _where = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _dynamic = [];
    private readonly List<TuftField> _fields = [];
    private readonly Stack<Location> _spare = new();
    private readonly Dictionary<Mesh, int> _dynamicMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unusedMeshes = [];
    private readonly List<MergedPart> _releasedParts = [];

    public IReadOnlyList<StaticBatch> Batches => _batchList;

    /// <summary>Renderers drawn one by one (moving, unmergeable or not meshes at all).</summary>
    public IReadOnlyList<Renderer> Dynamic => _dynamic;

    /// <summary>Tuft fields, drawn by their own chunks.</summary>
    public IReadOnlyList<TuftField> Fields => _fields;

    public int StaticCount { get; private set; }

    /// <summary>Bumped whenever a merge or a drop changes the static world's geometry.</summary>
    public long Generation { get; private set; }

    /// <summary>Applies a drained journal, in order.</summary>
    public void Apply(List<(Renderer Renderer, RenderChange Change)> changes)
    {
        foreach (var (r, change) in changes)
        {
            switch (change)
            {
                case RenderChange.Added:
                    if (!_where.ContainsKey(r))
                    {
                        Add(r);
                    }
                    break;
                case RenderChange.Removed:
                    Remove(r);
                    break;
                case RenderChange.Changed:
                    if (Remove(r))
                    {
                        Add(r);
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(changes), change, "unknown render change");
            }
        }
    }

    /// <summary>
    /// Meshes no dynamic renderer draws any more, since the last call (the drawing side frees their
    /// buffers), with the coarse copies drawn in their place. A mesh that came back into use in the
    /// meantime is left out, and so is a copy that a renderer draws as its own mesh.
    /// </summary>
    public void DrainUnusedMeshes(List<Mesh> into)
    {
        foreach (var mesh in _unusedMeshes)
        {
            if (_dynamicMeshes.ContainsKey(mesh))
            {
                continue;
            }
            into.Add(mesh);
            for (var coarse = mesh.Coarse; coarse != null; coarse = coarse.Coarse)
            {
                if (!_dynamicMeshes.ContainsKey(coarse))
                {
                    into.Add(coarse);
                }
            }
        }
        _unusedMeshes.Clear();
    }

    /// <summary>Merged parts of batches emptied and dropped since the last call, whose buffers are to be freed.</summary>
    public void DrainReleasedParts(List<MergedPart> into)
    {
        into.AddRange(_releasedParts);
        _releasedParts.Clear();
    }

    /// <summary>Merges every batch that changed since the last call; returns how many were rebuilt.</summary>
    public int RebuildDirty()
    {
        // A shared mesh edited in place changes every batch drawing it.
        foreach (var b in _batchList)
        {
            if (b.MeshVersion != b.Mesh.Version)
            {
                b.MeshVersion = b.Mesh.Version;
                MarkDirty(b);
            }
        }
        var n = _dirty.Count;
        if (n > 0)
        {
            Generation++;
        }
        foreach (var b in _dirty)
        {
            if (b.Members.Count == 0)
            {
                // Its renderers are gone (a scene unloaded): drop it with its merged arrays.
                Drop(b);
                continue;
            }
            Merge(b);
        }
        _dirty.Clear();
        return n;
    }

    /// <summary>
    /// Static, opaque, with a mesh small enough for 16-bit indices and one material slot. Blended
    /// materials and meshes of several slots stay on the one-by-one path, which sorts them back to front.
    /// </summary>
    public static bool CanMerge(Renderer r) =>
        r is MeshRenderer { IsStatic: true, Mesh: { } mesh, SharedMaterial: { } material }
        && mesh.Vertices.Length is > 0 and <= MaxVertices
        && mesh.SubMeshCount == 1
        && material.Shading is ShadingMode.Lit or ShadingMode.Unlit;

    public static (int X, int Z) ChunkOf(Vector3 p) =>
        ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));

    private void Add(Renderer r)
    {
        var loc = _spare.Count > 0 ? _spare.Pop() : new Location();
        loc.IsField = false;
        if (r is TuftField field)
        {
            loc.Batch = null;
            loc.IsField = true;
            loc.Index = _fields.Count;
            _fields.Add(field);
        }
        else if (CanMerge(r))
        {
            var mr = (MeshRenderer)r;
            var (cx, cz) = ChunkOf(mr.Transform.Position);
            var key = new BatchKey(mr.Mesh!, mr.SharedMaterial!, mr.SceneObject.Layer, cx, cz);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch(key);
                _batches[key] = batch;
                _batchList.Add(batch);
            }
            loc.Batch = batch;
            loc.Index = batch.Members.Count;
            batch.Members.Add(mr);
            MarkDirty(batch);
            StaticCount++;
        }
        else
        {
            loc.Batch = null;
            loc.Index = _dynamic.Count;
            _dynamic.Add(r);
            if (r is MeshRenderer { Mesh: { } mesh })
            {
                loc.Mesh = mesh;
                _dynamicMeshes[mesh] = _dynamicMeshes.GetValueOrDefault(mesh) + 1;
            }
        }
        _where[r] = loc;
    }

    private bool Remove(Renderer r)
    {
        if (!_where.Remove(r, out var loc))
        {
            return false;
        }
        if (loc.Batch is { } batch)
        {
            SwapRemove(batch.Members, loc.Index);
            MarkDirty(batch);
            StaticCount--;
        }
        else if (loc.IsField)
        {
            SwapRemove(_fields, loc.Index);
        }
        else
        {
            SwapRemove(_dynamic, loc.Index);
            if (loc.Mesh is { } mesh)
            {
                var left = _dynamicMeshes[mesh] - 1;
                if (left > 0)
                {
                    _dynamicMeshes[mesh] = left;
                }
                else
                {
                    _dynamicMeshes.Remove(mesh);
                    _unusedMeshes.Add(mesh);
                }
                loc.Mesh = null;
            }
        }
        _spare.Push(loc);
        return true;
    }

    private void SwapRemove<T>(List<T> list, int index) where T : Renderer
    {
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            _where[moved].Index = index;
        }
        list.RemoveAt(last);
    }

    private void MarkDirty(StaticBatch b)
    {
        if (!b.Dirty)
        {
            b.Dirty = true;
            _dirty.Add(b);
        }
    }

    private void Drop(StaticBatch b)
    {
        b.Dirty = false;
        _batches.Remove(b.Key);
        // Order does not matter for drawing; swap with the last to keep removal cheap.
        var i = _batchList.IndexOf(b);
        _batchList[i] = _batchList[^1];
        _batchList.RemoveAt(_batchList.Count - 1);
        _releasedParts.AddRange(b.PartList);
        b.PartList.Clear();
        b.PartCount = 0;
    }

    private static void Merge(StaticBatch b)
    {
        b.Dirty = false;
        b.Rebuilds++;
        var mesh = b.Mesh;
        var perVertices = mesh.Vertices.Length;
        var perIndices = mesh.Indices.Length;
        var perPart = MaxVertices / perVertices;
        var needed = (b.Members.Count + perPart - 1) / perPart;
        while (b.PartList.Count < needed)
        {
            b.PartList.Add(new MergedPart());
        }
        b.PartCount = needed;

        var bends = b.Material.GetFloat(ShaderProperties.Bend) > 0.5f;
        var baseY = mesh.BoundsMin.Y;
        var height = MathF.Max(1e-5f, mesh.BoundsMax.Y - mesh.BoundsMin.Y);
        var colors = mesh.Colors;

        for (var p = 0; p < needed; p++)
        {
            var part = b.PartList[p];
            var first = p * perPart;
            var count = Math.Min(perPart, b.Members.Count - first);
            part.Reserve(count * perVertices, count * perIndices);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            int v = 0, ix = 0;
            for (var m = 0; m < count; m++)
            {
                var world = b.Members[first + m].Transform.LocalToWorld;
                var start = v;
                for (var i = 0; i < perVertices; i++, v++)
                {
                    var pos = Vector3.Transform(mesh.Vertices[i], world);
                    var n = MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], world));
                    min = Vector3.Min(min, pos);
                    max = Vector3.Max(max, pos);
                    part.Positions[v * 3] = pos.X;
                    part.Positions[v * 3 + 1] = pos.Y;
                    part.Positions[v * 3 + 2] = pos.Z;
                    part.Normals[v * 3] = n.X;
                    part.Normals[v * 3 + 1] = n.Y;
                    part.Normals[v * 3 + 2] = n.Z;
                    part.Uvs[v * 2] = mesh.Uvs[i].X;
                    part.Uvs[v * 2 + 1] = mesh.Uvs[i].Y;
                    part.BendWeights[v * 2] = bends ? (mesh.Vertices[i].Y - baseY) / height : 0f;
                    part.BendWeights[v * 2 + 1] = 0f;
                    var c = colors != null ? colors[i] : Color.White;
                    part.Colors[v * 4] = ToByte(c.R);
                    part.Colors[v * 4 + 1] = ToByte(c.G);
                    part.Colors[v * 4 + 2] = ToByte(c.B);
                    part.Colors[v * 4 + 3] = ToByte(c.A);
                }
                for (var i = 0; i < perIndices; i++)
                {
                    part.Indices[ix++] = (ushort)(start + mesh.Indices[i]);
                }
            }
            part.VertexCount = v;
            part.IndexCount = ix;
            if (bends)
            {
                // Bent tips can lean out of the merged box; keep them from being culled early.
                min -= new Vector3(1f);
                max += new Vector3(1f);
            }
            part.Min = min;
            part.Max = max;
            part.Version++;
        }
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
