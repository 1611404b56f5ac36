using System.Numerics;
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

    /// <summary>
    /// Coarser copies of the shared round primitives the characters are built of, for bodies
    /// far enough away that a part covers a few pixels: there the extra facets of the full mesh
    /// fall inside a pixel and only cost triangles (a far enemy is a few thousand).
    /// </summary>
    private static readonly Dictionary<EngineMesh, EngineMesh> Coarse = new(ReferenceEqualityComparer.Instance)
    {
        [Meshes.UnitSphere] = Meshes.Sphere(0.5f, 10, 8, "Sphere (far)"),
        [Meshes.UnitCapsule] = Meshes.Capsule(0.5f, 2f, 10, 4, "Capsule (far)"),
        [ShotMeshes.StandardBullet] = ShotMeshes.Bullet(0.06f, 0.32f, 6),
    };

    /// <summary>Below this radius on screen, in pixels, a part is drawn from its coarse copy.</summary>
    private const float CoarseBelowPixels = 16f;

    /// <summary>Screen pixels per unit of size at distance 1 in the camera being drawn (0: orthographic, never coarse).</summary>
    private float _pixelsPerUnitAtOne;

    /// <summary>The mesh to draw a renderer's opaque parts with: its coarse copy when it is small on screen.</summary>
    private EngineMesh Detail(MeshRenderer mr, EngineMesh mesh, Vector3 cameraPosition)
    {
        if (_pixelsPerUnitAtOne > 0f && Coarse.TryGetValue(mesh, out var coarse))
        {
            var (min, max) = mr.Bounds;
            var radius = (max - min).Length() * 0.5f;
            var distance = Vector3.Distance((min + max) * 0.5f, cameraPosition);
            if (radius * _pixelsPerUnitAtOne < CoarseBelowPixels * distance)
            {
                return coarse;
            }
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
                _grouped.Append(mesh, group.Used, group.Indices, mr.Transform.LocalToWorld, bends);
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
        group.Used = [.. used];
        group.Indices = indices;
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
