using System.Numerics;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;

namespace Mowfield.Content.Shared;

/// <summary>
/// "Splash", the first scene: the logo on the lawn colours while the ad network starts, then on
/// to "MainMenu" after 5 seconds. It also creates the objects that live for the whole run: the
/// settings with this build's values, the ad wrapper, analytics and the sound manager.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneTable.Splash;

    // Per-build values of the Android build. The ad account's app key is not here: it comes
    // from the build settings file shipped beside the program (build-settings.json).
    public const string MoreGamesPage = "https://play.google.com/store/apps/developer?id=Mowfield+Games";
    public const string PrivacyPage = "https://mowfield.example/privacy";

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, Name, Build);

    public static void Build(World world)
    {
        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).At(0f, 1f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.ClearToSky = false;
            c.BackgroundColor = UiTheme.Lawn;
        });

        BuildRunObjects(world, SceneTable.MainMenu);
        BuildLogo(world);
    }

    // The catalogue sits in Shared beside the splash, so the splash reads the ids itself.
    private static readonly int[] StoryCharacterIds = [.. Catalogue.StoryCatalogue.Characters.Select(c => c.Id)];

    /// <summary>
    /// The objects that live for the whole run (settings, analytics, sound, ads). The splash makes
    /// them and leads on to <paramref name="nextScene"/> once the ads are up; a run started straight
    /// in another scene makes them first with no scene to lead on to, so it plays as after the splash.
    /// </summary>
    public static void BuildRunObjects(World world, string? nextScene)
    {
        // Before any screen reads them: a store of an earlier build gets the story characters' own keys.
        PlayersSelection.SeparateStoryKeys(world.Prefs, StoryCharacterIds);
        var navigator = world.GetSystem<UINavigator>();
        navigator.RingColor = UiTheme.FocusRing;
        navigator.RingEdgeColor = UiTheme.FocusRingEdge;
        navigator.GlyphFill = UiTheme.Night.WithAlpha(0.9f);
        world.Object("GameSettings").With<GameSettings>(s =>
        {
            s.platform = PlatformType.Android;
            s.hasModes = true;
            s.levelCompletionType = LevelCompletionType.InScene;
            // The rate link is left empty: both rate buttons open the build settings' store page.
            s.moreGames = MoreGamesPage;
            s.privacyPolicy = PrivacyPage;
        });

        world.Object("AnalyticsManager").With<AnalyticsManager>();

        world.Instantiate(SceneSound.GameManager);

        var ads = world.Object("AppOdealManager");
        // The overlay shown while the store page opens; it clears itself once the page is up.
        var overlayCanvas = UiKit.Canvas(world, "StoreOverlay", 50, ads.Transform);
        var overlay = UiKit.Fill(overlayCanvas, "Opening");
        overlay.Paint(UiTheme.Dim, ImageShape.Rectangle, 0f, catchesPointer: true);
        UiKit.Icon(overlay, "Star", UIIcon.Star, UiTheme.Sun, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), 180f);
        UiKit.Label(overlay, "Text", "Opening the store...", UiTheme.ButtonSize, UiTheme.Cream, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 100f));
        overlay.AddComponent<Time_to_hide>(t => t.time = 2.5f);
        // It lives on past this scene, so it takes its language here.
        LocalisedLabel.LocaliseAll(overlay);
        overlay.SetActive(false);
        ads.AddComponent<AppOdealManager>(a =>
        {
            a.isBanner = false;
            a.isMRec = false;
            a.IsLog = true;
            a.IsCacheRequired = true;
            a.StreamingObj = overlay;
            // The store-page prefix and the privacy links are left to the build settings file, like the ad key.
            a.isLoadingScene = nextScene != null;
            a.nextSceneName = nextScene ?? "";
        });
    }

    private static void BuildLogo(World world)
    {
        var canvas = UiKit.Canvas(world, "SplashCanvas", 0);
        var background = UiKit.Fill(canvas, "Background");
        background.Paint(UiTheme.Lawn, ImageShape.Rectangle, 0f);
        // Mown stripes, as on a freshly cut lawn.
        for (var i = 0; i < 6; i++)
        {
            var stripe = UiKit.Element(background, "Stripe" + i, new Vector2(0f, 0.5f), new Vector2(i * 360f, 0f), new Vector2(180f, 4000f));
            stripe.Paint(UiTheme.Mint.WithAlpha(0.25f), ImageShape.Rectangle, 0f);
        }
        var badge = UiKit.Element(canvas, "Badge", new Vector2(0.5f, 0.5f), new Vector2(0f, 340f), new Vector2(420f, 420f));
        badge.Paint(UiTheme.Sun, ImageShape.Circle);
        UiKit.Icon(badge, "Gem", UIIcon.Gem, UiTheme.Gem, new Vector2(0.5f, 0.5f), Vector2.Zero, 240f);
        // The title on the menu's sun plate, deep green on yellow, so it reads on the light stripes
        // and the splash hands over to a menu that looks the same.
        var titlePlate = UiKit.Element(canvas, "TitlePlate", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(980f, 330f));
        titlePlate.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 90f);
        UiKit.Label(titlePlate, "Title", "MOWFIELD", UiTheme.SplashLogoSize, UiTheme.DeepGreen, new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(940f, 200f));
        UiKit.Label(titlePlate, "Tagline", "Cut. Collect. Upgrade.", UiTheme.LeadSize, UiTheme.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 80f), bold: false);
        var spinner = UiKit.Element(canvas, "Spinner", new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(120f, 120f));
        var ring = spinner.Paint(UiTheme.Cream, ImageShape.Ring);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        spinner.AddComponent<Turntable>(t =>
        {
            t.degreesPerSecond = -240f;
            t.axis = Vector3.UnitZ;
        });
    }
}
