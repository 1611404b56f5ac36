using Mowfield.Engine.Core;

namespace Mowfield.Engine.Audio;

/// <summary>
/// Plays clips at its object: one main clip (play, pause, stop, loop) plus any number of
/// overlapping one-shots. Switching the component or its object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private AudioVoice? _main;
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the main clip or a one-shot is sounding (a paused clip is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { Active: true, Paused: false })
            {
                return true;
            }
            if (_system == null)
            {
                return false;
            }
            var voices = _system.Voices;
            for (var i = 0; i < voices.Count; i++)
            {
                if (voices[i].Source == this && voices[i].IsOneShot)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public bool IsPaused => _main is { Active: true, Paused: true };

    /// <summary>Seconds into the main clip; setting it seeks.</summary>
    public float PlaybackTime
    {
        get => _main is { Active: true } ? _main.Position : 0f;
        set
        {
            if (_main is not { Active: true } main)
            {
                return;
            }
            // A seek is a new voice at the new place, so mixers start reading there.
            var clip = main.Clip;
            var paused = main.Paused;
            System.Stop(main);
            _main = System.Start(this, clip, 1f, oneShot: false, Math.Clamp(value, 0f, clip.Length));
            _main.Paused = paused;
        }
    }

    private AudioSystem System => _system ??= World.GetSystem<AudioSystem>();

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Plays the clip from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip == null || IsGone)
        {
            return;
        }
        if (_main is { Active: true })
        {
            System.Stop(_main);
        }
        _main = System.Start(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip over whatever is playing; it ends by itself.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsGone)
        {
            return;
        }
        System.Start(this, clip, volumeScale, oneShot: true);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _main = null;
        _system?.StopAll(this);
    }

    public void Pause()
    {
        if (_main is { Active: true })
        {
            _main.Paused = true;
        }
    }

    public void UnPause()
    {
        if (_main is { Active: true })
        {
            _main.Paused = false;
        }
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == _main)
        {
            _main = null;
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _main = null;
        _system = null;
    }
}
