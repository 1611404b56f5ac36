using Mowfield.Engine.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Marks a scene object (a list entry, a toggle, a model, a page dot) with an item id.</summary>
public sealed class Identifier : Component
{
    public int id;
}
