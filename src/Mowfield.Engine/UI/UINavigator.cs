using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.UI;

/// <summary>
/// Keyboard and gamepad for every interface: the arrows, the d-pad and the left stick move the
/// focus between the controls a finger could press now (on screen, interactable, not covered,
/// on the topmost canvas); Enter, Space and the pad's A press the focused one; Escape and the
/// pad's B press the screen's back control. While a stick is on screen the arrows and the left
/// stick steer instead, and the focus (hidden while steering) comes up only when the d-pad or
/// Tab asks for it. Shortcuts press their control directly. The focus shows only once a key or
/// pad has been used, never for the mouse.
/// </summary>
public sealed class UINavigator : WorldSystem
{
    /// <summary>A held direction moves the focus again after this long, then every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.16f;

    /// <summary>A focused slider steps by this share of its range.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>While the focus has nowhere to be, frames between looks for a control to take it.</summary>
    private const int RescanFrames = 10;

    private static readonly string[] BackNames = ["Back", "Close", "Resume", "NoThanks", "Later", "NoButton", "OkButton"];
    private static readonly string[] PauseNames = ["Pause", "Home"];

    private readonly List<Selectable> _selectables = [];
    private readonly List<ControlShortcut> _shortcuts = [];
    private readonly List<NavigationHint> _hints = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<Selectable> _candidates = [];
    private readonly List<ControlShortcut> _work = [];
    private readonly List<ControlShortcut> _visibleShortcuts = [];
    private InputSystem _input = null!;
    private EventSystem? _events;
    private Selectable? _submitTarget;
    private Vector2 _heldDirection;
    private double _repeatAt;
    private int _rescanIn;
    private bool _chosen;
    private bool _spaceTaken;
    private bool _southTaken;

    /// <summary>Runs after the pointer's routing and before the components' frame steps.</summary>
    public override int Order => -890;

    /// <summary>The control keys and pads act on, or none.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The ring's colour and its darker edge, which keeps it seen on light and bright buttons; the game sets both from its theme.</summary>
    public Color RingColor { get; set; } = Color.White;
    public Color RingEdgeColor { get; set; } = new(0.12f, 0.16f, 0.14f);

    /// <summary>The colours of the prompts beside shortcut controls: their face and their letters.</summary>
    public Color GlyphFill { get; set; } = new(0.12f, 0.16f, 0.14f, 0.85f);
    public Color GlyphInk { get; set; } = Color.White;

    /// <summary>The focus ring is drawn: a key or pad was used last and a control has the focus.</summary>
    public bool ShowsFocus => Focused != null && _input.LastDevice != InputDevice.Pointer && !Focused.IsGone && Focused.IsActiveAndEnabled;

    /// <summary>Where the ring goes, in screen pixels.</summary>
    public RectF FocusRect => Focused != null && !Focused.IsGone ? UIRect.Of(Focused.SceneObject).ScreenRect : default;

    /// <summary>The device whose prompts are shown (none for the mouse and fingers).</summary>
    public InputDevice Device => _input.LastDevice;

    /// <summary>Shortcut controls a finger could press now, whose prompts are drawn this frame.</summary>
    public IReadOnlyList<ControlShortcut> VisibleShortcuts => _visibleShortcuts;

    /// <summary>Arrows and the left stick steer a stick on screen this frame rather than the focus.</summary>
    public bool Steering { get; private set; }

    protected internal override void OnAttached() => _input = World.GetSystem<InputSystem>();

    internal void Register(Selectable s)
    {
        AddOnce(_selectables, s);
        // A screen coming up: look for its default on the next frame rather than at the next round.
        _rescanIn = Math.Min(_rescanIn, 1);
    }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (Focused == s)
        {
            Focused = null;
        }
        if (_submitTarget == s)
        {
            _submitTarget = null;
        }
    }

    internal void Register(ControlShortcut s) => AddOnce(_shortcuts, s);

    internal void Unregister(ControlShortcut s)
    {
        if (_shortcuts.Remove(s) && s.Held)
        {
            s.Held = false;
            _events?.ReleaseFromKeys(s.SceneObject, click: false);
        }
    }

    internal void Register(NavigationHint h) => AddOnce(_hints, h);

    internal void Unregister(NavigationHint h) => _hints.Remove(h);

    internal void Register(Joystick j) => AddOnce(_joysticks, j);

    internal void Unregister(Joystick j) => _joysticks.Remove(j);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Moves the focus to a control (a screen that knows better than the automatic choice).</summary>
    public void Focus(Selectable? control) => Focused = control;

    // ---- per frame ---------------------------------------------------------------------------

    protected internal override void BeforeFrame()
    {
        _events = World.FindSystem<EventSystem>();
        if (_events == null)
        {
            return;
        }
        RunShortcuts(_events);
        var wasSteering = Steering;
        Steering = AnyStickOnScreen(_events);
        if (Steering && !wasSteering)
        {
            // A stick comes up (a level starts): whatever the arrows did on the screen before, the ring goes.
            _chosen = false;
        }

        var lost = false;
        if (Focused != null && !IsCandidate(Focused, _events))
        {
            // Covered by a new panel or gone with its screen: the focus moves on at once.
            Focused = null;
            lost = true;
        }
        var direction = Direction();
        var submit = _input.GetKeyDown(Key.Enter) || (!_spaceTaken && _input.GetKeyDown(Key.Space)) || (!_southTaken && _input.GetPadButtonDown(PadButton.South));
        // Start is a pad's pause key: it backs out or pauses as B does.
        var back = _input.GetKeyDown(Key.Escape) || _input.GetPadButtonDown(PadButton.East) || _input.GetPadButtonDown(PadButton.Start);
        var tab = _input.GetKeyDown(Key.Tab);
        if (Focused == null)
        {
            _chosen = false;
        }
        if (direction != Vector2.Zero || tab)
        {
            _chosen = true;
        }
        if (Steering && !_chosen)
        {
            // Driving: no ring over the level until the player reaches for the buttons.
            Focused = null;
            submit = false;
        }
        var asked = direction != Vector2.Zero || submit || tab;

        // Until the player moves it, the focus follows the screen's default (controls that wake
        // after a short lock-out, a bigger action that appears); once moved, it stays put.
        var look = !Steering && _input.LastDevice != InputDevice.Pointer && (lost || --_rescanIn <= 0);
        if ((Focused == null && (asked || look)) || (!_chosen && look))
        {
            _rescanIn = RescanFrames;
            Focused = PickDefault(_events) ?? Focused;
        }
        if (Focused != null && direction != Vector2.Zero)
        {
            if (Focused is Slider slider && direction.Y == 0f)
            {
                slider.Value += (slider.MaxValue - slider.MinValue) * SliderStep * direction.X;
            }
            else
            {
                Move(direction, _events);
            }
        }
        else if (Focused != null && tab)
        {
            Move(_input.GetKey(Key.LeftShift) || _input.GetKey(Key.RightShift) ? -Vector2.UnitX : Vector2.UnitX, _events, wrap: true);
        }

        if (submit && Focused != null && Focused is not Slider && _submitTarget == null)
        {
            _submitTarget = Focused;
            _events.PressFromKeys(Focused.SceneObject);
        }
        // A tap within one frame is pressed and released at once.
        if (_submitTarget != null && !SubmitHeld())
        {
            var target = _submitTarget;
            _submitTarget = null;
            if (!target.IsGone)
            {
                _events.ReleaseFromKeys(target.SceneObject, click: true);
            }
        }

        if (back)
        {
            PressBack(_events);
        }
    }

    private bool SubmitHeld() =>
        _input.GetKey(Key.Enter) || (!_spaceTaken && _input.GetKey(Key.Space)) || (!_southTaken && _input.GetPadButton(PadButton.South));

    private void RunShortcuts(EventSystem events)
    {
        _visibleShortcuts.Clear();
        _spaceTaken = _southTaken = false;
        _work.Clear();
        _work.AddRange(_shortcuts);
        foreach (var s in _work)
        {
            if (s.IsGone || !s.IsActiveAndEnabled || !Reachable(s.SceneObject, events))
            {
                if (s.Held && !s.IsGone)
                {
                    s.Held = false;
                    events.ReleaseFromKeys(s.SceneObject, click: false);
                }
                continue;
            }
            _visibleShortcuts.Add(s);
            var pressed = false;
            var held = false;
            foreach (var k in s.Keys)
            {
                pressed |= _input.GetKeyDown(k);
                held |= _input.GetKey(k);
                _spaceTaken |= k == Key.Space;
            }
            foreach (var p in s.Pads)
            {
                pressed |= _input.GetPadButtonDown(p);
                held |= _input.GetPadButton(p);
                _southTaken |= p == PadButton.South;
            }
            if (!s.Held && pressed)
            {
                s.Held = true;
                events.PressFromKeys(s.SceneObject);
            }
            else if (s.Held && held)
            {
                events.HoldFromKeys(s.SceneObject);
            }
            // A tap within one frame is pressed and released at once.
            if (s.Held && !held)
            {
                s.Held = false;
                events.ReleaseFromKeys(s.SceneObject, click: true);
            }
        }
    }

    private bool AnyStickOnScreen(EventSystem events)
    {
        foreach (var j in _joysticks)
        {
            if (j.IsActiveAndEnabled && CanvasGroup.IsInteractable(j.SceneObject) && Reachable(j.SceneObject, events))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>This frame's move of the focus: a new press of a direction, or one held long enough to repeat.</summary>
    private Vector2 Direction()
    {
        var dpad = new Vector2(
            (_input.GetPadButton(PadButton.DpadRight) ? 1f : 0f) - (_input.GetPadButton(PadButton.DpadLeft) ? 1f : 0f),
            (_input.GetPadButton(PadButton.DpadDown) ? 1f : 0f) - (_input.GetPadButton(PadButton.DpadUp) ? 1f : 0f));
        var held = dpad;
        if (!Steering)
        {
            var keys = new Vector2(
                (_input.GetKey(Key.RightArrow) ? 1f : 0f) - (_input.GetKey(Key.LeftArrow) ? 1f : 0f),
                (_input.GetKey(Key.DownArrow) ? 1f : 0f) - (_input.GetKey(Key.UpArrow) ? 1f : 0f));
            var stick = new Vector2(_input.GetPadAxis(PadAxis.LeftX), -_input.GetPadAxis(PadAxis.LeftY));
            if (held == Vector2.Zero)
            {
                held = keys;
            }
            if (held == Vector2.Zero && stick.Length() > 0.5f)
            {
                held = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
            }
        }
        // One axis at a time: a diagonal press goes the way it leans, horizontal first.
        if (held.X != 0f && held.Y != 0f)
        {
            held = new Vector2(held.X, 0f);
        }
        var now = World.Time.UnscaledTime;
        if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + RepeatDelay;
            return held;
        }
        if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatEvery;
            return held;
        }
        return Vector2.Zero;
    }

    // ---- the controls a finger could press ---------------------------------------------------

    /// <summary>On screen, shown, and the control itself (or its child) is what a finger on its middle would hit.</summary>
    private bool Reachable(SceneObject obj, EventSystem events)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }
        var canvas = Canvas.Of(obj);
        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return false;
        }
        var r = rect.ScreenRect;
        var screen = _input.Screen;
        var c = r.Center;
        if (r.Width < 1f || r.Height < 1f || c.X < 0f || c.Y < 0f || c.X >= screen.Width || c.Y >= screen.Height)
        {
            return false;
        }
        CanvasGroup.Resolve(obj, out var alpha, out _, out _);
        if (alpha < 0.05f)
        {
            return false;
        }
        for (var t = events.Raycast(c)?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == obj)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsCandidate(Selectable s, EventSystem events) =>
        !s.IsGone && s.IsActiveAndEnabled && s.IsInteractable() && Reachable(s.SceneObject, events);

    /// <summary>The controls of the topmost canvas that a finger could press now.</summary>
    private List<Selectable> Candidates(EventSystem events)
    {
        _candidates.Clear();
        var top = int.MinValue;
        foreach (var s in _selectables)
        {
            if (!IsCandidate(s, events))
            {
                continue;
            }
            var order = Canvas.Of(s.SceneObject)!.EffectiveSortingOrder;
            if (order > top)
            {
                top = order;
                _candidates.Clear();
            }
            if (order == top)
            {
                _candidates.Add(s);
            }
        }
        return _candidates;
    }

    private static bool Hinted(Selectable s, bool back)
    {
        var h = s.GetComponent<NavigationHint>();
        return h != null && h.Enabled && (back ? h.Back : h.DefaultFocus);
    }

    /// <summary>The screen's marked default, else its largest control (the main action), top left first on a tie.</summary>
    private Selectable? PickDefault(EventSystem events)
    {
        Selectable? best = null;
        var bestArea = -1f;
        var bestRect = default(RectF);
        foreach (var s in Candidates(events))
        {
            if (Hinted(s, back: false))
            {
                return s;
            }
            var r = UIRect.Of(s.SceneObject).ScreenRect;
            var area = MathF.Round(r.Width * r.Height / 100f);
            if (best == null || area > bestArea || (area == bestArea && (r.Y < bestRect.Y - 1f || (MathF.Abs(r.Y - bestRect.Y) <= 1f && r.X < bestRect.X))))
            {
                best = s;
                bestArea = area;
                bestRect = r;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest control in a direction: distance along it plus twice the sideways offset, so a
    /// control straight ahead beats a closer one off to the side. With <paramref name="wrap"/>,
    /// reading order (Tab): the next control right, else the first of the next row.
    /// </summary>
    private void Move(Vector2 direction, EventSystem events, bool wrap = false)
    {
        if (Focused == null)
        {
            return;
        }
        var from = UIRect.Of(Focused.SceneObject).ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        var candidates = Candidates(events);
        if (wrap)
        {
            best = NextInReadingOrder(candidates, from, direction.X > 0f);
        }
        else
        {
            foreach (var s in candidates)
            {
                if (s == Focused)
                {
                    continue;
                }
                var v = UIRect.Of(s.SceneObject).ScreenRect.Center - from;
                var along = Vector2.Dot(v, direction);
                if (along < 1f)
                {
                    continue;
                }
                var side = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
                var score = along + 2f * side;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = s;
                }
            }
        }
        if (best != null)
        {
            Focused = best;
        }
    }

    private Selectable? NextInReadingOrder(List<Selectable> candidates, Vector2 from, bool forward)
    {
        Selectable? best = null;
        var bestKey = forward ? float.MaxValue : float.MinValue;
        Selectable? first = null;
        var firstKey = forward ? float.MaxValue : float.MinValue;
        foreach (var s in candidates)
        {
            var c = UIRect.Of(s.SceneObject).ScreenRect.Center;
            // Rows of 20 pixels, then left to right.
            var key = MathF.Round(c.Y / 20f) * 100000f + c.X;
            var here = MathF.Round(from.Y / 20f) * 100000f + from.X;
            if (forward ? key < firstKey : key > firstKey)
            {
                first = s;
                firstKey = key;
            }
            if (s != Focused && (forward ? key > here && key < bestKey : key < here && key > bestKey))
            {
                best = s;
                bestKey = key;
            }
        }
        return best ?? first;
    }

    /// <summary>Escape / B: the marked back control or one named back or close, else pause (or home).</summary>
    private void PressBack(EventSystem events)
    {
        var target = FindBack(Candidates(events));
        if (target == null)
        {
            return;
        }
        events.PressFromKeys(target.SceneObject);
        events.ReleaseFromKeys(target.SceneObject, click: true);
    }

    /// <summary>
    /// The newest screen's back control: candidates are kept in the order they came up, so the
    /// last one marked back or named back or close belongs to the screen on top.
    /// </summary>
    private static Selectable? FindBack(List<Selectable> candidates)
    {
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (Hinted(candidates[i], back: true) || NamedAny(candidates[i], BackNames))
            {
                return candidates[i];
            }
        }
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (NamedAny(candidates[i], PauseNames))
            {
                return candidates[i];
            }
        }
        return null;
    }

    private static bool NamedAny(Selectable s, string[] names)
    {
        foreach (var name in names)
        {
            if (s.SceneObject.Name.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void SceneUnloaded(Scenes.Scene scene)
    {
        if (Focused != null && (Focused.IsGone || Focused.SceneObject.Scene == scene))
        {
            Focused = null;
        }
    }
}
