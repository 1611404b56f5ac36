using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Raylib_cs;

namespace Mowfield.Desktop.Input;

/// <summary>
/// Copies this frame's keyboard, gamepad and pointer (window and script merged in <see cref="DesktopInput"/>)
/// into the engine's input model, and drives the on-screen joystick for scripted joystick events
/// by dragging on it, so scripts go through the same event routing as a finger.
/// </summary>
public sealed class InputBridge
{
    internal static readonly (Key Engine, KeyboardKey Window)[] KeyMap = BuildKeyMap();

    private Vector2 _scriptedStick;
    private bool _stickHeld;
    private Vector2 _stickCentre;

    public static bool TryMap(Key key, out KeyboardKey window)
    {
        foreach (var (e, w) in KeyMap)
        {
            if (e == key)
            {
                window = w;
                return true;
            }
        }
        window = KeyboardKey.Null;
        return false;
    }

    /// <summary>
    /// Copies what the ads leave of this frame's input: a full-screen ad takes every key and click
    /// (its close button included; Escape and the pad's east button close it like its X once the X
    /// is up), a banner takes the clicks on it.
    /// </summary>
    public void CopyPastAds(DesktopInput from, SimulatedAdNetwork ads, InputSystem to, int width, int height)
    {
        if (ads.IsFullScreenShowing && (from.IsKeyPressed(KeyboardKey.Escape) || from.IsPadPressed(PadButton.East)))
        {
            ads.CloseFullScreen();
            // The key that closed the ad is not also a back press in the game behind it.
            from.SwallowUntilReleased(KeyboardKey.Escape, PadButton.East);
            from.ConsumeKeys();
        }
        if (from.PointerPressed && ads.HandlePointer(from.PointerPosition.X, from.PointerPosition.Y, width, height))
        {
            from.ConsumePointer();
        }
        else if (ads.IsFullScreenShowing)
        {
            from.ConsumePointer();
        }
        if (ads.IsFullScreenShowing)
        {
            from.ConsumeKeys();
        }
        Copy(from, to, width, height);
    }

    public void Copy(DesktopInput from, InputSystem to, int width, int height)
    {
        to.SetScreenSize(width, height);
        foreach (var (engine, window) in KeyMap)
        {
            if (from.IsKeyTapped(window))
            {
                to.TapKey(engine);
            }
            else
            {
                to.SetKey(engine, from.IsKeyDown(window));
            }
        }
        for (var b = PadButton.South; b <= PadButton.RightStick; b++)
        {
            if (from.IsPadTapped(b))
            {
                to.TapPadButton(b);
            }
            else
            {
                to.SetPadButton(b, from.IsPadDown(b));
            }
        }
        for (var a = PadAxis.LeftX; a <= PadAxis.RightY; a++)
        {
            to.SetPadAxis(a, from.PadAxis(a));
        }

        if (from.Scroll != 0f)
        {
            to.AddScroll(from.Scroll);
        }

        var stick = from.Joystick;
        if (stick != _scriptedStick || _stickHeld)
        {
            _scriptedStick = stick;
            if (DriveJoystick(to, stick))
            {
                return; // the joystick owns the pointer while a script holds it
            }
        }

        var p = from.PointerPosition;
        if (from.PointerReleased && from.PointerPressed && from.PointerDown)
        {
            // Let go and pressed again within the frame: in that order.
            to.PointerUp(p.X, p.Y);
            to.PointerDown(p.X, p.Y);
            return;
        }
        if (from.PointerPressed)
        {
            to.PointerDown(p.X, p.Y);
        }
        else
        {
            to.PointerMove(p.X, p.Y);
        }
        if (from.PointerReleased)
        {
            to.PointerUp(p.X, p.Y);
        }
    }

    private bool DriveJoystick(InputSystem to, Vector2 value)
    {
        var joystick = to.World.FindObjectOfType<Joystick>();
        if (joystick?.Background == null)
        {
            _stickHeld = false;
            return false;
        }
        var r = joystick.Background.ScreenRect;
        var centre = r.Center;
        if (value == Vector2.Zero)
        {
            if (_stickHeld)
            {
                to.PointerUp(centre.X, centre.Y);
                _stickHeld = false;
            }
            return true;
        }
        if (!_stickHeld)
        {
            // Touch down this frame, drag from the next: a floating stick centres on the touch.
            to.PointerDown(centre.X, centre.Y);
            _stickHeld = true;
            _stickCentre = centre;
            return true;
        }
        var reach = r.Width * 0.5f * MathF.Max(0.01f, joystick.HandleRange);
        // Screen y grows downwards; joystick up is +Y.
        to.PointerMove(_stickCentre.X + value.X * reach, _stickCentre.Y - value.Y * reach);
        return true;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        list.AddRange(
        [
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }
}
