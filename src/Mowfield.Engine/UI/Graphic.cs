using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.UI;

/// <summary>Something drawn on a canvas: a colour, a rectangle and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Takes the pointer (and stops it from reaching what is behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The control whose state tints this graphic (a button's normal/pressed colours).</summary>
    internal Selectable? TintSource { get; set; }

    public Color TintColor => TintSource?.CurrentTint ?? Color.White;

    public UIRect Rect => UIRect.Of(SceneObject);

    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>The colour to draw: own colour times the control tint, alpha times every canvas group above.</summary>
    public Color FinalColor
    {
        get
        {
            CanvasGroup.Resolve(SceneObject, out var alpha, out _, out _);
            var c = _color * TintColor;
            return c with { A = c.A * alpha };
        }
    }

    /// <summary>Active, enabled and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && FinalColor.A > 0.001f;

    /// <summary>Whether a screen point (pixels, y down) is on this graphic.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => Rect.ScreenRect.Contains(screenPoint);

    protected internal override void OnCreate() => UIRect.Of(SceneObject);

    protected internal override void OnEnabled() => World.GetSystem<EventSystem>().Register(this);

    protected internal override void OnDisabled() => World.FindSystem<EventSystem>()?.Unregister(this);
}

public enum ImageType
{
    Simple,
    /// <summary>Nine-sliced: corners keep their size (the drawer uses <see cref="Image.CornerRadius"/> as the border).</summary>
    Sliced,
    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,

    /// <summary>The colour at the edges, fading to nothing towards the middle: a frame that darkens the screen's rim.</summary>
    Vignette,
}

/// <summary>Icons the desktop draws procedurally, so the game needs no image files.</summary>
public enum UIIcon
{
    None,
    Gem,
    Coin,
    Play,
    Pause,
    Home,
    Restart,
    Star,
    Lock,
    Settings,
    Close,
    Arrow,
    ArrowLeft,
    ArrowRight,
    Check,
    Cart,
    Video,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Plus,
    Heart,
    Trophy,
    Hand,

    /// <summary>A gauge needle pointing down: a head above the centre, a shaft through it, a tip below.</summary>
    Needle,
}

/// <summary>
/// A coloured shape, sprite or icon. Fill settings let it work as a progress bar or a radial timer.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>A sprite or texture by name; the desktop draws the shape when it has no such texture.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; only used when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float RingThickness { get; set; } = 0.2f;

    /// <summary>Drawn inside the shape, in <see cref="IconColor"/>.</summary>
    public UIIcon Icon { get; set; } = UIIcon.None;

    public Color IconColor { get; set; } = Color.White;

    /// <summary>Rotation of the icon in degrees (arrows), clockwise on screen.</summary>
    public float IconRotation { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>The part of the rectangle a horizontal or vertical fill covers, in screen pixels.</summary>
    public RectF FilledScreenRect
    {
        get
        {
            var r = Rect.ScreenRect;
            if (Type != ImageType.Filled)
            {
                return r;
            }
            var f = _fillAmount;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    return FillOrigin == 1
                        ? new RectF(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height)
                        : new RectF(r.X, r.Y, r.Width * f, r.Height);
                case FillMethod.Vertical:
                    return FillOrigin == 1
                        ? new RectF(r.X, r.Y, r.Width, r.Height * f)
                        : new RectF(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
                case FillMethod.Radial360:
                    return r;
                default:
                    throw new ArgumentOutOfRangeException(nameof(FillMethod), FillMethod, null);
            }
        }
    }

    public override bool HitTest(System.Numerics.Vector2 screenPoint)
    {
        var r = Rect.ScreenRect;
        if (!r.Contains(screenPoint))
        {
            return false;
        }
        if (Shape is ImageShape.Circle or ImageShape.Ring && r.Width > 0f && r.Height > 0f)
        {
            var d = (screenPoint - r.Center) / (r.Size * 0.5f);
            return d.LengthSquared() <= 1f;
        }
        return true;
    }
}
