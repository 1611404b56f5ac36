
namespace Mowfield.Game.Services;

/// <summary>
/// The rewarded-video offer of a menu (`WatchVideo`): the ad wrapper pays through the live one
/// when a cash video closes.
/// </summary>
public interface IRewardedVideoOffer
{
    void SuccessfullyWatchedVideo();
}
