/*
 * Builds a mount, alone or with a humanoid rider, in a fresh world, steps the host once and checks
 * the joints by their transform paths and world positions. The paths are part of what is tested:
 * renaming a joint breaks the lookups.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Animation;

public class QuadrupedRigTests
{
    private static readonly QuadrupedLook Look = new()
    {
        Coat = new Color(0.5f, 0.3f, 0.2f),
        Mane = new Color(0.2f, 0.1f, 0.1f),
        Hooves = new Color(0.1f, 0.1f, 0.1f),
        Saddle = new Color(0.6f, 0.1f, 0.1f),
    };

    [Fact]
    public void TheMountHasFourJointedLegsASaddleAndStandsOnItsHooves()
    {
        var (world, host, _) = Fixture.Create();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world.
        using var _world = world;
        var mount = QuadrupedRig.Build(world, "Horse", Look);
        host.Step();
        foreach (var leg in QuadrupedRig.LegNames)
        {
            var t = mount.Transform.Find(QuadrupedRig.BodyName + "/" + leg);
            Assert.NotNull(t);
            Assert.NotNull(t!.Find("Shin"));
            var hoof = t.Find("Shin/Hoof")!;
            // World height, with the mount built at ground level: the hoof may be up to 0.12 above
            // zero but not below it.
            Assert.InRange(hoof.Position.Y, 0f, 0.12f);
        }
        Assert.NotNull(QuadrupedRig.SaddleOf(mount));
        Assert.NotNull(mount.GetComponent<Animator>());
        Assert.True(mount.GetComponentsInChildren<MeshRenderer>().Count >= 20);
    }

    [Fact]
    public void ASeatedRiderSitsOnTheSaddleAndMovesWithTheMount()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var mount = QuadrupedRig.Build(world, "Mount", Look);
        var rider = HumanoidRig.Build(world, "Rider");
        QuadrupedRig.SeatRider(mount, rider, 0.95f);
        host.Step();
        var saddle = QuadrupedRig.SaddleOf(mount)!;
        Assert.Same(saddle, rider.Transform.Parent);
        var hips = rider.Transform.FindDeep(HumanBones.NameOf(HumanBone.Hips))!;
        Assert.InRange(hips.Position.Y - saddle.Position.Y, 0f, 0.15f);

        mount.Transform.Position = new Vector3(5f, 0f, 0f);
        // Read without another step, so the move must reach the hips through the parent chain at
        // once. The comparison rounds to one decimal place.
        Assert.Equal(5f, hips.Position.X, 1);
    }
}
