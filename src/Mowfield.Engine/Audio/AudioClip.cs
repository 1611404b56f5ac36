namespace Mowfield.Engine.Audio;

/// <summary>A sound: mono float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loopable = loopable;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Written so its end runs into its start without a click (music beds, the mower's rustle).</summary>
    public bool Loopable { get; }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}

/// <summary>
/// Clips by name, so scenes and code ask for "Coin" rather than hold clip objects. Entries can be
/// factories: a clip is synthesised the first time someone asks for it.
/// </summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip>> _factories = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>The process-wide library the content fills at start-up and scenes take their clips from.</summary>
    public static AudioLibrary Shared { get; } = new();

    public void Register(AudioClip clip)
    {
        lock (_gate)
        {
            _factories.Remove(clip.Name);
            _clips[clip.Name] = clip;
        }
    }

    public void Register(string name, Func<AudioClip> factory)
    {
        lock (_gate)
        {
            _clips.Remove(name);
            _factories[name] = factory;
        }
    }

    public bool Contains(string name)
    {
        lock (_gate)
        {
            return _clips.ContainsKey(name) || _factories.ContainsKey(name);
        }
    }

    /// <summary>The clip, or null when no clip has that name.</summary>
    public AudioClip? Get(string name)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var clip))
            {
                return clip;
            }
            if (!_factories.Remove(name, out var factory))
            {
                return null;
            }
            clip = factory();
            _clips[name] = clip;
            return clip;
        }
    }

    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                var names = new List<string>(_clips.Keys);
                names.AddRange(_factories.Keys);
                names.Sort(StringComparer.Ordinal);
                return names;
            }
        }
    }
}
