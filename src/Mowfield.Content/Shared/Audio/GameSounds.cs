/*
 * Synthesises the game's effects and its two music loops as sample buffers. Each builder makes a
 * buffer of a given length in seconds, lays tones, noise and kicks into it at their start times,
 * and wraps the result as a clip under its name. One-shot sounds end in Finish, the music in
 * FinishLoop, and the cutting noise makes its own seamless loop. RegisterAll hands the builders to
 * the library uncalled, so a new sound needs both a builder and a line there. The noise seeds are
 * fixed numbers, written at each call.
 */
using Mowfield.Engine.Audio;
using Mowfield.Game.Presentation;
using static Mowfield.Engine.Audio.ClipSynth;

namespace Mowfield.Content.Shared.Audio;

/// <summary>
/// The game's sounds, synthesised so the build ships no audio files, under the names of
/// <see cref="ClipNames"/>. <see cref="RegisterAll"/> puts them into the shared library, each
/// built the first time something asks for it.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Adds every game sound to <paramref name="library"/> (the shared one when none is given);
    /// a name the library already holds keeps its clip, so calling this again costs nothing.
    /// </summary>
    public static void RegisterAll(AudioLibrary? library = null)
    {
        library ??= AudioLibrary.Shared;
        void Add(string name, Func<AudioClip> build)
        {
            // The check comes before Register, so a clip put in earlier under the same name, such
            // as a replacement, is kept.
            if (!library.Contains(name))
            {
                library.Register(name, build);
            }
        }

        Add(ClipNames.ButtonClick, ButtonClick);
        Add(ClipNames.Coin, Coin);
        Add(ClipNames.GemSparkle, GemSparkle);
        Add(ClipNames.Whoosh, Whoosh);
        Add(ClipNames.CuttingRustle, CuttingRustle);
        Add(ClipNames.PopIn, PopIn);
        Add(ClipNames.PopOut, PopOut);
        Add(ClipNames.WinSting, WinSting);
        Add(ClipNames.FailSting, FailSting);
        Add(ClipNames.Gunshot, Gunshot);
        Add(ClipNames.Hit, Hit);
        Add(ClipNames.Explosion, Explosion);
        Add(ClipNames.Footstep, Footstep);
        Add(ClipNames.MenuMusic, MenuMusic);
        Add(ClipNames.GameplayMusic, GameplayMusic);
    }

    public static AudioClip ButtonClick()
    {
        var b = Buffer(0.06f);
        Tone(b, 0f, 0.05f, 1400f, 900f, 0.5f, Wave.Sine, 0.002f);
        Noise(b, 0f, 0.012f, 0.25f, 0.6f, seed: 11);
        return Finish(ClipNames.ButtonClick, b);
    }

    /// <summary>
    /// The second note starts at 0.07, just before the first ends at 0.08, so there is no gap
    /// between them. It ends at 0.07 + 0.25 = 0.32, the exact length of the buffer, so a later or
    /// longer note needs a longer buffer.
    /// </summary>
    public static AudioClip Coin()
    {
        var b = Buffer(0.32f);
        Tone(b, 0f, 0.08f, 988f, 988f, 0.3f, Wave.Square, 0.003f);
        Tone(b, 0.07f, 0.25f, 1319f, 1319f, 0.3f, Wave.Square, 0.003f);
        return Finish(ClipNames.Coin, b);
    }

    public static AudioClip GemSparkle()
    {
        var b = Buffer(0.5f);
        float[] notes = [1568f, 2093f, 2637f, 3136f];
        for (var i = 0; i < notes.Length; i++)
        {
            // The notes start 0.06 apart but last 0.3, so they ring over one another. The last
            // runs from 0.18 to 0.48, within the buffer's 0.5.
            Tone(b, i * 0.06f, 0.3f, notes[i], notes[i], 0.25f, Wave.Sine, 0.002f);
        }
        return Finish(ClipNames.GemSparkle, b);
    }

    public static AudioClip Whoosh()
    {
        var b = Buffer(0.45f);
        Noise(b, 0f, 0.45f, 0.6f, 0.12f, seed: 23, swell: true);
        return Finish(ClipNames.Whoosh, b);
    }

    /// <summary>The blade in the grass: a soft, busy noise bed that loops without a seam.</summary>
    public static AudioClip CuttingRustle()
    {
        const float length = 1f;
        const float fade = 0.1f;
        // The buffer is longer than the loop by the fade: 1.1 seconds for a loop of 1. The extra
        // tenth is the overlap that Seamless needs to join the end to the start.
        var b = Buffer(length + fade);
        Noise(b, 0f, length + fade, 0.35f, 0.25f, seed: 31, sustain: true);
        // Flutter of the cut blades: eight wobbles a second.
        for (var i = 0; i < b.Length; i++)
        {
            // The factor moves between 0.5 and 1, so the noise gets softer but does not stop.
            // Eight whole wobbles fit into the one second loop, so the flutter is at the same
            // point at both ends; a rate such as 8.5 would jump at the join.
            b[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 8f * i / SampleRate);
        }
        // Seamless counts in samples, so both times are multiplied by the sample rate.
        return new AudioClip(ClipNames.CuttingRustle, SampleRate, Seamless(b, (int)(length * SampleRate), (int)(fade * SampleRate)), loopable: true);
    }

    public static AudioClip PopIn()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.13f, 380f, 950f, 0.45f, Wave.Sine, 0.004f);
        return Finish(ClipNames.PopIn, b);
    }

    /// <summary>
    /// The mirror of PopIn: the same length and loudness with the two pitches swapped, so it falls
    /// where the other rises. Change them as a pair.
    /// </summary>
    public static AudioClip PopOut()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.13f, 950f, 380f, 0.45f, Wave.Sine, 0.004f);
        return Finish(ClipNames.PopOut, b);
    }

    public static AudioClip WinSting()
    {
        var b = Buffer(1.2f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // The last note is held for 0.7 and ends at 3 * 0.13 + 0.7 = 1.09, inside the 1.2
            // buffer. The earlier ones last 0.2 and overlap the next by 0.07.
            Tone(b, i * 0.13f, last ? 0.7f : 0.2f, notes[i], notes[i], 0.3f, Wave.Triangle, 0.005f);
        }
        return Finish(ClipNames.WinSting, b);
    }

    public static AudioClip FailSting()
    {
        var b = Buffer(1.3f);
        float[] notes = [392f, 370f, 349.23f, 329.63f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // Only the last note slides, down by three hundredths from 329.63 to about 319.7. It
            // ends at 0.66 + 0.6 = 1.26 of 1.3 seconds.
            Tone(b, i * 0.22f, last ? 0.6f : 0.24f, notes[i], last ? notes[i] * 0.97f : notes[i], 0.3f, Wave.Triangle, 0.01f);
        }
        return Finish(ClipNames.FailSting, b);
    }

    public static AudioClip Gunshot()
    {
        var b = Buffer(0.35f);
        Noise(b, 0f, 0.3f, 0.9f, 0.7f, seed: 41);
        Tone(b, 0f, 0.15f, 160f, 60f, 0.6f, Wave.Sine, 0.001f);
        return Finish(ClipNames.Gunshot, b);
    }

    public static AudioClip Hit()
    {
        var b = Buffer(0.18f);
        Tone(b, 0f, 0.16f, 140f, 70f, 0.7f, Wave.Sine, 0.002f);
        Noise(b, 0f, 0.05f, 0.4f, 0.3f, seed: 53);
        return Finish(ClipNames.Hit, b);
    }

    public static AudioClip Explosion()
    {
        var b = Buffer(1.4f);
        Noise(b, 0f, 1.35f, 1f, 0.08f, seed: 61);
        Tone(b, 0f, 0.9f, 70f, 35f, 0.7f, Wave.Sine, 0.005f);
        return Finish(ClipNames.Explosion, b);
    }

    public static AudioClip Footstep()
    {
        var b = Buffer(0.09f);
        Noise(b, 0f, 0.08f, 0.5f, 0.15f, seed: 71);
        Tone(b, 0f, 0.05f, 90f, 70f, 0.3f, Wave.Sine, 0.002f);
        return Finish(ClipNames.Footstep, b);
    }

    /// <summary>A light two-bar menu loop at 120 beats a minute: a plucked melody over a soft kick.</summary>
    public static AudioClip MenuMusic()
    {
        const float beat = 0.5f;
        // Eight beats of half a second make a loop of 4 seconds. Melody, bass and kick must all
        // fit those eight beats to stay together when it repeats.
        var b = Buffer(8 * beat);
        float[] melody = [523.25f, 659.25f, 783.99f, 659.25f, 587.33f, 698.46f, 880f, 698.46f];
        float[] bass = [130.81f, 130.81f, 174.61f, 196f];
        for (var i = 0; i < melody.Length; i++)
        {
            Tone(b, i * beat, beat * 0.9f, melody[i], melody[i], 0.18f, Wave.Triangle, 0.01f);
        }
        for (var i = 0; i < bass.Length; i++)
        {
            // Each bass note covers two beats, 1 second, but sounds for 0.95 of it. The last ends
            // at 3.95, before the loop comes round.
            Tone(b, i * 2 * beat, 2 * beat * 0.95f, bass[i], bass[i], 0.14f, Wave.Sine, 0.02f);
        }
        for (var i = 0; i < 8; i += 2)
        {
            Kick(b, i * beat, 0.25f);
        }
        return FinishLoop(ClipNames.MenuMusic, b);
    }

    /// <summary>A busier gameplay loop at 128 beats a minute: bass line, kick on every beat, off-beat hats.</summary>
    public static AudioClip GameplayMusic()
    {
        // The division has to be in floats, since 60 / 128 in whole numbers is 0. One beat is
        // 0.46875 seconds and the loop 3.75.
        const float beat = 60f / 128f;
        var b = Buffer(8 * beat);
        float[] bass = [110f, 110f, 130.81f, 110f, 146.83f, 146.83f, 130.81f, 98f];
        for (var i = 0; i < 8; i++)
        {
            Tone(b, i * beat, beat * 0.8f, bass[i], bass[i], 0.2f, Wave.Square, 0.005f);
            Kick(b, i * beat, 0.35f);
            // Half a beat after the kick, about 0.234 seconds. The seed changes with the beat, 80
            // to 87, so the eight hats are not copies of one burst.
            Noise(b, i * beat + beat * 0.5f, 0.04f, 0.12f, 0.9f, seed: 80 + i);
        }
        float[] lead = [440f, 523.25f, 587.33f, 659.25f];
        for (var i = 0; i < lead.Length; i++)
        {
            // Each lead note sounds for one and a half of its two beats and leaves half a beat of
            // rest. The last ends at beat 7.5, about 3.52 seconds, before the loop's end.
            Tone(b, i * 2 * beat, beat * 1.5f, lead[i], lead[i], 0.1f, Wave.Triangle, 0.01f);
        }
        return FinishLoop(ClipNames.GameplayMusic, b);
    }
}
