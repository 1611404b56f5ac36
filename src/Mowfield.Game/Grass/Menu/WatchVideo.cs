using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;

namespace Mowfield.Game.Grass.Menu;

/// <summary>The menu's rewarded-video offer: asks the ad wrapper for a video and pays gems when it closes.</summary>
public sealed class WatchVideo : Component, IRewardedVideoOffer
{
    /// <summary>The offer of the menu on screen, or null.</summary>
    public static WatchVideo? Instance => GameState.Current?.Get<WatchVideo>();

    public MainMenuController? mainMenuController;
    public int coinsToAdd = 100;

    public int Reward => coinsToAdd;

    protected override void OnStart() => GameState.Of(World).Claim(this);

    // The menu scene is gone; a video closing later must not pay into a dead offer.
    protected override void OnDestroyed() => GameState.Of(World).Release(this);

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
        // A line in the log for each reward, so a player's lost gems can be looked into.
        World.Log.Debug("Rewarded video paid " + coinsToAdd.ToString(CultureInfo.InvariantCulture) + " gems.");
        SoundManager.Instance?.CoinSound();
        mainMenuController?.EnableDonorText(coinsToAdd.ToString(CultureInfo.InvariantCulture));
    }
}
