/*
 * Settles the axis for LinearLayoutGroup by overriding one read-only flag.
 */
namespace Mowfield.Engine.UI;

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
