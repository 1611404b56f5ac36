using Mowfield.Engine.Core;
using Mowfield.Game.Characters;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>The shared handle on the player's mount and its rider.</summary>
public sealed class HorsePlayer
{
    public SceneObject? horsePlayer;
    public ThirdPersonPlayer? player;
    public bool _isDead;

    /// <summary>Takes the mount and its rider out of the level; the handle is ready for the next ride.</summary>
    public void DestroyPlayer()
    {
        _isDead = false;
        if (horsePlayer.IsAlive())
        {
            horsePlayer!.World.Destroy(horsePlayer);
            player?.DestroyPlayer();
        }
    }

    public bool IsDead() => _isDead;

    public void SetDead(bool dead) => _isDead = dead;
}
