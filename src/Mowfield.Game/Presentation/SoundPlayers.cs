/*
 * Puts a thin layer between scene objects and the shared sound managers, so bound buttons and
 * events need no direct reference to a manager. Two parallel components each pass their template
 * to one generic helper, which creates a manager only when none is alive, and then may start the
 * music. Later calls look the manager up through its static Instance each time and do nothing when
 * there is none.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// The scene's handle on the sound manager: creates the manager from its template when none
/// lives yet, and forwards the calls that buttons and events are bound to.
/// </summary>
public class SoundPlayer : Component
{
    public ObjectTemplate? soundManager;
    /// <summary>
    /// Read once, in OnCreate; changing it afterwards has no effect, and PlayMusic must be called
    /// instead.
    /// </summary>
    public bool playMusicOnAwake = true;

    protected override void OnCreate()
    {
        SoundPlayerSupport.EnsureManager<SoundManager>(World, soundManager);
        // The manager must be ensured first: the null-conditional call below would silently skip
        // the music if Instance were still unset.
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

/// <summary>The Mx twin of <see cref="SoundPlayer"/>: acts when first run and talks to <see cref="MxSoundManager"/>.</summary>
public class MxSoundPlayer : Component
{
    public ObjectTemplate? soundManager;
    public bool playMusicOnStart = true;

    /// <summary>
    /// Runs at start rather than at creation, so calls made on this component before then reach a
    /// manager only if one already exists.
    /// </summary>
    protected override void OnStart()
    {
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

internal static class SoundPlayerSupport
{
    /// <summary>
    /// The constraint ties T to its own SoundManagerBase&lt;T&gt;, so each manager type has a
    /// separate static Instance and one kind never satisfies the check for the other.
    /// </summary>
    public static void EnsureManager<T>(World world, ObjectTemplate? template) where T : SoundManagerBase<T>
    {
        // The pattern fails both for null and for a manager whose IsGone is true, so a leftover
        // reference to a destroyed manager does not block a new one.
        if (SoundManagerBase<T>.Instance is { IsGone: false })
        {
            return;
        }
        if (template == null)
        {
            // Only a warning: the scene runs on without this manager, and the forwarding calls
            // become no-ops.
            world.Log.Warning("No sound manager template to create a " + typeof(T).Name + " from");
            return;
        }
        world.Instantiate(template);
    }
}
