/*
 * Runs trails, follow cameras, timeline directors, sprites and 3D text in a real world without a
 * window. Each test takes a fresh world and HeadlessHost from Fixture.Create, sets its component
 * up in the AddComponent callback, then advances time with Step or RunSeconds and reads the public
 * state back. Motion comes either from a BeforeFrame hook, which shifts an object a little per
 * frame, or from setting a position between steps. Nothing is shared between tests, so expected
 * numbers follow from the values set in the test and its helper alone.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Mowfield.Engine.Timeline;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>
/// A trail is read by index: 0 is the oldest point and PointCount - 1 the newest, nearest the
/// object. The tests on ageing, width and colour rest on that order.
/// </summary>
public class TrailRendererTests
{
    /// <summary>
    /// Gives a host whose frames carry an object along X, and the trail it draws. A speed of 0
    /// gives an object that stands still.
    /// </summary>
    private static (HeadlessHost Host, TrailRenderer Trail) Moving(float trailTime, float speed)
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("bullet");
        var trail = obj.AddComponent<TrailRenderer>(t => { t.TrailTime = trailTime; t.MinVertexDistance = 0.05f; t.StartWidth = 0.4f; t.EndWidth = 0f; });
        // Dividing by 60 turns units per second into units per frame at 60 frames a second. At
        // speed 6 that is 0.1 a frame, twice the MinVertexDistance of 0.05, so distance does not
        // thin the points out.
        host.BeforeFrame += _ => obj.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
        return (host, trail);
    }

    [Fact]
    public void PointsOlderThanTheTrailTimeExpire()
    {
        var (host, trail) = Moving(trailTime: 0.5f, speed: 6f);
        host.RunSeconds(2f);
        // Only the last half second of travel (3 units) is kept, oldest first.
        var oldest = trail.GetPoint(0).Position.X;
        var newest = trail.GetPoint(trail.PointCount - 1).Position.X;
        // At 0.1 units a frame, 28 points span 27 gaps or 2.7 units and 31 points span 3.0, so the
        // length and the count below allow the same few frames of slack.
        Assert.InRange(newest - oldest, 2.7f, 3.05f);
        Assert.InRange(trail.PointCount, 28, 31);
        Assert.True(oldest < newest);
    }

    [Fact]
    public void WidthAndColourRunFromTheObjectToTheEnd()
    {
        // The run of 2 s is twice the trail time, so the oldest point is close to expiry and its
        // width has all but reached EndWidth.
        var (host, trail) = Moving(trailTime: 1f, speed: 3f);
        trail.Gradient = ColorGradient.Between(Color.Yellow, Color.Red);
        host.RunSeconds(2f);
        var newest = trail.PointCount - 1;
        Assert.True(trail.WidthAt(newest) > 0.35f);
        Assert.True(trail.WidthAt(0) < 0.05f);
        // Yellow has more green than red has, so a lower G at index 0 shows the gradient running
        // from the newest point to the oldest.
        Assert.True(trail.ColorAt(0).G < trail.ColorAt(newest).G);
        Assert.Equal(Color.Yellow, trail.StartColor);
    }

    [Fact]
    public void NotEmittingLetsTheTrailFadeAndClearEmptiesIt()
    {
        var (host, trail) = Moving(trailTime: 0.5f, speed: 6f);
        host.RunSeconds(1f);
        Assert.True(trail.PointCount > 0);
        trail.Emitting = false;
        // 0.6 s is longer than the trail time of 0.5 s, so even the point laid just before
        // emission stopped has aged out.
        host.RunSeconds(0.6f);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        host.RunSeconds(0.3f);
        Assert.True(trail.PointCount > 0);
        // Clear is checked without another step: the points go at once, not at the next frame.
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void AStandingObjectAddsNoPoints()
    {
        // The trail time of 5 s outlasts the run of 1 s, so a low count cannot come from expiry.
        // The one point left is the starting one, as no distance is ever covered.
        var (host, trail) = Moving(trailTime: 5f, speed: 0f);
        host.RunSeconds(1f);
        Assert.Equal(1, trail.PointCount);
    }
}

/// <summary>
/// A FollowCamera sits on an object of its own and moves the main camera's transform, so the tests
/// set up the first and measure the second.
/// </summary>
public class FollowCameraTests
{
    /// <summary>
    /// Makes the camera to be driven, marked with the main camera tag, and a target at the origin.
    /// The caller disposes of the world.
    /// </summary>
    private static (World World, HeadlessHost Host, Camera Main, SceneObject Target) Scene()
    {
        var (world, host, _) = Fixture.Create();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var main = cam.AddComponent<Camera>();
        var target = world.CreateObject("machine");
        return (world, host, main, target);
    }

    [Fact]
    public void TheMainCameraConvergesOnTheOffsetAndLooksAtTheTarget()
    {
        var (world, host, main, target) = Scene();
        using var _world = world;
        var rig = world.CreateObject("vcam").AddComponent<FollowCamera>(c =>
        {
            c.Follow = target.Transform;
            c.LookAt = target.Transform;
            c.FollowOffset = new Vector3(0f, 9f, -7f);
            c.Damping = new Vector3(0.4f);
        });
        host.Step();
        // The first step puts the camera exactly on the offset although damping is set; damping
        // only shows once the target moves.
        Assert.Equal(new Vector3(0f, 9f, -7f), main.Transform.Position);

        target.Transform.Position = new Vector3(20f, 0f, 10f);
        host.Step();
        // The goal is the target plus the offset: (20, 0, 10) + (0, 9, -7) = (20, 9, 3). The jump
        // is about 22 units, so a camera still more than 5 away after one frame has not snapped.
        var early = Vector3.Distance(main.Transform.Position, new Vector3(20f, 9f, 3f));
        Assert.True(early > 5f);   // damped, not snapped
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(main.Transform.Position, new Vector3(20f, 9f, 3f)) < 0.05f);
        var toTarget = Vector3.Normalize(target.Transform.Position - main.Transform.Position);
        // A dot product of 0.999 between unit vectors is an angle of about 2.6 degrees.
        Assert.True(Vector3.Dot(main.Transform.Forward, toTarget) > 0.999f);
        Assert.True(rig.IsLive);
    }

    [Fact]
    public void SmallMovesInsideTheDeadZoneLeaveTheCameraStill()
    {
        var (world, host, main, target) = Scene();
        using var _world = world;
        world.CreateObject("vcam").AddComponent<FollowCamera>(c =>
        {
            c.Follow = target.Transform;
            // Without damping the camera takes its place within the same step, so one Step is
            // enough before each exact check.
            c.Damping = Vector3.Zero;
            c.DeadZone = new Vector3(1f, 1f, 1f);
        });
        host.Step();
        var start = main.Transform.Position;
        // Both moves, 0.8 on X and 0.5 on Z, are under the zone's 1 unit to either side. The later
        // move to 3 passes it by 3 - 1 = 2, which is what the camera travels.
        target.Transform.Position = new Vector3(0.8f, 0f, -0.5f);
        host.Step();
        Assert.Equal(start, main.Transform.Position);
        target.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();
        Assert.Equal(start.X + 2f, main.Transform.Position.X, 3);   // only what left the zone
    }

    [Fact]
    public void LookAheadLeadsTheTargetsMotion()
    {
        var (world, host, main, target) = Scene();
        using var _world = world;
        world.CreateObject("vcam").AddComponent<FollowCamera>(c =>
        {
            c.Follow = target.Transform;
            c.Damping = Vector3.Zero;
            c.LookAheadTime = 0.5f;
            // With no offset, the gap between camera and target is the look-ahead alone.
            c.FollowOffset = Vector3.Zero;
        });
        host.BeforeFrame += _ => target.Transform.Position += new Vector3(0f, 0f, 4f / 60f);
        host.RunSeconds(2f);
        // Moving at 4 units/s with half a second of look-ahead: about 2 units ahead.
        Assert.InRange(main.Transform.Position.Z - target.Transform.Position.Z, 1.7f, 2.1f);
    }

    [Fact]
    public void TheHighestPriorityEnabledCameraDrives()
    {
        var (world, host, main, target) = Scene();
        using var _world = world;
        // The heights 1 and 50 and the fields of view 40 and 70 differ so that the main camera's
        // own values tell which of the two drives it.
        var low = world.CreateObject("low").AddComponent<FollowCamera>(c => { c.Priority = 5; c.Follow = target.Transform; c.FollowOffset = new Vector3(0f, 1f, 0f); c.Damping = Vector3.Zero; c.FieldOfView = 40f; });
        var high = world.CreateObject("high").AddComponent<FollowCamera>(c => { c.Priority = 20; c.Follow = target.Transform; c.FollowOffset = new Vector3(0f, 50f, 0f); c.Damping = Vector3.Zero; c.FieldOfView = 70f; });
        host.Step();
        Assert.Equal(50f, main.Transform.Position.Y);
        Assert.Equal(70f, main.FieldOfView);

        // The camera with the lower priority takes over in the next step, with nothing else told
        // to it.
        high.Enabled = false;
        host.Step();
        Assert.Equal(1f, main.Transform.Position.Y);
        Assert.True(low.IsLive);

        high.Enabled = true;
        low.Priority = 20;
        host.Step();
        Assert.True(high.IsLive);   // a tie goes to the one enabled last
    }
}

public class TimelineDirectorTests
{
    /// <summary>
    /// The clips give a start and a length: Hero runs from 0 to 4 s, which sets the duration, and
    /// Banner from 1 to 2 s. Tracks keep the order they are added in, so the tests use index 0 for
    /// Hero, 1 for Banner and 2 for Camera. The settings run inside the AddComponent callback,
    /// early enough for PlayOnAwake = false to count.
    /// </summary>
    private static (World World, HeadlessHost Host, TimelineDirector Director, TimelineAsset Timeline) Setup(Action<TimelineDirector>? settings = null)
    {
        var (world, host, _) = Fixture.Create();
        var timeline = new TimelineAsset { Name = "Intro" };
        timeline.AddTrack("Hero", TrackKind.Animation).AddClip(0, 4);
        timeline.AddTrack("Banner", TrackKind.Activation).AddClip(1, 1);
        timeline.AddTrack("Camera", TrackKind.Generic);
        var director = world.CreateObject("director").AddComponent<TimelineDirector>(d =>
        {
            d.PlayableAsset = timeline;
            settings?.Invoke(d);
        });
        return (world, host, director, timeline);
    }

    [Fact]
    public void BindingsAreKeptPerTrackAndFoundByName()
    {
        var (world, _, director, timeline) = Setup();
        using var _world = world;
        var hero = world.CreateObject("hero");
        var tracks = timeline.GetOutputTracks();
        Assert.Equal(["Hero", "Banner", "Camera"], tracks.Select(t => t.Name));
        Assert.Null(director.GetBinding(tracks[0]));

        director.SetGenericBinding(timeline.FindTrack("Hero")!, hero);
        Assert.Same(hero, director.GetBinding(tracks[0]));
        // Binding null takes the binding away again; a track never bound also reads as null.
        director.SetGenericBinding(tracks[0], null);
        Assert.Null(director.GetBinding(tracks[0]));
        Assert.Null(timeline.FindTrack("Nope"));
    }

    [Fact]
    public void PlayingSwitchesActivationTracksAndStopsAtTheEndWithoutWrap()
    {
        var (world, host, director, timeline) = Setup(d => { d.PlayOnAwake = false; d.WrapMode = DirectorWrapMode.None; });
        var banner = world.CreateObject("banner");
        director.SetGenericBinding(timeline.GetOutputTracks()[1], banner);
        var events = new List<string>();
        director.Played += _ => events.Add("played");
        director.Stopped += _ => events.Add("stopped");
        host.Step();
        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Equal(4.0, director.Duration);

        director.Play();
        // Play applies time 0 at once, before any frame: the clip starts at 1 s, so the banner is
        // switched off. The checks then fall at 1.5 s, inside the clip, at 2.5 s, after it, and at
        // 4.5 s, past the end.
        Assert.False(banner.ActiveSelf);
        host.RunSeconds(1.5f);
        Assert.True(banner.ActiveSelf);
        host.RunSeconds(1f);
        Assert.False(banner.ActiveSelf);
        host.RunSeconds(2f);
        Assert.Equal(PlayState.Stopped, director.State);
        // Stopping at the end also puts the time back to 0, and the list below shows that each
        // event came once.
        Assert.Equal(0.0, director.CurrentTime);
        Assert.Equal(["played", "stopped"], events);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 4.0, PlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 1.0, PlayState.Playing)]
    public void WrapModesDecideWhatHappensAtTheEnd(DirectorWrapMode mode, double expectedTime, PlayState expectedState)
    {
        // PlayOnAwake is left alone and the director starts by itself. 5 s on a 4 s timeline
        // leaves Hold at 4 and brings Loop round to 5 - 4 = 1.
        var (_, host, director, _) = Setup(d => d.WrapMode = mode);
        host.RunSeconds(5f);
        Assert.Equal(expectedState, director.State);
        Assert.Equal(expectedTime, director.CurrentTime, 1);
    }

    [Fact]
    public void PauseHoldsTheTime()
    {
        var (_, host, director, _) = Setup();
        host.RunSeconds(1f);
        director.Pause();
        var held = director.CurrentTime;
        host.RunSeconds(1f);
        Assert.Equal(held, director.CurrentTime);
        Assert.Equal(PlayState.Paused, director.State);
        director.Play();
        host.RunSeconds(1f);
        // Play after a pause goes on from the held time. A restart from 0 would only reach about 1
        // s here, well short of held + 0.9.
        Assert.True(director.CurrentTime > held + 0.9);
    }

    [Fact]
    public void ACopiedDirectorBindsToTheCopiedObjects()
    {
        var (world, _, director, timeline) = Setup();
        using var _world = world;
        // Being a child of the director, this object is copied along with it, so the copy's
        // binding must move to the new child. The one outside is not copied and stays shared by
        // both directors.
        var inside = world.CreateObject("inside", director.Transform);
        var outside = world.CreateObject("outside");
        director.SetGenericBinding(timeline.GetOutputTracks()[0], inside);
        director.SetGenericBinding(timeline.GetOutputTracks()[2], outside);
        var copy = world.Instantiate(director.SceneObject).GetComponent<TimelineDirector>()!;
        Assert.NotSame(inside, copy.GetBinding(timeline.GetOutputTracks()[0]));
        Assert.Equal("inside", ((SceneObject)copy.GetBinding(timeline.GetOutputTracks()[0])!).Name);
        Assert.Same(outside, copy.GetBinding(timeline.GetOutputTracks()[2]));
        Assert.Same(inside, director.GetBinding(timeline.GetOutputTracks()[0]));
    }
}

public class SpriteAndTextTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 1f)]
    public void TheAnchorPlacesTheTextBlock(TextAnchor anchor, float xShare, float yShare)
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var text = world.CreateObject("hit").AddComponent<TextMesh3D>(t => { t.Text = "+25\nHEAD"; t.Size = 1f; t.Anchor = anchor; t.Facing = TextFacing.Fixed; });
        var size = text.BlockSize;
        Assert.Equal(2, text.LineCount);
        // The width comes from the longest line, the 4 letters of HEAD, and the height from two
        // lines of size 1.
        Assert.Equal(4 * TextMesh3D.CharacterAspect, size.X, 4);
        Assert.Equal(2f, size.Y);
        // The offset leads from the anchor to the block's top left corner, with Y upwards: for
        // MiddleCenter half the width to the left and half of 2, so 1, up.
        Assert.Equal(new Vector2(size.X * xShare, size.Y * yShare), text.TopLeftOffset);
    }

    [Fact]
    public void SpritesAndTextAreTrackedByTheRenderWorld()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var sprite = world.CreateObject("ink").AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteRenderer.Circle; s.Size = new Vector2(2f, 1f); });
        world.CreateObject("label").AddComponent<TextMesh3D>(t => t.Text = "Hi");
        host.Step();
        var render = world.GetSystem<RenderWorld>();
        Assert.Equal(2, render.VisibleCount);
        var (min, max) = sprite.Bounds;
        // A size of 2 by 1 centred on the origin reaches 1 and 0.5 to either side and has no
        // depth.
        Assert.Equal(new Vector3(-1f, -0.5f, 0f), min);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), max);
        var version = sprite.Version;
        sprite.Color = Color.Red;
        // A change of colour must give a new version, so that whoever compares versions can see
        // that the sprite differs.
        Assert.NotEqual(version, sprite.Version);
        sprite.SceneObject.SetActive(false);
        // No step comes between: switching the object off takes it out of the count at once.
        Assert.Equal(1, render.VisibleCount);
    }
}
