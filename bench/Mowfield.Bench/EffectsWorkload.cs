/*
 * Loads one world with particle systems, moving trails, a follow camera and a simulated ad
 * network, then measures a frame of them all together. The scene is built before the host; a
 * BeforeFrame handler then moves the camera's target and the bullets on each frame, so that work
 * is part of the figures too. A run of 600 frames lets the particle count level out before the
 * live count, the timing and the allocation passes, which follow in that order on the same world.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;

namespace Mowfield.Bench;

/// <summary>
/// The effects a busy level runs at once: confetti and spark systems emitting and dying, bullet
/// trails, a follow camera on a moving target, and the simulated ad network counting down.
/// </summary>
public sealed class EffectsWorkload : IWorkload
{
    public string Name => "effects";

    public string Description => "40 particle systems (~8,000 live particles), 30 moving trails, a follow camera and the ad network";

    public void Run(Report report)
    {
        var world = new World(1);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var target = world.CreateObject("machine");
        world.CreateObject("vcam").AddComponent<FollowCamera>(c =>
        {
            c.Follow = target.Transform;
            c.LookAt = target.Transform;
            c.LookAheadTime = 0.3f;
            c.DeadZone = new Vector3(0.5f, 0f, 0.5f);
        });
        for (var i = 0; i < 40; i++)
        {
            var fx = world.CreateObject("fx" + i);
            // Integer division lays the systems out in rows of eight, 3 apart: i = 10 gives x = 6,
            // z = 3.
            fx.Transform.Position = new Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
            fx.AddComponent<ParticleSystem>(p =>
            {
                p.Shape = (ParticleShape)(i % 3);
                p.RateOverTime = 100f;
                p.Bursts = [new ParticleBurst(0.5f, 40)];
                p.Duration = 2f;
                p.StartLifetime = MinMaxFloat.Between(1.2f, 2f);
                p.StartSpeed = MinMaxFloat.Between(1f, 4f);
                p.StartColor = MinMaxColor.Between(Color.Yellow, Color.Orange);
                p.GravityModifier = 0.3f;
                p.ColorOverLifetimeEnabled = true;
                p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
                p.SizeOverLifetimeEnabled = true;
                p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
                // Emission can keep at most 100 x 2 s = 200 particles alive, and a burst adds 40,
                // so this cap leaves the load to the rate and the lifetimes.
                p.MaxParticles = 400;
            });
        }
        var trails = new List<SceneObject>();
        for (var i = 0; i < 30; i++)
        {
            var bullet = world.CreateObject("bullet" + i);
            bullet.AddComponent<TrailRenderer>(t => { t.TrailTime = 0.4f; t.MinVertexDistance = 0.05f; });
            trails.Add(bullet);
        }
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 1f;
        ads.Initialise("bench", AdType.Interstitial | AdType.RewardedVideo);

        var host = new HeadlessHost(world);
        var frame = 0;
        host.BeforeFrame += _ =>
        {
            frame++;
            var t = frame / 60f;
            target.Transform.Position = new Vector3(MathF.Sin(t) * 10f, 0f, t * 2f);
            for (var i = 0; i < trails.Count; i++)
            {
                // A bullet advances 0.2 a frame, four times MinVertexDistance, and wraps from 40
                // back to 0; its index offsets it, so the wraps are spread over different frames.
                trails[i].Transform.Position = new Vector3(i, 1f, (frame * 0.2f + i) % 40f);
            }
        };
        host.RunFrames(600);
        // Counted between the warm-up and the timed frames, so the search stays out of both
        // figures.
        var live = 0;
        foreach (var p in world.FindObjectsOfType<ParticleSystem>())
        {
            live += p.ParticleCount;
        }
        var median = Measure.MedianMs(report.Count(1200, 60), host.Step);
        var bytes = Measure.BytesPerRun(report.Count(600, 120), host.Step);
        report.Add("live particles", live.ToString(System.Globalization.CultureInfo.InvariantCulture));
        report.AddMs("effects frame, median", median, 1.0);
        report.AddBytes("effects frame, bytes per frame", bytes, 0);
    }
}
