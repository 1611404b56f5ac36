/*
 * Sends look and hand goals to the Animator found on start. It shares MxIKControl's helpers, so a
 * hand without a target is skipped here too.
 */
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Characters;

/// <summary>The writing game's plainer IK: each goal applies whenever its target is set.</summary>
public sealed class IKControl : Component, IAnimatorIK
{
    public Animator? _animator;
    public bool ikActive = true;
    public MxIKControl.CommonIKStr rightHandObj = new();
    public MxIKControl.CommonIKStr leftHandObj = new();
    public Transform? lookObj;
    public float lookAtWeight = 1f;

    protected override void OnStart() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        var animator = _animator;
        if (animator == null)
        {
            return;
        }
        if (!ikActive)
        {
            // Zeroes the weights explicitly instead of relying on the animator to drop goals set
            // in earlier passes.
            MxIKControl.ReleaseGoals(animator);
            return;
        }
        // Without a look object nothing is written, so the look weight keeps its last value.
        if (lookObj != null)
        {
            animator.SetLookAtWeight(lookAtWeight);
            animator.SetLookAtPosition(lookObj.Position);
        }
        MxIKControl.ApplyHand(animator, AvatarIKGoal.RightHand, rightHandObj);
        MxIKControl.ApplyHand(animator, AvatarIKGoal.LeftHand, leftHandObj);
    }
}
