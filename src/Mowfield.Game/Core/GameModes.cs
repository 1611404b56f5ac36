namespace Mowfield.Game.Core;

/// <summary>Game modes; the names are part of the per-level unlock keys.</summary>
public enum GameModes
{
    StoryMode = 0,
    CasualMode = 1,
}
