/*
 * Holds the pointer-driven controls: a base that tracks pressed and hovered flags, with a button,
 * a toggle and a slider built on it. Pointer handlers set the flags, and state, tint and scale are
 * worked out from them and from interactability on each read. Controls are registered with the
 * UINavigator while enabled. Toggle and slider send value changes through one Set method, which
 * ignores unchanged values and updates visuals before notifying. A toggle going on tells its
 * ToggleGroup, which calls Set on the others to switch them off.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a control's graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the interactive controls: interactable switch (and canvas groups above), state tint of
/// the target graphic, a small press scale. State is read when drawn, so idle controls cost nothing.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>Scale while pressed; 1 for none.</summary>
    public float PressScale { get; set; } = 1f;

    /// <summary>The graphic tinted by the state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            // Unlinks the old graphic only while this control is still its tint source, so a link
            // made since by another control survives.
            if (_targetGraphic != null && _targetGraphic.TintSource == this)
            {
                _targetGraphic.TintSource = null;
            }
            _targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => Interactable && !IsGone && CanvasGroup.IsInteractable(SceneObject);

    /// <summary>
    /// The order of the tests is the priority: a control that is pressed and hovered shows as
    /// pressed, and one that is not interactable shows as disabled whatever the flags say.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color CurrentTint => CurrentState switch
    {
        SelectionState.Normal => Colors.NormalColor,
        SelectionState.Highlighted => Colors.HighlightedColor,
        SelectionState.Pressed => Colors.PressedColor,
        SelectionState.Disabled => Colors.DisabledColor,
        _ => throw new ArgumentOutOfRangeException(nameof(CurrentState)),
    };

    /// <summary>
    /// Interactability is tested again because IsPressed can stay true when it is lost during a
    /// press; the control then returns to full scale at once.
    /// </summary>
    public float CurrentScale => IsPressed && IsInteractable() ? PressScale : 1f;

    protected internal override void OnCreate()
    {
        var rect = UIRect.Of(SceneObject);
        rect.ScaleSource = this;
        // A graphic chosen before creation is kept. The default goes through the property, not the
        // field, so that its tint source is linked as well.
        if (_targetGraphic == null)
        {
            TargetGraphic = GetComponent<Graphic>();
        }
    }

    protected internal override void OnEnabled() => World.GetSystem<UINavigator>().Register(this);

    protected internal override void OnDisabled()
    {
        // Clears both flags so that a control disabled under the pointer does not come back
        // pressed or hovered when enabled again.
        IsPressed = false;
        IsHovered = false;
        World.FindSystem<UINavigator>()?.Unregister(this);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        // Only the press depends on interactability. Release and exit clear their flags
        // regardless, so a control that loses interactability during a press still lets go.
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData data) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData data) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData data) => IsHovered = false;
}

/// <summary>A push button: <see cref="OnClick"/> runs on a click (press and release on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button() => PressScale = 0.95f;

    public UIEvent OnClick { get; private set; } = new();

    /// <summary>
    /// Swaps in a clone of the event so that the copy and its source do not share one event object.
    /// </summary>
    protected internal override void OnCloned(CloneMap map) => OnClick = OnClick.Clone();

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>Clicks the button from code (scripts, keyboard shortcuts); ignored when not interactable or inactive.</summary>
    public void Click()
    {
        // Pointer clicks and calls from code both pass this check, so neither needs one of its
        // own.
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch, optionally one of a group where at most (or exactly) one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned(CloneMap map) => OnValueChanged = OnValueChanged.Clone();

    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            // Leaves the old group before joining the new one. An inactive toggle just stores the
            // reference, and OnEnabled registers it later.
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn)
                {
                    // A toggle that joins while on takes over: the group switches its other
                    // toggles off, and their listeners are told.
                    _group.NotifyToggleOn(this, true);
                }
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Changes of IsOn pass through here, whether from code, a click or the group. The group is
    /// told after _isOn is stored, and that order matters: with A on and B being set, the group
    /// calls A.Set(false), and A may go off only because AnyOtherOn already finds B on.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        // The last toggle on in a group that must keep one on stays on.
        if (!value && _group != null && _group.IsActiveAndEnabled && !_group.AllowSwitchOff && !_group.AnyOtherOn(this))
        {
            return;
        }
        _isOn = value;
        if (value && _group != null && _group.IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }
        UpdateGraphic();
        if (notify)
        {
            // Runs last, so listeners see the group and the check mark already updated. Toggles
            // switched off by this change have raised their own events by now.
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            // Clicking the only toggle that is on, in a group that must keep one, changes nothing
            // because Set refuses.
            IsOn = !IsOn;
        }
    }

    private void UpdateGraphic()
    {
        if (_graphic != null && !_graphic.IsGone)
        {
            _graphic.Enabled = _isOn;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (_group != null)
        {
            // Registers even if the group is inactive, so that the group already knows its toggles
            // when it starts.
            _group.Register(this);
            if (_isOn && _group.IsActiveAndEnabled)
            {
                // With an active group, a toggle that is enabled while on switches the others off.
                _group.NotifyToggleOn(this, true);
            }
        }
        UpdateGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }
}

/// <summary>Keeps at most one toggle on; with <see cref="AllowSwitchOff"/> false, exactly one once any is.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>
    /// The enabled toggles of this group in order of registration, which is the order that decides
    /// the first one in ActiveToggle and OnStart.
    /// </summary>
    private List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    // A copy's toggles join it when they are enabled.
    protected internal override void OnCloned(CloneMap map) => _toggles = [];

    internal void Register(Toggle t)
    {
        // Both the Group setter and OnEnabled register, so the same toggle may arrive twice.
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Loops over a copy because Set can run listeners that enable, disable or regroup toggles,
        // and changing a List during its own foreach throws.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.Set(false, notify);
            }
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles)
        {
            if (t != except && t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }
            return null;
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Lifts the keep-one rule for the loop, since the last toggle would otherwise refuse to go
        // off. The finally block restores it even if a listener throws. Afterwards no toggle is
        // on, even where AllowSwitchOff is false.
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                t.Set(false, notify);
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    protected internal override void OnStart()
    {
        // Two toggles authored on: the first one wins.
        var first = ActiveToggle;
        // Several can be on at this point if they registered while the group was inactive, because
        // toggles do not notify an inactive group.
        if (first != null)
        {
            NotifyToggleOn(first, false);
        }
        else if (!AllowSwitchOff && _toggles.Count > 0)
        {
            // Gives a keep-one group its initial choice, the first registered toggle, without
            // raising its event.
            _toggles[0].Set(true, false);
        }
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill
/// rectangle stretches from the start to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UIRect? _fillRect;
    private UIRect? _handleRect;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned(CloneMap map) => OnValueChanged = OnValueChanged.Clone();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set
        {
            // Clamps the current value to the new bound and notifies if it moves. Set the range
            // before the value: with the default 0 to 1, a Value of 50 is stored as 1 and stays 1
            // when MaxValue later becomes 100.
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            // Switching this on rounds the current value at once; switching it off does not bring
            // the lost fraction back.
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // An empty range reads as 0, which avoids dividing by a zero length.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = _min + (_max - _min) * MathUtil.Clamp01(value);
    }

    public UIRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public UIRect? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    private float Clamp(float v)
    {
        // Math.Clamp would let NaN through, and since NaN differs from itself, each Set would then
        // count as a change.
        if (float.IsNaN(v))
        {
            v = _min;
        }
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are sorted first.
        // This lets a range run backwards, as from 10 to 0.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        if (v == _value)
        {
            // The range may have moved although the value has not: 5 sits at 0.5 in 0 to 10, but
            // at 0.25 once the maximum is 20.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Only one anchor moves along the slide axis. At 0.25 the fill spans 0 to 0.25, or
            // 0.75 to 1 when reversed; the other axis keeps its full 0 to 1.
            if (Reversed)
            {
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors get the same position on the slide axis, so the handle is pinned to a
            // point there and does not stretch.
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    /// <summary>The track the pointer is measured against: the handle's area, else the fill's, else the slider.</summary>
    private UIRect Track => _handleRect?.ParentRect ?? _fillRect?.ParentRect ?? UIRect.Of(SceneObject);

    private void SetFromPointer(Vector2 screenPoint)
    {
        var r = Track.ScreenRect;
        float t;
        if (Vertical)
        {
            // Screen y runs down, so the distance is taken from the bottom edge: 30 pixels above
            // the bottom of a 120 pixel track gives 0.25. A track without height gives 0 instead
            // of dividing by zero.
            t = r.Height <= 0f ? 0f : (r.YMax - screenPoint.Y) / r.Height;
        }
        else
        {
            t = r.Width <= 0f ? 0f : (screenPoint.X - r.X) / r.Width;
        }
        t = MathUtil.Clamp01(t);
        // Mirrors the pointer position the way UpdateVisuals mirrors the value, so the handle
        // lands under the pointer. The setter leads to Set, which clamps, rounds and notifies.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable())
        {
            // The value jumps to the press point, so waiting for the threshold would make the
            // handle lag behind the first movement.
            data.UseDragThreshold = false;
            SetFromPointer(data.Position);
        }
    }

    /// <summary>
    /// Nothing is left to do here, as the press has already set the value and OnDrag follows the
    /// pointer from there.
    /// </summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable())
        {
            // Uses the absolute position, not the delta, so the value catches up with the pointer
            // if the control becomes interactable again during a drag.
            SetFromPointer(data.Position);
        }
    }
}
