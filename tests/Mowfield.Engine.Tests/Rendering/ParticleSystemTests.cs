/*
 * Tests particle emission, motion and playback by running a headless host for known stretches of
 * time and counting what is alive. Make builds a world with one particle system set up by the
 * caller, and most expected counts are rate times seconds or burst sizes. Tests that need exact
 * numbers turn off PlayOnAwake and call Emit or Simulate themselves, so that nothing else adds
 * particles. The second class covers a system that is first needed while another system is in the
 * middle of its step.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings run as part of adding the component, before the first frame, so PlayOnAwake and
    /// bursts at time 0 are already in place when the host steps. The seed is fixed so that random
    /// start values repeat from run to run.
    /// </summary>
    private static (World World, HeadlessHost Host, ParticleSystem Ps) Make(Action<ParticleSystem> settings, int seed = 1)
    {
        var (world, host, _) = Fixture.Create(seed);
        var ps = world.CreateObject("fx").AddComponent(settings);
        return (world, host, ps);
    }

    [Fact]
    public void BurstsFireOnceAtTheirTimeAndParticlesDieAtTheEndOfTheirLifetime()
    {
        var (_, host, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 2f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(1f, 20)];
            p.StartLifetime = 1.5f;
        });
        // The clock adds up over the calls: about 0, 0.5, 1.05, 1.55, 2.15 and 2.65 s. The bursts
        // live from 0 to 1.5 s and from 1 to 2.5 s, and each check falls clear of those edges.
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(30, ps.ParticleCount);
        host.RunSeconds(0.55f);
        Assert.Equal(50, ps.ParticleCount);   // the second burst is in, the first is not yet gone
        host.RunSeconds(0.5f);
        Assert.Equal(20, ps.ParticleCount);   // the first burst lived 1.5 s
        host.RunSeconds(0.6f);
        Assert.False(ps.IsEmitting);           // the cycle is over...
        Assert.True(ps.IsPlaying);             // ...but the last burst is still alive
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void ParticlesFollowTheEmittersMovementOnlyWhenAskedTo(bool moveWithEmitter, float expectedShift)
    {
        var (_, host, ps) = Make(p =>
        {
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 10)];
            // With no speed of their own, the particles can only shift because the emitter did.
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
            p.MoveWithEmitter = moveWithEmitter;
        });
        host.Step();
        var before = ps.Particles.ToArray();
        ps.Transform.Position += new Vector3(5f, 0f, 0f);
        host.Step();
        var after = ps.Particles;
        // Equal counts matter here because the loop pairs particles by index.
        Assert.Equal(before.Length, after.Length);
        for (var i = 0; i < after.Length; i++)
        {
            Assert.Equal(before[i].Position.X + expectedShift, after[i].Position.X, 3);
        }
    }

    [Fact]
    public void ALoopingSystemFiresItsBurstEveryCycle()
    {
        var (_, host, ps) = Make(p =>
        {
            p.Duration = 1f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0.5f, 10)];
            p.StartLifetime = 10f;
        });
        // Bursts fall at 0.5, 1.5 and 2.5 s and the next is due at 3.5 s, so three of 10 have
        // fired. The 10 s lifetime keeps them all alive to be counted.
        host.RunSeconds(3.2f);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsAtThatRateAndMaxParticlesCaps()
    {
        var (_, host, ps) = Make(p => { p.RateOverTime = 50f; p.StartLifetime = 100f; p.MaxParticles = 1000; });
        host.RunSeconds(2f);
        // 50 a second for 2 s is 100, and the range allows for where the frame edges fall. The
        // long lifetime means none has died.
        Assert.InRange(ps.ParticleCount, 98, 101);

        // The same rate would give 100 particles, so a count of 40 can only come from the cap.
        var (_, host2, capped) = Make(p => { p.RateOverTime = 50f; p.StartLifetime = 100f; p.MaxParticles = 40; });
        host2.RunSeconds(2f);
        Assert.Equal(40, capped.ParticleCount);
    }

    [Fact]
    public void RandomStartValuesStayBetweenTheirBoundsAndVary()
    {
        var (_, host, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = MinMaxFloat.Between(1f, 2f);
            p.StartSize = MinMaxFloat.Between(0.2f, 0.4f);
            p.StartColor = MinMaxColor.Between(Color.Red, Color.Blue);
        });
        host.Step();
        ps.Emit(200);
        var sizes = new HashSet<float>();
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Lifetime, 1f, 2f);
            Assert.InRange(p.StartSize, 0.2f, 0.4f);
            // A blend between red and blue gives up as much of one as it gains of the other, so
            // the two always add up to 1. Picking each channel on its own would break this.
            Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 3);
            sizes.Add(p.StartSize);
        }
        // Staying in range would also hold for a constant, so this checks that the sizes really
        // differ.
        Assert.True(sizes.Count > 100);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void ShapesEmitFromTheirVolumeInTheirDirections(ParticleShape shape)
    {
        var (world, host, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ShapeAngle = 30f;
            p.BoxSize = new Vector3(4f, 1f, 1f);
            p.StartSpeed = 1f;
        });
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        // A quarter turn about Y also carries the local X axis onto world Z. Moving and turning
        // the emitter shows that both positions and velocities go through its transform.
        ps.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);   // forward is +X
        host.Step();
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            var local = p.Position - new Vector3(10f, 0f, 0f);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(local.Length() <= 2.001f);
                    // Sphere particles fly straight out from the centre. One that starts almost at
                    // the centre has no usable direction, hence the second condition.
                    Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), MathUtil.SafeNormalize(local)) > 0.99f || local.Length() < 1e-3f);
                    break;
                case ParticleShape.Cone:
                    Assert.True(MathF.Abs(local.X) < 1e-3f);   // the disc lies across the forward axis
                    // ShapeAngle is measured from the forward axis to the side of the cone, so 30
                    // allows 30 degrees either way. The extra 0.01 is for rounding.
                    Assert.True(MathUtil.Angle(p.Velocity, Vector3.UnitX) <= 30.01f);
                    break;
                case ParticleShape.Box:
                    // The box's long side (4 along local X) now runs along world Z.
                    Assert.InRange(local.Z, -2.001f, 2.001f);
                    // World X now runs along the box's depth of 1, so half of that, 0.5, is the
                    // limit. The velocity is the same forward direction wherever in the box a
                    // particle starts.
                    Assert.InRange(local.X, -0.501f, 0.501f);
                    Assert.True(Vector3.Distance(p.Velocity, Vector3.UnitX) < 1e-3f);
                    break;
            }
        }
        _ = world;
    }

    [Fact]
    public void GravityAndLifetimeModulesShapeTheParticles()
    {
        var (_, host, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.StartLifetime = 2f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetimeEnabled = true;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        });
        host.Step();
        ps.Emit(1);
        // One second is half of the 2 s lifetime, so alpha has gone from 1 to about 0.5 and size
        // from 2 to about 1. Falling from rest for that second gives a speed near 9.8 and a drop
        // near 4.9.
        host.RunSeconds(1f);
        var p = ps.Particles[0];
        Assert.InRange(p.Velocity.Y, -9.9f, -9.7f);
        Assert.True(p.Position.Y < -4f);
        Assert.InRange(p.Color.A, 0.45f, 0.55f);
        Assert.InRange(p.Size, 0.9f, 1.1f);
    }

    [Fact]
    public void StopPauseAndClearBehaveAsTheirNamesSay()
    {
        // The 5 s lifetime outlasts the simulated time in this test, so no particle dies of age
        // and a changed count can only come from emission or clearing.
        var (_, host, ps) = Make(p => { p.RateOverTime = 20f; p.StartLifetime = 5f; });
        var child = ps.World.CreateObject("child", ps.Transform).AddComponent<ParticleSystem>(p => { p.RateOverTime = 20f; p.StartLifetime = 5f; });
        host.RunSeconds(1f);
        Assert.True(ps.ParticleCount > 0 && child.ParticleCount > 0);

        ps.Pause();
        var frozen = ps.Particles[0].Position;
        var count = ps.ParticleCount;
        host.RunSeconds(0.5f);
        // Pause was called on the parent alone, and the child has to follow.
        Assert.True(ps.IsPaused && child.IsPaused);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(frozen, ps.Particles[0].Position);

        // Play ends the pause first, so that the steady count further down shows Stop ending
        // emission and not a system that is still frozen.
        ps.Play();
        ps.Stop(withChildren: true, clear: false);
        host.RunSeconds(0.5f);
        Assert.False(ps.IsEmitting);
        Assert.Equal(count, ps.ParticleCount);   // they live out their lives

        ps.Stop(withChildren: true, clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void UnscaledSystemsKeepMovingWhileTheGameIsPaused()
    {
        var (world, host, scaled) = Make(p => { p.RateOverTime = 10f; p.StartLifetime = 50f; });
        var unscaled = world.CreateObject("ui-fx").AddComponent<ParticleSystem>(p => { p.RateOverTime = 10f; p.StartLifetime = 50f; p.UseUnscaledTime = true; });
        // Set before the first frame, so the scaled system never sees any time pass and stays at
        // 0, while the unscaled one emits about 10 in the second.
        world.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 9, 11);
    }

    [Fact]
    public void SimulateAdvancesChildrenWithoutRestarting()
    {
        var (world, host, ps) = Make(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; p.StartLifetime = 50f; });
        var child = world.CreateObject("child", ps.Transform).AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; p.StartLifetime = 50f; });
        host.Step();
        ps.Play();
        // No host frames run between these calls, so the time comes from Simulate alone. Two calls
        // of 1 s at 10 a second give about 20 only if the second carries on from the first.
        ps.Simulate(1f, withChildren: true, restart: false);
        ps.Simulate(1f, withChildren: true, restart: false);
        Assert.InRange(ps.ParticleCount, 19, 21);
        Assert.InRange(child.ParticleCount, 19, 21);
        // A restart throws away the 20 and simulates 0.5 s afresh, which leaves about 5.
        ps.Simulate(0.5f, withChildren: false, restart: true);
        Assert.InRange(ps.ParticleCount, 4, 6);
    }

    [Fact]
    public void DisablingClearsAndReEnablingPlaysAgain()
    {
        var (world, host, ps) = Make(p => { p.RateOverTime = 10f; });
        host.RunSeconds(1f);
        ps.SceneObject.SetActive(false);
        // Checked with no frame in between: disabling has to clear the particles and take the
        // system off the simulation's active list at once.
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, world.GetSystem<ParticleSimulation>().ActiveCount);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.RunSeconds(1f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void AFinishedOneShotStartsOverWhenPlayedAgain()
    {
        var (_, host, ps) = Make(p => { p.Looping = false; p.Duration = 0.5f; p.RateOverTime = 0f; p.Bursts = [new ParticleBurst(0f, 5)]; p.StartLifetime = 0.2f; });
        // One second is past both the 0.5 s cycle and the 0.2 s lifetime, so the system has ended
        // by itself.
        host.RunSeconds(1f);
        Assert.False(ps.IsPlaying);
        ps.Play();
        host.Step();
        // The burst sits at time 0, so seeing it again shows that Play went back to the start of
        // the cycle.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void ACopyHasItsOwnParticles()
    {
        var (world, host, ps) = Make(p => { p.RateOverTime = 20f; p.StartLifetime = 10f; });
        host.RunSeconds(1f);
        var copy = world.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        // The copy takes over the settings but not the roughly 20 live particles.
        Assert.Equal(0, copy.ParticleCount);
        host.RunSeconds(0.5f);
        // Half a second on, the original holds about 30 and the copy about 10. A shared particle
        // buffer would make the counts equal.
        Assert.NotEqual(ps.ParticleCount, copy.ParticleCount);
    }

    [Fact]
    public void SteadyEmissionAllocatesNothing()
    {
        var (world, host, ps) = Make(p => { p.RateOverTime = 200f; p.StartLifetime = 0.5f; p.MaxParticles = 500; p.ColorOverLifetimeEnabled = true; p.SizeOverLifetimeEnabled = true; });
        // Warms up for two lifetimes, so that buffers have grown and first-use costs are paid
        // before measuring. About 100 particles are then alive (200 a second for 0.5 s), well
        // under the cap of 500, with births and deaths in balance.
        host.RunSeconds(1f);
        // The counter covers the current thread only, so the check holds for work the host does on
        // the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(ps.ParticleCount > 50);
        Assert.Equal(0, after - before);
        _ = world;
    }
}

/// <summary>
/// Covers a particle simulation that comes into being while the world is stepping its other
/// systems. The new system must not disturb that step, and the effect must still start.
/// </summary>
public class SystemCreatedInsideASystemTests
{
    private sealed class Spawner : WorldSystem
    {
        /// <summary>
        /// Set by the test and cleared after use, so the object is switched on in one frame only.
        /// </summary>
        public SceneObject? ToActivate;

        protected internal override void AfterFrame()
        {
            // e.g. a tween's completion switching on an effect object
            ToActivate?.SetActive(true);
            ToActivate = null;
        }
    }

    [Fact]
    public void AnEffectSwitchedOnFromAnotherSystemsStepStartsPlaying()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        var fx = world.CreateObject("fx");
        fx.SetActive(false);
        fx.AddComponent<ParticleSystem>(p => p.RateOverTime = 30f);
        // Adding the component to an inactive object has not created the simulation. Without this
        // check the test could pass with the system made early, which is not the case it is meant
        // to cover.
        Assert.Null(world.FindSystem<ParticleSimulation>());
        world.GetSystem<Spawner>().ToActivate = fx;
        host.RunFrames(30);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(fx.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
