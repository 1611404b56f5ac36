/*
 * Checks tweens by running a headless world at 0.05 seconds per frame, so that frame counts
 * translate directly into elapsed time: 10 frames are half a second. Each test that needs a world
 * gets one from Create, starts tweens through the static Tweens methods, runs frames and compares
 * the object's state with the value worked out for that moment. The curve tests call Easing
 * directly and need no world. The world is disposed at the end of each test through the using
 * variable.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The log capture is attached as a sink so that tests can count the errors raised while tweens
    /// run. The caller owns the world and must dispose it.
    /// </summary>
    private static (World, HeadlessHost, LogCapture) Create()
    {
        var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        // A frame time that divides the test durations exactly.
        return (world, new HeadlessHost(world, 0.05f), log);
    }

    [Fact]
    public void DelayHoldsTheStartThenTheMoveRunsItsDuration()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var obj = world.CreateObject("mover");
        // With no ease set the move is linear: 10 frames use up the delay, 10 more reach the
        // middle at 5, and the last 10 reach 10.
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        host.RunFrames(10);
        Assert.Equal(0f, obj.Transform.Position.X, 4);
        host.RunFrames(10);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
        host.RunFrames(10);
        Assert.Equal(10f, obj.Transform.Position.X, 4);
        Assert.False(Tweens.IsTweening(obj));
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var obj = world.CreateObject("mover");
        Tweens.MoveLocalY(obj, 10f, 1f).SetDelay(0.5f);
        host.RunFrames(5);
        // Moved after 0.25 s, while the delay is still running. The remaining 15 frames finish the
        // delay and half of the move, giving 4 + (10 - 4) / 2 = 7. A start value read at creation
        // would give 5 instead.
        obj.Transform.LocalPosition = new Vector3(0, 4, 0);
        host.RunFrames(15);
        Assert.Equal(7f, obj.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The expected values follow from the usual formulas: InOutCubic at 0.25 is 4 * 0.25³ =
    /// 0.0625, and InExpo at 0.5 is 2 to the power -5. One third is used for the sines because it
    /// makes a 30 degree angle. InBack is negative because it first pulls back behind the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 1f / 3f, 0.1339746f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void CurvesPassThroughTheirKnownPoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOneExceptTheReturningOnes()
    {
        // Walks the whole enum, so a newly added curve is checked too and must end at 1 unless it
        // is listed with the returning ones below.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            var end = ease is Ease.Punch or Ease.Shake ? 0f : 1f;
            Assert.Equal(end, Easing.Evaluate(ease, 1f), 4);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.Spring)]
    public void OvershootingCurvesGoPastTheEnd(Ease ease)
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(ease, i / 100f));
        }
        // The margin of 0.01 keeps a rounding error at the end point from passing as an overshoot.
        Assert.True(peak > 1.01f);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheTimeScaleIsZero()
    {
        var (world, host, _) = Create();
        using var _world = world;
        world.Time.TimeScale = 0f;
        var real = world.CreateObject("real");
        var scaled = world.CreateObject("scaled");
        var done = false;
        Tweens.Scale(real, new Vector3(2, 2, 2), 0.5f).SetIgnoreTimeScale().OnComplete(() => done = true);
        Tweens.Scale(scaled, new Vector3(2, 2, 2), 0.5f);
        // Ten frames are exactly the 0.5 s duration in real time, while the scaled tween sees no
        // time pass and stays active at its start.
        host.RunFrames(10);
        Assert.True(done);
        Assert.Equal(2f, real.Transform.LocalScale.X, 4);
        Assert.Equal(1f, scaled.Transform.LocalScale.X, 4);
        Assert.True(Tweens.IsTweening(scaled));
    }

    [Fact]
    public void PingPongGoesThereAndBackThenCompletesOnce()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var obj = world.CreateObject("swing");
        var completions = 0;
        // Each direction counts as one loop, so two loops of 0.5 s are one trip there and back in
        // 20 frames.
        Tweens.MoveLocalX(obj, 4f, 0.5f).SetLoops(2, LoopType.PingPong).OnComplete(() => completions++);
        host.RunFrames(5);
        Assert.Equal(2f, obj.Transform.LocalPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(2f, obj.Transform.LocalPosition.X, 3);
        host.RunFrames(5);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 3);
        // Another second passes so that a repeated completion or a restarted swing would show.
        host.RunFrames(20);
        Assert.Equal(1, completions);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void EndlessPingPongKeepsSwingingAndRestartLoopsJumpBack()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var swing = world.CreateObject("swing");
        var restart = world.CreateObject("restart");
        Tweens.MoveLocalX(swing, 1f, 0.5f).SetPingPong();
        Tweens.MoveLocalX(restart, 1f, 0.5f).SetLoops(-1);
        // 205 frames are 10.25 s, or 20.5 loops. After an even number of whole loops the swing is
        // on its way out, so both objects are at 0.5.
        host.RunFrames(10 * 20 + 5);
        Assert.Equal(0.5f, swing.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, restart.Transform.LocalPosition.X, 3);
        // Now 21.2 loops have passed. The swing is 0.2 into a return leg, so at 0.8, while the
        // restarting one began again from 0 and is at 0.2.
        host.RunFrames(7);
        Assert.Equal(0.8f, swing.Transform.LocalPosition.X, 3);
        Assert.Equal(0.2f, restart.Transform.LocalPosition.X, 3);
        Assert.True(Tweens.IsTweening(swing));
    }

    [Fact]
    public void CancelStopsWhereItIsWithoutCompletingUnlessAsked()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var log = new List<string>();
        Tweens.MoveLocalX(a, 10f, 1f).OnComplete(() => log.Add("a"));
        Tweens.MoveLocalY(a, 10f, 1f).OnComplete(() => log.Add("a2"));
        var tb = Tweens.MoveLocalX(b, 10f, 1f).OnComplete(() => log.Add("b"));
        host.RunFrames(10);
        // Cancelling by object ends both of its tweens and returns how many there were.
        Assert.Equal(2, Tweens.Cancel(a));
        // Completing on cancel runs the callback but does not jump to the end value: b stays at 5
        // below.
        tb.Cancel(complete: true);
        Assert.False(tb.IsActive);
        host.RunFrames(20);
        Assert.Equal(["b"], log);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, b.Transform.LocalPosition.X, 3);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void AStaleHandleCannotTouchTheTweenThatReusedItsSlot()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var a = world.CreateObject("a");
        // Lasts a single frame, so the step below finishes it and its handle goes stale.
        var old = Tweens.MoveLocalX(a, 1f, 0.05f);
        host.Step();
        Assert.False(old.IsActive);
        var fresh = Tweens.MoveLocalX(a, 5f, 1f);
        old.Cancel();
        // If this delay reached the new tween, it would hold the object for 100 s and the move
        // could not be at 5 after 20 frames.
        old.SetDelay(100f);
        Assert.True(fresh.IsActive);
        host.RunFrames(20);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void UpdateCallbacksRunEachFrameAndValueTweensFeedTheirSetter()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var owner = world.CreateObject("owner");
        var seen = new List<float>();
        var updates = 0;
        Tweens.Value(owner, 0f, 1f, 0.2f, seen.Add).OnUpdate(() => updates++);
        // The 0.2 s tween takes four frames. The two extra ones show that neither callback runs
        // after the end, and the first value seen is 0.25, not the start value 0.
        host.RunFrames(6);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(4, updates);
    }

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxesToOthers()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var cone = world.CreateObject("cone");
        cone.Transform.LocalScale = new Vector3(4, 1, 3);
        Tweens.ScaleX(cone, 2f, 0.5f);
        // Two tweens work on the same position at once. If either wrote the whole vector, it would
        // undo the other's axis.
        Tweens.MoveLocalY(cone, 6f, 0.5f);
        Tweens.MoveLocalZ(cone, -2f, 0.5f);
        host.RunFrames(10);
        Assert.Equal(new Vector3(2, 1, 3), cone.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 6, -2), cone.Transform.LocalPosition);
    }

    [Fact]
    public void RotationTurnsTheShortWayRound()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var obj = world.CreateObject("turner");
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweens.Rotate(obj, new Vector3(0, 10, 0), 1f);
        host.RunFrames(10);
        // The short way from 350 to 10 passes 0 at half time, where the long way would be near
        // 180. DeltaAngle is needed because 359.9 and 0.1 must count as close.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(obj.Transform.EulerAngles.Y, 0f)) < 0.5f);
        host.RunFrames(10);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(obj.Transform.EulerAngles.Y, 10f)) < 0.5f);
    }

    [Fact]
    public void TweensOnDestroyedObjectsEndQuietly()
    {
        var (world, host, log) = Create();
        using var _world = world;
        var obj = world.CreateObject("doomed");
        var completed = false;
        var t = Tweens.MoveLocalX(obj, 10f, 1f).OnComplete(() => completed = true);
        host.RunFrames(3);
        world.Destroy(obj);
        // Runs well past the tween's one second, so a tween that had survived the destruction
        // would have completed by now.
        host.RunFrames(30);
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void AThrowingCallbackEndsOnlyItsOwnTween()
    {
        var (world, host, log) = Create();
        using var _world = world;
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        Tweens.Value(a, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tweens.MoveLocalX(b, 1f, 0.5f);
        host.RunFrames(20);
        // The value tween would have called its setter on each of the 20 frames, so a single error
        // shows that it was ended at the first throw.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(1f, b.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void InterfaceTweensMoveAnchoredPositionsAndFadeGraphicsAndGroups()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var panel = world.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        var rect = UIRect.Of(panel);
        // The spring curve overshoots on its way, yet the position at the end must equal the
        // target exactly.
        Tweens.MoveAnchored(rect, new Vector2(-1000, 0), 0.5f).SetEase(Ease.Spring).SetIgnoreTimeScale();
        Tweens.Alpha(group, 0f, 0.5f);
        Tweens.Color(image, Color.Red, 0.5f);
        host.RunFrames(10);
        Assert.Equal(new Vector2(-1000, 0), rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var (world, host, _) = Create();
        using var _world = world;
        var sum = 0f;
        for (var i = 0; i < 200; i++)
        {
            var obj = world.CreateObject("t" + i);
            // Durations of 100 s and 50 s against 5.5 s of frames mean that no tween ends or loops
            // during the measurement, which covers only steady running.
            Tweens.Move(obj, new Vector3(i, 1, 2), 100f).SetEase(Ease.InOutBack).SetPingPong();
            Tweens.Value(obj, 0f, 1f, 50f, v => sum += v).SetLoops(-1);
        }
        // These frames run before the first reading, to keep first-use allocations out of the
        // count.
        host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
