using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Grass;

/// <summary>
/// Draws the multiplier needle where the panel's sweep animation has got to: across the zone bar
/// and back once per loop, tilting as it swings, with the zone under it lit up. The animation
/// itself (with its zone events) is what sets the multiplier; its events sit where the needle
/// crosses from one zone into the next, so the lit zone and the claim text agree. When a claim
/// stops the animator, the needle stays where it was.
/// </summary>
public sealed class MultiplierNeedle : Component
{
    public Animator? sweep;

    /// <summary>Left and right ends of the needle's travel, in its parent's units: the outer edges of the zone bar.</summary>
    public float left = -400f;
    public float right = 400f;

    /// <summary>Share of a loop the sweep starts into, so the needle can begin over the middle zone.</summary>
    public float phase;

    /// <summary>Icon turn (clockwise, degrees) of the needle at rest.</summary>
    public float pointing;

    /// <summary>Tilt at the ends, degrees, so the needle swings like a pendulum as it slides.</summary>
    public float tilt = 12f;

    /// <summary>The zones from left to right, evenly splitting the travel.</summary>
    public Image[] zones = [];

    /// <summary>A bright frame drawn behind the zones that moves to sit around the lit one.</summary>
    public Image? frame;

    /// <summary>How far the lit zone's colour goes towards white, and how much it grows.</summary>
    public float highlight = 0.15f;
    public float highlightScale = 1.12f;

    private Color[] _baseColours = [];

    /// <summary>The zone under the needle (-1 before the first frame).</summary>
    public int ActiveZone { get; private set; } = -1;

    protected override void OnStart()
    {
        _baseColours = new Color[zones.Length];
        for (var k = 0; k < zones.Length; k++)
        {
            _baseColours[k] = zones[k].Color;
        }
    }

    /// <summary>Where along the travel (0 left, 1 right) the needle is at a normalised sweep time.</summary>
    public float AlongAt(float normalisedTime)
    {
        var t = normalisedTime + phase;
        t -= MathF.Floor(t);
        return t < 0.5f ? t * 2f : 2f - t * 2f;
    }

    protected override void OnLateFrame()
    {
        if (sweep == null || !sweep.IsActiveAndEnabled)
        {
            return;
        }
        var along = AlongAt(sweep.GetCurrentStateInfo(0).NormalizedTime);
        var rect = UIRect.Of(SceneObject);
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(MathUtil.Lerp(left, right, along), p.Y);
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.IconRotation = pointing + MathUtil.Lerp(tilt, -tilt, along);
        }
        if (zones.Length > 0)
        {
            Light(Math.Clamp((int)(along * zones.Length), 0, zones.Length - 1));
        }
    }

    private void Light(int zone)
    {
        if (zone == ActiveZone || _baseColours.Length != zones.Length)
        {
            return;
        }
        if (ActiveZone >= 0)
        {
            zones[ActiveZone].Color = _baseColours[ActiveZone];
            zones[ActiveZone].Transform.LocalScale = Vector3.One;
        }
        ActiveZone = zone;
        zones[zone].Color = Color.Lerp(_baseColours[zone], Color.White, highlight);
        zones[zone].Transform.LocalScale = new Vector3(highlightScale, highlightScale, 1f);
        if (frame != null)
        {
            var at = UIRect.Of(frame.SceneObject);
            at.AnchoredPosition = UIRect.Of(zones[zone].SceneObject).AnchoredPosition;
            frame.Transform.LocalScale = new Vector3(highlightScale, highlightScale, 1f);
        }
    }
}
