using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// The scene's handle on the sound manager: creates the manager from its template when none
/// lives yet, and forwards the calls that buttons and events are bound to.
/// </summary>
public class SoundPlayer : Component
{
    public ObjectTemplate? soundManager;
    public bool playMusicOnAwake = true;

    protected override void OnCreate()
    {
        SoundPlayerSupport.EnsureManager<SoundManager>(World, soundManager);
        if (playMusicOnAwake)
        {
            SoundManager.Instance?.PlayMusic();
        }
    }

    public void PlayMusic() => SoundManager.Instance?.PlayMusic();
    public void PlayButtonSound() => SoundManager.Instance?.PlayBtnSound();
    public void PlayLevelCompleteSound() => SoundManager.Instance?.LevelCompleteSound();
    public void PlayLevelFailedSound() => SoundManager.Instance?.LevelFailedSound();
    public void PlayPurchaseCompleteSound() => SoundManager.Instance?.PurchaseCompleteSound();
    public void PlayPurchaseFailedSound() => SoundManager.Instance?.PurchaseFailedSound();
    public void PlayCoinsSound() => SoundManager.Instance?.CoinSound();
    public void PlayPopInSound() => SoundManager.Instance?.PopInSound();
    public void PlayPopOutSound() => SoundManager.Instance?.PopOutSound();
}
