/*
 * Runs the desktop program once in a window on the timeline diagnostics scene, saves screenshots
 * at three frames and judges them by pixel colour. To know where the lamp stands in each picture,
 * the same scene is first played headless to the same frames and the lamp's world position is
 * projected through the main camera. Both runs must agree on window size and frame numbers, or the
 * sampled pixel would miss the lamp.
 */
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>What the window draws of the timeline diagnostics: a lamp whose emission pulses, and ink on the desk's page.</summary>
public class DiagnosticsTimelineWindowTests : IDisposable
{
    private const int Width = 270;
    private const int Height = 480;
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-timeline").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Where a world point is on screen at a frame, worked out by playing the scene headless as the window does.</summary>
    private static Vector2[] ScreenPoints(Vector3 point, params int[] frames)
    {
        using var world = new World(1);
        var catalogue = new SceneCatalogue();
        DiagnosticsTimeline.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        world.GetSystem<InputSystem>().SetScreenSize(Width, Height);
        world.Scenes.LoadScene(DiagnosticsTimeline.SceneName);
        var host = new HeadlessHost(world);
        var result = new Vector2[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            // The host only steps forward, so the frames must be given in ascending order: for 72
            // and 144 it steps 72 times, projects, then steps 72 more.
            while (host.Frame < frames[i])
            {
                host.Step();
            }
            var p = world.GetSystem<RenderWorld>().MainCamera!.WorldToScreenPoint(point, Width, Height);
            result[i] = new Vector2(p.X, p.Y);
        }
        return result;
    }

    [WindowFact]
    public void TheLampsEmissionPulsesAndTheDeskShowsInk()
    {
        // The lamp's emission strength swings from 1.6 (1.2 s in) to 0.3 (2.4 s in).
        var lamp = new Vector3(-2.6f, 3.1f, 2.2f);
        // At 60 frames a second 1.2 s is frame 72 and 2.4 s is frame 144; both must match the
        // --at-frame values passed below.
        var at = ScreenPoints(lamp, 72, 144);
        var bright = Path.Combine(_folder, "bright.png");
        var dim = Path.Combine(_folder, "dim.png");
        var desk = Path.Combine(_folder, "desk.png");
        var (code, stdout, stderr) = ProgramTests.Run("--scene", DiagnosticsTimeline.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--screenshot", bright, "--at-frame", "72", "--screenshot", dim, "--at-frame", "144", "--screenshot", desk, "--at-frame", "1010");
        Assert.True(code == 0, stdout + stderr);

        var high = Sample(bright, at[0]);
        var low = Sample(dim, at[1]);
        // The two pictures are compared with each other, so the test does not depend on the lamp's
        // exact colour, only on blue falling by more than 25 of 255.
        Assert.True(high.B > low.B + 25, $"bright lamp ({high.R}, {high.G}, {high.B}) against dim ({low.R}, {low.G}, {low.B})");

        var image = Raylib.LoadImage(desk);
        try
        {
            var ink = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Ink is a dark pixel that is clearly blue: (40, 60, 110) counts, while a grey
                    // (60, 60, 60) fails because blue does not stand out.
                    if (c.B > c.R + 40 && c.B > c.G + 30 && c.R < 70)
                    {
                        ink++;
                    }
                }
            }
            Assert.True(ink > 40, $"only {ink} ink pixels on the page");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Color Sample(string file, Vector2 at)
    {
        // The image is held in native memory, so it is unloaded in the finally block even when
        // reading the pixel throws.
        var image = Raylib.LoadImage(file);
        try
        {
            return Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
