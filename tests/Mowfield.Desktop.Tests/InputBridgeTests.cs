/*
 * Follows keyboard, pointer and gamepad input from a script event or a window poll to what the
 * game reads from InputSystem. Before each frame DesktopInput.Update gathers the state and
 * InputBridge copies it into the engine, so anything a test applies shows after the next host
 * step. The ad tests use CopyPastAds instead, which holds input back while a full-screen ad is up.
 * Other tests squeeze a press and release into one frame and check that neither is lost or
 * repeated.
 */
using System.Numerics;
using Mowfield.Desktop.Input;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;

namespace Mowfield.Desktop.Tests;

public class InputBridgeTests
{
    /// <summary>
    /// A world with its input chain wired up for scripted tests. Events passed to Script wait in
    /// Desktop until the next Host.Step, so events scripted between two steps share one frame.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(1);
        public readonly HeadlessHost Host;
        public readonly DesktopInput Desktop = new();
        public readonly InputBridge Bridge = new();
        public readonly InputSystem Input;

        public Fixture()
        {
            Input = World.GetSystem<InputSystem>();
            Host = new HeadlessHost(World);
            // Update has to run before Copy, or the engine would see the events a frame late. Both
            // run ahead of the frame, so game code in that frame already reads the new state.
            Host.BeforeFrame += _ =>
            {
                Desktop.Update(window: false);
                Bridge.Copy(Desktop, Input, 540, 960);
            };
        }

        public void Script(ScriptEventKind kind, string key = "", float x = 0, float y = 0) =>
            Desktop.Apply(new ScriptEvent(1, kind, key, new Vector2(x, y)));

        /// <summary>
        /// Builds the on-screen stick as a canvas, a touch area, a background and a handle, each
        /// the child of the one before, so the handle moves along with its background.
        /// </summary>
        public Joystick AddJoystick(JoystickType type = JoystickType.Fixed)
        {
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var area = World.CreateObject("Joystick", canvas.Transform);
            var background = World.CreateObject("Background", area.Transform);
            background.AddComponent<Image>();
            var handle = World.CreateObject("Handle", background.Transform);
            handle.AddComponent<Image>();
            var joystick = area.AddComponent<Joystick>(j =>
            {
                j.Type = type;
                j.Background = UIRect.Of(background);
                j.Handle = UIRect.Of(handle);
            });
            // The area fills the canvas, while the background is a 300 by 300 square anchored
            // halfway across and a fifth of the way along the other axis.
            UIRect.Of(area).Stretch();
            var b = UIRect.Of(background);
            b.SetAnchor(new Vector2(0.5f, 0.2f));
            b.SizeDelta = new Vector2(300, 300);
            return joystick;
        }
    }

    [Fact]
    public void KeysReachTheInputModelAndSteerItsAxes()
    {
        using var f = new Fixture();
        f.Script(ScriptEventKind.KeyDown, "W");
        // The script says Left where the engine's key is LeftArrow; the assertion after the step
        // checks that translation too.
        f.Script(ScriptEventKind.KeyDown, "Left");
        f.Host.Step();
        Assert.True(f.Input.GetKeyDown(Key.W));
        Assert.True(f.Input.GetKey(Key.LeftArrow));
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"));
        Assert.Equal(-1f, f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal((540, 960), (f.Input.Screen.Width, f.Input.Screen.Height));

        // Left is not released, so this frame must clear the vertical axis alone and report the
        // release of W at the same time.
        f.Script(ScriptEventKind.KeyUp, "W");
        f.Host.Step();
        Assert.True(f.Input.GetKeyUp(Key.W));
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("UpArrow", Key.UpArrow)]
    [InlineData("Alpha3", Key.Alpha3)]
    [InlineData("LeftCtrl", Key.LeftCtrl)]
    [InlineData("LeftControl", Key.LeftCtrl)]
    [InlineData("F5", Key.F5)]
    public void ScriptKeyNamesInEitherSpellingPressTheEngineKey(string name, Key expected)
    {
        using var f = new Fixture();
        // LeftCtrl and LeftControl are two spellings of one key, and both have to arrive as
        // Key.LeftCtrl.
        f.Script(ScriptEventKind.KeyDown, name);
        f.Host.Step();
        Assert.True(f.Input.GetKey(expected));
    }

    [Fact]
    public void APointerClickArrivesAsAPressAndARelease()
    {
        using var f = new Fixture();
        f.Script(ScriptEventKind.PointerDown, x: 100, y: 200);
        f.Host.Step();
        Assert.True(f.Input.Pointer.Pressed);
        Assert.Equal(new Vector2(100, 200), f.Input.Pointer.Position);
        // A move carries no button state of its own, so the pointer must stay down from the
        // earlier press while its position changes.
        f.Script(ScriptEventKind.PointerMove, x: 140, y: 210);
        f.Host.Step();
        Assert.True(f.Input.Pointer.IsDown);
        Assert.Equal(new Vector2(140, 210), f.Input.Pointer.Position);
        f.Script(ScriptEventKind.PointerUp, x: 140, y: 210);
        f.Host.Step();
        // The release and the raised button show in the same frame; IsDown does not linger for one
        // more.
        Assert.True(f.Input.Pointer.Released);
        Assert.False(f.Input.Pointer.IsDown);
    }

    [Theory]
    [InlineData(JoystickType.Fixed)]
    [InlineData(JoystickType.Floating)]
    public void AScriptedJoystickDragsTheOnScreenStickAndLettingGoCentresIt(JoystickType type)
    {
        using var f = new Fixture();
        var joystick = f.AddJoystick(type);
        // One frame runs with the stick untouched, so it is already part of the running world when
        // the push arrives.
        f.Host.Step();
        f.Script(ScriptEventKind.Joystick, x: 0.6f, y: -0.5f);
        // The push and the letting go each get two frames before the stick is read. The expected
        // values are the scripted ones to two decimals, whichever type of stick it is.
        f.Host.RunFrames(2);
        Assert.True(joystick.IsPressed);
        Assert.Equal(0.6f, joystick.Horizontal, 2);
        Assert.Equal(-0.5f, joystick.Vertical, 2);

        // A push of zero means letting go: the stick must be no longer pressed, not merely held at
        // its centre.
        f.Script(ScriptEventKind.Joystick, x: 0f, y: 0f);
        f.Host.RunFrames(2);
        Assert.False(joystick.IsPressed);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void KeysAndClicksNeverReachTheGameWhileAFullScreenAdIsUp()
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var ads = world.GetSystem<SimulatedAdNetwork>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var host = new HeadlessHost(world);
        // The order is the same as in the fixture, but CopyPastAds also asks the ad network
        // whether the game may see the input.
        host.BeforeFrame += _ =>
        {
            desktop.Update(window: false);
            bridge.CopyPastAds(desktop, ads, input, 540, 960);
        };
        ads.ShowTestScreen();
        desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "W", default));
        desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "Space", default));
        // The keys go down in DesktopInput while the ad is up, but neither the keys nor the axis
        // they steer may change in the game's input.
        host.Step();
        Assert.True(ads.IsFullScreenShowing);
        Assert.False(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));

        // Once the ad has gone, a key still held reaches the game as a new press.
        ads.CloseFullScreen();
        // No new key event is sent. DesktopInput still holds both keys, and as the game has not
        // seen them before, W counts as pressed in this frame.
        host.Step();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.Space));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad B")]
    public void EscapeOrThePadsEastButtonClosesAnAdLikeItsCrossAndGoesNoFurther(string control)
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var ads = world.GetSystem<SimulatedAdNetwork>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var host = new HeadlessHost(world);
        host.BeforeFrame += _ =>
        {
            desktop.Update(window: false);
            bridge.CopyPastAds(desktop, ads, input, 540, 960);
        };
        // The pad prefix chooses the kind of event and is cut off before the name is used: "pad B"
        // becomes a PadDown of "B", while "Escape" stays a KeyDown.
        var pad = control.StartsWith("pad ", StringComparison.Ordinal);
        var name = pad ? control[4..] : control;
        ads.ShowTestScreen();
        desktop.Apply(new ScriptEvent(1, pad ? ScriptEventKind.PadDown : ScriptEventKind.KeyDown, name, default));
        // The ad is gone by the end of this step, yet the press that closed it is used up and must
        // not reach the game as well.
        host.Step();
        Assert.False(ads.IsFullScreenShowing);
        // Held on after the ad went: still not a back press in the game behind it.
        host.RunFrames(3);
        Assert.False(input.GetKey(Key.Escape) || input.GetPadButton(PadButton.East) || input.GetButton("Cancel"));
        // The game never saw this press, so it must not see its release either. The release does
        // end the holding back, which lets the next press through.
        desktop.Apply(new ScriptEvent(1, pad ? ScriptEventKind.PadUp : ScriptEventKind.KeyUp, name, default));
        host.Step();
        Assert.False(input.GetKeyUp(Key.Escape) || input.GetPadButtonUp(PadButton.East));
        // The next press is the game's again.
        desktop.Apply(new ScriptEvent(1, pad ? ScriptEventKind.PadDown : ScriptEventKind.KeyDown, name, default));
        host.Step();
        // Both controls are bound to Cancel, so one check serves the key and the pad button.
        Assert.True(input.GetButtonDown("Cancel"));
    }

    /// <summary>A canvas with one button filling the screen, counting its clicks.</summary>
    private static Button ClickCounter(World world, Action onClick)
    {
        // The button is stretched over the whole canvas, so the pointer position the tests use,
        // (270, 480) in the middle of a 540 by 960 screen, falls on it.
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = world.CreateObject("Button", canvas.Transform);
        obj.AddComponent<Image>();
        UIRect.Of(obj).Stretch();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    [Theory]
    [InlineData("window")]
    [InlineData("script")]
    public void AClickShorterThanAFrameReachesTheButtonAsOneClick(string source)
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var poll = new WindowPoll();
        var host = new HeadlessHost(world);
        var windowTap = false;
        host.BeforeFrame += _ =>
        {
            // The poll object is used again each frame. Without clearing it the press and release
            // counts would stay set and the single tap would repeat.
            poll.Clear();
            poll.MousePosition = new Vector2(270, 480);
            if (windowTap)
            {
                // What the window reports for a touchpad tap: one press, one release, the button up again.
                poll.MousePresses = poll.MouseReleases = 1;
                windowTap = false;
            }
            desktop.Update(poll);
            bridge.Copy(desktop, input, 540, 960);
        };
        var clicks = 0;
        ClickCounter(world, () => clicks++);
        // One frame runs before the tap, so the button is in place and the pointer is up when the
        // click comes.
        host.Step();
        if (source == "window")
        {
            // The flag is read in BeforeFrame and cleared there, so the tap falls in the next step
            // and in no other.
            windowTap = true;
        }
        else
        {
            // Both events are applied before the step, so the press is already over when the frame
            // begins. Reading just the final button state would miss the click.
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.PointerDown, "", new Vector2(270, 480)));
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.PointerUp, "", new Vector2(270, 480)));
        }
        host.Step();
        // Pressed and Released are both set while IsDown is not: the one combination that shows a
        // whole tap inside a frame.
        Assert.True(input.Pointer.Pressed && input.Pointer.Released && !input.Pointer.IsDown);
        Assert.Equal(1, clicks);
        // Further frames without input show that the click was delivered once and not left
        // waiting.
        host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AReleaseAndANewPressWithinOneFrameFinishOneClickAndStartTheNextPress()
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var poll = new WindowPoll();
        var host = new HeadlessHost(world);
        (bool Down, int Presses, int Releases) mouse = default;
        // The tuple is read anew in each frame, so a test sets it just before the step it is meant
        // for.
        host.BeforeFrame += _ =>
        {
            poll.Clear();
            poll.MousePosition = new Vector2(270, 480);
            (poll.MouseDown, poll.MousePresses, poll.MouseReleases) = mouse;
            desktop.Update(poll);
            bridge.Copy(desktop, input, 540, 960);
        };
        var clicks = 0;
        ClickCounter(world, () => clicks++);
        // The first frame presses. The second has one release and one press with the button down
        // at its end, so the release came first: it finishes click one and begins another press.
        // The third releases, which makes two clicks.
        mouse = (true, 1, 0);
        host.Step();
        mouse = (true, 1, 1);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.True(input.Pointer.IsDown);
        mouse = (false, 0, 1);
        host.Step();
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("window")]
    [InlineData("script")]
    public void AKeyTappedWithinOneFrameShowsItsPressAndReleaseOnce(string source)
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var poll = new WindowPoll();
        var host = new HeadlessHost(world);
        var tap = false;
        host.BeforeFrame += _ =>
        {
            // KeyDown is left cleared, so the key shows in the queue of presses alone. That one
            // sign has to yield both a press and a release.
            poll.Clear();
            // The window's queue of keys that went down, the key already up again.
            poll.KeyPressed[(int)Raylib_cs.KeyboardKey.Space] = tap;
            tap = false;
            desktop.Update(poll);
            bridge.Copy(desktop, input, 540, 960);
        };
        host.Step();
        if (source == "window")
        {
            tap = true;
        }
        else
        {
            // The pad's A is tapped in the same frame as Space, to show that pad buttons keep a
            // short tap in the same way as keys do.
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "Space", default));
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyUp, "Space", default));
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.PadDown, "A", default));
            desktop.Apply(new ScriptEvent(1, ScriptEventKind.PadUp, "A", default));
        }
        host.Step();
        // The tap shows as down and up in one frame without ever being held, and the named button
        // Jump has to see it as well.
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
        Assert.True(input.GetButtonDown("Jump"));
        if (source == "script")
        {
            Assert.True(input.GetPadButtonDown(PadButton.South) && !input.GetPadButton(PadButton.South));
        }
        // A frame without input must clear the press, or one tap would jump twice.
        host.Step();
        Assert.False(input.GetKeyDown(Key.Space) || input.GetButtonDown("Jump"));
    }

    [Theory]
    [InlineData("A", PadButton.South)]
    [InlineData("b", PadButton.East)]
    [InlineData("Up", PadButton.DpadUp)]
    [InlineData("RT", PadButton.RightTrigger)]
    [InlineData("Start", PadButton.Start)]
    [InlineData("West", PadButton.West)]
    public void ScriptPadButtonsPressTheEnginesPadButton(string name, PadButton expected)
    {
        // Names may be face letters, positions or short forms, in either letter case: "b" means
        // East just as "West" means West.
        using var f = new Fixture();
        f.Script(ScriptEventKind.PadDown, name);
        f.Host.Step();
        Assert.True(f.Input.GetPadButtonDown(expected));
        // A button press is enough to make the gamepad the last device used.
        Assert.Equal(InputDevice.Gamepad, f.Input.LastDevice);
        f.Script(ScriptEventKind.PadUp, name);
        f.Host.Step();
        Assert.True(f.Input.GetPadButtonUp(expected));
        Assert.False(f.Input.GetPadButton(expected));
    }

    [Fact]
    public void AScriptedStickSteersTheNamedAxesAndTheDeadZoneHoldsItStill()
    {
        using var f = new Fixture();
        // The value of the axis travels in X of the vector. LY at 0.8 comes through as Vertical
        // 0.8, while LX at -0.1 lies inside the dead zone and must read exactly 0.
        f.Desktop.Apply(new ScriptEvent(1, ScriptEventKind.PadAxis, "LY", new Vector2(0.8f, 0f)));
        f.Desktop.Apply(new ScriptEvent(1, ScriptEventKind.PadAxis, "LX", new Vector2(-0.1f, 0f)));
        f.Host.Step();
        Assert.Equal(0.8f, f.Input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(InputDevice.Gamepad, f.Input.LastDevice);
        // Keys and stick together never pass full tilt.
        f.Script(ScriptEventKind.KeyDown, "W");
        // The stick still stands at 0.8 while W adds a full 1, so a plain sum would be 1.8; the
        // axis has to stop at 1. The new key press also makes the keyboard the last device,
        // although the stick has not been let go.
        f.Host.Step();
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"));
        Assert.Equal(InputDevice.Keyboard, f.Input.LastDevice);
    }
}
