/*
 * Gives a scene one component through which to play its music and effects. OnCreate claims a place
 * in the world's GameState, where InScene looks it up, and OnDestroyed releases it. The Play
 * methods forward to the current MxSoundManager instance and do nothing when there is none.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>The Mx twin of <see cref="SoundPlayer"/>: acts when first run and talks to <see cref="MxSoundManager"/>.</summary>
public class MxSoundPlayer : Component
{
    public ObjectTemplate? soundManager;
    public bool playMusicOnStart = true;

    /// <summary>The open scene's player: while one lives, the scene's sounds go through the Mx manager.</summary>
    public static MxSoundPlayer? InScene => GameState.Current?.Get<MxSoundPlayer>();

    /// <summary>
    /// The claim's result is not used: unlike SoundManagerBase, a refused claim does not destroy
    /// this object.
    /// </summary>
    protected override void OnCreate() => GameState.Of(World).Claim(this);

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    protected override void OnStart()
    {
        // Has to come before the music call, which is silently skipped while Instance is null.
        SoundPlayerSupport.EnsureManager<MxSoundManager>(World, soundManager);
        if (playMusicOnStart)
        {
            MxSoundManager.Instance?.PlayMusic();
        }
    }

    public void PlayMusic() => MxSoundManager.Instance?.PlayMusic();
    public void PlayButtonSound() => MxSoundManager.Instance?.PlayBtnSound();
    public void PlayLevelCompleteSound() => MxSoundManager.Instance?.LevelCompleteSound();
    public void PlayLevelFailedSound() => MxSoundManager.Instance?.LevelFailedSound();
    public void PlayPurchaseCompleteSound() => MxSoundManager.Instance?.PurchaseCompleteSound();
    public void PlayPurchaseFailedSound() => MxSoundManager.Instance?.PurchaseFailedSound();
    public void PlayCoinsSound() => MxSoundManager.Instance?.CoinSound();
    public void PlayPopInSound() => MxSoundManager.Instance?.PopInSound();
    public void PlayPopOutSound() => MxSoundManager.Instance?.PopOutSound();
}
