using System.Collections;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. Override only the steps you need: the world calls a
/// step only on components whose type overrides it, so idle components cost nothing per frame.
/// Order on first activation: OnCreate, OnEnabled, then OnStart before the first frame step.
/// Within a frame: OnPhysicsStep (zero or more), OnFrame, OnLateFrame.
/// </summary>
public abstract class Component
{
    // Kept small (48 bytes with a float of its own on 64-bit): a frame step reads the type and
    // the world from the first words and its own fields right after, so a walk over thousands of
    // components touches as few cache lines as the allocations allow. The step-list places and
    // timer counts live aside, made when the component first steps or sets a timer.
    private World? _world;
    private SceneObject? _sceneObject;
    internal ComponentBook? Book;
    internal StepMask Steps;
    private StateFlags _flags = StateFlags.Enabled;

    internal ComponentBook Books => Book ??= new ComponentBook();

    /// <summary>
    /// Makes now what the first use would make (the step-list book of a component that steps), for
    /// an object built to wait in a pool: handed out, it then makes no garbage.
    /// </summary>
    internal virtual void PrepareForPool()
    {
        if ((Steps & (StepMask.Frame | StepMask.LateFrame | StepMask.PhysicsStep)) != 0)
        {
            _ = Books;
        }
    }

    internal int FrameSlot => Book?.FrameSlot ?? -1;

    internal int LateFrameSlot => Book?.LateFrameSlot ?? -1;

    internal int PhysicsSlot => Book?.PhysicsSlot ?? -1;

    [Flags]
    private enum StateFlags : byte
    {
        None = 0,
        Enabled = 1,
        Awoken = 2,
        Live = 4,     // OnEnabled has run and OnDisabled has not run since
        Started = 8,
        StartQueued = 16,
        Gone = 32,
    }

    private bool Has(StateFlags flag) => (_flags & flag) != 0;

    private void Set(StateFlags flag, bool on) => _flags = on ? _flags | flag : _flags & ~flag;

    internal bool Awoken
    {
        get => Has(StateFlags.Awoken);
        set => Set(StateFlags.Awoken, value);
    }

    internal bool Live
    {
        get => Has(StateFlags.Live);
        set => Set(StateFlags.Live, value);
    }

    internal bool Started
    {
        get => Has(StateFlags.Started);
        set => Set(StateFlags.Started, value);
    }

    internal bool StartQueued
    {
        get => Has(StateFlags.StartQueued);
        set => Set(StateFlags.StartQueued, value);
    }

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    // The getters stay tiny so they inline into frame steps; the throw lives out of line.
    public SceneObject SceneObject => _sceneObject ?? ThrowNotAttached<SceneObject>();

    public Transform Transform => SceneObject.Transform;

    public World World => _world ?? ThrowNotAttached<World>();

    public GameTime Time => (_world ?? ThrowNotAttached<World>()).Clock;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once destroyed (or once its object was).</summary>
    public bool IsGone
    {
        get => Has(StateFlags.Gone);
        internal set => Set(StateFlags.Gone, value);
    }

    /// <summary>Switches this one component on or off; its object's active flag is separate.</summary>
    public bool Enabled
    {
        get => Has(StateFlags.Enabled);
        set
        {
            if (Enabled == value)
            {
                return;
            }
            Set(StateFlags.Enabled, value);
            if (_sceneObject != null && !IsGone)
            {
                _sceneObject.World.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live && !IsGone;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private T ThrowNotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    internal void ResetForClone()
    {
        _sceneObject = null;
        _world = null;
        Awoken = false;
        Live = false;
        Started = false;
        StartQueued = false;
        Book = null;
        IsGone = false;
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _world = owner.World;
        Steps = StepMasks.For(GetType());
    }

    /// <summary>Creation: runs once, on the object's first activation.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>First run: once, before the component's first frame step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every physics step (fixed step in scaled time).</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after every component's frame step.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Runs each time the component is disabled or its object deactivated.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs once when destroyed, if the component was ever created.</summary>
    protected internal virtual void OnDestroyed() { }

    // Contacts, delivered during the physics step to every component on the objects involved.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called on the copy after <see cref="World.Instantiate(SceneObject, Transform?, bool)"/> cloned this component.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    // ---- shortcuts -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    protected void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null)
        {
            World.Destroy(obj, delay);
        }
    }

    protected void Destroy(Component? component, float delay = 0f)
    {
        if (component != null)
        {
            World.Destroy(component, delay);
        }
    }

    // ---- timed routines --------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. It runs to its first yield at once, stops
    /// when this object goes inactive or this component is destroyed. Returns null (with a warning)
    /// when the object is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            World.Scheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    // ---- delayed calls ---------------------------------------------------------------------

    /// <summary>
    /// Calls the named method of this component after <paramref name="delay"/> seconds of game
    /// time (0: next frame). The call survives the object going inactive; only destruction or a
    /// cancel drops it.
    /// </summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, null, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Scheduler.Invoke(this, methodName, null, delay, repeatRate);

    /// <summary>The same as <see cref="Invoke(string, float)"/> for a delegate, tracked under <paramref name="name"/>.</summary>
    public void Invoke(Action action, float delay, string name = "") => World.Scheduler.Invoke(this, name, action, delay, -1f);

    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{GetType().Name} on '{_sceneObject.Name}'";
}

/// <summary>A component's places in the step lists and its count of routines and delayed calls.</summary>
internal sealed class ComponentBook
{
    public int FrameSlot = -1;
    public int LateFrameSlot = -1;
    public int PhysicsSlot = -1;
    public int Routines;
    public int Invokes;
}

/// <summary>Which steps a component type overrides, found once per type.</summary>
[Flags]
internal enum StepMask : ushort
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    CollisionStay = 128,
    CollisionExit = 256,
    Start = 512,
    Contacts = TriggerEnter | TriggerStay | TriggerExit | CollisionEnter | CollisionStay | CollisionExit,
}

internal static class StepMasks
{
    private static readonly Dictionary<Type, StepMask> Cache = [];
    private static readonly Lock CacheLock = new();

    private const int RecentSlots = 8;

    [ThreadStatic]
    private static Type?[]? _recentTypes;

    [ThreadStatic]
    private static StepMask[]? _recentMasks;

    [ThreadStatic]
    private static int _recentNext;

    public static StepMask For(Type type)
    {
        // Scenes add the same few component types many times over (a field of grass boxes, each
        // with a renderer, a collider and a cutter): a few recent types skip the shared lock.
        var types = _recentTypes ??= new Type?[RecentSlots];
        var masks = _recentMasks ??= new StepMask[RecentSlots];
        for (var i = 0; i < RecentSlots; i++)
        {
            if (types[i] == type)
            {
                return masks[i];
            }
        }
        var mask = Lookup(type);
        types[_recentNext] = type;
        masks[_recentNext] = mask;
        _recentNext = (_recentNext + 1) % RecentSlots;
        return mask;
    }

    private static StepMask Lookup(Type type)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(type, out var mask))
            {
                return mask;
            }
            mask = StepMask.None;
            Check(type, nameof(Component.OnStart), StepMask.Start, ref mask);
            Check(type, nameof(Component.OnPhysicsStep), StepMask.PhysicsStep, ref mask);
            Check(type, nameof(Component.OnFrame), StepMask.Frame, ref mask);
            Check(type, nameof(Component.OnLateFrame), StepMask.LateFrame, ref mask);
            Check(type, nameof(Component.OnTriggerEnter), StepMask.TriggerEnter, ref mask);
            Check(type, nameof(Component.OnTriggerStay), StepMask.TriggerStay, ref mask);
            Check(type, nameof(Component.OnTriggerExit), StepMask.TriggerExit, ref mask);
            Check(type, nameof(Component.OnCollisionEnter), StepMask.CollisionEnter, ref mask);
            Check(type, nameof(Component.OnCollisionStay), StepMask.CollisionStay, ref mask);
            Check(type, nameof(Component.OnCollisionExit), StepMask.CollisionExit, ref mask);
            Cache[type] = mask;
            return mask;
        }
    }

    private static void Check(Type type, string method, StepMask bit, ref StepMask mask)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                mask |= bit;
                return;
            }
        }
    }
}
