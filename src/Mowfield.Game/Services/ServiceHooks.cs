using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>The rewarded-video offer of a menu: the ad wrapper pays through it when a cash video closes.</summary>
public interface IRewardedVideoOffer
{
    void SuccessfullyWatchedVideo();
}

/// <summary>Whoever holds the level's rate-us dialog (the grass game manager).</summary>
public interface IRateUsDialogHost
{
    SceneObject? RateUsDialog { get; }
}
