using System.Numerics;
using System.Runtime.InteropServices;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Mowfield.Engine.Rendering.Mesh;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Sun shadows for what moves: each moving owner of a blob shadow (a character, a mount, a
/// machine) has its parts flattened onto the ground under it along the sun's direction, so the
/// shadow has the figure's shape and leans away from the sun. On a software GL this costs only
/// the parts' vertices once more and the few pixels of the shadow, where a shadow map would make
/// every ground pixel look one up. The blob stays under the feet, fainter, as the contact shade.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>How dark a cast shadow is at full strength, before the shadow colour's own alpha.</summary>
    public const float CastOpacity = 0.6f;

    /// <summary>The sun must be at least this high (the y of its direction) to cast; lower it would smear shadows across the level.</summary>
    private const float LowestSun = 0.25f;

    private readonly List<MeshRenderer> _parts = [];
    private readonly List<MeshRenderer> _found = [];
    private readonly BlobShadow?[] _castOwners = new BlobShadow?[MostCasters];

    /// <summary>
    /// Only the owners nearest the camera cast (within <see cref="CastReach"/>): their shadows are
    /// the ones big enough on screen to read, and the cost stays that of a few figures however
    /// crowded the level. The rest keep their blob.
    /// </summary>
    public const int MostCasters = 4;

    public const float CastReach = 22f;

    private readonly (int Index, float Distance)[] _nearest = new (int, float)[MostCasters];
    private StreamedMesh? _cast;
    private Vector3 _sunDirection;
    private bool _sunCasts;

    /// <summary>Owners whose shapes were cast in the last frame.</summary>
    public int CastShadowsDrawn { get; private set; }

    /// <summary>
    /// Flattens <paramref name="direction"/>-lit points onto the plane y = <paramref name="height"/>:
    /// a point moves along the light until it meets the plane.
    /// </summary>
    public static Matrix4x4 ShadowProjection(Vector3 direction, float height)
    {
        var kx = -direction.X / direction.Y;
        var kz = -direction.Z / direction.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            kx, 0f, kz, 0f,
            0f, 0f, 1f, 0f,
            -height * kx, height, -height * kz, 1f);
    }

    /// <summary>The sun this frame (from the camera uniforms), and whether it stands high enough to cast.</summary>
    private void SetSun(Light? sun)
    {
        _sunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        _sunCasts = sun != null && sun.Intensity > 0.05f && -_sunDirection.Y >= LowestSun;
    }

    /// <summary>
    /// Gathers an owner's parts into <see cref="_parts"/> (walked by index: nothing allocated);
    /// false when any of them stands still (scenery keeps its blob) or it has none.
    /// </summary>
    private bool GatherParts(BlobShadow shadow)
    {
        _parts.Clear();
        return Gather(shadow.SceneObject.Transform) && _parts.Count > 0;
    }

    private bool Gather(Engine.Core.Transform t)
    {
        _found.Clear();
        t.SceneObject.GetComponents(_found);
        foreach (var mr in _found)
        {
            if (mr.IsStatic)
            {
                return false;
            }
            _parts.Add(mr);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!Gather(t.GetChild(i)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The mesh a part's cast shadow is flattened from, or null when it casts none (hidden, unlit, not
    /// in the camera's layers, told not to, or too big to stream). A shadow is an outline, so it
    /// comes from the coarsest copy of the part: the facets of the full mesh would not show in it.
    /// </summary>
    internal static EngineMesh? ShadowShape(MeshRenderer mr, uint mask) =>
        mr.IsActiveAndEnabled && mr.CastShadows && mr.Mesh?.Coarsest is { } mesh && mesh.Vertices.Length <= RenderBatches.MaxVertices
            && mr.SharedMaterial is { Shading: ShadingMode.Lit } && (mask & (1u << mr.SceneObject.Layer)) != 0
            ? mesh
            : null;

    /// <summary>Gathers the cast shadows of the moving owners in view and draws them in one call.</summary>
    private void DrawCastShadows(Vector3 eye, IReadOnlyList<BlobShadow> shadows, uint mask, in Frustum frustum, Engine.Core.Color colour)
    {
        CastShadowsDrawn = 0;
        Array.Clear(_castOwners);
        if (!_sunCasts)
        {
            return;
        }
        _cast ??= new StreamedMesh();
        _cast.Clear();
        // The nearest few owners in view, kept sorted by distance.
        var found = 0;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (s.Strength <= 0.001f || s.Static || (mask & (1u << s.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var ground = s.GroundPoint;
            var distance = Vector3.DistanceSquared(ground, eye);
            var reach = new Vector3(3f, 1f, 3f);
            if (distance > CastReach * CastReach || (found == MostCasters && distance >= _nearest[found - 1].Distance)
                || !frustum.Intersects(ground - reach, ground + reach) || !GatherParts(s))
            {
                continue;
            }
            var at = found < MostCasters ? found++ : found - 1;
            while (at > 0 && _nearest[at - 1].Distance > distance)
            {
                _nearest[at] = _nearest[at - 1];
                at--;
            }
            _nearest[at] = (i, distance);
        }
        var layer = 0;
        for (var n = 0; n < found; n++)
        {
            var s = shadows[_nearest[n].Index];
            var strength = s.Strength;
            var ground = s.GroundPoint;
            GatherParts(s);
            var alpha = strength / MathF.Max(s.Opacity, 0.001f) * CastOpacity;
            var any = false;
            foreach (var mr in _parts)
            {
                if (ShadowShape(mr, mask) is not { } mesh)
                {
                    continue;
                }
                // Each part a hair lower than the one before, so where they overlap the later one
                // lies behind and is skipped (see below).
                var flatten = ShadowProjection(_sunDirection, ground.Y + 0.018f - (layer++ % 24) * 0.0004f);
                _cast.Append(mesh, null, mesh.Indices, mr.Transform.LocalToWorld * flatten, false, alpha, true, _cullFromEye ? eye : null);
                any = true;
            }
            if (any)
            {
                _castOwners[CastShadowsDrawn++] = s;
            }
        }
        if (CastShadowsDrawn == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // Written to depth and drawn only where nearer than what is there: where two parts'
        // shadows overlap, the second finds the first's depth and is skipped, so the shadow is
        // one even shade rather than darker at every overlap. Flattened, a part's sunlit and
        // shaded sides wind opposite ways: culling keeps one of them, so a part covers its
        // outline once.
        Rlgl.EnableDepthMask();
        GlCalls.DepthFunc(GlCalls.Less);
        Use(lit: false, pattern: 0, flipBack: false);
        SetVec3(_loc.Emission, Vector3.Zero);
        SetFloat(_loc.Bend, 0f);
        SetVec4(_loc.Wave, Vector4.Zero);
        Rlgl.SetUniformMatrix(_loc.Model, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_loc.Normal, Matrix4x4.Identity);
        SetVec4(_loc.Tint, new Vector4(colour.R, colour.G, colour.B, colour.A));
        DrawCalls += _cast.Draw();
        GlCalls.DepthFunc(GlCalls.LessOrEqual);
    }

    /// <summary>Whether an owner's blob is only the contact shade under a cast shadow this frame.</summary>
    private bool Casts(BlobShadow shadow) => Array.IndexOf(_castOwners, shadow) >= 0;

    private void DisposeShadows()
    {
        _cast?.Dispose();
        _cast = null;
    }
}
