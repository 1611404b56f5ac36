using System.Diagnostics;
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Desktop.Platform;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Raylib_cs;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// The busiest story level in the window, part of --benchmark: its enemies alerted and firing, the
/// player back in cover and over 300 bullets in flight over the roofs (as the story workload of
/// the bench plays it headless), drawn frame after frame; prints the frame rate.
/// </summary>
public static class StoryBenchmark
{
    private const double FpsBudget = 60;

    private static readonly string[] PassNames =
    [
        "world canvases", "sky", "merged static world", "moving bodies", "effects (trails, sprites, particles)",
        "blob shadows", "transparent", "interface", "presenting",
    ];

    /// <summary>getrusage's "this thread only".</summary>
    private const int UsageOfThisThread = 1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern unsafe int GetRusage(int who, long* usage);

    /// <summary>
    /// Processor time this thread has used, in milliseconds (user and system). Unlike the clock it
    /// does not count time lost to other programs, so it stays steady on a busy machine.
    /// </summary>
    private static unsafe double ThreadMilliseconds()
    {
        // struct rusage starts with two timevals (seconds, microseconds): user time, then system time.
        var usage = stackalloc long[18];
        return GetRusage(UsageOfThisThread, usage) != 0 ? 0 : usage[0] * 1000.0 + usage[1] / 1000.0 + usage[2] * 1000.0 + usage[3] / 1000.0;
    }

    /// <summary>
    /// The 1000.0 makes this floating-point arithmetic, so parts of a millisecond survive: at
    /// 10,000,000 ticks a second, 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Frames per second over <paramref name="frames"/> frames, with the processor time a frame of the main thread and of the rest of the process.</summary>
    private static (double Fps, double MainMs, double OthersMs) MeasureFrames(int frames, SceneRenderer renderer, Action frame, bool keepLayer)
    {
        renderer.KeepStaticLayer = keepLayer;
        // Two frames to find the view still and keep the level again.
        frame();
        frame();
        var main = ThreadMilliseconds();
        var process = Process.GetCurrentProcess().TotalProcessorTime;
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames; f++)
        {
            frame();
        }
        var fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        var mainMs = (ThreadMilliseconds() - main) / frames;
        var processMs = (Process.GetCurrentProcess().TotalProcessorTime - process).TotalMilliseconds / frames;
        renderer.KeepStaticLayer = true;
        return (fps, mainMs, processMs - mainMs);
    }

    public static int Run(LaunchOptions options, BenchmarkVerdict verdict)
    {
        if (!DisplayProbe.OpenWindow(options.Width, options.Height, "Mowfield story benchmark"))
        {
            Console.Error.WriteLine("mowfield: " + DisplayProbe.WindowFailed);
            return 2;
        }
        Raylib.SetTargetFPS(0);
        var fonts = new UiFonts();
        var world = new World(3, new MemoryPreferenceStore());
        var renderer = new SceneRenderer(world.Log, fonts);
        var ui = new UiRenderer(fonts);
        try
        {
            world.Services.Register<ITextMeasurer>(new FontTextMeasurer(fonts));
            world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            world.GetSystem<InputSystem>().SetScreenSize(width, height);
            world.GetSystem<EventSystem>();
            world.DontDestroyOnLoad(world.CreateObject("GameSettings").AddComponent<GameSettings>().SceneObject);
            world.Step(1f / 60f);
            GameSettings.SelectedLevelId = StoryLevels.BusiestCoverLevelId;
            world.Prefs.SetInt(LevelManager.TutorialKey, 1);
            var render = world.GetSystem<RenderWorld>();
            ObjectPool? pool = null;
            var random = new GameRandom(7);
            var spawnCarry = 0f;
            long stepTicks = 0;
            long drawTicks = 0;
            long stepBytes = 0;
            long drawBytes = 0;
            void Frame()
            {
                if (pool != null)
                {
                    // 2 s of flight each: 2.6 a frame keeps over 300 in the air.
                    spawnCarry += 2.6f;
                    while (spawnCarry >= 1f)
                    {
                        spawnCarry -= 1f;
                        var at = new Vector3(random.Range(-8f, 16f), 7f + random.Range(0f, 3f), random.Range(-5f, 5f));
                        pool.Get(at, MathUtil.Euler(-12f, random.Range(-20f, 20f), 0f));
                    }
                }
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                var t1 = Stopwatch.GetTimestamp();
                var a1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Passes.BeginFrame();
                renderer.Draw(render, width, height);
                ui.Draw(world);
                renderer.Passes.Mark(RenderPass.Interface);
                Raylib.EndDrawing();
                renderer.Passes.Mark(RenderPass.Present);
                stepTicks += t1 - t0;
                drawTicks += Stopwatch.GetTimestamp() - t1;
                stepBytes += a1 - a0;
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
            }
            void FramesUntil(Func<bool> done, int limit)
            {
                for (var f = 0; f < limit && !done(); f++)
                {
                    Frame();
                }
            }

            world.Scenes.LoadScene(MorvixGameplayScene.Name);
            Frame();
            var scene = MorvixGameplayScene.Last!;
            var player = scene.Players.CurrentPlayerScript!;
            FramesUntil(() => player.canReceiveInput && player._playerAnimationController!.currentState == animationStates.CoverIdle, 60 * 20);
            foreach (var e in world.FindObjectsOfType<EnemyCoverController>())
            {
                e.SetEnemyHealth(1_000_000f);
            }
            // One lean-out so every enemy of the wave is alerted, then back into cover.
            scene.Interface.Shoot.Press();
            FramesUntil(() => player.ExposePositionToEnemies, 120);
            FramesUntil(() => false, 30);
            scene.Interface.Shoot.Release();

            var template = player.GetComponent<WeaponManager>()!.weapons[0].weaponObject!.GetComponent<WeaponScript>()!.bullet!;
            // A pool of the benchmark's own: the weapon's (made by the lean-out, 64 kept waiting)
            // would build and destroy bullets all through the measurement. Peaks run a little
            // over 300 in flight; 400 waiting covers them, so the measured frames build none.
            pool = new ObjectPool(world, template, 512);
            pool.Prewarm(400);
            // Long enough for the bullets to have spread over every cell they will reach, so the
            // physics' cell table has grown to its size before the measurement.
            FramesUntil(() => false, 600);

            const int frames = 300;
            // As played: the camera holds still behind the cover, so the level is copied from its
            // kept picture. Then the same frames with the level drawn in full, as when the view moves.
            stepTicks = 0;
            drawTicks = 0;
            var built = pool.BuiltCount;
            stepBytes = 0;
            drawBytes = 0;
            var (fps, mainMs, othersMs) = MeasureFrames(frames, renderer, Frame, keepLayer: true);
            var stepBytesPerFrame = stepBytes / (double)frames;
            var drawBytesPerFrame = drawBytes / (double)frames;
            var grown = pool.BuiltCount - built;
            var measuredStep = Ms(stepTicks) / frames;
            var measuredDraw = Ms(drawTicks) / frames;
            var (movingFps, movingMain, movingOthers) = MeasureFrames(frames, renderer, Frame, keepLayer: false);
            // The same frames again, each pass waited for, to see where the drawing goes.
            renderer.Passes.Enabled = true;
            for (var f = 0; f < 120; f++)
            {
                Frame();
            }
            renderer.Passes.Enabled = false;
            var flying = 0;
            foreach (var b in world.FindObjectsOfType<BulletScript>())
            {
                flying += b.canMove && b.SceneObject.ActiveInHierarchy ? 1 : 0;
            }

            Console.WriteLine($"story level {StoryLevels.BusiestCoverLevelId} at {width}x{height}, enemies firing, bullets in flight:");
            Console.WriteLine($"  {"bullets in flight",-58} {flying,9} {"",-4} {">= 300",-8} {verdict.Judge("story level bullets in flight", flying, "", ">= 300", flying >= 300)}");
            Console.WriteLine($"  {"story level frames per second",-58} {fps,9:0.00} {"fps",-4} {">= " + FpsBudget,-8} {verdict.Judge("story level frames per second", fps, "fps", ">= " + FpsBudget, fps >= FpsBudget)}");
            var frame = measuredStep + measuredDraw;
            Console.WriteLine($"  {"of a frame: simulation / drawing and presenting",-58} {measuredStep,9:0.00} {"ms",-4} {measuredStep / frame,-8:0%} {measuredDraw:0.00} ms, {measuredDraw / frame:0%}");
            Console.WriteLine($"  {"processor time a frame: main thread / the GL's other threads",-58} {mainMs,9:0.00} {"ms",-4} {"",-8} {othersMs:0.00} ms");
            // Shown, not judged: the frames a moving view draws (the level drawn again every frame).
            Console.WriteLine($"  {"the same, the level drawn in full (a moving view): fps",-58} {movingFps,9:0.00} {"fps",-4} {"",-8} {movingMain:0.00} ms / {movingOthers:0.00} ms");
            Console.WriteLine($"  {"bullets built during the measurement (pool prewarmed)",-58} {grown,9} {"",-4} {"0",-8} {verdict.Judge("story level bullets built during the measurement", grown, "", "0", grown == 0)}");
            // Shown, not judged: rare events (a look first seen, a pool or table growing) still allocate a little.
            Console.WriteLine($"  {"bytes allocated a frame: simulation / drawing",-58} {stepBytesPerFrame,9:0.#} {"B",-4} {"",-8} {drawBytesPerFrame:0.#} B");
            // Each pass waited for: the sum runs over a free frame, the shares are what count.
            var passes = renderer.Passes;
            var total = 0.0;
            for (var p = 0; p < PassTimes.PassCount; p++)
            {
                total += passes.Milliseconds((RenderPass)p);
            }
            for (var p = 0; p < PassTimes.PassCount; p++)
            {
                var ms = passes.Milliseconds((RenderPass)p);
                Console.WriteLine($"  {"  drawing pass: " + PassNames[p],-58} {ms,9:0.00} {"ms",-4} {ms / total,-8:0%} {passes.Triangles((RenderPass)p):#,0} triangles");
            }
        }
        finally
        {
            renderer.Dispose();
            world.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
