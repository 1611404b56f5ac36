/*
 * Arranges the active children of an object in a row, a column or a grid. The base class gathers
 * the children, turns the alignment into placement factors and writes each child's rectangle
 * through Place; a subclass supplies ApplyLayout, which measures the children, optionally resizes
 * its own rectangle and then places them. ApplyLayout runs on enable, on a direct call, and from
 * OnLateFrame when a hash of the sizes and active flags differs from the stored one. All offsets
 * are computed from the top-left corner with y growing downward, and only Place converts them to
 * anchored positions.
 */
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
    /// <summary>
    /// One buffer, refilled by each ActiveChildren call, so a caller must finish with the list
    /// before anything asks for it again.
    /// </summary>
    private readonly List<UIRect> _children = [];
    /// <summary>
    /// Hash from the last late frame that ran a layout; ApplyLayout itself does not update it.
    /// </summary>
    private int _signature;

    public Padding Padding { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Resizes this object's rectangle along the layout to wrap its children (scroll content).</summary>
    public bool FitToContent { get; set; }

    protected UIRect Self => UIRect.Of(SceneObject);

    protected List<UIRect> ActiveChildren()
    {
        // Inactive children, objects that are gone and children without a UIRect are left out, so
        // they take up no slot and no spacing.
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
        // Measures to the child's pivot and flips y. With a centred pivot, x 10, y 20 and size 100
        // by 40 this gives (10 + 50, -(20 + 20)) = (60, -40).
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
            // The flags and sizes are combined in child order; a child without a UIRect counts as
            // size zero. Spacing, padding and alignment are not in the hash, so after changing
            // them call ApplyLayout.
            sig = HashCode.Combine(sig, o.ActiveSelf, r?.SizeDelta ?? default);
        }
        if (sig != _signature)
        {
            // Holds the hash taken before the layout. If the layout then changes sizes, the next
            // late frame sees a new hash and lays out once more before it settles.
            _signature = sig;
            ApplyLayout();
        }
    }
}

/// <summary>Children in a row or a column, with spacing, in order.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Gap between neighbours; none is added before the first child or after the last.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>Stretch children across the layout (height of a row, width of a column).</summary>
    public bool ControlChildCrossSize { get; set; }

    /// <summary>Share the length of the layout equally among the children.</summary>
    public bool ControlChildMainSize { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Works on a main axis (0 for x, 1 for y) and the cross axis, 1 - main, so rows and columns
    /// share one path.
    /// </summary>
    public override void ApplyLayout()
    {
        var self = Self;
        var children = ActiveChildren();
        var box = self.Size;
        var inner = new Vector2(box.X - Padding.Left - Padding.Right, box.Y - Padding.Top - Padding.Bottom);
        var main = IsVertical ? 1 : 0;
        var innerMain = main == 1 ? inner.Y : inner.X;
        var innerCross = main == 1 ? inner.X : inner.Y;
        var n = children.Count;
        // Takes the gaps off before dividing: an inner length of 320 with 3 children and spacing
        // 10 gives (320 - 20) / 3 = 100 each. The test on n avoids dividing by zero.
        var shared = n > 0 ? (innerMain - Spacing * (n - 1)) / n : 0f;

        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            total += ControlChildMainSize ? shared : Get(children[i].SizeDelta, main);
        }
        total += Spacing * Math.Max(0, n - 1);

        if (FitToContent)
        {
            var size = self.SizeDelta;
            var wanted = total + (main == 1 ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right);
            // Adds the difference between wanted and current size instead of assigning it, because
            // SizeDelta need not equal the size. With a delta of -20, a box of 300 and 500 wanted,
            // the delta becomes 180.
            self.SizeDelta = main == 1 ? size with { Y = size.Y + wanted - box.Y } : size with { X = size.X + wanted - box.X };
            // The box now wraps the children, so no free length remains and the cursor starts at
            // 0.
            innerMain = total;
        }

        var align = AlignFactor;
        var mainFactor = main == 1 ? align.Y : align.X;
        var crossFactor = main == 1 ? align.X : align.Y;
        // Free length times the factor: 300 inside, 200 used and a factor of 0.5 start at 50.
        // Children that overflow make it negative, so centred ones spill over both ends.
        var cursor = (innerMain - total) * mainFactor;
        for (var i = 0; i < n; i++)
        {
            var c = children[i];
            var sd = c.SizeDelta;
            var lenMain = ControlChildMainSize ? shared : Get(sd, main);
            var lenCross = ControlChildCrossSize ? innerCross : Get(sd, 1 - main);
            var cross = (innerCross - lenCross) * crossFactor;
            if (main == 1)
            {
                Place(c, Padding.Left + cross, Padding.Top + cursor, new Vector2(lenCross, lenMain));
            }
            else
            {
                Place(c, Padding.Left + cursor, Padding.Top + cross, new Vector2(lenMain, lenCross));
            }
            cursor += lenMain + Spacing;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in equal cells, filling rows left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Imposed on each placed child, whatever size the child had.
    /// </summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>
    /// Columns or rows, depending on Constraint; ignored by Flexible, and values below 1 count as
    /// 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public override void ApplyLayout()
    {
        var self = Self;
        var children = ActiveChildren();
        var n = children.Count;
        var box = self.Size;
        var innerW = box.X - Padding.Left - Padding.Right;
        var innerH = box.Y - Padding.Top - Padding.Bottom;
        var count = Math.Max(1, ConstraintCount);
        // Flexible adds one spacing to the width because the last cell needs no gap: (320 + 10) /
        // (100 + 10) gives 3 columns. The 0.001 absorbs rounding on an exact fit, and the divisor
        // is kept at 1 or more.
        int cols = Constraint switch
        {
            GridConstraint.Flexible => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / MathF.Max(1f, CellSize.X + Spacing.X))),
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => throw new ArgumentOutOfRangeException(nameof(Constraint), Constraint, null),
        };
        // Division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
        var rows = Math.Max(1, (n + cols - 1) / cols);
        if (Constraint == GridConstraint.FixedRowCount)
        {
            // Keeps the full row count in the block height even when fewer rows fill up, as with 4
            // children and 3 rows: 2 columns, 2 rows used.
            rows = count;
        }
        Columns = cols;
        Rows = rows;
        // Aligns a single short row by the cells it really has: 2 children with room for 5 columns
        // form a block 2 cells wide.
        var usedCols = Math.Min(cols, Math.Max(1, n));
        var blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;

        if (FitToContent)
        {
            var size = self.SizeDelta;
            // Only the direction that follows from the child count is resized: width for fixed
            // rows, otherwise height. Flexible derives its columns from the width, so that must
            // stay put.
            if (Constraint == GridConstraint.FixedRowCount)
            {
                var wanted = blockW + Padding.Left + Padding.Right;
                self.SizeDelta = size with { X = size.X + wanted - box.X };
                innerW = blockW;
            }
            else
            {
                var wanted = blockH + Padding.Top + Padding.Bottom;
                self.SizeDelta = size with { Y = size.Y + wanted - box.Y };
                innerH = blockH;
            }
        }

        var align = AlignFactor;
        var x0 = Padding.Left + (innerW - blockW) * align.X;
        var y0 = Padding.Top + (innerH - blockH) * align.Y;
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
