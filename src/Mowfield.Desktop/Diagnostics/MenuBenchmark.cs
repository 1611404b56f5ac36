/*
 * Times the story menu in a real window and hands the judged figures to the shared verdict. Run
 * opens the window, builds one world with its renderers, then measures in turn repeated opens,
 * screen switches and a steady run of frames. All three go through the local Frame function, so
 * each timing covers the world step, drawing and presenting. Row prints the results and records
 * any missed budget.
 */
using System.Diagnostics;
using Mowfield.Content;
using Mowfield.Content.Framework;
using Mowfield.Content.Grass.Menu;
using Mowfield.Desktop.Platform;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;
using Raylib_cs;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// The story menu in the window, part of --benchmark: from pressing the story button of the grass
/// menu to the first drawn frame of "MorvixUI", the frame drawn after a screen switch, and the
/// menu's frame rate, in Chinese (the larger font atlas).
/// </summary>
public static class MenuBenchmark
{
    private const double OpenBudgetMs = 300;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// Returns 2 when no window opens and 0 otherwise; a missed budget does not change the result,
    /// it is only recorded in the verdict.
    /// </summary>
    public static int Run(LaunchOptions options, BenchmarkVerdict verdict)
    {
        if (!DisplayProbe.OpenWindow(options.Width, options.Height, "Mowfield menu benchmark"))
        {
            Console.Error.WriteLine("mowfield: " + DisplayProbe.WindowFailed);
            return 2;
        }
        // Zero lifts raylib's frame rate cap, which would otherwise add waiting time to the
        // figures.
        Raylib.SetTargetFPS(0);
        var catalogue = MowfieldContent.CreateCatalogue();
        var fonts = new UiFonts();
        var world = new World(7);
        var renderer = new SceneRenderer(world.Log, fonts);
        var ui = new UiRenderer(fonts);
        try
        {
            world.Services.Register<ITextMeasurer>(new FontTextMeasurer(fonts));
            world.Scenes.Catalogue = catalogue;
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            world.GetSystem<InputSystem>().SetScreenSize(width, height);
            world.GetSystem<EventSystem>();
            world.Prefs.SetInt("Language", (int)Languages.Chinese);
            var render = world.GetSystem<RenderWorld>();
            // The world advances by a fixed 1/60 s however long the frame really took, so the menu
            // goes through the same simulated time on a fast or slow machine; only the stopwatch
            // sees real time.
            void Frame()
            {
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(render, width, height);
                ui.Draw(world);
                Raylib.EndDrawing();
            }

            var opens = new List<double>();
            for (var i = 0; i < 8; i++)
            {
                // Each pass goes back to the grass menu and runs 20 frames there, so loading that
                // scene stays out of the timed part.
                world.Scenes.LoadScene(MainMenuScene.Name);
                for (var f = 0; f < 20; f++)
                {
                    Frame();
                }
                // What the story button does, then frames until one is drawn with the story menu in it.
                var t = Stopwatch.GetTimestamp();
                GameSettings.ChangeScene(MorvixMenuScene.Name, false);
                // The scene is checked after a frame has been drawn, so the time includes the
                // frame that leaves the story menu active.
                do
                {
                    Frame();
                }
                while (world.Scenes.ActiveScene.Name != MorvixMenuScene.Name);
                opens.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            // The first open pays for the JIT; the figure is the worst of the others.
            opens.RemoveAt(0);
            // Seven values remain in ascending order, so the last is the worst and index 3 the
            // median.
            opens.Sort();

            for (var f = 0; f < 60; f++)
            {
                Frame();
            }
            // The last open left the story menu active, so its controller can be found here.
            var controller = world.FindObjectOfType<MainUIController>()!;
            var switches = new List<double>();
            // Even passes show level selection and odd ones the main menu, giving ten switches
            // each way. The clock starts before the controller call, so its work counts along with
            // the frame, and the five untimed frames keep one switch's aftermath out of the next.
            for (var i = 0; i < 20; i++)
            {
                var t = Stopwatch.GetTimestamp();
                if (i % 2 == 0)
                {
                    controller.EnableLevelSelection();
                }
                else
                {
                    controller.EnableMainMenu();
                }
                Frame();
                switches.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                for (var f = 0; f < 5; f++)
                {
                    Frame();
                }
            }
            switches.Sort();

            // The frame rate is measured on the main menu screen, after 30 frames to settle.
            controller.EnableMainMenu();
            for (var f = 0; f < 30; f++)
            {
                Frame();
            }
            const int frames = 300;
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < frames; f++)
            {
                Frame();
            }
            // 300 frames in 5 seconds give 60 fps, which just meets the budget.
            var fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;

            Console.WriteLine($"story menu at {width}x{height}, in Chinese:");
            Row(verdict, "open from the grass menu to the first drawn frame, worst", opens[^1], "ms", $"<= {OpenBudgetMs:0}", opens[^1] <= OpenBudgetMs);
            // A null verdict prints the median for information only and leaves the budget column
            // blank.
            Row(verdict, "open from the grass menu to the first drawn frame, median", opens[opens.Count / 2], "ms", "", null);
            Row(verdict, "screen switch to its drawn frame, worst", switches[^1], "ms", $"<= {FrameBudgetMs:0.0}", switches[^1] <= FrameBudgetMs);
            Row(verdict, "menu frames per second", fps, "fps", ">= 60", fps >= 60);
        }
        finally
        {
            // The window closes last because unloading graphics resources needs its GL context.
            renderer.Dispose();
            world.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Judge is called only when ok has a value, and gets the figure prefixed with "story menu" so
    /// that the verdict's combined line shows which table it came from.
    /// </summary>
    private static void Row(BenchmarkVerdict verdict, string figure, double value, string unit, string budget, bool? ok) =>
        Console.WriteLine($"  {figure,-58} {value,9:0.00} {unit,-4} {budget,-8} {(ok is { } met ? verdict.Judge("story menu " + figure, value, unit, budget, met) : "")}");
}
