namespace Mowfield.Engine;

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

    private static readonly Lazy<AudioLibrary> SharedLibrary = new(CreateShared);

    /// <summary>The game's own synthesised clips (<see cref="ClipNames"/>).</summary>
    public static AudioLibrary Shared => SharedLibrary.Value;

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

    private static AudioLibrary CreateShared()
    {
        var library = new AudioLibrary();
        library.Register(ClipNames.ButtonClick, ClipSynth.ButtonClick);
        library.Register(ClipNames.Coin, ClipSynth.Coin);
        library.Register(ClipNames.GemSparkle, ClipSynth.GemSparkle);
        library.Register(ClipNames.Whoosh, ClipSynth.Whoosh);
        library.Register(ClipNames.CuttingRustle, ClipSynth.CuttingRustle);
        library.Register(ClipNames.PopIn, ClipSynth.PopIn);
        library.Register(ClipNames.PopOut, ClipSynth.PopOut);
        library.Register(ClipNames.WinSting, ClipSynth.WinSting);
        library.Register(ClipNames.FailSting, ClipSynth.FailSting);
        library.Register(ClipNames.Gunshot, ClipSynth.Gunshot);
        library.Register(ClipNames.Hit, ClipSynth.Hit);
        library.Register(ClipNames.Explosion, ClipSynth.Explosion);
        library.Register(ClipNames.Footstep, ClipSynth.Footstep);
        library.Register(ClipNames.MenuMusic, ClipSynth.MenuMusic);
        library.Register(ClipNames.GameplayMusic, ClipSynth.GameplayMusic);
        return library;
    }
}

/// <summary>Names of the clips in <see cref="AudioLibrary.Shared"/>.</summary>
public static class ClipNames
{
    public const string ButtonClick = "ButtonClick";
    public const string Coin = "Coin";
    public const string GemSparkle = "GemSparkle";
    public const string Whoosh = "Whoosh";
    public const string CuttingRustle = "CuttingRustle";
    public const string PopIn = "PopIn";
    public const string PopOut = "PopOut";
    public const string WinSting = "WinSting";
    public const string FailSting = "FailSting";
    public const string Gunshot = "Gunshot";
    public const string Hit = "Hit";
    public const string Explosion = "Explosion";
    public const string Footstep = "Footstep";
    public const string MenuMusic = "MenuMusic";
    public const string GameplayMusic = "GameplayMusic";
}
