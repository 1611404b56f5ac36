/*
 * Holds three audio sources set through public fields and returns each through a get-only
 * property; any may be null, so callers must check before playing.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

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
