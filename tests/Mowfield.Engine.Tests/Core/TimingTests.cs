/*
 * Tests routines, delayed calls and the frame clock of a World by stepping it by hand, so timing
 * is counted in frames of 1/60 s and no real time passes. Setup puts a Timer on a new object; a
 * test starts a routine or a call on it, runs frames and compares Marks, the list the probe adds
 * to as its code runs. Some marks carry the frame or physics step count, which pins the moment of
 * resuming. The last two tests do without the probe and check the limits on a long frame and the
 * repeatability of GameRandom.
 */
using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;

namespace Mowfield.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Timer : Component
    {
        public readonly List<string> Marks = [];

        /// <summary>
        /// Waits in game time, which follows TimeScale, while Real below waits in unscaled time.
        /// The mark holds the frame in which the routine went on.
        /// </summary>
        public IEnumerator Scaled(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Marks.Add($"scaled@{World.Time.FrameCount}");
        }

        public IEnumerator Real(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Marks.Add($"real@{World.Time.FrameCount}");
        }

        /// <summary>
        /// Marks before it waits, so n frames after the start there are n + 1 ticks.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true)
            {
                Marks.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Waits for a child in two ways, by yielding its enumerator directly and by yielding the
        /// handle of a started routine. In both, Inner must finish before the next mark here.
        /// </summary>
        public IEnumerator Outer()
        {
            Marks.Add("outer-begin");
            yield return Inner();
            Marks.Add("outer-after-inner");
            yield return StartRoutine(Inner());
            Marks.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Marks.Add("inner-begin");
            yield return null;
            Marks.Add("inner-end");
        }

        public IEnumerator Physics()
        {
            yield return Wait.PhysicsStep;
            Marks.Add($"physics@{World.Time.PhysicsStepCount}");
        }

        public void Ping() => Marks.Add($"ping@{World.Time.FrameCount}");

        public void Boom() => throw new InvalidOperationException("the fuse was lit");
    }

    private static (World, HeadlessHost, Timer) Setup()
    {
        var (world, host, _) = Fixture.Create();
        var timer = world.CreateObject("timer").AddComponent<Timer>();
        return (world, host, timer);
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnceAndResumesEachFrame()
    {
        var (_, host, timer) = Setup();
        timer.StartRoutine(timer.Ticker());
        // The first tick is there before a frame has run; three frames then make four.
        Assert.Equal(["tick"], timer.Marks);
        host.RunFrames(3);
        Assert.Equal(4, timer.Marks.Count);
    }

    [Fact]
    public void NestedRoutinesRunInOrder()
    {
        var (_, host, timer) = Setup();
        var r = timer.StartRoutine(timer.Outer())!;
        // Each of the two Inner runs waits one frame, so four frames leave some to spare.
        host.RunFrames(4);
        Assert.True(r.IsDone);
        Assert.Equal(["outer-begin", "inner-begin", "inner-end", "outer-after-inner", "inner-begin", "inner-end", "outer-end"], timer.Marks);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutines()
    {
        var (_, host, timer) = Setup();
        var r = timer.StartRoutine(timer.Ticker())!;
        host.Step();
        timer.SceneObject.SetActive(false);
        // Counted after the stop and before the object is active again, so a routine revived by
        // the activation would raise it.
        var count = timer.Marks.Count;
        timer.SceneObject.SetActive(true);
        host.RunFrames(3);
        // A stopped routine reports done although its endless loop did not end by itself.
        Assert.True(r.IsDone);
        Assert.Equal(count, timer.Marks.Count);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsRoutinesGoing()
    {
        var (_, host, timer) = Setup();
        timer.StartRoutine(timer.Ticker());
        timer.Enabled = false;
        host.RunFrames(2);
        // One tick at the start and one in each of two frames: disabling the component does not
        // stop its routines as deactivating the object does.
        Assert.Equal(3, timer.Marks.Count);
    }

    [Fact]
    public void RoutineOnAnInactiveObjectDoesNotStart()
    {
        var (world, _, timer) = Setup();
        using var _world = world;
        var log = new LogCapture();
        world.Log.AddSink(log);
        timer.SceneObject.SetActive(false);
        // The start is refused with a null handle and the body is not entered, so even the first
        // tick is missing.
        Assert.Null(timer.StartRoutine(timer.Ticker()));
        Assert.Empty(timer.Marks);
        Assert.True(log.ContainsFragment("not started", LogLevel.Warning));
    }

    /// <summary>
    /// One second of game time takes 60 / scale frames: 60 at full speed and 120 at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]   // 1 s at 60 fps
    [InlineData(0.5f, 120)] // slow motion stretches game-time waits
    public void GameTimeWaitsFollowTheTimeScale(float scale, int expectedFrame)
    {
        var (world, host, timer) = Setup();
        using var _world = world;
        world.Time.TimeScale = scale;
        timer.StartRoutine(timer.Scaled(1f));
        // Stopping one frame short and finding nothing pins the resume to the exact frame.
        host.RunFrames(expectedFrame - 1);
        Assert.Empty(timer.Marks);
        host.Step();
        Assert.Equal([$"scaled@{expectedFrame}"], timer.Marks);
    }

    [Fact]
    public void AtTimeScaleZeroGameWaitsFreezeWhileRealTimeWaitsGoOn()
    {
        var (world, host, timer) = Setup();
        using var _world = world;
        world.Time.TimeScale = 0f;
        timer.StartRoutine(timer.Scaled(0.5f));
        timer.StartRoutine(timer.Real(0.5f));
        host.RunFrames(120);
        // Half a real second is 30 frames. The game-time wait has not moved in 120 frames, so its
        // own 30 begin once the scale is 1 again, giving frame 150.
        Assert.Equal(["real@30"], timer.Marks);
        Assert.Equal(0, world.Time.PhysicsStepCount);
        world.Time.TimeScale = 1f;
        host.RunFrames(30);
        Assert.Equal(["real@30", "scaled@150"], timer.Marks);
    }

    [Fact]
    public void PhysicsStepWaitResumesAfterTheNextStep()
    {
        var (_, host, timer) = Setup();
        timer.StartRoutine(timer.Physics());
        host.Step(); // 1/60 s < 0.02 s: no physics step yet
        Assert.Empty(timer.Marks);
        host.Step();
        // Two frames make 0.033 s, enough for one step of 0.02 s.
        Assert.Equal(["physics@1"], timer.Marks);
    }

    [Fact]
    public void ZeroDelayCallRunsOnTheNextFrame()
    {
        var (world, host, timer) = Setup();
        using var _world = world;
        host.Step();
        // A delay of zero still waits for the next frame: the call is pending, not made on the
        // spot.
        timer.Invoke(nameof(Timer.Ping), 0f);
        Assert.Empty(timer.Marks);
        Assert.True(timer.IsInvoking(nameof(Timer.Ping)));
        host.Step();
        Assert.Equal([$"ping@{world.Time.FrameCount}"], timer.Marks);
        Assert.False(timer.IsInvoking());
    }

    [Fact]
    public void DelayedCallSurvivesDeactivationButDiesWithItsComponent()
    {
        var (world, host, timer) = Setup();
        using var _world = world;
        timer.Invoke(nameof(Timer.Ping), 0.5f);
        timer.SceneObject.SetActive(false);
        // Half a second is 30 frames; the extra one allows for rounding. The object is inactive
        // throughout, yet the call runs.
        host.RunFrames(31);
        Assert.Single(timer.Marks);

        var other = world.CreateObject("other").AddComponent<Timer>();
        other.Invoke(nameof(Timer.Ping), 0.5f);
        // Destroyed with the call still pending, so 40 frames, well past its due time, must leave
        // no mark.
        world.Destroy(other.SceneObject);
        host.RunFrames(40);
        Assert.Empty(other.Marks);
    }

    [Fact]
    public void DelayedCallsCanBeCancelledAndRepeated()
    {
        var (_, host, timer) = Setup();
        timer.Invoke(nameof(Timer.Ping), 0.25f);
        timer.CancelInvoke(nameof(Timer.Ping));
        Assert.False(timer.IsInvoking(nameof(Timer.Ping)));
        timer.InvokeRepeating(nameof(Timer.Ping), 0.5f, 0.5f);
        // Due at 0.5, 1.0, 1.5 and 2.0 s, so four calls; the added 0.01 s keeps rounding from
        // losing the last.
        host.RunSeconds(2.01f);
        Assert.Equal(4, timer.Marks.Count);
        timer.CancelInvoke();
        host.RunSeconds(1f);
        Assert.Equal(4, timer.Marks.Count);
    }

    [Fact]
    public void DelayedCallToAMissingMethodIsLoggedAndDropped()
    {
        var (world, _, timer) = Setup();
        using var _world = world;
        var log = new LogCapture();
        world.Log.AddSink(log);
        timer.Invoke("NoSuchMethod", 0f);
        // No frame has run, so the name is looked up when the call is requested and not when it
        // falls due.
        Assert.False(timer.IsInvoking());
        Assert.True(log.ContainsFragment("NoSuchMethod", LogLevel.Warning));
    }

    [Fact]
    public void ADelegateThatThrowsInItsDelayedCallIsLoggedByItsMethodAndTheOthersStillRun()
    {
        var (world, host, timer) = Setup();
        using var _world = world;
        var log = new LogCapture();
        world.Log.AddSink(log);
        timer.Invoke(timer.Boom, 0f);
        // Requested after Boom for the same frame, so an exception that broke off the remaining
        // calls would cost this mark.
        timer.Invoke(timer.Ping, 0f);
        host.Step();
        Assert.True(log.ContainsFragment("delayed call Boom: InvalidOperationException: the fuse was lit", LogLevel.Error));
        Assert.Single(timer.Marks);
        Assert.False(timer.IsInvoking());
    }

    [Fact]
    public void FrameTimeIsCappedAndPhysicsDebtIsDropped()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        // Steps the world directly to pass a five-second frame. The time is cut to the maximum,
        // and the physics steps stop at the per-frame limit.
        world.Step(5f);
        Assert.Equal(world.Time.MaximumDeltaTime, world.Time.UnscaledDeltaTime, 5);
        Assert.Equal(world.Time.MaximumPhysicsStepsPerFrame, world.Time.PhysicsStepCount);
    }

    [Fact]
    public void SeededRandomSourcesRepeat()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 10; i++)
        {
            // The two sources draw in turn, so equal values mean the same sequence from the same
            // seed, not just the same first number.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
        // An empty range gives back its bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}
