using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Game.Grass;

namespace Mowfield.Bench;

/// <summary>
/// The real level scene on its 40,000-box field: how long it takes to load (scene build, grid,
/// first frame) and what a frame of cutting costs while the machine mows a scripted path.
/// </summary>
public sealed class GrassLevelWorkload : IWorkload
{
    public string Name => "grasslevel";

    public string Description => "level scene with a 40,000-box field: load time, frame cost and allocations while cutting";

    private const int BigLevelId = 12;

    private readonly List<double> _builds = [];
    private readonly List<double> _firstFrames = [];
    private readonly List<double> _secondFrames = [];

    public void Run(Report report)
    {
        // Warm the code paths once so the figures are about the game, not the JIT.
        RunOnce(120, out _, out _, out _, out _);
        var loads = new List<double>();
        _builds.Clear();
        _firstFrames.Clear();
        _secondFrames.Clear();
        double median = 0, bytes = 0;
        int cut = 0;
        for (var round = 0; round < report.Count(5, 1); round++)
        {
            RunOnce(report.Count(900, 60), out var load, out var frameMedian, out var frameBytes, out var cutBoxes);
            loads.Add(load);
            if (round == 0)
            {
                median = frameMedian;
                bytes = frameBytes;
                cut = cutBoxes;
            }
        }
        report.AddMs("load: scene build, 40,000-box grid, first frame (median of 5)", Measure.Median(loads), 150);
        report.AddMs("  of which scene build", Measure.Median(_builds));
        report.AddMs("  of which first frame (grid of 40,000 boxes)", Measure.Median(_firstFrames));
        report.AddMs("second frame (settling after the load)", Measure.Median(_secondFrames));
        report.AddMs("cutting frame, median simulation cost", median, 0.5);
        report.AddBytes("cutting frame, bytes allocated per frame (steady state)", bytes, 0);
        report.Add("boxes cut along the path", cut.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The same drive with the store the program uses: one SQLite file in a folder of its own.
        var folder = Directory.CreateTempSubdirectory("mowfield-bench-prefs").FullName;
        try
        {
            // The world closes the store when it is disposed.
            var store = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"), new Logger());
            // Measured soon after the start, while the machine still mows uncut lanes every second.
            RunOnce(60, out _, out _, out var diskBytes, out _, out var writes, store);
            report.AddBytes("cutting frame with the store on disk, bytes allocated per frame", diskBytes, 0);
            report.Add("  writes to disk per second of cutting", writes.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), "<= 1.1", writes <= 1.1);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void RunOnce(int frames, out double loadMs, out double frameMedian, out double frameBytes, out int cutBoxes) =>
        RunOnce(frames, out loadMs, out frameMedian, out frameBytes, out cutBoxes, out _, null);

    private void RunOnce(int frames, out double loadMs, out double frameMedian, out double frameBytes, out int cutBoxes,
        out double writesPerSecond, SqlitePreferenceStore? store)
    {
        var world = new World(7, store);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.Prefs.SetInt(GameManagerGrass.LevelIdKey, BigLevelId);
        const float dt = 1f / 60f;
        // Start from a settled heap, as the game does behind its loading screen, so one run's
        // garbage is not billed to the next run's load.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var build = Measure.TimeMs(() => world.Scenes.LoadScene(GameplayScene.Name));
        var first = Measure.TimeMs(() => world.Step(dt));
        loadMs = build + first;
        _builds.Add(build);
        _firstFrames.Add(first);
        _secondFrames.Add(Measure.TimeMs(() => world.Step(dt)));
        var handles = GameplayScene.Last!;
        var path = new MowingPath(world, handles.Player, handles.Grids[BigLevelId - 1]);
        // Settle: the machine reaches the field and the first contacts form.
        for (var i = 0; i < 120; i++)
        {
            path.Drive();
            world.Step(dt);
        }
        var samples = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            path.Drive();
            samples.Add(Measure.TimeMs(() => world.Step(dt)));
        }
        frameMedian = Measure.Median(samples);
        var writesBefore = store?.WriteCount ?? 0;
        const int MeasuredFrames = 300;
        frameBytes = Measure.BytesPerRun(MeasuredFrames, () =>
        {
            path.Drive();
            world.Step(dt);
        });
        cutBoxes = GameManagerGrass.Boxes;
        writesPerSecond = ((store?.WriteCount ?? 0) - writesBefore) / (MeasuredFrames * (double)dt);
        world.Dispose();
    }

    /// <summary>
    /// Back-and-forth lanes over the field, driven the way a player drives: arrow keys into the
    /// input system, read by the machine's player controller.
    /// </summary>
    private sealed class MowingPath
    {
        private static readonly Key[] Arrows = [Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow];

        private readonly Transform _machine;
        private readonly InputSystem _input;
        private readonly Vector3[] _points;
        private int _next;

        public MowingPath(World world, SceneObject player, CreateGridAreaGrass grid)
        {
            _machine = player.Transform;
            _input = world.GetSystem<InputSystem>();
            var origin = grid.Transform.Position;
            var width = grid.rowValue * CreateGridAreaGrass.Spacing;
            var depth = grid.columnValue * CreateGridAreaGrass.Spacing;
            // Straight up from the start point into the field first, then lane by lane.
            var lanes = new List<Vector3> { new(player.Transform.Position.X, 0f, origin.Z) };
            for (var z = 0f; z < depth; z += 1f)
            {
                var even = lanes.Count / 2 % 2 == 0;
                lanes.Add(origin + new Vector3(even ? -1f : width + 1f, 0f, z));
                lanes.Add(origin + new Vector3(even ? width + 1f : -1f, 0f, z));
            }
            _points = lanes.ToArray();
        }

        public void Drive()
        {
            var key = Key.None;
            for (var tries = 0; tries < 2 && key == Key.None; tries++)
            {
                var p = _machine.Position;
                var target = _points[_next];
                var dx = target.X - p.X;
                var dz = target.Z - p.Z;
                if (MathF.Abs(dx) > 0.25f)
                {
                    key = dx > 0 ? Key.RightArrow : Key.LeftArrow;
                }
                else if (MathF.Abs(dz) > 0.25f)
                {
                    key = dz > 0 ? Key.UpArrow : Key.DownArrow;
                }
                else
                {
                    _next = (_next + 1) % _points.Length;
                }
            }
            foreach (var k in Arrows)
            {
                _input.SetKey(k, k == key);
            }
        }
    }
}
