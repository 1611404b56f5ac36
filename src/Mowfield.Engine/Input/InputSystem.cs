using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Input;

/// <summary>
/// The primary pointer: the mouse on the desktop, acting as a single touch. Positions are screen
/// pixels, y down. Press and release edges last for exactly one frame.
/// </summary>
public sealed class PointerState
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Held down now.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>Went down this frame.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Went up this frame.</summary>
    public bool Released { get; internal set; }

    /// <summary>The pointer has a position at all (a mouse always does; a touch only once it has touched).</summary>
    public bool IsPresent { get; internal set; }
}

/// <summary>
/// Keyboard, named axes and buttons, and the primary pointer. The host (desktop window or a test
/// script) sets the raw state at any time; <see cref="BeforeFrame"/> turns it into this frame's view,
/// so edges ("went down this frame") are seen by every component in the frame and only in it.
/// A press and a release between two frames still shows as both edges in the next frame.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _queuedDown = new bool[KeyCount];
    private readonly bool[] _queuedUp = new bool[KeyCount];

    private readonly List<Axis> _axes = [];
    private readonly List<ButtonBinding> _buttons = [];
    private readonly HashSet<string> _reportedUnknown = [];

    private Vector2 _rawPointer;
    private Vector2 _lastFramePointer;
    private bool _rawPointerDown;
    private bool _rawPointerPresent;
    private bool _queuedPointerDown;
    private bool _queuedPointerUp;

    public InputSystem()
    {
        DefineAxis("Horizontal", Key.A, Key.D, Key.LeftArrow, Key.RightArrow);
        DefineAxis("Vertical", Key.S, Key.W, Key.DownArrow, Key.UpArrow);
        DefineButton("Jump", false, Key.Space);
        DefineButton("Fire1", true, Key.LeftCtrl);
        DefineButton("Submit", false, Key.Enter);
        DefineButton("Cancel", false, Key.Escape);
    }

    /// <summary>Runs before everything else, so every component reads this frame's input.</summary>
    public override int Order => -1000;

    public ScreenInfo Screen { get; } = new();

    public PointerState Pointer { get; } = new();

    /// <summary>Scroll wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; private set; }

    private float _rawScroll;

    // ---- host side ---------------------------------------------------------------------------

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == Key.None || _raw[i] == down)
        {
            return;
        }
        _raw[i] = down;
        if (down)
        {
            _queuedDown[i] = true;
        }
        else
        {
            _queuedUp[i] = true;
        }
    }

    /// <summary>A key tapped between two frames: down and up edges in the next frame, never held.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    public void PointerDown(float x, float y)
    {
        _rawPointer = new Vector2(x, y);
        _rawPointerPresent = true;
        if (!_rawPointerDown)
        {
            _rawPointerDown = true;
            _queuedPointerDown = true;
        }
    }

    public void PointerMove(float x, float y)
    {
        _rawPointer = new Vector2(x, y);
        _rawPointerPresent = true;
    }

    public void PointerUp(float x, float y)
    {
        _rawPointer = new Vector2(x, y);
        if (_rawPointerDown)
        {
            _rawPointerDown = false;
            _queuedPointerUp = true;
        }
    }

    /// <summary>The mouse left the window (a touch lifted): no hover any more.</summary>
    public void PointerLeave() => _rawPointerPresent = _rawPointerDown;

    public void AddScroll(float delta) => _rawScroll += delta;

    /// <summary>Drops every held key and the pointer (window lost focus, scene reset in tests).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            SetKey((Key)i, false);
        }
        if (_rawPointerDown)
        {
            PointerUp(_rawPointer.X, _rawPointer.Y);
        }
    }

    // ---- frame -------------------------------------------------------------------------------

    protected internal override void BeforeFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _down[i] = _queuedDown[i];
            _up[i] = _queuedUp[i];
            _held[i] = _raw[i];
            _queuedDown[i] = false;
            _queuedUp[i] = false;
        }

        Pointer.Pressed = _queuedPointerDown;
        Pointer.Released = _queuedPointerUp;
        Pointer.IsDown = _rawPointerDown;
        Pointer.IsPresent = _rawPointerPresent || _rawPointerDown || _queuedPointerUp;
        Pointer.Delta = _rawPointer - _lastFramePointer;
        Pointer.Position = _rawPointer;
        _lastFramePointer = _rawPointer;
        _queuedPointerDown = false;
        _queuedPointerUp = false;

        ScrollDelta = _rawScroll;
        _rawScroll = 0f;

        // Axes follow real time so menus steered by keys keep working while the game is paused.
        var dt = World.Time.UnscaledDeltaTime;
        foreach (var axis in _axes)
        {
            axis.Raw = RawValue(axis);
            axis.Value = Smooth(axis.Value, axis.Raw, dt);
        }
    }

    private float RawValue(Axis axis)
    {
        var v = 0f;
        if (IsHeld(axis.Positive) || IsHeld(axis.AltPositive))
        {
            v += 1f;
        }
        if (IsHeld(axis.Negative) || IsHeld(axis.AltNegative))
        {
            v -= 1f;
        }
        return v;
    }

    /// <summary>Moves towards the target; turning round snaps through zero first so reversing is crisp.</summary>
    internal static float Smooth(float current, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f)
        {
            current = 0f;
        }
        var rate = target == 0f ? AxisGravity : AxisSensitivity;
        return MathUtil.MoveTowards(current, target, rate * dt);
    }

    private bool IsHeld(Key key) => key != Key.None && _held[(int)key];

    // ---- queries -----------------------------------------------------------------------------

    public bool GetKey(Key key) => IsHeld(key);

    public bool GetKeyDown(Key key) => key != Key.None && _down[(int)key];

    public bool GetKeyUp(Key key) => key != Key.None && _up[(int)key];

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_down[i])
                {
                    return true;
                }
            }
            return Pointer.Pressed;
        }
    }

    /// <summary>A named axis, smoothed towards its keys' value (-1..1). Unknown names read 0 with one error logged.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>A named axis straight from its keys: -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    public bool GetButton(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyHeld(b) || (b.UsesPointer && Pointer.IsDown));
    }

    public bool GetButtonDown(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyEdge(b, _down) || (b.UsesPointer && Pointer.Pressed));
    }

    public bool GetButtonUp(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyEdge(b, _up) || (b.UsesPointer && Pointer.Released));
    }

    /// <summary>Adds or replaces a named axis made of two keys, each with an alternative.</summary>
    public void DefineAxis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        _axes.RemoveAll(a => a.Name == name);
        _axes.Add(new Axis(name, negative, positive, altNegative, altPositive));
    }

    /// <summary>Adds or replaces a named button; <paramref name="usesPointer"/> makes the primary pointer press it too.</summary>
    public void DefineButton(string name, bool usesPointer, params Key[] keys)
    {
        _buttons.RemoveAll(b => b.Name == name);
        _buttons.Add(new ButtonBinding(name, usesPointer, keys));
    }

    private bool AnyHeld(ButtonBinding b)
    {
        foreach (var k in b.Keys)
        {
            if (IsHeld(k))
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyEdge(ButtonBinding b, bool[] edges)
    {
        foreach (var k in b.Keys)
        {
            if (k != Key.None && edges[(int)k])
            {
                return true;
            }
        }
        return false;
    }

    private Axis? FindAxis(string name)
    {
        foreach (var a in _axes)
        {
            if (a.Name == name)
            {
                return a;
            }
        }
        ReportUnknown("Input axis not set up: ", name);
        return null;
    }

    private ButtonBinding? FindButton(string name)
    {
        foreach (var b in _buttons)
        {
            if (b.Name == name)
            {
                return b;
            }
        }
        ReportUnknown("Input button not set up: ", name);
        return null;
    }

    private void ReportUnknown(string prefix, string name)
    {
        // Asked every frame by a misconfigured component: one line is enough.
        if (_reportedUnknown.Add(name))
        {
            World.Log.Error(prefix + name);
        }
    }

    private sealed class Axis(string name, Key negative, Key positive, Key altNegative, Key altPositive)
    {
        public readonly string Name = name;
        public readonly Key Negative = negative;
        public readonly Key Positive = positive;
        public readonly Key AltNegative = altNegative;
        public readonly Key AltPositive = altPositive;
        public float Value;
        public float Raw;
    }

    private sealed class ButtonBinding(string name, bool usesPointer, Key[] keys)
    {
        public readonly string Name = name;
        public readonly bool UsesPointer = usesPointer;
        public readonly Key[] Keys = keys;
    }
}
