/*
 * Turns the audio system's voices into raylib playback and exposes the world's master volume as a
 * mixer. VoiceStarted builds an alias over a cached sound, Update pushes volume, pitch and pause
 * state into it, and VoiceStopped frees it. Every alias depends on a sound in the cache, so sounds
 * stay loaded until Dispose, which must run while the audio device is still open.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Raylib_cs;

namespace Mowfield.Desktop.Audio;

/// <summary>
/// Plays the audio model's voices through raylib: one sound per synthesised clip, an alias of it
/// per voice so the same clip can overlap itself. Loops restart when raylib's sound runs out.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by reference, so a clip is uploaded once per object, whatever its contents.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The Id stored at the start tells whether the voice object still stands for the playback this
    /// alias was made for.
    /// </summary>
    private readonly Dictionary<AudioVoice, (Sound Alias, long Id)> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _stale = [];

    public void VoiceStarted(AudioVoice voice)
    {
        var alias = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        Raylib.SetSoundVolume(alias, voice.EffectiveVolume);
        Raylib.SetSoundPitch(alias, MathF.Max(0.05f, voice.Pitch));
        Raylib.PlaySound(alias);
        _playing[voice] = (alias, voice.Id);
    }

    public void VoiceStopped(AudioVoice voice)
    {
        // Removing the entry first makes a second stop, or a stop for an unknown voice, do
        // nothing.
        if (_playing.Remove(voice, out var entry))
        {
            Raylib.StopSound(entry.Alias);
            Raylib.UnloadSoundAlias(entry.Alias);
        }
    }

    public void Update(AudioSystem system)
    {
        foreach (var (voice, (alias, id)) in _playing)
        {
            if (voice.Id != id)
            {
                // Collected here and stopped after the loop, so the dictionary is not changed
                // while it is being enumerated.
                _stale.Add(voice);
                continue;
            }
            Raylib.SetSoundVolume(alias, voice.EffectiveVolume);
            Raylib.SetSoundPitch(alias, MathF.Max(0.05f, voice.Pitch));
            // False for a paused sound as well as a finished one, which is why the branches below
            // also look at Paused and Loop.
            var playing = Raylib.IsSoundPlaying(alias);
            if (voice.Paused)
            {
                if (playing)
                {
                    Raylib.PauseSound(alias);
                }
            }
            else if (!playing)
            {
                if (voice.Loop)
                {
                    Raylib.PlaySound(alias);
                }
                else
                {
                    Raylib.ResumeSound(alias); // no-op when it has simply finished
                }
            }
        }
        foreach (var v in _stale)
        {
            VoiceStopped(v);
        }
        _stale.Clear();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        // Pinned so the garbage collector cannot move the array while raylib reads it through the
        // raw pointer. Samples are 32-bit mono floats, so the array length is also the frame
        // count: 44,100 samples at 22,050 Hz last two seconds.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // Copies the samples into the audio device's buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Aliases go before the sounds because they share the sounds' sample data.
        foreach (var (alias, _) in _playing.Values)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        _playing.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
    }
}

/// <summary>The master volume the ad callbacks turn down, backed by the world's audio system.</summary>
internal sealed class WorldAudioMixer(World world) : IAudioMixer
{
    public float MasterVolume
    {
        get => world.GetSystem<AudioSystem>().MasterVolume;
        set => world.GetSystem<AudioSystem>().MasterVolume = value;
    }
}
