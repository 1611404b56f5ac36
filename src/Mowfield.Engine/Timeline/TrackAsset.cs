using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Timeline;

public enum TrackKind
{
    /// <summary>Its bound object is active while a clip covers the time and inactive otherwise.</summary>
    Activation = 0,
    /// <summary>Bound to a rig's <see cref="Animator"/>: entering a clip fades the rig into the state the clip names.</summary>
    Animation = 1,
    /// <summary>Bound to an <see cref="AudioSource"/>: it plays while a clip covers the time.</summary>
    Audio = 2,
    /// <summary>Bound to a <see cref="SignalReceiver"/>: each marker passed sends its signal.</summary>
    Signal = 3,
    Control = 4,
    /// <summary>Bound to anything; the director only keeps the binding.</summary>
    Generic = 5,
    /// <summary>Bound to a placement: its local position and rotation follow the track's keys.</summary>
    Transform = 6,
    /// <summary>
    /// Bound to a <see cref="FollowCamera"/>: while a clip covers the time the camera is on (and
    /// so live by its priority) and looks at the clip's target; between clips it is off.
    /// </summary>
    Camera = 7,
}

/// <summary>A local placement at a moment of a transform track; rotations are Euler degrees.</summary>
public readonly record struct TransformKey(double Time, Vector3 Position, Vector3 EulerDegrees);

/// <summary>A named moment on a signal track.</summary>
public readonly record struct TimelineMarker(double Time, string Signal);

/// <summary>A stretch of a track's time; a camera track's clip names what its shot looks at.</summary>
public readonly record struct TimelineClip(double Start, double Length, string Name = "", Transform? Target = null)
{
    public double End => Start + Length;

    public bool Covers(double time) => time >= Start && time < End;
}

/// <summary>One output track of a timeline: a name, a kind and its clips.</summary>
public sealed class TrackAsset
{
    private readonly List<TimelineClip> _clips = [];
    private readonly List<TransformKey> _keys = [];
    private readonly List<TimelineMarker> _markers = [];

    public TrackAsset(string name, TrackKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public TrackKind Kind { get; }

    public bool Muted { get; set; }

    public IReadOnlyList<TimelineClip> Clips => _clips;

    public IReadOnlyList<TransformKey> Keys => _keys;

    public IReadOnlyList<TimelineMarker> Markers => _markers;

    /// <summary>Seconds an animation track's rig takes to fade into each clip's state.</summary>
    public float AnimationBlend { get; set; } = 0.2f;

    public TrackAsset AddClip(double start, double length, string name = "")
    {
        _clips.Add(new TimelineClip(start, length, name));
        return this;
    }

    /// <summary>Adds a shot to a camera track: the bound camera looks at <paramref name="target"/> for its length.</summary>
    public TrackAsset AddShot(double start, double length, Transform? target, string name = "")
    {
        _clips.Add(new TimelineClip(start, length, name, target));
        return this;
    }

    /// <summary>Adds a key to a transform track; keys are kept in time order.</summary>
    public TrackAsset AddKey(double time, Vector3 localPosition, Vector3 localEulerDegrees)
    {
        var key = new TransformKey(time, localPosition, localEulerDegrees);
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }
        _keys.Insert(i, key);
        return this;
    }

    /// <summary>Adds a marker to a signal track; markers are kept in time order.</summary>
    public TrackAsset AddMarker(double time, string signal)
    {
        var i = _markers.Count;
        while (i > 0 && _markers[i - 1].Time > time)
        {
            i--;
        }
        _markers.Insert(i, new TimelineMarker(time, signal));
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
            if (_keys.Count > 0)
            {
                end = Math.Max(end, _keys[^1].Time);
            }
            if (_markers.Count > 0)
            {
                end = Math.Max(end, _markers[^1].Time);
            }
            return end;
        }
    }

    /// <summary>The first clip that covers <paramref name="time"/>, or -1.</summary>
    public int ClipIndexAt(double time)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Covers(time))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The keyed placement at <paramref name="time"/>: held before the first key and after the last, eased in between.</summary>
    public bool SampleTransform(double time, out Vector3 position, out Quaternion rotation)
    {
        if (_keys.Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }
        if (time <= _keys[0].Time)
        {
            position = _keys[0].Position;
            rotation = MathUtil.Euler(_keys[0].EulerDegrees);
            return true;
        }
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time > b.Time)
            {
                continue;
            }
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0.0 ? 1f : (float)((time - a.Time) / span);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(a.Position, b.Position, t);
            rotation = Quaternion.Slerp(MathUtil.Euler(a.EulerDegrees), MathUtil.Euler(b.EulerDegrees), t);
            return true;
        }
        position = _keys[^1].Position;
        rotation = MathUtil.Euler(_keys[^1].EulerDegrees);
        return true;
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
