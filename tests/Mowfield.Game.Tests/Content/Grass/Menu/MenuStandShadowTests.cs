/*
 * Loads the main menu headlessly and checks the blob shadows of the machines on the stand's
 * turntable. The scene must be loaded and stepped before the shadow values are read. Each machine
 * must carry a shadow component, but ground contact, height and strength are checked only for the
 * one that is active.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Grass.Menu;

/// <summary>The machine shown on the menu's stand stands on it: a shadow on the stand under it.</summary>
public class MenuStandShadowTests
{
    [Fact]
    public void EveryMachineOnTheStandCastsAShadowOnIt()
    {
        using var world = new World(5);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(MainMenuScene.Name);
        host.RunFrames(2);

        var stand = world.Find("Stand")!;
        var shown = 0;
        var machines = stand.Transform.Find("Turntable")!.Children;
        Assert.Equal(MachineModels.All.Count, machines.Count);
        foreach (var child in machines)
        {
            var machine = child.SceneObject;
            var shadow = machine.GetComponent<BlobShadow>();
            Assert.True(shadow != null, $"{machine.Name} has no shadow");
            // Hidden machines stop here, after the component check. The count after the loop
            // proves that exactly one machine went on to the ground checks, so they cannot all be
            // skipped unnoticed.
            if (!machine.ActiveInHierarchy)
            {
                continue;
            }
            shown++;
            Assert.True(shadow.HasGround, $"{machine.Name} finds no ground under it");
            // On the stand's top, not the lawn below it.
            Assert.InRange(shadow.GroundPoint.Y, stand.Transform.Position.Y + 0.1f, stand.Transform.Position.Y + 0.12f);
            Assert.True(shadow.Strength > 0.3f, $"{machine.Name}'s shadow is too faint: {shadow.Strength}");
        }
        Assert.Equal(1, shown);
    }
}
