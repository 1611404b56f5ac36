using System.Globalization;
using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>The menu's rewarded-video offer: asks the ad wrapper for a video and pays gems when it closes.</summary>
public sealed class WatchVideo : Component, IRewardedVideoOffer
{
    // One world per thread (tests run worlds side by side).
    [ThreadStatic]
    private static WatchVideo? _instance;

    public static WatchVideo? Instance
    {
        get => _instance;
        private set => _instance = value;
    }

    public MainMenuController? mainMenuController;
    public int coinsToAdd = 100;

    protected override void OnStart() => Instance = this;

    protected override void OnDestroyed()
    {
        // The menu scene is gone; a video closing later must not pay into a dead offer.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void PlayVideo()
    {
        var ads = AppOdealManager.Instance;
        if (ads == null)
        {
            Log.Warning("No Ad Manager Found");
            return;
        }
        ads.ShowRewardedVideo(AppOdealManager.RewardType.CashReward);
    }

    /// <summary>Called by the ad wrapper when the rewarded video closes.</summary>
    public void SuccessfullyWatchedVideo()
    {
        GameManagerGrass.StorageGem += coinsToAdd;
        SoundManager.Instance?.CoinSound();
        mainMenuController?.EnableDonorText(coinsToAdd.ToString(CultureInfo.InvariantCulture));
    }
}
