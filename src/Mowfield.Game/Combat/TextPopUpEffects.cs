/*
 * Moves one shared effect to a given transform, then starts whichever of its animator and particle
 * parts are set.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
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
        // The offset is added along world axes, not turned by t's rotation: (0, 2, 0) stays
        // straight up however t is tilted.
        Transform.Position = t.Position + offset;
        Transform.Rotation = t.Rotation;
        enemyDeath.anim?.SetTrigger(DieHash);
        enemyDeath.fx?.Play();
    }
}
