using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Where the shared interface pieces of the mission levels live once built.</summary>
public sealed class MissionControls : Component
{
    public Joystick? joystick;
    public SceneObject? panel;
}
