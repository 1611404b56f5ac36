/*
 * Plays the real grass menu, story menu and their follow-on scenes in a headless world, using
 * simulated taps at the centre of named buttons. The Player helper holds the world, its host and a
 * log capture; a test loads a scene, waits out the button lock-out, taps, and then reads visible
 * objects, labels, GameSettings and stored preferences. Preferences that should affect a scene are
 * written before it loads. Handing the same preference store to a second Player imitates a restart
 * of the game.
 */
using Mowfield.Content;
using Mowfield.Content.Framework;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Content.Shared;

namespace Mowfield.Game.Tests.Menu;

/// <summary>The real grass menu and story menu, played by taps on the screen.</summary>
public class MorvixMenuFlowTests
{
    private sealed class Player : IDisposable
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();
        private readonly InputSystem _input;

        /// <summary>
        /// The store outlives the player if the caller passes one in; otherwise each player starts
        /// with empty preferences. The default window is upright, 540 by 960.
        /// </summary>
        public Player(MemoryPreferenceStore? store = null, int width = 540, int height = 960)
        {
            World = new World(7, store ?? new MemoryPreferenceStore());
            World.Log.AddSink(Log);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(width, height);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
        }

        public void Dispose() => World.Dispose();

        public void Load(string scene)
        {
            World.Scenes.LoadScene(scene);
            Host.Step();
            Host.Step();
        }

        /// <summary>
        /// Fails the test with the missing name, which says more than a null reference further on.
        /// </summary>
        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");

        /// <summary>
        /// False both for a name that is not found and for an object that is switched off itself or
        /// through a parent.
        /// </summary>
        public bool Showing(string name) => World.Find(name) is { ActiveInHierarchy: true };

        public string Text(string name) => Get(name).GetComponent<TextLabel>()!.Text;

        public string Caption(string button) => Get(button).Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text;

        /// <summary>
        /// Presses and releases at the button's centre with a frame after each, so the input system
        /// sees two separate events. It does not check that the button can be pressed: a tap during
        /// a lock-out simply has no effect, and one test relies on that.
        /// </summary>
        public void Tap(string buttonName)
        {
            var button = Get(buttonName);
            Assert.NotNull(button.GetComponent<Button>());
            var centre = UIRect.Of(button).ScreenRect.Center;
            _input.PointerDown(centre.X, centre.Y);
            Host.Step();
            _input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }

        /// <summary>Waits out the lock-out of a screen that just opened.</summary>
        public void Settle() => Host.RunSeconds(MorvixMenuScene.ButtonLockOut + 0.2f);
    }

    [Fact]
    public void FromTheLawnALockedStoryLevelIsBoughtWithTheExactCoinsAndPlayed()
    {
        using var p = new Player();
        // Gems and coins are stored before the scene loads, so the counters find them. The balance
        // of 199 is one coin short of the 200 that story level 2 costs.
        GameManagerGrassGems(p, 1234);
        p.World.Prefs.SetInt("TotalCoins", 199);
        p.Load(MainMenuScene.Name);
        // The gem text is remembered as the grass menu formats it and compared with the story menu
        // later, so the test does not fix the format itself.
        var lawnGems = p.Text("GemText");
        Assert.Equal("199", p.Text("CoinText"));

        p.Tap("StoryButton");
        p.Host.Step();
        Assert.Equal(MorvixMenuScene.Name, p.World.Scenes.ActiveScene.Name);
        p.Host.Step();
        Assert.Equal(lawnGems, p.Text("GemText"));
        Assert.Equal("199", p.Text("CoinText"));
        p.Settle();

        p.Tap("PlayButton");
        Assert.True(p.Showing("ModeSelection"));
        // The tap that opened the screen cannot choose for the player: its buttons wait a moment.
        p.Tap("StoryModeButton");
        Assert.Equal(GameModes.CasualMode, GameSettings.CurrentMode());
        p.Settle();
        p.Tap("StoryModeButton");
        Assert.Equal(GameModes.StoryMode, GameSettings.CurrentMode());
        p.Tap("ChooseLevelButton");
        Assert.True(p.Showing("StoryLevels"));
        Assert.False(p.Showing("ModeSelection"));
        p.Settle();
        Assert.True(p.Showing("StoryPage1"));
        Assert.True(p.Showing("StoryUnlocked"));
        // The pair reads (picture undimmed, lock shown): an open level gives (true, false) and a
        // locked one (false, true).
        Assert.Equal((true, false), Badges(p, "StoryPage1"));

        // Page on to level 2: locked, 200 coins.
        p.Tap("StoryNextButton");
        Assert.True(p.Showing("StoryPage2"));
        Assert.True(p.Showing("StoryLocked"));
        Assert.Equal("200", p.Get("StoryLocked").Transform.Find("Price")!.SceneObject.GetComponent<TextLabel>()!.Text);
        // A locked level wears a lock where an open one shows its trophy.
        Assert.Equal((false, true), Badges(p, "StoryPage2"));

        // One coin short: the not-enough panel at once, nothing asked, nothing taken; it says the price.
        p.Tap("StoryBuyButton");
        Assert.True(p.Showing("LevelNotEnoughCoinsPanel"));
        Assert.False(p.Showing("LevelAreYouSurePopUp"));
        Assert.Equal(199, GameSettings.Coins);
        Assert.Equal("Costs 200 coins", p.Text("ShortPrice"));
        // The panel gets 0.3 seconds before its button is tapped and 0.5 seconds to disappear
        // afterwards. The same waits surround the other dialogs in this test.
        p.Host.RunSeconds(0.3f);
        p.Tap("OkButton");
        p.Host.RunSeconds(0.5f);
        Assert.False(p.Showing("LevelNotEnoughCoinsPanel"));

        // Buying every level with too few coins still shows what they all cost.
        p.Tap("StoryBuyAllButton");
        Assert.True(p.Showing("LevelNotEnoughCoinsPanel"));
        // The total is summed from the scene's own level table, so it follows any change of prices
        // there, unlike the 200 of level 2 that the test writes out.
        var total = MorvixMenuScene.StoryLevels.Sum(l => l.Price);
        Assert.Equal($"Costs {total} coins", p.Text("ShortPrice"));
        p.Host.RunSeconds(0.3f);
        p.Tap("OkButton");
        p.Host.RunSeconds(0.5f);

        // Brings the balance to exactly 200, so the purchase must succeed and leave 0.
        GameSettings.AddCoins(1);
        p.Tap("StoryBuyButton");
        Assert.True(p.Showing("LevelAreYouSurePopUp"));
        Assert.Equal("Pay 200 coins", p.Text("PriceText"));
        p.Host.RunSeconds(0.3f);
        p.Tap("YesButton");
        p.Host.RunSeconds(0.5f);
        Assert.Equal(0, GameSettings.Coins);
        // A stored 1 marks the story level as open. The casual level with the same number must not
        // be opened along with it.
        Assert.Equal(1, p.World.Prefs.GetInt("LevelLockedStoryMode2", 0));
        Assert.Equal(0, p.World.Prefs.GetInt("LevelLockedCasualMode2", 0));
        Assert.False(p.Showing("LevelAreYouSurePopUp"));
        Assert.True(p.Showing("StoryUnlocked"));
        Assert.Equal("0", p.Text("CoinText"));
        Assert.Equal((true, false), Badges(p, "StoryPage2"));

        p.Tap("StoryPlayButton");
        // Play keeps the level just bought: it becomes the selected level and is stored as the
        // last one for story mode, and the gameplay scene opens on it.
        Assert.Equal(2, GameSettings.SelectedLevelId);
        Assert.Equal(2, p.World.Prefs.GetInt("LastSelectedLevelIdStoryMode", 0));
        AssertTheStoryLevelStarts(p, 2);
    }

    /// <summary>"MorvixGameplay" opens on the kept level, shown after its wait, with the chosen character.</summary>
    private static void AssertTheStoryLevelStarts(Player p, int levelId)
    {
        // Waiting has an upper limit, so a scene that never loads fails the assertion here.
        Assert.True(p.Host.RunUntil(() => p.World.Scenes.ActiveScene.Name == EnumNames.Of(CommonSceneNames.MorvixGameplay), 300));
        p.Host.RunSeconds(2.5f);
        var level = Mowfield.Game.Story.LevelManager.Current!;
        // CurrentLevelIndex is a position in the array, while the expected value is a level id, so
        // the row is fetched first and its id compared.
        var row = level.levels[level.CurrentLevelIndex];
        Assert.Equal(levelId, row.levelId);
        Assert.True(row.levelObject!.ActiveInHierarchy);
        var players = Managers.Instance!.playerManager!;
        // Finds the row whose object is the current player. Single throws if no row or more than
        // one matches, so the character shown must belong to exactly one entry.
        var shown = players.players.Single(r => r.associatedObject == players.CurrentPlayer);
        Assert.Equal(GameSettings.SelectedStoryPlayerId, shown.playerId);
        Assert.True(players.CurrentPlayer!.ActiveInHierarchy);
    }

    /// <summary>Whether a level card shows its own picture undimmed and whether it wears the lock.</summary>
    private static (bool Badge, bool Lock) Badges(Player p, string page)
    {
        // A visible veil means locked. The picture may still be active beneath it, so it counts as
        // undimmed only when the veil is off.
        var locked = p.Get(page).Transform.Find("LockVeil")!.SceneObject.ActiveInHierarchy;
        return (p.Get(page).Transform.Find("Picture")!.SceneObject.ActiveInHierarchy && !locked, locked);
    }

    /// <summary>
    /// Writes the stored gem count directly, so it has to be called before the scene that shows it
    /// is loaded.
    /// </summary>
    private static void GameManagerGrassGems(Player p, int gems) => p.World.Prefs.SetInt("StorageGem", gems);

    [Fact]
    public void TheModeSelectionSceneOpensTheChosenModesLevelsAndGoesBackToTheStoryMenu()
    {
        using var p = new Player();
        p.Load(MorvixMenuScene.ModeSelectionName);
        Assert.Equal(SceneTable.IndexOf(MorvixMenuScene.ModeSelectionName), p.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(p.Showing("ModeSelection"));
        p.Settle();
        p.Tap("CasualModeButton");
        p.Tap("ChooseLevelButton");
        Assert.True(p.Showing("CasualLevels"));
        p.Settle();
        // Goes back in two stages, from the casual list to the mode choice and from there to the
        // story menu. The wait between them is needed because a newly opened screen ignores taps
        // at first.
        p.Tap("CasualBackButton");
        p.Settle();
        p.Tap("ModeBackButton");
        p.Host.RunFrames(10);
        Assert.Equal(MorvixMenuScene.Name, p.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheLevelSelectionSceneShowsTheCurrentModesListAndPlaysItsLevel()
    {
        using var p = new Player();
        // The mode is set before loading because this scene skips the mode choice and opens the
        // list of the current mode directly.
        GameSettings.SetCurrentMode(GameModes.StoryMode);
        p.Load(MorvixMenuScene.LevelSelectionName);
        // The character screen goes on to scene number 4.
        Assert.Equal(4, p.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(p.Showing("StoryLevels"));
        Assert.False(p.Showing("ModeSelection"));
        p.Settle();
        // Level 1 is open from the start, so it can be played without coins.
        p.Tap("StoryPlayButton");
        Assert.Equal(1, GameSettings.SelectedLevelId);
        AssertTheStoryLevelStarts(p, 1);
    }

    [Fact]
    public void TheLawnButtonGoesBackToTheGrassMenu()
    {
        using var p = new Player();
        p.Load(MorvixMenuScene.Name);
        p.Settle();
        p.Tap("LawnButton");
        p.Host.RunFrames(10);
        Assert.Equal(MainMenuScene.Name, p.World.Scenes.ActiveScene.Name);
        Assert.True(p.Showing("StoryButton"));
    }

    [Fact]
    public void TheCharacterButtonOpensTheCharacterScreenInTheMenuAndItsBackButtonReturns()
    {
        using var p = new Player();
        p.World.Prefs.SetInt("TotalCoins", 321);
        p.Load(MorvixMenuScene.Name);
        p.Settle();
        // The camera object is kept in a variable so that the same one can be checked while it is
        // switched off and again after returning.
        var menuCamera = p.Get("Main Camera");
        p.Tap("CharacterButton");
        // The frame of the tap already shows the whole screen: framed preview, its counter, a name.
        Assert.Equal(MorvixMenuScene.Name, p.World.Scenes.ActiveScene.Name);
        Assert.False(menuCamera.ActiveSelf);
        Assert.False(p.Showing("MorvixCanvas"));
        var camera = p.World.GetSystem<Mowfield.Engine.Rendering.RenderWorld>().MainCamera!;
        Assert.NotSame(menuCamera, camera.SceneObject);
        // The expected position comes from a fresh PreviewFraming, so it follows the component's
        // default. The portrait value applies because the default window is taller than it is
        // wide.
        Assert.Equal(new PreviewFraming().portraitPosition, camera.Transform.Position);
        // Searched below the customise canvas, since the menu underneath has a counter named
        // "CoinText" as well.
        Assert.Equal("321", p.Get("CustomiseCanvas").Transform.FindDeep("CoinText")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Rookie", p.Get("CustomiseCanvas").Transform.FindDeep("ItemName")!.SceneObject.GetComponent<TextLabel>()!.Text);
        p.Settle();
        p.Tap("BackButton");
        Assert.True(p.Showing("MainMenuPanel"));
        Assert.True(menuCamera.ActiveSelf);
        Assert.False(p.Showing("PreviewStage"));
        Assert.False(p.Showing("CustomiseCanvas"));
        p.Settle();

        // Shown again: the same screen, on its character tab.
        p.Tap("CharacterButton");
        Assert.True(p.Showing("PreviewStage"));
        // Inactive objects are counted too, so a second screen built on reopening would be found
        // even if it were hidden.
        Assert.Single(p.World.FindObjectsOfType<PreviewFraming>(includeInactive: true));
        Assert.True(p.Showing("CharacterPage"));
        Assert.Empty(p.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithNoBrowserTheLinkButtonsSaySoInTheWindowForAFewSeconds()
    {
        using var p = new Player();
        // This opener refuses every link, as a machine without a browser would. It is registered
        // before the scene loads and the buttons are tapped.
        var links = new Mowfield.Engine.Platform.RecordingLinkOpener(SplashSceneTests.BuildPackage, p.World.Log) { NoBrowser = true };
        p.World.Services.Register<Mowfield.Engine.Platform.ILinkOpener>(links);
        p.World.Prefs.SetInt("Language", (int)Languages.Chinese);
        p.Load(MorvixMenuScene.Name);
        p.Settle();
        Assert.False(p.Showing("LinkNoticeCard"));
        p.Tap("RateButton");
        Assert.True(p.Showing("LinkNoticeCard"));
        Assert.Equal(Texts.Get("link.failed", Languages.Chinese), p.Get("LinkNoticeCard").Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.Text);
        // The notice hides by itself within 3.5 seconds. The next tap must bring it up again, so
        // it is not limited to one showing per session.
        p.Host.RunSeconds(3.5f);
        Assert.False(p.Showing("LinkNoticeCard"));

        // Each failed link says so again.
        p.Tap("MoreGamesButton");
        Assert.True(p.Showing("LinkNoticeCard"));
        Assert.Empty(links.Opened);
    }

    [Fact]
    public void TheRateAndMoreGamesButtonsOpenTheStoreLinks()
    {
        using var p = new Player();
        var links = new Mowfield.Engine.Platform.RecordingLinkOpener(SplashSceneTests.BuildPackage, p.World.Log);
        p.World.Services.Register<Mowfield.Engine.Platform.ILinkOpener>(links);
        // The store page prefix comes from the build settings service. The address expected below
        // is this prefix joined to the package name given to the opener.
        p.World.Services.Register(new Mowfield.Engine.Platform.BuildSettings { StorePagePrefix = SplashSceneTests.BuildStorePrefix });
        p.Load(MorvixMenuScene.Name);
        p.Settle();
        p.Tap("RateButton");
        p.Tap("MoreGamesButton");
        // RATE US opens the build's store page: its prefix and its package.
        Assert.Equal([SplashSceneTests.BuildStorePrefix + SplashSceneTests.BuildPackage, Mowfield.Content.Shared.SplashScene.MoreGamesPage], links.Opened);
        // The language changes while the menu is open, and one frame later the captions must
        // follow without reloading the scene.
        GameSettings.SetLanguage(Languages.Vietnamese);
        p.Host.Step();
        Assert.Equal("ĐÁNH GIÁ", p.Caption("RateButton"));
        Assert.Equal("GAME KHÁC", p.Caption("MoreGamesButton"));
    }

    [Fact]
    public void TheVolumeSlidersStoreTheVolumesAndShowThemAgain()
    {
        using var p = new Player();
        p.Load(MorvixMenuScene.Name);
        p.Settle();
        p.Tap("SettingsButton");
        p.Host.RunSeconds(0.3f);
        // Setting the slider's value stores the volume at once; the settings are read without
        // stepping a frame.
        p.Get("MusicSlider").GetComponent<Slider>()!.Value = 0.25f;
        p.Get("SoundSlider").GetComponent<Slider>()!.Value = 0.75f;
        Assert.Equal(0.25f, GameSettings.MusicVolume);
        Assert.Equal(0.75f, GameSettings.SoundVolume);
        p.Tap("CloseButton");
        p.Host.RunSeconds(0.5f);
        Assert.False(p.Showing("SettingsPanel"));
        // Changed while the panel is closed, so the slider can show 0.5 only if it reads the
        // setting again on opening and does not keep its old 0.25.
        GameSettings.SetMusicVolume(0.5f);
        p.Tap("SettingsButton");
        p.Host.RunSeconds(0.3f);
        Assert.Equal(0.5f, p.Get("MusicSlider").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void TheMusicFollowsTheSliderAtOnce()
    {
        using var p = new Player();
        // The splash makes the sound manager that lives for the whole run.
        p.Load(Mowfield.Content.Shared.SplashScene.Name);
        p.Load(MorvixMenuScene.Name);
        var music = Mowfield.Game.Presentation.SoundManager.Instance!.music!;
        // At full slider the music plays at 0.6. The slider scales that level: half gives 0.5 *
        // 0.6 = 0.3, and zero gives silence.
        Assert.Equal(0.6f, music.Volume, 3);
        p.Settle();
        p.Tap("SettingsButton");
        p.Host.RunSeconds(0.3f);
        p.Get("MusicSlider").GetComponent<Slider>()!.Value = 0.5f;
        p.Host.Step();
        Assert.Equal(0.3f, music.Volume, 3);
        p.Get("MusicSlider").GetComponent<Slider>()!.Value = 0f;
        p.Host.Step();
        Assert.Equal(0f, music.Volume, 3);
        // Moving the music slider must leave the volume of the sound effects at its full 1.
        Assert.Equal(1f, GameSettings.SoundVolume);
    }

    [Fact]
    public void ChoosingChineseChangesBothMenusAtOnceAndAfterARestart()
    {
        var store = new MemoryPreferenceStore();
        // The first player is disposed before the second is made, so only the shared store carries
        // the language across.
        using (var p = new Player(store))
        {
            p.Load(MorvixMenuScene.Name);
            p.Settle();
            Assert.Equal("PLAY", p.Caption("PlayButton"));
            p.Tap("SettingsButton");
            p.Host.RunSeconds(0.3f);
            p.Tap("ChineseButton");
            Assert.Equal(Languages.Chinese, GameSettings.Language);
            Assert.Equal("开始", p.Caption("PlayButton"));
            Assert.Equal("设置", p.Get("SettingsPanelCard").Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);
            // The button of the language in use cannot be pressed.
            Assert.False(p.Get("ChineseButton").GetComponent<Button>()!.Interactable);
            p.Tap("VietnameseButton");
            Assert.Equal("CHƠI", p.Caption("PlayButton"));
            // Returns to Chinese after trying Vietnamese, because the second run expects Chinese
            // to be the language stored last.
            p.Tap("ChineseButton");
        }
        using (var p = new Player(store))
        {
            p.Load(MainMenuScene.Name);
            Assert.Equal("开始", p.Caption("PlayButton"));
            Assert.Equal("车库", p.Caption("GarageButton"));
            Assert.Equal("故事", p.Caption("StoryButton"));
            p.Tap("GarageButton");
            p.Host.RunSeconds(0.3f);
            // The restarted game must also translate text filled in at run time, such as the
            // machine's name and description, and not only the button captions.
            Assert.Equal("手推割草机", p.Text("MachineName"));
            Assert.StartsWith("一台可靠的入门手推割草机\n割幅 1.2 米", p.Text("Info1"), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Values 0, 1 and 2 give the English, Chinese and Vietnamese captions. Anything outside that
    /// range, above or below, must read as English and not break the menu.
    /// </summary>
    [Theory]
    [InlineData(0, "PLAY")]
    [InlineData(1, "开始")]
    [InlineData(2, "CHƠI")]
    [InlineData(3, "PLAY")]
    [InlineData(7, "PLAY")]
    [InlineData(-1, "PLAY")]
    public void AStoredLanguageReadsBackSafely(int stored, string play)
    {
        var store = new MemoryPreferenceStore();
        // Written straight into the store before the world exists, as a damaged or foreign value
        // would be found at start.
        store.SetInt("Language", stored);
        using var p = new Player(store);
        p.Load(MorvixMenuScene.Name);
        Assert.Equal(play, p.Caption("PlayButton"));
    }

    [Fact]
    public void ATextALanguageLacksShowsTheEnglishOneAndIsLoggedOnce()
    {
        // The key is added to the English table alone, so looking it up in Vietnamese has to fall
        // back.
        Texts.Register(Languages.English, new Dictionary<string, string> { ["test.englishOnly"] = "Only in English" });
        var store = new MemoryPreferenceStore();
        store.SetInt("Language", (int)Languages.Vietnamese);
        using var p = new Player(store);
        p.Load(MorvixMenuScene.Name);
        Assert.Equal("Only in English", Texts.Get("test.englishOnly"));
        // Asked for a second time on purpose: the text must be the same, while the count below
        // must still find one log entry.
        Assert.Equal("Only in English", Texts.Get("test.englishOnly"));
        var logged = 0;
        foreach (var e in p.Log.Entries)
        {
            // The key is matched with its quotation marks, so only messages that quote exactly
            // this key are counted.
            if (e.Message.Contains("\"test.englishOnly\"", StringComparison.Ordinal))
            {
                logged++;
            }
        }
        Assert.Equal(1, logged);
        // Every key of the game has all three languages.
        foreach (var key in Mowfield.Content.Shared.Language.StringTables.Keys)
        {
            // The key is passed as the failure message, so a missing translation is named in the
            // test result.
            Assert.True(Texts.Table(Languages.Chinese).ContainsKey(key), key);
            Assert.True(Texts.Table(Languages.Vietnamese).ContainsKey(key), key);
        }
    }
}
