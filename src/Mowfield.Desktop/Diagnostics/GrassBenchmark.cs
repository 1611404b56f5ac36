using System.Diagnostics;
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine;
using Raylib_cs;
using Color = Mowfield.Engine.Color;
using Material = Mowfield.Engine.Material;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// A grass field as the game lays it out (tufts every 0.5 units), half of it cut, with a
/// machine on the edge of the cut that bends the grass around it. Used by the benchmark and
/// as the "DiagnosticsGrass" scene.
/// </summary>
public static class GrassField
{
    public const string SceneName = "DiagnosticsGrass";
    public const int BuildIndex = 9001;
    public const float Spacing = 0.5f;

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneName, BuildIndex, w => Build(w, 40_000, follow: true));

    /// <summary>Builds a square field of about <paramref name="boxes"/> tufts; returns the machine.</summary>
    public static SceneObject Build(World world, int boxes, bool follow)
    {
        var side = (int)MathF.Round(MathF.Sqrt(boxes));
        var size = side * Spacing;
        var render = world.GetSystem<RenderWorld>();
        var s = render.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = new Color(0.78f, 0.9f, 1f);
        s.FogStartDistance = 60f;
        s.FogEndDistance = 450f;
        s.AmbientLight = new Color(0.5f, 0.55f, 0.62f);

        world.Object("Sun").Turned(55, -35, 0).With<Light>(l => l.Intensity = 0.85f);
        var ground = new Material("Mown Ground", new Color(0.55f, 0.72f, 0.32f));
        world.Object("Ground").At(size / 2f, 0, size / 2f).Shape(Meshes.Plane(size + 40f, size + 40f, 8), ground, isStatic: true);

        var grass = new Material("Grass", new Color(0.42f, 0.8f, 0.25f)) { DoubleSided = true };
        grass.SetFloat(Material.BendProperty, 1f);
        var field = world.Object("Field");
        var random = world.Random;
        for (var i = 0; i < side; i++)
        {
            for (var j = 0; j < side; j++)
            {
                var tuft = world.Object("Grass", field.Transform)
                    .At(j * Spacing, 0, i * Spacing)
                    .Turned(0, random.Range(0f, 360f), 0)
                    .Shape(Meshes.GrassTuft, grass, isStatic: true);
                var k = random.Range(0.85f, 1.2f);
                tuft.Transform.LocalScale = new Vector3(k, k, k);
                // The half nearer the start has been mown.
                if (i < side / 2)
                {
                    tuft.SetActive(false);
                }
            }
        }

        var machinePaint = new Material("Machine", new Color(0.95f, 0.3f, 0.2f));
        var machine = world.Object("Machine").At(size / 2f, 0, size / 2f);
        machine.Part("Body", Meshes.Cube, machinePaint, new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.7f, 2f));
        machine.Part("Seat", Meshes.Cube, new Material("Seat", new Color(0.2f, 0.2f, 0.25f)), new Vector3(0, 1.1f, -0.3f), new Vector3(0.7f, 0.3f, 0.6f));
        var tyre = new Material("Tyre", new Color(0.12f, 0.12f, 0.14f));
        foreach (var (x, z) in new[] { (-0.8f, 0.7f), (0.8f, 0.7f), (-0.8f, -0.7f), (0.8f, -0.7f) })
        {
            machine.Part("Wheel", Meshes.UnitCylinder, tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f), new Vector3(0, 0, 90));
        }
        render.BendActors.Register(machine.Transform, 1.6f);

        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).With<Camera>(c => c.FarClip = 1000f);
        var centre = new Vector3(size / 2f, 0, size / 2f);
        if (follow)
        {
            // As the game's follow camera: about 10 up and 10 behind, looking down 45 degrees.
            camera.Transform.Position = centre + new Vector3(0, 10, -10);
            camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        }
        else
        {
            // The whole field inside the narrower (horizontal) angle of a portrait window.
            var aspect = 540f / 960f;
            var halfH = MathF.Atan(MathF.Tan(30f * MathUtil.Deg2Rad) * aspect);
            var radius = size * 0.72f;
            var distance = radius / MathF.Sin(halfH);
            camera.Transform.Position = centre + new Vector3(0, distance * MathF.Sin(60 * MathUtil.Deg2Rad), -distance * MathF.Cos(60 * MathUtil.Deg2Rad));
            camera.Transform.EulerAngles = new Vector3(60, 0, 0);
        }
        return machine;
    }
}

/// <summary>
/// The --benchmark mode: frames per second of grass fields of 10,000, 40,000 and 160,000 tufts,
/// half cut, under the follow camera and an overview, merged by chunk and (for comparison) one
/// draw call per tuft.
/// </summary>
public static class GrassBenchmark
{
    public static int Run(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Mowfield benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("mowfield: cannot open a window (is there a display?); the benchmark draws in one");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        // One untimed pass first: JIT tiers and the GL driver's shader compiles settle here.
        Measure(10_000, follow: true, merged: true);
        var rows = new List<string>();
        // The floor of the frame cost: ground, machine and sky only.
        var (emptyFps, emptyDraws) = Measure(0, follow: true, merged: true);
        Console.WriteLine($"{0,8:N0}  {"follow",-8}  {"chunk batches",-14}  {emptyFps,7:0.0}  {1000.0 / emptyFps,8:0.00}  {emptyDraws,6}  {"",-8}  {LastBreakdown}");
        Console.WriteLine($"{"tufts",8}  {"view",-8}  {"drawing",-14}  {"fps",7}  {"ms/frame",8}  {"draws",6}  {"budget",-8}");
        try
        {
            foreach (var boxes in new[] { 10_000, 40_000, 160_000 })
            {
                foreach (var follow in new[] { true, false })
                {
                    foreach (var merged in new[] { true, false })
                    {
                        var (fps, draws) = Measure(boxes, follow, merged);
                        var budget = !merged ? "" : follow ? ">= 60" : boxes == 40_000 ? ">= 25" : "";
                        var ok = budget switch { ">= 60" => fps >= 60 ? " yes" : " NO", ">= 25" => fps >= 25 ? " yes" : " NO", _ => "" };
                        var line = $"{boxes,8:N0}  {(follow ? "follow" : "overview"),-8}  {(merged ? "chunk batches" : "one per tuft"),-14}  {fps,7:0.0}  {1000.0 / fps,8:0.00}  {draws,6}  {budget + ok,-8}";
                        Console.WriteLine(line + "  " + LastBreakdown);
                        rows.Add(line);
                    }
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static string LastBreakdown = "";

    private static (double Fps, int Draws) Measure(int boxes, bool follow, bool merged)
    {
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
            var warm = merged ? 30 : 4;
            long start = 0, step = 0, draw = 0;
            var gcBefore = 0;
            for (var f = 0; f < warm + frames; f++)
            {
                if (f == warm)
                {
                    start = Stopwatch.GetTimestamp();
                    step = draw = 0;
                    gcBefore = GC.CollectionCount(0);
                }
                // The machine drives along the cut edge so bending follows it.
                machine.Transform.Position += new Vector3(0.02f, 0, 0);
                var t0 = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                var t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Draw(render, width, height);
                Raylib.EndDrawing();
                step += t1 - t0;
                draw += Stopwatch.GetTimestamp() - t1;
            }
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            LastBreakdown = $"step {Stopwatch.GetElapsedTime(0, step).TotalMilliseconds / frames:0.00} ms, draw+present {Stopwatch.GetElapsedTime(0, draw).TotalMilliseconds / frames:0.00} ms, gen0 GCs {GC.CollectionCount(0) - gcBefore}";
            return (frames / seconds, renderer.DrawCalls);
        }
        finally
        {
            renderer.Dispose();
            world.Dispose();
        }
    }
}
