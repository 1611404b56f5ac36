/*
 * Checks the samples the mixer produces, without any sound device. Setup registers a mixer as the
 * world's audio output, Source adds a speaker that waits for Play, and Render pulls a block of
 * samples to compare. Clip and mixer both run at 100 samples a second, so at normal pitch one
 * output sample is one clip sample and the expected numbers can be read off the clip.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static readonly AudioClip Ramp = new("ramp", 100, [0.1f, 0.2f, 0.3f, 0.4f]);

    private static (World World, HeadlessHost Host, AudioMixer Mixer) Setup()
    {
        var (world, host, _) = Fixture.Create();
        var mixer = new AudioMixer(100);
        // Registered before any source is made, so voices started later reach this mixer.
        world.Services.Register<IAudioOutput>(mixer);
        return (world, host, mixer);
    }

    private static AudioSource Source(World world, AudioClip clip, Action<AudioSource>? init = null) =>
        world.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Clip = clip;
            init?.Invoke(s);
        });

    /// <summary>
    /// Each call continues where the last one ended, so the order and size of calls matter.
    /// Rounding to four places lets products such as 0.3 x 0.5 be compared exactly.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int samples)
    {
        var buffer = new float[samples];
        mixer.Render(buffer);
        return buffer.Select(v => MathF.Round(v, 4)).ToArray();
    }

    [Fact]
    public void BlocksFollowOnAndAClipThatDoesNotLoopFallsSilent()
    {
        var (world, _, mixer) = Setup();
        using var _world = world;
        Source(world, Ramp, s => s.Volume = 0.5f).Play();
        Assert.Equal([0.05f, 0.1f, 0.15f], Render(mixer, 3));
        // The second block picks up at the fourth sample, 0.4 x 0.5 = 0.2, and is filled up with
        // silence.
        Assert.Equal([0.2f, 0f, 0f], Render(mixer, 3));
    }

    [Fact]
    public void LoopsWrapAndPitchSkipsThroughTheClip()
    {
        var (world, _, mixer) = Setup();
        using var _world = world;
        Source(world, Ramp, s => s.Loop = true).Play();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f], Render(mixer, 6));

        var (world2, _, fast) = Setup();
        Source(world2, Ramp, s =>
        {
            s.Loop = true;
            s.Pitch = 2f;
        }).Play();
        // Pitch 2 moves two samples at a time: indices 0 and 2, then back to 0.
        Assert.Equal([0.1f, 0.3f, 0.1f, 0.3f], Render(fast, 4));
    }

    [Fact]
    public void VoicesAddUpAndTheSumIsClamped()
    {
        var (world, _, mixer) = Setup();
        using var _world = world;
        var loud = new AudioClip("loud", 100, [0.8f, 0.8f]);
        var source = Source(world, loud);
        source.Play();
        source.PlayOneShot(loud);
        source.PlayOneShot(Ramp, 0.5f);
        // First sample: 0.8 + 0.8 + 0.1 x 0.5 = 1.65, held at 1. After two samples the loud clips
        // are over and only the halved ramp is left: 0.15, 0.2.
        Assert.Equal([1f, 1f, 0.15f, 0.2f], Render(mixer, 4));
    }

    [Fact]
    public void PausedMutedAndStoppedVoicesAreSilent()
    {
        var (world, host, mixer) = Setup();
        using var _world = world;
        var source = Source(world, Ramp, s => s.Loop = true);
        source.Play();
        source.Pause();
        Assert.Equal([0f, 0f], Render(mixer, 2));
        source.UnPause();
        // Starts at the ramp's first sample, so the block rendered while paused used up nothing.
        Assert.Equal([0.1f, 0.2f], Render(mixer, 2));

        world.GetSystem<AudioSystem>().Muted = true;
        host.Step();
        Assert.Equal([0f, 0f], Render(mixer, 2));

        source.Stop();
        Assert.Equal(0, mixer.ChannelCount);
    }

    [Fact]
    public void ASeekCarriesOnFromTheNewPlace()
    {
        var (world, _, mixer) = Setup();
        using var _world = world;
        var source = Source(world, Ramp, s => s.Loop = true);
        source.Play();
        Render(mixer, 1);
        source.PlaybackTime = 0.02f;
        Assert.Equal(0.02f, source.PlaybackTime);
        // 0.02 s at 100 samples a second is index 2, so 0.3 comes next, and the loop wraps after
        // 0.4.
        Assert.Equal([0.3f, 0.4f, 0.1f], Render(mixer, 3));
        // A seek must not leave the old voice sounding beside the new position.
        Assert.Equal(1, mixer.ChannelCount);
    }
}
