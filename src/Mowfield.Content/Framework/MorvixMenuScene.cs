using System.Globalization;
using System.Numerics;
using Mowfield.Content.Framework.Customisation;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;
using StoryLevelKind = Mowfield.Content.Story.StoryLevelKind;
using StoryLevelTable = Mowfield.Content.Story.StoryLevels;

namespace Mowfield.Content.Framework;

/// <summary>
/// "MorvixUI", the story menu: play (story or casual, then the paged level list with buying
/// levels for coins), the character screen, the settings (music, sound, language), the coin and
/// gem counters, and the way back to the lawn.
/// </summary>
public static class MorvixMenuScene
{
    /// <summary>
    /// Taken from the enum member rather than typed as a string. The same value registers the scene
    /// and is the target of the back button in the mode and level scenes, so the two cannot drift
    /// apart.
    /// </summary>
    public static readonly string Name = EnumNames.Of(CommonSceneNames.MorvixUI);

    /// <summary>The story level scene that play starts, with the kept level selected.</summary>
    public static readonly string LevelScene = EnumNames.Of(CommonSceneNames.MorvixGameplay);

    /// <summary>The widest the row of page dots may be, in canvas units (the column is 1000 wide).</summary>
    public const float DotsWidth = 900f;

    /// <summary>The button lock-out after a screen opens, in real seconds.</summary>
    public const float ButtonLockOut = 0.4f;

    /// <summary>The levels of one mode: id, price (0 comes unlocked) and the objective's keys.</summary>
    public sealed record LevelRow(int Id, int Price, string TitleKey, string TextKey);

    /// <summary>Every story level of the level table, in its order: a new row there is listed here by itself.</summary>
    public static readonly IReadOnlyList<LevelRow> StoryLevels = StoryRows();

    /// <summary>
    /// The coin price of the story level at this place in the list: the first is free, the next
    /// three cost 200 more each, and from the fifth on each costs 300 more than the one before.
    /// </summary>
    public static int StoryPrice(int position) => position <= 0 ? 0 : 200 * position + 100 * Math.Max(0, position - 3);

    /// <summary>
    /// Prices go by place in the table, not by level id: places 0 to 5 cost 0, 200, 400, 600, 900
    /// and 1200. Inserting a row in the middle of the table therefore moves the price of each level
    /// after it. The method runs from a static field initialiser, so it must not read static fields
    /// declared further down in this class, which would still be null.
    /// </summary>
    private static LevelRow[] StoryRows()
    {
        var all = StoryLevelTable.All;
        var rows = new LevelRow[all.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            var id = all[i].Id.ToString(CultureInfo.InvariantCulture);
            // The row holds text keys such as "story.3.title", not words. BuildLevelList looks
            // them up, so a new level also needs its title and text rows in the string tables.
            rows[i] = new LevelRow(all[i].Id, StoryPrice(i), "story." + id + ".title", "story." + id + ".text");
        }
        return rows;
    }

    /// <summary>
    /// The casual mode's list: the short mini-game levels of the level table (writing, riding,
    /// the missions), each with its own unlocks, the first free and 150 coins more for each next.
    /// </summary>
    public static readonly IReadOnlyList<LevelRow> CasualLevels = CasualRows();

    /// <summary>
    /// Filters the same table that StoryRows takes whole, so a level listed here stands in the
    /// story list too, usually at another place and another price.
    /// </summary>
    private static LevelRow[] CasualRows()
    {
        var rows = new List<LevelRow>();
        foreach (var level in StoryLevelTable.All)
        {
            // Cover levels belong to the story list alone. They are skipped before a price is
            // worked out, so they leave no gap in the casual prices.
            if (level.Kind == StoryLevelKind.Cover)
            {
                continue;
            }
            var id = level.Id.ToString(CultureInfo.InvariantCulture);
            // The price reads rows.Count before the row is added: the first level kept costs 0,
            // the second 150, the third 300, however many cover levels lie between them in the
            // table.
            rows.Add(new LevelRow(level.Id, 150 * rows.Count, "story." + id + ".title", "story." + id + ".text"));
        }
        return rows.ToArray();
    }

    /// <summary>"ModeSelection": the story menu's mode choice on its own, then the chosen mode's levels.</summary>
    public static readonly string ModeSelectionName = EnumNames.Of(CommonSceneNames.ModeSelection);

    /// <summary>"LevelSelection": the level list of the mode chosen before, on its own (where the character screen goes on to).</summary>
    public static readonly string LevelSelectionName = EnumNames.Of(CommonSceneNames.LevelSelection);

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, Name, Build);

    /// <summary>
    /// The mode and level scenes share one builder; the flag decides whether the player starts at
    /// the mode choice or one step further on, in the list of the mode chosen before.
    /// </summary>
    public static void RegisterModeSelection(SceneCatalogue catalogue) => SceneTable.Register(catalogue, ModeSelectionName, w => BuildLevelsOnly(w, openList: false));

    public static void RegisterLevelSelection(SceneCatalogue catalogue) => SceneTable.Register(catalogue, LevelSelectionName, w => BuildLevelsOnly(w, openList: true));

    public static void Build(World world)
    {
        var (canvas, popups, controller, loader) = BuildFrame(world);
        var main = BuildMainMenu(canvas, controller, loader);
        var purchases = world.Object("LevelPurchases").AddComponent<LevelPurchases>();
        var (levelScreen, story, casual) = BuildLevelScreens(canvas, controller.EnableMainMenu, purchases, loader);
        var settings = BuildSettings(popups, controller);
        BuildLevelDialogs(popups, purchases);
        UiKit.LinkNotice(popups);

        // The character modification screen opens in this scene, over its own preview stage:
        // no scene load, so no frame without a menu; back comes to this menu again.
        var host = world.Object("CharacterModification").Inactive().AddComponent<CharacterScreenHost>(h =>
        {
            h.menuCanvas = canvas;
            h.menuCamera = world.Find("Main Camera");
            h.build = w =>
            {
                var screenCanvas = UiKit.Canvas(w, "CustomiseCanvas", 0);
                var screen = CharacterModificationScreen.Build(w, screenCanvas, popups, CustomiseTab.Character, controller.EnableMainMenu);
                return (screenCanvas, screen.Stage);
            };
        });

        controller.mainMenu = main;
        controller.levelSelection = levelScreen;
        controller.characterModification = host.SceneObject;
        controller.settings = settings;
        purchases.storyLevelSelection = story;
        purchases.casualLevelSelection = casual;
        controller.EnableMainMenu();
    }

    /// <summary>The mode choice, or the current mode's list straight away, with the story menu's frame; back goes to the story menu.</summary>
    private static void BuildLevelsOnly(World world, bool openList)
    {
        // The controller gets a level screen here but no main menu, character screen or settings,
        // since this scene builds none of them and has no buttons leading to them.
        var (canvas, popups, controller, loader) = BuildFrame(world);
        var purchases = world.Object("LevelPurchases").AddComponent<LevelPurchases>();
        // With no main menu panel in this scene to switch to, back loads the story menu scene
        // instead of calling EnableMainMenu as the full menu does.
        var (levelScreen, story, casual) = BuildLevelScreens(canvas, () => loader.ChangeScene(Name), purchases, loader);
        BuildLevelDialogs(popups, purchases);
        controller.levelSelection = levelScreen;
        purchases.storyLevelSelection = story;
        purchases.casualLevelSelection = casual;
        // Called before the list is opened below: the level screen leaves BuildLevelScreens
        // inactive, and a list made active inside it would stay out of sight until the screen
        // itself is shown.
        controller.EnableLevelSelection();
        if (openList)
        {
            // Story mode opens the story list and any other mode value the casual one. Here the
            // mode choice is hidden by hand and the list shown, the reverse of what the list's
            // back button does, so back still leads to the mode choice.
            var list = GameSettings.CurrentMode() == GameModes.StoryMode ? story : casual;
            // The child name must stay the one used in BuildLevelScreens. The lookup is not
            // checked for null, so renaming the object there makes this scene throw while it is
            // being built.
            levelScreen.Transform.Find("ModeSelection")!.SceneObject.SetActive(false);
            list.SceneObject.SetActive(true);
        }
    }

    private static (SceneObject Canvas, SceneObject Popups, MainUIController Controller, LoadingPanel Loader) BuildFrame(World world)
    {
        SceneSound.AddFramework(world);
        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).At(0f, 1f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.ClearToSky = false;
            c.BackgroundColor = UiTheme.Night;
        });
        // Started straight into this scene the menu still has its settings; after the splash this copy goes.
        world.Object("GameSettings").With<GameSettings>(s =>
        {
            s.platform = PlatformType.Android;
            s.hasModes = true;
            s.moreGames = SplashScene.MoreGamesPage;
            s.privacyPolicy = SplashScene.PrivacyPage;
        });

        var canvas = UiKit.Canvas(world, "MorvixCanvas", 0);
        var popups = UiKit.Canvas(world, "MorvixPopups", 10);
        var background = UiKit.Fill(canvas, "Background");
        background.Paint(UiTheme.Night, ImageShape.Rectangle, 0f);

        var controller = world.Object("MainUIController").AddComponent<MainUIController>();
        var loader = world.Object("LoadingPanel").AddComponent<LoadingPanel>(l => l.aSyncSceneChange = true);

        BuildTopBar(canvas, loader);
        return (canvas, popups, controller, loader);
    }

    private static void BuildTopBar(SceneObject canvas, LoadingPanel loader)
    {
        var back = UiKit.Button(canvas, "LawnButton", UiKit.TopLeft, new Vector2(40f, -50f), new Vector2(330f, 130f), UiTheme.Go, "LAWN", UIIcon.ArrowLeft,
            () => loader.ChangeScene(SceneTable.MainMenu), fontSize: UiTheme.LineSize).Navigation(back: true);

        var coinText = UiKit.Counter(canvas, "CoinCounter", UiKit.TopRight, new Vector2(-40f, -50f), 300f, UiTheme.Card, UIIcon.Coin, UiTheme.Coin, "CoinIcon", "CoinText", UiTheme.ButtonSize, UiTheme.Ink);
        coinText.SceneObject.AddComponent<GetCoinsInfo>(g => g.label = coinText);

        var gemText = UiKit.Counter(canvas, "GemCounter", UiKit.TopRight, new Vector2(-360f, -50f), 300f, UiTheme.Card, UIIcon.Gem, UiTheme.Gem, "GemIcon", "GemText", UiTheme.ButtonSize, UiTheme.Ink);
        gemText.SceneObject.AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = gemText;
        });
    }

    /// <summary>A centred column of the portrait layout that shrinks to fit a window too small for it.</summary>
    private static SceneObject Column(SceneObject parent, string name, float height)
    {
        // Anchored a little below the middle of the parent. The width of 1000 is the measure the
        // children are laid out against: DotsWidth must stay below it, and the level arrows reach
        // exactly to its edges.
        var column = UiKit.Element(parent, name, new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1000f, height));
        column.AddComponent<FitInParent>(f => f.margin = 20f);
        return column;
    }

    /// <summary>
    /// The room a column has on the landscape canvas (1920 x 1080 less the top bar): a screen laid
    /// out side by side in it keeps the portrait size instead of shrinking its column to fit.
    /// </summary>
    private static readonly Vector2 LandscapeColumn = new(1880f, 840f);

    /// <summary>The centres of the landscape column's two halves, from its middle.</summary>
    private const float LeftHalf = -470f;
    private const float RightHalf = 470f;

    /// <summary>A column that spreads to the landscape room when the window is wide.</summary>
    private static SceneObject WideColumn(SceneObject parent, string name, float height)
    {
        var column = Column(parent, name, height);
        column.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = new Vector2(0.5f, 0.5f);
            o.landscapeSize = LandscapeColumn;
        });
        return column;
    }

    /// <summary>Where a part of a column goes in the landscape layout (a size of zero keeps its own).</summary>
    private static T InLandscape<T>(T part, Vector2 anchor, Vector2 position, Vector2 size = default) where T : Component
    {
        part.SceneObject.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = anchor;
            o.landscapePosition = position;
            o.landscapeSize = size;
        });
        return part;
    }

    private static SceneObject BuildMainMenu(SceneObject canvas, MainUIController controller, LoadingPanel loader)
    {
        var panel = UiKit.Fill(canvas, "MainMenuPanel", 0f, 0f, 0f, 200f);
        panel.AddComponent<EnableButtons>(e => e.activationDelay = ButtonLockOut);
        // Portrait: the title over the buttons. Landscape: side by side, so both keep their size
        // on the short screen instead of the whole column shrinking to a third.
        var column = Column(panel, "MainColumn", 1400f);
        column.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = new Vector2(0.5f, 0.5f);
            o.landscapeSize = new Vector2(1760f, 900f);
        });
        var plate = UiKit.Element(column, "TitlePlate", UiKit.Top, Vector2.Zero, new Vector2(860f, 300f));
        plate.Paint(UiTheme.Slate, ImageShape.RoundedRectangle, 70f);
        plate.AddComponent<OrientationLayout>(o => o.landscapeAnchor = UiKit.Left);
        UiKit.Label(plate, "Title", "MORVIX", UiTheme.LogoSize, UiTheme.Coin, UiKit.Centre, new Vector2(0f, 30f), new Vector2(800f, 170f));
        UiKit.Label(plate, "Tagline", "Take cover. Clear the yard.", UiTheme.TaglineSize, UiTheme.Text, UiKit.Bottom, new Vector2(0f, 24f), new Vector2(800f, 70f), bold: false);

        var buttons = UiKit.Element(column, "Buttons", UiKit.Bottom, new Vector2(0f, 0f), new Vector2(730f, 860f));
        buttons.AddComponent<OrientationLayout>(o => o.landscapeAnchor = UiKit.Right);
        UiKit.Button(buttons, "PlayButton", UiKit.Top, new Vector2(0f, -5f), new Vector2(720f, 210f), UiTheme.Go, "PLAY", UIIcon.Play, controller.EnableLevelSelection, fontSize: UiTheme.HeroButtonSize);
        UiKit.Button(buttons, "CharacterButton", UiKit.Top, new Vector2(0f, -255f), new Vector2(720f, 170f), UiTheme.Info, "CHARACTER", UIIcon.Hand,
            controller.EnableCharacterModification, fontSize: UiTheme.HeadingSize);
        UiKit.Button(buttons, "SettingsButton", UiKit.Top, new Vector2(0f, -465f), new Vector2(720f, 170f), UiTheme.Sunny, "SETTINGS", UIIcon.Settings, controller.EnableSettings, fontSize: UiTheme.HeadingSize);
        // The links the menu holds: the store page to rate the game, and the studio's other games.
        UiKit.Button(buttons, "RateButton", UiKit.Top, new Vector2(-185f, -685f), new Vector2(350f, 150f), UiTheme.Plain, "RATE US", UIIcon.Star, controller.RateUs, fontSize: UiTheme.BodySize);
        UiKit.Button(buttons, "MoreGamesButton", UiKit.Top, new Vector2(185f, -685f), new Vector2(350f, 150f), UiTheme.Plain, "MORE GAMES", UIIcon.Plus, controller.MoreGames, fontSize: UiTheme.BodySize);
        return panel;
    }

    private static (SceneObject Screen, LevelSelection Story, LevelSelection Casual) BuildLevelScreens(SceneObject canvas, Action back, LevelPurchases purchases, LoadingPanel loader)
    {
        var screen = UiKit.Fill(canvas, "LevelScreen", 0f, 0f, 0f, 200f);
        var checker = screen.AddComponent<LevelUnlockChecker>();

        var modes = UiKit.Fill(screen, "ModeSelection");
        modes.AddComponent<EnableButtons>(e => e.activationDelay = ButtonLockOut);
        var selector = modes.AddComponent<GameModeSelector>();
        // Portrait: the two cards one over the other; landscape: side by side, at the same size.
        var column = WideColumn(modes, "ModeColumn", 1300f);
        UiKit.Label(column, "Heading", "Choose a mode", UiTheme.TitleSize, UiTheme.Text, UiKit.Top, Vector2.Zero, new Vector2(960f, 130f));
        selector.storyModeGlow = ModeCard(column, "StoryMode", "STORY", "Cover to cover past the guards", new Vector2(0f, 250f), new Vector2(-470f, 20f), UIIcon.Trophy, selector.SelectStoryMode);
        selector.casualModeGlow = ModeCard(column, "CasualMode", "CASUAL", "Write, ride and sneak: short levels", new Vector2(0f, -110f), new Vector2(470f, 20f), UIIcon.Star, selector.SelectCasualMode);
        UiKit.Button(column, "ChooseLevelButton", UiKit.Bottom, new Vector2(100f, 20f), new Vector2(680f, 180f), UiTheme.Go, "CHOOSE LEVEL", UIIcon.ArrowRight, selector.SelectButtonPress, fontSize: UiTheme.HeadingSize);
        UiKit.Button(column, "ModeBackButton", UiKit.Bottom, new Vector2(-370f, 20f), new Vector2(180f, 180f), UiTheme.Plain, "", UIIcon.ArrowLeft, back);

        var (storyPanel, story) = BuildLevelList(screen, "Story", "STORY LEVELS", StoryLevels, purchases, modes, loader);
        var (casualPanel, casual) = BuildLevelList(screen, "Casual", "CASUAL LEVELS", CasualLevels, purchases, modes, loader);
        selector.storyModeLevelSelection = storyPanel;
        selector.casualModeLevelSelection = casualPanel;
        checker.storyLevelSelection = story;
        checker.casualLevelSelection = casual;
        purchases.storyLevelUISelectBtn = storyPanel.Transform.Find("StoryColumn/StoryUnlocked/StoryPlayButton")?.SceneObject.GetComponent<Button>();
        purchases.casualLevelUISelectBtn = casualPanel.Transform.Find("CasualColumn/CasualUnlocked/CasualPlayButton")?.SceneObject.GetComponent<Button>();
        storyPanel.SetActive(false);
        casualPanel.SetActive(false);
        screen.SetActive(false);
        return (screen, story, casual);
    }

    /// <summary>A mode's card: pressing it chooses the mode, its glow ring shows the chosen one.</summary>
    private static SceneObject ModeCard(SceneObject column, string name, string title, string text, Vector2 position, Vector2 landscapePosition, UIIcon icon, Action choose)
    {
        var card = InLandscape(UiKit.Button(column, name + "Button", UiKit.Centre, position, new Vector2(900f, 320f), UiTheme.Plain, "", UIIcon.None, choose), UiKit.Centre, landscapePosition);
        var glow = UiKit.Fill(card.SceneObject, "Glow", -14f, -14f, -14f, -14f);
        var ring = glow.Paint(UiTheme.Coin, ImageShape.RoundedRectangle, 70f);
        ring.RaycastTarget = false;
        // The ring sits behind the card's face: a gold frame round the chosen card.
        glow.Transform.SetAsFirstSibling();
        var face = UiKit.Fill(card.SceneObject, "Face", 10f, 10f, 10f, 10f);
        face.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 56f);
        UiKit.Icon(card.SceneObject, "Icon", icon, UiTheme.Night, UiKit.Left, new Vector2(40f, 0f), 150f);
        UiKit.Label(card.SceneObject, "Title", title, UiTheme.CardTitleSize, UiTheme.Ink, UiKit.Left, new Vector2(230f, 50f), new Vector2(630f, 110f), TextAlignment.MiddleLeft);
        UiKit.Label(card.SceneObject, "Text", text, UiTheme.SmallSize, UiTheme.Muted, UiKit.Left, new Vector2(230f, -60f), new Vector2(630f, 120f), TextAlignment.MiddleLeft, bold: false);
        glow.SetActive(false);
        return glow;
    }

    private static (SceneObject Panel, LevelSelection Selection) BuildLevelList(SceneObject screen, string mode, string heading, IReadOnlyList<LevelRow> rows,
        LevelPurchases purchases, SceneObject modes, LoadingPanel loader)
    {
        var panel = UiKit.Fill(screen, mode + "Levels");
        panel.AddComponent<EnableButtons>(e => e.activationDelay = ButtonLockOut);
        // Portrait: heading, card, dots, objective and the buttons in one column. Landscape: the card
        // with its arrows and dots on the left, the heading, objective and buttons on the right.
        var column = WideColumn(panel, mode + "Column", 1440f);
        // Narrower than the row, so a long heading (Vietnamese) shrinks rather than touching the back button.
        InLandscape(UiKit.Label(column, "Heading", heading, UiTheme.TitleSize, UiTheme.Text, UiKit.Top, new Vector2(0f, -15f), new Vector2(560f, 120f)), UiKit.Top, new Vector2(RightHalf, -25f));

        // The page: one card per level, shown while it is the one picked.
        var pages = UiKit.Element(column, mode + "Pages", UiKit.Top, new Vector2(0f, -150f), new Vector2(660f, 560f));
        InLandscape(UIRect.Of(pages), UiKit.Top, new Vector2(LeftHalf, -40f), new Vector2(600f, 600f));
        var records = new List<LevelSelection.Level>();
        var cards = new List<LevelCardLook>();
        foreach (var row in rows)
        {
            var page = UiKit.Fill(pages, mode + "Page" + row.Id.ToString(CultureInfo.InvariantCulture));
            page.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 60f);
            var number = UiKit.Label(page, "Number", Texts.Format("morvix.level", row.Id.ToString(CultureInfo.InvariantCulture)), UiTheme.DialogTitleSize, UiTheme.Ink, UiKit.Top, new Vector2(0f, -40f), new Vector2(640f, 110f));
            number.SceneObject.AddComponent<LocalisedLabel>(l =>
            {
                l.key = "morvix.level";
                l.argument = row.Id.ToString(CultureInfo.InvariantCulture);
            });
            // The level's own picture, drawn by the window from the level itself; without one (no
            // window) the frame shows the level's badge instead.
            var picture = UiKit.Element(page, "Picture", UiKit.Centre, new Vector2(0f, -45f), new Vector2(580f, 380f));
            var frame = picture.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 36f);
            frame.Sprite = LevelCardLook.PictureName(row.Id);
            frame.Icon = mode == "Story" ? UIIcon.Trophy : UIIcon.Star;
            frame.IconColor = UiTheme.Sun;
            // Locked: the card dims under a veil with the lock on it.
            var veil = UiKit.Fill(page, "LockVeil");
            veil.Paint(UiTheme.Night.WithAlpha(0.62f), ImageShape.RoundedRectangle, 60f);
            UiKit.Icon(veil, "Lock", UIIcon.Lock, UiTheme.Cream, UiKit.Centre, new Vector2(0f, -45f), 200f);
            veil.SetActive(false);
            cards.Add(page.AddComponent<LevelCardLook>(c => c.veil = veil));
            page.SetActive(false);
            records.Add(new LevelSelection.Level
            {
                name = Texts.Get(row.TitleKey, Languages.English),
                id = row.Id,
                associatedObject = page,
                hasObjectiveTitle = true,
                objectiveTitle = Texts.Get(row.TitleKey, Languages.English),
                hasObjectiveDescription = true,
                objectiveDescription = Texts.Get(row.TextKey, Languages.English),
                coinValue = row.Price,
                isLocked = row.Price > 0,
                isSelected = row == rows[0],
            });
        }

        var selection = panel.AddComponent<LevelSelection>();
        InLandscape(UiKit.Button(column, mode + "PreviousButton", UiKit.Top, new Vector2(-420f, -345f), new Vector2(160f, 170f), UiTheme.Plain, "", UIIcon.ArrowLeft, selection.PreviousLevel),
            UiKit.Top, new Vector2(LeftHalf - 390f, -255f));
        InLandscape(UiKit.Button(column, mode + "NextButton", UiKit.Top, new Vector2(420f, -345f), new Vector2(160f, 170f), UiTheme.Plain, "", UIIcon.ArrowRight, selection.NextLevel),
            UiKit.Top, new Vector2(LeftHalf + 390f, -255f));

        // One dot per level; the lit one is the level picked.
        // Fourteen levels and more still fit the column's width: the dots close up as the list grows.
        var step = MathF.Min(80f, DotsWidth / rows.Count);
        var size = step * 0.75f;
        var dots = UiKit.Element(column, mode + "Dots", UiKit.Top, new Vector2(0f, -730f), new Vector2(rows.Count * step, 60f));
        InLandscape(UIRect.Of(dots), UiKit.Top, new Vector2(LeftHalf, -680f));
        var identifiers = new List<Identifier>();
        for (var i = 0; i < rows.Count; i++)
        {
            var dot = UiKit.Element(dots, "Dot" + rows[i].Id.ToString(CultureInfo.InvariantCulture), UiKit.Left, new Vector2(i * step + (step - size) / 2f, 0f), new Vector2(size, size));
            dot.Paint(UiTheme.Slate, ImageShape.Circle, 0f);
            var lit = UiKit.Fill(dot, "Selected", 6f, 6f, 6f, 6f);
            lit.Paint(UiTheme.Coin, ImageShape.Circle, 0f);
            lit.SetActive(false);
            var id = rows[i].Id;
            identifiers.Add(dot.AddComponent<Identifier>(d => d.id = id));
        }
        var pagination = dots.AddComponent<Pagination>(p =>
        {
            p.identifiers = identifiers.ToArray();
            p.selectedImageIndex = 0;
        });

        var objectiveTitle = InLandscape(UiKit.Label(column, "ObjectiveTitle", "", UiTheme.ButtonSize, UiTheme.Coin, UiKit.Top, new Vector2(0f, -800f), new Vector2(960f, 90f)),
            UiKit.Top, new Vector2(RightHalf, -200f), new Vector2(900f, 90f));
        var objectiveText = InLandscape(UiKit.Label(column, "ObjectiveText", "", UiTheme.DescriptionSize, UiTheme.Text, UiKit.Top, new Vector2(0f, -890f), new Vector2(900f, 130f), bold: false),
            UiKit.Top, new Vector2(RightHalf, -290f));
        // The list writes the objectives in English; these put them in the chosen language.
        objectiveTitle.SceneObject.AddComponent<LocalisedLabel>();
        objectiveText.SceneObject.AddComponent<LocalisedLabel>();

        // Locked: the lock, the price in coins, buy and buy all; unlocked: play.
        var locked = UiKit.Element(column, mode + "Locked", UiKit.Bottom, Vector2.Zero, new Vector2(960f, 330f));
        InLandscape(UIRect.Of(locked), UiKit.Bottom, new Vector2(RightHalf, 0f), new Vector2(940f, 330f));
        UiKit.Icon(locked, "Lock", UIIcon.Lock, UiTheme.Cream, UiKit.TopLeft, new Vector2(40f, -10f), 110f);
        UiKit.Icon(locked, "PriceCoin", UIIcon.Coin, UiTheme.Coin, UiKit.TopLeft, new Vector2(170f, -10f), 110f);
        var price = UiKit.Label(locked, "Price", "", UiTheme.CardTitleSize, UiTheme.Coin, UiKit.TopLeft, new Vector2(300f, -10f), new Vector2(300f, 110f), TextAlignment.MiddleLeft);
        UiKit.Label(locked, "LockedText", "Locked", UiTheme.TagSize, UiTheme.Cream, UiKit.TopRight, new Vector2(-40f, -10f), new Vector2(320f, 110f), TextAlignment.MiddleRight);
        UiKit.Button(locked, mode + "BuyButton", UiKit.BottomLeft, new Vector2(20f, 0f), new Vector2(450f, 170f), UiTheme.CoinOffer, "BUY", UIIcon.Cart, () =>
        {
            SetPurchaseHeading(purchases, "dialog.unlockLevel");
            purchases.PurchaseLevelWithCoins();
        }, fontSize: UiTheme.HeadingSize);
        UiKit.Button(locked, mode + "BuyAllButton", UiKit.BottomRight, new Vector2(-20f, 0f), new Vector2(450f, 170f), UiTheme.Sunny, "BUY ALL", UIIcon.Cart, () =>
        {
            SetPurchaseHeading(purchases, "dialog.everyLockedLevel");
            purchases.PurchaseAllLevelsWithCoins();
        }, fontSize: UiTheme.LeadSize);
        var unlocked = UiKit.Element(column, mode + "Unlocked", UiKit.Bottom, Vector2.Zero, new Vector2(960f, 330f));
        InLandscape(UIRect.Of(unlocked), UiKit.Bottom, new Vector2(RightHalf, 0f), new Vector2(940f, 330f));
        UiKit.Button(unlocked, mode + "PlayButton", UiKit.Centre, Vector2.Zero, new Vector2(720f, 210f), UiTheme.Go, "PLAY", UIIcon.Play, () =>
        {
            selection.SaveSelection();
            loader.ChangeScene(LevelScene);
        }, fontSize: UiTheme.HeroButtonSize);
        locked.SetActive(false);
        unlocked.SetActive(false);
        foreach (var card in cards)
        {
            card.lockedKeys = locked;
        }

        InLandscape(UiKit.Button(column, mode + "BackButton", UiKit.Top, new Vector2(-410f, 0f), new Vector2(170f, 170f), UiTheme.Plain, "", UIIcon.ArrowLeft, () =>
        {
            panel.SetActive(false);
            modes.SetActive(true);
        }), UiKit.Top, new Vector2(RightHalf - 375f, 0f));

        selection.levels = records.ToArray();
        selection.levelPurchases = purchases;
        selection.lockedUI = locked;
        selection.unlockedUI = unlocked;
        selection.hasCoinsValue = true;
        selection.coinValue = price;
        selection.minLevelId = rows[0].Id;
        selection.maxLevelID = rows[^1].Id;
        selection.infiniteNextLevel = true;
        selection.hasPagination = true;
        selection.pagination = pagination;
        selection.objectiveTitle = objectiveTitle;
        selection.objectiveDescription = objectiveText;
        return (panel, selection);
    }

    /// <summary>
    /// Changes the text key of the dialog's heading, so it follows the chosen language. If the
    /// dialog, its panel, the heading or the label component is absent, nothing happens and the
    /// heading keeps its text.
    /// </summary>
    private static void SetPurchaseHeading(LevelPurchases purchases, string key)
    {
        // The dialog is read from purchases at the moment of the press, since BuildLevelDialogs
        // runs after the lists are built. Inactive children are included because the dialog is
        // normally still hidden at this point.
        var sure = purchases.areYouSurePopUp?.GetComponentInChildren<AreYouSurePanel>(includeInactive: true);
        sure?.heading?.SceneObject.GetComponent<LocalisedLabel>()?.SetKey(key);
    }

    private static SceneObject BuildSettings(SceneObject popups, MainUIController controller)
    {
        var (backdrop, card) = UiKit.Dialog(popups, "SettingsPanel", new Vector2(940f, 1000f), UiTheme.Cream);
        card.AddComponent<FitInParent>();
        var panel = card.AddComponent<SettingsPanel>();
        UiKit.Label(card, "Title", "SETTINGS", UiTheme.CardTitleSize, UiTheme.DeepGreen, UiKit.Top, new Vector2(0f, -40f), new Vector2(700f, 110f));
        UiKit.RoundButton(card, "CloseButton", UiKit.TopRight, new Vector2(-30f, -30f), 120f, UiTheme.Stop, UIIcon.Close, controller.DisableSettings);

        // Keys and pads start on the first volume (left and right set it), not on the privacy link.
        panel.musicSlider = VolumeSlider(card, "Music", UIIcon.MusicOn, new Vector2(0f, -200f), AudioSourceType.MusicSource, panel.SetMusicVolume).Navigation(defaultFocus: true);
        panel.soundSlider = VolumeSlider(card, "Sound", UIIcon.SoundOn, new Vector2(0f, -390f), AudioSourceType.SoundSource, panel.SetSoundVolume);

        UiKit.Label(card, "LanguageLabel", "Language", UiTheme.SubheadingSize, UiTheme.Ink, UiKit.Top, new Vector2(0f, -560f), new Vector2(800f, 80f));
        var languages = new[] { ("English", "English"), ("Chinese", "中文"), ("Vietnamese", "Tiếng Việt") };
        for (var i = 0; i < languages.Length; i++)
        {
            var index = i;
            var button = UiKit.Button(card, languages[i].Item1 + "Button", UiKit.Bottom, new Vector2((i - 1) * 295f, 200f), new Vector2(280f, 150f), UiTheme.Info, languages[i].Item2, UIIcon.None,
                () => panel.SetLanguage(index), fontSize: UiTheme.TagSize);
            // The language now in use is the one whose button cannot be pressed.
            button.SceneObject.AddComponent<LanguageButton>(b => b.language = (Languages)index);
        }
        // The privacy link goes through the ad wrapper, which knows the build's own link.
        var privacy = UiKit.Button(card, "PrivacyButton", UiKit.Bottom, new Vector2(0f, 40f), new Vector2(500f, 120f), UiTheme.Plain, "Privacy", UIIcon.None, null, fontSize: UiTheme.TaglineSize);
        privacy.OnClick.AddListener(privacy.SceneObject.AddComponent<PrivacyPolicyButton>().PrivacyPolicyBtn);
        backdrop.SetActive(false);
        return card;
    }

    private static Slider VolumeSlider(SceneObject card, string name, UIIcon icon, Vector2 position, AudioSourceType type, Action store)
    {
        var row = UiKit.Element(card, name + "Row", UiKit.Top, position, new Vector2(840f, 160f));
        UiKit.Icon(row, "Icon", icon, UiTheme.Ink, UiKit.Left, new Vector2(0f, 20f), 80f);
        UiKit.Label(row, "Label", name, UiTheme.TaglineSize, UiTheme.Ink, UiKit.TopLeft, new Vector2(100f, 0f), new Vector2(400f, 70f), TextAlignment.MiddleLeft);
        var track = UiKit.Element(row, name + "Slider", UiKit.Left, new Vector2(100f, -30f), new Vector2(700f, 110f));
        var slider = UiKit.VolumeSlider(track, 24f, 90f, 20f);
        // The slider shows the stored volume each time the panel opens or closes, then stores what the player sets.
        track.AddComponent<MxAudioSlider>(a => a.sliderType = type);
        slider.OnValueChanged.AddListener(_ => store());
        return slider;
    }

    private static void BuildLevelDialogs(SceneObject popups, LevelPurchases purchases)
    {
        // The dark card of the character screen's dialogs: one look for every purchase of this menu.
        var (confirm, confirmCard) = UiKit.Dialog(popups, "LevelAreYouSurePopUp", new Vector2(900f, 760f), UiTheme.Night);
        var sure = confirmCard.AddComponent<AreYouSurePanel>();
        sure.title = UiKit.Label(confirmCard, "Title", "Are you sure?", UiTheme.DialogTitleSize, UiTheme.Text, UiKit.Top, new Vector2(0f, -50f), new Vector2(820f, 110f));
        sure.heading = UiKit.Label(confirmCard, "Heading", "Unlock this level", UiTheme.LeadSize, UiTheme.Cream, UiKit.Top, new Vector2(0f, -170f), new Vector2(820f, 80f), bold: false);
        var priceRow = UiKit.Element(confirmCard, "PriceRow", UiKit.Centre, new Vector2(0f, 20f), new Vector2(760f, 120f));
        UiKit.Icon(priceRow, "Coin", UIIcon.Coin, UiTheme.Coin, UiKit.Left, Vector2.Zero, 100f);
        var priceText = UiKit.Label(priceRow, "PriceText", "", UiTheme.HeadingSize, UiTheme.Coin, UiKit.Right, Vector2.Zero, new Vector2(640f, 120f), TextAlignment.MiddleLeft);
        confirmCard.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = priceText;
            c.prefix = "Pay";
            c.suffix = "coins";
        });
        confirmCard.AddComponent<LocalisedAffixes>(a =>
        {
            a.prefixKey = "dialog.pay";
            a.suffixKey = "dialog.coins";
        });
        sure.description = UiKit.Label(confirmCard, "Description", "Yours to play whenever you like.", UiTheme.DescriptionSize, UiTheme.Cream, UiKit.Centre, new Vector2(0f, -90f), new Vector2(820f, 70f), bold: false);
        UiKit.Button(confirmCard, "YesButton", UiKit.Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), UiTheme.Go, "YES", UIIcon.Check, purchases.AgreedForPurchasing, fontSize: UiTheme.HeadingSize);
        UiKit.Button(confirmCard, "NoButton", UiKit.Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), UiTheme.Stop, "NO", UIIcon.Close, purchases.NotAgreedToPurchase, fontSize: UiTheme.HeadingSize);
        confirm.SetActive(false);

        var (notEnough, shortCard) = UiKit.Dialog(popups, "LevelNotEnoughCoinsPanel", new Vector2(900f, 760f), UiTheme.Night);
        var shortPanel = shortCard.AddComponent<NotEnoughCoinsPanel>();
        UiKit.Icon(shortCard, "Coin", UIIcon.Coin, UiTheme.Coin, UiKit.Top, new Vector2(0f, -40f), 130f);
        shortPanel.title = UiKit.Label(shortCard, "Title", "Not enough coins", UiTheme.AlertTitleSize, UiTheme.Text, UiKit.Top, new Vector2(0f, -190f), new Vector2(820f, 100f));
        shortPanel.heading = UiKit.Label(shortCard, "Heading", "Win story levels to earn coins.", UiTheme.BodySize, UiTheme.Cream, UiKit.Centre, new Vector2(0f, 20f), new Vector2(820f, 130f), bold: false);
        // What it would cost, so buying every level shows its total even when the coins fall short.
        UiKit.ShortPrice(shortCard, "dialog.coins", "coins", UiTheme.Coin);
        UiKit.Button(shortCard, "OkButton", UiKit.Bottom, new Vector2(0f, 50f), new Vector2(420f, 170f), UiTheme.Info, "OK", UIIcon.Check, purchases.CloseNotEnoughCoinsPanel, fontSize: UiTheme.HeadingSize);
        notEnough.SetActive(false);

        purchases.areYouSurePopUp = confirm;
        purchases.notEnoughCoinsPanel = notEnough;
    }
}
