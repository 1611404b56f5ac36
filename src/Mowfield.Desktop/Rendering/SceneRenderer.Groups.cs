using System.Numerics;
using System.Runtime.CompilerServices;
using Mowfield.Engine.Rendering;
using EngineMesh = Mowfield.Engine.Rendering.Mesh;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Moving opaque renderers that share a mesh (or one slot of it) and a material are drawn
/// together: their vertices are placed in the world on the CPU into one streamed buffer, so 300
/// bullets or three enemies dressed alike cost one draw call per look instead of one each. All
/// looks share one stream, sent once a frame. A look seen on one renderer only is drawn on its
/// own, from the mesh kept on the GPU.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Frames drawn without a member before a look is forgotten (it holds no GPU buffers).</summary>
    private const int IdleFramesBeforeRelease = 3600;

    private readonly Dictionary<GroupKey, DrawGroup> _groups = [];
    private readonly List<DrawGroup> _groupList = [];
    private readonly List<DrawGroup> _activeGroups = [];
    private readonly Stack<DrawGroup> _spareGroups = new();
    private readonly StreamedMesh _grouped = new();

    /// <summary>Renderers drawn merged with others of their look in the last frame.</summary>
    public int GroupedRenderers { get; private set; }

    private readonly record struct GroupKey(EngineMesh Mesh, int Slot, Material Material);

    private sealed class DrawGroup
    {
        public GroupKey Key;
        public readonly List<MeshRenderer> Members = [];
        public (int Part, int Index) From;
        public (int Part, int Index) To;
        public int[]? Used;
        public int[] Indices = [];
        public int MeshVersion = -1;
        public int LastFrame;
    }

    private int _groupFrame;

    /// <summary>Where the camera being drawn stands (back faces as seen from there are left out of the streamed bodies).</summary>
    private Vector3 _eye;

    /// <summary>
    /// Whether faces are judged from <see cref="_eye"/>: not for an orthographic camera (it sees
    /// every face from one direction, not from a point) nor for one shaken off its place.
    /// </summary>
    private bool _cullFromEye;

    /// <summary>
    /// Below this radius on screen, in pixels, a mesh is drawn from its coarse copy (see
    /// <see cref="EngineMesh.Coarse"/>); each further copy down the chain takes over at half the
    /// size of the one before. There the facets the full mesh adds fall inside a pixel or two and
    /// only cost triangles. At 540x960 the story level's enemies across the roofs draw coarse, the
    /// player in cover keeps its body and face in full (only its hands and neck, a few pixels
    /// across, go coarse).
    /// </summary>
    internal const float CoarseBelowPixels = 20f;

    /// <summary>Screen pixels per unit of size at distance 1 in the camera being drawn (0: orthographic, never coarse).</summary>
    private float _pixelsPerUnitAtOne;

    /// <summary>The mesh to draw a renderer's opaque parts with: a coarse copy when it is small on screen.</summary>
    private EngineMesh Detail(MeshRenderer mr, EngineMesh mesh, Vector3 cameraPosition) =>
        _pixelsPerUnitAtOne > 0f && mesh.Coarse != null
            ? ForScreenRadius(mesh, ScreenRadius(mesh, mr.Transform.LocalToWorld, cameraPosition, _pixelsPerUnitAtOne))
            : mesh;

    /// <summary>
    /// The radius in pixels of the ball round <paramref name="mesh"/> placed by <paramref name="localToWorld"/>
    /// (or of its <see cref="EngineMesh.DetailRadius"/>): from the mesh's own bounds, not the box round
    /// it in the world, so a part does not change copies as it turns.
    /// </summary>
    internal static float ScreenRadius(EngineMesh mesh, in Matrix4x4 localToWorld, Vector3 cameraPosition, float pixelsPerUnitAtOne)
    {
        var scale = MathF.Sqrt(MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        var radius = (mesh.DetailRadius > 0f ? mesh.DetailRadius : (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f) * scale;
        var distance = Vector3.Distance(Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, localToWorld), cameraPosition);
        return distance <= radius ? float.PositiveInfinity : radius * pixelsPerUnitAtOne / distance;
    }

    /// <summary>The copy of <paramref name="mesh"/> to draw at <paramref name="pixels"/> of radius on screen.</summary>
    internal static EngineMesh ForScreenRadius(EngineMesh mesh, float pixels)
    {
        var below = CoarseBelowPixels;
        while (pixels < below && mesh.Coarse is { } coarse && coarse.SubMeshCount == mesh.SubMeshCount)
        {
            mesh = coarse;
            below *= 0.5f;
        }
        return mesh;
    }

    /// <summary>Queues an opaque renderer (slot -1: its whole mesh) to be drawn with others of its look.</summary>
    private void Queue(MeshRenderer mr, EngineMesh mesh, int slot, Material material)
    {
        var key = new GroupKey(mesh, slot, material);
        if (!_groups.TryGetValue(key, out var group))
        {
            // A look given up earlier lends its object: a mesh made anew now and then (a blink's
            // lids) takes the place of the one it replaced without allocating.
            group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new DrawGroup();
            group.Key = key;
            group.MeshVersion = -1;
            group.LastFrame = _groupFrame;
            _groups[key] = group;
            _groupList.Add(group);
        }
        if (group.Members.Count == 0)
        {
            _activeGroups.Add(group);
        }
        group.Members.Add(mr);
    }

    /// <summary>Draws every queued look: merged when it has several renderers, alone otherwise.</summary>
    private void DrawGroups()
    {
        _grouped.Clear();
        foreach (var group in _activeGroups)
        {
            var (mesh, slot, material) = group.Key;
            group.LastFrame = _groupFrame;
            if (group.Members.Count == 1 || mesh.Vertices.Length > RenderBatches.MaxVertices)
            {
                continue;
            }
            if (group.MeshVersion != mesh.Version)
            {
                Prepare(group, mesh, slot);
            }
            var bends = material.GetFloat(ShaderProperties.Bend) > 0.5f;
            group.From = _grouped.End;
            foreach (var mr in group.Members)
            {
                _grouped.Append(mesh, group.Used, group.Indices, mr.Transform.LocalToWorld, bends, 1f, false, material.DoubleSided || !_cullFromEye ? null : _eye);
            }
            group.To = _grouped.End;
        }
        _grouped.Upload();
        foreach (var group in _activeGroups)
        {
            var (mesh, slot, material) = group.Key;
            var members = group.Members;
            if (members.Count == 1 || mesh.Vertices.Length > RenderBatches.MaxVertices)
            {
                foreach (var mr in members)
                {
                    if (slot < 0)
                    {
                        DrawOne(mr, mesh, material);
                    }
                    else
                    {
                        DrawSubMesh(mr, mesh, mesh.SubMeshes[slot], material);
                    }
                }
            }
            else
            {
                SetMaterial(material, Matrix4x4.Identity);
                DrawCalls += _grouped.DrawRange(group.From, group.To);
                RestoreMaterialState(material);
                GroupedRenderers += members.Count;
            }
            members.Clear();
        }
        _activeGroups.Clear();
    }

    /// <summary>
    /// The vertices each slot of a mesh uses and its indices into them, worked out once per version
    /// of the mesh and kept with it, not with the look: a look given up when its mesh went out of
    /// use (the shots of a wave all landed) is met again without working them out anew.
    /// </summary>
    private sealed class SlotVertices
    {
        public int Version = -1;
        public int[]?[] Used = [];
        public int[]?[] Indices = [];
    }

    private static readonly ConditionalWeakTable<EngineMesh, SlotVertices> SlotCache = new();

    /// <summary>The vertices a slot uses and its indices into them (the whole mesh: all, as they are).</summary>
    private static void Prepare(DrawGroup group, EngineMesh mesh, int slot)
    {
        group.MeshVersion = mesh.Version;
        if (slot < 0)
        {
            group.Used = null;
            group.Indices = mesh.Indices;
            return;
        }
        var cache = SlotCache.GetValue(mesh, static _ => new SlotVertices());
        if (cache.Version != mesh.Version || cache.Used.Length != mesh.SubMeshCount)
        {
            cache.Version = mesh.Version;
            cache.Used = new int[]?[mesh.SubMeshCount];
            cache.Indices = new int[]?[mesh.SubMeshCount];
        }
        if (cache.Used[slot] is { } known)
        {
            group.Used = known;
            group.Indices = cache.Indices[slot]!;
            return;
        }
        var sub = mesh.SubMeshes[slot];
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var indices = new int[sub.IndexCount];
        for (var i = 0; i < sub.IndexCount; i++)
        {
            var source = mesh.Indices[sub.IndexStart + i];
            if (!remap.TryGetValue(source, out var local))
            {
                local = used.Count;
                remap[source] = local;
                used.Add(source);
            }
            indices[i] = local;
        }
        group.Used = cache.Used[slot] = [.. used];
        group.Indices = cache.Indices[slot] = indices;
    }

    /// <summary>Gives back the buffers of looks unseen for a while or whose mesh nothing draws any more.</summary>
    private void ReleaseIdleGroups(List<EngineMesh>? goneMeshes)
    {
        _groupFrame++;
        for (var i = _groupList.Count - 1; i >= 0; i--)
        {
            var group = _groupList[i];
            var gone = _groupFrame - group.LastFrame > IdleFramesBeforeRelease
                || (goneMeshes != null && goneMeshes.Contains(group.Key.Mesh));
            if (!gone)
            {
                continue;
            }
            _groups.Remove(group.Key);
            group.Key = default;
            _spareGroups.Push(group);
            _groupList[i] = _groupList[^1];
            _groupList.RemoveAt(_groupList.Count - 1);
        }
    }

    private void DisposeGroups()
    {
        _grouped.Dispose();
        _groupList.Clear();
        _groups.Clear();
        _activeGroups.Clear();
    }
}
