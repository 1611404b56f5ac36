namespace Mowfield.Engine.Platform;

/// <summary>
/// The game's master audio volume as the ad callbacks see it. The audio model registers one of
/// these in <see cref="World.Services"/>; without one, muting is left to whoever watches the ads.
/// </summary>
public interface IAudioMixer
{
    float MasterVolume { get; set; }
}
