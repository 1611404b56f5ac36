using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Grass;

/// <summary>In the real level: a tree between the follow camera and the machine fades, and comes back once passed.</summary>
public class TreeFadeTests
{
    [Fact]
    public void ATreeBetweenTheCameraAndTheMachineFadesAndReturns()
    {
        using var world = new World(2);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
        var level = GameplayScene.Last!;
        var host = new HeadlessHost(world);
        host.Step();
        var trees = world.FindObjectsOfType<ViewBlocker>();
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.False(t.IsFaded));

        // Park the machine just beyond a tree, as seen from the camera (which looks from the south).
        var tree = trees[0];
        level.Player.Transform.Position = tree.Transform.Position + new Vector3(0f, 0f, 1.2f);
        host.RunSeconds(0.5f);
        Assert.True(tree.IsBlocking);
        Assert.True(tree.IsFaded);
        Assert.Equal(tree.FadedAlpha, tree.Alpha, 3);
        foreach (var r in tree.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.Equal(ShadingMode.Transparent, r.SharedMaterial!.Shading);
            Assert.True(r.SharedMaterial.Color.A < 0.5f);
        }
        // The others stay solid.
        Assert.All(trees.Where(t => t != tree && !t.IsBlocking), t => Assert.False(t.IsFaded));

        // Drive on: the machine is in clear view again and the tree is solid once more.
        level.Player.Transform.Position = tree.Transform.Position + new Vector3(0f, 0f, -6f);
        host.RunSeconds(0.5f);
        Assert.False(tree.IsBlocking);
        Assert.False(tree.IsFaded);
        foreach (var r in tree.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.Equal(ShadingMode.Lit, r.SharedMaterial!.Shading);
            Assert.Equal(1f, r.SharedMaterial.Color.A);
        }
    }
}
