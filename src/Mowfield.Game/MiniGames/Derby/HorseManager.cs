using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The riding race's referee: the rival's arrival raises the flag, the player's arrival ends the
/// level, won when the flag is down. A manager on the rival's side clears the flag whenever it is
/// enabled, disabled or destroyed, so each race (and each reload) starts clean.
/// </summary>
public sealed class HorseManager : Component
{
    public const float LevelEndDelay = 4f;

    /// <summary>This manager is on the player's side and leaves the flag alone.</summary>
    public bool isOnPlayer;

    /// <summary>The rival has reached its finish.</summary>
    public static bool enemyReached
    {
        get => GameState.Current?.RaceEnemyReached ?? false;
        set
        {
            if (GameState.Current is { } state)
            {
                state.RaceEnemyReached = value;
            }
        }
    }

    protected override void OnEnabled() => ClearFlag();

    protected override void OnDisabled() => ClearFlag();

    protected override void OnDestroyed() => ClearFlag();

    private void ClearFlag()
    {
        if (!isOnPlayer)
        {
            GameState.Of(World).RaceEnemyReached = false;
        }
    }

    public void EnemyReached() => GameState.Of(World).RaceEnemyReached = true;

    public void LevelEnd()
    {
        var race = GameState.Of(World);
        if (!race.RaceEnemyReached)
        {
            LevelOutcome.Complete(World, LevelEndDelay);
            return;
        }
        race.RaceEnemyReached = false;
        LevelOutcome.Fail(World, LevelEndDelay);
    }
}
