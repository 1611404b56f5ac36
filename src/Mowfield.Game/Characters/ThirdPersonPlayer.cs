using Mowfield.Engine.Core;

namespace Mowfield.Game.Characters;

/// <summary>A shared handle on a player object that can show, hide or destroy it.</summary>
public sealed class ThirdPersonPlayer
{
    public SceneObject? player;

    public void EnablePlayer() => player?.SetActive(true);

    public void DisablePlayer() => player?.SetActive(false);

    public void DestroyPlayer()
    {
        if (player.IsAlive())
        {
            player!.World.Destroy(player);
        }
    }
}
