using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>One selectable character of a level or a cut-scene.</summary>
public sealed class PlayerStr
{
    public string playerName = "";
    public int playerId;
    public SceneObject? associatedObject;
}
