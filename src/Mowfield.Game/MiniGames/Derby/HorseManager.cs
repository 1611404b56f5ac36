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
        get => World.Current?.State<RaceState>().EnemyReached ?? false;
        set
        {
            if (World.Current is { } world)
            {
                world.State<RaceState>().EnemyReached = value;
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
            World.State<RaceState>().EnemyReached = false;
        }
    }

    public void EnemyReached() => World.State<RaceState>().EnemyReached = true;

    public void LevelEnd()
    {
        var race = World.State<RaceState>();
        if (!race.EnemyReached)
        {
            LevelOutcome.Complete(World, LevelEndDelay);
            return;
        }
        race.EnemyReached = false;
        LevelOutcome.Fail(World, LevelEndDelay);
    }
}
