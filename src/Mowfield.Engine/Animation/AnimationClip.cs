using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Tweening;

namespace Mowfield.Engine.Animation;

/// <summary>A named moment in a clip: at that normalised time the animator sends the message to its object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);

/// <summary>
/// A procedural clip: keyed bone rotations (Euler degrees relative to the rest pose) and hip
/// offsets at normalised times, eased between keys; looping clips wrap from the last key to the
/// first. <see cref="RootVelocity"/> is the travel a root-motion character gets from it.
/// </summary>
public sealed class AnimationClip
{
    private readonly Track<Quaternion>?[] _bones = new Track<Quaternion>?[HumanBones.Count];
    private Track<Vector3>? _hips;
    private readonly List<AnimationEvent> _events = [];
    private readonly List<ObjectTrack> _objectTracks = [];

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0.01f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Travel per second in the character's own frame (+z forward), for root motion.</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Turn per second about the vertical, degrees, for root motion.</summary>
    public float RootTurnSpeed { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Keys a bone at a normalised time with Euler degrees (x pitch, y yaw, z roll) from its rest pose.</summary>
    public AnimationClip Key(HumanBone bone, float time, float x, float y = 0f, float z = 0f)
    {
        var track = _bones[(int)bone] ??= new Track<Quaternion>();
        track.Add(time, MathUtil.Euler(x, y, z));
        return this;
    }

    /// <summary>Keys the same bone at several evenly spaced times (0, 1/n, ...): a quick way to write a cycle.</summary>
    public AnimationClip Cycle(HumanBone bone, params Vector3[] eulers)
    {
        for (var i = 0; i < eulers.Length; i++)
        {
            Key(bone, (float)i / eulers.Length, eulers[i].X, eulers[i].Y, eulers[i].Z);
        }
        return this;
    }

    public AnimationClip KeyHips(float time, Vector3 offset)
    {
        (_hips ??= new Track<Vector3>()).Add(time, offset);
        return this;
    }

    /// <summary>At <paramref name="time"/> (0..1) the animator calls <paramref name="functionName"/> on its object's components.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        _events.Add(new AnimationEvent(MathUtil.Clamp01(time), functionName, argument));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public bool Animates(HumanBone bone) => _bones[(int)bone] != null;

    /// <summary>Keys the local rotation (Euler degrees) of the object at <paramref name="path"/> below the animator ("" is the animator's own object).</summary>
    public AnimationClip KeyLocalRotation(string path, float time, Vector3 eulerDegrees)
    {
        ObjectTrackFor(path, ObjectChannel.Rotation).Rotations.Add(time, MathUtil.Euler(eulerDegrees));
        return this;
    }

    public AnimationClip KeyLocalPosition(string path, float time, Vector3 position)
    {
        ObjectTrackFor(path, ObjectChannel.Position).Vectors.Add(time, position);
        return this;
    }

    public AnimationClip KeyLocalScale(string path, float time, Vector3 scale)
    {
        ObjectTrackFor(path, ObjectChannel.Scale).Vectors.Add(time, scale);
        return this;
    }

    internal IReadOnlyList<ObjectTrack> ObjectTracks => _objectTracks;

    private ObjectTrack ObjectTrackFor(string path, ObjectChannel channel)
    {
        foreach (var t in _objectTracks)
        {
            if (t.Path == path && t.Channel == channel)
            {
                return t;
            }
        }
        var track = new ObjectTrack(path, channel);
        _objectTracks.Add(track);
        return track;
    }

    internal enum ObjectChannel
    {
        Position,
        Rotation,
        Scale,
    }

    /// <summary>A placement channel of any object under the animator (a needle, a lid, a wheel).</summary>
    internal sealed class ObjectTrack(string path, ObjectChannel channel)
    {
        public string Path { get; } = path;
        public ObjectChannel Channel { get; } = channel;
        public readonly Track<Quaternion> Rotations = new();
        public readonly Track<Vector3> Vectors = new();

        public Quaternion SampleRotation(float t, bool loop) => AnimationClip.SampleRotation(Rotations, Wrap(t, loop), loop);

        public Vector3 SampleVector(float t, bool loop) => AnimationClip.SampleVector(Vectors, Wrap(t, loop), loop);

        private static float Wrap(float t, bool loop) => loop ? t - MathF.Floor(t) : MathUtil.Clamp01(t);
    }

    /// <summary>Writes the pose at normalised time <paramref name="normalizedTime"/> (wrapped when looping, else clamped).</summary>
    public void Sample(float normalizedTime, Pose pose)
    {
        var t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathUtil.Clamp01(normalizedTime);
        for (var i = 0; i < HumanBones.Count; i++)
        {
            var track = _bones[i];
            pose.Rotations[i] = track == null ? Quaternion.Identity : SampleRotation(track, t, Loop);
        }
        pose.HipsOffset = _hips == null ? Vector3.Zero : SampleVector(_hips, t, Loop);
    }

    public override string ToString() => Name;

    /// <summary>Keys of one value kind, kept sorted by time.</summary>
    internal sealed class Track<T> where T : struct
    {
        public float[] Times = [];
        public T[] Values = [];

        public void Add(float time, T value)
        {
            time = MathUtil.Clamp01(time);
            var n = Times.Length;
            var index = 0;
            while (index < n && Times[index] <= time)
            {
                if (Times[index] == time)
                {
                    Values[index] = value;
                    return;
                }
                index++;
            }
            var times = new float[n + 1];
            var values = new T[n + 1];
            Array.Copy(Times, times, index);
            Array.Copy(Values, values, index);
            times[index] = time;
            values[index] = value;
            Array.Copy(Times, index, times, index + 1, n - index);
            Array.Copy(Values, index, values, index + 1, n - index);
            Times = times;
            Values = values;
        }
    }

    /// <summary>The keys either side of t and the eased fraction between them.</summary>
    private static (int A, int B, float F) Locate(float[] times, float t, bool loop)
    {
        var n = times.Length;
        if (n == 1)
        {
            return (0, 0, 0f);
        }
        if (t < times[0] || t >= times[n - 1])
        {
            if (!loop)
            {
                return t < times[0] ? (0, 0, 0f) : (n - 1, n - 1, 0f);
            }
            // Across the seam: from the last key to the first key one cycle later.
            var span = 1f - times[n - 1] + times[0];
            var into = t >= times[n - 1] ? t - times[n - 1] : t + 1f - times[n - 1];
            return (n - 1, 0, Ease(span <= 0f ? 0f : into / span));
        }
        var i = 1;
        while (times[i] <= t)
        {
            i++;
        }
        var a = i - 1;
        var width = times[i] - times[a];
        return (a, i, Ease(width <= 0f ? 0f : (t - times[a]) / width));
    }

    private static float Ease(float f) => f * f * (3f - 2f * f);

    private static Quaternion SampleRotation(Track<Quaternion> track, float t, bool loop)
    {
        var (a, b, f) = Locate(track.Times, t, loop);
        return a == b ? track.Values[a] : Quaternion.Slerp(track.Values[a], track.Values[b], f);
    }

    private static Vector3 SampleVector(Track<Vector3> track, float t, bool loop)
    {
        var (a, b, f) = Locate(track.Times, t, loop);
        return a == b ? track.Values[a] : Vector3.Lerp(track.Values[a], track.Values[b], f);
    }
}
