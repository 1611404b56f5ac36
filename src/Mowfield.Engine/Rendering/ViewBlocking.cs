using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// Marks a tall prop (a tree) that turns see-through while it stands between the camera and what
/// the camera follows (see <see cref="OcclusionFader"/>). On its first fade each of its renderers
/// takes its own copies of its materials; fading then only changes those copies' alpha and
/// shading, so a fade in or out allocates nothing. The renderers are drawn one by one (a merged
/// static batch could not change its look per prop).
/// </summary>
public sealed class ViewBlocker : Component
{
    private MeshRenderer[] _renderers = [];
    private Material[][] _own = [];
    private ShadingMode[][] _shading = [];
    private float[][] _baseAlpha = [];
    private bool _ownCopies;
    private bool _faded;

    /// <summary>The alpha the prop fades down to while it blocks the view.</summary>
    public float FadedAlpha { get; set; } = 0.3f;

    /// <summary>Seconds a full fade (in or out) takes.</summary>
    public float FadeSeconds { get; set; } = 0.25f;

    /// <summary>1 when solid, down to <see cref="FadedAlpha"/> when faded.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Whether its materials are blended now (anything below full alpha).</summary>
    public bool IsFaded => _faded;

    /// <summary>Whether the last check found it in the way.</summary>
    public bool IsBlocking { get; private set; }

    protected internal override void OnEnabled()
    {
        if (_renderers.Length == 0)
        {
            var found = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _renderers = found.ToArray();
            foreach (var r in _renderers)
            {
                r.IsStatic = false;
            }
        }
        World.GetSystem<ViewBlockers>().Add(this);
    }

    protected internal override void OnDisabled()
    {
        World.FindSystem<ViewBlockers>()?.Remove(this);
        IsBlocking = false;
        Alpha = 1f;
        Apply();
    }

    /// <summary>World bounds of everything it draws.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_renderers.Length == 0)
            {
                var p = Transform.Position;
                return (p, p);
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in _renderers)
            {
                var (a, b) = r.Bounds;
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
            }
            return (min, max);
        }
    }

    /// <summary>Moves the fade one frame towards faded (<paramref name="blocking"/>) or solid.</summary>
    internal void Step(bool blocking, float dt)
    {
        IsBlocking = blocking;
        var target = blocking ? MathUtil.Clamp01(FadedAlpha) : 1f;
        if (Alpha == target)
        {
            return;
        }
        var rate = (1f - MathUtil.Clamp01(FadedAlpha)) / MathF.Max(1e-3f, FadeSeconds);
        Alpha = Alpha < target ? MathF.Min(target, Alpha + rate * dt) : MathF.Max(target, Alpha - rate * dt);
        Apply();
    }

    private void Apply()
    {
        if (Alpha >= 1f)
        {
            if (_faded)
            {
                Restore();
            }
            return;
        }
        if (!_ownCopies)
        {
            TakeOwnCopies();
        }
        for (var i = 0; i < _own.Length; i++)
        {
            var materials = _own[i];
            for (var m = 0; m < materials.Length; m++)
            {
                var material = materials[m];
                if (_shading[i][m] is ShadingMode.Lit or ShadingMode.Transparent)
                {
                    material.Shading = ShadingMode.Transparent;
                }
                material.Color = material.Color.WithAlpha(_baseAlpha[i][m] * Alpha);
            }
        }
        _faded = true;
    }

    private void Restore()
    {
        for (var i = 0; i < _own.Length; i++)
        {
            var materials = _own[i];
            for (var m = 0; m < materials.Length; m++)
            {
                materials[m].Shading = _shading[i][m];
                materials[m].Color = materials[m].Color.WithAlpha(_baseAlpha[i][m]);
            }
        }
        _faded = false;
    }

    private void TakeOwnCopies()
    {
        _ownCopies = true;
        _own = new Material[_renderers.Length][];
        _shading = new ShadingMode[_renderers.Length][];
        _baseAlpha = new float[_renderers.Length][];
        for (var i = 0; i < _renderers.Length; i++)
        {
            var materials = _renderers[i].Materials;
            _own[i] = materials;
            _shading[i] = new ShadingMode[materials.Length];
            _baseAlpha[i] = new float[materials.Length];
            for (var m = 0; m < materials.Length; m++)
            {
                _shading[i][m] = materials[m].Shading;
                _baseAlpha[i][m] = materials[m].Color.A;
            }
        }
    }
}

/// <summary>The enabled view blockers of a world.</summary>
public sealed class ViewBlockers : WorldSystem
{
    private readonly List<ViewBlocker> _all = [];

    public IReadOnlyList<ViewBlocker> All => _all;

    internal void Add(ViewBlocker blocker)
    {
        if (!_all.Contains(blocker))
        {
            _all.Add(blocker);
        }
    }

    internal void Remove(ViewBlocker blocker) => _all.Remove(blocker);

    protected internal override void SceneUnloaded(Scene scene) => _all.RemoveAll(static b => b.IsGone);
}

/// <summary>
/// On a camera: every late frame, after the camera has moved, fades the view blockers whose
/// bounds the sight line to <see cref="Target"/> passes through, and brings back the ones it no
/// longer does. The sight line is thickened by <see cref="Radius"/> so a prop that hides the
/// target's edges counts too.
/// </summary>
public sealed class OcclusionFader : Component
{
    public Transform? Target { get; set; }

    /// <summary>Where on the target the camera looks (its middle rather than its feet).</summary>
    public Vector3 TargetOffset { get; set; } = new(0f, 0.6f, 0f);

    public float Radius { get; set; } = 0.4f;

    protected internal override void OnLateFrame()
    {
        var blockers = World.FindSystem<ViewBlockers>();
        if (blockers == null || Target == null)
        {
            return;
        }
        // Real time: a fade finishes even while the game is paused under a panel.
        var dt = World.Time.UnscaledDeltaTime;
        var from = Transform.Position;
        var to = Target.Position + TargetOffset;
        var grow = new Vector3(Radius);
        var all = blockers.All;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var (min, max) = b.Bounds;
            b.Step(SegmentHitsBox(from, to, min - grow, max + grow), dt);
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> enters the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        return Slab(a.X, d.X, min.X, max.X, ref t0, ref t1)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-8f)
        {
            return origin >= min && origin <= max;
        }
        var ta = (min - origin) / dir;
        var tb = (max - origin) / dir;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
