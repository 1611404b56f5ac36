using System.Numerics;
using Mowfield.Engine;
using Mowfield.Engine.UI;

namespace Mowfield.Game;

/// <summary>
/// Draws the multiplier needle where the panel's sweep animation has got to: across the zones and
/// back once per loop. The animation itself (with its zone events) is what sets the multiplier;
/// when a claim stops the animator, the needle stays where it was.
/// </summary>
public sealed class MultiplierNeedle : Component
{
    public Animator? sweep;

    /// <summary>Left and right ends of the needle's travel, in its parent's units.</summary>
    public float left = -400f;
    public float right = 400f;

    /// <summary>Icon turn (clockwise, degrees) that points the needle at the zones.</summary>
    public float pointing = 90f;

    /// <summary>Tilt at the ends, degrees, so the needle swings like a pendulum as it slides.</summary>
    public float tilt = 25f;

    protected override void OnLateFrame()
    {
        if (sweep == null || !sweep.IsActiveAndEnabled)
        {
            return;
        }
        var t = sweep.GetCurrentStateInfo(0).NormalizedTime;
        t -= MathF.Floor(t);
        var along = t < 0.5f ? t * 2f : 2f - t * 2f;
        var rect = UIRect.Of(SceneObject);
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(MathUtil.Lerp(left, right, along), p.Y);
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.IconRotation = pointing + MathUtil.Lerp(tilt, -tilt, along);
        }
    }
}
