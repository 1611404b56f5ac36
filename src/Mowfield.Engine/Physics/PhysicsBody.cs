using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>Axes a body may not move along or turn about (the usual bit values).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous, mass-dependent: spread over the next step.</summary>
    Force = 0,
    /// <summary>Continuous, ignores mass.</summary>
    Acceleration = 5,
    /// <summary>Instant, mass-dependent.</summary>
    Impulse = 1,
    /// <summary>Instant, ignores mass.</summary>
    VelocityChange = 2,
}

/// <summary>How hard the world looks for contacts of a fast body.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are checked where the body ends each step.</summary>
    Discrete = 0,
    /// <summary>Fast moves are split into sub-steps, so thin things are not passed through.</summary>
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>
/// A body the physics world moves: velocity, gravity, forces, drag, constraints. A kinematic body
/// is moved only by its transform or <see cref="MovePosition"/> and pushes without being pushed.
/// Colliders on its object and its children belong to it.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Physics;
    internal int Slot = -1;
    internal readonly List<Collider> Colliders = [];
    internal Vector3 LastPosition;
    internal Vector3 ForceAccumulator;
    internal Vector3 AccelerationAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3 AngularAccelerationAccumulator;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;
    internal Vector3 StepStartVelocity;
    internal int QuietSteps;
    internal int KnownTransformVersion = int.MinValue;
    internal bool IsSleepingFlag;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-7f ? value : 1e-7f;
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            WakeUp();
            // Kinematic and dynamic bodies meet other things differently: start the contacts afresh.
            Physics?.BodyKindChanged(this);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Turning speed cap, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public BodyConstraints Constraints { get; set; }

    public CollisionDetectionMode CollisionDetection { get; set; }

    /// <summary>Contact friction against what the body rests on or slides along (0: ice).</summary>
    public float Friction { get; set; } = 0.6f;

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    public bool IsSleeping => IsSleepingFlag;

    internal bool IsDynamic => !_isKinematic;

    internal bool IsContinuous => CollisionDetection != CollisionDetectionMode.Discrete;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                ForceAccumulator += force;
                break;
            case ForceMode.Acceleration:
                AccelerationAccumulator += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        ApplyConstraintsToVelocity();
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force through a world point: pushes, and turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        var inertia = Inertia;
        switch (mode)
        {
            case ForceMode.Force:
                TorqueAccumulator += torque;
                break;
            case ForceMode.Acceleration:
                AngularAccelerationAccumulator += torque;
                break;
            case ForceMode.Impulse:
                _angularVelocity += torque / inertia;
                break;
            case ForceMode.VelocityChange:
                _angularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        ApplyConstraintsToVelocity();
        WakeUp();
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (0: no fall-off); <paramref name="upwardsModifier"/>
    /// lowers the blast centre so things are thrown upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = WorldCenterOfMass;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var offset = center - from;
        var distance = (center - explosionPosition).Length();
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var dir = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a position at the next physics step (kinematic bodies sweep there, meeting what lies between).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        RotateTarget = Quaternion.Normalize(rotation);
        WakeUp();
    }

    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        IsSleepingFlag = true;
    }

    public void WakeUp()
    {
        IsSleepingFlag = false;
        QuietSteps = 0;
    }

    /// <summary>The body's origin in the world (colliders are placed relative to it).</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    /// <summary>A scalar stand-in for the inertia tensor, from the mass and the size of the colliders.</summary>
    internal float Inertia
    {
        get
        {
            var r = Physics?.BodyRadius(this) ?? 0.5f;
            return MathF.Max(1e-6f, 0.4f * _mass * r * r);
        }
    }

    internal void SetVelocityQuiet(Vector3 v) => _velocity = v;

    internal void SetAngularVelocityQuiet(Vector3 w) => _angularVelocity = w;

    internal void ApplyConstraintsToVelocity()
    {
        var c = Constraints;
        if (c == BodyConstraints.None)
        {
            return;
        }
        if ((c & BodyConstraints.FreezePositionX) != 0)
        {
            _velocity.X = 0f;
        }
        if ((c & BodyConstraints.FreezePositionY) != 0)
        {
            _velocity.Y = 0f;
        }
        if ((c & BodyConstraints.FreezePositionZ) != 0)
        {
            _velocity.Z = 0f;
        }
        if ((c & BodyConstraints.FreezeRotationX) != 0)
        {
            _angularVelocity.X = 0f;
        }
        if ((c & BodyConstraints.FreezeRotationY) != 0)
        {
            _angularVelocity.Y = 0f;
        }
        if ((c & BodyConstraints.FreezeRotationZ) != 0)
        {
            _angularVelocity.Z = 0f;
        }
    }

    /// <summary>Keeps the frozen axes of <paramref name="moved"/> where they were in <paramref name="from"/>.</summary>
    internal Vector3 Constrain(Vector3 from, Vector3 moved)
    {
        var c = Constraints;
        if ((c & BodyConstraints.FreezePositionX) != 0)
        {
            moved.X = from.X;
        }
        if ((c & BodyConstraints.FreezePositionY) != 0)
        {
            moved.Y = from.Y;
        }
        if ((c & BodyConstraints.FreezePositionZ) != 0)
        {
            moved.Z = from.Z;
        }
        return moved;
    }

    protected internal override void OnEnabled() => World.GetSystem<PhysicsWorld>().AddBody(this);

    protected internal override void OnDisabled() => Physics?.RemoveBody(this);
}
