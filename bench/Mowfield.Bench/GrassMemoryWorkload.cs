using System.Globalization;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Engine.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Bench;

/// <summary>
/// The level scene with its last field grown to 40,000, 160,000 and 640,000 boxes: what a box
/// costs the heap once the field is laid out, and how long the level takes to load (scene build
/// and the first frame, which lays the field out).
/// </summary>
public sealed class GrassMemoryWorkload : IWorkload
{
    public string Name => "grass-memory";

    public string Description => "level scene with fields of 40,000 to 640,000 boxes: heap bytes per box and load time";

    private const int BigLevelId = 12;

    public void Run(Report report)
    {
        // Warm the code paths once so the load times are about the game, not the JIT.
        Load(40_000, out _, out _);
        var rounds = report.Count(3, 1);
        Load(0, out var empty, out _);
        int[] sizes = report.Quick ? [40_000] : [40_000, 160_000, 640_000];
        foreach (var boxes in sizes)
        {
            var loads = new List<double>();
            long heap = 0;
            for (var r = 0; r < rounds; r++)
            {
                Load(boxes, out heap, out var ms);
                loads.Add(ms);
            }
            var perBox = (heap - empty) / (double)boxes;
            var label = boxes.ToString("N0", CultureInfo.InvariantCulture);
            report.Add($"{label} boxes: heap bytes per box", $"{perBox:0.0} B", "<= 200 B", perBox <= 200);
            report.AddMs($"{label} boxes: load, scene build and first frame (median of {rounds})", Measure.Median(loads));
        }
    }

    /// <summary>Loads the level with a square field of about <paramref name="boxes"/>; gives the heap with it laid out.</summary>
    private static void Load(int boxes, out long heap, out double loadMs)
    {
        var world = new World(7);
        try
        {
            world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            world.Prefs.SetInt(GameManagerGrass.LevelIdKey, BigLevelId);
            Settle();
            var side = (int)MathF.Round(MathF.Sqrt(boxes));
            loadMs = Measure.TimeMs(() =>
            {
                world.Scenes.LoadScene(GameplayScene.Name);
                // The grid lays its field out when the level starts, on the first frame.
                var grid = GameplayScene.Last!.Grids[BigLevelId - 1];
                grid.columnValue = side;
                grid.rowValue = side;
                world.Step(1f / 60f);
            });
            world.Step(1f / 60f);
            if (GameManagerGrass.TotalBoxes != side * side)
            {
                throw new InvalidOperationException($"the field holds {GameManagerGrass.TotalBoxes} boxes, not {side * side}");
            }
            heap = Settle();
            GC.KeepAlive(world);
        }
        finally
        {
            world.Dispose();
        }
    }

    private static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
