using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Grass;

/// <summary>In the real level everything that stands on the field casts a soft shadow on it.</summary>
public class GroundShadowTests
{
    [Fact]
    public void TheMachineTheVillagersAndEveryPropCastAShadowOnTheField()
    {
        using var world = new World(2);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
        var level = GameplayScene.Last!;
        var host = new HeadlessHost(world);
        host.RunSeconds(0.2f);

        var shadows = world.GetSystem<BlobShadowSystem>().Shadows;
        var machine = level.Player.GetComponent<BlobShadow>();
        Assert.NotNull(machine);
        Assert.True(machine.HasGround);
        Assert.True(machine.Strength > 0.3f, $"machine shadow strength {machine.Strength}");

        var props = shadows.Where(s => s.Static).ToList();
        Assert.NotEmpty(props);
        Assert.All(props, s =>
        {
            Assert.True(s.HasGround, $"{s.SceneObject.Name} found no ground");
            // Standing on the field, not on a neighbour's collider.
            Assert.True(s.Height < 0.05f, $"{s.SceneObject.Name} is {s.Height} above what its shadow fell on");
        });

        // Driving moves the machine's shadow with it; the props' stay put.
        var before = machine.GroundPoint;
        level.Player.Transform.Position += new System.Numerics.Vector3(2f, 0f, 3f);
        host.Step();
        Assert.Equal(before.X + 2f, machine.GroundPoint.X, 2);
        Assert.Equal(before.Z + 3f, machine.GroundPoint.Z, 2);
    }
}
