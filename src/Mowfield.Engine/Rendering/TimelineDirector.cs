using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>Something a director can play.</summary>
public abstract class PlayableAsset
{
    public string Name { get; set; } = "";

    /// <summary>Seconds from start to end.</summary>
    public abstract double Duration { get; }
}

public enum TrackKind
{
    /// <summary>Its bound object is active while a clip covers the time and inactive otherwise.</summary>
    Activation = 0,
    Animation = 1,
    Audio = 2,
    Signal = 3,
    Control = 4,
    /// <summary>Bound to anything; the director only keeps the binding.</summary>
    Generic = 5,
}

/// <summary>A stretch of a track's time.</summary>
public readonly record struct TimelineClip(double Start, double Length, string Name = "")
{
    public double End => Start + Length;

    public bool Covers(double time) => time >= Start && time < End;
}

/// <summary>One output track of a timeline: a name, a kind and its clips.</summary>
public sealed class TrackAsset
{
    private readonly List<TimelineClip> _clips = [];

    public TrackAsset(string name, TrackKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public TrackKind Kind { get; }

    public bool Muted { get; set; }

    public IReadOnlyList<TimelineClip> Clips => _clips;

    public TrackAsset AddClip(double start, double length, string name = "")
    {
        _clips.Add(new TimelineClip(start, length, name));
        return this;
    }

    public double End
    {
        get
        {
            var end = 0.0;
            foreach (var c in _clips)
            {
                end = Math.Max(end, c.End);
            }
            return end;
        }
    }

    public bool IsCovered(double time)
    {
        foreach (var c in _clips)
        {
            if (c.Covers(time))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>A cut-scene: output tracks in order, each bound to a scene object by the director that plays it.</summary>
public sealed class TimelineAsset : PlayableAsset
{
    private readonly List<TrackAsset> _tracks = [];

    /// <summary>A fixed length; when unset the timeline ends with its last clip.</summary>
    public double? FixedDuration { get; set; }

    public override double Duration
    {
        get
        {
            if (FixedDuration is { } d)
            {
                return d;
            }
            var end = 0.0;
            foreach (var t in _tracks)
            {
                end = Math.Max(end, t.End);
            }
            return end;
        }
    }

    public TrackAsset AddTrack(string name, TrackKind kind)
    {
        var track = new TrackAsset(name, kind);
        _tracks.Add(track);
        return track;
    }

    /// <summary>The output tracks in order (a binding index counts in this list from 0).</summary>
    public IReadOnlyList<TrackAsset> GetOutputTracks() => _tracks;

    public TrackAsset? FindTrack(string name)
    {
        foreach (var t in _tracks)
        {
            if (t.Name == name)
            {
                return t;
            }
        }
        return null;
    }
}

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

/// <summary>Plays a timeline: keeps its time, wraps at the end, and keeps what each track is bound to.</summary>
public sealed class TimelineDirector : Component
{
    private Dictionary<TrackAsset, object?> _bindings = [];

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

    public object? GetBinding(TrackAsset track) => _bindings.GetValueOrDefault(track);

    /// <summary>Binds a track to an object (a scene object or a component), or to nothing with null.</summary>
    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;

    public void ClearGenericBinding(TrackAsset track) => _bindings.Remove(track);

    public void Play()
    {
        if (PlayableAsset == null)
        {
            World.Log.Warning("Timeline director has nothing to play: " + Name);
            return;
        }
        State = PlayState.Playing;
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
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at <see cref="CurrentTime"/>: activation tracks switch their objects.</summary>
    public void Evaluate()
    {
        if (PlayableAsset is not TimelineAsset timeline)
        {
            return;
        }
        foreach (var track in timeline.GetOutputTracks())
        {
            if (track.Kind != TrackKind.Activation || track.Muted)
            {
                continue;
            }
            var target = GetBinding(track) switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => null,
            };
            if (target != null && !target.IsGone)
            {
                var on = track.IsCovered(CurrentTime);
                if (target.ActiveSelf != on)
                {
                    target.SetActive(on);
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
        CurrentTime += dt;
        var duration = Duration;
        if (CurrentTime >= duration)
        {
            switch (WrapMode)
            {
                case DirectorWrapMode.Hold:
                    CurrentTime = duration;
                    break;
                case DirectorWrapMode.Loop:
                    CurrentTime = duration > 0.0 ? CurrentTime % duration : 0.0;
                    break;
                case DirectorWrapMode.None:
                    CurrentTime = duration;
                    Evaluate();
                    Stop();
                    return;
                default:
                    throw new ArgumentOutOfRangeException(nameof(WrapMode), WrapMode, null);
            }
        }
        Evaluate();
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
        State = PlayState.Stopped;
    }
}
