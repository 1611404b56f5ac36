using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Timeline;

public enum DirectorWrapMode
{
    /// <summary>At the end it holds the last frame and keeps playing.</summary>
    Hold = 0,
    Loop = 1,
    /// <summary>At the end it stops and rewinds.</summary>
    None = 2,
}

public enum DirectorUpdateMode
{
    GameTime = 0,
    UnscaledGameTime = 1,
    /// <summary>Time moves only when the game sets it and calls Evaluate.</summary>
    Manual = 2,
}

public enum PlayState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}

/// <summary>
/// Plays a timeline: keeps its time, wraps at the end, keeps what each track is bound to, and
/// applies the tracks: activation tracks switch objects, animation tracks fade rigs into states,
/// transform tracks place objects, audio tracks play sources and signal tracks send signals.
/// Bindings may be changed while it plays; <see cref="CopyBindings"/> and
/// <see cref="RestoreBindings"/> keep and put back a whole set.
/// </summary>
public sealed class TimelineDirector : Component
{
    private Dictionary<TrackAsset, object?> _bindings = [];

    // Per output track: the clip index last applied (-1 none) and the object it was applied to,
    // so a track rebound mid-clip starts its clip on the new object.
    private int[] _applied = [];
    private object?[] _appliedTo = [];
    private TimelineAsset? _appliedAsset;

    public PlayableAsset? PlayableAsset { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.Hold;

    public DirectorUpdateMode UpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public PlayState State { get; private set; } = PlayState.Stopped;

    /// <summary>Seconds into the playable.</summary>
    public double CurrentTime { get; set; }

    public double Duration => PlayableAsset?.Duration ?? 0.0;

    public event Action<TimelineDirector>? Played;
    public event Action<TimelineDirector>? Paused;
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Every signal sent by a signal track, bound or not.</summary>
    public event Action<TimelineDirector, TrackAsset, TimelineMarker>? SignalSent;

    public object? GetBinding(TrackAsset track) => _bindings.GetValueOrDefault(track);

    /// <summary>Binds a track to an object (a scene object or a component), or to nothing with null.</summary>
    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;

    public void ClearGenericBinding(TrackAsset track) => _bindings.Remove(track);

    /// <summary>Writes the binding of every output track, in order, into <paramref name="into"/> (cleared first).</summary>
    public void CopyBindings(List<object?> into)
    {
        into.Clear();
        if (PlayableAsset is not TimelineAsset timeline)
        {
            return;
        }
        var tracks = timeline.GetOutputTracks();
        for (var i = 0; i < tracks.Count; i++)
        {
            into.Add(GetBinding(tracks[i]));
        }
    }

    /// <summary>Binds each output track, in order, to the matching entry; tracks past the list's end keep theirs.</summary>
    public void RestoreBindings(IReadOnlyList<object?> from)
    {
        if (PlayableAsset is not TimelineAsset timeline)
        {
            return;
        }
        var tracks = timeline.GetOutputTracks();
        for (var i = 0; i < tracks.Count && i < from.Count; i++)
        {
            SetGenericBinding(tracks[i], from[i]);
        }
    }

    public void Play()
    {
        if (PlayableAsset == null)
        {
            World.Log.Warning("Timeline director has nothing to play: " + Name);
            return;
        }
        var fresh = State == PlayState.Stopped;
        State = PlayState.Playing;
        if (fresh)
        {
            // Markers at the very start belong to this play.
            SendSignals(CurrentTime - 1e-9, CurrentTime);
        }
        Evaluate();
        Played?.Invoke(this);
    }

    public void Play(PlayableAsset asset)
    {
        if (!ReferenceEquals(asset, PlayableAsset))
        {
            PlayableAsset = asset;
            CurrentTime = 0.0;
        }
        Play();
    }

    public void Pause()
    {
        if (State != PlayState.Playing)
        {
            return;
        }
        State = PlayState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State == PlayState.Paused)
        {
            State = PlayState.Playing;
        }
    }

    public void Stop()
    {
        if (State == PlayState.Stopped)
        {
            return;
        }
        State = PlayState.Stopped;
        CurrentTime = 0.0;
        LeaveClips();
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at <see cref="CurrentTime"/> (signals are sent only by playing through their markers).</summary>
    public void Evaluate()
    {
        if (PlayableAsset is not TimelineAsset timeline)
        {
            return;
        }
        var tracks = timeline.GetOutputTracks();
        EnsureApplied(timeline, tracks.Count);
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Muted)
            {
                continue;
            }
            switch (track.Kind)
            {
                case TrackKind.Activation:
                    ApplyActivation(track);
                    break;
                case TrackKind.Animation:
                    ApplyAnimation(i, track);
                    break;
                case TrackKind.Audio:
                    ApplyAudio(i, track);
                    break;
                case TrackKind.Transform:
                    ApplyTransform(track);
                    break;
                case TrackKind.Camera:
                    ApplyCamera(i, track);
                    break;
                case TrackKind.Signal:
                case TrackKind.Control:
                case TrackKind.Generic:
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(track), track.Kind, null);
            }
        }
    }

    private void EnsureApplied(TimelineAsset timeline, int count)
    {
        if (ReferenceEquals(_appliedAsset, timeline) && _applied.Length == count)
        {
            return;
        }
        _appliedAsset = timeline;
        _applied = new int[count];
        _appliedTo = new object?[count];
        Array.Fill(_applied, -1);
    }

    private static SceneObject? ObjectOf(object? binding) => binding switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    private static T? Resolve<T>(object? binding) where T : Component => binding switch
    {
        T t => t,
        SceneObject o => o.GetComponent<T>(),
        Component c => c.SceneObject.GetComponent<T>(),
        Transform tr => tr.SceneObject.GetComponent<T>(),
        _ => null,
    };

    private void ApplyActivation(TrackAsset track)
    {
        var target = ObjectOf(GetBinding(track));
        if (target != null && !target.IsGone)
        {
            var on = track.IsCovered(CurrentTime);
            if (target.ActiveSelf != on)
            {
                target.SetActive(on);
            }
        }
    }

    private void ApplyAnimation(int index, TrackAsset track)
    {
        var animator = Resolve<Animator>(GetBinding(track));
        var clip = track.ClipIndexAt(CurrentTime);
        if (animator == null || animator.IsGone)
        {
            _applied[index] = -1;
            _appliedTo[index] = null;
            return;
        }
        if (clip >= 0 && (clip != _applied[index] || !ReferenceEquals(_appliedTo[index], animator)))
        {
            animator.CrossFade(track.Clips[clip].Name, track.AnimationBlend);
        }
        _applied[index] = clip;
        _appliedTo[index] = animator;
    }

    private void ApplyAudio(int index, TrackAsset track)
    {
        var source = Resolve<AudioSource>(GetBinding(track));
        var clip = track.ClipIndexAt(CurrentTime);
        if (!ReferenceEquals(_appliedTo[index], source) && _appliedTo[index] is AudioSource old && !old.IsGone && _applied[index] >= 0)
        {
            old.Stop();
            _applied[index] = -1;
        }
        _appliedTo[index] = source;
        if (source == null || source.IsGone)
        {
            _applied[index] = -1;
            return;
        }
        if (clip != _applied[index])
        {
            if (clip >= 0)
            {
                source.Play();
            }
            else
            {
                source.Stop();
            }
        }
        _applied[index] = clip;
    }

    private void ApplyTransform(TrackAsset track)
    {
        var target = ObjectOf(GetBinding(track));
        if (target == null || target.IsGone || !track.SampleTransform(CurrentTime, out var position, out var rotation))
        {
            return;
        }
        target.Transform.LocalPosition = position;
        target.Transform.LocalRotation = rotation;
    }

    private void ApplyCamera(int index, TrackAsset track)
    {
        var camera = Resolve<FollowCamera>(GetBinding(track));
        var clip = track.ClipIndexAt(CurrentTime);
        if (!ReferenceEquals(_appliedTo[index], camera) && _appliedTo[index] is FollowCamera old && !old.IsGone && _applied[index] >= 0)
        {
            old.Enabled = false;
        }
        _appliedTo[index] = camera;
        if (camera == null || camera.IsGone)
        {
            _applied[index] = -1;
            return;
        }
        if (clip != _applied[index])
        {
            if (clip >= 0)
            {
                if (track.Clips[clip].Target is { } target)
                {
                    camera.LookAt = target;
                }
                camera.Enabled = true;
                camera.Snap();
            }
            else
            {
                camera.Enabled = false;
            }
        }
        _applied[index] = clip;
    }

    /// <summary>Ends what audio tracks started, so a stopped cut-scene falls silent.</summary>
    private void LeaveClips()
    {
        for (var i = 0; i < _applied.Length; i++)
        {
            if (_applied[i] >= 0 && _appliedTo[i] is AudioSource source && !source.IsGone)
            {
                source.Stop();
            }
            if (_applied[i] >= 0 && _appliedTo[i] is FollowCamera shot && !shot.IsGone)
            {
                shot.Enabled = false; // the level's own camera takes over again
            }
            _applied[i] = -1;
            _appliedTo[i] = null;
        }
    }

    /// <summary>Sends the signals of markers after <paramref name="from"/> up to and including <paramref name="to"/>.</summary>
    private void SendSignals(double from, double to)
    {
        if (PlayableAsset is not TimelineAsset timeline)
        {
            return;
        }
        var tracks = timeline.GetOutputTracks();
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Kind != TrackKind.Signal || track.Muted)
            {
                continue;
            }
            var markers = track.Markers;
            for (var m = 0; m < markers.Count; m++)
            {
                var marker = markers[m];
                if (marker.Time <= from || marker.Time > to)
                {
                    continue;
                }
                SignalSent?.Invoke(this, track, marker);
                var receiver = Resolve<SignalReceiver>(GetBinding(track));
                if (receiver != null && !receiver.IsGone)
                {
                    receiver.Receive(marker.Signal);
                }
                if (State != PlayState.Playing)
                {
                    return; // a reaction stopped the cut-scene
                }
            }
        }
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake && PlayableAsset != null)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (State != PlayState.Playing || UpdateMode == DirectorUpdateMode.Manual)
        {
            return;
        }
        var dt = UpdateMode == DirectorUpdateMode.UnscaledGameTime ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime;
        var from = CurrentTime;
        CurrentTime += dt;
        var duration = Duration;
        if (CurrentTime >= duration)
        {
            switch (WrapMode)
            {
                case DirectorWrapMode.Hold:
                    SendSignals(from, duration);
                    CurrentTime = duration;
                    break;
                case DirectorWrapMode.Loop:
                    SendSignals(from, duration);
                    CurrentTime = duration > 0.0 ? CurrentTime % duration : 0.0;
                    // The next lap starts clean: its clips start again and its early markers fire.
                    Array.Fill(_applied, -1);
                    SendSignals(-1e-9, CurrentTime);
                    break;
                case DirectorWrapMode.None:
                    SendSignals(from, duration);
                    CurrentTime = duration;
                    Evaluate();
                    Stop();
                    return;
                default:
                    throw new ArgumentOutOfRangeException(nameof(WrapMode), WrapMode, null);
            }
        }
        else
        {
            SendSignals(from, CurrentTime);
        }
        if (State == PlayState.Playing)
        {
            Evaluate();
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Keep the original's bindings, remapped into the copy where they point inside it.
        var copy = new Dictionary<TrackAsset, object?>(_bindings.Count);
        foreach (var (track, value) in _bindings)
        {
            copy[track] = value == null ? null : map.Remap(value);
        }
        _bindings = copy;
        _applied = [];
        _appliedTo = [];
        _appliedAsset = null;
        State = PlayState.Stopped;
    }
}
