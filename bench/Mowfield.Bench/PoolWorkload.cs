/*
 * Measures what spawning 200 short-lived objects a frame costs, first through an ObjectPool and
 * then by plain instantiation. Run calls MeasureLoad once for each case, and each call builds its
 * own World, so the two loads share no objects. A handler on the host's BeforeFrame does the
 * spawning, while each Riser ages in OnFrame and removes itself. The number of live objects
 * therefore settles where spawns and expiries balance.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;

namespace Mowfield.Bench;

/// <summary>
/// Short-lived objects the way bullets, hit texts and effects will use them: many spawned every
/// frame from a pool, each rising for half a second and then putting itself back. Beside it the
/// same load built and destroyed without a pool, for comparison.
/// </summary>
public sealed class PoolWorkload : IWorkload
{
    public string Name => "pool";

    public string Description => "200 pooled objects spawned and returned per frame (~6,000 live); the same without a pool";

    private const int SpawnsPerFrame = 200;
    private const float Lifetime = 0.5f;

    /// <summary>A hit text: rises, then goes back to its pool (or is destroyed when unpooled).</summary>
    private sealed class Riser : Component, IPoolable
    {
        public float Age;
        public PooledObject? Marker;

        /// <summary>
        /// Whether this is null decides how the object ends in OnFrame: back to its pool, or
        /// destroyed.
        /// </summary>
        protected override void OnCreate() => Marker = GetComponent<PooledObject>();

        protected override void OnFrame()
        {
            Age += Time.DeltaTime;
            Transform.LocalPosition += new Vector3(0f, Time.DeltaTime, 0f);
            if (Age < Lifetime)
            {
                return;
            }
            if (Marker != null)
            {
                Marker.ReturnToPool();
            }
            else
            {
                World.Destroy(SceneObject);
            }
        }

        /// <summary>
        /// A reused Riser still holds the age at which it expired, so without this reset it would
        /// go back on its first frame.
        /// </summary>
        public void OnTakenFromPool() => Age = 0f;

        public void OnReturnedToPool() => Transform.LocalScale = Vector3.One;
    }

    private static readonly ObjectTemplate HitText = new("HitText", w =>
    {
        var root = w.CreateObject("HitText");
        root.AddComponent<Riser>();
        w.CreateObject("Shadow", root.Transform).Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        return root;
    });

    public void Run(Report report)
    {
        var (pooledMs, pooledBytes, live, built) = MeasureLoad(pooled: true, report);
        var (plainMs, plainBytes, _, _) = MeasureLoad(pooled: false, report);
        report.Add("live objects", live.ToString(System.Globalization.CultureInfo.InvariantCulture));
        report.Add("objects built by the pool", built.ToString(System.Globalization.CultureInfo.InvariantCulture));
        report.AddMs("pooled, median frame", pooledMs, 2.0);
        // The pooled figures carry budgets; the unpooled ones below are given none and serve only
        // as a comparison.
        report.AddBytes("pooled, bytes per frame", pooledBytes, 0);
        report.AddMs("without a pool, median frame", plainMs);
        report.Add("without a pool, bytes per frame", $"{plainBytes:0.#} B");
    }

    private static (double Ms, double Bytes, int Live, int Built) MeasureLoad(bool pooled, Report report)
    {
        using var world = new World(1);
        var pool = new ObjectPool(world, HitText, capacity: 8192);
        if (pooled)
        {
            // 200 * 40 = 8,000 objects, above the roughly 6,000 live at once and within the
            // capacity of 8,192.
            pool.Prewarm(SpawnsPerFrame * 40);
        }
        var host = new HeadlessHost(world);
        var n = 0;
        host.BeforeFrame += _ =>
        {
            for (var i = 0; i < SpawnsPerFrame; i++)
            {
                // Walks a 100 by 100 grid: n = 250 gives x 50, z 2, and positions repeat after
                // 10,000 spawns.
                var at = new Vector3(n % 100, 0f, n / 100 % 100);
                n++;
                if (pooled)
                {
                    pool.Get(at);
                }
                else
                {
                    world.Instantiate(HitText, null, at);
                }
            }
        };
        // Runs past the first half second, so that expiries already match spawns when measuring
        // starts.
        host.RunFrames(report.Count(120, 40));
        var ms = Measure.MedianMs(report.Count(600, 60), host.Step);
        var bytes = Measure.BytesPerRun(report.Count(300, 60), host.Step);
        return (ms, bytes, pool.ActiveCount, pool.BuiltCount);
    }
}
