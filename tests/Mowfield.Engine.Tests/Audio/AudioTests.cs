/*
 * Checks the audio system's own bookkeeping: when sources play, pause, loop and end, which voices
 * exist and how loud they are. Setup makes a world with one speaker holding a half-second clip
 * that waits for Play; the tests run host frames and read the playback time. A frame is a sixtieth
 * of a second, so 15 frames are 0.25 s. A recording output stands in where the calls made to the
 * output matter.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Notes starts and stops by clip name and counts updates, so a test can see what the system
    /// tells its output without mixing sound.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Events { get; } = [];
        public int Updates { get; private set; }

        public void VoiceStarted(AudioVoice voice) => Events.Add("start " + voice.Clip.Name);
        public void VoiceStopped(AudioVoice voice) => Events.Add("stop " + voice.Clip.Name);
        public void Update(AudioSystem system) => Updates++;
    }

    // 0.5 s of silence at a rate that makes frame arithmetic exact.
    private static AudioClip HalfSecond(string name = "half") => new(name, 1000, new float[500]);

    /// <summary>
    /// The caller's init runs last and may override the defaults set here. PlayOnAwake is off so
    /// that the clock starts only at the test's own Play.
    /// </summary>
    private static (World World, HeadlessHost Host, AudioSource Source) Setup(Action<AudioSource>? init = null)
    {
        var (world, host, _) = Fixture.Create();
        var source = world.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Clip = HalfSecond();
            init?.Invoke(s);
        });
        return (world, host, source);
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsPlayingWhenItIsOver()
    {
        var (_, host, source) = Setup();
        source.Play();
        host.RunFrames(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        // 31 frames in all, about 0.517 s, just past the clip's end at 0.5 s.
        host.RunFrames(16);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        var (_, host, source) = Setup(s => s.Loop = true);
        source.Play();
        host.RunFrames(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s; less one full pass of 0.5 s, that leaves 0.25 s.
        Assert.Equal(0.25f, source.PlaybackTime, 3);
    }

    [Fact]
    public void AudioRunsInRealTimeAndPitchSpeedsItUp()
    {
        var (world, host, source) = Setup(s => s.Pitch = 2f);
        using var _world = world;
        // Stops game time altogether, so progress from here on can only come from real time.
        world.Time.TimeScale = 0f;
        source.Play();
        host.RunFrames(6);
        // 6 frames are 0.1 s, doubled by the pitch to 0.2 s. After 10 more, 16 frames x 2 / 60 =
        // 0.533 s is past the clip's end.
        Assert.Equal(0.2f, source.PlaybackTime, 3);
        host.RunFrames(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnpauseGoesOnFromIt()
    {
        var (_, host, source) = Setup();
        source.Play();
        host.RunFrames(6);
        source.Pause();
        host.RunFrames(60);
        // A paused source does not count as playing; IsPaused is what tells it from one that has
        // ended.
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.1f, source.PlaybackTime, 3);
        source.UnPause();
        host.RunFrames(6);
        Assert.Equal(0.2f, source.PlaybackTime, 3);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsEverything()
    {
        var (world, host, source) = Setup();
        using var _world = world;
        var output = new RecordingOutput();
        // Put in place before the first Play, otherwise the starts would not be recorded.
        world.GetSystem<AudioSystem>().Output = output;
        source.Play();
        source.PlayOneShot(HalfSecond("shot"), 0.5f);
        source.PlayOneShot(HalfSecond("shot"), 0.5f);
        // The source's main voice and one for each one-shot, even though both shots come from one
        // source.
        Assert.Equal(3, world.GetSystem<AudioSystem>().Voices.Count);
        host.Step();

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(world.GetSystem<AudioSystem>().Voices);
        // Sorted before comparing, so the test does not fix the order in which Stop ends the
        // voices.
        Assert.Equal(["start half", "start shot", "start shot", "stop half", "stop shot", "stop shot"], output.Events.Order());
        Assert.True(output.Updates > 0);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEnableAndSwitchingOffStops()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("music");
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = HalfSecond();
            s.Loop = true;
        });
        // PlayOnAwake is left at its default here, and the source already plays when AddComponent
        // returns, before any frame.
        Assert.True(source.IsPlaying);
        host.RunFrames(10);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // Switching on again starts from the beginning, not from the 10 frames already played.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void WhatTheListenerHearsFollowsSourceMasterAndMute()
    {
        var (world, host, source) = Setup(s => s.Volume = 0.5f);
        using var _world = world;
        var audio = world.GetSystem<AudioSystem>();
        audio.MasterVolume = 0.8f;
        source.Play();
        source.PlayOneShot(HalfSecond("shot"), 0.5f);
        host.Step();
        // The main voice is 0.5 x 0.8 = 0.4; the one-shot also takes its own scale, 0.5 x 0.5 x
        // 0.8 = 0.2. Sorted from loud to quiet, so voice order does not matter.
        Assert.Equal([0.4f, 0.2f], audio.Voices.Select(v => v.EffectiveVolume).Order().Reverse().Select(v => MathF.Round(v, 4)));

        audio.Muted = true;
        host.Step();
        Assert.All(audio.Voices, v => Assert.Equal(0f, v.EffectiveVolume));
        // Muting only brings the volume to zero; the voices keep their place and go on.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void DestroyingTheSourceFreesItsVoices()
    {
        var (world, host, source) = Setup(s => s.Loop = true);
        using var _world = world;
        source.Play();
        world.Destroy(source.SceneObject);
        host.Step();
        Assert.Empty(world.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void TheLibraryBuildsAClipOnceAndAnswersNullForUnknownNames()
    {
        var library = new AudioLibrary();
        var built = 0;
        library.Register("beep", () =>
        {
            built++;
            return HalfSecond("beep");
        });
        // Two lookups must give the same instance, and the counter shows that the factory ran just
        // once for both.
        Assert.Same(library.Get("beep"), library.Get("beep"));
        Assert.Equal(1, built);
        Assert.Null(library.Get("nothing"));
    }

    /// <summary>
    /// Tone and noise laid over each other in a 0.2 s buffer that outlasts the tone's 0.15 s, so
    /// the end is silent. The fixed seed makes the noise come out the same on each call, which the
    /// repeatability check relies on.
    /// </summary>
    private static float[] Blip()
    {
        var b = ClipSynth.Buffer(0.2f);
        ClipSynth.Tone(b, 0f, 0.15f, 880f, 440f, 0.8f, ClipSynth.Wave.Square, 0.002f);
        ClipSynth.Noise(b, 0.05f, 0.1f, 0.9f, 0.5f, seed: 7);
        return ClipSynth.Clip(b);
    }

    [Fact]
    public void SynthesisIsRepeatableStaysInRangeAndFadesTonesToSilence()
    {
        var a = Blip();
        Assert.Equal(a, Blip());
        Assert.Equal((int)MathF.Ceiling(0.2f * ClipSynth.SampleRate), a.Length);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Max(MathF.Abs) > 0.3f, "the blip is silent");
        Assert.True(MathF.Abs(a[^1]) < 1e-3f, "the tail after the tone is silence");
    }

    [Fact]
    public void SeamlessFoldsTheTailOverTheStartSoTheLoopPointHasNoStep()
    {
        var b = new float[1500];
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = i / 1500f; // a ramp: a step of 1 from end to start if looped as it is
        }
        // Of 1500 samples, 1000 are kept and the last 500 are blended into the start. The kept
        // part ends at 999 / 1500 = 0.666, so the start must be lifted close to that value; a
        // plain cut would jump from 0.666 to 0.
        var loop = ClipSynth.Seamless(b, 1000, 500);
        Assert.Equal(1000, loop.Length);
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.01f, $"{loop[^1]} then {loop[0]}");
    }
}
