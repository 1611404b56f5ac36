using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its object. Children are anchored to the top-left corner and
/// keep their pivots. Layout runs when enabled, on <see cref="ApplyLayout"/> and late in each
/// frame when something it depends on changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<UIRect> _children = [];
    private int _signature;

    public Padding Padding { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Resizes this object's rectangle along the layout to wrap its children (scroll content).</summary>
    public bool FitToContent { get; set; }

    protected UIRect Self => UIRect.Of(SceneObject);

    protected List<UIRect> ActiveChildren()
    {
        _children.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.ActiveSelf && !o.IsGone && o.GetComponent<UIRect>() is { } r)
            {
                _children.Add(r);
            }
        }
        return _children;
    }

    /// <summary>Horizontal (0, 0.5, 1) and vertical (0, 0.5, 1) placement factors of the alignment.</summary>
    protected Vector2 AlignFactor => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>Puts a child's rectangle at (x, y) from this object's top-left corner (y down) with that size.</summary>
    protected static void Place(UIRect child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + size.X * p.X, -(y + size.Y * (1f - p.Y)));
    }

    public abstract void ApplyLayout();

    protected internal override void OnEnabled() => ApplyLayout();

    protected internal override void OnLateFrame()
    {
        // Cheap check first: child count, active flags, sizes and own size.
        var sig = Self.Size.GetHashCode();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            var r = o.GetComponent<UIRect>();
            sig = HashCode.Combine(sig, o.ActiveSelf, r?.SizeDelta ?? default);
        }
        if (sig != _signature)
        {
            _signature = sig;
            ApplyLayout();
        }
    }
}
