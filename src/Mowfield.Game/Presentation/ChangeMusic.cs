/*
 * Hands a clip to the sound manager after a delay, counted from whichever of start, enable or
 * disable initiateMethod selects; a value matching none of them schedules nothing.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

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

    /// <summary>
    /// The delegate is made on first use and kept, so repeated enables don't allocate another.
    /// </summary>
    private void Schedule() => Invoke(_change ??= Change, delay, nameof(Change));

    /// <summary>
    /// The manager is looked up when the delay ends; if there is none then, the change is dropped.
    /// </summary>
    private void Change() => SoundManager.Instance?.ChangeMusic(music);
}
