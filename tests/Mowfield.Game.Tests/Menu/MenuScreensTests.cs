/*
 * Tests small menu components in three groups: buttons, captions, counters and panels; the two
 * ways of loading a scene; and the tab bar of the character screen. Each test builds the few
 * objects it needs inside its own GameFixture and then drives them with direct calls and stepped
 * frames. Components that act as soon as they are enabled are mostly set up on an inactive object,
 * which is activated once their fields and child objects are in place. Effects that arrive over
 * time are checked just before and just after the moment they are due.
 */
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Tests.Menu;

/// <summary>The story menu's small screen components, each on a few objects.</summary>
public class MenuScreensTests
{
    [Fact]
    public void TheButtonLockOutEndsInRealTimeEvenWhileTheGameIsPaused()
    {
        using var f = new GameFixture();
        var screen = f.World.CreateObject("Screen");
        // Kept inactive while the buttons and the delay are set up, so that the lock-out begins at
        // the activation below.
        screen.SetActive(false);
        var a = screen.Child("A").AddComponent<Button>();
        // Placed one level deeper than A, so the lock-out has to reach buttons that are not direct
        // children.
        var b = screen.Child("Row").Child("B").AddComponent<Button>();
        screen.AddComponent<EnableButtons>(e => e.activationDelay = 1f);
        // With a time scale of 0 the game clock stands still. A lock-out counted in game time
        // would never end, and the buttons would stay dead on a paused screen.
        f.World.Time.TimeScale = 0f;
        screen.SetActive(true);
        f.Host.Step();
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // The delay is 1 second: at about 0.9 the button must still be locked, and 0.2 seconds
        // later it must be free.
        f.Host.RunSeconds(0.9f);
        Assert.False(a.Enabled);
        f.Host.RunSeconds(0.2f);
        Assert.True(a.Enabled);
        Assert.True(b.Enabled);
    }

    [Fact]
    public void ClosingAScreenDuringItsLockOutGivesTheButtonsBackWhenItOpensAgain()
    {
        using var f = new GameFixture();
        var screen = f.World.CreateObject("Screen");
        var a = screen.Child("A").AddComponent<Button>();
        screen.AddComponent<EnableButtons>(e => e.activationDelay = 0.5f);
        f.Host.Step();
        screen.SetActive(false);
        // A full second is longer than the 0.5 second delay, yet the button stays disabled: the
        // lock-out does not run out while its screen is closed.
        f.Host.RunSeconds(1f);
        Assert.False(a.Enabled);
        screen.SetActive(true);
        // After reopening, 0.6 seconds cover the whole delay once more. Without this the button
        // would remain disabled for good.
        f.Host.RunSeconds(0.6f);
        Assert.True(a.Enabled);
    }

    [Fact]
    public void ALanguageOutsideTheThreeIsRefusedAndTheChoiceKept()
    {
        using var f = new GameFixture();
        var panel = f.World.CreateObject("Settings").AddComponent<SettingsPanel>();
        panel.SetLanguage(1);
        Assert.True(f.Log.Contains("Chinese"));
        // One index above the range and one below it. Neither may replace the Chinese chosen by
        // index 1.
        panel.SetLanguage(5);
        panel.SetLanguage(-1);
        Assert.Equal(Languages.Chinese, GameSettings.Language);
        Assert.True(f.Log.Contains("No language with index 5"));
    }

    [Fact]
    public void ACaptionGreysWhenItsButtonCannotBePressedAlsoThroughItsPanel()
    {
        using var f = new GameFixture();
        var panel = f.World.CreateObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        var button = panel.Child("Button").AddComponent<Button>();
        var label = button.SceneObject.Child("Caption").AddComponent<TextLabel>(t => t.Color = Color.White);
        var grey = new Color(0.4f, 0.4f, 0.4f, 1f);
        label.SceneObject.AddComponent<ButtonText>(t =>
        {
            t.associatedButton = button;
            t.nonInteractableColor = grey;
        });
        f.Host.Step();
        // The label is read after a stepped frame each time, because the caption takes over its
        // button's state during a frame and not at the moment the property is set.
        Assert.Equal(Color.White, label.Color);
        button.Interactable = false;
        f.Host.Step();
        Assert.Equal(grey, label.Color);
        // The button itself can be pressed again, so the grey expected next can only come from the
        // CanvasGroup on its panel.
        button.Interactable = true;
        group.Interactable = false;
        f.Host.Step();
        Assert.Equal(grey, label.Color);
        group.Interactable = true;
        f.Host.Step();
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void TheCoinCounterWritesItsFirstFrameEvenAtZeroAndThenFollowsTheBalance()
    {
        using var f = new GameFixture();
        // The text starts as "-", so reading "0" proves that the counter wrote it. A counter that
        // only reacts to changes from 0 would leave the dash standing.
        var label = f.World.CreateObject("Coins").AddComponent<TextLabel>(t => t.Text = "-");
        label.SceneObject.AddComponent<GetCoinsInfo>();
        f.Host.Step();
        Assert.Equal("0", label.Text);
        GameSettings.AddCoins(75);
        f.Host.Step();
        Assert.Equal("75", label.Text);
    }

    [Fact]
    public void TheModeSelectorStartsOnCasualWhateverWasChosenBeforeAndOpensThatModesList()
    {
        using var f = new GameFixture();
        // Story is stored first, so that finding casual afterwards shows that the selector itself
        // reset the choice.
        GameSettings.SetCurrentMode(GameModes.StoryMode);
        var obj = f.World.CreateObject("Modes");
        var storyGlow = obj.Child("StoryGlow");
        var casualGlow = obj.Child("CasualGlow");
        var storyList = f.World.CreateObject("StoryList");
        var casualList = f.World.CreateObject("CasualList");
        storyList.SetActive(false);
        casualList.SetActive(false);
        var selector = obj.AddComponent<GameModeSelector>(s =>
        {
            s.storyModeGlow = storyGlow;
            s.casualModeGlow = casualGlow;
            s.storyModeLevelSelection = storyList;
            s.casualModeLevelSelection = casualList;
        });
        f.Host.Step();
        Assert.Equal(GameModes.CasualMode, GameSettings.CurrentMode());
        Assert.True(casualGlow.ActiveSelf);
        Assert.False(storyGlow.ActiveSelf);
        // Selecting a mode only moves the glow. The lists stay closed until the select button is
        // pressed, which opens the chosen one and hides the selector.
        selector.SelectStoryMode();
        Assert.True(storyGlow.ActiveSelf);
        Assert.False(casualGlow.ActiveSelf);
        selector.SelectButtonPress();
        Assert.True(storyList.ActiveSelf);
        Assert.False(casualList.ActiveSelf);
        Assert.False(obj.ActiveSelf);
        Assert.Throws<ArgumentOutOfRangeException>(() => selector.SelectMode((GameModes)9));
    }

    [Fact]
    public void TheMainPanelsShowOneAtATimeAndSettingsOpenOverThemWithTheirBackdrop()
    {
        using var f = new GameFixture();
        var c = f.World.CreateObject("Menu").AddComponent<MainUIController>();
        c.mainMenu = f.World.CreateObject("Main");
        c.levelSelection = f.World.CreateObject("Levels");
        c.characterModification = f.World.CreateObject("Character");
        var backdrop = f.World.CreateObject("Backdrop");
        // The settings card is a child of the backdrop, so it can only show while the backdrop is
        // active. Opening the settings therefore has to activate the parent, and closing them has
        // to hide it again.
        c.settings = backdrop.Child("Card");
        backdrop.SetActive(false);
        c.EnableLevelSelection();
        Assert.Equal((false, true, false), (c.mainMenu.ActiveSelf, c.levelSelection.ActiveSelf, c.characterModification.ActiveSelf));
        c.EnableSettings();
        Assert.True(backdrop.ActiveInHierarchy && c.settings.ActiveInHierarchy);
        // Settings open on top: the panel underneath stays active, so closing them returns to it
        // without reopening anything.
        Assert.True(c.levelSelection.ActiveSelf);
        c.DisableSettings();
        Assert.False(backdrop.ActiveSelf);
        c.EnableMainMenu();
        Assert.Equal((true, false, false), (c.mainMenu.ActiveSelf, c.levelSelection.ActiveSelf, c.characterModification.ActiveSelf));
    }
}

/// <summary>
/// Both tests register tiny scenes of their own, start in "Menu" and judge the loading by the name
/// of the active scene after stepping frames.
/// </summary>
public class LoadingTests
{
    [Fact]
    public void TheLoadingScreenWaitsThenLoadsInTheBackgroundAndFillsItsBar()
    {
        using var f = new GameFixture();
        // Each entry pairs a scene name with an optional builder. "Next" creates the object
        // "Arrived", so finding it later proves that the scene's contents were built and not just
        // its name switched.
        f.Scenes(("Menu", null), ("Next", w => w.CreateObject("Arrived")));
        f.World.Scenes.LoadScene("Menu");
        f.Host.Step();
        var bar = f.World.CreateObject("Bar").AddComponent<Image>(i => i.FillAmount = 0f);
        var screen = f.World.CreateObject("Loading");
        screen.SetActive(false);
        screen.AddComponent<Loading>(l =>
        {
            l.loadingImage = bar;
            l.sceneName = "Next";
            l.delay = 1f;
        });
        // Activation starts the one second delay. At 0.9 seconds the old scene must still be
        // active and the bar still empty.
        screen.SetActive(true);
        f.Host.RunSeconds(0.9f);
        Assert.Equal("Menu", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(0f, bar.FillAmount);
        var filled = 0f;
        // Steps at most 120 frames and stops once the scene has changed, so a load that never
        // finishes ends in a failed assertion and not in an endless loop.
        for (var i = 0; i < 120 && f.World.Scenes.ActiveScene.Name == "Menu"; i++)
        {
            f.Host.Step();
            // The bar belongs to the scene being replaced and may be gone after a step, so it is
            // read only while it exists, and its highest fill is remembered for the check after
            // the change.
            if (!bar.IsGone)
            {
                filled = Math.Max(filled, bar.FillAmount);
            }
        }
        Assert.Equal("Next", f.World.Scenes.ActiveScene.Name);
        Assert.True(filled > 0f, "the bar never moved");
        Assert.NotNull(f.World.Find("Arrived"));
    }

    [Fact]
    public void TheLoadingPanelChangesSceneOnlyWithASettingsObject()
    {
        using var f = new GameFixture();
        f.Scenes(("Menu", null), ("Next", null));
        f.World.Scenes.LoadScene("Menu");
        // The direct scene change is used here, so a single stepped frame is enough to see whether
        // the scene changed.
        var panel = f.World.CreateObject("Panel").AddComponent<LoadingPanel>(l => l.aSyncSceneChange = false);
        panel.ChangeScene("Next");
        f.Host.Step();
        Assert.Equal("Menu", f.World.Scenes.ActiveScene.Name);
        // Nothing but the settings object is added before the same call is repeated, so its
        // absence alone explains why the first call did nothing.
        f.AddSettings();
        panel.ChangeScene("Next");
        f.Host.Step();
        Assert.Equal("Next", f.World.Scenes.ActiveScene.Name);
    }
}

/// <summary>
/// Drives the tab bar through its public tab methods and reads back the visible screens, the marks,
/// the add-on kind passed to the purchases and, for characters lacking some add-ons, which tabs
/// remain.
/// </summary>
public class TabSelectionTests
{
    /// <summary>
    /// Builds a tab bar holding only the named tabs. A name that was not passed leaves its field
    /// null, which is how the tests create missing tabs. The root stays inactive until the test
    /// activates it.
    /// </summary>
    private sealed class Bar
    {
        public readonly TabSelection Tabs;
        public readonly AddonPurchases Purchases;
        public readonly SceneObject PlayerUI;
        public readonly SceneObject AddonUI;
        public readonly Dictionary<string, (Button Tab, SceneObject Screen)> Parts = [];

        public Bar(GameFixture f, bool differentAddonUI, Action<TabSelection>? setUp = null, params string[] tabs)
        {
            var root = f.World.CreateObject("Screen");
            root.SetActive(false);
            Purchases = root.AddComponent<AddonPurchases>();
            PlayerUI = root.Child("PlayerUI");
            AddonUI = root.Child("AddonUI");
            foreach (var name in tabs)
            {
                var tab = root.Child(name + "Tab");
                // The mark is the first child of its tab and starts switched off; Open relies on
                // that position.
                tab.Child("Mark").SetActive(false);
                Parts[name] = (tab.AddComponent<Button>(), root.Child(name + "Screen"));
            }
            Tabs = root.AddComponent<TabSelection>(t =>
            {
                t.addonPurchases = Purchases;
                t.playerSelectionUI = PlayerUI;
                t.addonUI = AddonUI;
                t.differentAddonUI = differentAddonUI;
                t.playerTab = Tab("Player");
                t.playerSelection = Screen("Player");
                t.glassesTab = Tab("Glasses");
                t.glassesSelection = Screen("Glasses");
                t.hairTab = Tab("Hair");
                t.hairSelection = Screen("Hair");
                t.eyesTab = Tab("Eyes");
                t.eyesSelection = Screen("Eyes");
                // The hair colour tab gets no screen assigned, although the loop above creates an
                // object for one.
                t.hairColorTab = Tab("HairColor");
                // Runs after the standard assignments, so a test can override any of them before
                // the bar starts.
                setUp?.Invoke(t);
            });
        }

        private Button? Tab(string name) => Parts.TryGetValue(name, out var p) ? p.Tab : null;

        private SceneObject? Screen(string name) => Parts.TryGetValue(name, out var p) ? p.Screen : null;

        /// <summary>
        /// A tab counts as open only if its screen is active and its mark is lit. A negative result
        /// can mean either is off, so tests that care about the screen also check it directly.
        /// </summary>
        public bool Open(string name) => Parts[name].Screen.ActiveSelf && Parts[name].Tab.Transform.GetChild(0).SceneObject.ActiveSelf;
    }

    [Fact]
    public void EachTabOpensItsScreenAloneWithItsMarkAndTellsThePurchasesItsKind()
    {
        using var f = new GameFixture();
        var bar = new Bar(f, differentAddonUI: true, null, "Player", "Glasses", "Hair", "Eyes");
        bar.Tabs.SceneObject.SetActive(true);
        // Opened on the players tab.
        Assert.True(bar.Open("Player"));
        Assert.Equal(AddonType.None, bar.Purchases.addonType);
        // The first flag is the player panel and the second the add-on panel. They swap when
        // changing between the players tab and an add-on tab.
        Assert.Equal((true, false), (bar.PlayerUI.ActiveSelf, bar.AddonUI.ActiveSelf));

        bar.Tabs.EnableGlassesTab();
        Assert.True(bar.Open("Glasses"));
        Assert.False(bar.Open("Player") || bar.Parts["Player"].Screen.ActiveSelf);
        Assert.Equal(AddonType.Glasses, bar.Purchases.addonType);
        Assert.Equal((false, true), (bar.PlayerUI.ActiveSelf, bar.AddonUI.ActiveSelf));

        bar.Tabs.EnableEyesTab();
        Assert.Equal(AddonType.Eyes, bar.Purchases.addonType);
        Assert.False(bar.Parts["Glasses"].Screen.ActiveSelf);

        bar.Tabs.EnablePlayerTab();
        Assert.Equal(AddonType.None, bar.Purchases.addonType);
        Assert.True(bar.Open("Player"));
        Assert.Equal((true, false), (bar.PlayerUI.ActiveSelf, bar.AddonUI.ActiveSelf));

        // A tab that is not there does nothing: the players tab stays open.
        bar.Tabs.EnableShoesTab();
        bar.Tabs.EnableDressTab();
        Assert.True(bar.Open("Player"));
    }

    [Fact]
    public void WithoutDifferentAddOnPanelsNeitherPanelIsTouched()
    {
        using var f = new GameFixture();
        var bar = new Bar(f, differentAddonUI: false, null, "Player", "Glasses");
        // Starts from the reverse of what the players tab would set with separate panels. Ending
        // on that tab, the pair would turn into (true, false) if the bar touched the panels at
        // all.
        bar.PlayerUI.SetActive(false);
        bar.Tabs.SceneObject.SetActive(true);
        bar.Tabs.EnableGlassesTab();
        bar.Tabs.EnablePlayerTab();
        Assert.Equal((false, true), (bar.PlayerUI.ActiveSelf, bar.AddonUI.ActiveSelf));
    }

    [Fact]
    public void ACharacterWithoutHairLosesTheHairTabAMomentAfterTheScreenOpens()
    {
        using var f = new GameFixture();
        var bar = new Bar(f, differentAddonUI: false, null, "Player", "Glasses", "Hair", "Eyes", "HairColor");
        // The flags describe a character with eyes and glasses but without changeable hair, so
        // exactly the hair and hair colour tabs should go.
        f.World.CreateObject("Character").AddComponent<AddonsHandler>(h =>
        {
            h.canChangeEyeColor = true;
            h.canChangeHair = false;
            h.canChangeHairColor = false;
            h.hasGlasses = true;
        });
        bar.Tabs.SceneObject.SetActive(true);
        // Right after activation the hair tab is still there; the check of the character comes
        // slightly later, within the 0.05 seconds run next.
        Assert.True(bar.Parts["Hair"].Tab.SceneObject.ActiveSelf);
        f.Host.RunSeconds(0.05f);
        Assert.False(bar.Parts["Hair"].Tab.SceneObject.ActiveSelf);
        Assert.False(bar.Parts["HairColor"].Tab.SceneObject.ActiveSelf);
        Assert.True(bar.Parts["Eyes"].Tab.SceneObject.ActiveSelf);
        Assert.True(bar.Parts["Glasses"].Tab.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheVisibilityPassStopsAtTheFirstTabNotAssigned()
    {
        using var f = new GameFixture();
        // No hair tab: the hair colour and glasses tabs after it keep their visibility.
        var bar = new Bar(f, differentAddonUI: false, t => t.checkAddonsOnStart = false, "Player", "Glasses", "Eyes", "HairColor");
        f.World.CreateObject("Character").AddComponent<AddonsHandler>();
        bar.Tabs.SceneObject.SetActive(true);
        bar.Tabs.CheckAddonsOnPlayer();
        // The eyes tab comes before the missing hair tab in the pass, so it is still processed and
        // hidden. The pass ends at the gap, which leaves the later two tabs visible.
        Assert.False(bar.Parts["Eyes"].Tab.SceneObject.ActiveSelf);
        Assert.True(bar.Parts["HairColor"].Tab.SceneObject.ActiveSelf);
        Assert.True(bar.Parts["Glasses"].Tab.SceneObject.ActiveSelf);
    }
}
