/*
 * Switches the marker child off on the dots, then on for the first whose id matches, so an unknown
 * id leaves none lit.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Menu;

/// <summary>The page dots: the dot of the level picked shows its selected-state child.</summary>
public sealed class Pagination : Component
{
    public Identifier[] identifiers = [];
    public int selectedImageIndex;

    public void EnableSelectedImage(int id)
    {
        foreach (var dot in identifiers)
        {
            Mark(dot, false);
        }
        foreach (var dot in identifiers)
        {
            if (dot != null && dot.id == id)
            {
                Mark(dot, true);
                return;
            }
        }
    }

    private void Mark(Identifier? dot, bool on)
    {
        // The unsigned casts also catch a negative index: -1 becomes 4294967295, beyond any child
        // count, so GetChild is not reached.
        if (dot == null || dot.IsGone || (uint)selectedImageIndex >= (uint)dot.Transform.ChildCount)
        {
            return;
        }
        dot.Transform.GetChild(selectedImageIndex).SceneObject.SetActive(on);
    }
}
