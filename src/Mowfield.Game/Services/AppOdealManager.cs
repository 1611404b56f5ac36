using System.Globalization;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Services;

/// <summary>
/// The game's one contact with the ad network: initialises it with this build's ad types, shows
/// interstitials and rewarded videos, places banners, mutes the game while a full-screen ad is up,
/// runs the rate-us cycle and opens the store and privacy links. In a splash scene it also moves
/// the game on to the next scene.
/// </summary>
public sealed class AppOdealManager : Component
{
    public enum BannerPos
    {
        Bottom = 0,
        Top = 1,
        Right = 2,
        Left = 3,
    }

    /// <summary>
    /// Chosen by the caller of ShowRewardedVideo and consulted only when the video closes.
    /// </summary>
    public enum RewardType
    {
        CashReward = 0,
        CustomReward = 1,
    }

    public const string RateUsCounterKey = "RateUsCounter";
    public const string Placement = "default";
    /// <summary>
    /// With both flags set, the scene change at 5 comes before the test screen at 7.
    /// </summary>
    public const float SplashDelay = 5f;
    public const float TestScreenDelay = 7f;

    /// <summary>The live one of the current world (the first created wins).</summary>
    public static AppOdealManager? Instance
    {
        // Reading with no running world gives null, whereas assigning then throws.
        get => GameState.Current?.Get<AppOdealManager>();
        set => (GameState.Current ?? throw new InvalidOperationException("No running world.")).Set(value);
    }

    // The network keeps one set of callbacks: the wrapper that registered last gets them.
    private AppOdealManager? CallbackOwner
    {
        get => World.State<AdCallbackState>().Owner;
        set => World.State<AdCallbackState>().Owner = value;
    }

    public string appKey = "";
    public bool isBanner;
    public BannerPos bannerPositions = BannerPos.Bottom;
    public bool isMRec;
    public bool TestMode;
    public bool ShowTestScreen;
    public bool IsLog = true;
    public bool IsCacheRequired;
    /// <summary>
    /// Serves two purposes: the rate-us dialog is shown only when this is set, and the object is
    /// switched on when the store page is requested.
    /// </summary>
    public SceneObject? StreamingObj;
    /// <summary>The privacy-policy link; empty takes the build settings' one.</summary>
    public string PrivayPol_Google = "";
    public string PrivayPol_Ios = "";
    public bool isLoadingScene;
    public string nextSceneName = "";
    public RewardType _rewardType = RewardType.CashReward;
    /// <summary>
    /// The ad type flags last passed to the network's Initialise, kept as a plain integer; stays 0
    /// when no network was found.
    /// </summary>
    public int adTypes;
    public int _n;

    /// <summary>The store's page address up to the package identifier; empty takes the build settings' prefix.</summary>
    public string storePagePrefix = "";

    /// <summary>
    /// Cached by Initialise or by the Network property. TakeCallbacks and Unregister read the field
    /// directly and do nothing while it is null.
    /// </summary>
    private IAdNetwork? _network;

    public int RateUsCounter
    {
        get => World.Prefs.GetInt(RateUsCounterKey, 0);
        set => World.Prefs.SetInt(RateUsCounterKey, value);
    }

    protected override void OnCreate()
    {
        // Only the wrapper that wins the claim is kept across scene loads; a later one stays an
        // ordinary object of its scene, yet still runs OnStart and takes over the callbacks.
        if (GameState.Of(World).Claim(this))
        {
            World.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnStart()
    {
        Initialise();
        if (ShowTestScreen)
        {
            Invoke(AppoDealTestScreen, TestScreenDelay);
        }
        if (isLoadingScene)
        {
            Invoke(GoToNextScene, SplashDelay);
        }
    }

    protected override void OnDestroyed()
    {
        var state = GameState.Of(World);
        // Released before the lookup below, so that a wrapper found there is another one still
        // holding the slot.
        state.Release(this);
        if (CallbackOwner == this)
        {
            Unregister();
            // Must be cleared before the handover, since TakeCallbacks would otherwise unregister
            // this wrapper a second time through the stale owner.
            CallbackOwner = null;
            // A scene's own wrapper going away must not leave the long-lived one deaf.
            if (state.Get<AppOdealManager>() is { } live && live != this)
            {
                live.TakeCallbacks();
            }
        }
    }

    private void Initialise()
    {
        // Callbacks arrive inside the network's own frame step, where no engine system may be
        // created: make sure the audio the callbacks mute exists before any ad can show.
        World.GetSystem<AudioSystem>();
        _network = World.Services.Get<IAdNetwork>();
        if (_network == null)
        {
            World.Log.Warning("No ad network is registered: ads are off");
            World.Log.Enabled = IsLog;
            return;
        }
        if (TestMode)
        {
            _network.SetTesting(true);
            _network.SetLogLevel(AdLogLevel.Debug);
        }
        World.Log.Enabled = IsLog;

        var types = AdType.Interstitial | AdType.RewardedVideo;
        string line;
        if (isBanner && isMRec)
        {
            types |= AdType.Banner | AdType.Mrec;
            line = "All ads...";
        }
        else if (isBanner)
        {
            types |= AdType.Banner;
            line = "Inter+Rew+Banner ads...";
        }
        else if (isMRec)
        {
            types |= AdType.Mrec;
            line = "Inter+Rew+Mrec ads...";
        }
        else
        {
            line = "Inter+Rew ads...";
        }
        adTypes = (int)types;
        World.Log.Debug(line);

        TakeCallbacks();
        _network.Initialise(ResolveAppKey(), types);

        if (isBanner)
        {
            ShowBanner(bannerPositions);
        }
        if (isMRec)
        {
            ShowMrecView();
        }
        if (IsCacheRequired)
        {
            _network.Preload(AdType.Interstitial);
            _network.Preload(AdType.Banner);
            _network.Preload(AdType.RewardedVideo);
            _network.Preload(AdType.Mrec);
        }
    }

    // Registering replaces whatever wrapper registered before, so a callback pays only once.
    private void TakeCallbacks()
    {
        // The owner check keeps a repeated call from adding each handler twice, which would pay
        // one closed video twice.
        if (_network == null || CallbackOwner == this)
        {
            return;
        }
        // The previous owner detaches its own handlers first; two subscribed wrappers would both
        // react to the same close.
        CallbackOwner?.Unregister();
        CallbackOwner = this;
        _network.Initialised += OnInitialised;
        _network.InterstitialShown += OnInterstitialShown;
        _network.InterstitialClosed += OnInterstitialClosed;
        _network.RewardedShown += OnRewardedShown;
        _network.RewardedClosed += OnRewardedClosed;
        _network.RewardedFinished += OnRewardedFinished;
    }

    /// <summary>
    /// Must mirror the subscriptions in TakeCallbacks one for one: a handler added there but not
    /// removed here would keep a replaced wrapper reacting to ads.
    /// </summary>
    private void Unregister()
    {
        if (_network == null)
        {
            return;
        }
        _network.Initialised -= OnInitialised;
        _network.InterstitialShown -= OnInterstitialShown;
        _network.InterstitialClosed -= OnInterstitialClosed;
        _network.RewardedShown -= OnRewardedShown;
        _network.RewardedClosed -= OnRewardedClosed;
        _network.RewardedFinished -= OnRewardedFinished;
    }

    /// <summary>
    /// A key set on the wrapper wins over the one in the build settings.
    /// </summary>
    private string ResolveAppKey()
    {
        if (!string.IsNullOrEmpty(appKey))
        {
            return appKey;
        }
        return World.Services.Get<BuildSettings>()?.AdAppKey ?? "";
    }

    // ---- operations -------------------------------------------------------------------------

    public void ShowInterstitial()
    {
        var network = Network;
        // An ad that is not loaded is skipped silently; the call neither waits nor shows it later.
        if (network != null && network.IsLoaded(AdType.Interstitial))
        {
            network.ShowInterstitial(Placement);
        }
    }

    public void ShowRewardedVideo(RewardType rt)
    {
        _rewardType = rt;
        var network = Network;
        if (network != null && network.IsLoaded(AdType.RewardedVideo))
        {
            // The video's card shows what it pays: the live offer's reward for a cash video.
            var reward = rt == RewardType.CashReward ? World.FindObjectOfType<IRewardedVideoOffer>(includeInactive: true)?.Reward ?? 0 : 0;
            network.ShowRewarded(Placement, reward);
        }
    }

    public void ShowBannerBottom() => ShowBanner(BannerPos.Bottom);

    public void ShowBannerTop() => ShowBanner(BannerPos.Top);

    public void ShowBannerRight() => ShowBanner(BannerPos.Right);

    public void ShowBannerLeft() => ShowBanner(BannerPos.Left);

    public void HideBanner() => Network?.Hide(AdType.Banner);

    public void ShowBannerView() => Network?.ShowBannerView(AdViewPosition.HorizontalSmart, AdViewPosition.VerticalTop, Placement);

    public void HideBannerView() => Network?.HideBannerView();

    public void ShowMrecView() => Network?.ShowMrec(AdViewPosition.HorizontalCenter, AdViewPosition.VerticalTop, Placement);

    public void HideMrecView() => Network?.Hide(AdType.Mrec);

    public void AppoDealTestScreen() => Network?.ShowTestScreen();

    public void GoToNextScene() => World.Scenes.LoadScene(nextSceneName);

    /// <summary>One step of the rate-us cycle: the dialog comes up on every third completed level.</summary>
    public void ApplyForRateUsTurnBased()
    {
        RateUsCounter += 1;
        // Keeps the count reached by this call; after the reset below _n still reads 3 while the
        // stored counter is 0.
        _n = RateUsCounter;
        World.Log.Info(_n.ToString(CultureInfo.InvariantCulture) + "_n_please");
        if (_n % 3 == 0 && StreamingObj != null)
        {
            World.Log.Info("show rate us");
            GameManagerGrass.Instance?.RAteusPanel?.SetActive(true);
        }
        else
        {
            World.Log.Info("do not show any rate us");
        }
        // The reset does not depend on the dialog: without a StreamingObj the cycle still starts
        // over.
        if (_n == 3)
        {
            RateUsCounter = 0;
        }
        // Flushed after the possible reset, so the final counter value is the one written out.
        World.Prefs.Flush();
    }

    public void RateUsLink() => Invoke(RateUsURLOpeningDirect, 0f);

    public void RateUsURLOpeningDirect()
    {
        StreamingObj?.SetActive(true);
        var links = World.Services.Get<ILinkOpener>();
        if (links == null)
        {
            World.Log.Warning("No link opener is registered: the store page cannot open");
            return;
        }
        links.Open(StorePageLink(World, storePagePrefix));
    }

    /// <summary>
    /// The game's own store page: the store-page prefix (one set on the wrapper, else the build
    /// settings') followed by the package identifier the links open with. Both rate buttons open it.
    /// </summary>
    public static string StorePageLink(World world, string prefix = "")
    {
        if (string.IsNullOrEmpty(prefix))
        {
            prefix = world.Services.Get<BuildSettings>()?.StorePagePrefix ?? "";
        }
        return prefix + (world.Services.Get<ILinkOpener>()?.PackageIdentifier ?? "");
    }

    public void PrivacyPolicyBtn()
    {
        var links = World.Services.Get<ILinkOpener>();
        if (links == null)
        {
            World.Log.Warning("No link opener is registered: the privacy policy cannot open");
            return;
        }
        // A link set on the wrapper wins; otherwise the build's own, from its settings file.
        var link = string.IsNullOrEmpty(PrivayPol_Google) ? World.Services.Get<BuildSettings>()?.PrivacyPolicyUrl ?? "" : PrivayPol_Google;
        if (link.Length == 0)
        {
            World.Log.Warning("No privacy-policy link is set: the privacy policy cannot open");
            return;
        }
        links.Open(link);
    }

    // ---- callbacks --------------------------------------------------------------------------

    private void OnInitialised() => World.Log.Debug("Initialization Finished");

    private void OnInterstitialShown()
    {
        World.Log.Info("Interstitial shown");
        // Volume 0 mutes the game until the matching closed callback sets it to 1.
        SetMasterVolume(0f);
    }

    private void OnInterstitialClosed()
    {
        World.Log.Info("Interstitial closed");
        SetMasterVolume(1f);
    }

    private void OnRewardedShown()
    {
        World.Log.Info("RewardedVideo shown");
        SetMasterVolume(0f);
    }

    private void OnRewardedClosed(bool finished)
    {
        World.Log.Info("RewardedVideo closed");
        // The reward is paid on every close, watched to the end or not.
        PleaseRewardPlayer();
        SetMasterVolume(1f);
    }

    private void OnRewardedFinished() => World.Log.Info("RewardedVideo finished");

    /// <summary>
    /// Called from the rewarded close callback, and pays according to the type stored by the latest
    /// ShowRewardedVideo call.
    /// </summary>
    private void PleaseRewardPlayer()
    {
        switch (_rewardType)
        {
            case RewardType.CashReward:
                // Inactive objects are searched too, so an offer whose menu is hidden can still be
                // paid; with no offer in the world nothing happens.
                World.FindObjectOfType<IRewardedVideoOffer>(includeInactive: true)?.SuccessfullyWatchedVideo();
                break;
            case RewardType.CustomReward:
                // Nothing is paid here for a custom reward.
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_rewardType), _rewardType, null);
        }
    }

    private void ShowBanner(BannerPos position)
    {
        // Translates to the network's own edge type by name, not by number, so the two enums need
        // not share values. An undefined position throws even when no network is registered.
        var edge = position switch
        {
            BannerPos.Bottom => BannerEdge.Bottom,
            BannerPos.Top => BannerEdge.Top,
            BannerPos.Right => BannerEdge.Right,
            BannerPos.Left => BannerEdge.Left,
            _ => throw new ArgumentOutOfRangeException(nameof(position), position, null),
        };
        Network?.ShowBanner(edge, Placement);
    }

    private void SetMasterVolume(float volume)
    {
        // A registered mixer (the front end's) wins; otherwise the world's own audio.
        IAudioMixer? mixer = World.Services.Get<IAudioMixer>() ?? World.FindSystem<AudioSystem>();
        // The fallback only finds an existing audio system and never creates one, which is why
        // Initialise asks for it beforehand; with neither mixer nor audio the change is dropped.
        if (mixer != null)
        {
            mixer.MasterVolume = volume;
        }
    }

    /// <summary>
    /// Looks the service up until one is found, then keeps it. A null result is not remembered, so
    /// a network registered after start is picked up by the next operation.
    /// </summary>
    private IAdNetwork? Network => _network ??= World.Services.Get<IAdNetwork>();
}
