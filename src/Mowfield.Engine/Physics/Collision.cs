using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>
/// What a collision step tells a component: the other collider and body, how fast they met and
/// where. One instance per side of a contact, refreshed while the contact lasts.
/// </summary>
public sealed partial class Collision
{
    internal Collision(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; }

    public PhysicsBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's, as they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Velocity change given to this side by the contact this step.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactPoint Contact { get; internal set; }

    public int ContactCount => 1;

    public ContactPoint GetContact(int index) =>
        index == 0 ? Contact : throw new ArgumentOutOfRangeException(nameof(index), index, "one contact point per collision");
}

/// <summary>Where two colliders touch; the normal points towards this side.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>The result of a ray cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider? Collider { get; }
    public Transform? Transform => Collider?.Transform;
    public SceneObject? SceneObject => Collider?.SceneObject;
    public PhysicsBody? Body => Collider?.AttachedBody;

    public override string ToString() => $"hit {Collider} at {Point} (distance {Distance})";
}

/// <summary>Whether a query sees triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
