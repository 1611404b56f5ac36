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
