/*
 * Checks the four-legged mount: the parts it is built from, the gait its speed parameter picks,
 * and the seat it gives a rider. Each test makes its own world through the fixture, builds a rig
 * and steps the host before reading poses. Rig parts are looked up by transform path, so renaming
 * a bone breaks these tests.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Animation;

public class QuadrupedRigTests
{
    [Fact]
    public void TheMountHasFourJointedLegsASaddleAndStandsOnItsHooves()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var mount = QuadrupedRig.Build(world, "Horse");
        host.Step();
        foreach (var leg in QuadrupedRig.LegNames)
        {
            var t = mount.Transform.Find(QuadrupedRig.BodyName + "/" + leg);
            Assert.NotNull(t);
            Assert.NotNull(t!.Find("Shin"));
            var hoof = t.Find("Shin/Hoof")!;
            // World height, so a leg that hangs in the air or sinks below ground level fails as
            // well.
            Assert.InRange(hoof.Position.Y, 0f, 0.12f);
        }
        Assert.NotNull(QuadrupedRig.SaddleOf(mount));
        Assert.NotNull(mount.GetComponent<Animator>());
        Assert.True(mount.GetComponentsInChildren<MeshRenderer>().Count >= 20);
    }

    [Theory]
    [InlineData(1f, "MountWalk", 1.1f)]
    [InlineData(2f, "MountGallop", 0.55f)]
    public void TheSpeedPicksTheGaitAndItsLegsSwing(float speed, string clip, float cycle)
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var mount = QuadrupedRig.Build(world);
        var animator = mount.GetComponent<Animator>()!;
        animator.SetFloat(QuadrupedRig.SpeedParameter, speed);
        host.Step();
        Assert.Equal(clip, animator.GetCurrentClip(0)!.Name);
        Assert.Equal(cycle, animator.GetCurrentClip(0)!.Length, 3);

        var leg = mount.Transform.Find("Body/FrontLeftLeg")!;
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            // Taken as a signed offset from zero, so 350 counts as -10 and a swing through zero is
            // not measured as nearly a full turn.
            angles.Add(MathUtil.DeltaAngle(0f, leg.LocalEulerAngles.X));
        }
        var swing = angles.Max() - angles.Min();
        Assert.True(swing > (speed > 1.5f ? 60f : 30f), $"the front leg swung {swing} degrees");
    }

    [Fact]
    public void ASeatedRiderSitsOnTheSaddleAndMovesWithTheMount()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var mount = QuadrupedRig.Build(world);
        var rider = HumanoidRig.Build(world, "Rider");
        QuadrupedRig.SeatRider(mount, rider, 0.95f);
        host.Step();
        var saddle = QuadrupedRig.SaddleOf(mount)!;
        Assert.Same(saddle, rider.Transform.Parent);
        var hips = rider.Transform.FindDeep(HumanBones.NameOf(HumanBone.Hips))!;
        Assert.InRange(hips.Position.Y - saddle.Position.Y, 0f, 0.15f);

        // No step runs between the move and the read, so the hips must follow through the parent
        // chain alone.
        mount.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(5f, hips.Position.X, 1);
    }
}
