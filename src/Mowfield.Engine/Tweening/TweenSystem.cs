/*
 * Animates object, UI and setter values over time and hands out handles that configure or stop
 * each animation. Every starting method goes through Start, which takes a core from the pool,
 * appends it to _active and wraps it in a Tween. AfterFrame then advances the live cores: wait out
 * the delay, capture the start value, apply the eased value, run callbacks, then loop or finish.
 * Stopping only sets Dead; Compact, at the end of AfterFrame, is the one place where cores leave
 * the list, so callbacks may start or cancel tweens during the pass.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tweening;

/// <summary>
/// A handle on a tween, for setting it up fluently and cancelling it. Handles of finished tweens
/// are inert: every call does nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    /// <summary>
    /// The core's generation when the handle was made. The core is reused by later tweens, so the
    /// reference alone does not identify this one.
    /// </summary>
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>
    /// False for a default handle (null core), for a core that has since been reset, and for a
    /// tween that is dead but not yet compacted.
    /// </summary>
    public bool IsActive => _core != null && _core.Generation == _generation && !_core.Dead;

    /// <summary>
    /// The single gate for the methods below: a stale handle gets null here and so cannot alter the
    /// tween that now uses the core.
    /// </summary>
    private TweenCore? Core => IsActive ? _core : null;

    /// <summary>
    /// Negative delays become 0. Advance checks the delay before anything else, so setting one on a
    /// tween already under way holds it where it is for that time.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c)
        {
            c.Delay = MathF.Max(0f, seconds);
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
        }
        return this;
    }

    /// <summary>Runs in real time, untouched by the time scale (menus while paused).</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Core is { } c)
        {
            c.Unscaled = ignore;
        }
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (-1: for ever); a ping-pong there and back is 2 plays.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            // Any negative count is stored as -1, and 0 becomes 1, so a tween plays at least once.
            c.Loops = count < 0 ? -1 : Math.Max(1, count);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetPingPong(int count = -1) => SetLoops(count, LoopType.PingPong);

    public Tween OnUpdate(Action action)
    {
        if (Core is { } c)
        {
            c.OnUpdate = action;
        }
        return this;
    }

    /// <summary>Called once, after the last play. Not called when the tween is cancelled or its object destroyed.</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { } c)
        {
            c.OnComplete = action;
        }
        return this;
    }

    /// <summary>Starts from this value instead of the property's value when the delay ends.</summary>
    public Tween From(Vector3 value)
    {
        if (Core is { } c)
        {
            // HasFrom stops Advance from reading the property when the tween starts. Kinds that
            // drive one number use X only, which is why the float overload fills just that.
            c.From = new Vector4(value, 0f);
            c.HasFrom = true;
        }
        return this;
    }

    public Tween From(float value) => From(new Vector3(value, 0f, 0f));

    /// <summary>Stops the tween where it is. <paramref name="complete"/> runs its completion callback too.</summary>
    public void Cancel(bool complete = false)
    {
        if (Core is { } c)
        {
            // Dead is set before the callback so that the handle is already inactive inside it.
            // The core stays in _active until Compact, so a tween started by the callback cannot
            // be given this same core.
            c.Dead = true;
            if (complete)
            {
                c.OnComplete?.Invoke();
            }
        }
    }
}

/// <summary>
/// Runs every tween of the world after the frame steps. Set-up may allocate (the callbacks);
/// running tweens allocate nothing. A tween whose object or target component is gone ends quietly.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    /// <summary>
    /// Live and dead cores in starting order. Code that has just called Start relies on the new
    /// core being the last element.
    /// </summary>
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _free = new();

    public int ActiveCount
    {
        get
        {
            // Dead cores stay in the list until the next Compact, so the list's length would count
            // too many.
            var n = 0;
            foreach (var t in _active)
            {
                if (!t.Dead)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // ---- starting tweens ---------------------------------------------------------------------

    public Tween Move(SceneObject obj, Vector3 to, float duration) => Start(TweenKind.Position, obj, null, new Vector4(to, 0f), duration);

    public Tween MoveLocal(SceneObject obj, Vector3 to, float duration) => Start(TweenKind.LocalPosition, obj, null, new Vector4(to, 0f), duration);

    /// <summary>Moves one local axis (0 x, 1 y, 2 z) and leaves the others free for other tweens.</summary>
    public Tween MoveLocalAxis(SceneObject obj, int axis, float to, float duration) =>
        StartOnAxis(TweenKind.LocalAxis, obj, axis, to, duration);

    public Tween MoveAnchored(UIRect rect, Vector2 to, float duration) =>
        Start(TweenKind.Anchored, rect.SceneObject, rect, new Vector4(to, 0f, 0f), duration);

    /// <summary>Turns to world Euler angles (degrees), each angle the short way round.</summary>
    public Tween Rotate(SceneObject obj, Vector3 euler, float duration) => Start(TweenKind.Rotation, obj, null, new Vector4(euler, 0f), duration);

    public Tween RotateLocal(SceneObject obj, Vector3 euler, float duration) => Start(TweenKind.LocalRotation, obj, null, new Vector4(euler, 0f), duration);

    public Tween Scale(SceneObject obj, Vector3 to, float duration) => Start(TweenKind.LocalScale, obj, null, new Vector4(to, 0f), duration);

    /// <summary>Scales along one local axis (0 x, 1 y, 2 z) only.</summary>
    public Tween ScaleAxis(SceneObject obj, int axis, float to, float duration) =>
        StartOnAxis(TweenKind.LocalScaleAxis, obj, axis, to, duration);

    private Tween StartOnAxis(TweenKind kind, SceneObject obj, int axis, float to, float duration)
    {
        // The unsigned cast covers both ends in one test: -1 turns into 4294967295 and is rejected
        // along with 3 and above. Checking before Start means a bad axis leaves no half-built
        // tween in the list.
        if ((uint)axis > 2u)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, null);
        }
        var t = Start(kind, obj, null, new Vector4(to, 0f, 0f, 0f), duration);
        if (t.IsActive)
        {
            // Start has just appended the core, so it is the last element. The axis must be set
            // before the first Advance, which reads and writes the property through it.
            _active[^1].Axis = axis;
        }
        return t;
    }

    public Tween Color(Graphic graphic, Color to, float duration) =>
        Start(TweenKind.GraphicColor, graphic.SceneObject, graphic, to.ToVector4(), duration);

    public Tween Alpha(Graphic graphic, float to, float duration) =>
        Start(TweenKind.GraphicAlpha, graphic.SceneObject, graphic, new Vector4(to, 0f, 0f, 0f), duration);

    public Tween Alpha(CanvasGroup group, float to, float duration) =>
        Start(TweenKind.GroupAlpha, group.SceneObject, group, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Drives a float from <paramref name="from"/> to <paramref name="to"/> through a setter. A null owner ties it to nothing.</summary>
    public Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> setter)
    {
        var t = Start(TweenKind.Float, owner, null, new Vector4(to, 0f, 0f, 0f), duration);
        if (t.IsActive)
        {
            // The setter is stored here because Start knows only the common fields. There is no
            // property to read a start value from, so From is given outright and HasFrom keeps
            // Read out of it.
            var c = _active[^1];
            c.FloatSetter = setter;
            c.From = new Vector4(from, 0f, 0f, 0f);
            c.HasFrom = true;
        }
        return t;
    }

    public Tween Value(SceneObject? owner, Color from, Color to, float duration, Action<Color> setter)
    {
        var t = Start(TweenKind.ColorValue, owner, null, to.ToVector4(), duration);
        if (t.IsActive)
        {
            var c = _active[^1];
            c.ColorSetter = setter;
            c.From = from.ToVector4();
            c.HasFrom = true;
        }
        return t;
    }

    public Tween Value(SceneObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        var t = Start(TweenKind.VectorValue, owner, null, new Vector4(to, 0f), duration);
        if (t.IsActive)
        {
            var c = _active[^1];
            c.VectorSetter = setter;
            c.From = new Vector4(from, 0f);
            c.HasFrom = true;
        }
        return t;
    }

    /// <summary>Calls <paramref name="action"/> after a delay; cancelled with the owner's tweens.</summary>
    public Tween DelayedCall(SceneObject? owner, float delay, Action action) =>
        Start(TweenKind.Call, owner, null, default, 0f).SetDelay(delay).OnComplete(action);

    /// <summary>
    /// Common entry for all kinds. The core comes from the pool when one is free and is reset
    /// before the handle copies its generation. Negative durations become 0, which Advance treats
    /// as finished on its first step. Nothing is applied here: the property first changes when
    /// AfterFrame reaches the core, so the fluent setters can still shape the tween.
    /// </summary>
    private Tween Start(TweenKind kind, SceneObject? owner, Component? target, Vector4 to, float duration)
    {
        var core = _free.Count > 0 ? _free.Pop() : new TweenCore();
        core.Reset();
        core.Kind = kind;
        core.Owner = owner;
        core.Target = target;
        core.To = to;
        core.Duration = MathF.Max(0f, duration);
        _active.Add(core);
        return new Tween(core);
    }

    // ---- stopping and queries ----------------------------------------------------------------

    /// <summary>Cancels every tween of the object (not of its children). Returns how many stopped.</summary>
    public int Cancel(SceneObject obj, bool complete = false)
    {
        var n = 0;
        // An index loop, because a completion callback may start tweens and so append to the list,
        // which would break a foreach. Count is read again on each turn, so a tween that a
        // callback starts on this same object is stopped and counted too.
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Dead && t.Owner == obj)
            {
                // Marked first, so a callback that cancels the same object again skips this tween
                // instead of completing it twice.
                t.Dead = true;
                n++;
                if (complete)
                {
                    SafeCall(t.OnComplete);
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Only marks the tweens: no completion callback runs, and the cores return to the pool at the
    /// next Compact.
    /// </summary>
    public void CancelAll()
    {
        foreach (var t in _active)
        {
            t.Dead = true;
        }
    }

    public bool IsTweening(SceneObject obj)
    {
        foreach (var t in _active)
        {
            if (!t.Dead && t.Owner == obj)
            {
                return true;
            }
        }
        return false;
    }

    // ---- running -----------------------------------------------------------------------------

    protected internal override void AfterFrame()
    {
        var scaled = World.Time.FrameDeltaTime;
        var real = World.Time.UnscaledDeltaTime;
        // Tweens started by callbacks below wait for the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Dead)
            {
                // Each tween picks its own clock. With a scaled step of 0, delays and progress
                // stand still for ordinary tweens while unscaled ones go on.
                Advance(t, t.Unscaled ? real : scaled);
            }
        }
        // Has to follow the loop: removing cores during it would shift the indices and hand out
        // cores that are still being advanced.
        Compact();
    }

    /// <summary>
    /// Slides live cores down over dead ones in one pass, keeping their order, then cuts off the
    /// tail. With A, dead B, C the list becomes A, C, C and the last slot is removed. Write never
    /// passes read, so no core is overwritten before it has been looked at.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Dead)
            {
                // Resetting now, not only on reuse, raises the generation and drops the object and
                // callback references while the core is idle.
                t.Reset();
                _free.Push(t);
            }
            else
            {
                _active[write++] = t;
            }
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>
    /// One step of one tween. It completes at most one play per call, however large dt is, so each
    /// finished play applies its end value and runs OnUpdate once.
    /// </summary>
    private void Advance(TweenCore t, float dt)
    {
        // Checked before any property is touched, since Read and Apply use the owner and target
        // directly. The tween ends without its completion callback.
        if (IsTargetGone(t))
        {
            t.Dead = true;
            return;
        }
        if (t.Delay > 0f)
        {
            if (dt <= t.Delay)
            {
                t.Delay -= dt;
                return;
            }
            // Time left after the delay goes into the tween: with 0.5 s of delay left and a step
            // of 0.7 s, it starts 0.2 s in. A step exactly equal to the delay uses it up, and the
            // tween starts on the next call.
            dt -= t.Delay;
            t.Delay = 0f;
        }
        if (!t.Started)
        {
            t.Started = true;
            if (!t.HasFrom)
            {
                // Read only now, after the delay, so the tween starts from where the property is
                // at that moment. Started keeps later loops from capturing it again, so every play
                // uses the same From.
                t.From = Read(t);
            }
            if (t.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
            {
                // Each angle the short way round, so 350 -> 10 turns 20 degrees, not 340.
                t.To = new Vector4(
                    t.From.X + MathUtil.DeltaAngle(t.From.X, t.To.X),
                    t.From.Y + MathUtil.DeltaAngle(t.From.Y, t.To.Y),
                    t.From.Z + MathUtil.DeltaAngle(t.From.Z, t.To.Z),
                    0f);
            }
        }

        t.Elapsed += dt;
        var finishedPlay = t.Duration <= 0f || t.Elapsed >= t.Duration;
        // The zero-duration case avoids dividing by zero and goes straight to the end. This is
        // also how a delayed call fires: once its delay is over, the first step finishes it.
        var progress = t.Duration <= 0f ? 1f : MathF.Min(1f, t.Elapsed / t.Duration);
        // Played counts finished plays, so an odd count marks a return trip. The progress is
        // mirrored before easing: a quarter of the way back evaluates the curve at 0.75, retracing
        // the forward path.
        var backwards = t.LoopType == LoopType.PingPong && (t.Played & 1) == 1;
        Apply(t, Easing.Evaluate(t.Ease, backwards ? 1f - progress : progress));
        // A setter may have cancelled this tween, or thrown and been caught in Apply; neither
        // should go on to OnUpdate or completion.
        if (t.Dead)
        {
            return;
        }
        // A throwing update callback ends the tween, so the same error is not logged again on
        // every frame.
        if (!SafeCall(t.OnUpdate))
        {
            t.Dead = true;
            return;
        }
        if (!finishedPlay)
        {
            return;
        }

        t.Played++;
        if (t.Loops < 0 || t.Played < t.Loops)
        {
            // Carry the overshoot into the next play so long loops keep their rhythm.
            t.Elapsed = t.Duration > 0f ? t.Elapsed - t.Duration : 0f;
            // With a duration of 1 s, an elapsed 1.2 s carries 0.2 s into the next play. If the
            // rest is still a whole play or more, say 1.5 s, it is dropped and the next play
            // starts from 0.
            if (t.Elapsed >= t.Duration)
            {
                t.Elapsed = 0f;
            }
            return;
        }
        // Dead before the callback, so the handle is already inactive there and cancelling the
        // owner's tweens does not touch this one. The callback's result is ignored because the
        // tween is over either way.
        t.Dead = true;
        SafeCall(t.OnComplete);
    }

    /// <summary>
    /// A null owner or target never counts as gone, so a tween tied to nothing runs until it
    /// finishes or is cancelled.
    /// </summary>
    private static bool IsTargetGone(TweenCore t) =>
        (t.Owner != null && t.Owner.IsGone) || (t.Target != null && t.Target.IsGone);

    /// <summary>
    /// Packs the current value in the layout Apply unpacks: vectors in XYZ, colours in all four,
    /// and a single axis or alpha in X. The two must change together when a kind is added. The
    /// value kinds arrive with HasFrom set, and a call has nothing to read, so the default returns
    /// From unchanged.
    /// </summary>
    private Vector4 Read(TweenCore t)
    {
        var obj = t.Owner;
        switch (t.Kind)
        {
            case TweenKind.Position: return new Vector4(obj!.Transform.Position, 0f);
            case TweenKind.LocalPosition: return new Vector4(obj!.Transform.LocalPosition, 0f);
            case TweenKind.LocalAxis:
            {
                var p = obj!.Transform.LocalPosition;
                return new Vector4(t.Axis == 0 ? p.X : t.Axis == 1 ? p.Y : p.Z, 0f, 0f, 0f);
            }
            case TweenKind.Anchored: return new Vector4(((UIRect)t.Target!).AnchoredPosition, 0f, 0f);
            case TweenKind.Rotation: return new Vector4(obj!.Transform.EulerAngles, 0f);
            case TweenKind.LocalRotation: return new Vector4(obj!.Transform.LocalEulerAngles, 0f);
            case TweenKind.LocalScale: return new Vector4(obj!.Transform.LocalScale, 0f);
            case TweenKind.LocalScaleAxis:
            {
                var s = obj!.Transform.LocalScale;
                return new Vector4(t.Axis == 0 ? s.X : t.Axis == 1 ? s.Y : s.Z, 0f, 0f, 0f);
            }
            case TweenKind.GraphicColor: return ((Graphic)t.Target!).Color.ToVector4();
            case TweenKind.GraphicAlpha: return new Vector4(((Graphic)t.Target!).Color.A, 0f, 0f, 0f);
            case TweenKind.GroupAlpha: return new Vector4(((CanvasGroup)t.Target!).Alpha, 0f, 0f, 0f);
            default: return t.From;
        }
    }

    private void Apply(TweenCore t, float e)
    {
        // Plain interpolation with no clamp on e: from 2 to 6, an e of 0.25 gives 3, and an e
        // above 1 would go past 6.
        var v = t.From + (t.To - t.From) * e;
        var obj = t.Owner;
        try
        {
            switch (t.Kind)
            {
                case TweenKind.Call:
                    break;
                case TweenKind.Position:
                    obj!.Transform.Position = new Vector3(v.X, v.Y, v.Z);
                    break;
                case TweenKind.LocalPosition:
                    obj!.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case TweenKind.LocalAxis:
                {
                    // The whole position is read afresh and one component replaced, so tweens on
                    // the other axes keep what they wrote this frame. The axis value is in v.X
                    // whichever axis it drives.
                    var p = obj!.Transform.LocalPosition;
                    obj.Transform.LocalPosition = t.Axis switch
                    {
                        0 => p with { X = v.X },
                        1 => p with { Y = v.X },
                        _ => p with { Z = v.X },
                    };
                    break;
                }
                case TweenKind.Anchored:
                    ((UIRect)t.Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case TweenKind.Rotation:
                    obj!.Transform.Rotation = MathUtil.Euler(new Vector3(v.X, v.Y, v.Z));
                    break;
                case TweenKind.LocalRotation:
                    obj!.Transform.LocalRotation = MathUtil.Euler(new Vector3(v.X, v.Y, v.Z));
                    break;
                case TweenKind.LocalScale:
                    obj!.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case TweenKind.LocalScaleAxis:
                {
                    var s = obj!.Transform.LocalScale;
                    obj.Transform.LocalScale = t.Axis switch
                    {
                        0 => s with { X = v.X },
                        1 => s with { Y = v.X },
                        _ => s with { Z = v.X },
                    };
                    break;
                }
                case TweenKind.GraphicColor:
                    ((Graphic)t.Target!).Color = Mowfield.Engine.Core.Color.FromVector4(v);
                    break;
                case TweenKind.GraphicAlpha:
                {
                    var g = (Graphic)t.Target!;
                    // Alpha alone is replaced on the current colour, so red, green and blue can be
                    // changed elsewhere meanwhile.
                    g.Color = g.Color with { A = v.X };
                    break;
                }
                case TweenKind.GroupAlpha:
                    ((CanvasGroup)t.Target!).Alpha = v.X;
                    break;
                case TweenKind.Float:
                    t.FloatSetter!(v.X);
                    break;
                case TweenKind.ColorValue:
                    // The full type name is needed because this class's own Color method hides the
                    // type here.
                    t.ColorSetter!(Mowfield.Engine.Core.Color.FromVector4(v));
                    break;
                case TweenKind.VectorValue:
                    t.VectorSetter!(new Vector3(v.X, v.Y, v.Z));
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(t), t.Kind, null);
            }
        }
        catch (Exception ex)
        {
            // A broken setter ends its own tween, not the frame.
            World.Log.Error($"Tween on '{obj?.Name ?? "?"}' failed: {ex.GetType().Name}: {ex.Message}");
            t.Dead = true;
        }
    }

    /// <summary>
    /// Runs a callback so that an exception is logged and reported as false instead of stopping the
    /// other tweens. A missing callback counts as success.
    /// </summary>
    private bool SafeCall(Action? action)
    {
        if (action == null)
        {
            return true;
        }
        try
        {
            action();
            return true;
        }
        catch (Exception ex)
        {
            World.Log.Error($"Tween callback failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        foreach (var t in _active)
        {
            // Matches owners still attached to the scene as well as those already gone. Tweens
            // without an owner carry on across the unload, and the marked ones end without their
            // completion callback.
            if (t.Owner != null && (t.Owner.IsGone || t.Owner.Scene == scene))
            {
                t.Dead = true;
            }
        }
    }
}
