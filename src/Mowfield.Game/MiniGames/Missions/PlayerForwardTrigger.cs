/*
 * Switches one optional object on and off from the volume's enter and exit events, ignoring
 * colliders that aren't the player's.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Shows an action button while the player stands in the volume.</summary>
public sealed class PlayerForwardTrigger : Component
{
    /// <summary>
    /// Nothing here hides it at start, so it must begin inactive to stay unseen until entry.
    /// </summary>
    public SceneObject? useFlaskButton;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TagsManager.IsPlayer(other.SceneObject))
        {
            useFlaskButton?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TagsManager.IsPlayer(other.SceneObject))
        {
            useFlaskButton?.SetActive(false);
        }
    }
}
