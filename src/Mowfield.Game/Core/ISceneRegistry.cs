namespace Mowfield.Game.Core;

/// <summary>
/// A level scene's registry of managers as the base layer sees it (the story registry is one): a
/// scene change puts its time back to normal and empties its slot, and the mini-games end their
/// level through its level manager. The registry's own class lives with the mode it serves.
/// </summary>
public interface ISceneRegistry
{
    TimeManager? TimeManager { get; }

    ILevelOutcome? LevelOutcome { get; }
}
