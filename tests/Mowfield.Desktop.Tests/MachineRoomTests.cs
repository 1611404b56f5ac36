/*
 * Loads the machine room in a headless world and checks, for each entry of MachineModels.All, that
 * its bay holds the machine and a driver, and that the driver's left hand meets the grip where
 * there is one.
 */
using System.Numerics;
using Mowfield.Content.Grass.Diagnostics;
using Mowfield.Content.Grass.Machines;
using Mowfield.Desktop.Diagnostics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Grass;

namespace Mowfield.Desktop.Tests;

public class MachineRoomTests
{
    [Fact]
    public void EveryMachineStandsInItsBayWithTheDriversHandsOnThePushMachinesGrips()
    {
        using var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var catalogue = new SceneCatalogue();
        MachineRoom.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        Assert.True(world.Scenes.LoadScene(MachineRoom.SceneName));
        var host = new HeadlessHost(world);
        // The hand is measured on the posed skeleton, so frames have to run first.
        host.RunFrames(30);

        foreach (var info in MachineModels.All)
        {
            var bay = world.Find("Bay" + info.Id)!.Transform;
            Assert.NotNull(bay.Find("Machine" + info.Id));
            var animator = bay.Find("Driver")!.SceneObject.GetComponent<Animator>()!;
            var grip = bay.Find("Machine" + info.Id + "/" + MachineModels.LeftHandTarget);
            if (info.DrivenSeated)
            {
                // A seated machine must have no left-hand target, so there is no distance to
                // measure.
                Assert.Null(grip);
                continue;
            }
            var hand = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
            Assert.True(Vector3.Distance(hand, grip!.Position) < 0.05f, $"machine {info.Id}: the left hand is off the grip");
        }
        // The sink was added before the load, so a warning from loading or from a frame fails
        // here.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
