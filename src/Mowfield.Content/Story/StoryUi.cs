using System.Numerics;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Menu;
using Mowfield.Game.Services;
using Mowfield.Game.Story;

namespace Mowfield.Content.Story;

/// <summary>
/// The story level's interface: the coin balance, pause, the shoot control, the pause,
/// completion and failure panels, rate-us, loading, the first-play tutorial and the (empty)
/// controller panels of the other controller kinds.
/// </summary>
public static class StoryUi
{
    /// <summary>
    /// The live objects that Build made, not copies, so changing one changes what is on screen.
    /// Each property is required and init-only: a new one that Build forgets to fill is a compile
    /// error, and a caller cannot swap an object afterwards.
    /// </summary>
    public sealed class Handles
    {
        public required SceneObject Canvas { get; init; }
        public required ShootControl Shoot { get; init; }
        public required Button PauseButton { get; init; }
        public required SceneObject PausePanel { get; init; }
        public required SceneObject CompletePanel { get; init; }
        public required SceneObject FailedPanel { get; init; }
        public required LevelCompletePanel Complete { get; init; }
        public required LevelFailedPanel Failed { get; init; }
        /// <summary>
        /// The same button that is stored in Complete.nextLevelButton, so hiding or relabelling it
        /// through either reference affects both.
        /// </summary>
        public required Button NextButton { get; init; }
        public required Button CompleteRestart { get; init; }
        public required Button CompleteHome { get; init; }
        public required Button FailedRestart { get; init; }
        public required Button FailedHome { get; init; }
        /// <summary>
        /// This dialogue, the loading overlay and the tutorial are handed over switched off, and
        /// something must activate them before they show.
        /// </summary>
        public required SceneObject RateUs { get; init; }
        public required SceneObject Loading { get; init; }
        public required SceneObject Tutorial { get; init; }
        /// <summary>
        /// Has no text when Build returns; whoever holds the handles supplies the level's caption.
        /// </summary>
        public required TextLabel LevelLabel { get; init; }

        /// <summary>The failure panel's advice: the played level's, set when the scene is built.</summary>
        public required TextLabel FailedHint { get; init; }
        public required ChangeBulletColor BulletColours { get; init; }
        public required Button ColourToggle { get; init; }
        /// <summary>
        /// In the order of StoryCatalogue.Bullets, so index i here is the swatch for bullet entry
        /// i.
        /// </summary>
        public required Button[] ColourButtons { get; init; }
        public required WeaponSwitcher Weapons { get; init; }
        public required Button WeaponButton { get; init; }
    }

    /// <summary>The gap kept between the level pill and the coin pill, in canvas units.</summary>
    public const float PillGap = 36f;

    public static Handles Build(World world, UIManager ui, int finalLevelId)
    {
        var canvas = UiKit.Canvas(world, "Story Canvas", 10);
        var root = canvas;

        var hud = UiKit.Fill(root, "HUD");
        // The level pill sits centred between the pause button and the coin pill, clear of both.
        var levelLabel = UiKit.Label(hud, "LevelLabel", "", UiTheme.HeadingSize, UiTheme.Text, UiKit.Top, new Vector2(0f, -70f), new Vector2(360f, 110f));
        var backing = UiKit.Element(hud, "LevelBacking", UiKit.Top, new Vector2(0f, -70f), new Vector2(360f, 110f));
        backing.Paint(UiTheme.Night.WithAlpha(0.85f), radius: 55f);
        backing.Transform.SetAsFirstSibling();

        // Coins: the white pill with the gold coin, like the grass levels' gem counter.
        var coinText = UiKit.Counter(hud, "CoinCounter", UiKit.TopRight, new Vector2(-24f, -50f), 300f, UiTheme.Card, UIIcon.Coin, UiTheme.Coin, "CoinIcon", "CoinText", UiTheme.HeadingSize, UiTheme.Ink);
        var coins = coinText.Transform.Parent!.SceneObject;
        coins.AddComponent<StoryCoinsLabel>(c => c.label = coinText);

        var pauseButton = UiKit.RoundButton(hud, "PauseButton", UiKit.TopLeft, new Vector2(40f, -40f), 140f, UiTheme.Quiet, UIIcon.Pause, ui.PauseGame);

        // The shoot control: a big round red button at the thumb, held to lean out and fire.
        var shootObject = UiKit.Element(hud, "ShootButton", UiKit.BottomRight, new Vector2(-70f, 120f), new Vector2(300f, 300f));
        shootObject.Paint(UiTheme.Danger, ImageShape.Circle, 0f, catchesPointer: true);
        UiKit.Icon(shootObject, "Crosshair", UIIcon.Star, UiTheme.Text, UiKit.Centre, new Vector2(0f, 25f), 120f);
        UiKit.Label(shootObject, "Caption", "HOLD", UiTheme.SmallSize, UiTheme.Text, UiKit.Centre, new Vector2(0f, -80f), new Vector2(240f, 60f));
        // The lean-out ring: fills round the button while the player leans out and is full once the
        // weapon is up, so a tap too short to fire shows that the shot needed a longer hold.
        var ringObject = UiKit.Element(shootObject, "LeanRing", UiKit.Centre, Vector2.Zero, new Vector2(340f, 340f));
        var leanRing = ringObject.Paint(UiTheme.Sun, ImageShape.Ring, 0f);
        leanRing.RingThickness = 0.12f;
        leanRing.Type = ImageType.Filled;
        leanRing.FillMethod = FillMethod.Radial360;
        leanRing.FillOrigin = 2;
        leanRing.FillAmount = 0f;
        leanRing.Enabled = false;
        var shoot = shootObject.Add<ShootControl>(s =>
        {
            s.uiManager = ui;
            s.leanRing = leanRing;
        });
        UiKit.Shortcut(shootObject, Key.Space, PadButton.RightTrigger, PadButton.South);

        var (bulletColours, colourToggle, colourButtons) = BulletColourPanel(hud);
        var (weapons, weaponButton) = WeaponButton(hud);

        var loading = Loading(root);
        var rateUs = UiKit.RateUsPanel(root);

        // Pause.
        var (pausePanel, resume, restart, home) = UiKit.PausePanel(root);
        var pause = pausePanel.Add<PausePanel>(p =>
        {
            p.asyncSceneSwitch = true;
            p.hasLoading = true;
            p.loading = loading;
        });
        resume.OnClick.AddListener(pause.ContinueGame);
        restart.OnClick.AddListener(pause.RestartLevel);
        home.OnClick.AddListener(pause.Home);

        // Completion.
        var (completePanel, completeBox) = UiKit.TitledPanel(root, "LevelCompletePanel", new Vector2(860f, 1000f), "Level Complete!", UiTheme.Sun, 390f);
        UiKit.Icon(completeBox, "Trophy", UIIcon.Trophy, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 200f), 200f);
        var rewardPill = UiKit.RewardPill(completeBox, 40f, LevelCompletePanel.Reward);
        var storyComplete = UiKit.StoryCompleteLine(completeBox, 40f);
        var complete = completePanel.Add<LevelCompletePanel>(p =>
        {
            p.rewardDisplay = rewardPill;
            p.finalLevelLine = storyComplete;
            p.doneNextFace = UiTheme.Slate;
            p.asyncSceneSwitch = true;
            p.hasLoadingPanel = true;
            p.loading = loading;
            p.hasRateUs = false;
            p.rateUsDialogue = rateUs;
            p.finalLevelId = finalLevelId;
        });
        // The reward's coins fly from the card to the counter, over the card's backdrop.
        var flying = new UIRect[8];
        for (var i = 0; i < flying.Length; i++)
        {
            var coin = UiKit.Icon(root, "FlyingCoin", UIIcon.Coin, UiTheme.Coin, UiKit.Centre, Vector2.Zero, 84f).SceneObject;
            coin.GetComponent<Image>()!.RaycastTarget = false;
            coin.SetActive(false);
            flying[i] = UIRect.Of(coin);
        }
        var coinIcon = coins.Transform.Find("CoinIcon")!.SceneObject;
        complete.coinFlight = completePanel.Add<CoinFlight>(f =>
        {
            f.coins = flying;
            f.from = UIRect.Of(rewardPill);
            f.to = UIRect.Of(coinIcon);
        });
        coins.GetComponent<StoryCoinsLabel>()!.incoming = complete.coinFlight;
        var next = UiKit.PanelButton(completeBox, "NextButton", "Next level", -140f, UiTheme.Go, complete.NextLevel);
        complete.nextLevelButton = next;
        var completeRestart = UiKit.Button(completeBox, "RestartButton", UiKit.Centre, new Vector2(-150f, -320f), new Vector2(260f, 130f), UiTheme.Sunny, "", UIIcon.Restart, complete.RestartLevel);
        var completeHome = UiKit.Button(completeBox, "HomeButton", UiKit.Centre, new Vector2(150f, -320f), new Vector2(260f, 130f), UiTheme.Info, "", UIIcon.Home, complete.Home);

        // Failure.
        var (failedPanel, failedBox) = UiKit.TitledPanel(root, "LevelFailedPanel", new Vector2(860f, 860f), "Level Failed", UiTheme.Text, 300f);
        var failedHint = UiKit.Label(failedBox, "Hint", StoryLevel.CoverFailHint, UiTheme.BodySize, UiTheme.Mint, UiKit.Centre, new Vector2(0f, 120f), new Vector2(800f, 160f), bold: false);
        var failed = failedPanel.Add<LevelFailedPanel>(p =>
        {
            p.asyncSceneSwitch = true;
            p.hasLoadingPanel = true;
            p.loading = loading;
            p.hasRateUs = false;
            p.rateUsDialogue = rateUs;
        });
        var failedRestart = UiKit.PanelButton(failedBox, "RestartButton", "Try again", -80f, UiTheme.Sunny, failed.RestartLevel);
        var failedHome = UiKit.PanelButton(failedBox, "HomeButton", "Home", -260f, UiTheme.Info, failed.Home);

        // The controllers of the framework's other level kinds: empty here, switched by their enablers.
        var locomotion = UiKit.Fill(root, "LocomotionController").Inactive();
        var melee = UiKit.Fill(root, "MeleeController").Inactive();
        var writing = UiKit.Fill(root, "WritingController").Inactive();
        var lab = UiKit.Fill(root, "LabController").Inactive();

        var tutorial = Tutorial(root, shoot);

        ui.pausePanel = pausePanel;
        ui.loadingPanel = loading;
        ui.levelCompletePanel = completePanel;
        ui.levelFailedPanel = failedPanel;
        ui.locomotionController = locomotion;
        ui.meleeController = melee;
        ui.writingController = writing;
        ui.labController = lab;
        ui.hud = hud;
        ui.pauseBtn = pauseButton;

        // Result and pause panels sit above the HUD; the tutorial above the HUD but under them.
        tutorial.Transform.SetSiblingIndex(1);
        return new Handles
        {
            Canvas = canvas,
            Shoot = shoot,
            PauseButton = pauseButton,
            PausePanel = pausePanel,
            CompletePanel = completePanel,
            FailedPanel = failedPanel,
            Complete = complete,
            Failed = failed,
            NextButton = next,
            CompleteRestart = completeRestart,
            CompleteHome = completeHome,
            FailedRestart = failedRestart,
            FailedHome = failedHome,
            RateUs = rateUs,
            Loading = loading,
            Tutorial = tutorial,
            LevelLabel = levelLabel,
            FailedHint = failedHint,
            BulletColours = bulletColours,
            ColourToggle = colourToggle,
            ColourButtons = colourButtons,
            Weapons = weapons,
            WeaponButton = weaponButton,
        };
    }

    /// <summary>
    /// Bottom left, clear of the shoot button: a round toggle and, above it, a row of swatches in
    /// the bullet colours that slides up from below the screen's edge while the panel is open.
    /// </summary>
    private static (ChangeBulletColor Panel, Button Toggle, Button[] Swatches) BulletColourPanel(SceneObject hud)
    {
        var area = UiKit.Element(hud, "BulletColourPanel", UiKit.BottomLeft, Vector2.Zero, new Vector2(700f, 300f));
        var buttons = UiKit.Element(area, "ColourButtons", UiKit.BottomLeft, Vector2.Zero, new Vector2(700f, 300f));
        var panel = area.AddComponent<ChangeBulletColor>(c => c.colorButtons = UIRect.Of(buttons));
        var swatches = new Button[StoryCatalogue.Bullets.Count];
        var colors = new ChangeBulletColor.ColorButton[swatches.Length];
        for (var i = 0; i < swatches.Length; i++)
        {
            var (id, name, back, _) = StoryCatalogue.Bullets[i];
            var style = new ButtonStyle(name, back, ReadableInk(back));
            swatches[i] = UiKit.RoundButton(buttons, "Colour" + name, UiKit.BottomLeft, new Vector2(200f + i * 125f, 140f), 110f, style, UIIcon.Star, () => panel.SelectColor(id));
            // The colour in use: a white ring round its swatch.
            var mark = UiKit.Fill(swatches[i].SceneObject, "Selected", -16f, -16f, -16f, -16f);
            mark.Paint(UiTheme.Text, ImageShape.Ring, 0f).RingThickness = 0.16f;
            colors[i] = new ChangeBulletColor.ColorButton { id = id, color = back, ink = ReadableInk(back), selectedMark = mark };
        }
        var toggle = UiKit.RoundButton(area, "BulletColourButton", UiKit.BottomLeft, new Vector2(40f, 120f), 140f, UiTheme.Quiet, UIIcon.Star, panel.ToggleButtonClick);
        panel.colors = colors;
        panel.toggleIcon = toggle.SceneObject.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        panel.toggleFace = toggle.TargetGraphic as Image;
        return (panel, toggle, swatches);
    }

    /// <summary>Above the colour toggle: the next unlocked weapon of the player's list.</summary>
    private static (WeaponSwitcher Switcher, Button Button) WeaponButton(SceneObject hud)
    {
        var obj = UiKit.Element(hud, "WeaponSwitcher", UiKit.BottomLeft, new Vector2(40f, 300f), new Vector2(140f, 140f));
        var switcher = obj.AddComponent<WeaponSwitcher>();
        var button = UiKit.RoundButton(obj, "WeaponButton", UiKit.BottomLeft, Vector2.Zero, 140f, UiTheme.Quiet, UIIcon.Restart, switcher.SwitchWeapon);
        switcher.button = button;
        return (switcher, button);
    }

    /// <summary>Dark ink on light swatches, white on dark ones, whichever reads better.</summary>
    public static Color ReadableInk(Color face) =>
        UiTheme.Contrast(face, UiTheme.Ink) >= UiTheme.Contrast(face, UiTheme.Text) ? UiTheme.Ink : UiTheme.Text;

    private static SceneObject Tutorial(SceneObject root, ShootControl shoot)
    {
        var overlay = UiKit.Fill(root, "Tutorial");
        overlay.SetActive(false);
        var green = TutorialText(overlay, "GreenText", "Hold the red button to lean out and shoot", UiTheme.DeepGreen, -340f);
        var red = TutorialText(overlay, "RedText", "Let go to hide behind cover!", UiTheme.Danger, -340f);
        UIRect.Of(red).AnchoredPosition = new Vector2(CasualTutorial.OffScreen, -340f);
        UIRect.Of(green).AnchoredPosition = new Vector2(CasualTutorial.OffScreen, -340f);
        // A hand over the shoot button, fingers down on it: the control the text names.
        var hand = UiKit.Icon(overlay, "GreenHand", UIIcon.Hand, UiTheme.Mint, UiKit.BottomRight, new Vector2(-220f, 500f), 150f);
        hand.IconRotation = 180f;
        var greenHand = hand.SceneObject;
        greenHand.SetActive(false);
        var redHand = UiKit.Icon(overlay, "RedHand", UIIcon.Close, UiTheme.Text, UiKit.BottomRight, new Vector2(-190f, 460f), 150f).SceneObject;
        redHand.SetActive(false);
        overlay.AddComponent<CasualTutorial>(t =>
        {
            t.totalSteps = 2;
            t.greenText = UIRect.Of(green);
            t.redText = UIRect.Of(red);
            t.greenHand = greenHand;
            t.redHand = redHand;
            t.shootControl = shoot;
        });
        return overlay;
    }

    private static SceneObject TutorialText(SceneObject overlay, string name, string text, Color colour, float y)
    {
        // Hung from the top, just under the HUD: the enemies stand in the middle of the view.
        var card = UiKit.Element(overlay, name, UiKit.Top, new Vector2(0f, y), new Vector2(900f, 200f));
        card.Paint(colour, ImageShape.RoundedRectangle, 50f);
        UiKit.Caption(card, text, UiTheme.BodySize, UiTheme.Text, 30f, 30f);
        return card;
    }

    private static SceneObject Loading(SceneObject root)
    {
        var loading = UiKit.Fill(root, "Loading");
        loading.Paint(UiTheme.Night, ImageShape.Rectangle, 0f, catchesPointer: true);
        loading.SetActive(false);
        UiKit.Label(loading, "Title", "Loading...", UiTheme.TitleSize, UiTheme.Text, UiKit.Centre, Vector2.Zero, new Vector2(900f, 140f));
        return loading;
    }
}
