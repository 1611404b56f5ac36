using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>
/// How the mini-games end a story level: the level manager of the story levels answers these two
/// calls (it sits in the scene's registry as <see cref="ISceneRegistry.LevelOutcome"/>). A scene without one (a
/// diagnostics room) may register its own answer as a world service; with neither,
/// <see cref="LevelOutcome"/> logs the call and does nothing else.
/// </summary>
public interface ILevelOutcome
{
    void LevelComplete(float delay);

    void LevelFailed(float delay);
}

/// <summary>The registry's level manager, reached the one way every mini-game reaches it.</summary>
public static class LevelOutcome
{
    public static ILevelOutcome? For(World world) =>
        GameState.Current?.GetAs<ISceneRegistry>()?.LevelOutcome ?? world.Services.Get<ILevelOutcome>();

    public static void Complete(World world, float delay)
    {
        if (For(world) is { } outcome)
        {
            outcome.LevelComplete(delay);
            return;
        }
        world.Log.Warning("No level manager to complete the level");
    }

    public static void Fail(World world, float delay)
    {
        if (For(world) is { } outcome)
        {
            outcome.LevelFailed(delay);
            return;
        }
        world.Log.Warning("No level manager to fail the level");
    }
}

/// <summary>How a mission trigger takes itself away once it has fired.</summary>
public enum DisableType
{
    Direct = 0,
    Fade = 1,
}
