using System.Globalization;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Game.Core;

/// <summary>
/// The framework's settings store. Everything that outlives a run sits in the engine's
/// preference store under the names of <see cref="GameConstants"/>; nearly the whole interface
/// is static so any component can read or write a setting. The scene object only carries the
/// per-build settings and survives every scene load; a later copy destroys itself at creation.
/// </summary>
public partial class GameSettings : Component
{
    private const string UnlockedNextLevelLog = "Unlocked Next Level";

    // Per-build settings, set on the scene object and only read at run time.
    public PlatformType platform = PlatformType.Android;
    public bool hasModes;
    public LevelCompletionType levelCompletionType = LevelCompletionType.InScene;
    public string rateUs = "";
    public string moreGames = "";
    public string privacyPolicy = "";

    /// <summary>Developer switch: every settings object created adds a pile of coins, before the duplicate check.</summary>
    public bool testing;

    private const int TestingCoins = 999999;

    // The run's values (the live settings object, the chosen mode, the last level's outcome) sit
    // in the world's game state; these statics only forward to it.

    /// <summary>The live settings object, or null before the first one is created.</summary>
    public static GameSettings? Instance => GameState.Current?.Get<GameSettings>();

    /// <summary>True after a story level was won, false after one was lost; not persisted.</summary>
    public static bool LevelSuccessStatus
    {
        get => GameState.Current?.LevelSuccessStatus ?? false;
        set => RunState.LevelSuccessStatus = value;
    }

    private static GameState RunState =>
        GameState.Current ?? throw new InvalidOperationException("Settings need a running world.");

    // ---- instance settings -----------------------------------------------------------------

    public PlatformType Platform => platform;
    public bool HasModes => hasModes;
    public LevelCompletionType LevelCompletionType => levelCompletionType;
    public string RateUs => rateUs;
    public string MoreGames => moreGames;
    public string PrivacyPolicy => privacyPolicy;

    /// <summary>A slot callers set and read back; starts as a win.</summary>
    public LevelStatus LevelStatus { get; set; } = LevelStatus.Win;

    protected override void OnCreate()
    {
        if (testing)
        {
            AddCoins(TestingCoins);
        }
        if (!GameState.Of(World).Claim(this))
        {
            // The first settings object fixed this run's per-build values; later ones go at once.
            World.DestroyNow(SceneObject);
            return;
        }
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    // ---- the store ---------------------------------------------------------------------------

    private static IPreferenceStore Prefs =>
        World.Current?.Prefs ?? throw new InvalidOperationException("Settings need a running world.");

    private static int GetInt(GameConstants key, int fallback) => Prefs.GetInt(EnumNames.Of(key), fallback);

    private static void SetInt(GameConstants key, int value) => Prefs.SetInt(EnumNames.Of(key), value);

    private static float GetFloat(GameConstants key) => Prefs.GetFloat(EnumNames.Of(key), 0f);

    private static void SetFloat(GameConstants key, float value) => Prefs.SetFloat(EnumNames.Of(key), value);

    // ---- stored values ---------------------------------------------------------------------

    public static int SelectedLevelId
    {
        get => GetInt(GameConstants.SelectedLevelID, 1);
        set => SetInt(GameConstants.SelectedLevelID, value);
    }

    public static int SelectedPlayerId
    {
        get => GetInt(GameConstants.SelectedPlayerID, 1);
        set => SetInt(GameConstants.SelectedPlayerID, value);
    }

    /// <summary>The story's chosen character; <see cref="SelectedPlayerId"/> is the garage's chosen machine.</summary>
    public static int SelectedStoryPlayerId
    {
        get => GetInt(GameConstants.SelectedStoryPlayerID, 1);
        set => SetInt(GameConstants.SelectedStoryPlayerID, value);
    }

    public static int SelectedWeaponId
    {
        get => GetInt(GameConstants.SelectedWeaponID, 1);
        set => SetInt(GameConstants.SelectedWeaponID, value);
    }

    public static int SelectedDressSet
    {
        get => GetInt(GameConstants.SelectedDressSetID, 1);
        set => SetInt(GameConstants.SelectedDressSetID, value);
    }

    public static int SelectedBulletId
    {
        get => GetInt(GameConstants.SelectedBulletID, 1);
        set => SetInt(GameConstants.SelectedBulletID, value);
    }

    /// <summary>Glasses start at 0: a new player wears none.</summary>
    public static int SelectedGlasses
    {
        get => GetInt(GameConstants.SelectedGlassesID, 0);
        set => SetInt(GameConstants.SelectedGlassesID, value);
    }

    public static int SelectedEyesMaterial
    {
        get => GetInt(GameConstants.SelectedEyesID, 1);
        set => SetInt(GameConstants.SelectedEyesID, value);
    }

    public static int SelectedHairColor
    {
        get => GetInt(GameConstants.SelectedHairColorID, 1);
        set => SetInt(GameConstants.SelectedHairColorID, value);
    }

    public static int SelectedHair
    {
        get => GetInt(GameConstants.SelectedHairID, 1);
        set => SetInt(GameConstants.SelectedHairID, value);
    }

    public static int Coins
    {
        get => GetInt(GameConstants.TotalCoins, 0);
        private set => SetInt(GameConstants.TotalCoins, value);
    }

    public static float SoundVolume
    {
        get => GetFloat(GameConstants.SoundVolume);
        private set => SetFloat(GameConstants.SoundVolume, value);
    }

    public static float MusicVolume
    {
        get => GetFloat(GameConstants.MusicVolume);
        private set => SetFloat(GameConstants.MusicVolume, value);
    }

    public static int AllWeaponsUnlocked
    {
        get => GetInt(GameConstants.AllWeaponsUnlocked, 0);
        private set => SetInt(GameConstants.AllWeaponsUnlocked, value);
    }

    public static int AllPlayersUnlocked
    {
        get => GetInt(GameConstants.AllPlayersUnlocked, 0);
        private set => SetInt(GameConstants.AllPlayersUnlocked, value);
    }

    public static int AllStoryPlayersUnlocked
    {
        get => GetInt(GameConstants.AllStoryPlayersUnlocked, 0);
        private set => SetInt(GameConstants.AllStoryPlayersUnlocked, value);
    }

    public static int AllGlassesUnlocked
    {
        get => GetInt(GameConstants.AllGlassesUnlocked, 0);
        private set => SetInt(GameConstants.AllGlassesUnlocked, value);
    }

    public static int AllHairUnlocked
    {
        get => GetInt(GameConstants.AllHairUnlocked, 0);
        private set => SetInt(GameConstants.AllHairUnlocked, value);
    }

    public static int AllEyesUnlocked
    {
        get => GetInt(GameConstants.AllEyesUnlocked, 0);
        private set => SetInt(GameConstants.AllEyesUnlocked, value);
    }

    public static int AllAddonsUnlocked
    {
        get => GetInt(GameConstants.AllAddonsUnlocked, 0);
        private set => SetInt(GameConstants.AllAddonsUnlocked, value);
    }

    public static int AllLevelsUnlocked
    {
        get => GetInt(GameConstants.AllLevelsUnlocked, 0);
        private set => SetInt(GameConstants.AllLevelsUnlocked, value);
    }

    /// <summary>1 reads as Chinese, 2 as Vietnamese; anything else, never written included, as English.</summary>
    public static Languages Language => GetInt(GameConstants.Language, 0) switch
    {
        1 => Languages.Chinese,
        2 => Languages.Vietnamese,
        _ => Languages.English,
    };

    // ---- operations ------------------------------------------------------------------------

    public static void AddCoins(int coinsToAdd) => Coins = coinsToAdd + Coins;

    /// <summary>No floor at zero: the shops check the balance before they charge.</summary>
    public static void RemoveCoins(int coinsToRemove) => Coins = Coins - coinsToRemove;

    public static void SetSoundVolume(float volumeToSet) => SoundVolume = volumeToSet;

    public static void SetMusicVolume(float volumeToSet) => MusicVolume = volumeToSet;

    public static void SetLanguage(Languages languageToSet) => SetInt(GameConstants.Language, (int)languageToSet);

    public static void UnlockAllPlayers() => SetFlagOnce(GameConstants.AllPlayersUnlocked);

    public static void UnlockAllStoryPlayers() => SetFlagOnce(GameConstants.AllStoryPlayersUnlocked);

    public static void UnlockAllWeapons() => SetFlagOnce(GameConstants.AllWeaponsUnlocked);

    public static void UnlockAllGlasses() => SetFlagOnce(GameConstants.AllGlassesUnlocked);

    public static void UnlockAllHair() => SetFlagOnce(GameConstants.AllHairUnlocked);

    public static void UnlockAllEyes() => SetFlagOnce(GameConstants.AllEyesUnlocked);

    public static void UnlockAllAddons() => SetFlagOnce(GameConstants.AllAddonsUnlocked);

    public static void UnlockAllLevels() => SetFlagOnce(GameConstants.AllLevelsUnlocked);

    private static void SetFlagOnce(GameConstants key)
    {
        if (GetInt(key, 0) == 0)
        {
            SetInt(key, 1);
        }
    }

    public static GameModes CurrentMode() => GameState.Current?.CurrentMode ?? GameModes.StoryMode;

    public static void SetCurrentMode(GameModes mode) => RunState.CurrentMode = mode;

    /// <summary>
    /// The unlock key of a level: "LevelLocked", the current mode's name when the build keeps
    /// progress per mode, then the id. It reads 1 when the level is unlocked.
    /// </summary>
    public static string LevelKey(int levelId)
    {
        var id = levelId.ToString(CultureInfo.InvariantCulture);
        var prefix = EnumNames.Of(GameConstants.LevelLocked);
        return Instance is { hasModes: true }
            ? prefix + EnumNames.Of(CurrentMode()) + id
            : prefix + id;
    }

    /// <summary>Marks the level after the selected one unlocked; the selection itself stays.</summary>
    public static void UnlockNextLevel()
    {
        var key = LevelKey(SelectedLevelId + 1);
        if (Prefs.GetInt(key, 0) == 1)
        {
            return;
        }
        Prefs.SetInt(key, 1);
        if (Instance is not { hasModes: true })
        {
            Log.Info(UnlockedNextLevelLog);
        }
    }

    public static void SaveCurrentPosition(string prefTag, Vector3 position)
    {
        var prefs = Prefs;
        prefs.SetFloat(prefTag + "XPos", position.X);
        prefs.SetFloat(prefTag + "YPos", position.Y);
        prefs.SetFloat(prefTag + "ZPos", position.Z);
    }

    public static Vector3 GetSavedPosition(string prefTag)
    {
        var prefs = Prefs;
        return new Vector3(
            prefs.GetFloat(prefTag + "XPos", 0f),
            prefs.GetFloat(prefTag + "YPos", 0f),
            prefs.GetFloat(prefTag + "ZPos", 0f));
    }
}
