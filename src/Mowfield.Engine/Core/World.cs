using System.Numerics;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Core;

/// <summary>
/// One running game: its scenes, objects, clock, random source, log, preferences, systems and
/// services. Everything runs on one thread, one <see cref="Step"/> per frame.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    internal readonly PlacementStore Placements = new();
    private readonly StepList _frameList = new(StepKind.Frame);
    private readonly StepList _lateList = new(StepKind.LateFrame);
    private readonly StepList _physicsList = new(StepKind.Physics);
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<SceneObject> _activationQueue = [];
    private readonly List<WorldSystem> _systemList = [];
    // Iterated in the frame; replaced (never changed in place) when a system joins, so a system
    // created from inside another system's step does not break the loop. It runs from the next phase.
    private WorldSystem[] _systems = [];
    private readonly Dictionary<Type, WorldSystem> _systemsByType = [];
    private long _nextObjectId;
    private int _buildDepth;

    public World(int seed = 0, IPreferenceStore? prefs = null)
    {
        Clock = new GameTime();
        Random = new GameRandom(seed);
        Log = new Logger(() => Time.FrameCount);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>
    /// The world that static game code (settings, scene changes) talks to: the one most recently
    /// created or stepped on this thread.
    /// </summary>
    public static World? Current
    {
        get => _current;
        set => _current = value;
    }

    public GameTime Time => Clock;

    // A plain field, so a frame step reaches the clock in one load however the JIT treats it.
    internal readonly GameTime Clock;
    public GameRandom Random { get; }
    public Logger Log { get; }
    public IPreferenceStore Prefs { get; set; }

    /// <summary>How long, in unscaled time, changes of deferred preference keys may wait before they are written.</summary>
    public const double DeferredSaveInterval = 1.0;

    private double _nextDeferredSave;
    public ServiceRegistry Services { get; } = new();

    // The state of the code above the engine, one object per type, made on first use. Almost
    // always one type is asked for (the game's run state), so the last one found is kept at hand.
    private readonly Dictionary<Type, object> _states = [];
    private Type? _lastStateType;
    private object? _lastState;

    /// <summary>
    /// This world's one <typeparamref name="T"/>, created on first use: what the game keeps for a
    /// run (its singletons, values that last until the process ends) lives here, so two worlds
    /// never share it. It is dropped when the world is disposed.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (_lastStateType == typeof(T))
        {
            return (T)_lastState!;
        }
        if (!_states.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            _states.Add(typeof(T), state);
        }
        _lastStateType = typeof(T);
        _lastState = state;
        return (T)state;
    }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }
    public SceneManager Scenes { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Components taking a frame step (for diagnostics and benchmarks).</summary>
    public int FrameStepCount => _frameList.LiveCount;

    public int RoutineCount => Scheduler.RoutineCount;

    public void MakeCurrent() => _current = this;

    internal long NextObjectId() => ++_nextObjectId;

    // ---- systems ---------------------------------------------------------------------------

    /// <summary>The system of that type, created and attached on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(WorldSystem system)
    {
        if (!_systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this world.");
        }
        system.World = this;
        var index = _systemList.FindIndex(s => s.Order > system.Order);
        _systemList.Insert(index < 0 ? _systemList.Count : index, system);
        _systems = _systemList.ToArray();
        system.OnAttached();
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in _systems)
        {
            s.SceneUnloaded(scene);
        }
    }

    // ---- objects ---------------------------------------------------------------------------

    public SceneObject CreateObject(string name = "Object", Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.BuildTarget ?? Scenes.ActiveScene;
        var obj = new SceneObject(this, name, scene);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            scene.AddRoot(obj);
        }
        return obj;
    }

    /// <summary>Builds a template's tree; its components start once it is placed.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        BeginBuild();
        try
        {
            var root = template.Build(this);
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            if (position is { } p)
            {
                root.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Copies a live object tree: components cloned, references inside the copy pointing at the copy.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        BeginBuild();
        try
        {
            var copy = ObjectCloner.Clone(this, original, parent);
            if (parent == null || worldPositionStays)
            {
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
            return copy;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Marks an object to survive scene loads (its whole root tree moves to the persistent scene).</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        Scenes.Persistent.AddRoot(root);
    }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsGone || obj.PendingDestroy)
        {
            return;
        }
        if (delay > 0f)
        {
            Scheduler.DestroyLater(obj, null, delay);
            return;
        }
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame (or after a delay).</summary>
    public void Destroy(Component component, float delay = 0f)
    {
        if (component.IsGone)
        {
            return;
        }
        if (delay > 0f)
        {
            Scheduler.DestroyLater(null, component, delay);
            return;
        }
        Invoke(component, () => DestroyComponentNow(component));
    }

    private readonly List<(Component Owner, Action Action)> _endOfFrameActions = [];

    private void Invoke(Component owner, Action action) => _endOfFrameActions.Add((owner, action));

    /// <summary>Destroys at once: the components are told, the object is gone on return.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsGone)
        {
            return;
        }
        DeactivateTree(obj);
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
        obj.Scene.RemoveRoot(obj);
    }

    private void DeactivateTree(SceneObject obj)
    {
        // Snapshots, as a disable step may add or remove components and children; the buffers
        // are reused so that hiding objects during play allocates nothing.
        if (obj.ActiveInHierarchyCached)
        {
            obj.ActiveInHierarchyCached = false;
            var components = RentComponentBuffer(obj);
            try
            {
                foreach (var c in components)
                {
                    GoDormant(c, stopRoutines: true);
                }
            }
            finally
            {
                ReturnComponentBuffer(components);
            }
        }
        if (obj.Transform.ChildCount == 0)
        {
            return;
        }
        var children = RentChildBuffer(obj.Transform.Children);
        try
        {
            foreach (var child in children)
            {
                DeactivateTree(child.SceneObject);
            }
        }
        finally
        {
            ReturnChildBuffer(children);
        }
    }

    private readonly Stack<List<Component>> _componentBuffers = new();
    private readonly Stack<List<Transform>> _childBuffers = new();

    private List<Component> RentComponentBuffer(SceneObject source)
    {
        var list = _componentBuffers.Count > 0 ? _componentBuffers.Pop() : new List<Component>();
        for (var i = 0; i < source.ComponentCount; i++)
        {
            list.Add(source.ComponentAt(i));
        }
        return list;
    }

    private void ReturnComponentBuffer(List<Component> list)
    {
        list.Clear();
        _componentBuffers.Push(list);
    }

    private List<Transform> RentChildBuffer(IReadOnlyList<Transform> source)
    {
        var list = _childBuffers.Count > 0 ? _childBuffers.Pop() : new List<Transform>();
        for (var i = 0; i < source.Count; i++)
        {
            list.Add(source[i]);
        }
        return list;
    }

    private void ReturnChildBuffer(List<Transform> list)
    {
        list.Clear();
        _childBuffers.Push(list);
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        var components = RentComponentBuffer(obj);
        try
        {
            foreach (var c in components)
            {
                if (c.Awoken)
                {
                    Call(c, LifecycleStep.OnDestroyed);
                }
                c.IsGone = true;
                Scheduler.Forget(c);
            }
        }
        finally
        {
            ReturnComponentBuffer(components);
        }
        obj.IsGone = true;
        obj.Transform.ReleasePlacement();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsGone)
        {
            return;
        }
        GoDormant(c, stopRoutines: true);
        if (c.Awoken)
        {
            Call(c, LifecycleStep.OnDestroyed);
        }
        c.IsGone = true;
        Scheduler.Forget(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- finding ---------------------------------------------------------------------------

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
        return results;
    }

    /// <summary>The first active object with that tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindInTree(root, o => o.Tag == tag);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first active object with that name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindInTree(root, o => o.Name == name);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (match(obj))
        {
            return obj;
        }
        foreach (var child in obj.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, match);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Scenes.LoadedScenes)
        {
            yield return s;
        }
        yield return Scenes.Persistent;
    }

    // ---- building and activation -----------------------------------------------------------

    /// <summary>
    /// While building, components wait: their creation and when-enabled steps run at
    /// <see cref="EndBuild"/>, once every object and setting is in place. Builds nest.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        if (--_buildDepth > 0)
        {
            return;
        }
        // Objects queued by an activation may queue more; walk until quiet.
        for (var i = 0; i < _activationQueue.Count; i++)
        {
            var obj = _activationQueue[i];
            obj.InActivationQueue = false;
            if (!obj.IsGone)
            {
                ActivateTree(obj);
            }
        }
        _activationQueue.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void QueueActivation(SceneObject obj)
    {
        if (!obj.InActivationQueue)
        {
            obj.InActivationQueue = true;
            _activationQueue.Add(obj);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (_buildDepth > 0)
        {
            QueueActivation(obj);
        }
        else if (obj.ActiveInHierarchyCached)
        {
            ActivateComponent(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchyCached || !c.Awoken)
        {
            return;
        }
        if (c.Enabled)
        {
            if (_buildDepth > 0)
            {
                QueueActivation(obj);
            }
            else
            {
                GoLive(c);
            }
        }
        else
        {
            GoDormant(c, stopRoutines: false);
        }
    }

    /// <summary>Brings the subtree's flags up to date and runs the enable/disable steps that follow.</summary>
    internal void ApplyActivationChange(SceneObject obj, bool wasActiveInHierarchy)
    {
        var now = obj.ActiveSelf && obj.ParentActiveInHierarchy && !obj.IsGone;
        if (now == wasActiveInHierarchy && now == obj.ActiveInHierarchyCached)
        {
            return;
        }
        if (now)
        {
            SetActiveFlags(obj);
            if (_buildDepth > 0)
            {
                QueueActivation(obj);
            }
            else
            {
                ActivateTree(obj);
            }
        }
        else
        {
            DeactivateTree(obj);
        }
    }

    private static void SetActiveFlags(SceneObject obj)
    {
        obj.ActiveInHierarchyCached = obj.ActiveSelf && obj.ParentActiveInHierarchy;
        if (!obj.ActiveInHierarchyCached)
        {
            return;
        }
        // By index: a foreach over the read-only list would box its enumerator at every re-show.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetActiveFlags(children[i].SceneObject);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.ComponentEntries;
        for (var i = 0; i < components.Count; i++)
        {
            ActivateComponent(components[i]);
            if (!obj.ActiveInHierarchy)
            {
                return; // a creation step switched its own object off
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActivateTree(children[i].SceneObject);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsGone)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, LifecycleStep.OnCreate);
            if (c.IsGone || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled && !c.Live)
        {
            GoLive(c);
        }
    }

    private void GoLive(Component c)
    {
        if (c.Live || c.IsGone)
        {
            return;
        }
        c.Live = true;
        if (c.Started)
        {
            Register(c);
        }
        Call(c, LifecycleStep.OnEnabled);
        if (!c.Started && c.Live && (c.Steps & (StepMask.Start | StepMask.Frame | StepMask.LateFrame | StepMask.PhysicsStep)) == 0)
        {
            // Nothing to start and no step to join (colliders, grass boxes that only hear
            // contacts): started at once, so a field of them costs the start queue nothing.
            c.Started = true;
        }
        if (!c.Started && !c.StartQueued && c.Live)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>Joins the per-step lists; only started components are in them, so dispatch needs no check.</summary>
    private void Register(Component c)
    {
        var steps = c.Steps;
        if ((steps & StepMask.Frame) != 0)
        {
            _frameList.Add(c);
        }
        if ((steps & StepMask.LateFrame) != 0)
        {
            _lateList.Add(c);
        }
        if ((steps & StepMask.PhysicsStep) != 0)
        {
            _physicsList.Add(c);
        }
    }

    private void GoDormant(Component c, bool stopRoutines)
    {
        if (c.Live)
        {
            c.Live = false;
            _frameList.Remove(c);
            _lateList.Remove(c);
            _physicsList.Remove(c);
            Call(c, LifecycleStep.OnDisabled);
        }
        if (stopRoutines)
        {
            Scheduler.StopAll(c);
        }
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public void Step(float realDeltaTime)
    {
        _current = this;
        var time = Time;
        var unscaled = Math.Clamp(realDeltaTime, 0f, time.MaximumDeltaTime);
        time.UnscaledDeltaTime = unscaled;
        time.FrameDeltaTime = unscaled * time.TimeScale;
        time.FrameCount++;
        time.Time += time.FrameDeltaTime;
        time.UnscaledTime += unscaled;
        InFrame = true;
        try
        {
            Scenes.AdvanceBackgroundLoads();
            RunStarts();
            foreach (var s in _systems)
            {
                RunSystem(s, SystemPhase.BeforeFrame);
            }

            RunPhysics();

            RunStarts();
            DispatchFrame();
            Scheduler.RunDueInvocations();
            Scheduler.ResumeFrame();
            foreach (var s in _systems)
            {
                RunSystem(s, SystemPhase.AfterFrame);
            }

            DispatchLateFrame();
            foreach (var s in _systems)
            {
                RunSystem(s, SystemPhase.AfterLateFrame);
            }

            Scheduler.RunDueDestroys();
            RunEndOfFrameDestruction();
            Scenes.RunPendingLoad();
            // Progress that may wait (the cut count) goes to disk once a second of play; everything
            // else at the end of the frame in which it changed.
            var saveDeferred = time.UnscaledTime >= _nextDeferredSave;
            if (saveDeferred)
            {
                _nextDeferredSave = time.UnscaledTime + DeferredSaveInterval;
            }
            Prefs.Commit(saveDeferred);
            foreach (var s in _systems)
            {
                RunSystem(s, SystemPhase.EndFrame);
            }
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunPhysics()
    {
        var time = Time;
        if (time.TimeScale <= 0f)
        {
            return;
        }
        time.PhysicsAccumulator += time.FrameDeltaTime;
        var fixedStep = time.FixedDeltaTime;
        var steps = 0;
        while (time.PhysicsAccumulator + 1e-7 >= fixedStep)
        {
            if (steps == time.MaximumPhysicsStepsPerFrame)
            {
                time.PhysicsAccumulator = 0; // drop the debt rather than spiral
                break;
            }
            time.PhysicsAccumulator -= fixedStep;
            time.FixedTime += fixedStep;
            time.PhysicsStepCount++;
            time.InPhysicsStep = true;
            try
            {
                DispatchPhysics();
                foreach (var s in _systems)
                {
                    RunSystem(s, SystemPhase.Physics);
                }
                Scheduler.ResumePhysics();
            }
            finally
            {
                time.InPhysicsStep = false;
            }
            steps++;
            fixedStep = time.FixedDeltaTime;
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsGone || !c.Live || c.Started)
            {
                continue;
            }
            c.Started = true;
            Call(c, LifecycleStep.OnStart);
            if (c.Live && !c.IsGone && c.FrameSlot < 0 && c.LateFrameSlot < 0 && c.PhysicsSlot < 0)
            {
                Register(c);
            }
        }
        _startQueue.Clear();
    }

    // The three dispatch loops are written out rather than shared through a delegate: this is
    // the hottest code in the engine. The try sits outside the inner loop so the loop stays
    // tight; a throwing step is logged and the walk resumes after it.
    private void DispatchFrame()
    {
        var items = _frameList.BeginDispatch(out var n);
        var i = 0;
        while (i < n)
        {
            try
            {
                // Over a span of the live part, so the walk carries no bounds check.
                var steps = new ReadOnlySpan<Component?>(items, 0, n);
                for (; i < steps.Length; i++)
                {
                    steps[i]?.OnFrame();
                }
            }
            catch (Exception e)
            {
                StepFailed(items[i]!, "OnFrame", e);
                i++;
            }
        }
        _frameList.EndDispatch();
    }

    private void DispatchLateFrame()
    {
        var items = _lateList.BeginDispatch(out var n);
        var i = 0;
        while (i < n)
        {
            try
            {
                // Over a span of the live part, so the walk carries no bounds check.
                var steps = new ReadOnlySpan<Component?>(items, 0, n);
                for (; i < steps.Length; i++)
                {
                    steps[i]?.OnLateFrame();
                }
            }
            catch (Exception e)
            {
                StepFailed(items[i]!, "OnLateFrame", e);
                i++;
            }
        }
        _lateList.EndDispatch();
    }

    private void DispatchPhysics()
    {
        var items = _physicsList.BeginDispatch(out var n);
        var i = 0;
        while (i < n)
        {
            try
            {
                // Over a span of the live part, so the walk carries no bounds check.
                var steps = new ReadOnlySpan<Component?>(items, 0, n);
                for (; i < steps.Length; i++)
                {
                    steps[i]?.OnPhysicsStep();
                }
            }
            catch (Exception e)
            {
                StepFailed(items[i]!, "OnPhysicsStep", e);
                i++;
            }
        }
        _physicsList.EndDispatch();
    }

    private void RunEndOfFrameDestruction()
    {
        for (var i = 0; i < _endOfFrameActions.Count; i++)
        {
            _endOfFrameActions[i].Action();
        }
        _endOfFrameActions.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Logs a step that threw; only that step of that component ends.</summary>
    internal void StepFailed(Component c, string step, Exception e)
    {
        var name = c.SceneObjectOrNull?.Name ?? "?";
        Log.Error($"{c.GetType().Name} on '{name}' failed in {step}: {e.GetType().Name}: {e.Message}");
    }

    internal enum LifecycleStep
    {
        OnCreate,
        OnEnabled,
        OnStart,
        OnDisabled,
        OnDestroyed,
    }

    private void Call(Component c, LifecycleStep step)
    {
        try
        {
            switch (step)
            {
                case LifecycleStep.OnCreate:
                    c.OnCreate();
                    break;
                case LifecycleStep.OnEnabled:
                    c.OnEnabled();
                    break;
                case LifecycleStep.OnStart:
                    c.OnStart();
                    break;
                case LifecycleStep.OnDisabled:
                    c.OnDisabled();
                    break;
                case LifecycleStep.OnDestroyed:
                    c.OnDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            StepFailed(c, step.ToString(), e);
        }
    }

    private enum SystemPhase
    {
        BeforeFrame,
        Physics,
        AfterFrame,
        AfterLateFrame,
        EndFrame,
    }

    private void RunSystem(WorldSystem s, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.BeforeFrame:
                    s.BeforeFrame();
                    break;
                case SystemPhase.Physics:
                    s.PhysicsStep();
                    break;
                case SystemPhase.AfterFrame:
                    s.AfterFrame();
                    break;
                case SystemPhase.AfterLateFrame:
                    s.AfterLateFrame();
                    break;
                case SystemPhase.EndFrame:
                    s.EndFrame();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{s.GetType().Name} failed in {phase}: {e.GetType().Name}: {e}");
        }
    }

    /// <summary>Commits the preferences; call on quit.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        // The run is over: whatever the game kept for it goes with it.
        _states.Clear();
        _lastStateType = null;
        _lastState = null;
        try
        {
            Prefs.Flush();
        }
        finally
        {
            (Prefs as IDisposable)?.Dispose();
            if (_current == this)
            {
                _current = null;
            }
        }
    }
}
