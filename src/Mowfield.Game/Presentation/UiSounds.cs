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

    /// <summary>One tune at a time: the framework's scenes hand the music to the Mx manager, where it goes on from where it was.</summary>
    public static void FrameworkMusic()
    {
        SoundManager.Instance?.PauseMusic();
        MxSoundManager.Instance?.KeepMusicPlaying();
    }

    /// <summary>The grass scenes take the music back on the plain manager.</summary>
    public static void GameMusic()
    {
        MxSoundManager.Instance?.PauseMusic();
        SoundManager.Instance?.KeepMusicPlaying();
    }
}
