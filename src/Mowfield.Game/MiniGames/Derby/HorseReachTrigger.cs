/*
 * Reports a mount's entry into this volume to the race's manager, with playerTrigger choosing
 * whether it ends the level or marks the rival as arrived.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>A finish volume: only a mount (tagged "Animal") counts.</summary>
public sealed class HorseReachTrigger : Component
{
    public bool playerTrigger;
    public HorseManager? horseManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagsManager.IsAnimal(other.SceneObject))
        {
            return;
        }
        // Tested after the tag, so only a mount's arrival logs the warning, and that arrival is
        // dropped.
        if (horseManager == null)
        {
            World.Log.Warning("Finish volume has no horse manager: " + Name);
            return;
        }
        if (playerTrigger)
        {
            horseManager.LevelEnd();
        }
        else
        {
            horseManager.EnemyReached();
        }
    }
}
