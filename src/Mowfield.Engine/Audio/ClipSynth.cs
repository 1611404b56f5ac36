namespace Mowfield.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code from tones, noise and envelopes, so a build can ship
/// without audio files. Everything is deterministic: the same calls give the same samples.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    /// <summary>Silence of the given length, to mix tones and noise into.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    /// <summary>A one-shot clip of the mixed samples, clipped to -1..1.</summary>
    public static AudioClip Finish(string name, float[] b) => new(name, SampleRate, Clip(b));

    /// <summary>A clip that loops, its samples clipped to -1..1.</summary>
    public static AudioClip FinishLoop(string name, float[] b) => new(name, SampleRate, Clip(b), loopable: true);

    /// <summary>Clamps every sample to -1..1, in place.</summary>
    public static float[] Clip(float[] b)
    {
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Math.Clamp(b[i], -1f, 1f);
        }
        return b;
    }

    /// <summary>A tone gliding from one pitch to another, with a short attack and an exponential-ish decay to silence.</summary>
    public static void Tone(float[] b, float start, float duration, float fromHz, float toHz, float amplitude, Wave wave, float attack)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(duration * SampleRate), b.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / count;
            var hz = fromHz + (toHz - fromHz) * t;
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => throw new ArgumentOutOfRangeException(nameof(wave)),
            };
            var seconds = (float)i / SampleRate;
            var envelope = Math.Min(1f, seconds / MathF.Max(attack, 1e-4f)) * (1f - t) * (1f - t);
            b[first + i] += s * amplitude * envelope;
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass (<paramref name="brightness"/> 0..1). It decays by default,
    /// rises and falls with <paramref name="swell"/>, or holds steady with <paramref name="sustain"/>.
    /// </summary>
    public static void Noise(float[] b, float start, float duration, float amplitude, float brightness, int seed, bool swell = false, bool sustain = false)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(duration * SampleRate), b.Length - first);
        var state = (uint)(seed * 2654435761u) | 1u;
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            filtered += (white - filtered) * brightness;
            var t = (float)i / count;
            var envelope = sustain ? 1f : swell ? MathF.Sin(MathF.PI * t) : (1f - t) * (1f - t);
            b[first + i] += filtered * amplitude * envelope;
        }
    }

    /// <summary>A soft bass drum: a fast downward sine sweep.</summary>
    public static void Kick(float[] b, float start, float amplitude) =>
        Tone(b, start, 0.18f, 120f, 45f, amplitude, Wave.Sine, 0.001f);

    /// <summary>Folds a tail of <paramref name="fade"/> samples back over the start so the loop point has no seam.</summary>
    public static float[] Seamless(float[] b, int length, int fade)
    {
        var result = new float[length];
        Array.Copy(b, result, length);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            result[i] = b[i] * w + b[length + i] * (1f - w);
        }
        return Clip(result);
    }
}
