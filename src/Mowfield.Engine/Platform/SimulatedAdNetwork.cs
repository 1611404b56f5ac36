using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

public enum AdOverlayKind
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    TestScreen = 3,
}

/// <summary>A rectangle in screen pixels (x right, y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// The desktop's ad network: no real ads, but the same flow as a phone's mediation SDK. Ads load
/// after a short delay and fill at a configurable rate; interstitials and rewarded videos are
/// full-screen overlays that the front end draws from the state exposed here and routes the mouse
/// to. Runs in real time, so ads keep counting down while the game is paused.
/// </summary>
public sealed class SimulatedAdNetwork : WorldSystem, IAdNetwork
{
    private const int SlotCount = 4;
    private const string TestScreenPlacement = "test-screen";

    private readonly bool[] _loaded = new bool[SlotCount];
    private readonly bool[] _loading = new bool[SlotCount];
    private readonly float[] _loadTimer = new float[SlotCount];
    private readonly Queue<Callback> _pending = new(8);
    private GameRandom? _random;
    private float _initTimer = -1f;
    private float _elapsed;
    private bool _rewardFinished;

    private enum Callback
    {
        Initialised,
        InterstitialShown,
        InterstitialClosed,
        RewardedShown,
        RewardedFinished,
        RewardedClosedEarly,
        RewardedClosedFinished,
    }

    // ---- settings ---------------------------------------------------------------------------

    /// <summary>Seconds from a load request to the network's answer.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    /// <summary>Seconds before a failed load is tried again.</summary>
    public float RetryDelay { get; set; } = 4f;

    /// <summary>Seconds from initialising to the network being ready.</summary>
    public float InitialisationDelay { get; set; } = 0.3f;

    /// <summary>Share of load requests that get an ad (0..1). Testing mode always fills.</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCountdown { get; set; } = 5f;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public float RewardedLength { get; set; } = 6f;

    /// <summary>Load every initialised type after start-up and again after each full-screen ad.</summary>
    public bool AutoCache { get; set; } = true;

    // ---- state ------------------------------------------------------------------------------

    public bool IsInitialised { get; private set; }
    public AdType InitialisedTypes { get; private set; }
    public bool Testing { get; private set; }
    public AdLogLevel LogLevel { get; private set; }

    /// <summary>The key the network was last initialised with.</summary>
    public string AppKey { get; private set; } = "";

    public AdOverlayKind Showing { get; private set; }
    public string ShowingPlacement { get; private set; } = "";

    /// <summary>How many house ads the front end can draw; each full-screen ad picks one of them.</summary>
    public const int CreativeCount = 3;

    /// <summary>Which house ad the showing full-screen ad is (0..<see cref="CreativeCount"/>-1).</summary>
    public int Creative { get; private set; }

    private int _lastCreative = -1;
    public bool IsFullScreenShowing => Showing != AdOverlayKind.None;

    /// <summary>Seconds until the close button appears (interstitial) or the video ends (rewarded).</summary>
    public float SecondsLeft => Showing switch
    {
        AdOverlayKind.Interstitial => MathF.Max(0f, InterstitialCountdown - _elapsed),
        AdOverlayKind.RewardedVideo => MathF.Max(0f, RewardedLength - _elapsed),
        _ => 0f,
    };

    /// <summary>How far the countdown or the video has run, 0..1.</summary>
    public float Progress => Showing switch
    {
        AdOverlayKind.Interstitial => InterstitialCountdown <= 0f ? 1f : MathUtil.Clamp01(_elapsed / InterstitialCountdown),
        AdOverlayKind.RewardedVideo => RewardedLength <= 0f ? 1f : MathUtil.Clamp01(_elapsed / RewardedLength),
        _ => 0f,
    };

    /// <summary>A rewarded video can be closed at any time (it pays as finished only at the end); an interstitial only after its countdown.</summary>
    public bool CloseEnabled => Showing switch
    {
        AdOverlayKind.Interstitial => _elapsed >= InterstitialCountdown,
        AdOverlayKind.RewardedVideo or AdOverlayKind.TestScreen => true,
        _ => false,
    };

    public bool RewardWatchedToEnd => _rewardFinished;

    /// <summary>What the rewarded video on show pays, as the game told it (0 when nothing is offered).</summary>
    public int ShowingReward { get; private set; }

    public bool BannerShowing { get; private set; }
    public BannerEdge BannerEdge { get; private set; }
    public bool BannerViewShowing { get; private set; }
    public (int X, int Y) BannerViewPosition { get; private set; }
    public bool MrecShowing { get; private set; }
    public (int X, int Y) MrecPosition { get; private set; }

    /// <summary>Raised when a full-screen ad comes up (true) or goes (false); the front end may duck its audio on it.</summary>
    public event Action<bool>? FullScreenChanged;

    public event Action? Initialised;
    public event Action? InterstitialShown;
    public event Action? InterstitialClosed;
    public event Action? RewardedShown;
    public event Action<bool>? RewardedClosed;
    public event Action? RewardedFinished;

    protected internal override void OnAttached() => _random = new GameRandom(World.Random.Range(0, int.MaxValue));

    // ---- IAdNetwork -------------------------------------------------------------------------

    public void SetTesting(bool testing) => Testing = testing;

    public void SetLogLevel(AdLogLevel level) => LogLevel = level;

    public void Initialise(string appKey, AdType adTypes)
    {
        if (string.IsNullOrWhiteSpace(appKey))
        {
            World.Log.Warning("Ad network initialised without an app key");
        }
        AppKey = appKey ?? "";
        InitialisedTypes |= adTypes;
        _initTimer = InitialisationDelay;
        Debug("Ad network initialising: " + (int)adTypes);
    }

    public bool IsLoaded(AdType type) => IsInitialised && Slot(type) is var s && s >= 0 && _loaded[s];

    public bool ShowInterstitial(string placement) => ShowFullScreen(AdType.Interstitial, AdOverlayKind.Interstitial, placement, Callback.InterstitialShown);

    public bool ShowRewarded(string placement, int reward = 0)
    {
        if (!ShowFullScreen(AdType.RewardedVideo, AdOverlayKind.RewardedVideo, placement, Callback.RewardedShown))
        {
            return false;
        }
        ShowingReward = Math.Max(0, reward);
        return true;
    }

    public bool ShowBanner(BannerEdge edge, string placement)
    {
        if (!CanPlace(AdType.Banner))
        {
            return false;
        }
        BannerEdge = edge;
        BannerShowing = true;
        return true;
    }

    public bool ShowBannerView(int x, int y, string placement)
    {
        if (!CanPlace(AdType.Banner))
        {
            return false;
        }
        BannerViewPosition = (x, y);
        BannerViewShowing = true;
        return true;
    }

    public bool ShowMrec(int x, int y, string placement)
    {
        if (!CanPlace(AdType.Mrec))
        {
            return false;
        }
        MrecPosition = (x, y);
        MrecShowing = true;
        return true;
    }

    public void Hide(AdType type)
    {
        if ((type & AdType.Banner) != 0)
        {
            BannerShowing = false;
        }
        if ((type & AdType.Mrec) != 0)
        {
            MrecShowing = false;
        }
    }

    public void HideBannerView() => BannerViewShowing = false;

    public void Preload(AdType types)
    {
        for (var s = 0; s < SlotCount; s++)
        {
            if ((types & (AdType)(1 << s)) != 0 && !_loaded[s] && !_loading[s])
            {
                _loading[s] = true;
                _loadTimer[s] = LoadDelay;
            }
        }
    }

    public void ShowTestScreen()
    {
        if (Showing != AdOverlayKind.None)
        {
            return;
        }
        Begin(AdOverlayKind.TestScreen, TestScreenPlacement);
    }

    // ---- front end entries ------------------------------------------------------------------

    /// <summary>A click at a pixel. True when the ads took it (a full-screen ad takes every click).</summary>
    public bool HandlePointer(float x, float y, float screenWidth, float screenHeight)
    {
        if (Showing != AdOverlayKind.None)
        {
            if (CloseButtonRect(screenWidth, screenHeight).Contains(x, y))
            {
                CloseFullScreen();
            }
            return true;
        }
        return (BannerRect(screenWidth, screenHeight) is { } b && b.Contains(x, y))
            || (BannerViewRect(screenWidth, screenHeight) is { } v && v.Contains(x, y))
            || (MrecRect(screenWidth, screenHeight) is { } m && m.Contains(x, y));
    }

    /// <summary>Closes the full-screen ad if its close button is up. True when something closed.</summary>
    public bool CloseFullScreen()
    {
        if (!CloseEnabled)
        {
            return false;
        }
        var kind = Showing;
        End();
        switch (kind)
        {
            case AdOverlayKind.Interstitial:
                _pending.Enqueue(Callback.InterstitialClosed);
                break;
            case AdOverlayKind.RewardedVideo:
                _pending.Enqueue(_rewardFinished ? Callback.RewardedClosedFinished : Callback.RewardedClosedEarly);
                break;
            case AdOverlayKind.TestScreen:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        if (AutoCache && kind != AdOverlayKind.TestScreen)
        {
            Preload(kind == AdOverlayKind.Interstitial ? AdType.Interstitial : AdType.RewardedVideo);
        }
        return true;
    }

    /// <summary>The close button of the full-screen ad: a square in the top-right corner.</summary>
    public ScreenRect CloseButtonRect(float screenWidth, float screenHeight)
    {
        var size = MathF.Max(32f, MathF.Min(screenWidth, screenHeight) * 0.1f);
        var margin = size * 0.3f;
        return new ScreenRect(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>The progress bar of the full-screen ad, along the bottom.</summary>
    public ScreenRect ProgressBarRect(float screenWidth, float screenHeight)
    {
        var height = MathF.Max(6f, screenHeight * 0.012f);
        return new ScreenRect(0f, screenHeight - height, screenWidth * Progress, height);
    }

    public ScreenRect? BannerRect(float screenWidth, float screenHeight)
    {
        if (!BannerShowing)
        {
            return null;
        }
        var scale = Scale(screenWidth);
        var thickness = 50f * scale;
        var length = MathF.Min(320f * scale, screenHeight);
        return BannerEdge switch
        {
            BannerEdge.Bottom => new ScreenRect(0f, screenHeight - thickness, screenWidth, thickness),
            BannerEdge.Top => new ScreenRect(0f, 0f, screenWidth, thickness),
            BannerEdge.Left => new ScreenRect(0f, (screenHeight - length) / 2f, thickness, length),
            BannerEdge.Right => new ScreenRect(screenWidth - thickness, (screenHeight - length) / 2f, thickness, length),
            _ => throw new ArgumentOutOfRangeException(nameof(BannerEdge), BannerEdge, null),
        };
    }

    public ScreenRect? BannerViewRect(float screenWidth, float screenHeight)
    {
        if (!BannerViewShowing)
        {
            return null;
        }
        var scale = Scale(screenWidth);
        return Place(BannerViewPosition, 320f * scale, 50f * scale, screenWidth, screenHeight, smartWidth: true);
    }

    public ScreenRect? MrecRect(float screenWidth, float screenHeight)
    {
        if (!MrecShowing)
        {
            return null;
        }
        var scale = Scale(screenWidth);
        return Place(MrecPosition, 300f * scale, 250f * scale, screenWidth, screenHeight, smartWidth: false);
    }

    // ---- frame ------------------------------------------------------------------------------

    protected internal override void AfterFrame()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (_initTimer >= 0f)
        {
            _initTimer -= dt;
            if (_initTimer < 0f)
            {
                var first = !IsInitialised;
                IsInitialised = true;
                _pending.Enqueue(Callback.Initialised);
                if (first && AutoCache)
                {
                    Preload(InitialisedTypes);
                }
            }
        }
        for (var s = 0; s < SlotCount; s++)
        {
            if (!_loading[s])
            {
                continue;
            }
            _loadTimer[s] -= dt;
            if (_loadTimer[s] > 0f)
            {
                continue;
            }
            if (Testing || _random!.Value < FillRate)
            {
                _loading[s] = false;
                _loaded[s] = true;
                Debug("Ad loaded: " + (AdType)(1 << s));
            }
            else
            {
                // No fill: the network tries again on its own a little later.
                _loadTimer[s] = RetryDelay;
                Debug("Ad failed to load: " + (AdType)(1 << s));
            }
        }
        if (Showing != AdOverlayKind.None)
        {
            _elapsed += dt;
            if (Showing == AdOverlayKind.RewardedVideo && !_rewardFinished && _elapsed >= RewardedLength)
            {
                _rewardFinished = true;
                _pending.Enqueue(Callback.RewardedFinished);
            }
        }
        while (_pending.Count > 0)
        {
            Raise(_pending.Dequeue());
        }
    }

    // ---- helpers ----------------------------------------------------------------------------

    private bool ShowFullScreen(AdType type, AdOverlayKind kind, string placement, Callback shown)
    {
        var s = Slot(type);
        if (!IsInitialised || Showing != AdOverlayKind.None || !_loaded[s])
        {
            return false;
        }
        _loaded[s] = false;
        Begin(kind, placement);
        _pending.Enqueue(shown);
        return true;
    }

    private void Begin(AdOverlayKind kind, string placement)
    {
        Showing = kind;
        ShowingPlacement = placement;
        // A different house ad from the last one, so two ads in a row do not look stuck.
        var pick = _random!.Range(0, _lastCreative < 0 ? CreativeCount : CreativeCount - 1);
        Creative = _lastCreative >= 0 && pick >= _lastCreative ? pick + 1 : pick;
        _lastCreative = Creative;
        _elapsed = 0f;
        _rewardFinished = false;
        FullScreenChanged?.Invoke(true);
    }

    private void End()
    {
        Showing = AdOverlayKind.None;
        ShowingPlacement = "";
        ShowingReward = 0;
        FullScreenChanged?.Invoke(false);
    }

    private bool CanPlace(AdType type) => IsInitialised && (InitialisedTypes & type) != 0;

    private void Raise(Callback callback)
    {
        switch (callback)
        {
            case Callback.Initialised:
                Initialised?.Invoke();
                break;
            case Callback.InterstitialShown:
                InterstitialShown?.Invoke();
                break;
            case Callback.InterstitialClosed:
                InterstitialClosed?.Invoke();
                break;
            case Callback.RewardedShown:
                RewardedShown?.Invoke();
                break;
            case Callback.RewardedFinished:
                RewardedFinished?.Invoke();
                break;
            case Callback.RewardedClosedEarly:
                RewardedClosed?.Invoke(false);
                break;
            case Callback.RewardedClosedFinished:
                RewardedClosed?.Invoke(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(callback), callback, null);
        }
    }

    private void Debug(string message)
    {
        if (LogLevel != AdLogLevel.None)
        {
            World.Log.Debug(message);
        }
    }

    private static int Slot(AdType type) => type switch
    {
        AdType.Interstitial => 0,
        AdType.Banner => 1,
        AdType.RewardedVideo => 2,
        AdType.Mrec => 3,
        _ => -1,
    };

    // Ads are sized in phone points; a 360-point-wide phone maps onto the window's width.
    private static float Scale(float screenWidth) => MathF.Max(0.5f, screenWidth / 360f);

    private static ScreenRect Place((int X, int Y) at, float width, float height, float screenWidth, float screenHeight, bool smartWidth)
    {
        if (smartWidth && at.X == AdViewPosition.HorizontalSmart)
        {
            width = screenWidth;
        }
        width = MathF.Min(width, screenWidth);
        height = MathF.Min(height, screenHeight);
        var x = at.X switch
        {
            AdViewPosition.HorizontalSmart or AdViewPosition.HorizontalCenter => (screenWidth - width) / 2f,
            AdViewPosition.HorizontalRight => screenWidth - width,
            AdViewPosition.HorizontalLeft => 0f,
            _ => at.X,
        };
        var y = at.Y switch
        {
            AdViewPosition.VerticalBottom => screenHeight - height,
            AdViewPosition.VerticalTop => 0f,
            _ => at.Y,
        };
        return new ScreenRect(x, y, width, height);
    }
}
