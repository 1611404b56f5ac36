using Mowfield.Engine.Core;

namespace Mowfield.Engine.Scenes;

/// <summary>An open scene: the root objects it holds.</summary>
public sealed class Scene
{
    // Roots in creation order. Removal leaves a hole (each object knows its slot), squeezed out
    // the next time someone asks for the list, so adding and removing many roots stays cheap.
    private readonly List<SceneObject?> _slots = [];
    private readonly List<SceneObject> _roots = [];
    private int _holes;
    private bool _rootsStale;

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The catalogue's build index, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            if (_rootsStale)
            {
                Squeeze();
            }
            return _roots;
        }
    }

    public int RootCount => _slots.Count - _holes;

    internal void AddRoot(SceneObject obj)
    {
        if (obj.Scene != this)
        {
            obj.Scene.RemoveRoot(obj);
            obj.SetSceneRecursive(this);
        }
        if (obj.RootSlot >= 0)
        {
            return;
        }
        obj.RootSlot = _slots.Count;
        _slots.Add(obj);
        _rootsStale = true;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.Scene != this || obj.RootSlot < 0)
        {
            return;
        }
        _slots[obj.RootSlot] = null;
        obj.RootSlot = -1;
        _holes++;
        _rootsStale = true;
    }

    private void Squeeze()
    {
        _roots.Clear();
        var write = 0;
        for (var read = 0; read < _slots.Count; read++)
        {
            var o = _slots[read];
            if (o == null)
            {
                continue;
            }
            o.RootSlot = write;
            _slots[write++] = o;
            _roots.Add(o);
        }
        _slots.RemoveRange(write, _slots.Count - write);
        _holes = 0;
        _rootsStale = false;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

public enum LoadSceneMode
{
    /// <summary>Close every open scene (except the surviving objects), then open this one.</summary>
    Single = 0,
    /// <summary>Open this scene beside the open ones.</summary>
    Additive = 1,
}

/// <summary>One scene that can be loaded: its name, build index, aliases and the code that builds it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<World> build, params string[] aliases)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        Aliases = aliases;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Action<World> Build { get; }
    public IReadOnlyList<string> Aliases { get; }

    /// <summary>
    /// Opening this scene, by any road, first puts time back to normal (scale 1, the default
    /// physics step). Menus set it: a menu reached from a paused level must not stay frozen.
    /// </summary>
    public bool StartsAtNormalTime { get; init; }
}

/// <summary>The scenes a build knows, by name (or alias) and by build index.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = [];

    public IEnumerable<SceneDefinition> Scenes => _byIndex.Values;

    public int Count => _byIndex.Count;

    public SceneCatalogue Add(SceneDefinition definition)
    {
        if (_byIndex.ContainsKey(definition.BuildIndex))
        {
            throw new ArgumentException($"Build index {definition.BuildIndex} is already used by '{_byIndex[definition.BuildIndex].Name}'.");
        }
        foreach (var name in definition.Aliases.Prepend(definition.Name))
        {
            if (!_byName.TryAdd(name, definition))
            {
                throw new ArgumentException($"Scene name '{name}' is already in the catalogue.");
            }
        }
        _byIndex[definition.BuildIndex] = definition;
        return this;
    }

    public SceneCatalogue Add(string name, int buildIndex, Action<World> build, params string[] aliases) =>
        Add(new SceneDefinition(name, buildIndex, build, aliases));

    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);

    public SceneDefinition? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    public bool Contains(string name) => _byName.ContainsKey(name);
}

/// <summary>A background scene load. Progress stays at or below 0.9 until the scene activates.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode, int requestFrame)
    {
        Definition = definition;
        Mode = mode;
        RequestFrame = requestFrame;
    }

    internal SceneDefinition Definition { get; }
    internal LoadSceneMode Mode { get; }
    internal int RequestFrame { get; }
    internal int ReadyFrame = -1;

    public string SceneName => Definition.Name;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9; the loading screen can hold it there.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWaitCondition.KeepWaiting => !IsDone;
}
