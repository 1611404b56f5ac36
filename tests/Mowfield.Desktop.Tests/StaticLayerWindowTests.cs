using System.Numerics;
using Mowfield.Content.Story;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>
/// The still level kept as a picture: a frame copied from it shows what a frame drawn in full
/// shows, and whatever the static world's look depends on makes the next frame draw it again.
/// </summary>
[Trait("Category", "Window")]
[Collection(WholeProcessCollection.Name)]
public class StaticLayerWindowTests
{
    [WindowFact]
    public void AStillViewIsCopiedFromTheKeptPictureAndLooksAsIfDrawnInFull()
    {
        using var window = InCover("Mowfield still level");
        var renderer = window.Renderer;
        renderer.KeepStaticLayer = false;
        var full = Frame(window, out var fullUse);
        Assert.Equal(StaticLayerUse.Draw, fullUse);

        renderer.KeepStaticLayer = true;
        var uses = new StaticLayerUse[4];
        var pictures = new Raylib_cs.Color[4][];
        for (var f = 0; f < uses.Length; f++)
        {
            pictures[f] = Frame(window, out uses[f]);
        }
        // The first frame has nothing to compare with, the second finds the view still and keeps it.
        Assert.Equal([StaticLayerUse.Draw, StaticLayerUse.Record, StaticLayerUse.Replay, StaticLayerUse.Replay], uses);
        for (var f = 1; f < uses.Length; f++)
        {
            var (differing, worst) = Compare(full, pictures[f]);
            // Bodies are drawn before the level in a full frame and after it from the picture: only
            // pixels where a body and a wall lie at exactly one depth may go the other way.
            Assert.True(differing <= full.Length / 1000, $"frame {f} ({uses[f]}): {differing} of {full.Length} pixels differ, by up to {worst}");
        }
    }

    [WindowFact]
    public void ChangingWhatTheStillLevelLooksLikeDrawsItAgain()
    {
        using var window = InCover("Mowfield still level changes");
        var render = window.World.GetSystem<RenderWorld>();
        foreach (var change in (string[])["a static material's colour", "a static part hidden", "the camera turned", "the fog", "the sun", "the sky"])
        {
            for (var f = 0; f < 3; f++)
            {
                Frame(window, out _);
            }
            Assert.Equal(StaticLayerUse.Replay, window.Renderer.StaticLayerUsed);
            Change(window, change);
            var changed = Frame(window, out var use);
            Assert.True(use == StaticLayerUse.Draw, $"after {change} the frame was {use}");
            // Still again: kept anew, and the copy shows the change as a full frame does.
            Frame(window, out use);
            Assert.Equal(StaticLayerUse.Record, use);
            var copied = Frame(window, out use);
            Assert.Equal(StaticLayerUse.Replay, use);
            var (differing, worst) = Compare(changed, copied);
            Assert.True(differing <= changed.Length / 1000, $"after {change}: {differing} pixels differ, by up to {worst}");
        }
    }

    private static void Change(StoryWindow window, string change)
    {
        var render = window.World.GetSystem<RenderWorld>();
        var stat = window.World.FindObjectsOfType<MeshRenderer>().First(r => r.IsStatic && r.IsActiveAndEnabled && RenderBatches.CanMerge(r));
        switch (change)
        {
            case "a static material's colour":
                stat.SharedMaterial!.Color = new Engine.Core.Color(1f, 0f, 1f);
                break;
            case "a static part hidden":
                stat.SceneObject.SetActive(false);
                break;
            case "the camera turned":
                var camera = render.Cameras[0].Transform;
                camera.Rotation *= MathUtil.Euler(0f, 0.5f, 0f);
                break;
            case "the fog":
                render.Settings.FogDensity += 0.01f;
                render.Settings.FogEndDistance += 5f;
                break;
            case "the sun":
                render.Lights.First(l => l.Type == LightType.Directional).Intensity *= 0.8f;
                break;
            case "the sky":
                render.Settings.SkyHorizon = new Engine.Core.Color(1f, 0.5f, 0.2f);
                render.Settings.Skybox = null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    [WindowFact]
    public void AMovingViewDrawsTheLevelEveryFrame()
    {
        using var window = InCover("Mowfield moving view");
        var camera = window.World.GetSystem<RenderWorld>().Cameras[0].Transform;
        for (var f = 0; f < 6; f++)
        {
            camera.Position += new Vector3(0.01f, 0f, 0f);
            Frame(window, out var use);
            Assert.Equal(StaticLayerUse.Draw, use);
        }
    }

    /// <summary>The busiest story level with the player settled in cover, its camera still.</summary>
    private static StoryWindow InCover(string title)
    {
        var window = new StoryWindow(title);
        var world = window.World;
        var render = world.GetSystem<RenderWorld>();
        Assert.True(world.Scenes.LoadScene(MorvixGameplayScene.Name));
        world.Step(1f / 60f);
        var player = MorvixGameplayScene.Last!.Players.CurrentPlayerScript!;
        for (var f = 0; f < 60 * 20 && !(player.canReceiveInput && player._playerAnimationController!.currentState == animationStates.CoverIdle); f++)
        {
            world.Step(1f / 60f);
            if (f % 10 == 0)
            {
                Raylib.BeginDrawing();
                window.Renderer.Draw(render, StoryWindow.Width, StoryWindow.Height);
                Raylib.EndDrawing();
            }
        }
        // Let the camera settle behind the cover.
        for (var f = 0; f < 120; f++)
        {
            world.Step(1f / 60f);
        }
        return window;
    }

    /// <summary>Draws the world as it stands (no step between frames, so nothing moves) and reads the picture back.</summary>
    private static Raylib_cs.Color[] Frame(StoryWindow window, out StaticLayerUse use)
    {
        Raylib.BeginDrawing();
        window.Renderer.Draw(window.World.GetSystem<RenderWorld>(), StoryWindow.Width, StoryWindow.Height);
        use = window.Renderer.StaticLayerUsed;
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }
        Raylib.UnloadImage(image);
        return pixels;
    }

    private static (int Differing, int Worst) Compare(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var differing = 0;
        var worst = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (d > 2)
            {
                differing++;
            }
            worst = Math.Max(worst, d);
        }
        return (differing, worst);
    }
}
