using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;

namespace Mowfield.Bench;

/// <summary>
/// The engine's own cost per frame: many components with a trivial frame step, many with none,
/// and how fast simple objects are created.
/// </summary>
public sealed class FrameWorkload : IWorkload
{
    public string Name => "frame";

    public string Description => "engine cost per frame for 10,000 frame steps and 100,000 idle components; object creation";

    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnFrame() => Angle += Time.DeltaTime;
    }

    private sealed class Idle : Component
    {
    }

    public void Run(Report report)
    {
        var empty = MeasureFrames(report, 0, 0);
        var busy = MeasureFrames(report, 10_000, 0);
        var idle = MeasureFrames(report, 0, 100_000);
        report.AddMs("empty world, median frame", empty.Median);
        report.AddMs("10,000 frame steps, median frame", busy.Median, 0.05);
        report.AddMs("100,000 idle components, median frame", idle.Median);
        report.Add("idle cost over an empty world", $"{(idle.Median - empty.Median) * 1000:0.000} us", "~0", Math.Abs(idle.Median - empty.Median) < 0.005);
        report.AddBytes("10,000 frame steps, bytes per frame", busy.Bytes, 0);
        report.AddBytes("100,000 idle, bytes per frame", idle.Bytes, 0);

        var creation = new List<double>();
        for (var round = 0; round < report.Count(7, 1); round++)
        {
            var world = new World(1);
            creation.Add(Measure.TimeMs(() =>
            {
                for (var i = 0; i < 40_000; i++)
                {
                    world.CreateObject("box").AddComponent<Idle>();
                }
            }));
        }
        report.AddMs("create 40,000 objects with a component (median of 7)", Measure.Median(creation), 40);
    }

    private static (double Median, double Bytes) MeasureFrames(Report report, int busy, int idle)
    {
        var world = new World(1);
        for (var i = 0; i < busy; i++)
        {
            world.CreateObject("spinner").AddComponent<Spinner>();
        }
        for (var i = 0; i < idle; i++)
        {
            world.CreateObject("idle").AddComponent<Idle>();
        }
        var host = new HeadlessHost(world);
        // Warm up until the steps run as fully optimised code: starts, JIT and tiering (the
        // runtime recompiles hot methods in the background), for at least half a second.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < report.Count(1500, 0) || host.Frame < 300)
        {
            host.Step();
        }
        var median = Measure.MedianMs(report.Count(2000, 100), host.Step);
        var bytes = Measure.BytesPerRun(report.Count(1000, 200), host.Step);
        return (median, bytes);
    }
}
