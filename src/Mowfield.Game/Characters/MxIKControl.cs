using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Characters;

/// <summary>
/// Pins the hands to targets and turns the head to a look target during the animator's IK pass,
/// with weights that scripts change at run time.
/// </summary>
public sealed class MxIKControl : Component, IAnimatorIK
{
    /// <summary>A hand or finger goal: its target and weights. A new one has no target and full weights.</summary>
    public struct CommonIKStr
    {
        public Transform? associatedObj;
        public float positionWeight;
        public float rotationWeight;

        /// <summary>
        /// Runs only for new(): a default value skips it and has zero weights, which would leave a
        /// hand unpinned.
        /// </summary>
        public CommonIKStr()
        {
            associatedObj = null;
            positionWeight = 1f;
            rotationWeight = 1f;
        }
    }

    /// <summary>Finger goals, carried as settings for the rigs that have fingers.</summary>
    public struct HandFingersStr
    {
        public CommonIKStr thumb;
        public CommonIKStr indexFinger;
        public CommonIKStr middleFinger;
        public CommonIKStr thirdFinger;
        public CommonIKStr littleFinger;
    }

    /// <summary>
    /// The IK component that ran its first-run step last (a character switched on later takes
    /// over from the one before), while it is there.
    /// </summary>
    public static MxIKControl? Instance => GameState.Current?.Get<MxIKControl>();

    public Animator? _animator;
    public bool ikActive = true;
    public bool usingRightHandIk;
    public CommonIKStr rightHandObj = new();
    public bool usingLeftHandIk;
    public CommonIKStr leftHandObj = new();
    public bool usingLookIk;
    public Transform? lookObj;
    public float lookAtWeight = 1f;
    public bool usingRightHandFingers;
    /// <summary>
    /// Not built with new() for each finger, so these start at default: no targets and weights of
    /// 0, not the 1 that the CommonIKStr constructor sets.
    /// </summary>
    public HandFingersStr rightHandFingers;
    public bool usingLeftHandFingers;
    public HandFingersStr leftHandFingers;

    /// <summary>
    /// The getter returns a copy of the struct, so changing one weight through it needs the whole
    /// value assigned back; the setters below write straight into the field.
    /// </summary>
    public CommonIKStr RightHandObj
    {
        get => rightHandObj;
        set => rightHandObj = value;
    }

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        GameState.Of(World).Set(this);
    }

    /// <summary>
    /// Pairs with the Claim in OnStart, so that Instance does not go on returning a destroyed
    /// component.
    /// </summary>
    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    public void SetRightHandIk(Transform? rh) => rightHandObj.associatedObj = rh;

    public void SetLeftHandIk(Transform? lh) => leftHandObj.associatedObj = lh;

    public void SetLookAtWeight(float weight) => lookAtWeight = weight;

    /// <summary>
    /// AnimatorController pins the hand with 1 and lets it go with 0; the target itself stays set,
    /// so the next move can reuse it.
    /// </summary>
    public void SetRightHandPositionWeight(float weight) => rightHandObj.positionWeight = weight;

    public void SetRightHandRotationWeight(float weight) => rightHandObj.rotationWeight = weight;

    public void SetLeftHandPositionWeight(float weight) => leftHandObj.positionWeight = weight;

    public void SetLeftHandRotationWeight(float weight) => leftHandObj.rotationWeight = weight;

    /// <summary>
    /// Null until a target is handed over, in which case AnimatorController logs a warning and does
    /// not start its hand move.
    /// </summary>
    public Transform? GetRightHandTransform() => rightHandObj.associatedObj;

    public Transform? GetLeftHandTransform() => leftHandObj.associatedObj;

    public Transform? GetLookTransform() => lookObj;

    public void OnAnimatorIK(int layerIndex)
    {
        var animator = _animator;
        if (animator == null)
        {
            return;
        }
        // Switching IK off writes zero weights on each pass, whereas turning off a single using
        // flag below just skips that goal's calls.
        if (!ikActive)
        {
            ReleaseGoals(animator);
            return;
        }
        // Needs both the switch and a target, since the position is read from lookObj.
        if (lookObj != null && usingLookIk)
        {
            animator.SetLookAtWeight(lookAtWeight);
            animator.SetLookAtPosition(lookObj.Position);
        }
        if (usingRightHandIk)
        {
            ApplyHand(animator, AvatarIKGoal.RightHand, rightHandObj);
        }
        if (usingLeftHandIk)
        {
            ApplyHand(animator, AvatarIKGoal.LeftHand, leftHandObj);
        }
    }

    /// <summary>Lets go of both hands and the look target.</summary>
    internal static void ReleaseGoals(Animator animator)
    {
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
        animator.SetLookAtWeight(0f);
    }

    internal static void ApplyHand(Animator animator, AvatarIKGoal goal, in CommonIKStr hand)
    {
        // Without a target there is no pose to read, so the goal is left untouched: its weights
        // are not set to zero here.
        if (hand.associatedObj == null)
        {
            return;
        }
        animator.SetIKPositionWeight(goal, hand.positionWeight);
        animator.SetIKRotationWeight(goal, hand.rotationWeight);
        // World position and rotation are read anew on each pass, so a target moved by a tween or
        // by its parent is followed.
        animator.SetIKPosition(goal, hand.associatedObj.Position);
        animator.SetIKRotation(goal, hand.associatedObj.Rotation);
    }
}
