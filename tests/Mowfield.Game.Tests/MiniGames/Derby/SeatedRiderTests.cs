using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Tests.MiniGames.Derby;

public class SeatedRiderTests
{
    /// <summary>
    /// A rider seated on a mount before the mount's first frame is a rig of its own: the mount's
    /// animator must not take the rider's bones for its own (and hold them still).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARiderSeatedOnAMountKeepsPlayingItsOwnClip(bool seatedBeforeTheMountsFirstFrame)
    {
        using var f = new GameFixture();
        var mount = QuadrupedRig.Build(f.World, "Mount", MountLooks.Bay, MountClips.Controller);
        var rider = HumanoidRig.Build(f.World, "Rider");
        var controller = new AnimationController("Rider");
        controller.AddLayer("Base").AddState("Wave", HumanoidClips.Get("Wave"));
        rider.GetComponent<Animator>()!.Controller = controller;
        if (seatedBeforeTheMountsFirstFrame)
        {
            QuadrupedRig.SeatRider(mount, rider, 0.53f);
        }
        f.Host.RunFrames(3);
        if (!seatedBeforeTheMountsFirstFrame)
        {
            QuadrupedRig.SeatRider(mount, rider, 0.53f);
        }
        var arm = rider.GetComponent<Animator>()!.GetBoneTransform(HumanBone.RightLowerArm)!;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            f.Host.RunSeconds(0.1f);
            seen.Add(arm.LocalEulerAngles.Z);
        }
        // The wave swings the forearm by 50 degrees: it moves from one look to the next.
        Assert.True(seen.Max() - seen.Min() > 20f, "the rider's forearm stood still: " + string.Join(", ", seen));
        Assert.Null(mount.GetComponent<Animator>()!.GetBoneTransform(HumanBone.RightLowerArm));
    }
}
