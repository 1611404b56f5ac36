/*
 * Drives scripted key, pointer and joystick events through DesktopInput and InputBridge into the
 * engine's InputSystem, then checks what the game would see. Events are applied between frames; a
 * BeforeFrame handler updates the desktop state and copies it across, so nothing shows in the
 * input model until the host steps. The last test wires the same chain by hand with CopyPastAds,
 * to show that input is held back while an advertisement fills the screen.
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
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The world belongs to the fixture, so each test holds the fixture in a using declaration
        /// to have it disposed.
        /// </summary>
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
            Host.BeforeFrame += _ =>
            {
                // Update must run before Copy: it turns the applied events into this frame's
                // presses and releases, which Copy then hands to the input system. No window is
                // polled, so only scripted events count.
                Desktop.Update(window: false);
                Bridge.Copy(Desktop, Input, 540, 960);
            };
        }

        /// <summary>
        /// The event goes straight to the desktop input, with its frame fixed at 1 whatever frame
        /// the host has reached; it takes effect at the next step.
        /// </summary>
        public void Script(ScriptEventKind kind, string key = "", float x = 0, float y = 0) =>
            Desktop.Apply(new ScriptEvent(1, kind, key, new Vector2(x, y)));

        /// <summary>
        /// Builds the smallest usable stick: a canvas holding the joystick area, which holds the
        /// background, which holds the handle.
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
            // The background and handle are made first because this initialiser hands their
            // rectangles to the joystick.
            var joystick = area.AddComponent<Joystick>(j =>
            {
                j.Type = type;
                j.Background = UIRect.Of(background);
                j.Handle = UIRect.Of(handle);
            });
            // The area fills the canvas, while the visible background is a 300 by 300 square
            // anchored at half the width and 0.2 of the height.
            UIRect.Of(area).Stretch();
            var b = UIRect.Of(background);
            b.SetAnchor(new Vector2(0.5f, 0.2f));
            b.SizeDelta = new Vector2(300, 300);
            return joystick;
        }
    }

    [Fact]
    public void Keys_reach_the_input_model_and_steer_its_axes()
    {
        using var f = new Fixture();
        f.Script(ScriptEventKind.KeyDown, "W");
        // "Left" is a short spelling that must arrive as LeftArrow. It steers the horizontal axis
        // to -1, while W steers the vertical one to 1.
        f.Script(ScriptEventKind.KeyDown, "Left");
        f.Host.Step();
        Assert.True(f.Input.GetKeyDown(Key.W));
        Assert.True(f.Input.GetKey(Key.LeftArrow));
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"));
        Assert.Equal(-1f, f.Input.GetAxisRaw("Horizontal"));
        Assert.Equal((540, 960), (f.Input.Screen.Width, f.Input.Screen.Height));

        // Only W is let go, so the vertical axis falls back to 0 and the key shows as released in
        // this one frame.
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
    public void Script_key_names_in_either_spelling_press_the_engine_key(string name, Key expected)
    {
        using var f = new Fixture();
        f.Script(ScriptEventKind.KeyDown, name);
        f.Host.Step();
        Assert.True(f.Input.GetKey(expected));
    }

    [Fact]
    public void A_pointer_click_arrives_as_a_press_and_a_release()
    {
        using var f = new Fixture();
        f.Script(ScriptEventKind.PointerDown, x: 100, y: 200);
        f.Host.Step();
        Assert.True(f.Input.Pointer.Pressed);
        Assert.Equal(new Vector2(100, 200), f.Input.Pointer.Position);
        // No new press is sent with the move, so IsDown here shows that the button stays held
        // between frames while the position follows.
        f.Script(ScriptEventKind.PointerMove, x: 140, y: 210);
        f.Host.Step();
        Assert.True(f.Input.Pointer.IsDown);
        Assert.Equal(new Vector2(140, 210), f.Input.Pointer.Position);
        f.Script(ScriptEventKind.PointerUp, x: 140, y: 210);
        f.Host.Step();
        Assert.True(f.Input.Pointer.Released);
        Assert.False(f.Input.Pointer.IsDown);
    }

    [Theory]
    [InlineData(JoystickType.Fixed)]
    [InlineData(JoystickType.Floating)]
    public void A_scripted_joystick_drags_the_on_screen_stick_and_letting_go_centres_it(JoystickType type)
    {
        using var f = new Fixture();
        var joystick = f.AddJoystick(type);
        // The stick gets one frame in the scene before the script touches it.
        f.Host.Step();
        f.Script(ScriptEventKind.Joystick, x: 0.6f, y: -0.5f);
        f.Host.RunFrames(2);
        Assert.True(joystick.IsPressed);
        // The direction comes back through the on-screen stick, not straight from the script, so
        // it is compared to two decimals only.
        Assert.Equal(0.6f, joystick.Horizontal, 2);
        Assert.Equal(-0.5f, joystick.Vertical, 2);

        // A joystick event of 0, 0 stands for letting go, so the stick must be unpressed as well
        // as centred.
        f.Script(ScriptEventKind.Joystick, x: 0f, y: 0f);
        f.Host.RunFrames(2);
        Assert.False(joystick.IsPressed);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Keys_and_clicks_never_reach_the_game_while_a_full_screen_ad_is_up()
    {
        using var world = new World(1);
        var input = world.GetSystem<InputSystem>();
        var ads = world.GetSystem<SimulatedAdNetwork>();
        var desktop = new DesktopInput();
        var bridge = new InputBridge();
        var host = new HeadlessHost(world);
        // The fixture is not used here because its handler calls Copy, which is given no ad
        // network and so cannot hold input back.
        host.BeforeFrame += _ =>
        {
            desktop.Update(window: false);
            bridge.CopyPastAds(desktop, ads, input, 540, 960);
        };
        // The ad goes up before the keys are applied, so their first frame already falls under it.
        ads.ShowTestScreen();
        desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "W", default));
        desktop.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "Escape", default));
        host.Step();
        Assert.True(ads.IsFullScreenShowing);
        Assert.False(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));

        // Once the ad has gone, a key still held reaches the game as a new press.
        ads.CloseFullScreen();
        // No event is applied between the two steps, so the press seen next can come only from
        // keys the desktop input still holds.
        host.Step();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.Escape));
    }
}
