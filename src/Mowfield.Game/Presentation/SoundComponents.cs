using System.Collections;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>A character's own sources: hurt, footsteps, death.</summary>
public class AudioSourcesManager : Component
{
    public AudioSource? hurtAudioSource;
    public AudioSource? footStepsAudioSource;
    public AudioSource? deathAudioSource;

    public AudioSource? HurtAudioSource => hurtAudioSource;
    public AudioSource? FootStepsAudioSource => footStepsAudioSource;
    public AudioSource? DeathAudioSource => deathAudioSource;
}

/// <summary>The Mx twin of <see cref="AudioSourcesManager"/>.</summary>
public class MxAudioSourcesManager : Component
{
    public AudioSource? hurtAudioSource;
    public AudioSource? footStepsAudioSource;
    public AudioSource? deathAudioSource;

    public AudioSource? HurtAudioSource => hurtAudioSource;
    public AudioSource? FootStepsAudioSource => footStepsAudioSource;
    public AudioSource? DeathAudioSource => deathAudioSource;
}

/// <summary>Switches the manager's music when its moment comes, after a delay.</summary>
public class ChangeMusic : Component
{
    public AudioClip? music;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;
    public float delay;

    private Action? _change;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Schedule();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Schedule();
        }
    }

    protected override void OnDisabled()
    {
        if (initiateMethod == InitiateMethod.Disable)
        {
            Schedule();
        }
    }

    private void Schedule() => Invoke(_change ??= Change, delay, nameof(Change));

    private void Change() => SoundManager.Instance?.ChangeMusic(music);
}

/// <summary>The Mx twin of <see cref="ChangeMusic"/>: schedules on first run, enable and disable alike.</summary>
public class MxChangeMusic : Component
{
    public AudioClip? music;
    public float delay;

    private Action? _change;

    protected override void OnStart() => Schedule();

    protected override void OnEnabled() => Schedule();

    protected override void OnDisabled() => Schedule();

    private void Schedule() => Invoke(_change ??= Change, delay, nameof(Change));

    private void Change() => MxSoundManager.Instance?.ChangeMusic(music);
}

/// <summary>Hides a one-shot sound object a while after each time it is shown.</summary>
public class DisableSound : Component
{
    public float time = 0.5f;

    private WaitSeconds? _wait;

    protected override void OnEnabled() => StartRoutine(HideRoutine());

    private IEnumerator HideRoutine()
    {
        _wait ??= new WaitSeconds(time);
        _wait.Seconds = time;
        yield return _wait;
        SceneObject.SetActive(false);
    }
}

/// <summary>Runs its call lists when first run, when enabled and when disabled.</summary>
public class MxEventTrigger : Component
{
    public List<Action> onStartEvents = [];
    public List<Action> onEnableEvents = [];
    public List<Action> onDisableEvents = [];

    protected override void OnStart() => Run(onStartEvents);

    protected override void OnEnabled() => Run(onEnableEvents);

    protected override void OnDisabled() => Run(onDisableEvents);

    private static void Run(List<Action> calls)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            calls[i]?.Invoke();
        }
    }
}

/// <summary>
/// A list of clips with a play rule: a random one, or the one at <see cref="soundIndex"/>.
/// An index outside the list, or a missing clip, plays nothing.
/// </summary>
public class SoundsStr
{
    public AudioClip?[] sounds = [];
    public bool randomPlay;
    public int soundIndex;

    /// <summary>Puts the chosen clip on the source and plays it; false when nothing was played.</summary>
    public bool Play(AudioSource? source, GameRandom random)
    {
        if (source == null)
        {
            return false;
        }
        var index = randomPlay ? random.Range(0, sounds.Length) : soundIndex;
        if (index < 0 || index >= sounds.Length || sounds[index] is not { } clip)
        {
            return false;
        }
        source.Clip = clip;
        source.Play();
        return true;
    }
}
