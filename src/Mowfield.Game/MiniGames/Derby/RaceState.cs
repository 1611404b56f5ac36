
namespace Mowfield.Game.MiniGames.Derby;

/// <summary>The race's one flag, per run of the game.</summary>
public sealed class RaceState
{
    public bool EnemyReached { get; set; }
}
