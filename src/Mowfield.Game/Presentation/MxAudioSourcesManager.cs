/*
 * Holds an object's hurt, footstep and death audio sources in settable fields and offers them
 * again through read-only properties; any may be null.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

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
