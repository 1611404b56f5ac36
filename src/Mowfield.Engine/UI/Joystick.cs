using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.UI;

/// <summary>Which axes a control lets through.</summary>
public enum MovementAxis
{
    Horizontal = 0,
    Vertical = 1,
    Both = 2,
}

public enum JoystickType
{
    /// <summary>The background stays where it was placed.</summary>
    Fixed,
    /// <summary>The background appears where the press lands (inside the joystick's area) and hides on release.</summary>
    Floating,
    /// <summary>Like floating, and the background follows the finger once it pulls past the handle range.</summary>
    Dynamic,
}

/// <summary>
/// The on-screen stick. Its own rectangle is the area that takes presses (an invisible image is
/// added if the object has no graphic); <see cref="Background"/> is the ring and <see cref="Handle"/>
/// (a child of the background) the knob. Input is the knob's offset over the ring's radius,
/// -1..1 per axis, y up.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private Vector2 _restPosition;
    private bool _restKnown;

    public JoystickType Type { get; set; } = JoystickType.Fixed;

    /// <summary>How far the knob may travel, in ring radii.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Input below this length reads as zero.</summary>
    public float DeadZone { get; set; }

    public MovementAxis AxisOptions { get; set; } = MovementAxis.Both;

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    /// <summary>For <see cref="JoystickType.Dynamic"/>: how far (in ring radii) the finger pulls before the ring follows.</summary>
    public float MoveThreshold { get; set; } = 1f;

    public UIRect? Background { get; set; }

    public UIRect? Handle { get; set; }

    public bool IsPressed { get; private set; }

    public float Horizontal => SnapX ? Snap(_input.X, MovementAxis.Horizontal) : _input.X;

    public float Vertical => SnapY ? Snap(_input.Y, MovementAxis.Vertical) : _input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    protected internal override void OnCreate()
    {
        UIRect.Of(SceneObject);
        if (GetComponent<Graphic>() == null)
        {
            SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        }
    }

    protected internal override void OnStart()
    {
        if (Background != null)
        {
            _restPosition = Background.AnchoredPosition;
            _restKnown = true;
            if (Type != JoystickType.Fixed)
            {
                Background.SceneObject.SetActive(false);
            }
        }
    }

    // While a stick is on screen the arrows and the left stick steer, not the focus.
    protected internal override void OnEnabled() => World.GetSystem<UINavigator>().Register(this);

    protected internal override void OnDisabled()
    {
        World.FindSystem<UINavigator>()?.Unregister(this);
        IsPressed = false;
        ResetInput();
    }

    /// <summary>Zero input and the knob back in the middle.</summary>
    public void ResetInput()
    {
        _input = Vector2.Zero;
        if (Handle != null && !Handle.IsGone)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!CanvasGroup.IsInteractable(SceneObject))
        {
            return;
        }
        data.UseDragThreshold = false;
        IsPressed = true;
        if (Type != JoystickType.Fixed && Background != null)
        {
            if (!_restKnown)
            {
                _restPosition = Background.AnchoredPosition;
                _restKnown = true;
            }
            Background.SceneObject.SetActive(true);
            var area = UIRect.Of(SceneObject).ScreenRect;
            Background.SetScreenCenter(area.Clamp(data.Position));
        }
        Track(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsPressed)
        {
            Track(data.Position);
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (!IsPressed)
        {
            return;
        }
        IsPressed = false;
        ResetInput();
        if (Type != JoystickType.Fixed && Background != null)
        {
            Background.SceneObject.SetActive(false);
        }
    }

    private void Track(Vector2 pointer)
    {
        if (Background == null)
        {
            return;
        }
        var ring = Background.ScreenRect;
        var radius = ring.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f)
        {
            return;
        }
        var offset = pointer - ring.Center;
        var input = new Vector2(offset.X / radius.X, -offset.Y / radius.Y);
        input = AxisOptions switch
        {
            MovementAxis.Both => input,
            MovementAxis.Horizontal => new Vector2(input.X, 0f),
            MovementAxis.Vertical => new Vector2(0f, input.Y),
            _ => throw new ArgumentOutOfRangeException(nameof(AxisOptions), AxisOptions, null),
        };
        var magnitude = input.Length();
        var normal = magnitude > 0f ? input / magnitude : Vector2.Zero;

        if (Type == JoystickType.Dynamic && magnitude > MoveThreshold)
        {
            var pull = normal * (magnitude - MoveThreshold) * radius;
            Background.MoveByPixels(new Vector2(pull.X, -pull.Y));
        }

        if (magnitude > DeadZone)
        {
            if (magnitude > 1f)
            {
                input = normal;
            }
        }
        else
        {
            input = Vector2.Zero;
        }
        _input = input;

        if (Handle != null)
        {
            // The knob's offset in the ring's units: pixels over the ring's pixels per unit.
            var ppu = Background.ChildPixelsPerUnit;
            Handle.AnchoredPosition = new Vector2(
                ppu.X > 0f ? input.X * radius.X * HandleRange / ppu.X : 0f,
                ppu.Y > 0f ? input.Y * radius.Y * HandleRange / ppu.Y : 0f);
        }
    }

    /// <summary>Snaps to -1, 0 or 1; with both axes, a push mostly along the other axis snaps this one to 0.</summary>
    private float Snap(float value, MovementAxis axis)
    {
        if (value == 0f)
        {
            return 0f;
        }
        if (AxisOptions == MovementAxis.Both)
        {
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(_input), Vector2.UnitY), -1f, 1f)) * (180f / MathF.PI);
            if (axis == MovementAxis.Horizontal)
            {
                return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
            }
            return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
        }
        return MathF.Sign(value);
    }
}
