using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>
/// Turns a struck body bright for a moment: every mesh under it shows the flash material, then
/// its own again. The flash runs on real time, so it reads the same under the slow-motion camera.
/// </summary>
public class HitFlash : Component
{
    public Material? flashMaterial;

    /// <summary>Real seconds the body stays lit.</summary>
    public float duration = 0.09f;

    private MeshRenderer[] _renderers = [];
    private Material[][] _own = [];
    private Material[][] _lit = [];
    private float _left = -1f;

    /// <summary>True while the body shows the flash.</summary>
    public bool Flashing => _left >= 0f;

    /// <summary>How many flashes this body has shown.</summary>
    public int Count { get; private set; }

    protected override void OnStart() => Collect();

    public void Flash()
    {
        if (flashMaterial == null)
        {
            return;
        }
        if (_renderers.Length == 0)
        {
            Collect();
        }
        Count++;
        if (_left < 0f)
        {
            for (var i = 0; i < _renderers.Length; i++)
            {
                var r = _renderers[i];
                if (r.IsGone)
                {
                    continue;
                }
                // What the body wears now (add-ons may have changed it since the last flash).
                _own[i] = r.SharedMaterials;
                if (_lit[i].Length != _own[i].Length)
                {
                    _lit[i] = Filled(_own[i].Length);
                }
                r.SharedMaterials = _lit[i];
            }
        }
        _left = duration;
    }

    protected override void OnFrame()
    {
        if (_left < 0f)
        {
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        if (_left < 0f)
        {
            Restore();
        }
    }

    protected override void OnDisabled()
    {
        if (_left >= 0f)
        {
            _left = -1f;
            Restore();
        }
    }

    private void Restore()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            // Only a renderer still showing the flash goes back: one dressed anew meanwhile keeps its new look.
            if (!r.IsGone && ReferenceEquals(r.SharedMaterials, _lit[i]))
            {
                r.SharedMaterials = _own[i];
            }
        }
    }

    private void Collect()
    {
        _renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _own = new Material[_renderers.Length][];
        _lit = new Material[_renderers.Length][];
        for (var i = 0; i < _renderers.Length; i++)
        {
            _own[i] = _renderers[i].SharedMaterials;
            _lit[i] = Filled(_own[i].Length);
        }
    }

    private Material[] Filled(int length)
    {
        var slots = new Material[length];
        Array.Fill(slots, flashMaterial!);
        return slots;
    }
}
