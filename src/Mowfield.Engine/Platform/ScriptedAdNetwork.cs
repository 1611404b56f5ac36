/*
 * Acts as an ad network whose timing is wholly in the caller's hands. Requests append a text line
 * to one call log and update plain state, while the test sets which types are loaded. Initialise
 * only records its arguments; IsInitialised turns true in CompleteInitialisation. A successful
 * full-screen show uses up its loaded type, occupies Showing and raises its event before
 * returning, then blocks further interstitials and rewarded videos until a Close method frees it.
 * Events are raised synchronously, with no queue or frame step.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>
/// An ad network for tests: nothing loads by itself. The test says what is loaded and raises the
/// network's callbacks when it wants them; every request is recorded.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly List<string> _calls = [];

    /// <summary>Requests in order, e.g. "Initialise:key:7", "ShowInterstitial:default", "Preload:4".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The types that are loaded; a shown interstitial or rewarded video is used up.</summary>
    public AdType Loaded { get; set; }

    public bool IsInitialised { get; private set; }
    public AdType InitialisedTypes { get; private set; }
    public bool Testing { get; private set; }
    public AdLogLevel LogLevel { get; private set; }
    public string AppKey { get; private set; } = "";
    public int InitialiseCount { get; private set; }

    public AdOverlayKind Showing { get; private set; }
    public bool BannerShowing { get; private set; }
    public BannerEdge BannerEdge { get; private set; }
    public (int X, int Y)? BannerView { get; private set; }
    public (int X, int Y)? Mrec { get; private set; }
    public bool TestScreenShown { get; private set; }

    public event Action? Initialised;
    public event Action? InterstitialShown;
    public event Action? InterstitialClosed;
    public event Action? RewardedShown;
    public event Action<bool>? RewardedClosed;
    public event Action? RewardedFinished;

    public void SetTesting(bool testing)
    {
        Testing = testing;
        _calls.Add("SetTesting:" + testing);
    }

    public void SetLogLevel(AdLogLevel level)
    {
        LogLevel = level;
        _calls.Add("SetLogLevel:" + level);
    }

    public void Initialise(string appKey, AdType adTypes)
    {
        AppKey = appKey;
        // Replaces the earlier set rather than merging into it, so after two calls only the last
        // one's types remain.
        InitialisedTypes = adTypes;
        InitialiseCount++;
        _calls.Add($"Initialise:{appKey}:{(int)adTypes}");
    }

    /// <summary>
    /// Every requested flag must be loaded: with only Interstitial loaded, Interstitial |
    /// RewardedVideo gives false. None is excluded because masking with zero would otherwise always
    /// match.
    /// </summary>
    public bool IsLoaded(AdType type) => (Loaded & type) == type && type != AdType.None;

    public bool ShowInterstitial(string placement)
    {
        // Logged before the checks, so refused attempts appear in Calls too.
        _calls.Add("ShowInterstitial:" + placement);
        if (!IsLoaded(AdType.Interstitial) || Showing != AdOverlayKind.None)
        {
            return false;
        }
        // State changes before the event, so a handler already sees the ad used up and Showing
        // set.
        Loaded &= ~AdType.Interstitial;
        Showing = AdOverlayKind.Interstitial;
        InterstitialShown?.Invoke();
        return true;
    }

    /// <summary>
    /// The reward amount is neither logged nor stored; a test can check only the placement.
    /// </summary>
    public bool ShowRewarded(string placement, int reward = 0)
    {
        _calls.Add("ShowRewarded:" + placement);
        if (!IsLoaded(AdType.RewardedVideo) || Showing != AdOverlayKind.None)
        {
            return false;
        }
        Loaded &= ~AdType.RewardedVideo;
        Showing = AdOverlayKind.RewardedVideo;
        RewardedShown?.Invoke();
        return true;
    }

    public bool ShowBanner(BannerEdge edge, string placement)
    {
        _calls.Add($"ShowBanner:{edge}:{placement}");
        BannerShowing = true;
        BannerEdge = edge;
        return true;
    }

    public bool ShowBannerView(int x, int y, string placement)
    {
        _calls.Add($"ShowBannerView:{x}:{y}:{placement}");
        BannerView = (x, y);
        return true;
    }

    public bool ShowMrec(int x, int y, string placement)
    {
        _calls.Add($"ShowMrec:{x}:{y}:{placement}");
        Mrec = (x, y);
        return true;
    }

    /// <summary>
    /// Takes flags, so one call can hide both kinds; BannerView is separate state and stays until
    /// HideBannerView.
    /// </summary>
    public void Hide(AdType type)
    {
        _calls.Add("Hide:" + (int)type);
        if ((type & AdType.Banner) != 0)
        {
            BannerShowing = false;
        }
        if ((type & AdType.Mrec) != 0)
        {
            Mrec = null;
        }
    }

    public void HideBannerView()
    {
        _calls.Add("HideBannerView");
        BannerView = null;
    }

    /// <summary>
    /// Only logs the request; Loaded stays as the test set it.
    /// </summary>
    public void Preload(AdType types) => _calls.Add("Preload:" + (int)types);

    public void ShowTestScreen()
    {
        TestScreenShown = true;
        _calls.Add("ShowTestScreen");
    }

    // ---- the test plays the network's side --------------------------------------------------

    public void CompleteInitialisation()
    {
        IsInitialised = true;
        Initialised?.Invoke();
    }

    public void CloseInterstitial()
    {
        // Freed before the event, so a handler can show the next loaded ad at once.
        Showing = AdOverlayKind.None;
        InterstitialClosed?.Invoke();
    }

    /// <summary>Plays the rewarded video to its end (finished callback) or not, then closes it.</summary>
    public void CloseRewarded(bool watchedToEnd)
    {
        if (watchedToEnd)
        {
            // Raised before Showing is cleared and before the closed event, so a listener can
            // grant the reward first.
            RewardedFinished?.Invoke();
        }
        Showing = AdOverlayKind.None;
        RewardedClosed?.Invoke(watchedToEnd);
    }
}
