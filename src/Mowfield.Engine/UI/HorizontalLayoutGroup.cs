/*
 * Selects the horizontal axis for the layout inherited from LinearLayoutGroup.
 */
namespace Mowfield.Engine.UI;

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}
