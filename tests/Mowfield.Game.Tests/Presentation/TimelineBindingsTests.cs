/*
 * Runs small game worlds to pin down how TimelineBindingsChanger recasts the star of a timeline
 * cut-scene and how ShaderPropertySetter writes into a material. CutSceneFixture builds the
 * cut-scene with its tracks bound to the first character and a prop, then adds a changer whose
 * rows point the star's tracks at the selected player. A cut-scene test picks the selected id, may
 * override the changer's settings, lets the host run, and reads back bindings, play state and
 * visible characters. The selected id is static state in GameSettings, so the fixture sets it
 * before any frame runs. The shader test needs only a plain GameFixture.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Timeline;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

/// <summary>A cut-scene made in the editor for character 1, and four characters it may star.</summary>
internal sealed class CutSceneFixture : IDisposable
{
    /// <summary>
    /// The setup callback runs last in the changer's configuration, so a test can override any
    /// default given there, such as the rows or the initiate method.
    /// </summary>
    public CutSceneFixture(int selected, Action<TimelineBindingsChanger>? setup = null)
    {
        F = new GameFixture();
        F.AddSettings();
        GameSettings.SelectedStoryPlayerId = selected;
        var world = F.World;
        // Track order matters: changer rows and tests address tracks by position, with 0 to 2
        // belonging to the star and 3 to the prop.
        Timeline = new TimelineAsset { Name = "Intro", FixedDuration = 4 };
        Timeline.AddTrack("Star shown", TrackKind.Activation).AddClip(0, 4);
        Timeline.AddTrack("Star moves", TrackKind.Transform).AddKey(0, Vector3.Zero, Vector3.Zero).AddKey(4, new Vector3(0, 0, 4), new Vector3(0, 90, 0));
        Timeline.AddTrack("Star acts", TrackKind.Animation).AddClip(0, 4, "Wave");
        Timeline.AddTrack("Prop", TrackKind.Activation).AddClip(1, 2);
        Characters = new SceneObject[4];
        Players = new PlayerStr[4];
        for (var i = 0; i < 4; i++)
        {
            var c = world.CreateObject("Character " + (i + 1));
            c.AddComponent<Animator>(a => a.Controller = Acting());
            Characters[i] = c;
            // Ids count from 1 while the arrays count from 0, so selected id 3 means
            // Characters[2].
            Players[i] = new PlayerStr { playerName = "Character " + (i + 1), playerId = i + 1, associatedObject = c };
        }
        Prop = world.CreateObject("Prop");
        Active = new TimelineActivePlayer();
        var director = world.CreateObject("Cut-scene");
        Director = director.AddComponent<TimelineDirector>(d =>
        {
            d.PlayableAsset = Timeline;
            d.PlayOnAwake = true;
        });
        // The editor's bindings: the first character and the prop.
        var tracks = Timeline.GetOutputTracks();
        // The editor's bindings are in place before the changer is added, so they are what it has
        // to put back when it is disabled.
        Director.SetGenericBinding(tracks[0], Characters[0]);
        Director.SetGenericBinding(tracks[1], Characters[0]);
        Director.SetGenericBinding(tracks[2], Characters[0]);
        Director.SetGenericBinding(tracks[3], Prop);
        Changer = director.AddComponent<TimelineBindingsChanger>(c =>
        {
            // Row 0 carries the prop as a decoy. With usedForPlayersOnly on, the selected player
            // must be bound instead of the row's own object. Track 3 has no row and must keep its
            // prop.
            c.bindingsToChange =
            [
                new TimelineBindingsChanger.BindingStr { index = 0, obj = Prop },
                new TimelineBindingsChanger.BindingStr { index = 1 },
                new TimelineBindingsChanger.BindingStr { index = 2 },
            ];
            c.usedForPlayersOnly = true;
            c.players = Players;
            c.currentPlayer = Active;
            c.playAfterOperation = true;
            setup?.Invoke(c);
        });
        // The camera shares the Active object with the changer: the changer records the chosen
        // star there, and the assigner aims and follows from it.
        Camera = world.CreateObject("Cut-scene Camera").With<FollowCamera>(v => v.Damping = Vector3.Zero).Add<TimelineCameraAssigner>(a =>
        {
            a.currentPlayer = Active;
            a.aim = true;
            a.follow = true;
            a.initiateMethod = InitiateMethod.Start;
        });
    }

    /// <summary>
    /// Builds a fresh controller on each call, so characters do not share one. The state name
    /// "Wave" must match the clip name on the "Star acts" track, because tests detect acting by
    /// that state.
    /// </summary>
    public static AnimationController Acting()
    {
        var c = new AnimationController("Acting");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("idle", 1f, true));
        layer.AddState("Wave", new AnimationClip("wave", 1f, true));
        return c;
    }

    public GameFixture F { get; }
    public TimelineAsset Timeline { get; }
    public SceneObject[] Characters { get; }
    public PlayerStr[] Players { get; }
    public SceneObject Prop { get; }
    public TimelineActivePlayer Active { get; }
    public TimelineDirector Director { get; }
    public TimelineBindingsChanger Changer { get; }
    public TimelineCameraAssigner Camera { get; }

    public void Dispose() => F.Dispose();
}

public class TimelineBindingsTests
{
    [Fact]
    public void AReboundCutScenePlaysOnCharacterThreeThenRestoresItsEditorBindings()
    {
        using var f = new CutSceneFixture(selected: 3);
        // Two seconds is halfway through the four-second move from Z 0 to Z 4, so the star should
        // be near 2; the check below asks only for more than 1.5.
        f.F.Host.RunSeconds(2f);
        var tracks = f.Timeline.GetOutputTracks();
        var star = f.Characters[2];
        Assert.Same(star, f.Active.currentPlayer);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(star, f.Director.GetBinding(tracks[i])); // the row's own obj does not count
        }
        Assert.Same(f.Prop, f.Director.GetBinding(tracks[3]));
        Assert.True(star.ActiveSelf, "the cut-scene's activation track shows its star");
        // Only the star may be visible: the other three characters are hidden, including the one
        // the editor had bound.
        Assert.False(f.Characters[0].ActiveSelf);
        Assert.False(f.Characters[1].ActiveSelf);
        Assert.False(f.Characters[3].ActiveSelf);
        Assert.True(star.Transform.LocalPosition.Z > 1.5f, "the transform track moves the star");
        Assert.Equal(0f, f.Characters[0].Transform.LocalPosition.Z);
        Assert.True(star.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.False(f.Characters[0].GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Wave"));
        var camera = f.Camera.GetComponent<FollowCamera>()!;
        Assert.Same(star.Transform, camera.LookAt);
        Assert.Same(star.Transform, camera.Follow);

        // Disabling the changer restores the bindings at once; no frame runs between this line and
        // the checks.
        f.Changer.Enabled = false;
        Assert.Same(f.Characters[0], f.Director.GetBinding(tracks[0]));
        Assert.Same(f.Characters[0], f.Director.GetBinding(tracks[1]));
        Assert.Same(f.Characters[0], f.Director.GetBinding(tracks[2]));
        Assert.Same(f.Prop, f.Director.GetBinding(tracks[3]));
    }

    [Fact]
    public void AnUnknownPlayerIdUnbindsTheTracksAndLeavesEveryCharacterHidden()
    {
        // The players have ids 1 to 4, so 9 matches none. The star's tracks then end up bound to
        // null and do not fall back to the editor's character.
        using var f = new CutSceneFixture(selected: 9);
        f.F.Host.RunSeconds(1f);
        var tracks = f.Timeline.GetOutputTracks();
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(f.Director.GetBinding(tracks[i]));
        }
        Assert.All(f.Characters, c => Assert.False(c.ActiveSelf));
        Assert.Null(f.Active.currentPlayer);
    }

    [Fact]
    public void FixedRowsBindTheirObjectsAndAnOutOfRangeIndexEndsTheStep()
    {
        using var f = new CutSceneFixture(selected: 2, c =>
        {
            // With players-only off, each row binds its own object, even a null one, so tracks 0
            // and 3 lose the bindings the fixture gave them.
            c.usedForPlayersOnly = false;
            c.bindingsToChange = [new TimelineBindingsChanger.BindingStr { index = 0, obj = null }, new TimelineBindingsChanger.BindingStr { index = 3, obj = null }];
        });
        f.F.Host.Step();
        var tracks = f.Timeline.GetOutputTracks();
        Assert.Null(f.Director.GetBinding(tracks[0]));
        Assert.Null(f.Director.GetBinding(tracks[3]));
        Assert.True(f.Characters[1].ActiveSelf, "characters are left alone without players only");

        // The timeline has four tracks, so index 7 is past the end. ChangeBindings is called
        // directly here so that the exception reaches the assertion.
        f.Changer.bindingsToChange = [new TimelineBindingsChanger.BindingStr { index = 7, obj = null }];
        Assert.Throws<ArgumentOutOfRangeException>(f.Changer.ChangeBindings);
    }

    [Fact]
    public void ADirectorThatWouldPlayByItselfWaitsUnlessAskedAndANeverRunChangerRestoresNothing()
    {
        using var f = new CutSceneFixture(selected: 3, c =>
        {
            // With the initiate method None the changer does not run by itself, so the director's
            // PlayOnAwake takes effect undisturbed.
            c.playAfterOperation = false;
            c.initiateMethod = InitiateMethod.None;
        });
        var tracks = f.Timeline.GetOutputTracks();
        f.F.Host.RunFrames(5);
        Assert.Equal(PlayState.Playing, f.Director.State); // nothing switched its own play off

        // The binding is altered by hand before the changer is disabled. A changer that never ran
        // has saved nothing, so it must leave the prop bound and not write the first character
        // back.
        f.Director.SetGenericBinding(tracks[0], f.Prop);
        f.Changer.Enabled = false;
        Assert.Same(f.Prop, f.Director.GetBinding(tracks[0]));
        f.Changer.Enabled = true;

        // This fixture keeps the default initiate method, so the changer does run. With
        // playAfterOperation off, the director must end up stopped despite its PlayOnAwake.
        using var g = new CutSceneFixture(selected: 3, c => c.playAfterOperation = false);
        g.F.Host.RunFrames(5);
        Assert.Equal(PlayState.Stopped, g.Director.State);
    }

    [Theory]
    [InlineData(false, PlayState.Stopped)]
    [InlineData(true, PlayState.Playing)]
    public void ARebindWhenFirstRunStopsADirectorThatStartedByItself(bool playAfter, PlayState expected)
    {
        using var f = new CutSceneFixture(selected: 4, c =>
        {
            c.initiateMethod = InitiateMethod.Start;
            c.playAfterOperation = playAfter;
        });
        f.F.Host.RunFrames(3);
        Assert.Equal(expected, f.Director.State);
        Assert.Same(f.Characters[3], f.Director.GetBinding(f.Timeline.GetOutputTracks()[0]));
        if (playAfter)
        {
            // Only three frames have run, so a time under 0.1 seconds shows that play began at the
            // start of the timeline.
            Assert.True(f.Director.CurrentTime < 0.1, "it played from the top on the new star");
        }
    }

    // The rebind comes after the director's own first run would start it: the director must wait for
    // it, so its first frame and its markers at 0 are the new star's, once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADirectorWhoseChangerRebindsAtFirstRunNeverPlaysOnTheEditorBindings(bool playAfter)
    {
        using var f = new CutSceneFixture(selected: 4, c =>
        {
            c.initiateMethod = InitiateMethod.Start;
            c.playAfterOperation = playAfter;
        });
        var tracks = f.Timeline.GetOutputTracks();
        var heard = new List<string?>();
        var cue = f.F.World.CreateObject("Cue").AddComponent<SignalReceiver>();
        // The handler looks up the binding at the moment the marker fires, so the list records who
        // the star was then, not who it is when the test ends.
        cue.On("Action", () => heard.Add((f.Director.GetBinding(tracks[0]) as SceneObject)?.Name));
        // This track is appended as the fifth, so the changer's rows 0 to 2 still mean the star's
        // tracks.
        var cues = f.Timeline.AddTrack("Cues", TrackKind.Signal).AddMarker(0, "Action");
        f.Director.SetGenericBinding(cues, cue.SceneObject);
        var played = 0;
        f.Director.Played += _ => played++;

        f.F.Host.RunFrames(3);
        // With playAfter on, exactly one start and one cue are expected. A second start, or a
        // first frame on the old bindings, would add an entry or put "Character 1" in the list.
        Assert.Equal(playAfter ? 1 : 0, played);
        Assert.Equal(playAfter ? ["Character 4"] : [], heard);
        Assert.False(f.Characters[0].GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Wave"), "the editor's star never acted");
    }

    [Theory]
    [InlineData(ShaderPropertySetter.PropertyType.Float, ShaderProperties.Amplitude)]
    [InlineData(ShaderPropertySetter.PropertyType.Vector2, "_Scroll")]
    [InlineData(ShaderPropertySetter.PropertyType.Vector3, "_Wind")]
    [InlineData(ShaderPropertySetter.PropertyType.Color, "_EmissionColor")]
    public void ShaderPropertiesAreWrittenIntoTheSharedMaterial(ShaderPropertySetter.PropertyType type, string property)
    {
        using var f = new GameFixture();
        var material = new Material("Water", Color.White);
        // One row fills the float, vector and colour values together; its type alone decides which
        // of them is written.
        var value = new ShaderPropertySetter.PropertySetter.PropertyValStr
        {
            propertyName = property,
            type = type,
            floatVal = 0.4f,
            vectorVal = new Vector3(1, 2, 3),
            colorVal = new Color(1f, 0.5f, 0f),
        };
        var setter = f.World.CreateObject("Setter").AddComponent<ShaderPropertySetter>(s =>
        {
            s.initiateMethod = InitiateMethod.Start;
            s.shadersToModify = [new ShaderPropertySetter.PropertySetter { name = "water", associatedMaterial = material, values = [value] }];
        });
        // Guards against a property that was there from the start. Color is exempt from the check,
        // whatever a new material already holds.
        Assert.False(material.HasProperty(property) && type != ShaderPropertySetter.PropertyType.Color);
        f.Host.Step();
        switch (type)
        {
            case ShaderPropertySetter.PropertyType.Float:
                Assert.Equal(0.4f, material.GetFloat(property));
                break;
            case ShaderPropertySetter.PropertyType.Vector2:
            // Both vector types write the whole vector with W as 0, so even Vector2 carries the Z
            // value 3 through to the material.
            case ShaderPropertySetter.PropertyType.Vector3:
                Assert.Equal(new Vector4(1, 2, 3, 0), material.GetVector(property));
                break;
            case ShaderPropertySetter.PropertyType.Color:
                Assert.Equal(new Color(1f, 0.5f, 0f), material.GetColor(property));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        // The setter holds this same row object, so changing its type here reaches SetProperties,
        // which must throw on a type it has no case for.
        value.type = (ShaderPropertySetter.PropertyType)9;
        Assert.Throws<ArgumentOutOfRangeException>(setter.SetProperties);
    }
}
