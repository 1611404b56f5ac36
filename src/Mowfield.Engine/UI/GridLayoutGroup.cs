/*
 * Lays out active children as a grid of equal cells, filled row by row. ApplyLayout derives the
 * column and row counts from the constraint, publishes them in Columns and Rows, optionally
 * resizes its own rectangle to fit, then aligns the block inside the padding and places each
 * child. Columns and Rows therefore describe the latest layout pass.
 */
using System.Numerics;

namespace Mowfield.Engine.UI;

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
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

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
        // Flexible adds one spacing because the last column has no gap after it: width 320, cells
        // 100, spacing 10 gives 330 / 110 = 3. The 0.001 absorbs rounding just below a whole
        // column.
        int cols = Constraint switch
        {
            GridConstraint.Flexible => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / MathF.Max(1f, CellSize.X + Spacing.X))),
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => throw new ArgumentOutOfRangeException(nameof(Constraint), Constraint, null),
        };
        var rows = Math.Max(1, (n + cols - 1) / cols);
        if (Constraint == GridConstraint.FixedRowCount)
        {
            // Keeps empty rows: 2 children with 4 fixed rows still reserve 4.
            rows = count;
        }
        Columns = cols;
        Rows = rows;
        // Unused columns are left out so that alignment acts on the occupied width.
        var usedCols = Math.Min(cols, Math.Max(1, n));
        var blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;

        if (FitToContent)
        {
            var size = self.SizeDelta;
            if (Constraint == GridConstraint.FixedRowCount)
            {
                var wanted = blockW + Padding.Left + Padding.Right;
                // Applies only the difference, so 200 wide needing 320 adds 120.
                self.SizeDelta = size with { X = size.X + wanted - box.X };
                // Matches the new size, making the alignment offset zero.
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
