using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>
/// The camera's effects: a one-shot confetti (a request while it plays is dropped) and the short
/// jolt of a hit or a blast. The jolt is a haptic pulse: the phone's motor buzzes, and the
/// window's view shakes with it, so a hit and a mown tuft shake the same way.
/// </summary>
public class CameraFX : Component
{
    public ParticleSystem? confettiFX;
    public bool confettiFXRunning;

    /// <summary>Jolts the view: a strong pulse for the player being hit or a blast, a soft one otherwise.</summary>
    public void Shake(bool strong)
    {
        var haptics = World.Services.Get<IHaptics>();
        if (strong)
        {
            haptics?.Vibrate();
        }
        else
        {
            haptics?.SoftImpact();
        }
    }

    /// <summary>Jolts the view through the scene's camera effects; a scene without them stays still.</summary>
    /// <summary>Shakes the view of the world's camera effects; false when the scene has none.</summary>
    public static bool ShakeView(World world, bool strong)
    {
        if (world.FindObjectOfType<CameraFX>() is not { } fx)
        {
            return false;
        }
        fx.Shake(strong);
        return true;
    }

    public void PlayConfettiFX()
    {
        if (confettiFXRunning || confettiFX == null)
        {
            return;
        }
        confettiFX.SceneObject.SetActive(true);
        StartRoutine(ConfettiRoutine(confettiFX));
    }

    private IEnumerator ConfettiRoutine(ParticleSystem ps)
    {
        confettiFXRunning = true;
        ps.Play();
        yield return Wait.Seconds(ps.Duration + 0.2f);
        confettiFXRunning = false;
    }
}
