using Mowfield.Engine.Audio;
using static Mowfield.Engine.Audio.ClipSynth;

namespace Mowfield.Content.MiniGames;

/// <summary>
/// The derby's own sounds, synthesised like the rest of the game's: a hoof beat, the bugle that
/// opens the race, the countdown's beeps, and the crowd at the line. Each is made once, on first use.
/// </summary>
public static class RaceSounds
{
    private static readonly Lazy<AudioClip> HoofClip = new(BuildHoof);
    private static readonly Lazy<AudioClip> BugleClip = new(BuildBugle);
    private static readonly Lazy<AudioClip> BeepClip = new(() => BuildBeep("RaceBeep", 660f, 0.16f));
    private static readonly Lazy<AudioClip> GoClip = new(() => BuildBeep("RaceGo", 1320f, 0.4f));
    private static readonly Lazy<AudioClip> HornClip = new(BuildHorn);
    private static readonly Lazy<AudioClip> CrowdClip = new(BuildCrowd);

    /// <summary>One hoof on the dirt: a dull thud with a little grit.</summary>
    public static AudioClip Hoof => HoofClip.Value;

    /// <summary>The call to the post, played over the opening.</summary>
    public static AudioClip Bugle => BugleClip.Value;

    public static AudioClip Beep => BeepClip.Value;

    public static AudioClip Go => GoClip.Value;

    /// <summary>The air horn at the off.</summary>
    public static AudioClip Horn => HornClip.Value;

    /// <summary>The stand cheering the finish.</summary>
    public static AudioClip Crowd => CrowdClip.Value;

    private static AudioClip BuildHoof()
    {
        var b = Buffer(0.11f);
        Tone(b, 0f, 0.08f, 110f, 55f, 0.55f, Wave.Sine, 0.001f);
        Noise(b, 0f, 0.05f, 0.35f, 0.2f, seed: 83);
        return Finish("RaceHoof", b);
    }

    private static AudioClip BuildBugle()
    {
        var b = Buffer(1.7f);
        // G C E G, the last one held.
        float[] notes = [392f, 523.25f, 659.25f, 783.99f, 659.25f, 783.99f];
        float[] starts = [0f, 0.16f, 0.32f, 0.48f, 0.8f, 0.96f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Tone(b, starts[i], last ? 0.7f : 0.18f, notes[i], notes[i], 0.28f, Wave.Square, 0.01f);
            Tone(b, starts[i], last ? 0.7f : 0.18f, notes[i] * 2f, notes[i] * 2f, 0.06f, Wave.Sine, 0.01f);
        }
        return Finish("RaceBugle", b);
    }

    private static AudioClip BuildBeep(string name, float hz, float seconds)
    {
        var b = Buffer(seconds + 0.02f);
        Tone(b, 0f, seconds, hz, hz, 0.35f, Wave.Triangle, 0.004f);
        return Finish(name, b);
    }

    private static AudioClip BuildHorn()
    {
        var b = Buffer(0.9f);
        Tone(b, 0f, 0.85f, 233f, 226f, 0.4f, Wave.Square, 0.02f);
        Tone(b, 0f, 0.85f, 349f, 340f, 0.25f, Wave.Square, 0.02f);
        return Finish("RaceHorn", b);
    }

    private static AudioClip BuildCrowd()
    {
        var b = Buffer(2.6f);
        // Many voices: a few swelling noise bands, with whistles on top.
        Noise(b, 0f, 2.6f, 0.45f, 0.18f, seed: 91, swell: true);
        Noise(b, 0.1f, 2.3f, 0.3f, 0.45f, seed: 97, swell: true);
        Tone(b, 0.4f, 0.5f, 1800f, 2400f, 0.08f, Wave.Sine, 0.02f);
        Tone(b, 1.1f, 0.6f, 2100f, 1500f, 0.07f, Wave.Sine, 0.02f);
        return Finish("RaceCrowd", b);
    }
}
