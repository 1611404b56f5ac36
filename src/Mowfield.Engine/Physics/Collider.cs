using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="PhysicsBody"/> (or under one)
/// moves with that body; any other collider is static and lives in the physics world's spatial
/// hash. Switching <see cref="Component.Enabled"/> off, or its object going inactive, removes it
/// from the world and ends its contacts.
/// </summary>
public abstract partial class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    // Physics world bookkeeping; see PhysicsWorld.
    internal int Id;
    internal int Generation;          // bumped on every removal, so queued contacts for an old registration are dropped
    internal PhysicsWorld? Physics;   // set while registered
    internal int MoverSlot = -1;      // index in the world's list of body colliders
    internal bool InHash;
    internal bool InLarge;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool MovedQueued;
    internal bool InMovedSinceStep;
    internal Collider? NextWatcher;   // other static colliders on the same transform
    internal int Stamp;               // last query that saw it
    internal int ContactCount;
    internal MoverState? Moving;      // shape cache of a collider that moves with a body
    internal MoverState? SpareMoving; // kept from its last time with a body, so switching a collider on and off allocates nothing
    internal Bounds ShapeBounds;
    internal int ShapeVersion = int.MinValue;

    /// <summary>Offset of the shape from the object's origin, in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports contacts but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            // Its contacts change kind: end them now; new ones form at the next step.
            Physics?.ResetContacts(this);
        }
    }

    private PhysicsBody? _attachedBody;

    /// <summary>The body this collider moves with, if any.</summary>
    public PhysicsBody? AttachedBody
    {
        get => _attachedBody;
        internal set => _attachedBody = value;
    }

    internal PhysicsBody? Body => _attachedBody;

    /// <summary>True while this collider takes part in the physics world.</summary>
    public bool IsRegistered => Physics != null;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return ShapeBounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position)
    {
        GetShape(out var shape);
        return Geometry.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public virtual bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !IsRegistered)
        {
            return false;
        }
        var d = direction / len;
        if (!RayTest(origin, d, maxDistance, out var distance, out var normal))
        {
            return false;
        }
        hit = new RaycastHit(origin + d * distance, normal, distance, this);
        return true;
    }

    internal virtual bool RayTest(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        GetShape(out var shape);
        return Geometry.Raycast(shape, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// The shape in world space. Colliders of bodies keep theirs from step to step; static ones,
    /// which are many and rarely looked at closely, build it when asked and keep only the box.
    /// </summary>
    internal void GetShape(out WorldShape shape)
    {
        if (Moving != null)
        {
            RefreshShape();
            shape = Moving.Shape;
            return;
        }
        shape = default;
        BuildShape(Transform.LocalToWorld, ref shape);
    }

    /// <summary>Puts the shape into world space from the object's placement.</summary>
    internal abstract void BuildShape(in Matrix4x4 localToWorld, ref WorldShape shape);

    /// <summary>Recomputes the world shape when the placement changed since the last time.</summary>
    internal void RefreshShape()
    {
        var t = Transform;
        var version = t.Version;
        if (version == ShapeVersion)
        {
            return;
        }
        var m = t.LocalToWorld; // read after the version: any later change bumps it again
        if (Moving != null)
        {
            BuildShape(m, ref Moving.Shape);
            ShapeBounds = ComputeBounds(Moving.Shape);
        }
        else
        {
            var shape = default(WorldShape);
            BuildShape(m, ref shape);
            ShapeBounds = ComputeBounds(shape);
        }
        ShapeVersion = version;
    }

    internal virtual Bounds ComputeBounds(in WorldShape shape) => shape.ComputeBounds();

    /// <summary>Settings that change the shape (size, radius) call this.</summary>
    protected internal void ShapeChanged()
    {
        ShapeVersion = int.MinValue;
        Physics?.ColliderShapeChanged(this);
    }

    /// <summary>Called by the transform when this static collider's object (or a parent) moved.</summary>
    internal void OnPlacementChanged()
    {
        for (var c = this; c != null; c = c.NextWatcher)
        {
            c.Physics?.QueueMoved(c);
        }
    }

    protected internal override void OnEnabled() => World.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisabled() => Physics?.Remove(this);

    internal static float AxisLength(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    internal static Vector3 Axis(in Matrix4x4 m, int axis) => Axis(m, axis, out _);

    /// <summary>A unit axis of the placement, and its scale.</summary>
    internal static Vector3 Axis(in Matrix4x4 m, int axis, out float length)
    {
        var v = axis switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13),
            1 => new Vector3(m.M21, m.M22, m.M23),
            _ => new Vector3(m.M31, m.M32, m.M33),
        };
        length = v.Length();
        if (length > 1e-12f)
        {
            return length == 1f ? v : v / length;
        }
        return axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
    }
}
