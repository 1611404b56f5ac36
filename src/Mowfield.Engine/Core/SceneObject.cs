using System.Numerics;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a placement and a list of components.
/// Create one with <see cref="World.CreateObject"/>; destroy it with <see cref="World.Destroy(SceneObject, float)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    // Most objects carry one or two components: the first sits inline and the rest in a small
    // array, so an object costs two allocations fewer than with a list, and objects created in a
    // row (and their components) sit closer together for the walks over them.
    private Component? _firstComponent;
    private Component[]? _moreComponents;
    private int _componentCount;
    private ComponentView? _componentView;
    internal int RootSlot = -1;
    private byte _layer;
    private StateFlags _flags = StateFlags.ActiveSelf | StateFlags.ActiveInHierarchy;

    [Flags]
    private enum StateFlags : byte
    {
        None = 0,
        ActiveSelf = 1,
        ActiveInHierarchy = 2,
        PendingDestroy = 4,
        InActivationQueue = 8,
        Gone = 16,
    }

    private bool Has(StateFlags flag) => (_flags & flag) != 0;

    private void Set(StateFlags flag, bool on) => _flags = on ? _flags | flag : _flags & ~flag;

    internal bool ActiveInHierarchyCached
    {
        get => Has(StateFlags.ActiveInHierarchy);
        set => Set(StateFlags.ActiveInHierarchy, value);
    }

    internal bool PendingDestroy
    {
        get => Has(StateFlags.PendingDestroy);
        set => Set(StateFlags.PendingDestroy, value);
    }

    internal bool InActivationQueue
    {
        get => Has(StateFlags.InActivationQueue);
        set => Set(StateFlags.InActivationQueue, value);
    }

    internal SceneObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    /// <summary>Unique within the world, in creation order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>One of the 32 physics and rendering layers.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? (byte)value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => Has(StateFlags.ActiveSelf);

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsGone;

    /// <summary>True once the object has been destroyed; holders of stale references check this.</summary>
    public bool IsGone
    {
        get => Has(StateFlags.Gone);
        internal set => Set(StateFlags.Gone, value);
    }

    /// <summary>The components in the order they were added (a live view, not a copy).</summary>
    public IReadOnlyList<Component> Components => _componentView ??= new ComponentView(this);

    /// <summary>The same live view without an allocation, for the engine's own walks.</summary>
    internal ComponentEntries ComponentEntries => new(this);

    internal int ComponentCount => _componentCount;

    internal Component ComponentAt(int index)
    {
        if ((uint)index >= (uint)_componentCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no component at that index");
        }
        return index == 0 ? _firstComponent! : _moreComponents![index - 1];
    }

    private void AppendComponent(Component component)
    {
        if (_componentCount == 0)
        {
            _firstComponent = component;
        }
        else
        {
            var more = _moreComponents;
            var rest = _componentCount - 1;
            if (more == null)
            {
                more = _moreComponents = new Component[2];
            }
            else if (rest == more.Length)
            {
                Array.Resize(ref _moreComponents, more.Length * 2);
                more = _moreComponents;
            }
            more[rest] = component;
        }
        _componentCount++;
    }

    private void RemoveComponentAt(int index)
    {
        var rest = _componentCount - 1;
        if (index == 0)
        {
            _firstComponent = rest > 0 ? _moreComponents![0] : null;
            index = 1;
        }
        if (rest > 0)
        {
            var more = _moreComponents!;
            Array.Copy(more, index, more, index - 1, rest - index);
            more[rest - 1] = null!;
        }
        _componentCount--;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (IsGone || ActiveSelf == active)
        {
            return;
        }
        var was = ActiveInHierarchyCached;
        Set(StateFlags.ActiveSelf, active);
        World.ApplyActivationChange(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and sets it up before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var component = new T();
        init(component);
        return AddComponent(component);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsGone)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }
        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to '{component.SceneObjectOrNull.Name}'.");
        }
        component.Attach(this);
        AppendComponent(component);
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component)
    {
        for (var i = 0; i < _componentCount; i++)
        {
            if (ComponentAt(i) == component)
            {
                RemoveComponentAt(i);
                return;
            }
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = i == 0 ? _firstComponent! : _moreComponents![i - 1];
            if (c is T t && !c.IsGone)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = i == 0 ? _firstComponent! : _moreComponents![i - 1];
            if (c is T t && !c.IsGone)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Searches this object, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls every method called <paramref name="methodName"/> on this object's components, with no
    /// argument or with <paramref name="argument"/>. Returns how many were called.
    /// </summary>
    public int SendMessage(string methodName, object? argument = null)
    {
        var called = 0;
        // By index over the count at the call: a receiver may add components (they are not
        // told) or remove them (the walk stops at the end). No copy, so clip events allocate nothing.
        var count = _componentCount;
        for (var i = 0; i < count && i < _componentCount; i++)
        {
            var c = ComponentAt(i);
            if (!c.IsGone && MethodCache.TryInvoke(c, methodName, argument, World))
            {
                called++;
            }
        }
        return called;
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        var oldScene = Scene;
        if (parent == null)
        {
            oldScene.AddRoot(this);
        }
        else
        {
            oldScene.RemoveRoot(this);
            SetSceneRecursive(parent.SceneObject.Scene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal bool ParentActiveInHierarchy => Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchyCached;

    public override string ToString() => $"{Name} ({Id})";

    // Placement shortcuts used all over the game code.
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}

/// <summary>An object's components by index, read live; a struct so engine walks allocate nothing.</summary>
internal readonly struct ComponentEntries(SceneObject owner)
{
    public int Count => owner.ComponentCount;

    public Component this[int index] => owner.ComponentAt(index);
}

/// <summary>The public live view of an object's components.</summary>
internal sealed class ComponentView(SceneObject owner) : IReadOnlyList<Component>
{
    public int Count => owner.ComponentCount;

    public Component this[int index] => owner.ComponentAt(index);

    public IEnumerator<Component> GetEnumerator()
    {
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            yield return owner.ComponentAt(i);
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsGone;

    public static bool IsAlive(this Component? component) => component != null && !component.IsGone;
}
