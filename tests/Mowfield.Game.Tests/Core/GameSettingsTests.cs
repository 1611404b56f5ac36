/*
 * Covers the static GameSettings properties and methods, which keep saved values in the world's
 * key-value store and run values with the current world. Tests set a value through one side and
 * read it through the other, which pins the exact key strings that existing saves depend on. The
 * store's Writes list records the keys written, so tests clear it after their setup to see just
 * what the call under test wrote. Later tests cover the settings component: who holds Instance
 * across scene loads, how it drives PlatformObjectDisabler, and what a new world starts with.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Core;

public class GameSettingsTests
{
    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        // No member of the fixture is used, but the static properties read from the world and
        // store it sets up.
        using var _ = new GameFixture();
        Assert.Equal(0, GameSettings.Coins);
        Assert.Equal(1, GameSettings.SelectedLevelId);
        Assert.Equal(1, GameSettings.SelectedPlayerId);
        Assert.Equal(1, GameSettings.SelectedWeaponId);
        Assert.Equal(1, GameSettings.SelectedBulletId);
        Assert.Equal(1, GameSettings.SelectedDressSet);
        Assert.Equal(1, GameSettings.SelectedHair);
        Assert.Equal(1, GameSettings.SelectedHairColor);
        Assert.Equal(1, GameSettings.SelectedEyesMaterial);
        Assert.Equal(0, GameSettings.SelectedGlasses);
        // Adds the seven unlock flags so one comparison covers them: a single flag reading 1 would
        // make the sum 1.
        Assert.Equal(0, GameSettings.AllPlayersUnlocked + GameSettings.AllWeaponsUnlocked + GameSettings.AllGlassesUnlocked
            + GameSettings.AllHairUnlocked + GameSettings.AllEyesUnlocked + GameSettings.AllAddonsUnlocked + GameSettings.AllLevelsUnlocked);
        Assert.Equal(0f, GameSettings.SoundVolume);
        Assert.Equal(0f, GameSettings.MusicVolume);
        Assert.Equal(Languages.English, GameSettings.Language);
        Assert.Equal(GameModes.StoryMode, GameSettings.CurrentMode());
        Assert.False(GameSettings.LevelSuccessStatus);
    }

    [Fact]
    public void PropertiesUseTheKeysOfTheKeyTable()
    {
        using var f = new GameFixture();
        GameSettings.SelectedLevelId = 4;
        GameSettings.SelectedGlasses = 2;
        GameSettings.SelectedEyesMaterial = 3;
        GameSettings.SetMusicVolume(0.25f);
        // The stored names differ from the property names in places: SelectedGlasses is kept under
        // SelectedGlassesID and SelectedEyesMaterial under SelectedEyesID. Renaming a key would
        // lose the player's saved choice.
        Assert.Equal(4, f.Store.GetInt("SelectedLevelID"));
        Assert.Equal(2, f.Store.GetInt("SelectedGlassesID"));
        Assert.Equal(3, f.Store.GetInt("SelectedEyesID"));
        Assert.Equal(0.25f, f.Store.GetFloat("MusicVolume"));
    }

    /// <summary>
    /// Numbers outside 0 to 2 read as English, so a damaged or unknown value such as 7 or -1 gives
    /// a usable language and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, Languages.English)]
    [InlineData(1, Languages.Chinese)]
    [InlineData(2, Languages.Vietnamese)]
    [InlineData(7, Languages.English)]
    [InlineData(-1, Languages.English)]
    public void StoredLanguageNumbersMapToLanguages(int stored, Languages expected)
    {
        using var f = new GameFixture();
        f.Store.SetInt("Language", stored);
        Assert.Equal(expected, GameSettings.Language);
    }

    [Fact]
    public void CoinsHaveNoFloor()
    {
        using var _ = new GameFixture();
        GameSettings.AddCoins(10);
        GameSettings.RemoveCoins(30);
        // 0 + 10 - 30 gives -20: removing coins neither stops at zero nor refuses, so a caller has
        // to check the balance before spending.
        Assert.Equal(-20, GameSettings.Coins);
    }

    [Fact]
    public void UnlockAllWritesItsFlagOnlyOnce()
    {
        using var f = new GameFixture();
        GameSettings.UnlockAllLevels();
        GameSettings.UnlockAllLevels();
        // Two calls leave one entry in the list, so the second call saw the flag and skipped the
        // write.
        Assert.Equal(["AllLevelsUnlocked"], f.Store.Writes);
        Assert.Equal(1, GameSettings.AllLevelsUnlocked);

        f.Store.Writes.Clear();
        f.Store.SetInt("AllHairUnlocked", 1);
        // Setting the flag directly is itself recorded as a write, so the list is cleared again
        // before the call under test.
        f.Store.Writes.Clear();
        GameSettings.UnlockAllHair();
        Assert.Empty(f.Store.Writes);
    }

    /// <summary>
    /// With hasModes on, the mode's name stands between the prefix and the level number. With it
    /// off the mode is left out of the key even though CasualMode is set, and that is the case that
    /// logs a message.
    /// </summary>
    [Theory]
    [InlineData(true, GameModes.CasualMode, "LevelLockedCasualMode4", false)]
    [InlineData(true, GameModes.StoryMode, "LevelLockedStoryMode4", false)]
    [InlineData(false, GameModes.CasualMode, "LevelLocked4", true)]
    public void UnlockNextLevelWritesThePerModeKey(bool hasModes, GameModes mode, string expectedKey, bool logs)
    {
        using var f = new GameFixture();
        f.AddSettings(s => s.hasModes = hasModes);
        GameSettings.SetCurrentMode(mode);
        // Level 3 is selected, so the key to be written is the one for level 4.
        GameSettings.SelectedLevelId = 3;
        f.Store.Writes.Clear();

        GameSettings.UnlockNextLevel();

        Assert.Equal([expectedKey], f.Store.Writes);
        Assert.Equal(1, f.Store.GetInt(expectedKey));
        // Unlocking the next level does not move the selection on to it.
        Assert.Equal(3, GameSettings.SelectedLevelId);
        Assert.Equal(logs, f.Log.Contains("Unlocked Next Level"));
    }

    [Fact]
    public void UnlockNextLevelOnAnUnlockedLevelWritesAndLogsNothing()
    {
        using var f = new GameFixture();
        f.AddSettings();
        // A fresh store selects level 1, so the next level is 2, and here it is already unlocked.
        f.Store.SetInt("LevelLocked2", 1);
        f.Store.Writes.Clear();

        GameSettings.UnlockNextLevel();

        Assert.Empty(f.Store.Writes);
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void SavedPositionsRoundTripAndReadZeroWhenNeverSaved()
    {
        using var f = new GameFixture();
        Assert.Equal(Vector3.Zero, GameSettings.GetSavedPosition("Car"));
        GameSettings.SaveCurrentPosition("Car", new Vector3(1.5f, -2f, 3f));
        Assert.Equal(new Vector3(1.5f, -2f, 3f), GameSettings.GetSavedPosition("Car"));
        // Each coordinate has its own key, made of the given name and a suffix: "Car" and "YPos"
        // for the Y value.
        Assert.Equal(-2f, f.Store.GetFloat("CarYPos"));
    }

    [Fact]
    public void ASecondSceneLosesItsOwnSettingsObjectAndTheFirstStaysInForce()
    {
        using var f = new GameFixture();
        // The two settings objects carry different platforms, so the value read at the end shows
        // which of them is in force.
        f.Scenes(
            ("First", w => w.CreateObject("Settings A").AddComponent<GameSettings>(s => s.platform = PlatformType.IOS)),
            ("Second", w =>
            {
                w.CreateObject("Settings B").AddComponent<GameSettings>(s => s.platform = PlatformType.Android);
                w.CreateObject("Level root");
            }
        ));
        f.World.Scenes.LoadScene("First");
        // Kept from before the second load to prove that the same component survives the change of
        // scene.
        var first = GameSettings.Instance!;

        f.World.Scenes.LoadScene("Second");
        f.Host.Step();

        Assert.Same(first, GameSettings.Instance);
        Assert.False(first.IsGone);
        Assert.Equal(PlatformType.IOS, GameSettings.Instance!.Platform);
        // The whole object of the latecomer goes, not just its component, so nothing else should
        // be put on a settings object in a scene.
        Assert.Null(f.World.Find("Settings B"));
        Assert.Single(f.World.FindObjectsOfType<GameSettings>(includeInactive: true));
        // The rest of the second scene must still load; losing the duplicate may not take other
        // objects with it.
        Assert.NotNull(f.World.Find("Level root"));
    }

    [Theory]
    [InlineData(PlatformType.Android, false)]
    [InlineData(PlatformType.IOS, true)]
    public void PlatformObjectDisablerHidesObjectsOfTheBuildsPlatformEachTimeItIsEnabled(PlatformType disableOn, bool staysVisible)
    {
        using var f = new GameFixture();
        // The build counts as Android in both cases, so a disabler set to Android hides its
        // objects and one set to IOS leaves them visible.
        f.AddSettings(s => s.platform = PlatformType.Android);
        var extra = f.World.CreateObject("extra");
        var button = f.World.CreateObject("rate button");
        button.AddComponent<PlatformObjectDisabler>(d =>
        {
            d.disableOnPlatform = disableOn;
            d.associatedObjects = [extra];
        });
        Assert.Equal(staysVisible, button.ActiveSelf);
        Assert.Equal(staysVisible, extra.ActiveSelf);

        // The extra object is switched on first, because enabling the button is what runs the
        // check again and hides both.
        extra.SetActive(true);
        button.SetActive(true);
        Assert.Equal(staysVisible, button.ActiveSelf);
        Assert.Equal(staysVisible, extra.ActiveSelf);
    }

    [Fact]
    public void ANewWorldStartsLikeANewProcess()
    {
        using var f = new GameFixture();
        f.AddSettings(s => s.hasModes = true);
        f.World.CreateObject("registry").AddComponent<Managers>();
        f.Host.Step();
        GameSettings.SetCurrentMode(GameModes.CasualMode);
        GameSettings.LevelSuccessStatus = true;
        Assert.NotNull(Managers.Instance);

        // No explicit reset: the values belong to the world that set them.
        using var next = new World(5);
        Assert.Null(GameSettings.Instance);
        Assert.Null(Managers.Instance);
        Assert.Equal(GameModes.StoryMode, GameSettings.CurrentMode());
        Assert.False(GameSettings.LevelSuccessStatus);
        // The first world's hasModes was true, yet the key has no mode in it: without a settings
        // object in this world the plain form is used.
        Assert.Equal("LevelLocked2", GameSettings.LevelKey(2));
    }
}
