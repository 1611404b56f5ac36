/*
 * Checks how hands, feet and head follow goals that components set during the animator's IK pass.
 * Character builds a rig playing an idle clip on one layer whose IKPass flag decides whether
 * handlers are called. A test adds a handler such as HandPin, runs a few frames and compares bone
 * positions or rotations in world space with the goals. Handlers set their goals anew in each
 * call, so a test can change a weight between steps and see the effect in the next frame.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Animation;

public class InverseKinematicsTests
{
    /// <summary>Pins the right hand (and optionally the look) to targets during the IK pass, like the game's IK components.</summary>
    private sealed class HandPin : Component, IAnimatorIK
    {
        /// <summary>
        /// A position in world space, as it is compared directly with the hand's own position. It
        /// stays at the origin unless a test sets it.
        /// </summary>
        public Vector3 Target;
        public Quaternion TargetRotation = Quaternion.Identity;
        public float PositionWeight = 1f;
        /// <summary>
        /// Zero by default, so the hand keeps the rotation from the clip unless a test asks for a
        /// turn.
        /// </summary>
        public float RotationWeight;
        /// <summary>
        /// Null means that the look goal is left untouched, so tests about the hand do not turn the
        /// head.
        /// </summary>
        public Vector3? Look;
        public float LookWeight = 1f;
        /// <summary>
        /// Shows whether the pass reached the handler, which an unmoved hand alone could not prove.
        /// </summary>
        public int Calls;

        public void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, PositionWeight);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, RotationWeight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Target);
            animator.SetIKRotation(AvatarIKGoal.RightHand, TargetRotation);
            if (Look is { } look)
            {
                animator.SetLookAtWeight(LookWeight);
                animator.SetLookAtPosition(look);
            }
        }
    }

    /// <summary>
    /// Differs between tests only in the IK flag and the place, so two characters built in the same
    /// world play the same clip in step and can be compared bone by bone.
    /// </summary>
    private static Animator Character(World world, string name, bool ikPass, Vector3 at)
    {
        var c = new AnimationController("Idle");
        var layer = c.AddLayer("Base");
        layer.IKPass = ikPass;
        layer.AddState("Idle", TestClips.Idle);
        var animator = HumanoidRig.Build(world, name).GetComponent<Animator>()!;
        animator.Transform.Position = at;
        animator.Controller = c;
        return animator;
    }

    private static Vector3 Hand(Animator a) => a.GetBoneTransform(HumanBone.RightHand)!.Position;

    [Theory]
    // In front of the chest, well within reach.
    [InlineData(0.15f, 1.25f, 0.35f)]
    // Out to the side at shoulder height.
    [InlineData(0.55f, 1.45f, 0.1f)]
    // Low and forward, near full stretch.
    [InlineData(0.3f, 1.1f, 0.3f)]
    public void HandReachesItsGoalWithFullWeightAndStaysPutWithNone(float x, float y, float z)
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var pinned = Character(world, "Pinned", ikPass: true, Vector3.Zero);
        // The twin shows where the clip alone puts the hand. It stands 5 units aside along x, an
        // offset that is subtracted again before the two are compared.
        var free = Character(world, "Free", ikPass: false, new Vector3(5f, 0f, 0f));
        var pin = pinned.SceneObject.AddComponent<HandPin>(p => p.Target = new Vector3(x, y, z));

        host.RunFrames(10);
        Assert.True(pin.Calls > 0);
        Assert.True(Vector3.Distance(Hand(pinned), pin.Target) < 0.01f, $"hand at {Hand(pinned)}, goal {pin.Target}");
        var elbow = pinned.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        var shoulder = pinned.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        // The bones keep their lengths.
        Assert.Equal(0.28f, Vector3.Distance(shoulder, elbow), 3);
        // Upper arm 0.28 and forearm 0.26 must survive solving: the solver may rotate bones but
        // not stretch them to reach the goal.
        Assert.Equal(0.26f, Vector3.Distance(elbow, Hand(pinned)), 3);

        // With no weight the hand has to return to the animated pose in one frame, so nothing of
        // the earlier goal may remain in the bones.
        pin.PositionWeight = 0f;
        host.Step();
        // Where the animation put it: the same as the twin that has no IK, shifted by the twin's offset.
        Assert.True(Vector3.Distance(Hand(pinned), Hand(free) - new Vector3(5f, 0f, 0f)) < 1e-4f);
    }

    [Fact]
    public void GoalOutOfReachStretchesTheArmTowardsIt()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var animator = Character(world, "Reacher", ikPass: true, Vector3.Zero);
        // More than a unit beyond the arm's reach, so the goal cannot be met and only the
        // direction can be right.
        var pin = animator.SceneObject.AddComponent<HandPin>(p => p.Target = new Vector3(2f, 1.5f, 1f));
        host.RunFrames(5);
        var shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        var toHand = Vector3.Normalize(Hand(animator) - shoulder);
        var toGoal = Vector3.Normalize(pin.Target - shoulder);
        Assert.True(MathUtil.Angle(toHand, toGoal) < 1f);
        // A fully straight arm measures 0.28 + 0.26 = 0.54 from shoulder to hand.
        Assert.Equal(0.54f, Vector3.Distance(shoulder, Hand(animator)), 2);
    }

    [Fact]
    public void HandRotationGoalTurnsTheHand()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var animator = Character(world, "Turner", ikPass: true, Vector3.Zero);
        var goal = MathUtil.Euler(0f, 90f, 30f);
        animator.SceneObject.AddComponent<HandPin>(p =>
        {
            // The position goal keeps its full default weight, so this checks that the turn holds
            // while the arm is being solved as well.
            p.Target = new Vector3(0.15f, 1.25f, 0.35f);
            p.TargetRotation = goal;
            p.RotationWeight = 1f;
        });
        host.RunFrames(3);
        Assert.True(MathUtil.Angle(animator.GetBoneTransform(HumanBone.RightHand)!.Rotation, goal) < 0.5f);
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardsTheTargetByItsWeight()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var animator = Character(world, "Looker", ikPass: true, Vector3.Zero);
        // Equal x and z put the target about 45 degrees to the side of a character that faces +z,
        // at roughly head height. That explains the limit of 40 once the look has no weight.
        var target = new Vector3(3f, 1.7f, 3f);
        var pin = animator.SceneObject.AddComponent<HandPin>(p =>
        {
            // Switches the hand goal off, since its unset target at the origin would otherwise
            // pull the arm down.
            p.PositionWeight = 0f;
            p.Look = target;
        });
        var head = animator.GetBoneTransform(HumanBone.Head)!;

        host.RunFrames(3);
        Assert.True(MathUtil.Angle(head.Forward, target - head.Position) < 2f);

        pin.LookWeight = 0f;
        host.RunFrames(3);
        Assert.True(MathUtil.Angle(head.Forward, target - head.Position) > 40f);
    }

    /// <summary>
    /// Places both goals relative to the current hip and shoulder, closer than the limb's full
    /// length, so that knee and elbow have to bend. The hand goal is 0.4 below the shoulder,
    /// against an arm of 0.54.
    /// </summary>
    private sealed class FootAndHand : Component, IAnimatorIK
    {
        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            var hip = animator.GetBoneTransform(HumanBone.LeftUpperLeg)!.Position;
            var shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftFoot, hip + new Vector3(0f, -0.6f, 0.1f));
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, shoulder + new Vector3(0f, -0.4f, 0f));
        }
    }

    /// <summary>
    /// A straight limb gives no hint which way its joint should fold, so the solver has to choose:
    /// knees towards +z and elbows towards -z.
    /// </summary>
    [Fact]
    public void StraightLimbsBendKneesForwardAndElbowsBack()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var c = new AnimationController("Rest");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        // A clip without keys leaves the limbs in the rig's rest pose, which provides the straight
        // starting point.
        layer.AddState("Rest", new AnimationClip("rest", 1f, true));
        var animator = HumanoidRig.Build(world).GetComponent<Animator>()!;
        animator.Controller = c;
        animator.SceneObject.AddComponent<FootAndHand>();
        host.RunFrames(2);

        var hip = animator.GetBoneTransform(HumanBone.LeftUpperLeg)!.Position;
        var knee = animator.GetBoneTransform(HumanBone.LeftLowerLeg)!.Position;
        var foot = animator.GetBoneTransform(HumanBone.LeftFoot)!.Position;
        Assert.True(Vector3.Distance(foot, hip + new Vector3(0f, -0.6f, 0.1f)) < 0.01f);
        Assert.True(knee.Z > hip.Z + 0.1f, $"knee at {knee}");

        var shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        var elbow = animator.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        // With bones of 0.28 and 0.26 and a goal 0.4 away, the elbow lies about 0.18 off the line
        // from shoulder to hand, so 0.05 separates the two bend directions clearly.
        Assert.True(elbow.Z < shoulder.Z - 0.05f, $"elbow at {elbow}");
    }

    [Fact]
    public void LayersWithoutTheIKPassDoNotCallTheHandlers()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var animator = Character(world, "Plain", ikPass: false, Vector3.Zero);
        // The same goal is reached in the first test of this class, so a hand that stays away from
        // it here is due to the missing pass and not to distance.
        var pin = animator.SceneObject.AddComponent<HandPin>(p => p.Target = new Vector3(0.15f, 1.25f, 0.35f));
        host.RunFrames(5);
        Assert.Equal(0, pin.Calls);
        Assert.True(Vector3.Distance(Hand(animator), pin.Target) > 0.2f);
    }
}
