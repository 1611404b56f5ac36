using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mowfield.Content.Grass.Diagnostics;
using Mowfield.Desktop.Platform;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using Color = Mowfield.Engine.Core.Color;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// The --benchmark mode: frames per second of grass fields of 10,000, 40,000 and 160,000 tufts,
/// half cut, under the follow camera and an overview, merged by chunk and (for comparison) one
/// draw call per tuft.
/// </summary>
public static class GrassBenchmark
{
    public static int Run(LaunchOptions options, BenchmarkVerdict verdict)
    {
        if (!DisplayProbe.OpenWindow(options.Width, options.Height, "Mowfield benchmark"))
        {
            Console.Error.WriteLine("mowfield: " + DisplayProbe.WindowFailed);
            return 2;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            // One untimed pass first: JIT tiers and the GL driver's shader compiles settle here.
            Measure(10_000, follow: true, merged: true);
            WriteTable(Console.Out, verdict, (boxes, follow, merged) => (Measure(boxes, follow, merged), LastBreakdown));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The grass table: its header, the empty field (the floor of a frame's cost), then each size and drawing.</summary>
    /// <param name="measure">frames per second and draw calls of a field, with a note on where the time went</param>
    public static void WriteTable(TextWriter output, BenchmarkVerdict verdict, Func<int, bool, bool, ((double Fps, int Draws) Figures, string Note)> measure)
    {
        output.WriteLine($"{"tufts",8}  {"view",-8}  {"drawing",-14}  {"fps",7}  {"ms/frame",8}  {"draws",6}  {"budget",-8}");
        foreach (var boxes in new[] { 0, 10_000, 40_000, 160_000 })
        {
            foreach (var follow in new[] { true, false })
            {
                foreach (var merged in new[] { true, false })
                {
                    if (boxes == 0 && !(follow && merged))
                    {
                        continue; // an empty field draws the same every way
                    }
                    var ((fps, draws), note) = measure(boxes, follow, merged);
                    var view = follow ? "follow" : "overview";
                    var drawing = merged ? "chunk batches" : "one per tuft";
                    double? budget = !merged || boxes == 0 ? null : follow ? 60 : boxes == 40_000 ? 25 : null;
                    var judged = budget is { } b
                        ? $">= {b:0} " + verdict.Judge(string.Create(CultureInfo.InvariantCulture, $"grass {boxes:N0} {view} {drawing}"), fps, "fps", $">= {b:0}", fps >= b)
                        : "";
                    output.WriteLine($"{boxes,8:N0}  {view,-8}  {drawing,-14}  {fps,7:0.0}  {1000.0 / fps,8:0.00}  {draws,6}  {judged,-8}  {note}");
                }
            }
        }
    }

    private static string LastBreakdown = "";

    private static (double Fps, int Draws) Measure(int boxes, bool follow, bool merged)
    {
        // The same seed for each pass, so merged and unmerged runs of one size start from the same
        // random state.
        var world = new World(7);
        var renderer = new SceneRenderer(world.Log) { MergeStatic = merged };
        try
        {
            world.BeginBuild();
            var machine = GrassField.Build(world, boxes, follow);
            world.EndBuild();
            var render = world.GetSystem<RenderWorld>();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            // Naive drawing at 160,000 is slow: fewer frames tell enough.
            var frames = merged ? 240 : boxes >= 160_000 ? 8 : 40;
            // Warm-up frames run before the clock starts: a merged pass loops 30 + 240 = 270 times
            // and times the last 240.
            var warm = merged ? 30 : 4;
            long start = 0, step = 0, draw = 0;
            var gcBefore = 0;
            for (var f = 0; f < warm + frames; f++)
            {
                // Clears what the warm-up frames added, so the totals cover exactly the frames
                // they are divided by below.
                if (f == warm)
                {
                    start = Stopwatch.GetTimestamp();
                    step = draw = 0;
                    gcBefore = GC.CollectionCount(0);
                }
                // The machine drives along the cut edge so bending follows it.
                machine.Transform.Position += new Vector3(0.02f, 0, 0);
                var t0 = Stopwatch.GetTimestamp();
                // A fixed step keeps the simulated time per frame equal, however slowly the pass
                // draws.
                world.Step(1f / 60f);
                var t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Draw(render, width, height);
                // Presents the frame, so any wait for the driver or display counts as drawing
                // time.
                Raylib.EndDrawing();
                step += t1 - t0;
                draw += Stopwatch.GetTimestamp() - t1;
            }
            // Wall time over the timed loop, not the sum of step and draw: 240 frames in 2 s give
            // 120 fps.
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // The sums are raw stopwatch ticks; measuring from 0 to the sum turns them into a
            // time, which is then averaged per frame.
            LastBreakdown = $"step {Stopwatch.GetElapsedTime(0, step).TotalMilliseconds / frames:0.00} ms, draw+present {Stopwatch.GetElapsedTime(0, draw).TotalMilliseconds / frames:0.00} ms, gen0 GCs {GC.CollectionCount(0) - gcBefore}";
            return (frames / seconds, renderer.DrawCalls);
        }
        finally
        {
            // Released after each pass, even a failed one, so one field's buffers do not weigh on
            // the next measurement.
            renderer.Dispose();
            world.Dispose();
        }
    }
}
