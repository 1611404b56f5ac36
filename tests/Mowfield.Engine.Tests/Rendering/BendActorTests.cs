/*
 * Checks the register of actors that bend things around them: who is listed, and what Gather
 * writes for a given viewpoint. Each gathered Vector4 holds the actor's position in X, Y and Z and
 * its radius in W. Gather fills the caller's span and returns the number written, so entries past
 * that count mean nothing.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Tests.Rendering;

public class BendActorTests
{
    private static Transform Actor(World world, float x, float z)
    {
        var t = world.CreateObject("Actor").Transform;
        t.Position = new Vector3(x, 0, z);
        return t;
    }

    [Fact]
    public void RegisteredActorsAreGatheredNearestFirstAndOnlyAsManyAsFit()
    {
        using var world = new World(1);
        var bends = world.GetSystem<RenderWorld>().BendActors;
        var far = Actor(world, 30, 0);
        var near = Actor(world, 1, 0);
        var middle = Actor(world, 10, 0);
        Assert.True(bends.Register(far, 1f));
        Assert.True(bends.Register(near, 2f));
        Assert.True(bends.Register(middle, 3f));
        Assert.False(bends.Register(near, 2.5f)); // again: only the radius changes

        Span<Vector4> two = stackalloc Vector4[2];
        // The span has room for two, so the actors at 1 and 10 are written and the one at 30 is
        // left out, although it was registered first.
        Assert.Equal(2, bends.Gather(Vector3.Zero, two));
        Assert.Equal(new Vector4(1, 0, 0, 2.5f), two[0]);
        Assert.Equal(new Vector4(10, 0, 0, 3f), two[1]);

        Span<Vector4> all = stackalloc Vector4[8];
        // Seen from x = 40 the distances are 10, 30 and 39, so the order turns round to 30, 10, 1.
        Assert.Equal(3, bends.Gather(new Vector3(40, 0, 0), all));
        Assert.Equal(30f, all[0].X);
        Assert.Equal(1f, all[2].X);
    }

    [Fact]
    public void AnUnregisteredOrInactiveActorBendsNothingAndBendsAgainWhenBack()
    {
        using var world = new World(1);
        var bends = world.GetSystem<RenderWorld>().BendActors;
        var machine = Actor(world, 0, 0);
        bends.Register(machine, 1.5f);
        Span<Vector4> into = stackalloc Vector4[4];

        machine.SceneObject.SetActive(false);
        Assert.Equal(0, bends.Gather(Vector3.Zero, into));
        // Registration outlasts being inactive, so no second Register call is needed here.
        machine.SceneObject.SetActive(true);
        Assert.Equal(1, bends.Gather(Vector3.Zero, into));

        Assert.True(bends.Unregister(machine));
        Assert.False(bends.Unregister(machine));
        Assert.False(bends.IsRegistered(machine));
        Assert.Equal(0, bends.Gather(Vector3.Zero, into));
    }
}
