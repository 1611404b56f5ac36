using System.Numerics;

namespace Mowfield.Engine.Core;

/// <summary>
/// Keeps the objects of one template for reuse, so short-lived objects (bullets, hit texts,
/// effects) cost no building and no garbage once the pool is warm: <see cref="Get"/> places and
/// shows a waiting object, <see cref="Return"/> hides it again. Objects wait inactive where they
/// were last used; when their scene unloads (or anything else destroys them) the pool forgets
/// them and builds new ones when asked. At most <see cref="Capacity"/> objects wait; one returned
/// beyond that is destroyed.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<PooledObject> _waiting;
    private readonly Action<SceneObject>? _reset;

    public ObjectPool(World world, ObjectTemplate template, int capacity = 64, Action<SceneObject>? reset = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        World = world;
        Template = template;
        Capacity = capacity;
        _reset = reset;
        _waiting = new List<PooledObject>(capacity);
    }

    public World World { get; }

    public ObjectTemplate Template { get; }

    /// <summary>The most objects kept waiting; returns beyond it destroy the object.</summary>
    public int Capacity { get; }

    /// <summary>Objects handed out and neither returned nor destroyed.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Objects waiting to be handed out (any destroyed meanwhile are dropped first).</summary>
    public int WaitingCount
    {
        get
        {
            // Objects prewarmed and never shown are not told of their destruction: look.
            for (var i = _waiting.Count - 1; i >= 0; i--)
            {
                if (IsGone(_waiting[i]))
                {
                    RemoveWaitingAt(i);
                }
            }
            return _waiting.Count;
        }
    }

    /// <summary>Objects built so far (a warm pool stops building).</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Builds waiting objects until <paramref name="count"/> wait (never beyond the capacity); they are not started.</summary>
    public void Prewarm(int count)
    {
        count = Math.Min(count, Capacity);
        while (_waiting.Count < count)
        {
            var marker = Build();
            marker.Index = _waiting.Count;
            _waiting.Add(marker);
        }
    }

    /// <summary>A waiting object (or a new one), placed and shown.</summary>
    public SceneObject Get(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var marker = TakeWaiting() ?? Build();
        var obj = marker.SceneObject;
        var transform = obj.Transform;
        if (transform.Parent != parent)
        {
            transform.SetParent(parent, worldPositionStays: false);
        }
        transform.Position = position;
        transform.Rotation = rotation;
        marker.Out = true;
        ActiveCount++;
        var hooks = marker.Hooks;
        for (var i = 0; i < hooks.Length; i++)
        {
            hooks[i].OnTakenFromPool();
        }
        obj.SetActive(true);
        return obj;
    }

    public SceneObject Get(Vector3 position) => Get(position, Quaternion.Identity);

    /// <summary>
    /// Hides the object and keeps it for the next <see cref="Get"/>. False, and nothing changes,
    /// for an object that is not out of this pool (already back, destroyed, or another pool's).
    /// </summary>
    public bool Return(SceneObject obj)
    {
        if (obj == null || obj.IsGone || obj.PendingDestroy)
        {
            return false;
        }
        var marker = obj.GetComponent<PooledObject>();
        if (marker == null || marker.Pool != this || !marker.Out)
        {
            return false;
        }
        // Hidden first: the object's own disable steps run before it counts as back.
        marker.Out = false;
        obj.SetActive(false);
        PutBack(marker);
        return true;
    }

    internal void PutBack(PooledObject marker)
    {
        ActiveCount--;
        var obj = marker.SceneObject;
        var hooks = marker.Hooks;
        for (var i = 0; i < hooks.Length; i++)
        {
            hooks[i].OnReturnedToPool();
        }
        _reset?.Invoke(obj);
        if (_waiting.Count >= Capacity)
        {
            World.Destroy(obj);
            return;
        }
        marker.Index = _waiting.Count;
        _waiting.Add(marker);
    }

    /// <summary>Its object is being destroyed: forget it, out or waiting.</summary>
    internal void Forget(PooledObject marker)
    {
        if (marker.Out)
        {
            marker.Out = false;
            ActiveCount--;
            return;
        }
        var i = marker.Index;
        if (i >= 0 && i < _waiting.Count && _waiting[i] == marker)
        {
            RemoveWaitingAt(i);
        }
    }

    private PooledObject? TakeWaiting()
    {
        // Objects that were never started are not told of their destruction: skip any that went.
        while (_waiting.Count > 0)
        {
            var last = _waiting.Count - 1;
            var marker = _waiting[last];
            _waiting.RemoveAt(last);
            marker.Index = -1;
            if (!IsGone(marker))
            {
                return marker;
            }
        }
        return null;
    }

    private static bool IsGone(PooledObject marker) =>
        marker.IsGone || marker.SceneObject.IsGone || marker.SceneObject.PendingDestroy;

    private void RemoveWaitingAt(int i)
    {
        var last = _waiting.Count - 1;
        if (i != last)
        {
            var moved = _waiting[last];
            _waiting[i] = moved;
            moved.Index = i;
        }
        _waiting.RemoveAt(last);
    }

    private PooledObject Build()
    {
        World.BeginBuild();
        try
        {
            var obj = World.Instantiate(Template);
            // Built hidden, so nothing of it runs until it is handed out.
            obj.SetActive(false);
            var marker = obj.AddComponent<PooledObject>();
            marker.Pool = this;
            marker.Hooks = obj.GetComponentsInChildren<IPoolable>(includeInactive: true).ToArray();
            foreach (var c in obj.GetComponentsInChildren<Component>(includeInactive: true))
            {
                c.PrepareForPool();
            }
            BuiltCount++;
            return marker;
        }
        finally
        {
            World.EndBuild();
        }
    }
}
