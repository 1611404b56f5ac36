using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// What both sound managers share: one music source and one source per interface effect, a
/// process-wide instance per manager kind, and the first-run volumes. The stored volumes are
/// applied by the volume followers on the sources, not here.
/// </summary>
public abstract class SoundManagerBase<TSelf> : Component where TSelf : SoundManagerBase<TSelf>
{
    /// <summary>Shared by both managers: written once per install.</summary>
    public const string FirstTimeKey = "FirstTimeSoundManager";

    public AudioSource? music;
    public AudioSource? btnSound;
    public AudioSource? purchaseCompleteSound;
    public AudioSource? purchaseFailedSound;
    public AudioSource? levelFailedSound;
    public AudioSource? levelCompleteSound;
    public AudioSource? coinSound;
    public AudioSource? popInSound;
    public AudioSource? popOutSound;

    /// <summary>The live manager of this kind, or null.</summary>
    public static TSelf? Instance => GameState.Current?.Get<TSelf>();

    private bool FirstTime
    {
        get => World.Prefs.GetInt(FirstTimeKey, 0) == 0;
        set => World.Prefs.SetInt(FirstTimeKey, value ? 0 : 1);
    }

    protected override void OnCreate()
    {
        var duplicate = !GameState.Of(World).Claim((TSelf)this);
        if (!duplicate)
        {
            World.DontDestroyOnLoad(SceneObject);
        }
        // Even a duplicate marks the first run: whichever manager a fresh install meets first
        // sets full volume, and nothing resets the stored volumes again.
        if (FirstTime)
        {
            FirstTime = false;
            GameSettings.SetSoundVolume(1f);
            GameSettings.SetMusicVolume(1f);
        }
        if (duplicate)
        {
            // At once, so the copy's music never starts over the live one.
            World.DestroyNow(SceneObject);
        }
    }

    protected override void OnDestroyed() => GameState.Of(World).Release((TSelf)this);

    /// <summary>Puts the clip on the music source and plays it from the start, even when it is the same clip.</summary>
    public void ChangeMusic(AudioClip? musicToPlay)
    {
        if (music == null)
        {
            return;
        }
        music.Stop();
        music.Clip = musicToPlay;
        music.Play();
    }

    public void PlayMusic() => music?.Play();

    /// <summary>Lets the music go on where it is: a paused tune resumes, a silent one starts.</summary>
    public void KeepMusicPlaying()
    {
        if (music == null)
        {
            return;
        }
        if (music.IsPaused)
        {
            music.UnPause();
        }
        else if (!music.IsPlaying)
        {
            music.Play();
        }
    }

    /// <summary>Holds the music where it is, to go on later from there.</summary>
    public void PauseMusic() => music?.Pause();

    /// <summary>
    /// Takes the tune over from another manager's music source: the other is held, and when both
    /// carry the same clip this one goes on from the other's place, so the switch is not heard.
    /// </summary>
    public void TakeMusicFrom(AudioSource? other)
    {
        if (music == null || ReferenceEquals(other, music))
        {
            return;
        }
        var seamless = other != null && ReferenceEquals(other.Clip, music.Clip) && (other.IsPlaying || other.IsPaused);
        var at = seamless ? other!.PlaybackTime : 0f;
        other?.Pause();
        KeepMusicPlaying();
        if (seamless)
        {
            music.PlaybackTime = at;
        }
    }

    public void PlayBtnSound() => btnSound?.Play();

    public void PurchaseCompleteSound() => purchaseCompleteSound?.Play();

    public void PurchaseFailedSound() => purchaseFailedSound?.Play();

    public void LevelFailedSound() => levelFailedSound?.Play();

    public void LevelCompleteSound() => levelCompleteSound?.Play();

    public void CoinSound() => coinSound?.Play();

    public void PopInSound() => popInSound?.Play();

    public void PopOutSound() => popOutSound?.Play();
}
