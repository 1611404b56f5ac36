/*
 * Turns load requests into open scenes, and each road ends in Open, which unloads, builds and
 * announces. A plain request opens at once outside a frame, or waits in a single slot that
 * RunPendingLoad empties at the frame's end. Background requests become operations that
 * AdvanceBackgroundLoads steps by frame count until they may activate. The list of loaded scenes,
 * the active scene and the build target are the state these paths share.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Scenes;

/// <summary>Opens and closes the world's scenes.</summary>
public sealed class SceneManager
{
    /// <summary>How many frames a background load spends before it is ready to activate.</summary>
    public const int BackgroundLoadFrames = 3;

    private readonly World _world;
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _operations = [];
    /// <summary>
    /// One slot only: a second request in the same frame replaces the first, and the last one asked
    /// for is opened.
    /// </summary>
    private (SceneDefinition Definition, LoadSceneMode Mode)? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        // Never put in the loaded list, so a Single load, which unloads what that list holds,
        // passes it by.
        Persistent = new Scene("Persistent", -1, persistent: true);
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
    }

    public SceneCatalogue Catalogue { get; set; } = new();

    /// <summary>The scene that new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene being built right now, if any; its objects go there.</summary>
    internal Scene? BuildTarget { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public bool IsLoading => _operations.Count > 0 || _pendingLoad != null;

    /// <summary>Loads a scene by name or alias; inside a frame the switch happens at the frame's end.</summary>
    public bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // True means the request was accepted; inside a frame the scene is not open yet when this
        // returns.
        var definition = Catalogue.Find(name);
        if (definition == null)
        {
            _world.Log.Error($"Scene '{name}' cannot be loaded: it is not in the scene catalogue.");
            return false;
        }
        RequestLoad(definition, mode);
        return true;
    }

    public bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Catalogue.Find(buildIndex);
        if (definition == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} cannot be loaded: no scene has that index.");
            return false;
        }
        RequestLoad(definition, mode);
        return true;
    }

    /// <summary>Starts a background load; null (and an error logged) for an unknown scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Catalogue.Find(name);
        if (definition == null)
        {
            _world.Log.Error($"Scene '{name}' cannot be loaded: it is not in the scene catalogue.");
            return null;
        }
        return StartAsync(definition, mode);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Catalogue.Find(buildIndex);
        if (definition == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} cannot be loaded: no scene has that index.");
            return null;
        }
        return StartAsync(definition, mode);
    }

    /// <summary>Loads the active scene again by its build index.</summary>
    public bool ReloadActiveScene() => LoadScene(ActiveScene.BuildIndex);

    public Scene? GetSceneByName(string name)
    {
        // Compares the opened scene's own name, not its aliases, and returns the earliest opened
        // match.
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        // A scene that is not in the loaded list is ignored, which keeps the active scene an open
        // one.
        if (_loaded.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent || !_loaded.Contains(scene))
        {
            return;
        }
        // Walks a copy, because destroying roots can change the list that RootObjects hands out.
        foreach (var root in scene.RootObjects.ToArray())
        {
            _world.DestroyNow(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        _world.NotifySceneUnloaded(scene);
        if (ActiveScene == scene)
        {
            // Falls back to the scene opened last, or to a new empty one, so ActiveScene is never
            // null.
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : CreateEmpty();
        }
    }

    private Scene CreateEmpty()
    {
        var empty = new Scene("Untitled", -1);
        _loaded.Add(empty);
        return empty;
    }

    private SceneLoadOperation StartAsync(SceneDefinition definition, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(definition, mode, _world.Time.FrameCount);
        _operations.Add(op);
        return op;
    }

    private void RequestLoad(SceneDefinition definition, LoadSceneMode mode)
    {
        if (_world.InFrame)
        {
            _pendingLoad = (definition, mode);
        }
        else
        {
            Open(definition, mode);
        }
    }

    /// <summary>Start of a frame: background loads move on and activate here.</summary>
    internal void AdvanceBackgroundLoads()
    {
        if (_operations.Count == 0)
        {
            return;
        }
        var frame = _world.Time.FrameCount;
        for (var i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            // Requested in frame 10, with a call every frame, progress reads 0.3 in frame 11, 0.6
            // in 12 and 0.9 in 13, when it becomes ready. The earliest activation is frame 14, so
            // 0.9 can be seen for at least one frame.
            var elapsed = frame - op.RequestFrame;
            if (op.ReadyFrame < 0)
            {
                if (elapsed >= BackgroundLoadFrames)
                {
                    // Exactly 0.9 so a bar filled with progress / 0.9 ends full.
                    op.Progress = 0.9f;
                    op.ReadyFrame = frame;
                }
                else
                {
                    op.Progress = Math.Min(0.9f, 0.9f * elapsed / BackgroundLoadFrames);
                }
                continue;
            }
            if (!op.AllowSceneActivation || frame <= op.ReadyFrame)
            {
                continue;
            }
            // Taken off the list before opening, so IsLoading no longer counts it while the scene
            // builds; stepping the index back keeps the next operation from being skipped.
            _operations.RemoveAt(i);
            i--;
            Open(op.Definition, op.Mode);
            op.Complete();
        }
    }

    /// <summary>End of a frame: a load asked for during the frame happens now.</summary>
    internal void RunPendingLoad()
    {
        if (_pendingLoad is { } load)
        {
            // Emptied before opening, so a request stored while the scene builds survives for a
            // later call.
            _pendingLoad = null;
            Open(load.Definition, load.Mode);
        }
    }

    private void Open(SceneDefinition definition, LoadSceneMode mode)
    {
        // Whatever the scene being left still had waiting to be saved goes to disk first.
        _world.Prefs.Flush();
        if (mode == LoadSceneMode.Single)
        {
            // Copied because UnloadScene removes from the same list.
            foreach (var scene in _loaded.ToArray())
            {
                UnloadScene(scene);
            }
            _loaded.Clear();
        }
        if (definition.StartsAtNormalTime)
        {
            _world.Time.Normalise();
        }
        var opened = new Scene(definition.Name, definition.BuildIndex);
        _loaded.Add(opened);
        if (mode == LoadSceneMode.Single)
        {
            ActiveScene = opened;
        }
        // Remembered so that a load opened from inside another scene's build hands the target back
        // to the outer build.
        var previousTarget = BuildTarget;
        BuildTarget = opened;
        _world.BeginBuild();
        try
        {
            definition.Build(_world);
        }
        catch (Exception e)
        {
            // A failed build is logged and not rethrown: the scene stays open with whatever was
            // made before the error, SceneLoaded still fires and a background operation still
            // completes.
            _world.Log.Error($"Scene '{definition.Name}' failed to build: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // Runs after success and failure alike, so BeginBuild is always paired with EndBuild.
            BuildTarget = previousTarget;
            _world.EndBuild();
        }
        SceneLoaded?.Invoke(opened);
    }
}
