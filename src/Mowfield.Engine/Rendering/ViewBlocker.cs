using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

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
