using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using Color = Mowfield.Engine.Core.Color;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The parts of the 3D view the cover-shooter levels lean on: meshes of several material slots,
/// soft blob shadows under characters and props, and canvases placed in the world.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    private readonly List<(MeshRenderer Renderer, int Slot)> _transparentSlots = [];
    private readonly SlotOrder _slotOrder = new();
    private readonly WorldCanvasRenderer? _worldCanvases;
    private Mowfield.Engine.Rendering.Mesh? _blob;
    private StreamedMesh? _shadows;

    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>
    /// Each sub-mesh with its own slot's material: opaque slots at once, blended ones queued to be
    /// drawn back to front after the opaque world (from the renderer's own mesh; the opaque ones
    /// from <paramref name="mesh"/>, which may be its coarse copy). A sub-mesh with no slot is not drawn.
    /// </summary>
    private void DrawSlots(MeshRenderer mr, Mowfield.Engine.Rendering.Mesh mesh)
    {
        var materials = mr.SharedMaterials;
        var subs = mesh.SubMeshes;
        for (var i = 0; i < subs.Length && i < materials.Length; i++)
        {
            var material = materials[i];
            if (material.Shading is ShadingMode.Transparent or ShadingMode.Additive)
            {
                _transparentSlots.Add((mr, i));
                continue;
            }
            Queue(mr, mesh, i, material);
        }
    }

    private void DrawTransparentSlots(Camera camera)
    {
        if (_transparentSlots.Count == 0)
        {
            return;
        }
        _slotOrder.CameraPosition = camera.Transform.Position;
        _transparentSlots.Sort(_slotOrder.Comparison);
        Rlgl.DisableDepthMask();
        foreach (var (mr, slot) in _transparentSlots)
        {
            var material = mr.SharedMaterials[slot];
            Rlgl.SetBlendMode(material.Shading == ShadingMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawSubMesh(mr, mr.Mesh!, mr.Mesh!.SubMeshes[slot], material);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        _transparentSlots.Clear();
    }

    private void DrawSubMesh(MeshRenderer mr, Mowfield.Engine.Rendering.Mesh mesh, SubMesh sub, Material material)
    {
        if (GpuFor(mesh, material) is not { } gpu)
        {
            return;
        }
        SetMaterial(material, mr.Transform.LocalToWorld);
        gpu.Draw(sub.IndexStart, sub.IndexCount);
        DrawCalls++;
        RestoreMaterialState(material);
    }

    /// <summary>
    /// A soft disc on the ground under each shadow: dark in the middle, fading to nothing at the
    /// rim, in the render settings' shadow colour, lifted a hair above the ground so it does not
    /// fight it for depth. Fog still falls on it, so far shadows fade with the ground. All of them
    /// go into one streamed buffer: one draw call however many there are.
    /// </summary>
    private void DrawBlobShadows(RenderWorld world, Camera camera, in Frustum frustum)
    {
        ShadowsDrawn = 0;
        var shadows = world.World.FindSystem<BlobShadowSystem>()?.Shadows;
        if (shadows == null || shadows.Count == 0)
        {
            return;
        }
        var mask = camera.CullingMask;
        DrawCastShadows(camera.Transform.Position, world.World.Scenes.ActiveScene, shadows, mask, frustum, world.Settings.ShadowColor);
        _blob ??= CreateBlob();
        _shadows ??= new StreamedMesh();
        _shadows.Clear();
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            // Under a cast shadow the blob is only the soft contact at the feet.
            var strength = Casts(s) ? s.Strength * 0.5f : s.Strength;
            if (strength <= 0.001f || (mask & (1u << s.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var r = s.CurrentRadius;
            var reach = new Vector3(r, r, r);
            if (!frustum.Intersects(s.GroundPoint - reach, s.GroundPoint + reach))
            {
                continue;
            }
            var n = s.GroundNormal.LengthSquared() > 0.5f ? s.GroundNormal : Vector3.UnitY;
            var tilt = MathUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, n)) is var axis && axis != Vector3.Zero
                ? Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, n), -1f, 1f)))
                : Quaternion.Identity;
            var model = Matrix4x4.CreateScale(r, 1f, r) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(s.GroundPoint + n * 0.02f);
            _shadows.Append(_blob, null, _blob.Indices, model, false, strength);
            ShadowsDrawn++;
        }
        if (ShadowsDrawn == 0)
        {
            return;
        }
        var colour = world.Settings.ShadowColor;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Use(lit: false, pattern: 0, flipBack: false);
        SetVec3(_loc.Emission, Vector3.Zero);
        SetFloat(_loc.Bend, 0f);
        SetVec4(_loc.Wave, Vector4.Zero);
        Rlgl.SetUniformMatrix(_loc.Model, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_loc.Normal, Matrix4x4.Identity);
        SetVec4(_loc.Tint, new Vector4(colour.R, colour.G, colour.B, colour.A));
        DrawCalls += _shadows.Draw();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A unit disc facing up whose vertex alpha falls from the centre to the rim.</summary>
    private static Mowfield.Engine.Rendering.Mesh CreateBlob()
    {
        const int segments = 24;
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        var rings = new[] { (0.45f, 0.85f), (0.75f, 0.45f), (1f, 0f) };
        foreach (var (radius, alpha) in rings)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White with { A = alpha });
            }
        }
        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % segments;
            b.AddTriangle(centre, 1 + s, 1 + next);
            for (var ring = 0; ring < rings.Length - 1; ring++)
            {
                var inner = 1 + ring * segments;
                var outer = inner + segments;
                b.AddTriangle(inner + s, outer + s, outer + next);
                b.AddTriangle(inner + s, outer + next, inner + next);
            }
        }
        return b.Build("Blob Shadow");
    }

    private void DisposeStory()
    {
        _shadows?.Dispose();
        _shadows = null;
        _worldCanvases?.Dispose();
    }

    private sealed class SlotOrder : IComparer<(MeshRenderer Renderer, int Slot)>
    {
        public Vector3 CameraPosition;

        public SlotOrder() => Comparison = Compare;

        /// <summary>Made once: sorting with the comparer itself would make a delegate on every sort.</summary>
        public readonly Comparison<(MeshRenderer Renderer, int Slot)> Comparison;

        public int Compare((MeshRenderer Renderer, int Slot) a, (MeshRenderer Renderer, int Slot) b)
        {
            var qa = a.Renderer.SharedMaterials[a.Slot].RenderQueue;
            var qb = b.Renderer.SharedMaterials[b.Slot].RenderQueue;
            if (qa != qb)
            {
                return qa.CompareTo(qb);
            }
            var da = Vector3.DistanceSquared(a.Renderer.Transform.Position, CameraPosition);
            var db = Vector3.DistanceSquared(b.Renderer.Transform.Position, CameraPosition);
            return da != db ? db.CompareTo(da) : a.Slot.CompareTo(b.Slot);
        }
    }
}
