/*
 * Checks the procedural humanoid clips by measuring where the bones end up. Posed freezes one clip
 * at one moment on a fresh rig, and At reads a bone's position from it; most tests compare such
 * heights and offsets, some sampling a whole cycle. Other tests look at the unposed rig, at how
 * rigs share materials, and at the list of clip names. The rig faces +z with its left side at -x,
 * and the limits rely on that.
 */
using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Shared.Characters;

/// <summary>The procedural clips read as what they are called: checked on bone positions of a rig at the origin facing +z.</summary>
public class HumanoidClipTests
{
    /// <summary>
    /// Builds a one-state controller around the clip and jumps to the given time, where 0 is the
    /// start and 1 the end. The world is disposed on return, so callers only read bone positions
    /// from the animator and do not step it.
    /// </summary>
    private static Animator Posed(string clip, float normalizedTime)
    {
        using var world = new World(1);
        var c = new AnimationController("Pose");
        c.AddLayer("Base").AddState("Pose", HumanoidClips.Get(clip));
        var animator = HumanoidRig.Build(world).GetComponent<Animator>()!;
        animator.Controller = c;
        animator.Play("Pose", 0, normalizedTime);
        // Evaluating with no elapsed time writes the pose to the bones without moving past the
        // requested moment.
        animator.Evaluate(0f);
        return animator;
    }

    private static Vector3 At(Animator a, HumanBone bone) => a.GetBoneTransform(bone)!.Position;

    [Fact]
    public void APlayerWaitingInCoverStaysCrouchedThroughEveryVariation()
    {
        // The first frame of CoverIdle sets the reference height that all the variations are
        // measured against.
        var crouched = At(Posed("CoverIdle", 0f), HumanBone.Head).Y;
        Assert.True(crouched < 1.2f, $"the cover idle's head is at {crouched:0.00} m");
        // CoverIdle is sampled too, so the base clip may not rise more than 0.08 above its own
        // first frame either.
        foreach (var clip in HumanoidClips.CoverVariations.Prepend("CoverIdle"))
        {
            // The limit sits just above 1 because repeated float additions can overshoot it
            // slightly, which would drop the sample at the end of the clip.
            for (var t = 0f; t <= 1.001f; t += 0.05f)
            {
                var head = At(Posed(clip, t), HumanBone.Head).Y;
                Assert.True(head < crouched + 0.08f, $"{clip} at {t:0.00} raises the head to {head:0.00} m (crouched {crouched:0.00} m)");
            }
        }
    }

    /// <summary>A celebration never stands with both arms straight out to the sides, like a rig at rest.</summary>
    [Fact]
    public void NoCelebrationPassesThroughAScarecrowPose()
    {
        // Straight (the elbow hardly bent) and level with the shoulder.
        static bool Flat(Animator a, HumanBone shoulder, HumanBone elbow, HumanBone hand)
        {
            // The straight line from shoulder to hand is compared with the summed lengths of upper
            // arm and forearm; the two are equal only when the elbow is fully stretched.
            var arm = At(a, hand) - At(a, shoulder);
            var reach = (At(a, elbow) - At(a, shoulder)).Length() + (At(a, hand) - At(a, elbow)).Length();
            // With two bones of 0.3 the reach is 0.6: the arm counts as straight when the hand is
            // more than 0.54 from the shoulder, and at full stretch as level when it is less than
            // 0.18 above or below it. Only height is compared, so an arm stretched forward counts
            // too.
            return arm.Length() > 0.9f * reach && MathF.Abs(arm.Y) < 0.3f * arm.Length();
        }
        foreach (var clip in HumanoidClips.Victories)
        {
            for (var t = 0f; t <= 1.001f; t += 0.04f)
            {
                var a = Posed(clip, t);
                // Both arms must be flat in the same sample to fail; one arm held out is allowed.
                Assert.False(Flat(a, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand) && Flat(a, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
                    $"{clip} at {t:0.00} holds both arms out flat");
            }
        }
    }

    [Fact]
    public void TheVictorySpinTurnsAFullCircleWithTheFistsUp()
    {
        // Takes the line from left to right shoulder, seen from above, as the body's heading in
        // degrees: 0 when it points to +x, 90 when it points to +z.
        float Yaw(Animator a)
        {
            var across = At(a, HumanBone.RightUpperArm) - At(a, HumanBone.LeftUpperArm);
            return MathF.Atan2(across.Z, across.X) * 180f / MathF.PI;
        }
        var turned = 0f;
        var last = Yaw(Posed("VictorySpin", 0f));
        for (var t = 0.05f; t <= 1.001f; t += 0.05f)
        {
            var a = Posed("VictorySpin", t);
            var yaw = Yaw(a);
            var step = yaw - last;
            // Atan2 jumps between 180 and -180, so each step is brought back to the shortest turn.
            // From 170 to -170 the raw step is -340, which rounds to -1 turn and becomes 20. This
            // holds only while the body turns less than 180 degrees between samples.
            step -= 360f * MathF.Round(step / 360f);
            turned += step;
            last = yaw;
            Assert.True(At(a, HumanBone.LeftHand).Y > At(a, HumanBone.Head).Y - 0.1f && At(a, HumanBone.RightHand).Y > At(a, HumanBone.Head).Y - 0.1f,
                $"at {t:0.00} the hands are down, not up in celebration");
        }
        // The absolute value accepts a spin in either direction, and 330 leaves some slack below
        // the full 360.
        Assert.True(MathF.Abs(turned) >= 330f, $"the spin turns the body {turned:0} degrees in one cycle");
    }

    [Fact]
    public void RestPoseStandsOnTheGroundFacingForward()
    {
        using var world = new World(1);
        // No controller is assigned, so these positions are the rest pose as built.
        var rig = HumanoidRig.Build(world).GetComponent<Animator>()!;
        Assert.InRange(At(rig, HumanBone.Head).Y, 1.4f, 1.7f);
        Assert.InRange(At(rig, HumanBone.LeftFoot).Y, 0.03f, 0.12f);
        Assert.True(At(rig, HumanBone.LeftHand).X < 0f && At(rig, HumanBone.RightHand).X > 0f, "left is -x in this world");
        // Counts the enum values that have a transform on the rig, so a bone that was never built
        // lowers the total and fails.
        Assert.Equal(HumanBones.Count, Enum.GetValues<HumanBone>().Count(b => rig.GetBoneTransform(b) != null));
        Assert.True(rig.SceneObject.GetComponentsInChildren<MeshRenderer>().Count >= HumanBones.Count);
    }

    [Fact]
    public void RigsOfOneLookShareMaterialsAndATintStaysWithItsCharacter()
    {
        using var world = new World(1);
        var red = new HumanoidLook { Shirt = new Color(0.9f, 0.1f, 0.1f) };
        // Reads the torso's renderer, whose material stands for the whole look in the comparisons
        // below.
        MeshRenderer Torso(SceneObject rig) => rig.Transform.FindDeep("Torso")!.SceneObject.GetComponent<MeshRenderer>()!;
        var a = HumanoidRig.Build(world, "A", red);
        var b = HumanoidRig.Build(world, "B", red);
        var c = HumanoidRig.Build(world, "C", new HumanoidLook());

        Assert.Same(Torso(a).SharedMaterial, Torso(b).SharedMaterial);
        Assert.NotSame(Torso(a).SharedMaterial, Torso(c).SharedMaterial);
        Assert.Equal(red.Shirt, Torso(a).SharedMaterial!.Color);

        // Tinting goes through Material, not SharedMaterial, and must give A a copy of its own: B
        // used the same shared material a moment ago and has to keep the red shirt.
        Torso(a).Material!.Color = Color.Green;
        Assert.Equal(red.Shirt, Torso(b).SharedMaterial!.Color);
    }

    /// <summary>
    /// The time is normalised, so 0.5 is halfway through the clip. The last string is the key for
    /// the switch below, so it must match a case exactly.
    /// </summary>
    [Theory]
    [InlineData("Walk", 0f, "left foot leads")]
    [InlineData("Walk", 0.5f, "right foot leads")]
    [InlineData("Run", 0f, "right hand leads")]
    [InlineData("Sprint", 0.5f, "left hand leads")]
    [InlineData("CoverIdle", 0f, "head low")]
    [InlineData("TakeCover", 1f, "head low")]
    [InlineData("Jump", 0.3f, "hips low")]
    [InlineData("DriveSeated", 0f, "seated, hands ahead")]
    [InlineData("Sit", 0f, "hips low")]
    [InlineData("Writing", 0f, "seated, hands ahead")]
    [InlineData("StandUp", 1f, "standing")]
    [InlineData("Cheering", 0f, "hands above head")]
    [InlineData("Wave", 0f, "right hand above head")]
    [InlineData("ShootPistol", 0f, "right hand ahead")]
    [InlineData("ShootRifle", 0f, "rifle held ahead")]
    [InlineData("Death", 1f, "lying")]
    [InlineData("Defeat", 0f, "head low")]
    [InlineData("IdleStretch", 0.5f, "hands above head")]
    public void ClipPosesReadAsTheirNames(string clip, float time, string expectation)
    {
        var a = Posed(clip, time);
        var head = At(a, HumanBone.Head);
        switch (expectation)
        {
            case "left foot leads":
                // The rig faces +z, so the foot with the larger z is in front; the 0.15 margin
                // keeps feet that are nearly level from passing.
                Assert.True(At(a, HumanBone.LeftFoot).Z > At(a, HumanBone.RightFoot).Z + 0.15f);
                break;
            case "right foot leads":
                Assert.True(At(a, HumanBone.RightFoot).Z > At(a, HumanBone.LeftFoot).Z + 0.15f);
                break;
            case "right hand leads":
                Assert.True(At(a, HumanBone.RightHand).Z > At(a, HumanBone.LeftHand).Z + 0.15f);
                break;
            case "left hand leads":
                Assert.True(At(a, HumanBone.LeftHand).Z > At(a, HumanBone.RightHand).Z + 0.15f);
                break;
            case "head low":
                // The rest pose holds the head between 1.4 and 1.7, so anything below 1.3 is
                // clearly lowered.
                Assert.True(head.Y < 1.3f, $"head at {head.Y}");
                break;
            case "hips low":
                Assert.True(At(a, HumanBone.Hips).Y < 0.75f);
                break;
            case "seated, hands ahead":
                Assert.True(At(a, HumanBone.Hips).Y < 0.6f);
                Assert.True(At(a, HumanBone.LeftHand).Z > 0.2f && At(a, HumanBone.RightHand).Z > 0.2f);
                // The lower leg bone starts at the knee, so its z shows how far the thigh reaches
                // forward.
                Assert.True(At(a, HumanBone.LeftLowerLeg).Z > 0.3f, "thighs forward");
                break;
            case "standing":
                Assert.InRange(head.Y, 1.4f, 1.7f);
                break;
            case "hands above head":
                Assert.True(At(a, HumanBone.LeftHand).Y > head.Y && At(a, HumanBone.RightHand).Y > head.Y);
                break;
            case "right hand above head":
                Assert.True(At(a, HumanBone.RightHand).Y > head.Y);
                break;
            case "right hand ahead":
                Assert.True(At(a, HumanBone.RightHand).Z > 0.3f);
                break;
            case "rifle held ahead":
                Assert.True(At(a, HumanBone.LeftHand).Z > 0.3f, $"support hand at {At(a, HumanBone.LeftHand)}");
                Assert.True(At(a, HumanBone.RightHand).Z > 0.05f, $"trigger hand at {At(a, HumanBone.RightHand)}");
                break;
            case "lying":
                Assert.True(head.Y < 0.5f, $"head at {head.Y}");
                Assert.True(At(a, HumanBone.Hips).Y < 0.4f);
                break;
            default:
                // A misspelt expectation fails loudly here instead of passing without any check.
                throw new ArgumentOutOfRangeException(nameof(expectation), expectation, null);
        }
    }

    [Fact]
    public void EveryVictoryAndIdleVariationIsAClip()
    {
        foreach (var name in HumanoidClips.Victories.Concat(HumanoidClips.IdleVariations))
        {
            Assert.Contains(name, HumanoidClips.Names);
        }
        // An unknown name must throw, so a misspelt clip fails at the lookup instead of yielding
        // null.
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidClips.Get("Moonwalk"));
    }
}
