namespace Mowfield.Game.Core;

/// <summary>Where the end-of-level panels appear: in the level scene or in "LevelEndScene".</summary>
public enum LevelCompletionType
{
    InScene = 0,
    SeparateScene = 1,
}
