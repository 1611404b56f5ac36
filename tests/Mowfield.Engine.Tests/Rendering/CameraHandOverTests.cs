/*
 * Checks how a camera rig drives the main camera from virtual cameras: the active one with the
 * highest priority is live, and a change of live camera is blended over the rig's BlendTime unless
 * the incoming camera's BlendIn says otherwise. The nested Scene builds a tagged main camera, a
 * low-priority Overview and a high-priority Shot that starts inactive. Each test switches Shot on,
 * advances the host and reads where the main camera is, where it looks or what it sees.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Xunit;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>The camera rig handing the main camera from one virtual camera to another by priority, with a blend.</summary>
public class CameraHandOverTests
{
    private sealed class Scene
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly Camera Main;
        public readonly FollowCamera Overview;
        public readonly FollowCamera Shot;
        public readonly CameraRig Rig;

        public Scene()
        {
            (World, Host, _) = Fixture.Create();
            var cam = World.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Main = cam.AddComponent<Camera>();
            var overview = World.CreateObject("Overview");
            overview.Transform.Position = new Vector3(0f, 10f, -10f);
            Overview = overview.AddComponent<FollowCamera>(c =>
            {
                c.Priority = 10;
                c.FieldOfView = 60f;
            });
            var shot = World.CreateObject("Shot");
            shot.Transform.Position = new Vector3(20f, 2f, 0f);
            Shot = shot.AddComponent<FollowCamera>(c =>
            {
                c.Priority = 50;
                c.FieldOfView = 40f;
            });
            // Shot outranks Overview, so it must be inactive here; otherwise the step below would
            // make it live and no hand-over would be left to test.
            shot.SetActive(false);
            Rig = World.GetSystem<CameraRig>();
            Rig.BlendTime = 0.5f;
            Host.Step();
        }
    }

    [Fact]
    public void AHigherPriorityCameraTakesOverWithABlendAndHandsBackWhenItGoes()
    {
        var s = new Scene();
        Assert.Equal(s.Overview, s.Rig.LiveCamera);
        Assert.Equal(new Vector3(0f, 10f, -10f), s.Main.Transform.Position);   // the first camera cuts in

        s.Shot.SceneObject.SetActive(true);
        s.Host.Step();
        Assert.Equal(s.Shot, s.Rig.LiveCamera);
        Assert.True(s.Rig.IsBlending);
        var early = s.Main.Transform.Position;
        // One frame is about a thirtieth of the 0.5 second blend, so the camera has left x = 0 but
        // is still far from 20.
        Assert.True(early.X > 0f && early.X < 5f, $"just started: {early}");
        s.Host.RunSeconds(0.2f);
        var middle = s.Main.Transform.Position;
        Assert.True(middle.X > early.X && middle.X < 20f, $"half way: {middle}");
        Assert.True(s.Main.FieldOfView < 60f && s.Main.FieldOfView > 40f);
        // Together with the step and the 0.2 seconds before it this passes 0.6 seconds, beyond the
        // blend, so the exact end position and field of view are expected.
        s.Host.RunSeconds(0.4f);
        Assert.False(s.Rig.IsBlending);
        Assert.Equal(new Vector3(20f, 2f, 0f), s.Main.Transform.Position);
        Assert.Equal(40f, s.Main.FieldOfView);

        s.Shot.SceneObject.SetActive(false);
        s.Host.Step();
        Assert.Equal(s.Overview, s.Rig.LiveCamera);
        Assert.True(s.Rig.IsBlending);
        s.Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(0f, 10f, -10f), s.Main.Transform.Position);
    }

    [Fact]
    public void TheBlendTakesAsLongOnScreenUnderSlowMotion()
    {
        var s = new Scene();
        s.World.Time.TimeScale = 0.2f;
        s.Shot.SceneObject.SetActive(true);
        // At a fifth of the speed only 0.11 game seconds pass here, too few for a 0.5 second
        // blend, so the blend must run on unscaled time.
        s.Host.RunSeconds(0.55f);
        Assert.False(s.Rig.IsBlending);
        Assert.Equal(new Vector3(20f, 2f, 0f), s.Main.Transform.Position);
    }

    [Fact]
    public void ACameraWithNoBlendInCutsToItAtOnce()
    {
        var s = new Scene();
        // The zero on the incoming camera wins over the rig's BlendTime of 0.5.
        s.Shot.BlendIn = 0f;
        s.Shot.SceneObject.SetActive(true);
        s.Host.Step();
        Assert.False(s.Rig.IsBlending);
        Assert.Equal(new Vector3(20f, 2f, 0f), s.Main.Transform.Position);
    }

    [Fact]
    public void TheShotCameraStaysBehindAMovingBulletInSlowMotion()
    {
        var s = new Scene();
        var bullet = s.World.CreateObject("Bullet");
        bullet.Transform.Position = new Vector3(0f, 1.5f, 0f);
        bullet.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);   // flying along +x
        s.Shot.BlendIn = 0f;
        s.Shot.TrackShot(bullet.Transform, new Vector3(0f, 0.3f, -1.5f));
        s.World.Time.TimeScale = 0.2f;
        s.Shot.SceneObject.SetActive(true);
        s.Host.Step();
        var start = bullet.Transform.Position.X;
        for (var i = 0; i < 30; i++)
        {
            // The bullet moves before the step, so the camera must catch up within the same frame;
            // a lag of one frame would be about 0.13 units, far over the 1e-3 allowed.
            bullet.Transform.Position += new Vector3(40f * s.World.Time.DeltaTime, 0f, 0f);
            s.Host.Step();
            // The 90 degree yaw turns the local offset's -1.5 along z into -1.5 along world x.
            var expected = bullet.Transform.Position + new Vector3(-1.5f, 0.3f, 0f);
            Assert.True(Vector3.Distance(expected, s.Main.Transform.Position) < 1e-3f, $"frame {i}: {s.Main.Transform.Position} vs {expected}");
            var toBullet = Vector3.Normalize(bullet.Transform.Position - s.Main.Transform.Position);
            Assert.True(Vector3.Dot(s.Main.Transform.Forward, toBullet) > 0.999f);
        }
        // 30 frames at a fifth of the speed: the bullet went 30 / 60 * 0.2 * 40 = 4 units.
        Assert.Equal(4f, bullet.Transform.Position.X - start, 2);
    }
    [Theory]
    [InlineData(0f, false)]   // looking at the bullet from beside it: where it goes is off towards the edge
    [InlineData(6f, true)]    // looking ahead of it: where the shot goes stays in the middle
    public void AShotCameraBesideTheBulletLooksDownItsLineOfFlightWhenAimingAhead(float aimAhead, bool targetCentred)
    {
        var s = new Scene();
        var bullet = s.World.CreateObject("Bullet");
        bullet.Transform.Position = new Vector3(0f, 1.5f, 0f);
        s.Shot.BlendIn = 0f;
        s.Shot.FieldOfView = 50f;
        // The camera sits 0.5 beside and 1.8 behind the bullet, which it therefore sees about 15.5
        // degrees off the line of flight, while the target 11.8 further along is only about 2.4
        // degrees off. Looking straight at the bullet leaves the target some 13 degrees from the
        // centre.
        s.Shot.TrackShot(bullet.Transform, new Vector3(0.5f, 0.3f, -1.8f), aimAhead);
        s.Shot.SceneObject.SetActive(true);
        s.Host.Step();
        s.Main.FieldOfView = s.Shot.FieldOfView;

        // A target 10 units down the line of flight, seen on a tall phone screen 540 wide.
        var target = s.Main.WorldToScreenPoint(new Vector3(0f, 1.5f, 10f), 540f, 960f);
        Assert.True(target.Z > 0f);
        // Centred means within 60 pixels of (270, 480), the middle of the 540 by 960 screen, on
        // both axes.
        Assert.Equal(targetCentred, MathF.Abs(target.X - 270f) < 60f && MathF.Abs(target.Y - 480f) < 60f);
        // The bullet itself is in view either way.
        var shot = s.Main.WorldToScreenPoint(bullet.Transform.Position, 540f, 960f);
        Assert.True(shot.Z > 0f && shot.X is > 0f and < 540f && shot.Y is > 0f and < 960f, $"bullet at {shot}");
    }
}
