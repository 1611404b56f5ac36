using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip or a one-shot. The system moves its position on in
/// real time (audio does not follow the time scale); a front end reads it to mix.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    public AudioSource Source { get; internal set; } = null!;

    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>One-shots carry their own scale on top of the source's volume.</summary>
    public float VolumeScale { get; internal set; } = 1f;

    public bool IsOneShot { get; internal set; }

    public bool Paused { get; internal set; }

    public bool Loop => !IsOneShot && Source.Loop;

    public float Pitch => Source.Pitch;

    /// <summary>What the listener hears: source volume, one-shot scale, master volume, mute.</summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>Stays unique over the voice's life; a pooled voice gets a new one when reused.</summary>
    public long Id { get; internal set; }

    internal bool Active;
}

/// <summary>Where the voices become sound: the desktop implements it, headless runs have none.</summary>
public interface IAudioOutput
{
    void VoiceStarted(AudioVoice voice);

    void VoiceStopped(AudioVoice voice);

    /// <summary>Once a frame, after the voices moved on: apply volumes, pitch and pauses.</summary>
    void Update(AudioSystem system);
}

/// <summary>The world's audio: the playing voices, a master volume and a mute (full-screen ads).</summary>
public sealed class AudioSystem : WorldSystem, IAudioMixer
{
    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _free = new();
    private float _masterVolume = 1f;
    private long _nextVoiceId;

    public override int Order => 500;

    /// <summary>0..1, applied to every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences everything without touching the master volume.</summary>
    public bool Muted { get; set; }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The front end; taken from the world's services when not set.</summary>
    public IAudioOutput? Output { get; set; }

    public AudioLibrary Library { get; set; } = AudioLibrary.Shared;

    protected internal override void OnAttached()
    {
        Output ??= World.Services.Get<IAudioOutput>();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float position = 0f)
    {
        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = position;
        voice.VolumeScale = volumeScale;
        voice.IsOneShot = oneShot;
        voice.Paused = false;
        voice.Active = true;
        voice.Id = ++_nextVoiceId;
        voice.EffectiveVolume = VolumeOf(voice);
        _voices.Add(voice);
        Output?.VoiceStarted(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (!voice.Active)
        {
            return;
        }
        voice.Active = false;
        _voices.Remove(voice);
        Output?.VoiceStopped(voice);
        voice.Source = null!;
        voice.Clip = null!;
        _free.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count && _voices[i].Source == source)
            {
                Stop(_voices[i]);
            }
        }
    }

    private float VolumeOf(AudioVoice voice) =>
        Muted || voice.Source.Mute ? 0f : voice.Source.Volume * voice.VolumeScale * _masterVolume;

    protected internal override void EndFrame()
    {
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.EffectiveVolume = VolumeOf(voice);
            if (voice.Paused)
            {
                continue;
            }
            var length = voice.Clip.Length;
            var position = voice.Position + dt * MathF.Max(0f, voice.Pitch);
            if (position < length)
            {
                voice.Position = position;
            }
            else if (voice.Loop && length > 0f)
            {
                voice.Position = position % length;
            }
            else
            {
                voice.Source.VoiceEnded(voice);
                Stop(voice);
            }
        }
        Output?.Update(this);
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count && _voices[i].Source.IsGone)
            {
                Stop(_voices[i]);
            }
        }
    }
}
