using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>
/// An ad-mediation network. Every callback arrives on the main thread, inside the world's frame.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialised { get; }

    /// <summary>The types passed to <see cref="Initialise"/>.</summary>
    AdType InitialisedTypes { get; }

    bool Testing { get; }

    AdLogLevel LogLevel { get; }

    void SetTesting(bool testing);

    void SetLogLevel(AdLogLevel level);

    void Initialise(string appKey, AdType adTypes);

    bool IsLoaded(AdType type);

    /// <summary>Shows a loaded interstitial; false when none is loaded.</summary>
    bool ShowInterstitial(string placement);

    /// <summary>
    /// Shows a loaded rewarded video; false when none is loaded. <paramref name="reward"/> is what
    /// the game pays for watching it to the end, for the video's card to show (0: nothing offered).
    /// </summary>
    bool ShowRewarded(string placement, int reward = 0);

    bool ShowBanner(BannerEdge edge, string placement);

    /// <summary>A banner view at a position (pixels or <see cref="AdViewPosition"/> codes).</summary>
    bool ShowBannerView(int x, int y, string placement);

    /// <summary>A medium-rectangle view at a position (pixels or <see cref="AdViewPosition"/> codes).</summary>
    bool ShowMrec(int x, int y, string placement);

    /// <summary>Hides what is showing of that type: the edge banner for <see cref="AdType.Banner"/>, the MREC view for <see cref="AdType.Mrec"/>.</summary>
    void Hide(AdType type);

    /// <summary>Hides the banner view only; an edge banner stays up.</summary>
    void HideBannerView();

    /// <summary>Starts loading every type in the set that is not loaded or loading yet.</summary>
    void Preload(AdType types);

    void ShowTestScreen();

    event Action? Initialised;
    event Action? InterstitialShown;
    event Action? InterstitialClosed;
    event Action? RewardedShown;

    /// <summary>A rewarded video closed; true when it was watched to the end.</summary>
    event Action<bool>? RewardedClosed;

    event Action? RewardedFinished;
}
