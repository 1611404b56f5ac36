/*
 * Exercises a simulated ad network in a headless host, where the tests advance time with Step and
 * RunSeconds. Ready builds a world, attaches an Events recorder before Initialise and runs past
 * the initialisation and load delays, so tests that use it start after the first load attempt.
 * From there a test shows an ad, runs the host, closes the ad, and checks the returned booleans,
 * the network's state and the recorded event texts. Tests that need testing mode, a fixed seed or
 * shorter delays build the world themselves and set those values before Initialise.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Platform;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// Subscribes in its constructor, so it must exist before the action whose events a test wants
    /// to see. Seen keeps arrival order, which lets a test read the latest event as Seen[^1].
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Seen = [];

        public Events(SimulatedAdNetwork ads)
        {
            ads.Initialised += () => Seen.Add("initialised");
            ads.InterstitialShown += () => Seen.Add("interstitial shown");
            ads.InterstitialClosed += () => Seen.Add("interstitial closed");
            ads.RewardedShown += () => Seen.Add("rewarded shown");
            ads.RewardedFinished += () => Seen.Add("rewarded finished");
            // The bool is joined as "True" or "False", so a reward closed early reads "rewarded
            // closed False".
            ads.RewardedClosed += finished => Seen.Add("rewarded closed " + finished);
        }
    }

    private static (World World, HeadlessHost Host, SimulatedAdNetwork Ads, Events Events) Ready(float fillRate = 1f, AdType types = AdType.Interstitial | AdType.RewardedVideo | AdType.Banner | AdType.Mrec)
    {
        var (world, host, _) = Fixture.Create();
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = fillRate;
        var events = new Events(ads);
        ads.Initialise("key-from-settings", types);
        // The extra 0.1 seconds carries the clock beyond both delays, so at a fill rate of 1 the
        // requested types are loaded; at 0 the first attempt has already failed.
        host.RunSeconds(ads.InitialisationDelay + ads.LoadDelay + 0.1f);
        return (world, host, ads, events);
    }

    [Fact]
    public void AdsLoadAfterTheDelayOnceInitialised()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 1f;
        ads.Initialise("k", AdType.Interstitial | AdType.RewardedVideo);
        Assert.False(ads.ShowInterstitial("default"));
        host.RunSeconds(ads.InitialisationDelay + 0.05f);
        Assert.True(ads.IsInitialised);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        host.RunSeconds(ads.LoadDelay);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
        Assert.True(ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(ads.IsLoaded(AdType.Banner));
    }

    [Fact]
    public void EachFullScreenAdShowsAHouseAdOtherThanTheOneBefore()
    {
        var (_, host, ads, _) = Ready();
        var seen = new HashSet<int>();
        var last = -1;
        for (var k = 0; k < 12; k++)
        {
            var rewarded = k % 2 == 1;
            Assert.True(rewarded ? ads.ShowRewarded("default") : ads.ShowInterstitial("default"));
            Assert.InRange(ads.Creative, 0, SimulatedAdNetwork.CreativeCount - 1);
            Assert.NotEqual(last, ads.Creative);
            last = ads.Creative;
            seen.Add(last);
            // Interstitials refuse to close until this countdown ends. The same wait serves the
            // rewarded ads, which can be closed sooner.
            host.RunSeconds(ads.InterstitialCountdown + 0.1f);
            Assert.True(ads.CloseFullScreen());
            // Showing an ad uses it up; this wait gives its replacement time to load.
            host.RunSeconds(ads.LoadDelay + 0.1f);
        }
        // The twelve shows must have covered every creative, so a CreativeCount above 12 would
        // need a longer loop.
        Assert.Equal(SimulatedAdNetwork.CreativeCount, seen.Count);
    }

    [Fact]
    public void InterstitialCountsDownBeforeItsCloseButtonWorks()
    {
        var (_, host, ads, events) = Ready();
        Assert.True(ads.ShowInterstitial("default"));
        host.Step();
        Assert.Equal(AdOverlayKind.Interstitial, ads.Showing);
        Assert.Contains("interstitial shown", events.Seen);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Assert.False(ads.CloseEnabled);

        var close = ads.CloseButtonRect(540, 960);
        Assert.True(close.X + close.Width <= 540 && close.Y >= 0);
        var (cx, cy) = (close.X + close.Width / 2, close.Y + close.Height / 2);
        // Before the countdown ends a press on the button is still consumed, returning true, but
        // the ad stays up.
        Assert.True(ads.HandlePointer(cx, cy, 540, 960));
        Assert.Equal(AdOverlayKind.Interstitial, ads.Showing);

        host.RunSeconds(ads.InterstitialCountdown / 2);
        // One step has already run since the show, so the time left is slightly under half; the
        // tolerance of 0.1 seconds absorbs it.
        Assert.InRange(ads.SecondsLeft, ads.InterstitialCountdown / 2 - 0.1f, ads.InterstitialCountdown / 2 + 0.1f);
        Assert.InRange(ads.Progress, 0.45f, 0.55f);
        host.RunSeconds(ads.InterstitialCountdown / 2 + 0.05f);
        Assert.True(ads.CloseEnabled);
        Assert.Equal(0f, ads.SecondsLeft);

        // A click away from the button is swallowed but closes nothing.
        Assert.True(ads.HandlePointer(10, 900, 540, 960));
        Assert.Equal(AdOverlayKind.Interstitial, ads.Showing);
        Assert.True(ads.HandlePointer(cx, cy, 540, 960));
        Assert.False(ads.IsFullScreenShowing);
        host.Step();
        Assert.Equal("interstitial closed", events.Seen[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedVideoFinishesOnlyWhenWatchedToTheEnd(bool watchToEnd)
    {
        var (_, host, ads, events) = Ready();
        Assert.True(ads.ShowRewarded("default"));
        host.Step();
        Assert.True(ads.CloseEnabled);
        // A third of the length is an early close. Rewarded video has its close button enabled
        // from the first step, so only the watched time decides the reward.
        host.RunSeconds(watchToEnd ? ads.RewardedLength + 0.05f : ads.RewardedLength / 3);
        Assert.Equal(watchToEnd, ads.RewardWatchedToEnd);
        Assert.True(ads.CloseFullScreen());
        host.Step();
        Assert.Equal(watchToEnd, events.Seen.Contains("rewarded finished"));
        Assert.Equal("rewarded closed " + watchToEnd, events.Seen[^1]);
    }

    [Fact]
    public void NoFillLeavesAdsUnloadedAndRetries()
    {
        var (_, host, ads, _) = Ready(fillRate: 0f);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Assert.False(ads.ShowInterstitial("default"));
        Assert.False(ads.IsFullScreenShowing);

        ads.FillRate = 1f;
        // The raised fill rate takes effect at the next retry, so one retry delay is enough and
        // Initialise is not called again.
        host.RunSeconds(ads.RetryDelay + 0.1f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
    }

    [Fact]
    public void TestingModeAlwaysFillsAndItsTestScreenCloses()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 0f;
        ads.SetTesting(true);
        ads.Initialise("k", AdType.Interstitial);
        host.RunSeconds(ads.InitialisationDelay + ads.LoadDelay + 0.1f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));

        ads.ShowTestScreen();
        Assert.Equal(AdOverlayKind.TestScreen, ads.Showing);
        Assert.False(ads.ShowInterstitial("default"));   // one full-screen thing at a time
        Assert.True(ads.CloseFullScreen());
        // The refused show above did not use up the loaded interstitial, so it can be shown
        // without another load delay.
        Assert.True(ads.ShowInterstitial("default"));
    }

    [Fact]
    public void FillRateDecidesHowManyLoadsSucceed()
    {
        var (world, host, _) = Fixture.Create(seed: 7);
        using var _world = world;
        var ads = world.GetSystem<SimulatedAdNetwork>();
        ads.FillRate = 0.5f;
        // Both delays are shorter than a frame of 1/60 second, so a load attempt resolves in a
        // single step; the zero countdown lets the ad close in the iteration that showed it.
        ads.LoadDelay = 0.01f;
        ads.RetryDelay = 0.01f;
        ads.InterstitialCountdown = 0f;
        ads.Initialise("k", AdType.Interstitial);
        var shown = 0;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            if (ads.ShowInterstitial("default"))
            {
                shown++;
                ads.CloseFullScreen();
            }
        }
        // Each attempt takes one frame, each show a frame more: about a third of frames show at 50% fill.
        Assert.InRange(shown, 120, 280);
    }

    [Fact]
    public void BannersAndMrecArePlacedWhereAsked()
    {
        var (_, _, ads, _) = Ready();
        Assert.Null(ads.BannerRect(540, 960));
        ads.ShowBanner(BannerEdge.Bottom, "default");
        var bottom = ads.BannerRect(540, 960)!.Value;
        Assert.Equal(960f, bottom.Y + bottom.Height, 3);
        Assert.Equal(540f, bottom.Width, 3);
        ads.ShowBanner(BannerEdge.Left, "default");
        var left = ads.BannerRect(540, 960)!.Value;
        Assert.Equal(0f, left.X);
        Assert.True(left.Height > left.Width);

        ads.ShowMrec(AdViewPosition.HorizontalCenter, AdViewPosition.VerticalTop, "default");
        var mrec = ads.MrecRect(540, 960)!.Value;
        Assert.Equal(0f, mrec.Y);
        // Equal margins mean the box is centred: the space to its right must match X, the space to
        // its left.
        Assert.Equal(540f - mrec.X - mrec.Width, mrec.X, 3);
        ads.ShowBannerView(AdViewPosition.HorizontalSmart, AdViewPosition.VerticalBottom, "default");
        Assert.Equal(540f, ads.BannerViewRect(540, 960)!.Value.Width, 3);

        // The edge banner and the banner view come down one at a time.
        ads.Hide(AdType.Banner);
        Assert.Null(ads.BannerRect(540, 960));
        Assert.NotNull(ads.BannerViewRect(540, 960));
        Assert.NotNull(ads.MrecRect(540, 960));
        ads.HideBannerView();
        Assert.Null(ads.BannerViewRect(540, 960));
        Assert.NotNull(ads.MrecRect(540, 960));
    }

    [Fact]
    public void TypesNotInitialisedCannotBePlaced()
    {
        var (_, _, ads, _) = Ready(types: AdType.Interstitial | AdType.RewardedVideo);
        Assert.False(ads.ShowBanner(BannerEdge.Top, "default"));
        Assert.False(ads.ShowMrec(0, 0, "default"));
    }

    [Fact]
    public void AdsRunInRealTimeWhileTheGameIsPaused()
    {
        var (world, host, ads, events) = Ready();
        using var _world = world;
        // A time scale of 0 stops game time, so the countdown can only run out if it follows
        // unscaled time.
        world.Time.TimeScale = 0f;
        ads.ShowInterstitial("default");
        host.RunSeconds(ads.InterstitialCountdown + 0.1f);
        Assert.True(ads.CloseFullScreen());
        host.Step();
        Assert.Equal("interstitial closed", events.Seen[^1]);
    }

    [Fact]
    public void FullScreenChangesAreAnnouncedForMuting()
    {
        var (_, host, ads, _) = Ready();
        var states = new List<bool>();
        ads.FullScreenChanged += states.Add;
        ads.ShowRewarded("default");
        host.Step();
        ads.CloseFullScreen();
        // No step follows the close, so the false has to arrive before CloseFullScreen returns.
        Assert.Equal([true, false], states);
    }
}
