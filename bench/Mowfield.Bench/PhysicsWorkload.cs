/*
 * Cuts grass fields of three sizes with one moving blade, to show how step cost relates to field
 * size. Run sends each size through RunField twice, first briefly without a report to warm the
 * code, then at full length with one. RunField builds a fresh world, times the filing of the
 * boxes, adds the blade and steps the host; Blade moves the body and GrassBox removes and counts
 * what it touches. The count is static, so fields must run one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Bench;

/// <summary>
/// A grass field of static trigger boxes cut by one moving blade: what filing the field costs,
/// and that a step costs the same whatever the field's size and allocates nothing.
/// </summary>
public sealed class PhysicsWorkload : IWorkload
{
    /// <summary>
    /// Wider than BoxSize, which leaves a gap of 0.1 between neighbours; GrassBox reacts to
    /// whatever collider enters, so boxes must not touch each other.
    /// </summary>
    private const float Spacing = 0.5f;
    private const float BoxSize = 0.4f;
    private const float BladeSpeed = 6f;
    /// <summary>
    /// Equal to the depth of the blade's collider, so one pass starts where the last one ended and
    /// leaves no strip between them.
    /// </summary>
    private const float RowStep = 0.6f;
    private const int Frames = 3000;
    private const int WarmUpFrames = 300;
    /// <summary>
    /// Run needs 10,000 to come before 160,000, because the smaller field's median sets the larger
    /// one's budget.
    /// </summary>
    private static readonly int[] Sizes = [10_000, 40_000, 160_000];

    public string Name => "physics";

    public string Description => "grass fields of 10k/40k/160k trigger boxes swept by a kinematic blade: filing cost, step cost, allocations";

    public void Run(Report report)
    {
        // One unmeasured round of every size first: the runtime compiles its optimised code in
        // the background only once the code is hot, and the figures are about the engine.
        foreach (var n in Sizes)
        {
            RunField(n, null, WarmUpFrames);
        }
        Thread.Sleep(200);
        double? smallMedian = null;
        foreach (var n in Sizes)
        {
            var median = RunField(n, report, Frames);
            if (n == 10_000)
            {
                smallMedian = median;
            }
            else if (n == 160_000 && smallMedian is { } m)
            {
                // The budget is relative, so it holds on machines of different speed: a 10k median
                // of 0.0100 ms allows 0.0150 ms here.
                report.AddMs("160k median step vs 1.5 x 10k", median, Math.Round(m * 1.5, 4));
            }
        }
    }

    /// <summary>Hides its box the first time something passes through it.</summary>
    private sealed class GrassBox : Component
    {
        public static int Cut;

        protected override void OnTriggerEnter(Collider other)
        {
            Cut++;
            // Nothing turns a box on again, so each one adds to Cut once at most.
            GetComponent<BoxCollider>()!.Enabled = false;
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Drives its kinematic body over the field row by row, back and forth.</summary>
    private sealed class Blade : Component
    {
        public float Width;
        public float Depth;
        private PhysicsBody _body = null!;
        /// <summary>
        /// The path is kept here and the transform is read just once, in OnStart, so the turns do
        /// not depend on when the body takes up a move.
        /// </summary>
        private Vector3 _position;
        private float _dirX = 1f;
        private float _dirZ = 1f;

        protected override void OnStart()
        {
            _body = GetComponent<PhysicsBody>()!;
            _position = Transform.Position;
        }

        protected override void OnPhysicsStep()
        {
            _position.X += _dirX * BladeSpeed * Time.DeltaTime;
            if (_position.X > Width || _position.X < 0f)
            {
                // Back on the edge, the next step leads inwards; left outside, the blade might
                // turn again and skip a row.
                _position.X = Math.Clamp(_position.X, 0f, Width);
                _dirX = -_dirX;
                _position.Z += _dirZ * RowStep;
                if (_position.Z > Depth || _position.Z < 0f)
                {
                    _dirZ = -_dirZ;
                    // With a depth of 49.5, row 82 lies at 49.2 and the next would be at 49.8; it
                    // is held at 49.5 and the rows then run back.
                    _position.Z = Math.Clamp(_position.Z, 0f, Depth);
                }
            }
            _body.MovePosition(_position);
        }
    }

    private static double RunField(int n, Report? report, int frames)
    {
        // The second collection frees what the finalizers released, so the previous field's
        // garbage is not charged to this one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var world = new World(1);
        var host = new HeadlessHost(world);
        var physics = world.GetSystem<PhysicsWorld>();
        // Rounded up so that the square holds all n boxes: 10,000 gives a side of 100 and an
        // extent of 49.5.
        var side = (int)Math.Ceiling(Math.Sqrt(n));
        GrassBox.Cut = 0;

        var createMs = Measure.TimeMs(() =>
        {
            var field = world.CreateObject("Field");
            for (var i = 0; i < n; i++)
            {
                var box = world.CreateObject("Grass", field.Transform);
                box.Transform.LocalPosition = new Vector3(i % side * Spacing, 0f, i / side * Spacing);
                box.AddComponent<BoxCollider>(static b =>
                {
                    b.Size = new Vector3(BoxSize, BoxSize, BoxSize);
                    b.IsTrigger = true;
                });
                box.AddComponent<GrassBox>();
            }
            // Inside the timed block, so that registering the colliders is billed to creation and
            // not to the first step.
            physics.Sync();
        });

        var extent = (side - 1) * Spacing;
        var blade = world.CreateObject("Blade");
        blade.Transform.Position = new Vector3(0f, 0f, 0f);
        blade.Tag = Tags.Blade;
        blade.AddComponent<PhysicsBody>(static b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        blade.AddComponent<BoxCollider>(static b =>
        {
            b.Size = new Vector3(1.2f, 0.5f, 0.6f);
            b.IsTrigger = true;
        });
        blade.AddComponent<Blade>(b =>
        {
            b.Width = extent;
            b.Depth = extent;
        });

        // Timed apart from the samples, as it carries the one-off start work; the loop below
        // therefore begins at 1.
        var firstMs = Measure.TimeMs(host.Step);
        var samples = new List<double>(frames);
        long bytesBefore = 0;
        var steady = frames / 3;
        for (var frame = 1; frame < frames; frame++)
        {
            if (frame == steady)
            {
                // Allocation is counted over the last two thirds alone: with 3,000 frames, steps
                // 1000 to 2999, which are the 2,000 the total is divided by. The sample list has
                // its full capacity beforehand, so adding to it allocates nothing.
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Measure.Ms(Stopwatch.GetTimestamp() - start));
        }
        var bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)(frames - steady);
        var median = Measure.Median(samples);

        if (report != null)
        {
            var label = n >= 1000 ? $"{n / 1000}k" : n.ToString();
            // A size without a budget, such as 10k, is printed without a verdict.
            double? createBudget = n switch
            {
                40_000 => 60,
                160_000 => 250,
                _ => null,
            };
            report.AddMs($"{label} create and register", createMs, createBudget);
            report.AddMs($"{label} first step", firstMs);
            report.AddMs($"{label} median step", median, 0.02);
            report.Add($"{label} boxes cut", GrassBox.Cut.ToString());
            report.AddBytes($"{label} bytes per step", bytesPerStep, 0);
        }
        world.Dispose();
        return median;
    }
}
