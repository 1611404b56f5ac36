/*
 * Plays small timelines through a TimelineDirector and checks what each kind of track does to the
 * object bound to it: animation, transform, audio, signal and camera. A test builds a
 * TimelineAsset, adds a track with clips, keys, markers or shots at times in seconds, binds the
 * track to a target with SetGenericBinding, and lets the host run to chosen moments. Those moments
 * lie inside clips, in gaps or just short of a loop, so clip times and run times have to be
 * changed together. One test covers copying and restoring bindings and plays nothing. TwoStates
 * and the Also extension build the animation controller that the rigs use.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;
using Mowfield.Engine.Timeline;

namespace Mowfield.Engine.Tests.Timeline;

public class TimelineTrackTests
{
    /// <summary>
    /// Gives each rig its own controller with one layer and no transitions, so a change of state
    /// can only come from the track. Idle is added first and is the state a rig shows before a clip
    /// takes over.
    /// </summary>
    private static AnimationController TwoStates() =>
        new AnimationController("Cut").Float("unused").Also(c =>
        {
            var layer = c.AddLayer("Base");
            layer.AddState("Idle", new AnimationClip("idle", 1f, true));
            layer.AddState("Wave", new AnimationClip("wave", 1f, true));
            layer.AddState("Bow", new AnimationClip("bow", 1f, true));
        });

    [Fact]
    public void AnAnimationTrackFadesItsRigIntoEachClipsStateAndARebindStartsTheClipOnTheNewRig()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset { Name = "Greeting" };
        // Wave covers 0.5 to 1.5 seconds and Bow 1.5 to 2.5, back to back.
        var track = timeline.AddTrack("Actor", TrackKind.Animation).AddClip(0.5, 1, "Wave").AddClip(1.5, 1, "Bow");
        // With no blend the rig is in the new state at once, so the state checks need not wait for
        // a fade.
        track.AnimationBlend = 0f;
        var first = world.CreateObject("first").AddComponent<Animator>(a => a.Controller = TwoStates());
        var second = world.CreateObject("second").AddComponent<Animator>(a => a.Controller = TwoStates());
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => { d.PlayableAsset = timeline; d.PlayOnAwake = false; });
        // A track can be bound to the scene object that carries the Animator or, as further down,
        // to the Animator itself.
        director.SetGenericBinding(track, first.SceneObject);
        director.Play();
        host.RunFrames(2);
        Assert.True(first.GetCurrentStateInfo(0).IsName("Idle"), "before its first clip the rig keeps its own state");

        host.RunSeconds(0.6f);
        Assert.True(first.GetCurrentStateInfo(0).IsName("Wave"));

        // Rebinding in the middle of Wave: no clip starts at this moment, so the director has to
        // notice the new target and start the current clip on it.
        director.SetGenericBinding(track, second);
        host.RunFrames(2);
        Assert.True(second.GetCurrentStateInfo(0).IsName("Wave"), "the new rig joins the clip under way");

        // The 0.6 and 0.9 seconds add up to 1.5, exactly where Bow starts; the single frames run
        // in between carry the time past that edge.
        host.RunSeconds(0.9f);
        Assert.True(second.GetCurrentStateInfo(0).IsName("Bow"));
        Assert.True(first.GetCurrentStateInfo(0).IsName("Wave"), "the old rig is left alone once unbound");
    }

    [Fact]
    public void ATransformTrackPlacesItsObjectBetweenKeysAndHoldsTheEnds()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset();
        // The later key is added first on purpose: the result must depend on key times and not on
        // the order of the calls.
        var track = timeline.AddTrack("Dolly", TrackKind.Transform)
            .AddKey(2, new Vector3(10, 0, 0), new Vector3(0, 90, 0))
            .AddKey(0, Vector3.Zero, Vector3.Zero);
        var cart = world.CreateObject("cart");
        // In Manual mode the host's frames don't move the timeline, so the loop below decides the
        // time.
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => { d.PlayableAsset = timeline; d.UpdateMode = DirectorUpdateMode.Manual; });
        director.SetGenericBinding(track, cart.Transform);
        host.Step();

        (double Time, float X, float Yaw)[] cases = [(-1, 0, 0), (0, 0, 0), (1, 5, 45), (2, 10, 90), (5, 10, 90)];
        // Halfway between the keys, at time 1, position and yaw are half of 10 and 90. Times -1
        // and 5 lie outside the keys and get the values of the nearest one.
        foreach (var (time, x, yaw) in cases)
        {
            director.CurrentTime = time;
            // Setting the time is followed by Evaluate, which places the cart without a frame
            // being run.
            director.Evaluate();
            Assert.Equal(x, cart.Transform.LocalPosition.X, 3);
            Assert.Equal(yaw, cart.Transform.LocalEulerAngles.Y, 1);
        }
        // No FixedDuration is set here, so the length comes from the last key, at 2 seconds.
        Assert.Equal(2, timeline.Duration);
    }

    [Fact]
    public void AnAudioTrackPlaysItsSourceWhileAClipCoversTheTimeAndStopStopsIt()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset { FixedDuration = 5 };
        // The clips cover 1 to 2 and 3 to 4 seconds. The checks fall at 0.5, 1.5, 2.5 and 3.5, in
        // the middle of each stretch, so a frame more or less doesn't matter.
        var track = timeline.AddTrack("Music", TrackKind.Audio).AddClip(1, 1).AddClip(3, 1);
        var source = world.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            // A looping source doesn't fall silent by reaching its end, so silence in the gap must
            // come from the track. PlayOnAwake is off for the same reason: sound must not start
            // without it.
            s.Loop = true;
            s.Clip = new AudioClip("hum", 1000, new float[1000], loopable: true);
        });
        // PlayOnAwake is left as it is and Play isn't called; the director starts by itself, after
        // the binding below is in place.
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => d.PlayableAsset = timeline);
        director.SetGenericBinding(track, source);
        host.RunSeconds(0.5f);
        Assert.False(source.IsPlaying);
        host.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(1f);
        Assert.False(source.IsPlaying, "the gap between clips is silent");
        host.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        // At 3.5 seconds a clip is still under way, and the source must be quiet straight after
        // Stop, without another frame.
        director.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASignalTrackSendsEachMarkerOncePerLapToItsReceiver()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset { FixedDuration = 2 };
        // The marker at 1 second is added after the one at 1.5, and no reaction is registered for
        // its name.
        var track = timeline.AddTrack("Cues", TrackKind.Signal).AddMarker(0, "start").AddMarker(1.5, "flash").AddMarker(1, "unknown");
        var heard = new List<string>();
        var receiver = world.CreateObject("stage").AddComponent<SignalReceiver>(r => r.On("start", () => heard.Add("start")).On("flash", () => heard.Add("flash")));
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d =>
        {
            d.PlayableAsset = timeline;
            d.PlayOnAwake = false;
            d.WrapMode = DirectorWrapMode.Loop;
        });
        director.SetGenericBinding(track, receiver.SceneObject);
        director.Play();
        // 1.9 seconds stops just short of the loop at 2, so the second "start" can't have been
        // sent yet. The next run ends at 3.9, short of the third lap.
        host.RunSeconds(1.9f);
        Assert.Equal(["start", "flash"], heard);
        host.RunSeconds(2f);
        Assert.Equal(["start", "flash", "start", "flash"], heard);
        // Received also counts signals without a reaction: three markers in each of two laps make
        // 6, though only four were heard.
        Assert.Equal(6, receiver.Received);
        Assert.True(log.ContainsFragment("Signal 'unknown' has no reaction"));
    }

    [Fact]
    public void CopiedBindingsComeBackAfterARebind()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset();
        var a = timeline.AddTrack("A", TrackKind.Activation);
        var b = timeline.AddTrack("B", TrackKind.Generic);
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => { d.PlayableAsset = timeline; d.PlayOnAwake = false; });
        var hero = world.CreateObject("hero");
        var extra = world.CreateObject("extra");
        director.SetGenericBinding(a, hero);
        var backup = new List<object?>();
        director.CopyBindings(backup);
        // The copy has one entry per track in track order, with null for a track that has no
        // binding. Restoring relies on that order.
        Assert.Equal([hero, null], backup);

        director.SetGenericBinding(a, extra);
        director.SetGenericBinding(b, extra);
        // Track B was bound after the copy was taken, so restoring has to clear it again and not
        // just skip the null.
        director.RestoreBindings(backup);
        Assert.Same(hero, director.GetBinding(a));
        Assert.Null(director.GetBinding(b));
    }

    [Fact]
    public void TheRigsCurrentStateIsNotRestartedEveryFrame()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var timeline = new TimelineAsset();
        // One clip of 3 seconds over a state whose own clip lasts 1 second, so the state passes
        // its end while the track still holds it.
        var track = timeline.AddTrack("Actor", TrackKind.Animation).AddClip(0, 3, "Wave");
        track.AnimationBlend = 0f;
        var rig = world.CreateObject("rig").AddComponent<Animator>(a => a.Controller = TwoStates());
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => d.PlayableAsset = timeline);
        director.SetGenericBinding(track, rig);
        host.RunSeconds(1.5f);
        Assert.True(rig.GetCurrentStateInfo(0).IsName("Wave"));
        // After 1.5 seconds the state has played about one and a half times. Were it entered again
        // each frame, this would stay close to 0.
        Assert.True(rig.GetCurrentStateInfo(0).NormalizedTime > 1f, "the state ran on instead of starting over");
    }
}

internal static class ControllerBuilding
{
    /// <summary>
    /// Runs the setup on the controller and returns that same controller, so steps that return
    /// something else can sit inside a chain of calls.
    /// </summary>
    public static AnimationController Also(this AnimationController c, Action<AnimationController> build)
    {
        build(c);
        return c;
    }
}

public class TimelineCameraTrackTests
{
    [Fact]
    public void ACameraTrackCutsToItsShotsAndPointsThemThenHandsBack()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var main = world.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var level = world.CreateObject("Level Camera").AddComponent<FollowCamera>(c => c.Priority = 10);
        // The shot camera outranks the level camera, 30 to 10, but starts disabled, so it can't go
        // live until the track enables it.
        var shot = world.CreateObject("Shot Camera").AddComponent<FollowCamera>(c => { c.Priority = 30; c.Enabled = false; });
        var hero = world.CreateObject("hero");
        hero.Transform.Position = new Vector3(5, 0, 5);
        var villain = world.CreateObject("villain");
        villain.Transform.Position = new Vector3(-5, 0, 5);
        var timeline = new TimelineAsset { FixedDuration = 4 };
        // The hero's shot covers 0.5 to 1.5 seconds and the villain's 1.5 to 2.5. The checks fall
        // at 0.3, 0.8, 1.8 and 2.8.
        var track = timeline.AddTrack("Shots", TrackKind.Camera).AddShot(0.5, 1, hero.Transform).AddShot(1.5, 1, villain.Transform);
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d => { d.PlayableAsset = timeline; d.WrapMode = DirectorWrapMode.None; });
        director.SetGenericBinding(track, shot);
        var rig = world.GetSystem<CameraRig>();

        host.RunSeconds(0.3f);
        Assert.Same(level, rig.LiveCamera);
        host.RunSeconds(0.5f);
        Assert.Same(shot, rig.LiveCamera);
        Assert.Same(hero.Transform, shot.LookAt);
        // A dot product above 0.99 means the camera faces the hero to within about 8 degrees;
        // having the target set is not enough.
        Assert.True(Vector3.Dot(shot.Transform.Forward, Vector3.Normalize(hero.Transform.Position - shot.Transform.Position)) > 0.99f);
        host.RunSeconds(1f);
        Assert.Same(villain.Transform, shot.LookAt);
        host.RunSeconds(1f);
        // At 2.8 seconds the timeline of 4 is still running, so it is the end of the last shot
        // that disables the camera and lets the level camera return.
        Assert.False(shot.Enabled);
        Assert.Same(level, rig.LiveCamera);
    }
}
