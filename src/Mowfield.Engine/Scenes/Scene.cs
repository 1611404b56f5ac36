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
