using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>
/// An hour of play, headless: a bot mows field after field (cut, complete, claim, next level, as
/// a player would), and every few thousand frames the heap after a full collection and the frame
/// time are sampled. Both must stay flat. Headless frames are cheap: the hour plays in seconds;
/// `soak N` plays N frames instead.
/// </summary>
public sealed class SoakWorkload : IWorkload
{
    /// <summary>One hour of game time at 60 frames a second.</summary>
    public const int DefaultFrames = 216_000;

    private const int Samples = 20;
    private const float Dt = 1f / 60f;
    private const double HeapDriftBudgetMb = 1.0;
    private const double WithinFieldBudgetMb = 0.25;
    private const double FrameDriftBudget = 0.25; // a quarter slower at most, last against first
    private const double FrameDriftFloorMs = 0.05; // below this a difference is timer noise
    private const double AllocatingShareBudget = 1.0;

    private int _frames = DefaultFrames;

    public string Name => "soak";

    public string Description => $"an hour of play ({DefaultFrames:N0} frames; `soak N` for fewer), level after level: heap and frame time stay flat";

    public bool Accept(string argument)
    {
        if (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames >= Samples * 60)
        {
            _frames = frames;
            return true;
        }
        return false;
    }

    private sealed record Sample(int Frame, int Level, int LevelsDone, double HeapMb, double OverLevelMb, double MedianMs, double P99Ms);

    public void Run(Report report) => Play(report, MeasureFields());

    /// <summary>
    /// What each field holds by itself, loaded into a fresh world: a sample is judged by what the
    /// heap holds beyond the field in play, since the fields grow from 600 to 40,000 boxes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Dictionary<int, double> MeasureFields()
    {
        var fieldMb = new Dictionary<int, double>();
        var levelCount = LevelCount();
        for (var id = 1; id <= levelCount; id++)
        {
            fieldMb[id] = FieldAlone(id);
        }
        return fieldMb;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LevelCount()
    {
        var probe = NewWorld(1);
        probe.Scenes.LoadScene(GameplayScene.Name);
        var count = GameplayScene.Last!.Levels.level.Length;
        probe.Dispose();
        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double FieldAlone(int id)
    {
        var w = NewWorld(id);
        w.Scenes.LoadScene(GameplayScene.Name);
        for (var f = 0; f < 3; f++)
        {
            w.Step(Dt);
        }
        var mb = HeapMb();
        GC.KeepAlive(w);
        w.Dispose();
        return mb;
    }

    // Optimised from the start: unoptimised code keeps every local of this long loop alive, so
    // the first level (and the measuring worlds before it) would stay reachable for minutes and
    // show up as heap that is not the game's.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Play(Report report, Dictionary<int, double> fieldMb)
    {
        var world = NewWorld(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var input = world.GetSystem<InputSystem>();
        world.Scenes.LoadScene(GameplayScene.Name);
        world.Step(Dt);
        var bot = new Bot(GameplayScene.Last!, input);

        var interval = _frames / Samples;
        var window = new List<double>(interval);
        var samples = new List<Sample>();
        var levelsDone = 0;
        var stuckLevels = 0;
        long cuttingBytes = 0;
        var cuttingFrames = 0;
        var allocatingFrames = 0;
        var slowest = 0.0;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; frame <= _frames; frame++)
        {
            var level = GameplayScene.Last!;
            if (!ReferenceEquals(level, bot.Level))
            {
                levelsDone += bot.Claimed ? 1 : 0;
                bot = new Bot(level, input);
            }
            var cutting = bot.Drive(world.Time.Time);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step(Dt);
            var ms = Measure.Ms(Stopwatch.GetTimestamp() - start);
            // Only frames that cut and go on cutting: the one that completes the field starts its effects.
            if (cutting && bot.StillCutting && ReferenceEquals(level, GameplayScene.Last))
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                cuttingBytes += allocated;
                cuttingFrames++;
                allocatingFrames += allocated > 0 ? 1 : 0;
            }
            window.Add(ms);
            slowest = Math.Max(slowest, ms);
            if (bot.GaveUp)
            {
                // A field the bot cannot finish is played again rather than left running.
                stuckLevels++;
                bot.Level.Manager.RestartPause();
                bot.GaveUp = false;
            }
            if (frame % interval == 0)
            {
                var heap = HeapMb();
                var id = GameplayScene.Last!.Levels._lId;
                var sorted = window.ToArray();
                Array.Sort(sorted);
                samples.Add(new Sample(frame, id, levelsDone, heap, heap - fieldMb.GetValueOrDefault(id), Measure.Median(window), sorted[(int)(sorted.Length * 0.99)]));
                window.Clear();
            }
        }
        clock.Stop();
        foreach (var k in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow })
        {
            input.SetKey(k, false);
        }
        world.Dispose();

        report.Add("frames played (game time)", $"{_frames:N0} ({_frames * Dt / 60f:0.0} min)");
        report.Add("levels completed and claimed", levelsDone.ToString(CultureInfo.InvariantCulture));
        report.Add("fields the bot gave up on (replayed)", stuckLevels.ToString(CultureInfo.InvariantCulture), "0", stuckLevels == 0);
        report.Add("wall time", $"{clock.Elapsed.TotalSeconds:0.0} s");
        var errors = log.Entries.Count(e => e.Level == LogLevel.Error);
        report.Add("errors logged", errors.ToString(CultureInfo.InvariantCulture), "0", errors == 0);
        foreach (var s in samples)
        {
            report.Add($"  frame {s.Frame,7:N0}, level {s.Level,2} ({s.LevelsDone,2} done)",
                $"heap {s.HeapMb,6:0.00} MB, {s.OverLevelMb,5:0.00} MB over its field; frame median {s.MedianMs:0.000} ms, p99 {s.P99Ms:0.000} ms");
        }
        var first = samples[0];
        var last = samples[^1];
        var maxDrift = samples.Max(s => Math.Abs(s.OverLevelMb - first.OverLevelMb));
        report.Add("heap beyond the field: first -> last sample", $"{first.OverLevelMb:0.00} -> {last.OverLevelMb:0.00} MB ({last.OverLevelMb - first.OverLevelMb:+0.00;-0.00} MB)",
            $"<= {HeapDriftBudgetMb} MB", Math.Abs(last.OverLevelMb - first.OverLevelMb) <= HeapDriftBudgetMb);
        report.Add("heap beyond the field: largest drift from the first sample", $"{maxDrift:0.00} MB", $"<= {HeapDriftBudgetMb} MB", maxDrift <= HeapDriftBudgetMb);
        // A field that has been played holds a little more than a fresh one, in step with its size;
        // within one field the heap must not move at all.
        var withinLevel = samples.GroupBy(x => (x.Level, x.LevelsDone)).Max(g => g.Max(x => x.HeapMb) - g.Min(x => x.HeapMb));
        report.Add("heap drift within one field's samples, largest", $"{withinLevel:0.00} MB", $"<= {WithinFieldBudgetMb} MB", withinLevel <= WithinFieldBudgetMb);
        var frameDrift = last.MedianMs - first.MedianMs;
        var frameBudget = Math.Max(FrameDriftFloorMs, first.MedianMs * FrameDriftBudget);
        report.Add("frame median: first -> last sample", $"{first.MedianMs:0.000} -> {last.MedianMs:0.000} ms", $"<= +{frameBudget:0.000} ms", frameDrift <= frameBudget);
        var medians = samples.Select(s => s.MedianMs).ToArray();
        report.Add("frame median: lowest .. highest sample", $"{medians.Min():0.000} .. {medians.Max():0.000} ms");
        report.AddMs("slowest single frame (a level load among them)", slowest);
        // A cutting frame allocates nothing; the few that do are moments when something happens in
        // the field (a villager knocked over, say), not the frame's own work.
        var share = cuttingFrames == 0 ? 0 : 100.0 * allocatingFrames / cuttingFrames;
        report.Add("cutting frames that allocate", $"{allocatingFrames:N0} of {cuttingFrames:N0} ({share:0.00} %)", $"<= {AllocatingShareBudget} %", share <= AllocatingShareBudget);
        report.AddBytes("  bytes allocated per cutting frame, on average", cuttingFrames == 0 ? 0 : cuttingBytes / (double)cuttingFrames);
    }

    private static World NewWorld(int levelId)
    {
        var world = new World(11);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.Prefs.SetInt(GameManagerGrass.LevelIdKey, levelId);
        world.GetSystem<InputSystem>();
        return world;
    }

    private static double HeapMb()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Mows one field lane by lane with the arrow keys, then claims the reward once the panel has
    /// swung a while. Gives up when nothing is cut for a long time.
    /// </summary>
    private sealed class Bot
    {
        private static readonly Key[] Arrows = [Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow];
        private const double GiveUpSeconds = 120;
        private const double ClaimAfterSeconds = 2.5;

        private readonly InputSystem _input;
        private readonly Transform _machine;
        private readonly SceneObject _field;
        private readonly Vector3[] _path;
        private int _next;
        private int _lastBoxes;
        private double _lastCut = -1;
        private double _panelSince = -1;
        private bool _claimed;
        private const int BlockedFrames = 20;
        private const int PointFrames = 60 * 25; // the longest lane takes about 17 s
        private int _framesOnPoint;
        private readonly CreateGridAreaGrass _grid;
        private bool _hunting;
        private int _prey = -1;
        private const int SidestepFrames = 40;
        private Vector3 _lastPosition;
        private int _blockedFrames;
        private int _sidestep;
        private Key _sidestepKey;
        private bool _flip;

        public Bot(GameplayScene.Handles level, InputSystem input)
        {
            Level = level;
            _input = input;
            _machine = level.Player.Transform;
            var grid = _grid = level.Grids[level.Levels._lId - 1];
            _field = grid.SceneObject.Transform.Parent!.SceneObject;
            var origin = grid.Transform.Position;
            var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
            var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
            // Straight up from the start point to the first row, then lane by lane.
            var path = new List<Vector3> { new(_machine.Position.X, 0f, origin.Z), origin + new Vector3(-1f, 0f, 0f) };
            for (var (z, lane) = (0f, 0); z <= depth + 0.5f; z += 1f, lane++)
            {
                path.Add(origin + new Vector3(lane % 2 == 0 ? -1f : width + 1f, 0f, z));
                path.Add(origin + new Vector3(lane % 2 == 0 ? width + 1f : -1f, 0f, z));
            }
            _path = path.ToArray();
        }

        public GameplayScene.Handles Level { get; }

        public bool GaveUp { get; set; }

        public bool StillCutting => _field.ActiveSelf;

        /// <summary>The field was cut and its reward claimed.</summary>
        public bool Claimed { get; private set; }

        /// <summary>Sets the keys for the next frame; true while the field is being cut.</summary>
        public bool Drive(double now)
        {
            if (_field.ActiveSelf)
            {
                var boxes = GameManagerGrass.Boxes;
                if (boxes != _lastBoxes || _lastCut < 0)
                {
                    _lastBoxes = boxes;
                    _lastCut = now;
                }
                else if (now - _lastCut > GiveUpSeconds)
                {
                    GaveUp = true;
                    _lastCut = now;
                }
                Press(Unstick(Steer()));
                return true;
            }
            Press(Key.None);
            if (Level.Ui.LevelCompletePanel.ActiveSelf && !_claimed)
            {
                if (_panelSince < 0)
                {
                    _panelSince = now;
                }
                else if (now - _panelSince >= ClaimAfterSeconds)
                {
                    _claimed = true;
                    Claimed = true;
                    Level.Ui.Claim.Click();
                }
            }
            return false;
        }

        private Key Steer()
        {
            if (_hunting)
            {
                return Hunt();
            }
            // A point that cannot be reached (something stands on the way) is passed over; the
            // next round of lanes gets what it left.
            if (++_framesOnPoint > PointFrames)
            {
                Advance();
            }
            for (var tries = 0; tries < _path.Length; tries++)
            {
                var p = _machine.Position;
                var target = _path[_next];
                var dx = target.X - p.X;
                var dz = target.Z - p.Z;
                if (MathF.Abs(dx) > 0.25f)
                {
                    return dx > 0 ? Key.RightArrow : Key.LeftArrow;
                }
                if (MathF.Abs(dz) > 0.25f)
                {
                    return dz > 0 ? Key.UpArrow : Key.DownArrow;
                }
                // There: on to the next point, round again once the lanes are done.
                Advance();
            }
            return Key.None;
        }

        private void Advance()
        {
            _next = (_next + 1) % _path.Length;
            _framesOnPoint = 0;
            // One round of lanes done: what is left stands in odd corners (behind a cage, past a
            // rock); go for the nearest tufts one by one.
            _hunting |= _next == 0;
        }

        private Key Hunt()
        {
            var p = _machine.Position;
            if (_framesOnPoint++ % 30 == 0 || _prey < 0 || !_grid.IsStanding(_prey))
            {
                _prey = -1;
                var best = float.MaxValue;
                for (var i = 0; i < _grid.BoxCount; i++)
                {
                    if (_grid.IsStanding(i) && Vector3.DistanceSquared(_grid.BoxPosition(i), p) is var d && d < best)
                    {
                        best = d;
                        _prey = i;
                    }
                }
            }
            if (_prey < 0)
            {
                return Key.None;
            }
            var target = _grid.BoxPosition(_prey);
            var dx = target.X - p.X;
            var dz = target.Z - p.Z;
            return MathF.Abs(dx) > MathF.Abs(dz)
                ? (dx > 0 ? Key.RightArrow : Key.LeftArrow)
                : (dz > 0 ? Key.UpArrow : Key.DownArrow);
        }

        // Pressed against something (a prop, a fence post): sidestep a little, then carry on.
        private Key Unstick(Key wanted)
        {
            if (_sidestep > 0)
            {
                _sidestep--;
                return _sidestepKey;
            }
            var p = _machine.Position;
            if (wanted != Key.None && Vector3.DistanceSquared(p, _lastPosition) < 1e-6f)
            {
                if (++_blockedFrames >= BlockedFrames)
                {
                    _blockedFrames = 0;
                    _sidestep = SidestepFrames;
                    _sidestepKey = wanted is Key.LeftArrow or Key.RightArrow
                        ? (_flip ? Key.UpArrow : Key.DownArrow)
                        : (_flip ? Key.RightArrow : Key.LeftArrow);
                    _flip = !_flip;
                    return _sidestepKey;
                }
            }
            else
            {
                _blockedFrames = 0;
            }
            _lastPosition = p;
            return wanted;
        }

        private void Press(Key key)
        {
            foreach (var k in Arrows)
            {
                _input.SetKey(k, k == key);
            }
        }
    }
}
