namespace Mowfield.Game.Core;

/// <summary>The framework's scenes; each value's name is the scene name it is loaded by.</summary>
public enum CommonSceneNames
{
    MorvixUI = 0,
    CharacterSelection = 1,
    WeaponSelection = 2,
    ModeSelection = 3,
    LevelSelection = 4,
    LevelEndScene = 5,
    MorvixGameplay = 6,
}
