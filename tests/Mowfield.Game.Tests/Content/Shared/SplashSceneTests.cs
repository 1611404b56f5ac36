/*
 * Starts the game as a build would, from the first scene of the real catalogue, with a scripted ad
 * network and a link opener that records instead of opening. Launch registers these doubles and
 * the build settings, then loads the splash. The tests step the host past the splash or press
 * buttons, and read what happened from the doubles, the active scene and the log.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;

namespace Mowfield.Game.Tests.Content.Shared;

public class SplashSceneTests
{
    /// <summary>A build of its own: the rate buttons must open its store page, not the one this build ships.</summary>
    internal const string BuildPackage = "org.example.lawn";
    internal const string BuildStorePrefix = "https://build.example/app?id=";

    /// <summary>
    /// The host is created after the splash has loaded but is not stepped, so each test sees the
    /// scene before its first frame.
    /// </summary>
    private static (World World, HeadlessHost Host, ScriptedAdNetwork Ads, RecordingLinkOpener Links, LogCapture Log) Launch()
    {
        var world = new World(9);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var ads = new ScriptedAdNetwork();
        var links = new RecordingLinkOpener(BuildPackage, world.Log);
        // The services and settings are registered before the scene loads, so objects that look
        // them up on starting find these and not others.
        world.Services.Register<IAdNetwork>(ads);
        world.Services.Register<ILinkOpener>(links);
        world.Services.Register(new BuildSettings { AdAppKey = "key-from-the-build-file", StorePagePrefix = BuildStorePrefix, PrivacyPolicyUrl = "https://build.example/privacy" });
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.GetSystem<InputSystem>().SetScreenSize(1080, 1920);
        world.GetSystem<EventSystem>();
        world.Scenes.LoadScene(0);
        return (world, new HeadlessHost(world), ads, links, log);
    }

    [Fact]
    public void TheSplashStartsTheAdsAndMovesToTheMenuAfterFiveSecondsKeepingTheLongLivedObjects()
    {
        var (world, host, ads, _, log) = Launch();
        using var _world = world;
        Assert.Equal(SplashScene.Name, world.Scenes.ActiveScene.Name);
        host.Step();
        Assert.Equal(1, ads.InitialiseCount);
        Assert.Equal("key-from-the-build-file", ads.AppKey);

        // Both sides of the five second mark are tested: the splash still shows just after 4.8
        // seconds and is gone by about 5.2.
        host.RunSeconds(4.8f);
        Assert.Equal(SplashScene.Name, world.Scenes.ActiveScene.Name);
        host.RunSeconds(0.4f);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene.Name);

        var settings = GameSettings.Instance;
        Assert.NotNull(settings);
        // An object in the persistent scene is not unloaded with the splash, which is how the
        // managers survive the move to the menu.
        Assert.True(settings!.SceneObject.Scene.IsPersistent);
        Assert.True(AppOdealManager.Instance!.SceneObject.Scene.IsPersistent);
        Assert.True(AnalyticsManager.Instance!.SceneObject.Scene.IsPersistent);
        Assert.True(SoundManager.Instance!.SceneObject.Scene.IsPersistent);
        // A fresh install plays at full volume.
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void RateOpensTheStorePageBehindAnOverlayThatClearsItself()
    {
        var (world, host, _, links, _) = Launch();
        using var _world = world;
        // Half a second more than the splash lasts, so the menu and its rate button are there.
        host.RunSeconds(5.5f);
        var rate = world.Find("RateButton")!;
        var centre = UIRect.Of(rate).ScreenRect.Center;
        var input = world.GetSystem<InputSystem>();
        // The press goes through the input system at the button's centre, with a step between down
        // and up, so hit testing is covered as well as the handler.
        input.PointerDown(centre.X, centre.Y);
        host.Step();
        input.PointerUp(centre.X, centre.Y);
        host.RunFrames(2);

        Assert.Equal([BuildStorePrefix + BuildPackage], links.Opened);
        Assert.NotNull(world.Find("Opening"));
        host.RunSeconds(3f);
        Assert.Null(world.Find("Opening"));
    }

    [Fact]
    public void ThePrivacyButtonOpensThePrivacyLinkOfTheBuildSettings()
    {
        var (world, host, _, links, _) = Launch();
        host.Step();
        // The handler is called directly on a bare object, so this covers the link it opens and
        // not the wiring of a real button.
        world.CreateObject("Privacy").AddComponent<PrivacyPolicyButton>().PrivacyPolicyBtn();
        Assert.Equal(["https://build.example/privacy"], links.Opened);
    }

    [Fact]
    public void TheStoryMenuSettingsPrivacyButtonOpensTheBuildsPrivacyLinkThroughTheAdWrapper()
    {
        var (world, host, _, links, _) = Launch();
        using var _world = world;
        host.Step();
        world.Scenes.LoadScene(EnumNames.Of(CommonSceneNames.MorvixUI));
        host.Step();
        world.Find("SettingsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        // Opening the settings takes effect over a step, so the privacy button is looked up only
        // afterwards.
        host.Step();
        world.Find("PrivacyButton")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["https://build.example/privacy"], links.Opened);
    }
}
