using System.Numerics;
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

/// <summary>
/// The keyboard and pointer as the game sees them this frame: the real window's state merged
/// with scripted events. The mouse is the primary touch. Edges (pressed/released this frame)
/// are kept so a press and release inside one frame still count.
/// </summary>
public sealed class DesktopInput
{
    private const int KeySlots = 512;

    // Keys the window is asked about each frame: every key the engine knows.
    private static readonly KeyboardKey[] WatchedKeys = Array.ConvertAll(InputBridge.KeyMap, k => k.Window);

    private readonly bool[] _scripted = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private readonly bool[] _was = new bool[KeySlots];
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

    public bool IsKeyPressed(KeyboardKey key) => _down[(int)key] && !_was[(int)key];

    public bool IsKeyReleased(KeyboardKey key) => !_down[(int)key] && _was[(int)key];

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
    /// Hides this frame's keys from the game (a full-screen ad is up). A key still held when the
    /// ad closes reaches the game as a new press.
    /// </summary>
    public void ConsumeKeys() => Array.Clear(_down);

    public void Apply(in ScriptEvent e)
    {
        switch (e.Kind)
        {
            case ScriptEventKind.KeyDown:
            case ScriptEventKind.KeyUp:
                if (KeyNames.TryParse(e.Key, out var key))
                {
                    _scripted[(int)key] = e.Kind == ScriptEventKind.KeyDown;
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
            default:
                throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "unknown script event");
        }
    }

    /// <summary>Takes this frame's state: the window's keys and mouse (when there is a window) and the scripted ones.</summary>
    public void Update(bool window)
    {
        Array.Copy(_down, _was, KeySlots);
        Array.Copy(_scripted, _down, KeySlots);
        var down = _scriptPointer;
        var position = _scriptPointerPosition;
        if (window)
        {
            foreach (var k in WatchedKeys)
            {
                _down[(int)k] |= Raylib.IsKeyDown(k);
            }
            if (!_scriptPointerUsed)
            {
                position = Raylib.GetMousePosition();
            }
            down |= Raylib.IsMouseButtonDown(MouseButton.Left);
            Scroll = Raylib.GetMouseWheelMove();
        }
        else
        {
            Scroll = 0f;
        }
        PointerPosition = position;
        var pressed = (down && !_rawDown) || _scriptPointerPressed;
        var released = (!down && _rawDown) || _scriptPointerReleased;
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
        // A scripted press and release within one frame still makes a click.
        PointerPressed = pressed;
        PointerReleased = released;
    }
}
