using System.Numerics;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Story;

public class StoryCharactersTests
{
    // Each level scene builds its own bullet templates: the bullets of one world share their
    // materials, and no material is shared with another world (a tint in one never shows in the other).
    [Fact]
    public void EnemyBulletsShareMaterialsWithinAWorldButNotAcrossWorlds()
    {
        using var first = new World(1);
        using var second = new World(2);
        var a = Materials(first, 2);
        var b = Materials(second, 1);

        Assert.Same(a[0][0], a[1][0]);
        Assert.Same(a[0][1], a[1][1]);
        Assert.NotSame(a[0][0], b[0][0]);
        Assert.NotSame(a[0][1], b[0][1]);
    }

    private static List<IReadOnlyList<Material>> Materials(World world, int bullets)
    {
        var nothing = new ObjectTemplate("Nothing", w => w.CreateObject("Nothing"));
        var template = StoryCharacters.EnemyBullet(nothing, nothing);
        var found = new List<IReadOnlyList<Material>>();
        for (var i = 0; i < bullets; i++)
        {
            var bullet = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            found.Add(bullet.GetComponentInChildren<MeshRenderer>()!.SharedMaterials);
        }
        return found;
    }
}
