/*
 * Samples the death clip on a humanoid rig and measures how far the arms point away from the body,
 * then checks that the head ends low. No story scene or host is needed, since the animator is
 * posed directly.
 */
using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Tests.Story;

/// <summary>A shot enemy falls limp: the arms stay near the body instead of spreading out stiff.</summary>
public class EnemyDeathPoseTests
{
    [Fact]
    public void TheArmsStayCloseToTheBodyAllTheWayDown()
    {
        using var world = new World(1);
        var c = new AnimationController("Pose");
        c.AddLayer("Base").AddState("Dead", HumanoidClips.Death);
        var animator = HumanoidRig.Build(world).GetComponent<Animator>()!;
        animator.Controller = c;
        Vector3 At(HumanBone bone) => animator.GetBoneTransform(bone)!.Position;
        var widest = 0f;
        // The limit is a little above 1 so that rounding in the summed 0.05 steps does not drop
        // the last pose.
        for (var t = 0f; t <= 1.001f; t += 0.05f)
        {
            animator.Play("Dead", 0, t);
            // A zero time step applies the pose at t without moving past it; bones are read after
            // this.
            animator.Evaluate(0f);
            var across = Vector3.Normalize(At(HumanBone.RightUpperArm) - At(HumanBone.LeftUpperArm));
            foreach (var (upper, lower) in new[] { (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.RightUpperArm, HumanBone.RightLowerArm) })
            {
                var arm = Vector3.Normalize(At(lower) - At(upper));
                // The dot product with the shoulder line is the sine of the outward angle: 0 for
                // an arm hanging straight, 90 degrees for one stretched sideways. Min keeps
                // rounding above 1 from giving NaN.
                var outwards = MathF.Asin(MathF.Min(1f, MathF.Abs(Vector3.Dot(arm, across)))) * 180f / MathF.PI;
                widest = MathF.Max(widest, outwards);
            }
        }
        Assert.True(widest <= 40f, $"an arm spreads {widest:0} degrees from the body while falling");

        // And the fall still ends lying down.
        animator.Play("Dead", 0, 1f);
        animator.Evaluate(0f);
        Assert.True(At(HumanBone.Head).Y < 0.6f, $"the head ends at {At(HumanBone.Head).Y:0.00} m");
    }
}
