using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Scenes;
using Mowfield.Engine;
using Mowfield.Game;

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

    public void Run(Report report)
    {
        // Warm the code paths once so the figures are about the game, not the JIT.
        RunOnce(120, out _, out _, out _, out _);
        var loads = new List<double>();
        double median = 0, bytes = 0;
        int cut = 0;
        for (var round = 0; round < 5; round++)
        {
            RunOnce(900, out var load, out var frameMedian, out var frameBytes, out var cutBoxes);
            loads.Add(load);
            if (round == 0)
            {
                median = frameMedian;
                bytes = frameBytes;
                cut = cutBoxes;
            }
        }
        report.AddMs("load: scene build, 40,000-box grid, first frame (median of 5)", Measure.Median(loads), 150);
        report.AddMs("cutting frame, median simulation cost", median, 0.5);
        report.AddBytes("cutting frame, bytes allocated per frame (steady state)", bytes, 0);
        report.Add("boxes cut along the path", cut.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void RunOnce(int frames, out double loadMs, out double frameMedian, out double frameBytes, out int cutBoxes)
    {
        var world = new World(7);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.Prefs.SetInt(GameManagerGrass.LevelIdKey, BigLevelId);
        const float dt = 1f / 60f;
        loadMs = Measure.TimeMs(() =>
        {
            world.Scenes.LoadScene(GameplayScene.Name);
            world.Step(dt);
        });
        var handles = GameplayScene.Last!;
        var path = new MowingPath(handles.Player, handles.Grids[BigLevelId - 1]);
        // Settle: the machine reaches the field and the first contacts form.
        for (var i = 0; i < 120; i++)
        {
            path.Drive(dt);
            world.Step(dt);
        }
        var samples = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            path.Drive(dt);
            samples.Add(Measure.TimeMs(() => world.Step(dt)));
        }
        frameMedian = Measure.Median(samples);
        frameBytes = Measure.BytesPerRun(300, () =>
        {
            path.Drive(dt);
            world.Step(dt);
        });
        cutBoxes = GameManagerGrass.Boxes;
        world.Dispose();
    }

    /// <summary>Back-and-forth lanes over the field, steering the machine's body towards each turn.</summary>
    private sealed class MowingPath
    {
        private readonly PhysicsBody _body;
        private readonly Vector3[] _points;
        private int _next;

        public MowingPath(SceneObject player, CreateGridAreaGrass grid)
        {
            _body = player.GetComponent<PhysicsBody>()!;
            var origin = grid.Transform.Position;
            var width = grid.rowValue * CreateGridAreaGrass.Spacing;
            var depth = grid.columnValue * CreateGridAreaGrass.Spacing;
            var lanes = new List<Vector3>();
            for (var z = 0.5f; z < depth; z += 1.2f)
            {
                var even = lanes.Count / 2 % 2 == 0;
                lanes.Add(origin + new Vector3(even ? 0f : width, 0f, z));
                lanes.Add(origin + new Vector3(even ? width : 0f, 0f, z));
            }
            _points = lanes.ToArray();
        }

        public void Drive(float dt)
        {
            var position = _body.Transform.Position;
            var target = _points[_next];
            var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
            if (to.Length() < 0.4f)
            {
                _next = (_next + 1) % _points.Length;
            }
            var dir = MathUtil.SafeNormalize(to);
            _body.Velocity = new Vector3(dir.X * 6f, _body.Velocity.Y, dir.Z * 6f);
            if (dir != Vector3.Zero)
            {
                _body.Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            }
        }
    }
}
