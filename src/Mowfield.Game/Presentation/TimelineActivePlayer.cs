using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>The shared slot through which a cut-scene publishes the character it stars.</summary>
public sealed class TimelineActivePlayer
{
    public SceneObject? currentPlayer;
}
