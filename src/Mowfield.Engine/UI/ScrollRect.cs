/*
 * Scrolls a content rectangle inside a viewport by drag, wheel, code or leftover speed. Each of
 * these ends in MoveContent, which moves the content in screen pixels, corrects it at the edges
 * when clamped, raises OnValueChanged and reports how far the content really went. Dragging turns
 * that real movement into a smoothed velocity, and OnFrame spends the velocity after release,
 * slowing it until it stops. Screen y grows downward, while the normalised y runs the other way,
 * with 1 at the top.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content never leaves the viewport's edges.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// A scrolling list: dragging moves <see cref="Content"/> within <see cref="Viewport"/> (the object's own
/// rectangle unless set). Normalised position: x 0 = left edge shown, y 1 = top edge shown.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Screen pixels per second, built up by OnDrag and used up by OnFrame.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;

    public UIRect? Content { get; set; }

    public UIRect? Viewport { get; set; }

    /// <summary>
    /// Gates dragging, ScrollBy and the position setter on this axis; the edge correction in
    /// MoveContent works on both axes regardless.
    /// </summary>
    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Keeps gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned(CloneMap map) => OnValueChanged = OnValueChanged.Clone();

    public Vector2 Velocity => _velocity;

    public bool IsDragging => _dragging;

    private UIRect ViewRect => Viewport ?? UIRect.Of(SceneObject);

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }
            var c = Content.ScreenRect;
            var v = ViewRect.ScreenRect;
            var hiddenX = c.Width - v.Width;
            var hiddenY = c.Height - v.Height;
            // Content no larger than the view reports its start edge, x 0 and y 1, which also
            // avoids dividing by zero. With content 1000 high, a view of 400 and 150 pixels hidden
            // above, y is 1 - 150 / 600 = 0.75.
            var x = hiddenX <= 0.001f ? 0f : (v.X - c.X) / hiddenX;
            var y = hiddenY <= 0.001f ? 1f : 1f - (v.Y - c.Y) / hiddenY;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null)
            {
                return;
            }
            var c = Content.ScreenRect;
            var v = ViewRect.ScreenRect;
            var delta = Vector2.Zero;
            var hiddenX = c.Width - v.Width;
            var hiddenY = c.Height - v.Height;
            if (Horizontal && hiddenX > 0f)
            {
                // Inverse of the getter: finds where the content's edge should be and subtracts
                // where it is. An axis that is disabled or has nothing hidden keeps a delta of 0.
                delta.X = v.X - MathUtil.Clamp01(value.X) * hiddenX - c.X;
            }
            if (Vertical && hiddenY > 0f)
            {
                delta.Y = v.Y - (1f - MathUtil.Clamp01(value.Y)) * hiddenY - c.Y;
            }
            MoveContent(delta);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        // Writes the other axis back at its present value, since the underlying setter takes both.
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Moves the content by screen pixels on the enabled axes, then keeps it inside.</summary>
    public void ScrollBy(Vector2 pixels)
    {
        MoveContent(new Vector2(Horizontal ? pixels.X : 0f, Vertical ? pixels.Y : 0f));
    }

    /// <summary>
    /// Returns the movement left after clamping, which OnDrag and OnFrame need to tell a free move
    /// from one stopped by an edge.
    /// </summary>
    private Vector2 MoveContent(Vector2 pixels)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }
        var before = Content.ScreenRect.Min;
        if (pixels != Vector2.Zero)
        {
            Content.MoveByPixels(pixels);
        }
        // Runs even for a zero move, so content that has changed size is pulled back inside on the
        // next call.
        if (MovementType == ScrollMovement.Clamped)
        {
            var fix = ClampOffset();
            if (fix != Vector2.Zero)
            {
                Content.MoveByPixels(fix);
            }
        }
        var moved = Content.ScreenRect.Min - before;
        // The length is squared, so movements up to 0.001 pixel raise no event. Listeners get the
        // position after clamping.
        if (moved.LengthSquared() > 1e-6f)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
        return moved;
    }

    /// <summary>How far the content must move to sit within the viewport's edges.</summary>
    private Vector2 ClampOffset()
    {
        // MoveContent has already checked Content for null; any other caller must do the same.
        var c = Content!.ScreenRect;
        var v = ViewRect.ScreenRect;
        return new Vector2(Axis(c.X, c.Width, v.X, v.Width, alignEnd: false), Axis(c.Y, c.Height, v.Y, v.Height, alignEnd: false));

        static float Axis(float cMin, float cSize, float vMin, float vSize, bool alignEnd)
        {
            if (cSize <= vSize)
            {
                // Shorter than the view: hold it at the start edge.
                return alignEnd ? vMin + vSize - (cMin + cSize) : vMin - cMin;
            }
            if (cMin > vMin)
            {
                return vMin - cMin;
            }
            // A gap at the far end: content from -700 with size 1000 ends at 300 in a view that
            // ends at 400, so it moves by +100.
            if (cMin + cSize < vMin + vSize)
            {
                return vMin + vSize - (cMin + cSize);
            }
            return 0f;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        _dragging = true;
        // Stops an earlier glide, so its speed does not mix into the new drag.
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        var moved = MoveContent(new Vector2(Horizontal ? data.Delta.X : 0f, Vertical ? data.Delta.Y : 0f));
        var dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            // Blends toward the latest speed by dt * 10, a fifth at 0.02 s, which evens out jumpy
            // pointer steps. It uses the real movement, so pushing against an edge builds up no
            // speed.
            _velocity = Vector2.Lerp(_velocity, moved / dt, MathUtil.Clamp01(dt * 10f));
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Only the vertical axis responds to the wheel. At the default sensitivity a ScrollDelta of 1
    /// moves the content 60 pixels up the screen.
    /// </summary>
    public void OnScroll(PointerEventData data) => ScrollBy(new Vector2(0f, -data.ScrollDelta * ScrollSensitivity));

    protected internal override void OnFrame()
    {
        if (_dragging || _velocity == Vector2.Zero)
        {
            return;
        }
        var dt = World.Time.UnscaledDeltaTime;
        var wanted = _velocity * dt;
        var moved = MoveContent(wanted);
        // Hitting an edge stops that axis.
        if (MathF.Abs(moved.X) < MathF.Abs(wanted.X) * 0.5f)
        {
            // Compares with half the wanted distance, so small rounding differences do not end the
            // glide. The axes are tested separately, so the other one can keep moving.
            _velocity.X = 0f;
        }
        if (MathF.Abs(moved.Y) < MathF.Abs(wanted.Y) * 0.5f)
        {
            _velocity.Y = 0f;
        }
        // The power of dt makes the slowdown independent of frame rate: two frames of 0.5 s each
        // leave about 0.367, together 0.135.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Below 1 pixel per second the speed becomes exactly zero, which lets OnFrame return early
        // from then on.
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
        }
    }

    protected internal override void OnDisabled()
    {
        // A drag cut off by disabling would otherwise leave the flag set and block gliding after
        // the component is enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
