using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    ScreenSpaceOverlay,
    /// <summary>Screen space in front of a camera; drawn like an overlay by this engine.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed in the 3D world by its object: drawn in the 3D view and hit by the pointer through the camera.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so the reference resolution fits the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width (0) and fitting the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays on screen; the canvas grows along the longer side.</summary>
    Expand,
    /// <summary>The reference area covers the screen; the canvas shrinks along the shorter side.</summary>
    Shrink,
}

/// <summary>
/// The root of an interface tree. Its scaler maps a portrait reference resolution onto any window:
/// with match 0 the reference width fills the screen width, with 1 the reference height fills the
/// height, in between a blend in log space (so a landscape window neither overflows nor shrinks
/// the layout to nothing).
/// </summary>
public sealed partial class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher sorting orders draw on top and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas sorts with its own order instead of its root's.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>
    /// Expand by default: the layout is made for a portrait phone, but desktop windows come in any
    /// shape, and every control must stay on screen in all of them.
    /// </summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RootCanvas.ScaleFactor;
            }
            if (RenderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f; // its units are surface units; the object's scale takes them into the world
            }
            switch (ScaleMode)
            {
                case CanvasScaleMode.ConstantPixelSize:
                    return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
                case CanvasScaleMode.ScaleWithScreenSize:
                {
                    var screen = Screen;
                    var rw = MathF.Max(1f, ReferenceResolution.X);
                    var rh = MathF.Max(1f, ReferenceResolution.Y);
                    var sw = screen.Width / rw;
                    var sh = screen.Height / rh;
                    switch (MatchMode)
                    {
                        case ScreenMatchMode.Expand:
                            return MathF.Min(sw, sh);
                        case ScreenMatchMode.Shrink:
                            return MathF.Max(sw, sh);
                        case ScreenMatchMode.MatchWidthOrHeight:
                        {
                            var logW = MathF.Log2(sw);
                            var logH = MathF.Log2(sh);
                            return MathF.Pow(2f, logW + (logH - logW) * MathUtil.Clamp01(MatchWidthOrHeight));
                        }
                        default:
                            throw new ArgumentOutOfRangeException(nameof(MatchMode), MatchMode, null);
                    }
                }
                default:
                    throw new ArgumentOutOfRangeException(nameof(ScaleMode), ScaleMode, null);
            }
        }
    }

    private ScreenInfo Screen => World.GetSystem<InputSystem>().Screen;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>The order this canvas's elements sort by.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : RootCanvas.SortingOrder;

    /// <summary>The canvas's rectangle: the whole screen in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace && IsRootCanvas)
            {
                return SurfaceSize;
            }
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    internal UIFrame ScreenFrame()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return SurfaceFrame();
        }
        var s = ScaleFactor;
        var screen = Screen;
        return new UIFrame(new RectF(0f, 0f, screen.Width / s, screen.Height / s), Vector2.Zero, Vector2.One, s, screen.Height);
    }

    internal static UIFrame PlainScreenFrame(World world)
    {
        var screen = world.GetSystem<InputSystem>().Screen;
        return new UIFrame(new RectF(0f, 0f, screen.Width, screen.Height), Vector2.Zero, Vector2.One, 1f, screen.Height);
    }

    /// <summary>The nearest canvas on the object or above it.</summary>
    public static Canvas? Of(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    protected internal override void OnCreate() => UIRect.Of(SceneObject);

    protected internal override void OnEnabled() => World.GetSystem<EventSystem>().Register(this);

    protected internal override void OnDisabled() => World.FindSystem<EventSystem>()?.Unregister(this);
}

/// <summary>
/// Fades and locks a whole panel: alpha multiplies down the tree; a non-interactable group disables
/// every control under it; a group that does not block raycasts lets the pointer pass through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no say below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>What every enabled group on the object and above it says together.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var stop = false;
            var components = t.SceneObject.ComponentEntries;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled && !g.IsGone)
                {
                    alpha *= g._alpha;
                    interactable &= g.Interactable;
                    blocksRaycasts &= g.BlocksRaycasts;
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
            {
                break;
            }
        }
    }

    public static bool IsInteractable(SceneObject obj)
    {
        Resolve(obj, out _, out var interactable, out _);
        return interactable;
    }
}
