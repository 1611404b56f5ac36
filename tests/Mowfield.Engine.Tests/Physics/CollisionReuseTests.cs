/*
 * Checks that a collision report names the right two sides even when its object served an earlier
 * contact. The log sits on the ground, so SceneObject is the ball that landed and ThisCollider the
 * ground.
 */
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
}
