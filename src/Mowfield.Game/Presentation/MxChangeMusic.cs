using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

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
