/*
 * Arranges the active children along the axis chosen by IsVertical, in two passes: the first sums
 * their lengths, the second places each one at a running cursor. Between the passes the object may
 * resize itself to wrap that total. The base class calls ApplyLayout on enabling and whenever its
 * change signature differs.
 */
using System.Numerics;

namespace Mowfield.Engine.UI;

/// <summary>Children in a row or a column, with spacing, in order.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch children across the layout (height of a row, width of a column).</summary>
    public bool ControlChildCrossSize { get; set; }

    /// <summary>Share the length of the layout equally among the children.</summary>
    public bool ControlChildMainSize { get; set; }

    protected abstract bool IsVertical { get; }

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
        // The gaps come off before dividing: an inner length of 320, spacing 10 and 3 children
        // give (320 - 20) / 3 = 100 each.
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
            // Shifts SizeDelta by wanted minus current size instead of assigning wanted, since
            // SizeDelta need not equal Size.
            self.SizeDelta = main == 1 ? size with { Y = size.Y + wanted - box.Y } : size with { X = size.X + wanted - box.X };
            // The length now equals the content, so the alignment offset below becomes zero.
            innerMain = total;
        }

        var align = AlignFactor;
        var mainFactor = main == 1 ? align.Y : align.X;
        var crossFactor = main == 1 ? align.X : align.Y;
        // Spare length is split by the factor. It is negative when the children overflow, so
        // centred content then sticks out at both ends.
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
