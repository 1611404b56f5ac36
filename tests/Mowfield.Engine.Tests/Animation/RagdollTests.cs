/*
 * Drops a humanoid rig as a ragdoll and checks the fall, the landing, the return to animation and
 * the memory cost. Most tests start from Scene, which builds a world with ground, an idling rig
 * and a ragdoll, and lets it run ten frames. A test then switches the ragdoll on, may push it,
 * steps the host and measures. Two measures are kept apart: the solver's joint points, and the
 * bone transforms that get drawn.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Xunit;

namespace Mowfield.Engine.Tests.Animation;

/// <summary>A humanoid rig falling as one jointed body and getting back to its animation.</summary>
public class RagdollTests
{
    private static readonly HumanBone[] AllBones = Enum.GetValues<HumanBone>();

    /// <summary>
    /// Parent of each bone as the solver's joints are measured. Hips is the root and has no entry,
    /// so loops that look a parent up must skip it or the lookup throws. A bone added to the enum
    /// needs an entry here too.
    /// </summary>
    private static readonly Dictionary<HumanBone, HumanBone> s_parents = new()
    {
        [HumanBone.Spine] = HumanBone.Hips,
        [HumanBone.Chest] = HumanBone.Spine,
        [HumanBone.Neck] = HumanBone.Chest,
        [HumanBone.Head] = HumanBone.Neck,
        [HumanBone.LeftUpperArm] = HumanBone.Chest,
        [HumanBone.LeftLowerArm] = HumanBone.LeftUpperArm,
        [HumanBone.LeftHand] = HumanBone.LeftLowerArm,
        [HumanBone.RightUpperArm] = HumanBone.Chest,
        [HumanBone.RightLowerArm] = HumanBone.RightUpperArm,
        [HumanBone.RightHand] = HumanBone.RightLowerArm,
        [HumanBone.LeftUpperLeg] = HumanBone.Hips,
        [HumanBone.LeftLowerLeg] = HumanBone.LeftUpperLeg,
        [HumanBone.LeftFoot] = HumanBone.LeftLowerLeg,
        [HumanBone.RightUpperLeg] = HumanBone.Hips,
        [HumanBone.RightLowerLeg] = HumanBone.RightUpperLeg,
        [HumanBone.RightFoot] = HumanBone.RightLowerLeg,
    };

    private sealed class Scene
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly SceneObject Rig;
        public readonly Ragdoll Ragdoll;
        /// <summary>
        /// Each bone's local position before any frame has run, which serves both as the joint's
        /// fixed place in its parent and as the pose to return to.
        /// </summary>
        public readonly Dictionary<HumanBone, Vector3> RestOffsets = [];

        public Scene()
        {
            (World, Host, _) = Fixture.Create();
            World.CreateObject("Ground").AddComponent<GroundCollider>();
            Rig = HumanoidRig.Build(World, "Runner");
            Rig.Transform.Position = new Vector3(0f, 0f, 0f);
            var controller = new AnimationController("Idle");
            controller.AddLayer("Base").AddState("Idle", TestClips.Idle);
            Rig.GetComponent<Animator>()!.Controller = controller;
            Ragdoll = Ragdoll.AddTo(Rig);
            // Read before the first frame, so neither the idle clip nor the ragdoll has touched
            // the offsets yet.
            foreach (var bone in AllBones)
            {
                RestOffsets[bone] = Ragdoll.Bone(bone)!.LocalPosition;
            }
            Host.RunFrames(10);
        }

        /// <summary>The worst gap between a bone and where its parent holds the joint.</summary>
        public HumanBone WorstBone;

        /// <summary>
        /// Carries each rest offset through the parent's present transform and compares the result
        /// with where the bone really is, so rotation alone gives no gap. It also sets WorstBone,
        /// but only when some gap is above zero; otherwise the value of an earlier call stays, so
        /// read it straight after a call that returned more than zero.
        /// </summary>
        public float WorstJointGap()
        {
            var worst = 0f;
            foreach (var bone in AllBones)
            {
                var t = Ragdoll.Bone(bone)!;
                if (bone == HumanBone.Hips)
                {
                    continue;
                }
                var expected = t.Parent!.TransformPoint(RestOffsets[bone]);
                var gap = Vector3.Distance(expected, t.Position);
                if (gap > worst)
                {
                    worst = gap;
                    WorstBone = bone;
                }
            }
            return worst;
        }

        /// <summary>The worst stretch of a joint between two bone points of the solver, against its length at the start.</summary>
        public float WorstStretch(Dictionary<HumanBone, float> lengths)
        {
            var worst = 0f;
            foreach (var bone in AllBones)
            {
                if (bone == HumanBone.Hips)
                {
                    continue;
                }
                var parent = s_parents[bone];
                var d = Vector3.Distance(Ragdoll.JointPosition(bone), Ragdoll.JointPosition(parent));
                worst = MathF.Max(worst, MathF.Abs(d - lengths[bone]));
            }
            return worst;
        }

        /// <summary>
        /// Measures the solver's points, not the transforms, so call it once the ragdoll is on and
        /// before a frame has moved it; the result is the reference for WorstStretch.
        /// </summary>
        public Dictionary<HumanBone, float> JointLengths()
        {
            var lengths = new Dictionary<HumanBone, float>();
            foreach (var bone in AllBones)
            {
                if (bone != HumanBone.Hips)
                {
                    lengths[bone] = Vector3.Distance(Ragdoll.JointPosition(bone), Ragdoll.JointPosition(s_parents[bone]));
                }
            }
            return lengths;
        }

        /// <summary>
        /// Looks at bone origins, not at collider surfaces, so callers allow a small margin below
        /// the surface the body lies on.
        /// </summary>
        public float LowestPoint()
        {
            var low = float.MaxValue;
            foreach (var bone in AllBones)
            {
                low = MathF.Min(low, Ragdoll.Bone(bone)!.Position.Y);
            }
            return low;
        }
    }

    [Fact]
    public void EveryBoneHasABodyAndAColliderThatIsOffUntilTheRagdollIsOn()
    {
        var s = new Scene();
        Assert.Equal(HumanBones.Count, s.Ragdoll.Bodies.Count);
        Assert.Equal(HumanBones.Count, s.Ragdoll.Colliders.Count);
        Assert.All(s.Ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.All(s.Ragdoll.Colliders, c => Assert.False(c.Enabled));
        // No frame runs before the next checks, so the colliders and the animator have to switch
        // within the call itself. With the animator off, it cannot write poses over the falling
        // bones.
        s.Ragdoll.EnableRagdoll();
        Assert.All(s.Ragdoll.Colliders, c => Assert.True(c.Enabled));
        Assert.False(s.Rig.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void SwitchedOnTheBodyFallsInOnePieceAndComesToRestOnTheGround()
    {
        var s = new Scene();
        var startHips = s.Ragdoll.Bone(HumanBone.Hips)!.Position;
        s.Ragdoll.EnableRagdoll();
        // Taken between switching on and the first step, while the joints still have their
        // starting lengths.
        var lengths = s.JointLengths();
        s.Ragdoll.Push(new Vector3(0f, 0f, -2f), HumanBone.Chest);
        var worstStretch = 0f;
        var worst = 0f;
        var worstBone = HumanBone.Hips;
        // At most 360 frames, which is 6 seconds at 60 frames a second, and fewer if the body
        // settles sooner. The worst values are gathered on each frame because a joint may open on
        // impact and close again before the end.
        for (var frame = 0; frame < 60 * 6 && !s.Ragdoll.IsResting; frame++)
        {
            s.Host.Step();
            worstStretch = MathF.Max(worstStretch, s.WorstStretch(lengths));
            var gap = s.WorstJointGap();
            if (gap > worst)
            {
                worst = gap;
                // Copied at once, since the next call to WorstJointGap may overwrite it.
                worstBone = s.WorstBone;
            }
            Assert.True(s.LowestPoint() > -0.05f, $"frame {frame}: a bone went through the ground");
        }
        // The solver's joints give a little under a hard landing; the drawn bones never part.
        Assert.True(worstStretch < 0.05f, $"a joint of the solver stretched by {worstStretch}");
        Assert.True(worst < 0.001f, $"the joint of {worstBone} opened by {worst}");
        Assert.True(s.Ragdoll.IsResting, $"still moving after 6 s ({s.Ragdoll.Motion} a step)");
        var hips = s.Ragdoll.Bone(HumanBone.Hips)!.Position;
        Assert.True(hips.Y < 0.35f, $"hips at {hips}: not lying down");
        Assert.True(hips.Z < startHips.Z, "it fell the way it was pushed");
        // Lying still means staying still.
        var resting = hips;
        s.Host.RunFrames(30);
        // Exact equality on purpose: a resting body must not creep or jitter even by a rounding
        // error over the 30 frames.
        Assert.Equal(resting, s.Ragdoll.Bone(HumanBone.Hips)!.Position);
    }

    [Fact]
    public void ItLandsOnAPropInItsWay()
    {
        var s = new Scene();
        // A wide crate under the rig: it stands on it, then falls onto it.
        var crate = s.World.CreateObject("Crate");
        // The centre is at 0.4 and the height is 0.8, so the top lies at 0.8, just where the rig's
        // root is put below. At 4 units wide and deep, the crate reaches 2 units to each side,
        // leaving room for the fall.
        crate.Transform.Position = new Vector3(0f, 0.4f, 0f);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 0.8f, 4f));
        s.Rig.Transform.Position = new Vector3(0f, 0.8f, 0f);
        s.Host.RunFrames(2);
        s.Ragdoll.EnableRagdoll();
        s.Ragdoll.Push(new Vector3(0f, 0f, -1.5f), HumanBone.Chest);
        s.Host.RunSeconds(5f);
        Assert.True(s.Ragdoll.IsResting);
        // Allows bones to dip 0.05 under the crate's top at 0.8. A body that missed the crate and
        // lay on the ground would fail here.
        Assert.True(s.LowestPoint() > 0.75f, $"a bone at {s.LowestPoint()} sank into the crate");
        // The hips must end less than 0.4 above the crate's top, which rules out a body still
        // upright.
        Assert.True(s.Ragdoll.Bone(HumanBone.Hips)!.Position.Y < 1.2f, "lying on the crate");
    }

    [Fact]
    public void SwitchedOffTheRigReturnsToItsRestPoseForTheAnimator()
    {
        var s = new Scene();
        s.Ragdoll.EnableRagdoll();
        s.Host.RunSeconds(2f);
        s.Ragdoll.DisableRagdoll();
        Assert.False(s.Ragdoll.IsActive);
        Assert.True(s.Rig.GetComponent<Animator>()!.Enabled);
        Assert.All(s.Ragdoll.Colliders, c => Assert.False(c.Enabled));
        foreach (var bone in AllBones)
        {
            // Checked before another frame runs, so it is DisableRagdoll that restores the offsets
            // and not the animator.
            Assert.Equal(s.RestOffsets[bone], s.Ragdoll.Bone(bone)!.LocalPosition);
        }
        s.Host.RunFrames(5);
        Assert.True(s.Ragdoll.Bone(HumanBone.Head)!.Position.Y > 1.4f, "standing again");
    }

    [Fact]
    public void FallingAndGettingUpAgainAllocatesNothingOnceWarm()
    {
        var s = new Scene();
        // Warm-up rounds: code compiled on first use and buffers that grow once would otherwise
        // count as allocations of the measured rounds.
        for (var i = 0; i < 3; i++)
        {
            s.Ragdoll.EnableRagdoll();
            s.Host.RunFrames(40);
            s.Ragdoll.DisableRagdoll();
            s.Host.RunFrames(20);
        }
        // Counts this thread only, so other tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            s.Ragdoll.EnableRagdoll();
            s.Ragdoll.Push(new Vector3(1f, 0f, 0f));
            s.Host.RunFrames(40);
            s.Ragdoll.DisableRagdoll();
            s.Host.RunFrames(20);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ARigWithoutItsBonesCannotSwitchOnAndSaysSo()
    {
        var (world, host, log) = Fixture.Create();
        var stick = world.CreateObject("Stick");
        // One bone found by name is not enough; the others are missing, so the ragdoll must refuse
        // as a whole, stay inactive and log a message instead of throwing.
        world.CreateObject("Hips", stick.Transform);
        var ragdoll = Ragdoll.AddTo(stick);
        host.Step();
        ragdoll.EnableRagdoll();
        Assert.False(ragdoll.IsActive);
        Assert.True(log.ContainsFragment("cannot switch on"));
    }
}
