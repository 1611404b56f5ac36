using System.Numerics;
using Mowfield.Engine.Input;
using Raylib_cs;

namespace Mowfield.Desktop.Input;

/// <summary>Key names as written in scripts: raylib's key names ("W", "Up", "Escape", "Space", "Enter", ...).</summary>
public static class KeyNames
{
    /// <summary>A raylib key name ("Up", "LeftControl") or the engine's own ("UpArrow", "LeftCtrl", "Alpha1").</summary>
    public static bool TryParse(string name, out KeyboardKey key)
    {
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != KeyboardKey.Null && Enum.IsDefined(key))
        {
            return true;
        }
        if (Enum.TryParse<Mowfield.Engine.Input.Key>(name, ignoreCase: true, out var engine) && Enum.IsDefined(engine) && InputBridge.TryMap(engine, out key))
        {
            return true;
        }
        key = KeyboardKey.Null;
        return false;
    }
}

/// <summary>Gamepad button and stick names as written in scripts: "A", "B", "Up", "RT", "LX", ...</summary>
public static class PadNames
{
    private static readonly (string Name, PadButton Button)[] Buttons =
    [
        ("A", PadButton.South), ("B", PadButton.East), ("X", PadButton.West), ("Y", PadButton.North),
        ("Up", PadButton.DpadUp), ("Down", PadButton.DpadDown), ("Left", PadButton.DpadLeft), ("Right", PadButton.DpadRight),
        ("LB", PadButton.LeftShoulder), ("RB", PadButton.RightShoulder), ("LT", PadButton.LeftTrigger), ("RT", PadButton.RightTrigger),
        ("Start", PadButton.Start), ("Back", PadButton.Select), ("LS", PadButton.LeftStick), ("RS", PadButton.RightStick),
    ];

    private static readonly (string Name, PadAxis Axis)[] Axes =
    [
        ("LX", PadAxis.LeftX), ("LY", PadAxis.LeftY), ("RX", PadAxis.RightX), ("RY", PadAxis.RightY),
    ];

    /// <summary>A pad button by its usual letter ("A", "RT", "Up" for the d-pad) or by position ("South").</summary>
    public static bool TryParseButton(string name, out PadButton button)
    {
        foreach (var (n, b) in Buttons)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                button = b;
                return true;
            }
        }
        return Enum.TryParse(name, ignoreCase: true, out button) && button != PadButton.None && Enum.IsDefined(button) && !int.TryParse(name, out _);
    }

    public static bool TryParseAxis(string name, out PadAxis axis)
    {
        foreach (var (n, a) in Axes)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                axis = a;
                return true;
            }
        }
        axis = default;
        return false;
    }
}

/// <summary>
/// What the window delivered since the previous poll: the mouse and how many times its button went
/// down and up (a tap shorter than a frame is one of each with the button up again), the keys held
/// and the keys pressed at all, and the first gamepad.
/// </summary>
public sealed class WindowPoll
{
    public const int KeySlots = 512;
    public static readonly int PadButtonSlots = Enum.GetValues<PadButton>().Length;
    public static readonly int PadAxisSlots = Enum.GetValues<PadAxis>().Length;

    public Vector2 MousePosition;
    public bool MouseDown;
    public int MousePresses;
    public int MouseReleases;
    public float Scroll;
    public readonly bool[] KeyDown = new bool[KeySlots];

    /// <summary>Went down since the last poll, whether or not still held.</summary>
    public readonly bool[] KeyPressed = new bool[KeySlots];

    public readonly bool[] PadDown = new bool[PadButtonSlots];
    public readonly float[] PadAxes = new float[PadAxisSlots];

    public void Clear()
    {
        MousePresses = MouseReleases = 0;
        MouseDown = false;
        Scroll = 0f;
        Array.Clear(KeyDown);
        Array.Clear(KeyPressed);
        Array.Clear(PadDown);
        Array.Clear(PadAxes);
    }
}

/// <summary>
/// The keyboard, pointer and gamepad as the game sees them this frame: the real window's state merged
/// with scripted events. The mouse is the primary touch. Edges (pressed/released this frame)
/// are kept so a press and release inside one frame still count.
/// </summary>
public sealed class DesktopInput
{
    private const int KeySlots = WindowPoll.KeySlots;

    private readonly bool[] _scripted = new bool[KeySlots];
    private readonly bool[] _scriptTapped = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private readonly bool[] _was = new bool[KeySlots];
    private readonly bool[] _tapped = new bool[KeySlots];
    private readonly bool[] _scriptedPad = new bool[WindowPoll.PadButtonSlots];
    private readonly bool[] _scriptPadTapped = new bool[WindowPoll.PadButtonSlots];
    private readonly float[] _scriptedAxes = new float[WindowPoll.PadAxisSlots];
    private readonly bool[] _padDown = new bool[WindowPoll.PadButtonSlots];
    private readonly bool[] _padWas = new bool[WindowPoll.PadButtonSlots];
    private readonly bool[] _padTapped = new bool[WindowPoll.PadButtonSlots];
    private readonly float[] _padAxes = new float[WindowPoll.PadAxisSlots];
    private readonly WindowPoll _poll = new();
    private readonly bool[] _swallowKey = new bool[KeySlots];
    private readonly bool[] _swallowPad = new bool[WindowPoll.PadButtonSlots];
    private bool _scriptPointer;
    private bool _scriptPointerPressed;
    private bool _scriptPointerReleased;
    private Vector2 _scriptPointerPosition;
    private bool _scriptPointerUsed;
    private bool _swallowed;
    private bool _rawDown;

    /// <summary>The window's size in pixels (pointer positions are in these).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>A scripted joystick value (-1..1 each axis); zero when none.</summary>
    public Vector2 Joystick { get; private set; }

    public bool IsKeyDown(KeyboardKey key) => _down[(int)key];

    public bool IsKeyPressed(KeyboardKey key) => (_down[(int)key] && !_was[(int)key]) || _tapped[(int)key];

    public bool IsKeyReleased(KeyboardKey key) => (!_down[(int)key] && _was[(int)key]) || _tapped[(int)key];

    /// <summary>Pressed and let go again within this one frame: never seen held.</summary>
    public bool IsKeyTapped(KeyboardKey key) => _tapped[(int)key];

    public bool IsPadDown(PadButton button) => _padDown[(int)button];

    public bool IsPadPressed(PadButton button) => (_padDown[(int)button] && !_padWas[(int)button]) || _padTapped[(int)button];

    public bool IsPadTapped(PadButton button) => _padTapped[(int)button];

    /// <summary>A stick's position this frame, -1..1 with y up.</summary>
    public float PadAxis(PadAxis axis) => _padAxes[(int)axis];

    /// <summary>WASD and the arrows as a -1..1 pair (+Y forward), the joystick added on top.</summary>
    public Vector2 Steering
    {
        get
        {
            var x = (IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
            var y = (IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
            return Vector2.Clamp(new Vector2(x, y) + Joystick, -Vector2.One, Vector2.One);
        }
    }

    /// <summary>Hides this frame's pointer from the game (an ad overlay took it).</summary>
    public void ConsumePointer()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerDown = false;
        // The rest of this touch belongs to whoever took it, up to its release.
        _swallowed = true;
    }

    /// <summary>
    /// Hides this frame's keys and pad from the game (a full-screen ad is up). A key still held when
    /// the ad closes reaches the game as a new press.
    /// </summary>
    public void ConsumeKeys()
    {
        Array.Clear(_down);
        Array.Clear(_tapped);
        Array.Clear(_padDown);
        Array.Clear(_padTapped);
        Array.Clear(_padAxes);
    }

    /// <summary>Hides a key and a pad button from the game until each is let go (they closed an overlay).</summary>
    public void SwallowUntilReleased(KeyboardKey key, PadButton button)
    {
        _swallowKey[(int)key] = true;
        _swallowPad[(int)button] = true;
    }

    private static void Swallow(bool[] swallow, bool[] down, bool[] tapped)
    {
        for (var i = 0; i < swallow.Length; i++)
        {
            if (swallow[i])
            {
                swallow[i] = down[i];
                down[i] = false;
                tapped[i] = false;
            }
        }
    }

    public void Apply(in ScriptEvent e)
    {
        switch (e.Kind)
        {
            case ScriptEventKind.KeyDown:
            case ScriptEventKind.KeyUp:
                if (KeyNames.TryParse(e.Key, out var key))
                {
                    var down = e.Kind == ScriptEventKind.KeyDown;
                    // Down and up before one frame: a tap the game must still see.
                    _scriptTapped[(int)key] |= !down && _scripted[(int)key];
                    _scripted[(int)key] = down;
                }
                break;
            case ScriptEventKind.PointerDown:
                _scriptPointerUsed = true;
                _scriptPointer = true;
                _scriptPointerPressed = true;
                _scriptPointerPosition = e.Value;
                break;
            case ScriptEventKind.PointerMove:
                _scriptPointerUsed = true;
                _scriptPointerPosition = e.Value;
                break;
            case ScriptEventKind.PointerUp:
                _scriptPointerUsed = true;
                _scriptPointer = false;
                _scriptPointerReleased = true;
                _scriptPointerPosition = e.Value;
                break;
            case ScriptEventKind.Joystick:
                Joystick = e.Value;
                break;
            case ScriptEventKind.PadDown:
            case ScriptEventKind.PadUp:
                if (PadNames.TryParseButton(e.Key, out var button))
                {
                    var down = e.Kind == ScriptEventKind.PadDown;
                    _scriptPadTapped[(int)button] |= !down && _scriptedPad[(int)button];
                    _scriptedPad[(int)button] = down;
                }
                break;
            case ScriptEventKind.PadAxis:
                if (PadNames.TryParseAxis(e.Key, out var axis))
                {
                    _scriptedAxes[(int)axis] = Math.Clamp(e.Value.X, -1f, 1f);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "unknown script event");
        }
    }

    /// <summary>Takes this frame's state: the window's keys, mouse and pad (when there is a window) and the scripted ones.</summary>
    public void Update(bool window) => Update(window ? RaylibPoll.Fill(_poll) : null);

    /// <summary>Takes this frame's state from a window poll (none headless) and the scripted events.</summary>
    public void Update(WindowPoll? window)
    {
        Array.Copy(_down, _was, KeySlots);
        Array.Copy(_scripted, _down, KeySlots);
        Array.Copy(_scriptTapped, _tapped, KeySlots);
        Array.Clear(_scriptTapped);
        Array.Copy(_padDown, _padWas, _padDown.Length);
        Array.Copy(_scriptedPad, _padDown, _padDown.Length);
        Array.Copy(_scriptPadTapped, _padTapped, _padDown.Length);
        Array.Clear(_scriptPadTapped);
        Array.Copy(_scriptedAxes, _padAxes, _padAxes.Length);
        var down = _scriptPointer;
        var position = _scriptPointerPosition;
        var windowPressed = false;
        var windowReleased = false;
        if (window != null)
        {
            for (var k = 0; k < KeySlots; k++)
            {
                _down[k] |= window.KeyDown[k];
                // Down and up again since the last frame (a quick tap): never held, still pressed.
                _tapped[k] |= window.KeyPressed[k] && !_down[k] && !_was[k];
            }
            for (var b = 0; b < _padDown.Length; b++)
            {
                _padDown[b] |= window.PadDown[b];
            }
            for (var a = 0; a < _padAxes.Length; a++)
            {
                if (MathF.Abs(window.PadAxes[a]) > MathF.Abs(_padAxes[a]))
                {
                    _padAxes[a] = window.PadAxes[a];
                }
            }
            if (!_scriptPointerUsed)
            {
                position = window.MousePosition;
            }
            down |= window.MouseDown;
            windowPressed = window.MousePresses > 0;
            windowReleased = window.MouseReleases > 0;
            Scroll = window.Scroll;
        }
        else
        {
            Scroll = 0f;
        }
        for (var b = 0; b < _padDown.Length; b++)
        {
            _padTapped[b] &= !_padDown[b];
        }
        Swallow(_swallowKey, _down, _tapped);
        Swallow(_swallowPad, _padDown, _padTapped);
        PointerPosition = position;
        // The window's counts catch what the held state hides: a click shorter than a frame (up
        // before and after) or a release and a new press (down before and after).
        var both = windowPressed && windowReleased && down == _rawDown;
        var pressed = (down && !_rawDown) || _scriptPointerPressed || both;
        var released = (!down && _rawDown) || _scriptPointerReleased || both;
        _rawDown = down;
        _scriptPointerPressed = false;
        _scriptPointerReleased = false;
        if (_swallowed && !pressed)
        {
            // Still the touch an overlay took: the game does not see it, its release included.
            _swallowed = down;
            PointerDown = PointerPressed = PointerReleased = false;
            return;
        }
        _swallowed = false;
        PointerDown = down;
        // A press and release within one frame still makes a click.
        PointerPressed = pressed;
        PointerReleased = released;
    }
}
