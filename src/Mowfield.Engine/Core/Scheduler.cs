/*
 * Keeps one world's timed work in three lists: routines, delayed calls and delayed destructions.
 * Nothing here runs by itself, so an entry moves on only when ResumeFrame, ResumePhysics,
 * RunDueInvocations or RunDueDestroys is called, apart from a routine's first stretch, which runs
 * inside Start. Ending a routine or a call only marks it, and a later sweep at the end of a pass
 * removes it, so user code may start and stop things while a list is being walked. Counters in
 * each owner's Book track its unfinished entries and must change together with those marks.
 * MethodCache resolves method names by reflection, both for delayed calls and for
 * SceneObject.SendMessage.
 */
using System.Collections;
using System.Reflection;

namespace Mowfield.Engine.Core;

/// <summary>Runs the world's timed routines, delayed calls and delayed destructions.</summary>
internal sealed class Scheduler
{
    private sealed class Invocation
    {
        public required Component Owner;
        public required string Name;
        /// <summary>
        /// Either Action or Method is set, not both: Invoke looks a method up only when it was
        /// given no delegate, and adds nothing if the lookup fails.
        /// </summary>
        public Action? Action;
        public MethodInfo? Method;
        public double Due;
        /// <summary>
        /// The frame in which the call was added or, for a repeating call, last ran. The call is
        /// skipped until the frame count has passed it.
        /// </summary>
        public int ScheduledFrame;
        /// <summary>
        /// Game seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// A pending destruction of an object or of a single component. If both are set, the object is
    /// the one destroyed.
    /// </summary>
    private readonly struct DelayedDestroy(SceneObject? obj, Component? component, double due)
    {
        public readonly SceneObject? Object = obj;
        public readonly Component? Component = component;
        public readonly double Due = due;
    }

    /// <summary>
    /// Slack in seconds for rounding in summed frame times: adding 0.1 ten times in double
    /// arithmetic gives slightly less than 1, and without the slack a one-second wait would end a
    /// frame late.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<Invocation> _invocations = [];
    private readonly List<DelayedDestroy> _delayedDestroys = [];
    /// <summary>
    /// Set when an entry is marked finished, so that a pass with nothing to remove skips the sweep
    /// over the list.
    /// </summary>
    private bool _routinesDirty;
    private bool _invocationsDirty;

    public Scheduler(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Includes finished routines until ResumeFrame next sweeps them out.
    /// </summary>
    public int RoutineCount => _routines.Count;

    public int InvocationCount => _invocations.Count;

    // ---- routines --------------------------------------------------------------------------

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsGone)
        {
            return null;
        }
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine of {owner} not started: the object is inactive.");
            return null;
        }
        var routine = new Routine(owner);
        routine.Frames.Push(body);
        (owner.Book ??= new ComponentBook()).Routines++;
        // Listed and counted before its first step, so that a StopAll made from inside the body
        // finds it. That step runs before Start returns, so the routine handed back may already be
        // done.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsDone)
        {
            Finish(routine);
        }
    }

    public void StopAll(Component owner)
    {
        // The counter spares a walk over the world's whole list for owners with no live routine.
        // It is also why a counter that fell too low would leave routines running.
        if (owner.Book == null || owner.Book.Routines == 0)
        {
            return;
        }
        foreach (var r in _routines)
        {
            // Finish only marks the routine, so the list does not change under this foreach.
            if (r.Owner == owner && !r.IsDone)
            {
                Finish(r);
            }
        }
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        routine.Frames.Clear();
        routine.Child = null;
        routine.Condition = null;
        // Start created the Book before the routine could get here, so it is not null.
        routine.Owner.Book!.Routines--;
        _routinesDirty = true;
    }

    /// <summary>Runs a routine until its next wait.</summary>
    private void Advance(Routine routine)
    {
        // Each turn steps the innermost body. The loop goes on without giving up the frame when a
        // nested body begins or ends, or when the thing yielded has nothing left to wait for.
        while (!routine.IsDone)
        {
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Error($"{routine.Owner} threw in a routine: {e.GetType().Name}: {e.Message}");
                // The exception ends the whole routine; outer bodies on the stack are not resumed
                // and cannot catch it.
                Finish(routine);
                return;
            }
            // Must come before the stack is touched again: Finish has cleared Frames, so the Pop
            // below would throw on an empty stack.
            if (routine.IsDone)
            {
                return; // stopped from inside its own body
            }
            if (!moved)
            {
                routine.Frames.Pop();
                if (routine.Frames.Count == 0)
                {
                    Finish(routine);
                    return;
                }
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case null:
                    routine.Kind = WaitKind.NextFrame;
                    routine.WakeFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitSeconds s:
                    routine.Kind = WaitKind.ScaledTime;
                    routine.WakeAt = _world.Time.Time + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    routine.Kind = WaitKind.RealTime;
                    routine.WakeAt = _world.Time.UnscaledTime + s.Seconds;
                    return;
                case WaitFrames f:
                    routine.Kind = WaitKind.Frames;
                    // At least one frame: at frame 10, a wait of 0 or 1 wakes at frame 11 and a
                    // wait of 3 at frame 13.
                    routine.WakeFrame = _world.Time.FrameCount + Math.Max(1, f.Frames);
                    return;
                case WaitPhysicsStep:
                    routine.Kind = WaitKind.PhysicsStep;
                    return;
                case Routine child:
                    if (child.IsDone)
                    {
                        continue;
                    }
                    routine.Kind = WaitKind.Child;
                    routine.Child = child;
                    return;
                // A yielded enumerator runs as part of this routine, like a call: the outer body
                // stays below it on the stack and continues when it ends. This case precedes
                // IWaitCondition, so an object that is both is run as a body.
                case IEnumerator nested:
                    routine.Frames.Push(nested);
                    continue;
                case IWaitCondition condition:
                    if (!condition.KeepWaiting)
                    {
                        continue;
                    }
                    routine.Kind = WaitKind.Condition;
                    routine.Condition = condition;
                    return;
                default:
                    // Anything else (a number, say) waits one frame.
                    routine.Kind = WaitKind.NextFrame;
                    routine.WakeFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>Resumes the routines whose frame wait is over; runs after the frame step.</summary>
    public void ResumeFrame()
    {
        var time = _world.Time;
        // Routines started during this pass land beyond this count. Start has already run them to
        // their first wait, so they are first checked on the next pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }
            // List order matters for Child. A routine that starts a child and yields it sits
            // before that child in the list, so when the child ends during this pass, the parent
            // resumes only on the next one. PhysicsStep falls to the default and is left to
            // ResumePhysics.
            var ready = r.Kind switch
            {
                WaitKind.NextFrame or WaitKind.Frames => time.FrameCount >= r.WakeFrame,
                WaitKind.ScaledTime => time.Time + Epsilon >= r.WakeAt,
                WaitKind.RealTime => time.UnscaledTime + Epsilon >= r.WakeAt,
                WaitKind.Child => r.Child!.IsDone,
                WaitKind.Condition => ConditionMet(r),
                _ => false,
            };
            if (ready)
            {
                r.Child = null;
                r.Condition = null;
                Advance(r);
            }
        }
        Compact();
    }

    /// <summary>
    /// The condition is user code, so a throw is logged and ends only this routine, and the pass
    /// goes on to the others.
    /// </summary>
    private bool ConditionMet(Routine r)
    {
        try
        {
            return !r.Condition!.KeepWaiting;
        }
        catch (Exception e)
        {
            _world.Log.Error($"{r.Owner} threw in a routine's wait condition: {e.GetType().Name}: {e.Message}");
            Finish(r);
            return false;
        }
    }

    /// <summary>
    /// Resumes only routines waiting for a physics step. It does not sweep the list; finished
    /// routines stay until ResumeFrame removes them.
    /// </summary>
    public void ResumePhysics()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == WaitKind.PhysicsStep)
            {
                Advance(r);
            }
        }
    }

    private void Compact()
    {
        if (_routinesDirty)
        {
            _routines.RemoveAll(static r => r.IsDone);
            _routinesDirty = false;
        }
    }

    // ---- delayed calls ---------------------------------------------------------------------

    public void Invoke(Component owner, string name, Action? action, float delay, float repeat)
    {
        if (owner.IsGone)
        {
            return;
        }
        MethodInfo? method = null;
        // The name is resolved now, so a misspelt one is reported when the call is scheduled, not
        // when it falls due. Only methods without parameters qualify.
        if (action == null)
        {
            method = MethodCache.Find(owner.GetType(), name, parameterless: true);
            if (method == null)
            {
                _world.Log.Warning($"Delayed call to {owner.GetType().Name}.{name} cannot be made: no such method.");
                return;
            }
        }
        _invocations.Add(new Invocation
        {
            Owner = owner,
            Name = name,
            Action = action,
            Method = method,
            Due = _world.Time.Time + Math.Max(0f, delay),
            ScheduledFrame = _world.Time.FrameCount,
            Repeat = repeat,
        });
        (owner.Book ??= new ComponentBook()).Invokes++;
    }

    /// <summary>
    /// A null name cancels all of the owner's calls. Calls made with a delegate are matched by the
    /// name they were scheduled under.
    /// </summary>
    public void CancelInvoke(Component owner, string? name)
    {
        if (owner.Book == null || owner.Book.Invokes == 0)
        {
            return;
        }
        foreach (var inv in _invocations)
        {
            if (!inv.Cancelled && inv.Owner == owner && (name == null || inv.Name == name))
            {
                Cancel(inv);
            }
        }
    }

    public bool IsInvoking(Component owner, string? name)
    {
        if (owner.Book == null || owner.Book.Invokes == 0)
        {
            return false;
        }
        foreach (var inv in _invocations)
        {
            if (!inv.Cancelled && inv.Owner == owner && (name == null || inv.Name == name))
            {
                return true;
            }
        }
        return false;
    }

    private void Cancel(Invocation inv)
    {
        inv.Cancelled = true;
        inv.Owner.Book!.Invokes--;
        _invocationsDirty = true;
    }

    public void RunDueInvocations()
    {
        var time = _world.Time;
        // Calls added by the callbacks below fall outside this count and wait for a later pass.
        var count = _invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invocations[i];
            // The frame test holds even a zero-delay call back until the frame after it was
            // scheduled, and limits a repeating call to one run per frame.
            if (inv.Cancelled || time.Time + Epsilon < inv.Due || time.FrameCount <= inv.ScheduledFrame)
            {
                continue;
            }
            if (inv.Owner.IsGone)
            {
                Cancel(inv);
                continue;
            }
            if (inv.Repeat > 0f)
            {
                // Counted from the old due time, not from now, so late frames cause no drift. With
                // Due 1.0 and Repeat 0.1, a run at time 1.35 sets Due to 1.1, and the missed runs
                // are caught up one per frame.
                inv.Due += inv.Repeat;
                inv.ScheduledFrame = time.FrameCount;
            }
            else
            {
                // Cancelled before it runs, so inside the callback IsInvoking no longer counts
                // this call and the callback can schedule itself again.
                Cancel(inv);
            }
            try
            {
                if (inv.Action != null)
                {
                    inv.Action();
                }
                else
                {
                    inv.Method!.Invoke(inv.Owner, null);
                }
            }
            catch (Exception e)
            {
                // Reflection wraps what the method threw in a TargetInvocationException, so the
                // inner exception is the one worth logging. A delegate's exception arrives
                // unwrapped.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                // A delegate scheduled without a name is named by its method, for the log only.
                var name = inv.Name.Length > 0 ? inv.Name : inv.Action?.Method.Name;
                _world.Log.Error($"{inv.Owner} threw in delayed call {name}: {inner.GetType().Name}: {inner.Message}");
            }
        }
        if (_invocationsDirty)
        {
            _invocations.RemoveAll(static i => i.Cancelled);
            _invocationsDirty = false;
        }
    }

    /// <summary>Drops everything a destroyed component had scheduled.</summary>
    public void Forget(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    // ---- delayed destruction ---------------------------------------------------------------

    public void DestroyLater(SceneObject? obj, Component? component, float delay) =>
        _delayedDestroys.Add(new DelayedDestroy(obj, component, _world.Time.Time + delay));

    public void RunDueDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }
        var now = _world.Time.Time + Epsilon;
        // Walks backwards so that RemoveAt does not shift entries still to be visited; of those
        // due together, the last added goes first. Destructions scheduled meanwhile are appended
        // behind the walk and wait for the next call.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var d = _delayedDestroys[i];
            if (d.Due > now)
            {
                continue;
            }
            _delayedDestroys.RemoveAt(i);
            if (d.Object != null)
            {
                _world.Destroy(d.Object);
            }
            else if (d.Component != null)
            {
                _world.Destroy(d.Component);
            }
        }
    }
}

/// <summary>Finds methods by name for delayed calls and messages; cached per type.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = [];
    /// <summary>
    /// Saves calling GetParameters for each message. Find fills it under the same lock before
    /// returning a method, so the lookup in TryInvoke finds its key.
    /// </summary>
    private static readonly Dictionary<MethodInfo, int> ParameterCounts = [];
    private static readonly Lock CacheLock = new();

    // Messages with an argument reuse one array per thread: reflection copies the argument out
    // before the callee runs, so even a nested message may refill it.
    [ThreadStatic]
    private static object?[]? _oneArgument;

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, bool parameterless)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((type, name, parameterless), out var cached))
            {
                return cached;
            }
            MethodInfo? found = null;
            // Goes from the actual type up to its bases, and the nearest type with a match wins.
            // Each level is asked for its declared methods because a lookup on the derived type
            // alone would leave out private methods of its bases.
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name)
                    {
                        continue;
                    }
                    var n = m.GetParameters().Length;
                    if (n == 0 || (!parameterless && n == 1))
                    {
                        found = m;
                        // An exact fit ends the search. When an argument is allowed, a method
                        // without parameters is kept but the scan goes on, so a one-parameter
                        // overload in the same type is preferred. Parameter types are not
                        // compared.
                        if (n == 0 == parameterless)
                        {
                            break;
                        }
                    }
                }
            }
            // Misses are stored as null too, so asking again for a method that a type lacks does
            // not repeat the reflection walk.
            Cache[(type, name, parameterless)] = found;
            if (found != null)
            {
                ParameterCounts[found] = found.GetParameters().Length;
            }
            return found;
        }
    }

    public static bool TryInvoke(Component target, string name, object? argument, World world)
    {
        var method = Find(target.GetType(), name, parameterless: false);
        if (method == null)
        {
            return false;
        }
        int parameters;
        // Held only for the lookup, not during the call, so the receiver's code does not run under
        // the lock.
        lock (CacheLock)
        {
            parameters = ParameterCounts[method];
        }
        try
        {
            if (parameters == 0)
            {
                method.Invoke(target, null);
            }
            else
            {
                // Created on first use in each thread, since a thread-static field starts out null
                // on every thread.
                var args = _oneArgument ??= new object?[1];
                args[0] = argument;
                method.Invoke(target, args);
                args[0] = null;
            }
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            world.Log.Error($"{target} threw in message {name}: {inner.GetType().Name}: {inner.Message}");
        }
        // True means a matching method was found, even if it threw, so SendMessage counts that
        // receiver as called.
        return true;
    }
}
