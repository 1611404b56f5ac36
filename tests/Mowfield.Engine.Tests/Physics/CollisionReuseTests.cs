using System.Numerics;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class CollisionReuseTests
{
    [Fact]
    public void ALaterContactHandsOverItsOwnCollidersWhenAnEndedContactsCollisionIsReused()
    {
        using var f = new PhysicsFixture();
        var ground = f.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "Ground");
        var first = f.DynamicSphere(new Vector3(0f, 0.6f, 0f));
        first.SceneObject.Name = "First";
        var log = ground.SceneObject.AddComponent<ContactLog>();
        f.Steps(20);
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal("First", log.LastCollision!.SceneObject.Name);

        // The first contact ends; the next one may get its collision object, with its own sides.
        f.World.DestroyNow(first.SceneObject);
        // These steps let the ended contact be worked off before the second ball arrives.
        f.Steps(3);
        var second = f.DynamicSphere(new Vector3(4f, 0.6f, 0f));
        second.SceneObject.Name = "Second";
        f.Steps(20);
        Assert.Equal(2, log.CollisionEnters);
        Assert.Equal("Second", log.LastCollision!.SceneObject.Name);
        // Both sides are checked, since stale data could survive on either one.
        Assert.Same(ground, log.LastCollision.ThisCollider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoomReservedForContactsLetsTheFirstLandingOfManyBodiesAtOnceMakeNoGarbage(bool reserve)
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name: "Ground");
        // One landing first, so whatever any contact costs the first time is paid before the count.
        f.DynamicSphere(new Vector3(-15f, 0.45f, -15f), radius: 0.5f);
        var balls = new PhysicsBody[40];
        for (var i = 0; i < balls.Length; i++)
        {
            // Falling, far apart; they land together a few steps from now.
            balls[i] = f.DynamicSphere(new Vector3(i % 8 * 2f, 0.8f, i / 8 * 2f), radius: 0.5f);
        }
        f.Steps(2);
        if (reserve)
        {
            f.Physics.ReserveContacts(64);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(f.Physics.ContactCount >= balls.Length, $"{f.Physics.ContactCount} contacts");
        if (reserve)
        {
            Assert.Equal(0, bytes);
        }
        else
        {
            Assert.True(bytes > 0); // the room is made as they land: what reserving saves
        }
    }
}
