/*
 * Tests the ad wrapper, rate-us prompt, privacy link, splash timing and level analytics against
 * recording services. ServicesWorld supplies the ad network, mixer, log, links and analytics that
 * the tests inspect, and AddWrapper puts a configured AppOdealManager into that world. A test
 * usually sets up prefs or services first, calls the component, steps the host where work is
 * delayed, and compares what was recorded. Progress such as gems, the rate-us counter and the
 * level id passes through the world's Prefs. AppOdealManager and AnalyticsManager each expose a
 * static Instance, and the tests with two managers check which one holds it.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Services;

namespace Mowfield.Game.Tests.Services;

/// <summary>
/// Covers the wrapper's start-up, its ad callbacks and its banner calls. The fake network shows an
/// ad only when its Loaded type is set, and closes it only when the test says so.
/// </summary>
public class AppOdealManagerTests
{
    /// <summary>
    /// The expected number is a sum of flags: 5 for interstitial and rewarded together, 2 more for
    /// the banner and 8 more for the MREC. Banner alone gives 5 + 2 = 7, MREC alone 5 + 8 = 13, and
    /// both give 15.
    /// </summary>
    [Theory]
    [InlineData(true, true, 15, "All ads...")]
    [InlineData(true, false, 7, "Inter+Rew+Banner ads...")]
    [InlineData(false, false, 5, "Inter+Rew ads...")]
    [InlineData(false, true, 13, "Inter+Rew+Mrec ads...")]
    public void InitialisesTheNetworkWithTheBuildsAdTypes(bool banner, bool mrec, int expected, string line)
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper(w => { w.isBanner = banner; w.isMRec = mrec; w.bannerPositions = AppOdealManager.BannerPos.Top; });

        Assert.Equal(expected, wrapper.adTypes);
        Assert.Contains($"Initialise:test-app-key:{expected}", s.Ads.Calls);
        Assert.True(s.Log.Contains(line));
        // No show method is called in this test, so an enabled banner or MREC must appear as part
        // of start-up.
        Assert.Equal(banner, s.Ads.BannerShowing);
        Assert.Equal(mrec, s.Ads.Mrec == (AdViewPosition.HorizontalCenter, AdViewPosition.VerticalTop));
        if (banner)
        {
            Assert.Equal(BannerEdge.Top, s.Ads.BannerEdge);
        }
    }

    [Fact]
    public void TestModeCachingAndTheTestScreenFollowTheirSwitches()
    {
        using var s = new ServicesWorld();
        s.AddWrapper(w => { w.TestMode = true; w.IsCacheRequired = true; w.ShowTestScreen = true; });
        Assert.True(s.Ads.Testing);
        Assert.Equal(AdLogLevel.Debug, s.Ads.LogLevel);
        // Caching sends one preload request per ad type flag, in rising order, not one request
        // with the flags combined.
        var preloads = s.Ads.Calls.Where(c => c.StartsWith("Preload:")).ToList();
        Assert.Equal(["Preload:1", "Preload:2", "Preload:4", "Preload:8"], preloads);

        // The two runs bracket the delay: the test screen is still absent after 6.5 seconds and
        // must be up by 7.5.
        s.Host.RunSeconds(6.5f);
        Assert.False(s.Ads.TestScreenShown);
        s.Host.RunSeconds(1f);
        Assert.True(s.Ads.TestScreenShown);
    }

    [Fact]
    public void WithoutAKeyOnTheObjectTheBuildSettingsKeyIsUsed()
    {
        using var s = new ServicesWorld();
        // The build settings are registered before the wrapper is added, because it passes the key
        // on while it starts up.
        s.World.Services.Register(new BuildSettings { AdAppKey = "from-build-file" });
        s.AddWrapper(w => w.appKey = "");
        Assert.Equal("from-build-file", s.Ads.AppKey);
    }

    [Fact]
    public void CallbacksLogAndMuteWhileAFullScreenAdIsUp()
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        s.Ads.CompleteInitialisation();
        Assert.True(s.Log.Contains("Initialization Finished"));

        wrapper.ShowInterstitial();
        // Volumes is the history of levels set on the mixer, not the current one, so an empty list
        // proves the request never touched the sound.
        Assert.Empty(s.Mixer.Volumes);  // nothing loaded: nothing shown, nothing said

        s.Ads.Loaded = AdType.Interstitial;
        wrapper.ShowInterstitial();
        Assert.True(s.Log.Contains("Interstitial shown"));
        Assert.Equal([0f], s.Mixer.Volumes);
        s.Ads.CloseInterstitial();
        Assert.True(s.Log.Contains("Interstitial closed"));
        // Showing the ad wrote 0 and closing it wrote 1, so the history now holds the full mute
        // and restore pair.
        Assert.Equal([0f, 1f], s.Mixer.Volumes);
    }

    [Fact]
    public void WithoutAFrontEndMixerTheWorldsOwnAudioIsMuted()
    {
        // With no mixer registered, the wrapper has to fall back to the world's AudioSystem, and
        // its master volume must drop to 0 and return to 1 in the same way.
        using var s = new ServicesWorld(registerMixer: false);
        var wrapper = s.AddWrapper();
        var audio = s.World.GetSystem<AudioSystem>();
        s.Ads.Loaded = AdType.RewardedVideo;
        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CustomReward);
        Assert.Equal(0f, audio.MasterVolume);
        s.Ads.CloseRewarded(false);
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedVideoPaysOnCloseEvenWhenClosedEarly(bool watchedToEnd)
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        // The offer is what turns a cash reward into gems, so it must exist, and have had a frame
        // to run, before the video closes.
        s.World.CreateObject("WatchVideo").AddComponent<GemOffer>();
        s.Host.Step();
        s.Ads.Loaded = AdType.RewardedVideo;

        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        Assert.True(s.Log.Contains("RewardedVideo shown"));
        Assert.Equal(0, s.World.Prefs.GetInt("StorageGem"));  // nothing until it closes

        s.Ads.CloseRewarded(watchedToEnd);
        // Only the "finished" log line depends on watching to the end. The 100 gems and the
        // restored sound hang on the close alone.
        Assert.Equal(watchedToEnd, s.Log.Contains("RewardedVideo finished"));
        Assert.True(s.Log.Contains("RewardedVideo closed"));
        Assert.Equal(100, s.World.Prefs.GetInt("StorageGem"));
        Assert.Equal([0f, 1f], s.Mixer.Volumes);
    }

    [Fact]
    public void ARewardedRequestWithNothingLoadedOnlyRemembersTheRewardType()
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        s.World.CreateObject("WatchVideo").AddComponent<GemOffer>();
        s.Host.Step();

        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CustomReward);
        // The reward type is stored before the check for a loaded video, so it changes even though
        // nothing is shown.
        Assert.Equal(AppOdealManager.RewardType.CustomReward, wrapper._rewardType);
        Assert.DoesNotContain(s.Ads.Calls, c => c.StartsWith("ShowRewarded"));
        Assert.Equal(AdOverlayKind.None, s.Ads.Showing);

        // A custom reward pays nothing through the gem offer.
        s.Ads.Loaded = AdType.RewardedVideo;
        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CustomReward);
        s.Ads.CloseRewarded(true);
        Assert.Equal(0, s.World.Prefs.GetInt("StorageGem"));
    }

    /// <summary>
    /// Unlike the paying tests, this one adds no GemOffer, so the cash reward finds nobody to pay
    /// it out. That must pass without gems and without an error in the log.
    /// </summary>
    [Fact]
    public void ACashVideoWithNoOfferOpenPaysNothingAndDoesNotFail()
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        s.Ads.Loaded = AdType.RewardedVideo;
        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        s.Ads.CloseRewarded(true);
        Assert.Equal(0, s.World.Prefs.GetInt("StorageGem"));
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheFirstWrapperIsKeptAndALaterOneTakesOverTheCallbacksSoAVideoPaysOnce()
    {
        using var s = new ServicesWorld();
        var first = s.AddWrapper();
        Assert.Same(first, AppOdealManager.Instance);
        // The first wrapper is moved to the persistent scene and so outlives scene changes; the
        // second stays in its own scene and goes with it.
        Assert.True(first.SceneObject.Scene.IsPersistent);

        var second = s.AddWrapper();
        Assert.Same(first, AppOdealManager.Instance);
        Assert.False(second.SceneObject.Scene.IsPersistent);
        // Both wrappers initialise the network, and the later registration receives the callbacks.
        Assert.Equal(2, s.Ads.InitialiseCount);

        s.World.CreateObject("WatchVideo").AddComponent<GemOffer>();
        s.Host.Step();
        s.Ads.Loaded = AdType.RewardedVideo;
        // The video is requested through the first wrapper, but its close is heard by the second.
        // One payment and one log line show that they do not both react.
        first.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        s.Ads.CloseRewarded(false);
        Assert.Equal(100, s.World.Prefs.GetInt("StorageGem"));
        Assert.Equal(1, s.Log.Count("RewardedVideo closed"));

        // When the later one goes with its scene, the long-lived one hears the network again.
        s.World.Destroy(second.SceneObject);
        s.Host.Step();
        s.Ads.Loaded = AdType.RewardedVideo;
        first.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        s.Ads.CloseRewarded(true);
        // The second video adds another 100 to the 100 already stored. A total still at 100 would
        // mean nobody was listening after the second wrapper went.
        Assert.Equal(200, s.World.Prefs.GetInt("StorageGem"));
        Assert.Equal(2, s.Log.Count("RewardedVideo closed"));
    }

    [Fact]
    public void BannerAndViewOperationsReachTheNetwork()
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        wrapper.ShowBannerLeft();
        Assert.Equal(BannerEdge.Left, s.Ads.BannerEdge);
        wrapper.ShowBannerRight();
        // The fake records edge and placement in the call text, so this also checks that the
        // banner is requested with the "default" placement.
        Assert.Contains("ShowBanner:Right:default", s.Ads.Calls);
        wrapper.HideBanner();
        Assert.False(s.Ads.BannerShowing);
        wrapper.ShowBannerView();
        Assert.Equal((AdViewPosition.HorizontalSmart, AdViewPosition.VerticalTop), s.Ads.BannerView);
        wrapper.HideBannerView();
        Assert.Null(s.Ads.BannerView);
        wrapper.ShowMrecView();
        wrapper.HideMrecView();
        Assert.Null(s.Ads.Mrec);
    }

    /// <summary>
    /// The plain banner and the banner view are separate things on the network. With hideView true
    /// the view goes and the banner stays; with false it is the other way round, so both assertions
    /// compare against hideView.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachHideTakesDownOnlyItsOwnBanner(bool hideView)
    {
        using var s = new ServicesWorld();
        var wrapper = s.AddWrapper();
        wrapper.ShowBannerBottom();
        wrapper.ShowBannerView();
        if (hideView)
        {
            wrapper.HideBannerView();
        }
        else
        {
            wrapper.HideBanner();
        }
        Assert.Equal(hideView, s.Ads.BannerShowing);
        Assert.Equal(hideView, s.Ads.BannerView == null);
    }

    [Fact]
    public void LogOutputFollowsTheLogSwitch()
    {
        using var s = new ServicesWorld();
        s.AddWrapper(w => w.IsLog = false);
        // The switch turns off the whole world's log, not just the wrapper's own lines, so the
        // start-up message is missing too.
        Assert.False(s.World.Log.Enabled);
        Assert.False(s.Log.Contains("Inter+Rew ads..."));
    }
}

public class RateUsTests
{
    /// <summary>
    /// The dialog is given to GameManagerGrass and not to the wrapper, which has to reach it from
    /// there. Both panels start hidden so that a test can see them being opened. Without the
    /// streaming object, the wrapper's field is left null although the object still exists.
    /// </summary>
    private static (ServicesWorld S, AppOdealManager Wrapper, SceneObject Dialog) Setup(bool withStreamingObject = true)
    {
        var s = new ServicesWorld();
        var dialog = s.World.CreateObject("RAteusPanel");
        dialog.SetActive(false);
        var streaming = s.World.CreateObject("Streaming");
        streaming.SetActive(false);
        s.World.CreateObject("GameManagerGrass").AddComponent<GameManagerGrass>(g => g.RAteusPanel = dialog);
        var wrapper = s.AddWrapper(w => w.StreamingObj = withStreamingObject ? streaming : null);
        return (s, wrapper, dialog);
    }

    [Fact]
    public void EveryThirdCompletionOpensTheDialogAndTheCounterCycles()
    {
        var (s, wrapper, dialog) = Setup();
        var stored = new List<int>();
        var opened = new List<bool>();
        for (var level = 1; level <= 6; level++)
        {
            // Closing the dialog before each call makes ActiveSelf report that call alone, not one
            // left open from an earlier round.
            dialog.SetActive(false);
            wrapper.ApplyForRateUsTurnBased();
            // The default of -1 tells a counter that was never written from one that was reset to
            // 0.
            stored.Add(s.World.Prefs.GetInt("RateUsCounter", -1));
            opened.Add(dialog.ActiveSelf);
        }
        // The stored counter goes 1, 2 and then back to 0 on the call that opens the dialog, so
        // six completions open it twice and leave it closed four times.
        Assert.Equal([1, 2, 0, 1, 2, 0], stored);
        Assert.Equal([false, false, true, false, false, true], opened);
        Assert.True(s.Log.Contains("2_n_please"));
        Assert.True(s.Log.Contains("3_n_please"));
        Assert.Equal(2, s.Log.Count("show rate us"));
        Assert.Equal(4, s.Log.Count("do not show any rate us"));
    }

    [Fact]
    public void WithoutTheStreamingObjectTheDialogNeverOpensButTheCounterStillCycles()
    {
        var (s, wrapper, dialog) = Setup(withStreamingObject: false);
        for (var level = 1; level <= 3; level++)
        {
            wrapper.ApplyForRateUsTurnBased();
        }
        Assert.False(dialog.ActiveSelf);
        // The third call still resets the counter to 0 though nothing opened, so a missing
        // streaming object does not make the prompt fall due on the next level.
        Assert.Equal(0, s.World.Prefs.GetInt("RateUsCounter", -1));
        Assert.Equal(3, wrapper._n);
        Assert.Equal(0, s.Log.Count("show rate us"));
    }

    [Fact]
    public void TheCounterCarriesOnFromAnEarlierLaunch()
    {
        var (s, wrapper, dialog) = Setup();
        // The stored value is changed after the wrapper was created, so the wrapper must read it
        // at the time of the call. From 2, one more completion is the third and opens the dialog.
        s.World.Prefs.SetInt("RateUsCounter", 2);
        wrapper.ApplyForRateUsTurnBased();
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0, wrapper.RateUsCounter);
    }

    [Fact]
    public void TheStoreLinkOpensOnTheNextFrameWithTheStreamingOverlay()
    {
        var (s, wrapper, _) = Setup();
        wrapper.RateUsLink();
        // Right after the call neither the link nor the overlay has appeared; both wait for the
        // next frame, so callers must let a frame run.
        Assert.Empty(s.Links.Opened);
        Assert.False(wrapper.StreamingObj!.ActiveSelf);
        s.Host.Step();
        Assert.True(wrapper.StreamingObj.ActiveSelf);
        Assert.Equal(["https://store.example/details?id=com.mowfield.test"], s.Links.Opened);
    }

    [Fact]
    public void TheDialogsRateButtonOpensTheStoreAndClosesTheDialog()
    {
        var (s, wrapper, dialog) = Setup();
        var buttons = dialog.AddComponent<RateUsDialog>();
        dialog.SetActive(true);
        buttons.Rate();
        // The dialog closes at once, while the store link needs the step that follows.
        Assert.False(dialog.ActiveSelf);
        s.Host.Step();
        Assert.Equal(["https://store.example/details?id=com.mowfield.test"], s.Links.Opened);
        Assert.True(wrapper.StreamingObj!.ActiveSelf);

        dialog.SetActive(true);
        buttons.Later();
        s.Host.Step();
        Assert.False(dialog.ActiveSelf);
        // Still one link, the one from Rate: Later closes the dialog without opening the store.
        Assert.Single(s.Links.Opened);
    }

    [Fact]
    public void ThePrivacyButtonOpensTheGoogleLinkAndABadLinkIsRefused()
    {
        var (s, wrapper, _) = Setup();
        // The two links differ so that the assertion can tell which one the button opened.
        wrapper.PrivayPol_Google = "https://example.com/privacy";
        wrapper.PrivayPol_Ios = "https://example.com/privacy-ios";
        var button = s.World.CreateObject("Privacy").AddComponent<PrivacyPolicyButton>();
        button.PrivacyPolicyBtn();
        Assert.Equal(["https://example.com/privacy"], s.Links.Opened);

        wrapper.PrivayPol_Google = "file:///home/player/.ssh/id_rsa";
        button.PrivacyPolicyBtn();
        // The count is still one, left from the first press. The file link was not opened and only
        // produced a warning.
        Assert.Single(s.Links.Opened);
        Assert.True(s.Log.ContainsFragment("Link refused: file:///home/player", LogLevel.Warning));
    }

    /// <summary>
    /// When both places hold a link, the wrapper's own is opened. The last row expects no link to
    /// open and a warning in its place.
    /// </summary>
    [Theory]
    [InlineData("", "https://build.example/privacy", "https://build.example/privacy")]
    [InlineData("https://scene.example/privacy", "https://build.example/privacy", "https://scene.example/privacy")]
    [InlineData("", "", null)]
    public void ThePrivacyLinkSetOnTheWrapperWinsOverTheBuildSettingsOne(string onWrapper, string inSettings, string? opened)
    {
        var (s, wrapper, _) = Setup();
        // The settings are registered after the wrapper has started, so the privacy link must be
        // looked up when the button is pressed.
        s.World.Services.Register(new BuildSettings { PrivacyPolicyUrl = inSettings });
        wrapper.PrivayPol_Google = onWrapper;
        wrapper.PrivacyPolicyBtn();
        Assert.Equal(opened == null ? [] : [opened], s.Links.Opened);
        Assert.Equal(opened == null, s.Log.ContainsFragment("No privacy-policy link is set", LogLevel.Warning));
    }
}

/// <summary>
/// These tests build their own scene catalogues, so the wrapper is created by loading the Splash
/// scene and not through AddWrapper.
/// </summary>
public class SplashTests
{
    [Fact]
    public void TheSplashMovesToTheNextSceneAfterFiveSeconds()
    {
        var catalogue = new SceneCatalogue()
            .Add("Splash", 0, w =>
            {
                w.CreateObject("AppOdealManager").AddComponent<AppOdealManager>(a =>
                {
                    a.appKey = "k";
                    a.isLoadingScene = true;
                    a.nextSceneName = "MainMenu";
                });
            })
            .Add("MainMenu", 1, w => w.CreateObject("menu"));
        using var s = new ServicesWorld(catalogue);
        s.World.Scenes.LoadScene("Splash");

        // The two runs straddle the five-second mark: at 4.9 the splash is still active, and at
        // 5.1 the menu has replaced it.
        s.Host.RunSeconds(4.9f);
        Assert.Equal("Splash", s.World.Scenes.ActiveScene.Name);
        s.Host.RunSeconds(0.2f);
        Assert.Equal("MainMenu", s.World.Scenes.ActiveScene.Name);
        // The wrapper came along.
        Assert.NotNull(AppOdealManager.Instance);
        // The wrapper was created inside the Splash scene, so it must have been made persistent to
        // survive that scene being replaced.
        Assert.False(AppOdealManager.Instance!.IsGone);
    }

    [Fact]
    public void AnUnknownNextSceneIsLoggedAndTheSplashStays()
    {
        // The catalogue holds only Splash, so the switch to "Nowhere" fails when the delay ends.
        // The run of 5.5 seconds goes past that moment.
        var catalogue = new SceneCatalogue().Add("Splash", 0, w =>
            w.CreateObject("AppOdealManager").AddComponent<AppOdealManager>(a => { a.isLoadingScene = true; a.nextSceneName = "Nowhere"; }));
        using var s = new ServicesWorld(catalogue);
        s.World.Scenes.LoadScene("Splash");
        s.Host.RunSeconds(5.5f);
        Assert.Equal("Splash", s.World.Scenes.ActiveScene.Name);
        Assert.True(s.Log.ContainsFragment("Nowhere", LogLevel.Error));
    }
}

/// <summary>
/// Covers when the analytics service is initialised and which level name each progression event
/// carries.
/// </summary>
public class AnalyticsManagerTests
{
    /// <summary>
    /// The level id is stored before the manager exists, and the step gives the manager its first
    /// run, from which the one-second delay counts.
    /// </summary>
    private static (ServicesWorld S, AnalyticsManager Manager) Setup(int levelId)
    {
        var s = new ServicesWorld();
        s.World.Prefs.SetInt("LevelId", levelId);
        var manager = s.World.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        s.Host.Step();
        return (s, manager);
    }

    [Fact]
    public void TheServiceIsInitialisedOneSecondAfterTheFirstRunInGameTime()
    {
        var (s, manager) = Setup(1);
        // At half speed, 1.5 seconds of running is only 0.75 of game time, too early. A further
        // 0.6 brings it to about 1.05, just past the one-second delay.
        s.World.Time.TimeScale = 0.5f;
        s.Host.RunSeconds(1.5f);
        Assert.False(s.Analytics.IsInitialised);
        s.Host.RunSeconds(0.6f);
        Assert.True(s.Analytics.IsInitialised);
        Assert.True(manager.SceneObject.Scene.IsPersistent);
    }

    [Fact]
    public void StartAndCompleteOfALevelCarryTheSameNameAndTheNextLevelCountsOn()
    {
        var (s, manager) = Setup(4);
        manager.TrackAnalytics();
        manager.TrackAnalytics_LevelCompletes();
        // Moving the stored id from 4 to 5 between the calls shows that the name is taken from
        // Prefs afresh for the new level and not fixed when the manager starts.
        s.World.Prefs.SetInt("LevelId", 5);
        manager.TrackAnalytics();
        manager.TrackAnalytics_LevelFails();

        Assert.Equal(
            [(ProgressionStatus.Start, "LevelNo4"), (ProgressionStatus.Complete, "LevelNo4"), (ProgressionStatus.Start, "LevelNo5"), (ProgressionStatus.Fail, "LevelNo5")],
            s.Analytics.Events.Select(e => (e.Status, e.Name)));
        // Sent within the first second: handed over before the service is initialised.
        Assert.All(s.Analytics.Events, e => Assert.False(e.Initialised));
    }

    [Theory]
    [InlineData(13, "LevelNo13")]
    [InlineData(140, "LevelNo140")]
    public void NamesKeepCountingPastThePreparedLevels(int levelId, string expected)
    {
        // The name is built from the stored id with no upper limit in these cases, and can be read
        // without sending an event.
        var (_, manager) = Setup(levelId);
        Assert.Equal(expected, manager.ProgressionName);
    }

    [Fact]
    public void ASecondManagerStaysAliveInitialisesAgainButDoesNotReplaceTheFirst()
    {
        var (s, first) = Setup(1);
        var second = s.World.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        s.Host.RunSeconds(1.2f);
        Assert.Same(first, AnalyticsManager.Instance);
        // A second manager also becomes persistent, unlike a second ad wrapper, and it starts the
        // service again, which gives the count of 2.
        Assert.True(second.SceneObject.Scene.IsPersistent);
        Assert.Equal(2, s.Analytics.InitialiseCount);
    }

    [Fact]
    public void EventsGoToTheJsonLinesFileWhenThatServiceIsRegistered()
    {
        // A new GUID in the folder name keeps each run's records apart, so lines left by another
        // run cannot upset the exact comparison below.
        var folder = Path.Combine(Path.GetTempPath(), "mowfield-game-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(1);
            var file = new JsonLinesAnalytics(folder, log: world.Log);
            // The file service must be registered before the manager sends anything, because
            // events go to whatever is registered as IAnalytics.
            world.Services.Register<IAnalytics>(file);
            world.Prefs.SetInt("LevelId", 2);
            var manager = world.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            var host = new HeadlessHost(world);
            host.Step();
            manager.TrackAnalytics();
            // This passes the one-second delay, so initialisation falls between the two events.
            // The start record is therefore marked uninitialised and the complete record
            // initialised, and the order in the file is start, initialise, complete.
            host.RunSeconds(1.1f);
            manager.TrackAnalytics_LevelCompletes();

            var records = JsonLinesAnalytics.ReadAll(file.FilePath);
            Assert.Equal([("progression", "start", false), ("initialise", null, true), ("progression", "complete", true)],
                records.Select(r => (r.Event, r.Status, r.Initialised)));
            Assert.All(records.Where(r => r.Event == "progression"), r => Assert.Equal("LevelNo2", r.Name));
        }
        finally
        {
            // Clean-up runs even when an assertion fails, possibly before the folder was created,
            // hence the check before deleting.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
