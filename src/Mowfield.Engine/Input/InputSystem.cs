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
/// Keyboard, gamepad, named axes and buttons, and the primary pointer. The host (desktop window or a test
/// script) sets the raw state at any time; <see cref="BeforeFrame"/> turns it into this frame's view,
/// so edges ("went down this frame") are seen by every component in the frame and only in it.
/// A press and a release between two frames still shows as both edges in the next frame.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    /// <summary>Stick travel below this reads as centred (worn pads rest a little off).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Stick travel past this counts as the player reaching for the pad.</summary>
    private const float StickActivity = 0.5f;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _queuedDown = new bool[KeyCount];
    private readonly bool[] _queuedUp = new bool[KeyCount];

    private readonly bool[] _padRaw = new bool[PadButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly bool[] _padQueuedDown = new bool[PadButtonCount];
    private readonly bool[] _padQueuedUp = new bool[PadButtonCount];
    private readonly float[] _padRawAxes = new float[PadAxisCount];
    private readonly float[] _padAxes = new float[PadAxisCount];
    private bool _stickWasPushed;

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
        BindPadAxis("Horizontal", PadAxis.LeftX);
        BindPadAxis("Vertical", PadAxis.LeftY);
        DefineButton("Jump", false, Key.Space);
        DefineButton("Fire1", true, Key.LeftCtrl);
        DefineButton("Submit", false, Key.Enter);
        DefineButton("Cancel", false, Key.Escape);
        BindPadButtons("Jump", PadButton.South);
        BindPadButtons("Fire1", PadButton.RightTrigger);
        BindPadButtons("Submit", PadButton.South);
        BindPadButtons("Cancel", PadButton.East);
    }

    /// <summary>The device of the last key, pad button, stick push or pointer press.</summary>
    public InputDevice LastDevice { get; private set; }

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

    public void SetPadButton(PadButton button, bool down)
    {
        var i = (int)button;
        if ((uint)i >= (uint)PadButtonCount || button == PadButton.None || _padRaw[i] == down)
        {
            return;
        }
        _padRaw[i] = down;
        if (down)
        {
            _padQueuedDown[i] = true;
        }
        else
        {
            _padQueuedUp[i] = true;
        }
    }

    /// <summary>A pad button pressed and let go between two frames: both edges in the next frame.</summary>
    public void TapPadButton(PadButton button)
    {
        SetPadButton(button, true);
        SetPadButton(button, false);
    }

    /// <summary>A stick's position, -1..1 with y up; values inside the dead zone read 0.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        var i = (int)axis;
        if ((uint)i >= (uint)PadAxisCount)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "unknown pad axis");
        }
        _padRawAxes[i] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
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
        for (var i = 0; i < PadButtonCount; i++)
        {
            SetPadButton((PadButton)i, false);
        }
        Array.Clear(_padRawAxes);
        if (_rawPointerDown)
        {
            PointerUp(_rawPointer.X, _rawPointer.Y);
        }
    }

    // ---- frame -------------------------------------------------------------------------------

    protected internal override void BeforeFrame()
    {
        var keyboard = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _down[i] = _queuedDown[i];
            _up[i] = _queuedUp[i];
            _held[i] = _raw[i];
            _queuedDown[i] = false;
            _queuedUp[i] = false;
            keyboard |= _down[i];
        }
        var pad = false;
        for (var i = 0; i < PadButtonCount; i++)
        {
            _padDown[i] = _padQueuedDown[i];
            _padUp[i] = _padQueuedUp[i];
            _padHeld[i] = _padRaw[i];
            _padQueuedDown[i] = false;
            _padQueuedUp[i] = false;
            pad |= _padDown[i];
        }
        var stickPushed = false;
        for (var i = 0; i < PadAxisCount; i++)
        {
            var v = _padRawAxes[i];
            _padAxes[i] = MathF.Abs(v) < StickDeadZone ? 0f : v;
            stickPushed |= MathF.Abs(v) > StickActivity;
        }
        // A push, not a stick left leaning, says the player took up the pad.
        pad |= stickPushed && !_stickWasPushed;
        _stickWasPushed = stickPushed;

        Pointer.Pressed = _queuedPointerDown;
        Pointer.Released = _queuedPointerUp;
        Pointer.IsDown = _rawPointerDown;
        Pointer.IsPresent = _rawPointerPresent || _rawPointerDown || _queuedPointerUp;
        Pointer.Delta = _rawPointer - _lastFramePointer;
        Pointer.Position = _rawPointer;
        _lastFramePointer = _rawPointer;
        _queuedPointerDown = false;
        _queuedPointerUp = false;

        if (pad)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (keyboard)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (Pointer.Pressed)
        {
            LastDevice = InputDevice.Pointer;
        }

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
        if (axis.Pad is { } stick)
        {
            v += _padAxes[(int)stick];
        }
        return Math.Clamp(v, -1f, 1f);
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

    public bool GetPadButton(PadButton button) => button != PadButton.None && _padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => button != PadButton.None && _padDown[(int)button];

    public bool GetPadButtonUp(PadButton button) => button != PadButton.None && _padUp[(int)button];

    /// <summary>A stick's position this frame, -1..1 with y up, 0 inside the dead zone.</summary>
    public float GetPadAxis(PadAxis axis) => (uint)axis < (uint)PadAxisCount ? _padAxes[(int)axis] : 0f;

    /// <summary>Any key or pad button went down this frame, or the pointer was pressed.</summary>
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
            for (var i = 1; i < PadButtonCount; i++)
            {
                if (_padDown[i])
                {
                    return true;
                }
            }
            return Pointer.Pressed;
        }
    }

    /// <summary>A named axis, smoothed towards its keys' value (-1..1). Unknown names read 0 with one error logged.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>A named axis straight from its keys and stick: -1..1, no smoothing.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    public bool GetButton(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyHeld(b) || AnyPad(b, _padHeld) || (b.UsesPointer && Pointer.IsDown));
    }

    public bool GetButtonDown(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyEdge(b, _down) || AnyPad(b, _padDown) || (b.UsesPointer && Pointer.Pressed));
    }

    public bool GetButtonUp(string name)
    {
        var b = FindButton(name);
        return b != null && (AnyEdge(b, _up) || AnyPad(b, _padUp) || (b.UsesPointer && Pointer.Released));
    }

    /// <summary>Adds or replaces a named axis made of two keys, each with an alternative.</summary>
    public void DefineAxis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        _axes.RemoveAll(a => a.Name == name);
        _axes.Add(new Axis(name, negative, positive, altNegative, altPositive));
    }

    /// <summary>Lets a pad stick drive a named axis on top of its keys.</summary>
    public void BindPadAxis(string name, PadAxis axis)
    {
        if (FindAxis(name) is { } a)
        {
            a.Pad = axis;
        }
    }

    /// <summary>Lets pad buttons press a named button on top of its keys.</summary>
    public void BindPadButtons(string name, params PadButton[] buttons)
    {
        if (FindButton(name) is { } b)
        {
            b.Pads = buttons;
        }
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

    private static bool AnyPad(ButtonBinding b, bool[] state)
    {
        foreach (var p in b.Pads)
        {
            if (p != PadButton.None && state[(int)p])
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
        public PadAxis? Pad;
        public float Value;
        public float Raw;
    }

    private sealed class ButtonBinding(string name, bool usesPointer, Key[] keys)
    {
        public readonly string Name = name;
        public readonly bool UsesPointer = usesPointer;
        public readonly Key[] Keys = keys;
        public PadButton[] Pads = [];
    }
}
