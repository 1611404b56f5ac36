/*
 * Opens the real menu and level scenes headless and measures what is on screen: text size and fit,
 * contrast, overlap, touch size and draw order. The view iterators drive one live game from screen
 * to screen and yield it at each stop, with an optional scope that limits the checks to an open
 * pop-up. Layout sizes are in the label's own units and ScreenRect is in window pixels, so tests
 * that mix the two convert first. Most loops count what they checked, so that a search that finds
 * nothing fails instead of passing.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Framework;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Menu;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Content.Shared.Ui;

/// <summary>
/// The real menu and level scenes, in the three window shapes a phone build meets: every control
/// fits and is big enough to press, every button reads, a gem is one colour everywhere.
/// </summary>
public class InterfaceThemeTests
{
    /// <summary>The smallest side of a touch target, in window pixels.</summary>
    private const float MinTouchPixels = 44f;

    /// <summary>
    /// Each theory fed from here runs once per window: portrait, the same window turned on its
    /// side, and a taller, denser portrait one.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 960, 540 }, { 1080, 2400 } };

    /// <summary>
    /// A world with the full scene catalogue and a host to step it. The window size is fixed in the
    /// constructor, before any scene can load, so one instance serves one window shape.
    /// </summary>
    private sealed class Game
    {
        public readonly World World = new(3);
        public readonly HeadlessHost Host;

        public Game(int width, int height)
        {
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            World.GetSystem<InputSystem>().SetScreenSize(width, height);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
        }

        /// <summary>
        /// Turns a missing object into a failure that names it, instead of a null reference further
        /// on.
        /// </summary>
        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");

        /// <summary>
        /// Two steps run on the new scene before anything reads it, so callers never measure a
        /// screen that has not had a frame.
        /// </summary>
        public void Load(string scene)
        {
            World.Scenes.LoadScene(scene);
            Host.Step();
            Host.Step();
        }
    }

    /// <summary>Every view of the menu and the level that a player meets, opened one after another.</summary>
    /// <summary>The grass menu's screens, one after another, in one language.</summary>
    private static IEnumerable<(string View, Game Game, Transform? Scope)> GrassMenuViews(int width, int height, Languages language)
    {
        // One game backs all the views yielded here, and the code after each yield changes it. A
        // caller must finish with a view before asking for the next; collecting them in a list
        // first would leave every entry showing the last screen.
        var g = new Game(width, height);
        // The language is stored before the load, so the scene is built in it from the start.
        g.World.Prefs.SetInt("Language", (int)language);
        g.Load(MainMenuScene.Name);
        var menu = g.World.FindObjectOfType<MainMenuController>()!;
        var purchases = g.World.FindObjectOfType<PlayerPurchases>()!;
        var selection = g.World.FindObjectOfType<PlayersSelection>()!;
        // A null scope means the whole screen counts. The pop-up views pass the pop-up's transform
        // instead, so controls and labels behind it are left out.
        yield return ("menu", g, null);
        menu.GarageBtn();
        g.Host.Step();
        yield return ("garage, chosen machine", g, null);
        selection.SelectPlayer(5);
        g.Host.Step();
        yield return ("garage, locked machine", g, null);
        // The balance decides which pop-up the same purchase call opens: with 99999 gems it asks
        // for confirmation, with none it reports too few.
        GameManagerGrass.StorageGem = 99999;
        purchases.PurchasePlayerWithCoins();
        g.Host.RunSeconds(0.5f);
        yield return ("confirmation", g, g.Get("AreYouSurePopUp").Transform);
        // The confirmation is declined first, so the machine stays unbought and the second attempt
        // can be refused.
        purchases.NotAgreedToPurchase();
        GameManagerGrass.StorageGem = 0;
        purchases.PurchasePlayerWithCoins();
        g.Host.RunSeconds(0.5f);
        yield return ("not enough gems", g, g.Get("NotEnoughCoinsPanel").Transform);
    }

    /// <summary>
    /// Joins the English menus and the level into one sequence. It runs lazily, so a game is built
    /// only when the walk reaches it, and the view names are matched as text by some of the tests.
    /// </summary>
    private static IEnumerable<(string View, Game Game, Transform? Scope)> Views(int width, int height)
    {
        foreach (var view in GrassMenuViews(width, height, Languages.English))
        {
            yield return view;
        }

        foreach (var view in StoryMenuViews(width, height, Languages.English))
        {
            yield return view;
        }

        var level = new Game(width, height);
        level.Load(GameplayScene.Name);
        // Last is static and is replaced by the next gameplay scene, so the panels are taken from
        // it right after this load.
        var ui = GameplayScene.Last!.Ui;
        yield return ("HUD", level, null);
        ui.PausePanel.SetActive(true);
        level.Host.Step();
        yield return ("pause", level, ui.PausePanel.Transform);
        // Pause is closed before level complete opens, so the two panels are never measured
        // together.
        ui.PausePanel.SetActive(false);
        ui.LevelCompletePanel.SetActive(true);
        level.Host.RunSeconds(2.5f);
        yield return ("level complete", level, ui.LevelCompletePanel.Transform);
        // Level complete stays open underneath, as the dialog lies over it; the scope keeps its
        // controls out of this view.
        ui.RateUsPanel.SetActive(true);
        level.Host.RunSeconds(0.5f);
        yield return ("rate us", level, ui.RateUsPanel.Transform);
    }

    /// <summary>The story menu's screens, one after another, in one language.</summary>
    private static IEnumerable<(string View, Game Game, Transform? Scope)> StoryMenuViews(int width, int height, Languages language)
    {
        var g = new Game(width, height);
        g.World.Prefs.SetInt("Language", (int)language);
        g.Load(MorvixMenuScene.Name);
        g.Host.RunSeconds(1f);
        var controller = g.World.FindObjectOfType<MainUIController>()!;
        yield return ("story menu", g, null);
        controller.EnableLevelSelection();
        g.Host.RunSeconds(1f);
        yield return ("mode selection", g, null);
        var selector = g.World.FindObjectOfType<GameModeSelector>()!;
        selector.SelectStoryMode();
        selector.SelectButtonPress();
        g.Host.RunSeconds(1f);
        yield return ("story levels, unlocked", g, null);
        var purchases = g.World.FindObjectOfType<LevelPurchases>()!;
        // The first story level shown is unlocked, so one step forward reaches a locked one, which
        // the purchase below needs.
        purchases.CurrentSelection!.NextLevel();
        g.Host.Step();
        yield return ("story levels, locked", g, null);
        // Coins are added only to reach the confirmation, and the same 5000 are taken away again
        // below, which brings back the balance that is too low to buy.
        GameSettings.AddCoins(5000);
        purchases.PurchaseLevelWithCoins();
        g.Host.RunSeconds(0.5f);
        yield return ("level confirmation", g, g.Get("LevelAreYouSurePopUp").Transform);
        purchases.NotAgreedToPurchase();
        GameSettings.RemoveCoins(5000);
        purchases.PurchaseLevelWithCoins();
        g.Host.RunSeconds(0.5f);
        yield return ("not enough coins", g, g.Get("LevelNotEnoughCoinsPanel").Transform);
        // The dialog is closed and the main menu restored before the settings open, so that no
        // earlier panel lies over them.
        purchases.CloseNotEnoughCoinsPanel();
        controller.EnableMainMenu();
        controller.EnableSettings();
        g.Host.RunSeconds(0.5f);
        yield return ("settings", g, g.Get("SettingsPanel").Transform);
        controller.DisableSettings();
        controller.EnableLevelSelection();
        // The story levels are hidden and the mode selector shown by hand, because the walk has to
        // go back and choose the other mode. The selector found earlier is reused for this.
        g.Get("StoryLevels").SetActive(false);
        selector.SceneObject.SetActive(true);
        selector.SelectCasualMode();
        selector.SelectButtonPress();
        g.Host.RunSeconds(1f);
        purchases.CurrentSelection!.NextLevel();
        g.Host.Step();
        yield return ("casual levels, two-digit level", g, null);
        controller.EnableCharacterModification();
        g.Host.RunSeconds(1f);
        // The tab component is looked up only after the character screen has been enabled and has
        // run for a second.
        var tabs = g.World.FindObjectOfType<TabSelection>()!;
        yield return ("character tab", g, null);
        tabs.EnableWeaponTab();
        g.Host.RunSeconds(1f);
        yield return ("weapon tab", g, null);
        tabs.EnableEyesTab();
        g.Host.RunSeconds(1f);
        yield return ("eyes tab", g, null);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryStoryMenuTextFitsItsPlaceInEveryLanguage(int width, int height)
    {
        var labels = 0;
        foreach (var language in new[] { Languages.English, Languages.Chinese, Languages.Vietnamese })
        {
            // The menus are rebuilt for each language, since a language is chosen before its scene
            // loads.
            foreach (var (view, g, scope) in StoryMenuViews(width, height, language).Concat(GrassMenuViews(width, height, language)))
            {
                foreach (var label in g.World.FindObjectsOfType<TextLabel>())
                {
                    // Hidden and empty labels have nothing to measure, and with a pop-up open only
                    // the labels inside it count.
                    if (!label.IsActiveAndEnabled || label.Text.Length == 0 || (scope != null && !IsUnder(label.Transform, scope)))
                    {
                        continue;
                    }
                    var layout = label.Layout;
                    var size = label.Rect.Size;
                    // Both sizes are in the label's own units, so no scale is needed. One unit of
                    // slack absorbs rounding: text 201 units wide still passes in a label of 200.
                    Assert.True(layout.Width <= size.X + 1f && layout.Height <= size.Y + 1f,
                        $"{language}, {view} at {width}x{height}: \"{label.Text}\" is {layout.Width:0}x{layout.Height:0} in {size.X:0}x{size.Y:0}");
                    labels++;
                }
            }
        }
        // Guards against a search that finds no labels, which would otherwise pass every check
        // above.
        Assert.True(labels > 100, $"only {labels} labels checked");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheStoryMenuReadsAtAComfortableSizeInEveryShapeAndLanguage(int width, int height)
    {
        // A landscape phone once shrank the front page's portrait column to a third: captions of 9 px.
        const float FrontPagePixels = 14f;
        const float MinTextPixels = 12f;
        foreach (var language in new[] { Languages.English, Languages.Chinese, Languages.Vietnamese })
        {
            foreach (var (view, g, scope) in StoryMenuViews(width, height, language).Concat(GrassMenuViews(width, height, language)))
            {
                // The front page is recognised by the exact name its iterator yields. If that name
                // changes, the page falls back to the lower limit without any error.
                var floor = view == "story menu" ? FrontPagePixels : MinTextPixels;
                foreach (var label in g.World.FindObjectsOfType<TextLabel>())
                {
                    if (!label.IsActiveAndEnabled || label.Text.Length == 0 || (scope != null && !IsUnder(label.Transform, scope)))
                    {
                        continue;
                    }
                    // Screen width over own width is the label's scale, which turns the font size
                    // into pixels. A label 400 units wide drawn across 200 px has a scale of 0.5,
                    // so a 28 unit font gives 14 px and just passes on the front page.
                    var pixels = label.Layout.FontSize * label.Rect.ScreenRect.Width / label.Rect.Size.X;
                    Assert.True(pixels >= floor, $"{language}, {view} at {width}x{height}: \"{label.Text}\" is {pixels:0.0} px");
                }
            }
        }
    }

    [Theory]
    [InlineData(Languages.English)]
    [InlineData(Languages.Chinese)]
    public void ALandscapeWindowDrawsEveryStoryMenuScreenAsLargeAsAPortraitOne(Languages language)
    {
        // The canvas is 1080 units on its short side in both shapes, so a screen laid out for the
        // wide window keeps its text size; one that shrinks its portrait column to fit does not.
        var portrait = SmallestTextByView(540, 960, language);
        // Both walks visit the same views in the same order, so every name from the portrait run
        // is also a key here.
        var landscape = SmallestTextByView(960, 540, language);
        foreach (var (view, pixels) in portrait)
        {
            // Landscape may lose up to a tenth: if the smallest portrait text is 14 px, 12.6 px is
            // the least allowed.
            Assert.True(landscape[view] >= pixels * 0.9f, $"{language}, {view}: the smallest text is {landscape[view]:0.0} px in landscape and {pixels:0.0} px in portrait");
        }
    }

    /// <summary>
    /// Reduces each story menu view to the pixel height of its smallest visible text, keyed by view
    /// name. The names have to differ from one another, since a repeated one would overwrite the
    /// earlier result.
    /// </summary>
    private static Dictionary<string, float> SmallestTextByView(int width, int height, Languages language)
    {
        var smallest = new Dictionary<string, float>();
        foreach (var (view, g, scope) in StoryMenuViews(width, height, language))
        {
            var least = float.MaxValue;
            foreach (var label in g.World.FindObjectsOfType<TextLabel>())
            {
                if (label.IsActiveAndEnabled && label.Text.Length > 0 && (scope == null || IsUnder(label.Transform, scope)))
                {
                    // The same conversion as in the comfortable size test: layout font size times
                    // the label's screen scale.
                    least = MathF.Min(least, label.Layout.FontSize * label.Rect.ScreenRect.Width / label.Rect.Size.X);
                }
            }
            smallest[view] = least;
        }
        return smallest;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryButtonCaptionOfTheStoryMenuIsOneLineInEveryLanguage(int width, int height)
    {
        var captions = 0;
        foreach (var language in new[] { Languages.English, Languages.Chinese, Languages.Vietnamese })
        {
            foreach (var (view, g, _) in StoryMenuViews(width, height, language))
            {
                foreach (var button in g.World.FindObjectsOfType<Button>())
                {
                    // Only a direct child named Caption is taken, so buttons that show just an
                    // icon, or name their text otherwise, are passed over.
                    var caption = button.Transform.Find("Caption")?.SceneObject.GetComponent<TextLabel>();
                    if (caption == null || caption.Text.Length == 0)
                    {
                        continue;
                    }
                    var lines = 0;
                    // NaN differs from every number, itself included, so the first run always
                    // starts a line.
                    var lastY = float.NaN;
                    foreach (var run in caption.Layout.Runs)
                    {
                        // A line is counted whenever the height changes from one run to the next.
                        // Runs at 10, 10 and 40 make two lines, while several runs side by side
                        // make one.
                        if (run.Y != lastY)
                        {
                            lines++;
                            lastY = run.Y;
                        }
                    }
                    Assert.True(lines == 1, $"{language}, {view} at {width}x{height}: \"{caption.Text}\" on {button.SceneObject.Name} breaks into {lines} lines");
                    captions++;
                }
            }
        }
        Assert.True(captions > 50, $"only {captions} captions checked");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTwoMenuControlsOverlap(int width, int height)
    {
        foreach (var (view, g, scope) in Views(width, height))
        {
            // The level's views are left out by name, as this test is about the menus; a new level
            // view has to be added here to be skipped as well.
            if (view is "HUD" or "pause" or "level complete" or "rate us")
            {
                continue;
            }
            var controls = Controls(g, scope);
            for (var i = 0; i < controls.Count; i++)
            {
                // Starting after i compares each pair once and never a control with itself.
                for (var j = i + 1; j < controls.Count; j++)
                {
                    var a = controls[i].Transform;
                    var b = controls[j].Transform;
                    // A control nested in another shares its area by design, so such pairs are not
                    // overlaps.
                    if (IsUnder(a, b) || IsUnder(b, a))
                    {
                        continue;
                    }
                    var ra = UIRect.Of(a.SceneObject).ScreenRect;
                    var rb = UIRect.Of(b.SceneObject).ScreenRect;
                    // Two rectangles overlap when each starts before the other ends, on both axes.
                    // The half pixel forgives touching edges: if one ends at 100.4 and its
                    // neighbour starts at 100, then 100 < 99.9 is false and they count as apart.
                    var overlap = ra.X < rb.XMax - 0.5f && rb.X < ra.XMax - 0.5f && ra.Y < rb.YMax - 0.5f && rb.Y < ra.YMax - 0.5f;
                    Assert.False(overlap, $"{view} at {width}x{height}: {a.SceneObject.Name} {ra} overlaps {b.SceneObject.Name} {rb}");
                }
            }
        }
    }

    /// <summary>
    /// Climbs from the transform through its parents until it meets the root or runs out of them. A
    /// transform counts as being under itself, so a scope that is itself a control or label is
    /// included.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Collects the controls that are active and enabled in the game's present state, so it has to
    /// be called again for every view.
    /// </summary>
    private static List<Selectable> Controls(Game g, Transform? scope)
    {
        var found = new List<Selectable>();
        foreach (var s in g.World.FindObjectsOfType<Selectable>())
        {
            if (s.IsActiveAndEnabled && (scope == null || IsUnder(s.Transform, scope)))
            {
                found.Add(s);
            }
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryControlIsInsideTheWindowAndBigEnoughToPress(int width, int height)
    {
        foreach (var (view, g, scope) in Views(width, height))
        {
            var controls = Controls(g, scope);
            // Each view must offer at least one control, or the loop below would check nothing.
            Assert.NotEmpty(controls);
            foreach (var c in controls)
            {
                var r = UIRect.Of(c.SceneObject).ScreenRect;
                var name = c.SceneObject.Name;
                // Half a pixel of slack on every side allows for rounding when canvas units become
                // pixels.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{view} at {width}x{height}: {name} leaves the window at {r}");
                Assert.True(r.Width >= MinTouchPixels && r.Height >= MinTouchPixels, $"{view} at {width}x{height}: {name} is {r.Width:0}x{r.Height:0} px");
            }
            // The joystick takes the lower part of the screen; it must be there to be pressed.
            if (view == "HUD")
            {
                var stick = UIRect.Of(g.Get("FloatingJoystick")).ScreenRect;
                // The area must cover at least half the window's height, for example 480 of 960
                // pixels.
                Assert.True(stick.Height >= height * 0.5f, $"the joystick area is only {stick}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AFiveDigitBalanceStaysClearOfItsIconOnEveryCounter(int width, int height)
    {
        var counters = 0;
        // The work is done on a World, because the story level at the end comes from a different
        // helper that is not a Game. This overload only unwraps the world, and both add to the one
        // count.
        void Check(Game g, string view) => CheckIn(g.World, view);
        void CheckIn(World world, string view)
        {
            foreach (var name in new[] { "CoinCounter", "GemCounter" })
            {
                var counter = world.Find(name);
                // Not every screen shows both counters, so a missing or hidden one is skipped; the
                // total at the end makes sure enough were seen.
                if (counter == null || !counter.ActiveInHierarchy)
                {
                    continue;
                }
                var icon = counter.GetComponentsInChildren<Image>().First(i => i.Icon is UIIcon.Coin or UIIcon.Gem);
                var label = counter.GetComponentInChildren<TextLabel>()!;
                // Five digits, or the short form ("99K") where a counter uses one.
                Assert.True(label.Text.Length >= 3, $"{view}: {name} shows \"{label.Text}\"");
                var iconRight = icon.Rect.ScreenRect.XMax;
                var r = label.Rect.ScreenRect;
                // A run's position is relative to its label and in layout units, so it is scaled
                // and added to the label's left edge. With the label at 100 px, a run at 20 units
                // and a scale of 0.5 starts at 110 px.
                var scale = label.PixelsPerUnit;
                var plate = UIRect.Of(counter).ScreenRect;
                foreach (var run in label.Layout.Runs)
                {
                    var left = r.X + run.X * scale;
                    // The drawn text is measured rather than the label's box, since the box may
                    // reach further than the digits do. At least 3 px must separate it from the
                    // icon.
                    Assert.True(left >= iconRight + 3f, $"{view} at {width}x{height}: \"{label.Text}\" on {name} starts at {left:0} px, {left - iconRight:0.0} px from its icon");
                    Assert.True(left + run.Width * scale <= plate.XMax, $"{view} at {width}x{height}: \"{label.Text}\" runs off {name}");
                }
                counters++;
            }
        }
        foreach (var scene in new[] { MainMenuScene.Name, MorvixMenuScene.Name, GameplayScene.Name })
        {
            var g = new Game(width, height);
            // Both balances are stored before the scene loads, so the counters open with five
            // digits.
            g.World.Prefs.SetInt("StorageGem", 99999);
            g.World.Prefs.SetInt(nameof(GameConstants.TotalCoins), 99999);
            g.Load(scene);
            g.Host.RunSeconds(0.5f);
            Check(g, scene);
            // The story menu is checked a second time with its character screen open.
            if (scene == MorvixMenuScene.Name)
            {
                g.World.FindObjectOfType<MainUIController>()!.EnableCharacterModification();
                g.Host.RunSeconds(0.5f);
                Check(g, "character screen");
            }
        }
        // The story helper is not given a separate load step here, so its balance is handed over
        // when it is constructed.
        var stored = new Dictionary<string, int> { [nameof(GameConstants.TotalCoins)] = 99999 };
        using (var story = new Mowfield.Game.Tests.Story.StoryGame(1, stored: stored, width: width, height: height))
        {
            story.Host.RunSeconds(0.5f);
            CheckIn(story.World, "story level");
        }
        // At least six counters over all the scenes, so hidden or renamed counters cannot empty
        // the test unnoticed.
        Assert.True(counters >= 6, $"only {counters} counters checked");
    }

    [Fact]
    public void EveryPurchaseDialogOfTheStoryMenuWearsOneCardAndReadsOnIt()
    {
        // The level confirmation was once cream while the character screen's was dark.
        var g = new Game(540, 960);
        g.Load(MorvixMenuScene.Name);
        g.World.FindObjectOfType<MainUIController>()!.EnableCharacterModification();
        g.Host.RunSeconds(0.5f);
        var cards = new List<Image>();
        foreach (var name in new[] { "LevelAreYouSurePopUpCard", "LevelNotEnoughCoinsPanelCard", "AreYouSurePopUpCard", "NotEnoughCoinsPanelCard" })
        {
            // The dialogs are closed at this point, so inactive objects are searched too.
            // SingleOrDefault gives null when the card is absent and throws when two share the
            // name.
            var card = g.World.FindObjectsOfType<Image>(includeInactive: true).SingleOrDefault(i => i.SceneObject.Name == name);
            Assert.True(card != null, $"no {name}");
            cards.Add(card!);
            foreach (var label in card!.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
            {
                if (label.Transform.Parent?.SceneObject.GetComponent<Button>() != null)
                {
                    continue; // a button's caption reads on the button's face
                }
                // The text is compared with the card's own colour, because the card is what lies
                // behind it.
                var ratio = UiTheme.Contrast(card.Color, label.Color);
                Assert.True(ratio >= 4.5, $"{name}: {label.SceneObject.Name} is {ratio:0.00}:1 on its card");
            }
        }
        // Comparing every card with the first is enough to prove that all four have one colour.
        Assert.All(cards, c => Assert.Equal(cards[0].Color, c.Color));
    }

    [Fact]
    public void EveryLabelOfEveryScreenIsSetInASizeOfTheTheme()
    {
        // One ramp, largest first, one name per size.
        Assert.Equal(UiTheme.TypeSizes.OrderByDescending(x => x).Distinct(), UiTheme.TypeSizes);
        // Membership is by exact value, so a size that lies between two steps of the ramp fails.
        var ramp = new HashSet<float>(UiTheme.TypeSizes);
        var labels = 0;
        void Check(World world, string view)
        {
            // Closed panels are included, so they need not be opened one by one.
            foreach (var label in world.FindObjectsOfType<TextLabel>(includeInactive: true))
            {
                Assert.True(ramp.Contains(label.FontSize), $"{view}: \"{label.Text}\" ({label.SceneObject.Name}) is set in {label.FontSize}, which is not a size of the theme");
                labels++;
            }
        }
        foreach (var scene in MowfieldContent.CreateCatalogue().Scenes)
        {
            if (scene.Name == Mowfield.Content.Story.MorvixGameplayScene.Name)
            {
                continue; // by level, below: each mini-game builds its own panel
            }
            // A fresh game for each scene keeps objects and settings of one from turning up in the
            // next.
            var g = new Game(540, 960);
            g.Load(scene.Name);
            Check(g.World, scene.Name);
        }
        foreach (var level in new[] { 1, 11, 12, 13, 14 })
        {
            // The game is disposed at the end of every pass, before the next level is built.
            using var story = new Mowfield.Game.Tests.Story.StoryGame(level);
            Check(story.World, "story level " + level);
        }
        Assert.True(labels > 300, $"only {labels} labels found");
    }

    [Fact]
    public void ContrastIsComputedAsWcagDefinesIt()
    {
        // White and black are the two extremes: (1 + 0.05) / (0 + 0.05) = 21, the largest ratio
        // there is. A colour against itself gives 1, the smallest.
        Assert.Equal(21.0, UiTheme.Contrast(Color.White, Color.Black), 2);
        Assert.Equal(1.0, UiTheme.Contrast(UiTheme.Sun, UiTheme.Sun), 6);
        // The white "Restart" on yellow that read so badly.
        Assert.Equal(1.55, UiTheme.Contrast(Color.White, Color.FromHex("#FFC83D")), 2);
        // The lighter colour is always divided by the darker, so swapping the arguments changes
        // nothing. The other tests rely on this when they pass face and text in either order.
        Assert.Equal(UiTheme.Contrast(UiTheme.Ink, UiTheme.Cream), UiTheme.Contrast(UiTheme.Cream, UiTheme.Ink), 9);
    }

    [Fact]
    public void EveryButtonStyleOfTheThemeReadsAtFourAndAHalfToOne()
    {
        Assert.NotEmpty(UiTheme.Buttons);
        foreach (var style in UiTheme.Buttons)
        {
            var ratio = UiTheme.Contrast(style.Fill, style.Ink);
            Assert.True(ratio >= 4.5, $"{style.Name}: {ratio:0.00}:1");
            // Disabling multiplies the fill by the tint and leaves the ink as it is, so the ratio
            // changes and a style that passes when enabled still has to be checked here.
            var disabled = UiTheme.Contrast(style.Fill * UiTheme.DisabledTint, style.Ink);
            Assert.True(disabled >= 4.5, $"{style.Name}, disabled: {disabled:0.00}:1");
        }
        foreach (var zone in UiTheme.Zones)
        {
            // The zone labels are white whatever the zone, so each zone colour must carry white
            // text.
            Assert.True(UiTheme.Contrast(zone, Color.White) >= 4.5, $"zone {zone.ToHex()} under white labels");
        }
    }

    [Fact]
    public void TheFocusRingStandsOutAtThreeToOneOnEveryButtonFaceAndBackdrop()
    {
        // Either of its two tones is enough: the bright ring on dark faces, its dark edge on bright ones.
        foreach (var behind in UiTheme.Buttons.Select(b => b.Fill).Concat([UiTheme.Night, UiTheme.Cream, UiTheme.Lawn, UiTheme.Card]))
        {
            // The larger ratio decides: tones at 1.4 and 6 against a face pass, while 2.5 and 2.9
            // do not.
            var best = Math.Max(UiTheme.Contrast(UiTheme.FocusRing, behind), UiTheme.Contrast(UiTheme.FocusRingEdge, behind));
            Assert.True(best >= 3.0, $"focus ring on {behind.ToHex()}: {best:0.00}:1");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryButtonCaptionAndIconReadsOnItsFace(int width, int height)
    {
        var checkedPairs = 0;
        foreach (var (view, g, scope) in Views(width, height))
        {
            foreach (var button in g.World.FindObjectsOfType<Button>(includeInactive: true))
            {
                if (scope != null && !IsUnder(button.Transform, scope))
                {
                    continue;
                }
                // Contrast is taken against the face colour alone, which only holds when the face
                // is opaque. Through a translucent face the colour behind would show and change
                // the result.
                if (button.TargetGraphic is not Image face || face.Color.A < 0.99f)
                {
                    continue;
                }
                foreach (var label in button.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
                {
                    // Inactive captions count too, so a label that appears only in another state
                    // of the button is covered.
                    var ratio = UiTheme.Contrast(face.Color, label.Color);
                    Assert.True(ratio >= 4.5, $"{view}: \"{label.Text}\" on {button.SceneObject.Name} is {ratio:0.00}:1");
                    checkedPairs++;
                }
                foreach (var icon in button.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
                {
                    // Glyphs straight on the face; a badge carries its own background.
                    if (icon == face || icon.Icon == UIIcon.None || icon.Transform.Parent != button.Transform)
                    {
                        continue;
                    }
                    var ratio = UiTheme.Contrast(face.Color, icon.IconColor);
                    Assert.True(ratio >= 4.5, $"{view}: {icon.Icon} icon on {button.SceneObject.Name} is {ratio:0.00}:1");
                }
            }
        }
        // Only captions are counted here; the icons checked above do not add to the number.
        Assert.True(checkedPairs > 20, $"only {checkedPairs} captions found");
    }

    [Fact]
    public void AGemIsTheThemeGemColourInTheMenuAndInTheLevel()
    {
        var gems = 0;
        foreach (var scene in new[] { MainMenuScene.Name, GameplayScene.Name, SplashScene.Name })
        {
            var g = new Game(540, 960);
            g.Load(scene);
            // Closed panels are searched as well, so gems on dialogs that have not been opened are
            // covered.
            foreach (var image in g.World.FindObjectsOfType<Image>(includeInactive: true))
            {
                if (image.Icon == UIIcon.Gem)
                {
                    Assert.True(image.IconColor == UiTheme.Gem, $"{scene}: {image.SceneObject.Name} is {image.IconColor.ToHex()}, not the gem colour {UiTheme.Gem.ToHex()}");
                    gems++;
                }
            }
        }
        Assert.True(gems >= 6, $"only {gems} gems found");
        // If the two theme colours were equal, the checks by colour could not tell a gem from a
        // coin.
        Assert.NotEqual(UiTheme.Gem, UiTheme.Coin);
    }

    [Fact]
    public void CoinsAreTheCoinGoldAndGemsTheGemPinkInBothMenus()
    {
        var coins = 0;
        foreach (var scene in new[] { MainMenuScene.Name, MorvixMenuScene.Name })
        {
            var g = new Game(540, 960);
            g.Load(scene);
            foreach (var image in g.World.FindObjectsOfType<Image>(includeInactive: true))
            {
                if (image.Icon == UIIcon.Coin)
                {
                    Assert.True(image.IconColor == UiTheme.Coin, $"{scene}: {image.SceneObject.Name} is {image.IconColor.ToHex()}, not the coin colour");
                    coins++;
                }
                if (image.Icon == UIIcon.Gem)
                {
                    Assert.True(image.IconColor == UiTheme.Gem, $"{scene}: {image.SceneObject.Name} is {image.IconColor.ToHex()}, not the gem colour");
                }
            }
            // Both counters must exist in both menus, since the loop above would not notice that
            // one is missing.
            Assert.NotNull(g.World.Find("CoinCounter"));
            Assert.NotNull(g.World.Find("GemCounter"));
        }
        Assert.True(coins >= 5, $"only {coins} coins found");
    }

    [Fact]
    public void TheNeedleDrawsUnderTheZoneLabels()
    {
        var g = new Game(540, 960);
        g.Load(GameplayScene.Name);
        var ui = GameplayScene.Last!.Ui;
        ui.LevelCompletePanel.SetActive(true);
        g.Host.RunSeconds(0.3f);
        var drawn = new List<Graphic>();
        // The list is in drawing order, so a later entry covers an earlier one and comparing
        // indices tells which lies on top.
        g.World.GetSystem<EventSystem>().CollectDrawList(drawn);
        var needle = drawn.FindIndex(x => x.SceneObject.Name == "Needle");
        Assert.True(needle >= 0);
        var labels = 0;
        for (var i = 0; i < drawn.Count; i++)
        {
            // Zone labels are recognised by their text, a multiplier that starts with a lower case
            // x.
            if (drawn[i] is TextLabel label && label.Text.StartsWith('x'))
            {
                Assert.True(i > needle, $"the zone label {label.Text} draws before the needle and is hidden under it");
                // The needle is white like the text: an opaque backing between them must cover the
                // text wherever the shaft crosses it.
                var r = label.Rect.ScreenRect;
                var scale = label.PixelsPerUnit;
                var backed = false;
                // Looks through what is drawn after the needle and before the label, and stops at
                // the first image that backs the whole text. One that covers only part of it
                // resets the result, and the search goes on.
                for (var j = needle + 1; j < i && !backed; j++)
                {
                    // The image must hide the needle, so it is opaque, and must contrast with the
                    // label, so the text still reads on it.
                    if (drawn[j] is Image back && back.FinalColor.A >= 0.99f && UiTheme.Contrast(back.FinalColor, label.Color) >= 4.5)
                    {
                        var b = back.Rect.ScreenRect;
                        backed = true;
                        foreach (var run in label.Layout.Runs)
                        {
                            var left = r.X + run.X * scale;
                            // Every run must lie between the image's left and right edges; one run
                            // sticking out is enough to reject it. Only the horizontal extent is
                            // compared.
                            backed &= left >= b.X && left + run.Width * scale <= b.XMax;
                        }
                    }
                }
                Assert.True(backed, $"nothing opaque lies between the needle and the zone label {label.Text}");
                labels++;
            }
        }
        // One label for each zone: this fails if a zone has lost its label or if other text
        // starting with x is drawn.
        Assert.Equal(Mowfield.Content.Grass.GrassUi.Zones.Length, labels);
    }

    /// <summary>
    /// Caption and amount are measured together as one block, in portrait and landscape and with
    /// two different amounts.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 100)]
    [InlineData(960, 540, 100)]
    [InlineData(540, 960, 650)]
    public void TheClaimCaptionAndAmountSitCentredOnTheButton(int width, int height, int gems)
    {
        var g = new Game(width, height);
        g.Load(GameplayScene.Name);
        var ui = GameplayScene.Last!.Ui;
        // The gems are set before the panel opens, so it shows this amount from the start.
        GameManagerGrass.SetInLevelGem(gems);
        ui.LevelCompletePanel.SetActive(true);
        g.Host.RunSeconds(0.3f);
        var button = UIRect.Of(ui.Claim.SceneObject).ScreenRect;
        // The bounds start reversed, so the first run sets both. If there is no text they stay
        // that way, and the check that left is below right fails.
        float left = float.MaxValue, right = float.MinValue;
        foreach (var label in ui.Claim.SceneObject.GetComponentsInChildren<TextLabel>())
        {
            var r = label.Rect.ScreenRect;
            var scale = label.PixelsPerUnit;
            foreach (var run in label.Layout.Runs)
            {
                left = MathF.Min(left, r.X + run.X * scale);
                right = MathF.Max(right, r.X + (run.X + run.Width) * scale);
            }
        }
        Assert.True(left < right, "the claim button shows no text");
        var offCentre = MathF.Abs((left + right) / 2f - button.Center.X);
        // The middle of the text may miss the middle of the button by 6% of its width, which is 18
        // px on a button 300 px wide.
        Assert.True(offCentre <= button.Width * 0.06f, $"the claim text spans {left:0}..{right:0} on a button centred at {button.Center.X:0}: {offCentre:0} px off");
        Assert.True(left >= button.X && right <= button.XMax, "the claim text runs off its button");
    }

    [Fact]
    public void TheRateUsDialogIsAnOpaqueCardOnADimBackdrop()
    {
        var g = new Game(540, 960);
        g.Load(GameplayScene.Name);
        var ui = GameplayScene.Last!.Ui;
        // Both panels are opened, because the last check compares the order in which they are
        // drawn.
        ui.LevelCompletePanel.SetActive(true);
        ui.RateUsPanel.SetActive(true);
        g.Host.RunSeconds(0.5f);
        var backdrop = ui.RateUsPanel.GetComponent<Image>()!;
        // The backdrop has to dim what lies behind it without hiding it completely.
        Assert.InRange(backdrop.Color.A, 0.5f, 0.9f);
        Assert.True(backdrop.RaycastTarget, "the backdrop lets touches through to the panel behind");
        var card = ui.RateUsPanel.Transform.FindDeep("RateUsPanelCard")!.SceneObject.GetComponent<Image>()!;
        // This reads the colour as finally drawn, not the one set on the image, so a fade still
        // running after half a second would show up here.
        Assert.Equal(1f, card.FinalColor.A);
        // The card draws after the level-complete panel, so nothing of it shows through.
        var drawn = new List<Graphic>();
        g.World.GetSystem<EventSystem>().CollectDrawList(drawn);
        Assert.True(drawn.IndexOf(card) > drawn.FindIndex(x => x.SceneObject.Name == "CompleteBox"));
    }
}
