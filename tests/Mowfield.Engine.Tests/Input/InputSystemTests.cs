/*
 * Drives InputSystem as a host would: raw key, pointer and screen events go in, the headless host
 * steps a frame, and the test reads what a game would see. Events set between frames show up in
 * the polled values after the next Step, so nearly all checks follow a step. Each test builds its
 * own world through Create, so held keys and smoothed axes do not carry over from one test to
 * another.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// The log capture is added as a sink before the input system is asked for, so error lines it
    /// writes from then on can be counted.
    /// </summary>
    private static (World, HeadlessHost, InputSystem, LogCapture) Create()
    {
        var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        return (world, new HeadlessHost(world), world.GetSystem<InputSystem>(), log);
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndHoldingIsSeparate()
    {
        var (_, host, input, _) = Create();
        input.SetKey(Key.W, true);
        host.Step();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        host.Step();
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        input.SetKey(Key.W, false);
        host.Step();
        Assert.True(input.GetKeyUp(Key.W));
        Assert.False(input.GetKey(Key.W));
        host.Step();
        Assert.False(input.GetKeyUp(Key.W));
    }

    [Fact]
    public void ATapBetweenFramesShowsBothEdgesButIsNeverHeld()
    {
        var (_, host, input, _) = Create();
        // Press and release both land before one step, so the frame must report both edges while
        // the held state, read after the release, is already false.
        input.TapKey(Key.Space);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        Assert.True(input.GetButtonDown("Jump"));
    }

    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.RightArrow, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.LeftArrow, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.UpArrow, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.DownArrow, "Vertical", -1f)]
    public void AxesRiseSmoothlyTowardsTheirKeysWhileRawJumps(Key key, string axis, float sign)
    {
        var (_, host, input, _) = Create();
        input.SetKey(key, true);
        host.Step();
        Assert.Equal(sign, input.GetAxisRaw(axis));
        var first = input.GetAxis(axis);
        // Multiplying by sign folds the negative axes onto the positive range, so one set of
        // bounds serves all eight rows. The upper bound of 0.2 proves that the first frame does
        // not jump to the raw value.
        Assert.InRange(first * sign, 0.01f, 0.2f);
        host.RunSeconds(0.2f);
        Assert.True(input.GetAxis(axis) * sign > first * sign);
        host.RunSeconds(1f);
        Assert.Equal(sign, input.GetAxis(axis), 4);
        input.SetKey(key, false);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(axis));
        // One frame after release the raw value is already 0 but the smoothed one must still be
        // falling from 1, hence at least 0.5.
        Assert.InRange(input.GetAxis(axis) * sign, 0.5f, 0.999f);
        host.RunSeconds(1f);
        // No tolerance here: the fall has to end on exactly 0 and not merely come close to it.
        Assert.Equal(0f, input.GetAxis(axis));
    }

    [Fact]
    public void ReversingAnAxisPassesThroughZeroAtOnce()
    {
        var (_, host, input, _) = Create();
        input.SetKey(Key.D, true);
        host.RunSeconds(1f);
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, true);
        host.Step();
        // Smoothing down from 1 would still give a clearly positive value after one frame. A small
        // negative one shows that the axis restarted from zero towards the new key.
        Assert.InRange(input.GetAxis("Horizontal"), -0.2f, -0.001f);
    }

    [Fact]
    public void AxesKeepWorkingWhileTheGameIsPaused()
    {
        var (world, host, input, _) = Create();
        using var _world = world;
        // With a time scale of 0 scaled time stands still, so the axis can only reach 1 if its
        // smoothing runs on unscaled time.
        world.Time.TimeScale = 0f;
        input.SetKey(Key.D, true);
        host.RunSeconds(1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void OppositeKeysCancel()
    {
        var (_, host, input, _) = Create();
        input.SetKey(Key.D, true);
        // The two keys belong to different pairs, D giving +1 and LeftArrow -1, so the sum of 0
        // also shows that both pairs feed the same axis.
        input.SetKey(Key.LeftArrow, true);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void FireOneIsLeftCtrlOrThePointer()
    {
        var (_, host, input, _) = Create();
        input.PointerDown(10, 10);
        host.Step();
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));
        input.PointerUp(10, 10);
        // The pointer lets go and the key goes down within the same frame, so the button reports
        // an up edge from one source and a down edge from the other.
        input.SetKey(Key.LeftCtrl, true);
        host.Step();
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.True(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void UnknownNamesReadZeroWithOneErrorLine()
    {
        var (_, host, input, log) = Create();
        host.Step();
        Assert.Equal(0f, input.GetAxis("Sideways"));
        Assert.Equal(0f, input.GetAxis("Sideways"));
        Assert.False(input.GetButton("Sideways"));
        // Three reads through two methods share the unknown name and leave a single error line, so
        // polling it each frame does not flood the log.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void PointerReportsPositionDeltaAndEdges()
    {
        var (_, host, input, _) = Create();
        // Fetched once and read after each later step, so the pointer object has to be updated in
        // place.
        var p = input.Pointer;
        Assert.False(p.IsPresent);
        input.PointerDown(100, 200);
        host.Step();
        Assert.True(p.Pressed && p.IsDown && p.IsPresent);
        Assert.Equal(new Vector2(100, 200), p.Position);
        input.PointerMove(130, 180);
        host.Step();
        Assert.False(p.Pressed);
        // The delta is the move since the previous frame: 130 - 100 = 30 and 180 - 200 = -20.
        Assert.Equal(new Vector2(30, -20), p.Delta);
        input.PointerUp(130, 180);
        host.Step();
        Assert.True(p.Released);
        Assert.False(p.IsDown);
        host.Step();
        Assert.False(p.Released);
        Assert.Equal(Vector2.Zero, p.Delta);
    }

    [Fact]
    public void ScreenDefaultsToAPortraitPhoneAndTakesTheHostsSize()
    {
        var (_, _, input, _) = Create();
        Assert.Equal((1080, 1920), (input.Screen.Width, input.Screen.Height));
        input.SetScreenSize(1920, 1080);
        Assert.False(input.Screen.IsPortrait);
        // Zero and negative sizes are raised to 1 on each side, which keeps a division by width or
        // height defined.
        input.SetScreenSize(0, -5);
        Assert.Equal((1, 1), (input.Screen.Width, input.Screen.Height));
    }
}
