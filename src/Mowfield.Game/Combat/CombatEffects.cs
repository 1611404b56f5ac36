using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>The one death pop-up of a level scene, moved to each enemy that dies.</summary>
public class TextPopUpEffects : Component
{
    private static readonly int DieHash = AnimatorParameters.Hashes.Die;

    public struct TextPopUpEffectsStr
    {
        public Animator? anim;
        public ParticleSystem? fx;
    }

    public TextPopUpEffectsStr enemyDeath;

    public void PlayEnemyDeathEffect(Transform t, Vector3 offset)
    {
        Transform.Position = t.Position + offset;
        Transform.Rotation = t.Rotation;
        enemyDeath.anim?.SetTrigger(DieHash);
        enemyDeath.fx?.Play();
    }
}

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

/// <summary>Keeps a particle effect moving while the game is paused.</summary>
public class UnscaledTimeParticle : Component
{
    public ParticleSystem? particleSystem;

    protected override void OnStart() => particleSystem ??= GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (Time.TimeScale < 0.01f && particleSystem != null)
        {
            particleSystem.Simulate(Time.UnscaledDeltaTime, true, false);
        }
    }
}

/// <summary>Aligns an effect with another transform.</summary>
public class ParticleSystemEditor : Component
{
    public ParticleSystem? particle;

    public void DirectIt(Transform cot) => Transform.EulerAngles = cot.EulerAngles;
}

/// <summary>Gives its body a small push along its up axis each time it is enabled.</summary>
public class AddForceDirection : Component
{
    public PhysicsBody? rb;

    protected override void OnEnabled()
    {
        rb ??= GetComponent<PhysicsBody>();
        rb?.AddForceAtPosition(Transform.Up * 1.5f, Transform.Position, ForceMode.Impulse);
    }
}
