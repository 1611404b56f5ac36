using Mowfield.Engine.Audio;

namespace Mowfield.Content.MiniGames;

/// <summary>The writing level's own sounds, made once: the pen's scratch, a page turning and the invigilator's cough.</summary>
public static class WritingSounds
{
    private static readonly Lazy<AudioClip> ScratchClip = new(BuildScratch);
    private static readonly Lazy<AudioClip> PageClip = new(BuildPage);
    private static readonly Lazy<AudioClip> CoughClip = new(BuildCough);

    public static AudioClip Scratch => ScratchClip.Value;

    public static AudioClip PageTurn => PageClip.Value;

    public static AudioClip Cough => CoughClip.Value;

    private static AudioClip BuildScratch()
    {
        const float length = 0.8f;
        var b = ClipSynth.Buffer(length);
        // Short bright strokes, a little uneven, as a pen goes over paper.
        float[] strokes = [0f, 0.11f, 0.2f, 0.34f, 0.43f, 0.55f, 0.67f];
        for (var i = 0; i < strokes.Length; i++)
        {
            ClipSynth.Noise(b, strokes[i], 0.08f, 0.22f + 0.04f * (i % 3), 0.85f, seed: 41 + i);
        }
        return ClipSynth.FinishLoop("WritingScratch", b);
    }

    private static AudioClip BuildPage()
    {
        var b = ClipSynth.Buffer(0.35f);
        ClipSynth.Noise(b, 0f, 0.3f, 0.5f, 0.45f, seed: 57, swell: true);
        ClipSynth.Tone(b, 0.22f, 0.1f, 700f, 1100f, 0.15f, ClipSynth.Wave.Sine, 0.004f);
        return ClipSynth.Finish("WritingPageTurn", b);
    }

    private static AudioClip BuildCough()
    {
        var b = ClipSynth.Buffer(0.5f);
        // "Ahem": two low, breathy notes, the second dropping.
        ClipSynth.Tone(b, 0f, 0.16f, 220f, 240f, 0.35f, ClipSynth.Wave.Square, 0.01f);
        ClipSynth.Noise(b, 0f, 0.14f, 0.2f, 0.3f, seed: 63);
        ClipSynth.Tone(b, 0.2f, 0.26f, 200f, 150f, 0.4f, ClipSynth.Wave.Square, 0.01f);
        ClipSynth.Noise(b, 0.2f, 0.2f, 0.2f, 0.3f, seed: 64);
        return ClipSynth.Finish("WritingCough", b);
    }
}
