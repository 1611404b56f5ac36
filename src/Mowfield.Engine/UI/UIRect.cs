using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.UI;

/// <summary>An axis-aligned rectangle. Screen rectangles are in pixels with y down (X, Y the top-left corner).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, X, MathF.Max(X, XMax)), Math.Clamp(p.Y, Y, MathF.Max(Y, YMax)));
}

/// <summary>Where an interface element's rectangle sits within its parent's, and how its units map to the screen.</summary>
public readonly record struct UIFrame(RectF Local, Vector2 Origin, Vector2 Scale, float CanvasScale, float ScreenHeight)
{
    /// <summary>The rectangle in canvas units, y up, origin at the canvas's bottom-left.</summary>
    public RectF CanvasRect
    {
        get
        {
            var min = Origin + Scale * Local.Min;
            var max = Origin + Scale * Local.Max;
            return new RectF(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        }
    }

    public RectF ScreenRect
    {
        get
        {
            var c = CanvasRect;
            return new RectF(c.X * CanvasScale, ScreenHeight - c.YMax * CanvasScale, c.Width * CanvasScale, c.Height * CanvasScale);
        }
    }
}

/// <summary>
/// The placement of an interface element: anchors (fractions of the parent's rectangle), pivot,
/// anchored position and size delta, in canvas units with y up. The anchored position is kept in the
/// transform's local x and y, so moving the element's local position (a tween of local y, say)
/// moves it on screen; the local scale scales it about its pivot, children included.
/// The rectangle of a root canvas is the whole screen.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span: the plain size when both anchors are the same point.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>A control's press feedback (buttons shrink a little while held); multiplies the scale.</summary>
    internal Selectable? ScaleSource { get; set; }

    /// <summary>Both anchors at one point.</summary>
    public void SetAnchor(Vector2 point)
    {
        _anchorMin = point;
        _anchorMax = point;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => GetFrame().Local.Size;

    public RectF ScreenRect => GetFrame().ScreenRect;

    public RectF CanvasRect => GetFrame().CanvasRect;

    /// <summary>Screen pixels per unit of this element's children (canvas scale times every scale above).</summary>
    public Vector2 ChildPixelsPerUnit
    {
        get
        {
            var f = GetFrame();
            return new Vector2(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Y)) * f.CanvasScale;
        }
    }

    /// <summary>The parent element, if any.</summary>
    public UIRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UIRect>();
                if (r != null)
                {
                    return r;
                }
            }
            return null;
        }
    }

    public UIFrame GetFrame()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            return canvas.ScreenFrame();
        }
        var parent = ParentRect;
        var pf = parent != null ? parent.GetFrame() : Canvas.PlainScreenFrame(World);
        var pr = pf.Local;

        var aMin = new Vector2(pr.X + pr.Width * _anchorMin.X, pr.Y + pr.Height * _anchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * _anchorMax.X, pr.Y + pr.Height * _anchorMax.Y);
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        var local = new RectF(min.X, min.Y, size.X, size.Y);

        var ls = Transform.LocalScale;
        var press = ScaleSource?.CurrentScale ?? 1f;
        var s = new Vector2(ls.X * press, ls.Y * press);
        var origin = pf.Origin + pf.Scale * (pivotPoint - s * pivotPoint);
        return new UIFrame(local, origin, pf.Scale * s, pf.CanvasScale, pf.ScreenHeight);
    }

    /// <summary>Moves the element by a distance in screen pixels (y down).</summary>
    public void MoveByPixels(Vector2 deltaPixels)
    {
        var parent = ParentRect;
        var ppu = parent?.ChildPixelsPerUnit ?? Vector2.One;
        if (ppu.X <= 0f || ppu.Y <= 0f)
        {
            return;
        }
        AnchoredPosition += new Vector2(deltaPixels.X / ppu.X, -deltaPixels.Y / ppu.Y);
    }

    /// <summary>Moves the element so its rectangle's centre is at this screen point.</summary>
    public void SetScreenCenter(Vector2 screenPoint) => MoveByPixels(screenPoint - ScreenRect.Center);

    /// <summary>The element's UIRect, added if it has none yet.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
}
