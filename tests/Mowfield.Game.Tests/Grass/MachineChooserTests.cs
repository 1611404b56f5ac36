/*
 * Checks how PlayerManagerGrass turns the stored SelectedPlayerID into a visible machine, an
 * animation set for the driver and a place for the driver to stand or sit. Rig builds three hidden
 * machines, two position markers and a driver under one root, then steps once so the chooser makes
 * its choice. The tests read the outcome through Shown, Controller and the driver's transform. The
 * last test looks at the real level scene instead and asks that its chooser know every machine
 * model.
 */
using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Game.Characters;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class MachineChooserTests
{
    private sealed class Rig : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(1);
        public readonly SceneObject[] Machines = new SceneObject[3];
        public readonly SceneObject Driver;
        public readonly SceneObject Cutting;
        public readonly SceneObject Drive;
        public readonly PlayerManagerGrass Chooser;

        public Rig(int? selected)
        {
            // The animation sets are registered before the frame in which the chooser gives one to
            // the driver.
            GrassCharacters.RegisterControllers();
            // With null the pref is left unwritten, which tests the fallback to machine 1.
            if (selected is { } id)
            {
                World.Prefs.SetInt("SelectedPlayerID", id);
            }
            var root = World.CreateObject("MachineRoot");
            // The root stands away from the world's origin, so local and world positions differ:
            // the cutting place is at (10, 0, 4) and the drive place at (10, 0.6, 4.6).
            root.Transform.Position = new Vector3(10f, 0f, 5f);
            // The ids have a gap, so an id cannot pass for an index: 7 is found at index 2.
            var ids = new[] { 1, 2, 7 };
            var entries = new Machine[ids.Length];
            for (var k = 0; k < ids.Length; k++)
            {
                Machines[k] = World.CreateObject("Machine" + ids[k], root.Transform);
                // The machines start hidden, so Shown lists only what the chooser switched on.
                Machines[k].SetActive(false);
                entries[k] = new Machine { id = ids[k], associatedObject = Machines[k] };
            }
            Cutting = World.CreateObject("CuttingPosition", root.Transform);
            Cutting.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            Drive = World.CreateObject("DrivePosition", root.Transform);
            Drive.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.4f);
            Driver = HumanoidRig.Build(World, "Driver", parent: root.Transform);
            var driver = Driver;
            Chooser = Driver.AddComponent<PlayerManagerGrass>(m =>
            {
                m.machine = entries;
                m.playerModel = driver;
                m.cuttingPosition = Cutting;
                m.drivePosition = Drive;
            });
            new HeadlessHost(World).Step();
        }

        public string[] Shown => Machines.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

        public string? Controller => Driver.GetComponent<Animator>()!.Controller?.Name;
    }

    /// <summary>
    /// Machines 1 and 2 put the driver at the cutting position with PlayerController; 7 puts the
    /// driver at the drive position with SitDrive.
    /// </summary>
    [Theory]
    [InlineData(null, "Machine1", "PlayerController", false)]
    [InlineData(2, "Machine2", "PlayerController", false)]
    [InlineData(7, "Machine7", "SitDrive", true)]
    public void TheChosenMachineShowsWithItsAnimationSetAndSeat(int? selected, string shown, string controller, bool seated)
    {
        using var r = new Rig(selected);
        Assert.Equal([shown], r.Shown);
        Assert.Equal(controller, r.Controller);
        var seat = seated ? r.Drive : r.Cutting;
        Assert.Equal(seat.Transform.Position, r.Driver.Transform.Position);
        Assert.Equal(selected ?? 1, r.Chooser._mId);
    }

    [Fact]
    public void AnIdTheLevelHasNoMachineForShowsNone()
    {
        // No entry has id 5, so the chooser leaves things as they were built: machines hidden, no
        // animation set, and the driver at the root's own position.
        using var r = new Rig(5);
        Assert.Empty(r.Shown);
        Assert.Null(r.Controller);
        Assert.Equal(Vector3.Zero, r.Driver.Transform.LocalPosition);
    }

    [Fact]
    public void TheLevelSceneCarriesEveryGarageMachine()
    {
        using var world = new World(1);
        world.Scenes.Catalogue = Mowfield.Content.MowfieldContent.CreateCatalogue();
        world.Scenes.LoadScene("GamePlay");
        var chooser = Mowfield.Content.Grass.GameplayScene.Last!.Machines;
        foreach (var info in Mowfield.Content.Grass.Machines.MachineModels.All)
        {
            // FindIndexById gives a place in the array, where 0 is a valid find, and -1 when no
            // entry has the id, as the check with 99 shows.
            Assert.True(chooser.FindIndexById(info.Id) >= 0, $"machine {info.Id} missing");
        }
        Assert.Equal(-1, chooser.FindIndexById(99));
    }
}
