/*
 * Turns gameplay calls into writes on one Animator and drives the right hand for scripted painting
 * and plug-in reaches. Jumps, landings, victory, knock-back and locomotion share a single integer
 * parameter, so each write replaces the one before. The hand moves place the IK target held by
 * ikControl, raise its weights and start tweens on it; the matching stop method cancels those
 * tweens and drops the weights. OnFrame ties painting to the P key, while other scripts call the
 * rest. Parameter calls do nothing until an animator is set.
 */
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Core;

namespace Mowfield.Game.Characters;

/// <summary>
/// The one place that knows a character's animation parameter names: movement, jumps, landings,
/// victory, knock-back, armed state and firing, plus the scripted painting and plug-in hand moves.
/// </summary>
public sealed class AnimatorController : Component
{
    /// <summary>
    /// The numbers are what the animator receives through AnimationId, so they must match its
    /// transitions. JumpAnimatorBehaviour resets the parameter with a literal 0, which ties
    /// Locomotion0 to that value.
    /// </summary>
    public enum AnimationIds
    {
        Locomotion0 = 0,
        Jump1 = 1,
        GroundLanding2 = 2,
        WaterLanding3 = 3,
        Victory4 = 4,
        Collide5 = 5,
    }

    public static readonly int AnimationId = AnimatorParameters.Hashes.AnimationId;
    public static readonly int JumpMode = AnimatorParameters.Hashes.DynamicJump;
    public static readonly int StateId = AnimatorParameters.Hashes.StateId;
    public static readonly int Fire = AnimatorParameters.Hashes.Fire;

    public Animator? _animator;
    public string _movementParameter = AnimatorParameters.Movement;
    public AnimationIds locomotionId = AnimationIds.Locomotion0;
    public AnimationIds jumpId = AnimationIds.Jump1;
    public AnimationIds groundLandingId = AnimationIds.GroundLanding2;
    public AnimationIds waterLandingId = AnimationIds.WaterLanding3;
    public AnimationIds victoryId = AnimationIds.Victory4;
    public AnimationIds collideAndFallId = AnimationIds.Collide5;
    public MxIKControl? ikControl;
    public Transform? paintingHandPos;
    public ParticleSystem? paintingParticles;
    public Transform? pluginHandPos;
    /// <summary>
    /// True from a successful StartPainting until StopPainting; it keeps repeated starts from
    /// stacking tweens on the same target.
    /// </summary>
    public bool _isPainting;

    public void SetAnimator(Animator? animator) => _animator = animator;

    public void SetMovementParameterName(string parameterName) => _movementParameter = parameterName;

    public void SetMovementParameter(float movementInput)
    {
        if (_animator == null)
        {
            return;
        }
        // Movement also selects locomotion, so a call here overwrites a jump, landing or victory
        // id that the parameter still holds.
        _animator.SetInteger(AnimationId, (int)locomotionId);
        _animator.SetFloat(_movementParameter, movementInput);
    }

    /// <summary>
    /// Reads 0 when there is no animator, the same as standing still.
    /// </summary>
    public float GetMovementParameter() => _animator?.GetFloat(_movementParameter) ?? 0f;

    public void PlayJumpAnimation() => SetId(jumpId);

    public void LaunchGroundLanding() => SetId(groundLandingId);

    public void LaunchWaterLanding() => SetId(waterLandingId);

    public void PlayVictoryDance() => SetId(victoryId);

    public void PlayCollideAndFallAnimation() => SetId(collideAndFallId);

    public void EnableAnimator()
    {
        if (_animator != null)
        {
            _animator.Enabled = true;
        }
    }

    public void DisableAnimator()
    {
        if (_animator != null)
        {
            _animator.Enabled = false;
        }
    }

    public void SetJumpMode(bool dynamic) => _animator?.SetBool(JumpMode, dynamic);

    public void SetState(StateType stateType) => _animator?.SetInteger(StateId, (int)stateType);

    public void StartFire() => _animator?.SetBool(Fire, true);

    public void StopFire() => _animator?.SetBool(Fire, false);

    private void SetId(AnimationIds id) => _animator?.SetInteger(AnimationId, (int)id);

    // ---- scripted hand moves ---------------------------------------------------------------

    public void StartPainting()
    {
        if (_isPainting)
        {
            return;
        }
        var target = ikControl?.GetRightHandTransform();
        if (ikControl == null || target == null)
        {
            World.Log.Warning("No right-hand target to paint with");
            return;
        }
        // Raised only once a target is known, so a failed start can simply be tried again.
        _isPainting = true;
        if (paintingHandPos != null)
        {
            target.LocalPosition = paintingHandPos.LocalPosition;
        }
        // Only the position weight is raised; the hand's rotation weight keeps whatever value it
        // had.
        ikControl.SetRightHandPositionWeight(1f);
        // X and Y swing back and forth independently, and StopPainting is what ends them.
        Tweens.MoveLocalX(target.SceneObject, -1f, 1f).SetPingPong();
        Tweens.MoveLocalY(target.SceneObject, 2f, 3f).SetPingPong();
        paintingParticles?.Play();
    }

    public void StopPainting()
    {
        // Painting and the plug-in reach share one target. Without this guard, releasing P when
        // painting never began would cancel a plug-in reach and drop its weight.
        if (!_isPainting)
        {
            return;
        }
        _isPainting = false;
        paintingParticles?.Stop(withChildren: true, clear: true);
        var target = ikControl?.GetRightHandTransform();
        if (target != null)
        {
            Tweens.Cancel(target.SceneObject);
        }
        ikControl?.SetRightHandPositionWeight(0f);
    }

    public void PlayPluginAnimation()
    {
        var target = ikControl?.GetRightHandTransform();
        if (ikControl == null || target == null)
        {
            World.Log.Warning("No right-hand target to reach with");
            return;
        }
        if (pluginHandPos != null)
        {
            target.LocalPosition = pluginHandPos.LocalPosition;
            target.LocalRotation = pluginHandPos.LocalRotation;
        }
        // Both weights go up because the reach copies a rotation as well as a position;
        // StopPluginAnimation lowers both again.
        ikControl.SetRightHandPositionWeight(1f);
        ikControl.SetRightHandRotationWeight(1f);
        Tweens.MoveLocalZ(target.SceneObject, 0.1f, 0.5f).SetDelay(0.5f);
    }

    /// <summary>
    /// Keeps no running flag, so it cancels the target's tweens and zeroes the weights whenever it
    /// is called.
    /// </summary>
    public void StopPluginAnimation()
    {
        var target = ikControl?.GetRightHandTransform();
        if (target != null)
        {
            Tweens.Cancel(target.SceneObject);
        }
        ikControl?.SetRightHandPositionWeight(0f);
        ikControl?.SetRightHandRotationWeight(0f);
    }

    /// <summary>
    /// Lowers the weights only: tweens, particles and _isPainting carry on, unlike with the two
    /// stop methods above.
    /// </summary>
    public void StopIK()
    {
        ikControl?.SetRightHandRotationWeight(0f);
        ikControl?.SetRightHandPositionWeight(0f);
    }

    protected override void OnFrame()
    {
        var input = World.FindSystem<InputSystem>();
        if (input == null)
        {
            return;
        }
        if (input.GetKeyDown(Key.P))
        {
            StartPainting();
        }
        if (input.GetKeyUp(Key.P))
        {
            StopPainting();
        }
    }
}
