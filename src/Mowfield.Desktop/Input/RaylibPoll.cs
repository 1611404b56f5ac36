/*
 * Turns the window's current input state into one frame's snapshot, writing into a poll object
 * that the caller supplies and gets back. Fill empties that object, then copies held keys, queued
 * key presses, the mouse and, when one is connected, gamepad 0. Left-button clicks come as counts
 * from MouseButtonEvents if its hook is installed, otherwise from the window library's own
 * per-frame flags. The key and button tables are fixed at type load; the one state kept between
 * calls is whether the hook has been tried.
 */
using Mowfield.Desktop.Platform;
using Mowfield.Engine.Input;
using Raylib_cs;

namespace Mowfield.Desktop.Input;

/// <summary>Reads the open window's keyboard, mouse and first gamepad into a <see cref="WindowPoll"/>.</summary>
public static class RaylibPoll
{
    private const int Pad = 0;

    // Keys the window is asked about each frame: every key the engine knows.
    private static readonly KeyboardKey[] WatchedKeys = Array.ConvertAll(InputBridge.KeyMap, k => k.Window);

    /// <summary>
    /// Face buttons are paired by position, so the lower one is South whatever is printed on it.
    /// LeftTrigger1 is the shoulder and LeftTrigger2 the trigger, read here as an on/off button.
    /// </summary>
    private static readonly (GamepadButton Window, PadButton Engine)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    private static bool _hookTried;

    public static WindowPoll Fill(WindowPoll poll)
    {
        if (!_hookTried)
        {
            // Set before the call, so an install that fails is not tried again on every frame.
            _hookTried = true;
            MouseButtonEvents.Install();
        }
        // Must come first: the queue loop below only ever sets KeyPressed to true, and the pad
        // block is skipped when no pad is connected, so old values would otherwise stay.
        poll.Clear();
        foreach (var k in WatchedKeys)
        {
            // The key code is the index and is not range-checked here, so a key added to
            // InputBridge.KeyMap has to fit in KeyDown.
            poll.KeyDown[(int)k] = Raylib.IsKeyDown(k);
        }
        // The queue holds every key that went down since the last frame, a tap already let go included.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // The cast turns a negative code into a huge number, so one comparison rejects codes
            // below zero as well as those past the end.
            if ((uint)k < WindowPoll.KeySlots)
            {
                poll.KeyPressed[k] = true;
            }
        }
        poll.MousePosition = Raylib.GetMousePosition();
        poll.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonEvents.Installed)
        {
            (poll.MousePresses, poll.MouseReleases) = MouseButtonEvents.Take();
        }
        else
        {
            // The flags can report at most one press and one release a frame, while Take can
            // return higher counts.
            poll.MousePresses = Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
            poll.MouseReleases = Raylib.IsMouseButtonReleased(MouseButton.Left) ? 1 : 0;
        }
        poll.Scroll = Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var (w, e) in PadMap)
            {
                poll.PadDown[(int)e] = Raylib.IsGamepadButtonDown(Pad, w);
            }
            // The window's sticks read y down; the game's y is up.
            poll.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
            // A stick pushed fully up reads -1 from the window and is stored as 1.
            poll.PadAxes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
            poll.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX);
            poll.PadAxes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY);
        }
        return poll;
    }

}
