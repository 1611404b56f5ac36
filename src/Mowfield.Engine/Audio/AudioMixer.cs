namespace Mowfield.Engine.Audio;

/// <summary>
/// A software mixer over the audio system's voices: a front end registers it as the
/// <see cref="IAudioOutput"/> and asks it for blocks of mono samples to feed its audio stream.
/// Each voice keeps its own sample cursor, so blocks follow one another without gaps whatever
/// the frame rate (a seek starts a new voice at the new place).
/// Rendering allocates nothing; call it from the game's thread.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    private readonly List<Channel> _channels = [];
    private readonly Stack<Channel> _free = new();

    private sealed class Channel
    {
        public AudioVoice Voice = null!;
        public long VoiceId;
        public double Cursor;      // in clip samples
        public bool Ended;
    }

    public AudioMixer(int outputSampleRate = ClipSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputSampleRate);
        OutputSampleRate = outputSampleRate;
    }

    public int OutputSampleRate { get; }

    public int ChannelCount => _channels.Count;

    public void VoiceStarted(AudioVoice voice)
    {
        var channel = _free.Count > 0 ? _free.Pop() : new Channel();
        channel.Voice = voice;
        channel.VoiceId = voice.Id;
        channel.Cursor = voice.Position * voice.Clip.SampleRate;
        channel.Ended = false;
        _channels.Add(channel);
    }

    public void VoiceStopped(AudioVoice voice)
    {
        for (var i = _channels.Count - 1; i >= 0; i--)
        {
            if (_channels[i].Voice == voice && _channels[i].VoiceId == voice.Id)
            {
                Release(i);
            }
        }
    }

    public void Update(AudioSystem system)
    {
        // Volumes, pitch and pauses are read from the voices while rendering.
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples of every playing voice, clamped to -1..1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (var i = 0; i < _channels.Count; i++)
        {
            var c = _channels[i];
            var voice = c.Voice;
            if (c.Ended || voice.Paused)
            {
                continue;
            }
            var samples = voice.Clip.Samples;
            if (samples.Length == 0)
            {
                continue;
            }
            var volume = voice.EffectiveVolume;
            var step = (double)voice.Clip.SampleRate / OutputSampleRate * Math.Max(0f, voice.Pitch);
            var loop = voice.Loop;
            var cursor = c.Cursor;
            for (var n = 0; n < output.Length; n++)
            {
                if (cursor >= samples.Length)
                {
                    if (!loop)
                    {
                        c.Ended = true;
                        break;
                    }
                    cursor %= samples.Length;
                }
                var index = (int)cursor;
                var frac = (float)(cursor - index);
                var next = index + 1 < samples.Length ? samples[index + 1] : loop ? samples[0] : 0f;
                output[n] += (samples[index] + (next - samples[index]) * frac) * volume;
                cursor += step;
            }
            c.Cursor = cursor;
        }
        for (var n = 0; n < output.Length; n++)
        {
            output[n] = Math.Clamp(output[n], -1f, 1f);
        }
    }

    private void Release(int index)
    {
        var channel = _channels[index];
        _channels.RemoveAt(index);
        channel.Voice = null!;
        _free.Push(channel);
    }
}
