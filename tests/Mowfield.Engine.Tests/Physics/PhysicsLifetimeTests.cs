/*
 * Checks that the physics world keeps its collider lists right when scenes change and bodies come
 * and go, and that an off-centre push turns a body. StaticColliderCount is the main witness:
 * colliders without a body count as static, and those taken over by one do not.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class PhysicsLifetimeTests
{
    /// <summary>
    /// Puts unit boxes at x 0 to count - 1, so a ray down at x 20 hits with 30 boxes and misses
    /// with 4.
    /// </summary>
    private static void Field(World world, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var box = world.CreateObject("Box");
            box.Transform.Position = new Vector3(i, 0, 0);
            box.AddComponent<BoxCollider>();
        }
    }

    [Fact]
    public void LoadingAnotherSceneDropsTheCollidersOfTheOldOne()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world);
        var physics = world.GetSystem<PhysicsWorld>();
        world.Scenes.Catalogue.Add("A", 0, w => Field(w, 30));
        world.Scenes.Catalogue.Add("B", 1, w => Field(w, 4));
        world.Scenes.LoadScene("A");
        // The scene's colliders are looked for only after a host step has followed LoadScene.
        host.Step();
        Assert.Equal(30, physics.StaticColliderCount);
        Assert.True(physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY));

        world.Scenes.LoadScene("B");
        host.Step();
        Assert.Equal(4, physics.StaticColliderCount);
        Assert.False(physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY));
        Assert.True(physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void ABodyAddedAfterItsCollidersTakesThemAndGivesThemBackWhenRemoved()
    {
        using var f = new PhysicsFixture();
        var root = f.World.CreateObject("Crate");
        var own = root.AddComponent<BoxCollider>();
        var child = f.Box(new Vector3(0, 1, 0), Vector3.One, parent: root.Transform);
        f.Steps(1);
        Assert.Equal(2, f.Physics.StaticColliderCount);

        // The body takes over the colliders on its own object and on children at once, without a
        // step.
        var body = root.AddComponent<PhysicsBody>();
        Assert.Same(body, own.AttachedBody);
        Assert.Same(body, child.AttachedBody);
        Assert.Equal(0, f.Physics.StaticColliderCount);

        f.World.Destroy(body);
        f.Steps(1);
        Assert.Null(own.AttachedBody);
        Assert.Equal(2, f.Physics.StaticColliderCount);
    }

    [Fact]
    public void APushOffTheCentreAlsoTurnsTheBody()
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicSphere(Vector3.Zero);
        body.UseGravity = false;
        body.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(1, 0, 0), ForceMode.Impulse);
        // An impulse of 2 on mass 1 gives speed 2. The torque is (1,0,0) x (0,0,2) = (0,-2,0),
        // hence the negative Y spin and none about X.
        Assert.Equal(2f, body.Velocity.Z, 4);
        Assert.True(body.AngularVelocity.Y < -0.1f); // a push forward at the right-hand side turns it left (left-handed Y)
        Assert.Equal(0f, body.AngularVelocity.X, 4);
    }
}
