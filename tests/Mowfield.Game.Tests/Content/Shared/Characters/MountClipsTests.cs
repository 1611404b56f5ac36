/*
 * Builds a mount on the quadruped rig in a headless world, sets only its speed parameter, and
 * checks that the mount's controller picks the walk or the gallop clip and that the clip really
 * turns a front leg.
 */
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;

namespace Mowfield.Game.Tests.Content.Shared.Characters;

public class MountClipsTests
{
    [Theory]
    [InlineData(1f, "MountWalk", 1.1f)]
    [InlineData(2f, "MountGallop", 0.55f)]
    public void TheSpeedPicksTheGaitAndItsLegsSwing(float speed, string clip, float cycle)
    {
        using var world = new World(1);
        var host = new HeadlessHost(world);
        var mount = QuadrupedRig.Build(world, "Mount", MountLooks.Bay, MountClips.Controller);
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
            // DeltaAngle from zero gives a signed angle, so a leg passing from 350 to 10 degrees
            // counts as a 20 degree swing, not 340.
            angles.Add(MathUtil.DeltaAngle(0f, leg.LocalEulerAngles.X));
        }
        var swing = angles.Max() - angles.Min();
        Assert.True(swing > (speed > 1.5f ? 60f : 30f), $"the front leg swung {swing} degrees");
    }
}
