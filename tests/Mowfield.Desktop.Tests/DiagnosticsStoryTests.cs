/*
 * Tests the story yard in two ways. Most tests build a World and step it with HeadlessHost,
 * reading components directly; the window test runs the real program, saves two screenshots and
 * samples their pixels. That test also loads a headless World, only to work out through its camera
 * where things should appear, so both must use the same scene and window size.
 */
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Diagnostics;
using Raylib_cs;
using Color = Mowfield.Engine.Core.Color;
using Image = Mowfield.Engine.UI.Image;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Tests;

/// <summary>The story diagnostics yard: its timeline headless, and what the window draws of it.</summary>
public class DiagnosticsStoryTests : IDisposable
{
    /// <summary>
    /// The input system, the projected points, the program's window and the pixel loops all use
    /// this size; changing it in one place only would make the samples miss their targets.
    /// </summary>
    private const int Width = 270;
    private const int Height = 480;
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-story").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds a running yard with its log captured. The sink is added before the scene loads, so
    /// messages from loading are checked too, and one frame is stepped before the world is handed
    /// over.
    /// </summary>
    private static (World World, HeadlessHost Host, LogCapture Log) Load()
    {
        var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var catalogue = new SceneCatalogue();
        DiagnosticsStory.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        world.GetSystem<InputSystem>().SetScreenSize(Width, Height);
        world.Scenes.LoadScene(DiagnosticsStory.SceneName);
        var host = new HeadlessHost(world);
        host.Step();
        return (world, host, log);
    }

    [Fact]
    public void TheGuardCarriesItsRifleInTheRightHandThroughTheShootingRigAndStandsArmed()
    {
        var (world, host, log) = Load();
        var guard = world.Find("Guard")!;
        var rig = guard.GetComponent<Mowfield.Game.Combat.ShootingManager>()!;
        Assert.NotNull(rig.CurrentGun);
        Assert.Equal("Rifle", rig.CurrentGun!.data.name);
        var hand = guard.Transform.FindDeep(nameof(HumanBone.RightHand))!;
        // The gun hangs two levels below the hand, with one object between them, so the test
        // compares the grandparent.
        Assert.Equal(hand, rig.CurrentGun.Transform.Parent!.Parent);
        Assert.True(rig.CurrentGun.SceneObject.ActiveInHierarchy);
        var animator = guard.GetComponent<Animator>()!;
        Assert.Equal((int)Mowfield.Game.Characters.StateType.Armed, animator.GetInteger(Mowfield.Game.Core.AnimatorParameters.StateId));
        host.Step();
        // Covers loading and both frames; lower levels such as Info are allowed.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheYardRagdollsTheRunnerHandsTheCameraToTheShotAndBackAndTheBarTakesClicks()
    {
        var (world, host, log) = Load();
        var rig = world.GetSystem<CameraRig>();
        var ragdoll = world.Find("Runner")!.GetComponent<Ragdoll>()!;
        var shot = world.Find("Story Director")!.GetComponent<StoryDirector>()!.BulletCamera;
        var overview = world.Find("Overview")!.GetComponent<FollowCamera>()!;
        Assert.Equal(overview, rig.LiveCamera);

        // The first shot goes off 1.5 s in: the shot camera takes over in slow motion, then hands back.
        host.RunSeconds(1.6f);
        // At 1.6 s the shot is only just under way, so the live camera, the slowed time scale and
        // the bullet can all be seen together.
        Assert.Equal(shot, rig.LiveCamera);
        Assert.Equal(0.2f, world.Time.TimeScale);
        Assert.NotNull(world.Find("Bullet"));
        host.RunSeconds(3f);
        Assert.Equal(overview, rig.LiveCamera);
        Assert.Equal(1f, world.Time.TimeScale);
        var fill = world.Find("Fill")!.GetComponent<Image>()!;
        // Compared to three decimals, because the fill is a float.
        Assert.Equal(0.8f, fill.FillAmount, 3);

        // Three seconds of game time in, the runner falls; four later it stands again.
        host.RunSeconds(1f);
        Assert.True(ragdoll.IsActive);
        host.RunSeconds(2.5f);
        // The head's height tells the poses apart: under 0.6 is lying and over 1.4 is standing,
        // with a wide gap so that the exact pose does not matter.
        Assert.True(ragdoll.Bone(HumanBone.Head)!.Position.Y < 0.6f, "lying down");
        host.RunSeconds(2f);
        Assert.False(ragdoll.IsActive);
        Assert.True(ragdoll.Bone(HumanBone.Head)!.Position.Y > 1.4f, "standing again");

        // The guard's health bar is hit through the camera: a click flips it to the warning look.
        var bar = world.Find("Health Canvas")!.GetComponent<HealthBar>()!;
        var camera = world.GetSystem<RenderWorld>().MainCamera!;
        // The centre of the bar goes from canvas surface to world to screen pixels, using the
        // screen size that Load gave the input system, so the press lands on the bar.
        var p = camera.WorldToScreenPoint(bar.Canvas.SurfaceToWorldPoint(bar.Canvas.SurfaceSize / 2f), Width, Height);
        var input = world.GetSystem<InputSystem>();
        input.PointerDown(p.X, p.Y);
        // Press and release each get a frame of their own at the same point, which makes one
        // click.
        host.Step();
        input.PointerUp(p.X, p.Y);
        host.Step();
        Assert.Equal(1, bar.Clicks);
        Assert.Equal(DiagnosticsStory.WarningFill, fill.Color);
        // Stricter than a check for warnings: after the whole timeline the log may hold nothing
        // but Info entries.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AMeshOfSeveralSlotsIsNeverMergedIntoAStaticBatch()
    {
        using var world = new World(1);
        var obj = world.CreateObject("Bullet");
        var one = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShotMeshes.StandardBullet;
            r.SharedMaterials = [new Material("Back", Color.White), new Material("Front", Color.Black)];
            r.IsStatic = true;
        });
        // The renderer is static, so only its slots can rule it out. Swapping in the cube while
        // both materials stay shows that the decision rests on the mesh, not on the number of
        // materials.
        Assert.False(RenderBatches.CanMerge(one));
        one.Mesh = Meshes.Cube;
        Assert.True(RenderBatches.CanMerge(one));
    }

    [WindowFact]
    public void TheWindowDrawsTheDuskSkyTheBarTheConeShadowsAndATwoColourBullet()
    {
        // This world is never drawn. It supplies the camera and positions from which the sample
        // points in the overview screenshot are calculated.
        var (world, host, _) = Load();
        var camera = world.GetSystem<RenderWorld>().MainCamera!;
        Vector2 Screen(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w, Width, Height);
            return new Vector2(p.X, p.Y);
        }
        var crate = world.Find("Crate B")!.Transform.Position;
        // A point just beside the crate where its shadow should fall, to be compared with open
        // ground further out.
        var shadowEdge = Screen(new Vector3(crate.X - 0.75f, 0.02f, crate.Z - 0.1f));
        // Open ground behind the crate, clear of the watcher's sweeping cone.
        var openGround = Screen(new Vector3(crate.X - 2.2f, 0f, crate.Z + 0.6f));
        var canvas = world.Find("Health Canvas")!.GetComponent<Canvas>()!;
        var barLeft = Screen(canvas.SurfaceToWorldPoint(new Vector2(30f, 45f)));
        _ = host;

        var overview = Path.Combine(_folder, "overview.png");
        var bullet = Path.Combine(_folder, "bullet.png");
        // One run takes both pictures: frame 3 still shows the overview, and by frame 120 the shot
        // camera has taken over.
        var (code, stdout, stderr) = ProgramTests.Run("--scene", DiagnosticsStory.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--screenshot", overview, "--at-frame", "3", "--screenshot", bullet, "--at-frame", "120");
        Assert.True(code == 0, stdout + stderr);

        // LoadImage keeps the picture in ordinary memory, so the test needs no window of its own.
        // That memory is not garbage collected, hence the finally that frees it even when an
        // assertion fails.
        Raylib_cs.Image image = Raylib.LoadImage(overview);
        try
        {
            // The top of this view is just above the horizon: the dusk glow, not the grey-blue of the default sky.
            var top = Raylib.GetImageColor(image, Width / 2, 2);
            // The expected colour is read from the scene's own settings, so changing the dusk
            // colours does not break the test.
            Assert.True(Near(top, world.GetSystem<RenderWorld>().Settings.DrawnSkyHorizon, 35), $"dusk horizon: ({top.R}, {top.G}, {top.B})");
            var bar = Raylib.GetImageColor(image, (int)barLeft.X, (int)barLeft.Y);
            // Loose limits, clearly green rather than one exact shade, leave room for lighting and
            // blending.
            Assert.True(bar.G > 150 && bar.R < 120 && bar.B < 120, $"health fill: ({bar.R}, {bar.G}, {bar.B})");
            var shade = Raylib.GetImageColor(image, (int)shadowEdge.X, (int)shadowEdge.Y);
            var ground = Raylib.GetImageColor(image, (int)openGround.X, (int)openGround.Y);
            // Brightness is the sum of the three channels, and the shadow must be darker by more
            // than 30: 210 against 241 passes, 210 against 240 does not.
            Assert.True(shade.R + shade.G + shade.B + 30 < ground.R + ground.G + ground.B,
                $"the shadow by the crate ({shade.R}, {shade.G}, {shade.B}) is no darker than open ground ({ground.R}, {ground.G}, {ground.B})");
            // The cone may be green or red, so the pixels of both kinds are added before the limit
            // is applied.
            Assert.True(CountWhere(image, c => c.G > c.R + 30 && c.G > c.B + 30) + CountWhere(image, c => c.R > c.G + 60 && c.R > c.B + 60 && c.R > 150) > 50,
                "no vision cone, green or red");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        image = Raylib.LoadImage(bullet);
        try
        {
            // Under the shot camera both of the bullet's materials are on screen: the gold body and the red nose.
            Assert.True(CountWhere(image, c => Near(c, DiagnosticsStory.BulletBack, 60)) > 200, "no gold bullet body");
            // The nose is small on screen, so 20 samples are enough here, against 200 for the
            // body.
            Assert.True(CountWhere(image, c => c.R > 180 && c.G < 70 && c.B < 70) > 20, "no red bullet nose");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Engine channels run from 0 to 1 and are scaled to bytes first. Every channel must be within
    /// the tolerance, and alpha is not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Mowfield.Engine.Core.Color e, int tolerance) =>
        Math.Abs(c.R - e.R * 255) <= tolerance && Math.Abs(c.G - e.G * 255) <= tolerance && Math.Abs(c.B - e.B * 255) <= tolerance;

    /// <summary>
    /// Looks at every second pixel both ways, 135 x 240 = 32,400 samples, so a count of 200 stands
    /// for roughly 800 pixels. The limits in the callers are set for this step and would need
    /// changing with it.
    /// </summary>
    private static int CountWhere(Raylib_cs.Image image, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
