using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>The level's action button: pressing it fires its mission trigger.</summary>
public sealed class ActionButton : Component
{
    public MissionTrigger? action;

    /// <summary>Presses that did something.</summary>
    public int Presses { get; private set; }

    public void Press()
    {
        if (action == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Presses++;
        action.Trigger();
    }
}
