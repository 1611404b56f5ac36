/*
 * Gives the physics tests a ready world, its PhysicsWorld system and a headless host whose frame
 * lasts exactly one fixed step. A test holds the fixture in a using, fills the world through the
 * builders, calls Steps, and then reads results from Physics or from a ContactLog. The log sits as
 * a component on an object under test and records the contact callbacks that the physics sends
 * there.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

/// <summary>A world with its physics and a host, and small builders for the usual objects.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public PhysicsFixture()
    {
        // The world comes first, because the host takes its step length from it and the physics is
        // fetched from it.
        World = new World(7);
        // One frame per physics step keeps step counts exact.
        Host = new HeadlessHost(World, World.Time.FixedDeltaTime);
        Physics = World.GetSystem<PhysicsWorld>();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public PhysicsWorld Physics { get; }

    public BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null, string name = "Box")
    {
        // The object gets its parent, layer and place before the collider is added, so the
        // collider is not attached while the object still stands elsewhere.
        var obj = World.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
    }

    /// <summary>A kinematic body carrying a box collider, moved by hand.</summary>
    public BoxCollider KinematicBox(Vector3 position, Vector3 size, bool trigger = true, string name = "Mover")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        // A collider that has a body does not count as static. This one is kinematic, so tests
        // move it through MovePosition or its transform.
        obj.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        return obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
    }

    public PhysicsBody DynamicSphere(Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var obj = World.CreateObject("Ball");
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>(s => s.Radius = radius);
        // The body is added after the collider, the reverse of KinematicBox. Either order works,
        // since a new body takes over the colliders already on its object.
        return obj.AddComponent<PhysicsBody>(b => b.Mass = mass);
    }

    public void Steps(int physicsSteps) => Host.RunFrames(physicsSteps);
}

/// <summary>Writes down every contact step it receives.</summary>
internal class ContactLog : Component
{
    /// <summary>
    /// Holds trigger enters and exits and collision enters in order of arrival. Stays and collision
    /// exits are only counted, so a long overlap does not flood the list.
    /// </summary>
    public readonly List<string> Entries = [];
    public int TriggerEnters;
    public int TriggerExits;
    public int TriggerStays;
    public int CollisionEnters;
    public int CollisionStays;
    public int CollisionExits;
    public Collision? LastCollision;
    public Vector3 EnterRelativeVelocity;

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        Entries.Add("enter " + other.Name);
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits++;
        Entries.Add("exit " + other.Name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision;
        // Read at the moment of the enter and kept apart from LastCollision; later stays leave
        // both unchanged.
        EnterRelativeVelocity = collision.RelativeVelocity;
        Entries.Add("collide " + collision.SceneObject.Name);
    }

    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected internal override void OnCollisionExit(Collision collision) => CollisionExits++;
}
