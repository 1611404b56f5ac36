using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>A one-shot confetti effect; a request while it plays is dropped.</summary>
public class CameraFX : Component
{
    public ParticleSystem? confettiFX;
    public bool confettiFXRunning;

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
