using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Tests.Combat;

/// <summary>The bars over enemies standing together stack instead of drawing over each other.</summary>
public class EnemyBarTests
{
    [Fact]
    public void BarsOfEnemiesStandingTogetherStepUpAndALoneOneStaysDown()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world);
        EnemyHealthCanvas Bar(float x)
        {
            var enemy = world.CreateObject("Enemy");
            enemy.Transform.Position = new Vector3(x, 0f, 10f);
            var bar = world.CreateObject("Health Canvas", enemy.Transform);
            bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
            return bar.AddComponent<EnemyHealthCanvas>();
        }
        // A and B side by side; C beside B but not A; D on its own.
        var a = Bar(0f);
        var b = Bar(1f);
        var c = Bar(2f);
        var d = Bar(6f);
        host.RunFrames(3);
        Assert.Equal(2.2f, a.Transform.LocalPosition.Y, 3);
        Assert.Equal(2.2f + a.stackStep, b.Transform.LocalPosition.Y, 3);
        Assert.Equal(2.2f + 2f * a.stackStep, c.Transform.LocalPosition.Y, 3);
        Assert.Equal(2.2f, d.Transform.LocalPosition.Y, 3);

        // A dies (its bar goes): B comes down to its own height, C sits one step above it.
        a.SceneObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(2.2f, b.Transform.LocalPosition.Y, 3);
        Assert.Equal(2.2f + a.stackStep, c.Transform.LocalPosition.Y, 3);
    }
}
