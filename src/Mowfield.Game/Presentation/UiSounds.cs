namespace Mowfield.Game.Presentation;

/// <summary>
/// The interface sounds of whatever scene is open: the framework's scenes hold an
/// <see cref="MxSoundPlayer"/> and play through the Mx manager, the grass scenes through the plain
/// one. Both stacks follow the same stored volumes, so a button sounds the same in either.
/// </summary>
public static class UiSounds
{
    private static bool Framework => MxSoundPlayer.InScene != null && MxSoundManager.Instance != null;

    public static void Button()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.PlayBtnSound();
        }
        else
        {
            SoundManager.Instance?.PlayBtnSound();
        }
    }

    public static void PurchaseComplete()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.PurchaseCompleteSound();
        }
        else
        {
            SoundManager.Instance?.PurchaseCompleteSound();
        }
    }

    public static void PurchaseFailed()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.PurchaseFailedSound();
        }
        else
        {
            SoundManager.Instance?.PurchaseFailedSound();
        }
    }

    public static void Coin()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.CoinSound();
        }
        else
        {
            SoundManager.Instance?.CoinSound();
        }
    }

    public static void PopIn()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.PopInSound();
        }
        else
        {
            SoundManager.Instance?.PopInSound();
        }
    }

    public static void PopOut()
    {
        if (Framework)
        {
            MxSoundManager.Instance!.PopOutSound();
        }
        else
        {
            SoundManager.Instance?.PopOutSound();
        }
    }

    /// <summary>
    /// One tune at a time: the framework's scenes hand the menu tune to the Mx manager, which
    /// goes on from where the plain one was, and the plain one waits.
    /// </summary>
    public static void FrameworkMusic() => MxSoundManager.Instance?.TakeMusicFrom(SoundManager.Instance?.music);

    /// <summary>The grass scenes take the tune back on the plain manager, from where the framework's was.</summary>
    public static void GameMusic() => SoundManager.Instance?.TakeMusicFrom(MxSoundManager.Instance?.music);
}
