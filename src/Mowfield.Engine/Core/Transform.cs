using System.Numerics;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, with
/// the world values derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? _children;

    // The derived world placement lives in the world's placement store, side by side with the
    // other transforms' rather than inline: without those 80 bytes a transform is small enough
    // that objects created in a row, and their components, sit close together for the walks
    // over them. A destroyed transform gives its slot back and works its placement out on each read.
    private readonly PlacementStore _store;
    private int _slot;
    private bool _dirty = true;

    /// <summary>Bumped whenever the world placement may have changed; renderers and colliders compare it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A static collider on this object that wants to hear when it moves (the physics world
    /// re-files it in its spatial hash). Objects that never move never call it.
    /// </summary>
    internal Collider? PlacementWatcher;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _store = owner.World.Placements;
        _slot = _store.Acquire();
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children ?? NoChildren;

    public int ChildCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get => _slot >= 0 ? Cached().Rotation : Compute().Rotation;
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get => _slot >= 0 ? Cached().LocalToWorld : Compute().LocalToWorld;
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false)
    {
        Position += inWorldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(direction, up);
        }
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        // The world placement is needed only to keep it; new objects under a parent skip the matrix work.
        var position = worldPositionStays ? Position : default;
        var rotation = worldPositionStays ? Rotation : Quaternion.Identity;
        var scale = worldPositionStays ? LossyScale : Vector3.One;
        var wasActive = SceneObject.ActiveInHierarchy;
        _parent?._children?.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            (parent._children ??= []).Add(this);
        }
        SceneObject.OnParentChanged();
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0f ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0f ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0f ? scale.Z / parentScale.Z : scale.Z);
        }
        else
        {
            MarkDirty();
        }
        SceneObject.World.ApplyActivationChange(SceneObject, wasActive);
    }

    /// <summary>The first direct child with that name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (self excluded) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            var found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    public int GetSiblingIndex() => _parent?._children == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent?._children is not { } siblings)
        {
            return;
        }
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachFromParentForDestroy()
    {
        if (_parent == null)
        {
            return;
        }
        // A stale reference to the destroyed object still reads where it was: its world placement
        // becomes its own, as it no longer has a cached one to keep.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        _parent._children?.Remove(this);
        _parent = null;
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        _dirty = true;
    }

    private void MarkDirty()
    {
        PlacementWatcher?.OnPlacementChanged();
        if (_dirty)
        {
            Version++;
            return;
        }
        _dirty = true;
        Version++;
        if (_children != null)
        {
            foreach (var child in _children)
            {
                child.MarkDirty();
            }
        }
    }

    /// <summary>Called once the object is destroyed: the slot goes back to the store.</summary>
    internal void ReleasePlacement()
    {
        if (_slot >= 0)
        {
            _store.Release(_slot);
            _slot = -1;
        }
    }

    private ref readonly Placement Cached()
    {
        ref var cached = ref _store.At(_slot);
        if (_dirty)
        {
            cached = Compute();
            _dirty = false;
        }
        return ref cached;
    }

    private Placement Compute()
    {
        // Scale, then rotate, then move: the rotation's rows scaled, the position as the last row
        // (the same matrix as multiplying the three, without the two products).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            return new Placement(local, _localRotation);
        }
        var parentMatrix = _parent.LocalToWorld;
        if (parentMatrix.IsIdentity)
        {
            return new Placement(local, _localRotation);
        }
        return new Placement(local * parentMatrix, Quaternion.Normalize(_parent.Rotation * _localRotation));
    }
}

/// <summary>A transform's derived world matrix and rotation.</summary>
internal struct Placement(Matrix4x4 localToWorld, Quaternion rotation)
{
    public Matrix4x4 LocalToWorld = localToWorld;
    public Quaternion Rotation = rotation;

    /// <summary>While the slot is free: the next free slot, or -1.</summary>
    public int NextFree;
}

/// <summary>
/// The world placements of one world's transforms, a slot per live transform, in fixed chunks
/// small enough to stay off the large object heap (growing never copies, nor wakes a full
/// collection). It grows only when transforms are created and freed slots are chained through
/// themselves, so reading placements and destroying objects during play allocate nothing.
/// </summary>
internal sealed class PlacementStore
{
    private const int ChunkBits = 9;
    private const int ChunkSize = 1 << ChunkBits;

    private Placement[][] _chunks = new Placement[8][];
    private int _used;
    private int _capacity;
    private int _freeHead = -1;

    public ref Placement At(int slot) => ref _chunks[slot >> ChunkBits][slot & (ChunkSize - 1)];

    public int Acquire()
    {
        if (_freeHead >= 0)
        {
            var slot = _freeHead;
            _freeHead = At(slot).NextFree;
            return slot;
        }
        if (_used == _capacity)
        {
            var chunk = _capacity >> ChunkBits;
            if (chunk == _chunks.Length)
            {
                Array.Resize(ref _chunks, _chunks.Length * 2);
            }
            _chunks[chunk] = new Placement[ChunkSize];
            _capacity += ChunkSize;
        }
        return _used++;
    }

    public void Release(int slot)
    {
        At(slot).NextFree = _freeHead;
        _freeHead = slot;
    }
}
