/*
 * Plays the ad wrapper against the simulated network from request to close, checking the reward,
 * the mute and the reload. Setup returns a world in which the ads have had time to load; a test
 * then shows an ad through the wrapper, advances the host and closes the ad with ClickClose. The
 * wrapper and the test share one network object, registered as the world's IAdNetwork, so its
 * state can be read directly.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Services;

namespace Mowfield.Game.Tests.Services;

/// <summary>The wrapper against the desktop's simulated network, closed by clicks as a player would.</summary>
public class SimulatedAdsPlayTests
{
    private const float W = 540f;
    private const float H = 960f;

    private static (World World, HeadlessHost Host, SimulatedAdNetwork Ads, AppOdealManager Wrapper, LogCapture Log) Setup()
    {
        var world = new World(11);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 1f;
        world.Services.Register<IAdNetwork>(ads);
        world.CreateObject("WatchVideo").AddComponent<GemOffer>();
        var wrapper = world.CreateObject("AppOdealManager").AddComponent<AppOdealManager>(a => a.appKey = "k");
        var host = new HeadlessHost(world);
        // Waits out initialisation and then loading, one after the other, with 0.2 seconds to
        // spare; a show request made earlier could find no ad ready.
        host.RunSeconds(ads.InitialisationDelay + ads.LoadDelay + 0.2f);
        return (world, host, ads, wrapper, log);
    }

    /// <summary>
    /// Clicks the centre of the close button. The rectangle and the click must use the same screen
    /// size, or the point would miss. Closing is not guaranteed: before the button is up the ad
    /// stays open.
    /// </summary>
    private static void ClickClose(SimulatedAdNetwork ads)
    {
        var r = ads.CloseButtonRect(W, H);
        ads.HandlePointer(r.X + r.Width / 2, r.Y + r.Height / 2, W, H);
    }

    /// <summary>
    /// Both cases pay 100 gems; only the 7 second one also logs that the video finished.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(7f, true)]
    public void AVideoClosedByItsButtonPaysWhetherOrNotItRanToTheEnd(float watchSeconds, bool finished)
    {
        var (world, host, ads, wrapper, log) = Setup();
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the world when the test ends.
        using var _world = world;
        Assert.True(log.Contains("Initialization Finished"));
        var audio = world.GetSystem<AudioSystem>();

        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        host.RunSeconds(watchSeconds);
        // While the video is up the game is muted and nothing has been paid yet; both change only
        // after the close.
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal(0, world.Prefs.GetInt("StorageGem"));

        ClickClose(ads);
        host.Step();
        Assert.Equal(100, world.Prefs.GetInt("StorageGem"));
        Assert.Equal(finished, log.Contains("RewardedVideo finished"));
        Assert.Equal(1f, audio.MasterVolume);
    }

    /// <summary>
    /// CashReward reports the offer's own amount, here raised from 100 to 250, while CustomReward
    /// reports 0 although the same offer is in the world.
    /// </summary>
    [Theory]
    [InlineData(AppOdealManager.RewardType.CashReward, 250)]
    [InlineData(AppOdealManager.RewardType.CustomReward, 0)]
    public void TheNetworkIsToldWhatTheVideoOnShowPaysAndForgetsItOnClosing(AppOdealManager.RewardType type, int shown)
    {
        var (world, host, ads, wrapper, _) = Setup();
        using var _world = world;
        world.FindObjectOfType<GemOffer>()!.coinsToAdd = 250;

        wrapper.ShowRewardedVideo(type);
        host.Step();
        Assert.Equal(AdOverlayKind.RewardedVideo, ads.Showing);
        Assert.Equal(shown, ads.ShowingReward);

        // Runs just past the full length so that the close button is up and the click counts.
        host.RunSeconds(ads.RewardedLength + 0.1f);
        ClickClose(ads);
        host.Step();
        Assert.Equal(0, ads.ShowingReward);
    }

    [Fact]
    public void APauseInterstitialCountsDownInRealTimeThenClosesAndTheNextOneLoads()
    {
        var (world, host, ads, wrapper, log) = Setup();
        using var _world = world;
        // With game time stopped, a countdown that used scaled time would never end and the second
        // click would fail to close the ad.
        world.Time.TimeScale = 0f;
        wrapper.ShowInterstitial();
        host.Step();
        Assert.True(log.Contains("Interstitial shown"));

        ClickClose(ads);
        Assert.True(ads.IsFullScreenShowing);   // the button is not up yet
        host.RunSeconds(ads.InterstitialCountdown);
        ClickClose(ads);
        host.Step();
        Assert.True(log.Contains("Interstitial closed"));
        // Showing an interstitial uses it up, so none is ready until the load delay has passed
        // again.
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        host.RunSeconds(ads.LoadDelay + 0.1f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
    }

    [Fact]
    public void WithNoFillNothingShowsAndTheGameGoesOn()
    {
        using var world = new World(5);
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 0f;
        world.Services.Register<IAdNetwork>(ads);
        var wrapper = world.CreateObject("AppOdealManager").AddComponent<AppOdealManager>(a => a.appKey = "k");
        var host = new HeadlessHost(world);
        // Leaves time for loading to be tried, so the requests below meet a network without ads.
        host.RunSeconds(3f);
        wrapper.ShowInterstitial();
        wrapper.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
        host.Step();
        Assert.False(ads.IsFullScreenShowing);
        Assert.Equal(1f, world.GetSystem<AudioSystem>().MasterVolume);
    }
}
