namespace Mowfield.Game.Services;

/// <summary>
/// The rewarded-video offer of a menu (`WatchVideo`): the ad wrapper pays through the live one
/// when a cash video closes.
/// </summary>
public interface IRewardedVideoOffer
{
    /// <summary>What the offer pays for a video watched to the end; the ad network is told it when the video starts.</summary>
    int Reward { get; }

    void SuccessfullyWatchedVideo();
}
