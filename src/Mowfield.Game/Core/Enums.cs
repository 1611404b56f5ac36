using Mowfield.Game.Menu;

namespace Mowfield.Game.Core;

/// <summary>The preference keys of the framework; each value's name is the stored key, exactly as spelled.</summary>
public enum GameConstants
{
    TotalCoins,
    SelectedLevelID,
    LevelLocked,
    SelectedPlayerID,
    SelectedHairID,
    SelectedHairColorID,
    SelectedDressSetID,
    SelectedGlassesID,
    SelectedEyesID,
    AllPlayersUnlocked,
    AllHairUnlocked,
    AllGlassesUnlocked,
    AllEyesUnlocked,
    AllAddonsUnlocked,
    SelectedWeaponID,
    AllWeaponsUnlocked,
    SelectedBulletID,
    AllLevelsUnlocked,
    SoundVolume,
    MusicVolume,
    Language,

    // The story's characters, apart from the garage's machines (which keep the keys above).
    SelectedStoryPlayerID,
    AllStoryPlayersUnlocked,
}

/// <summary>Game modes; the names are part of the per-level unlock keys.</summary>
public enum GameModes
{
    StoryMode = 0,
    CasualMode = 1,
}

public enum Languages
{
    English = 0,
    Chinese = 1,
    Vietnamese = 2,
}

public enum PlatformType
{
    Android = 0,
    IOS = 1,
}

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

public enum LevelSceneNames
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
    Level5 = 4,
}

public enum LevelStatus
{
    Win = 0,
    Fail = 1,
}

/// <summary>Where the end-of-level panels appear: in the level scene or in "LevelEndScene".</summary>
public enum LevelCompletionType
{
    InScene = 0,
    SeparateScene = 1,
}

/// <summary>The moment a component performs its configured action by itself.</summary>
public enum InitiateMethod
{
    None = 0,
    Start = 1,
    Enable = 2,
    Disable = 3,
    Update = 4,
}

/// <summary>What happens to an object, or its parent, when a transition or timed action ends.</summary>
public enum PostAction
{
    None = 0,
    Disable = 1,
    DisableParent = 2,
    Destroy = 3,
    DestroyParent = 4,
}

/// <summary>Whether a duration follows the game's time scale.</summary>
public enum TimeType
{
    ScaledTime = 0,
    UnscaledTime = 1,
}

/// <summary>What a level initialiser does to time when it is enabled.</summary>
public enum TimeModes
{
    None = 0,
    StopTime = 1,
    NormalizeTime = 2,
}

/// <summary>Which stored volume an audio source follows.</summary>
public enum AudioSourceType
{
    SoundSource = 0,
    MusicSource = 1,
}

/// <summary>Enumeration names as stored text, cached so hot paths never format an enum.</summary>
public static class EnumNames
{
    private static readonly string[] Keys = Enum.GetNames<GameConstants>();
    private static readonly string[] Modes = Enum.GetNames<GameModes>();
    private static readonly string[] CommonScenes = Enum.GetNames<CommonSceneNames>();

    public static string Of(GameConstants key) => Keys[(int)key];

    public static string Of(GameModes mode) =>
        (uint)mode < (uint)Modes.Length ? Modes[(int)mode] : throw new ArgumentOutOfRangeException(nameof(mode), mode, null);

    public static string Of(CommonSceneNames scene) =>
        (uint)scene < (uint)CommonScenes.Length ? CommonScenes[(int)scene] : throw new ArgumentOutOfRangeException(nameof(scene), scene, null);
}
