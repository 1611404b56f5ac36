/*
 * Plays a footstep each time a per-frame countdown runs out, reading the walker's gait from its
 * controller to tell idling, walking and running apart.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Footsteps while the walker moves: quicker when it runs.</summary>
public sealed class Footsteps : Component
{
    public PlayerController? controller;
    public AudioSource? source;
    public float walkInterval = 0.5f;
    public float runInterval = 0.32f;

    private float _until;
    private AudioClip? _clip;

    /// <summary>Steps played so far.</summary>
    public int Steps { get; private set; }

    protected override void OnStart() => _clip = AudioLibrary.Shared.Get(ClipNames.Footstep);

    protected override void OnFrame()
    {
        // Returning here leaves _until as it was, so time off the ground or in a knock-back pauses
        // the countdown instead of restarting it.
        if (controller == null || !controller.Enabled || controller.KnockBackRunning || !controller.IsOnGround)
        {
            return;
        }
        var gait = controller.LocomotionValue;
        if (gait <= controller.idleMovement.to + 0.01f)
        {
            // Zeroed while idle, so the first moving frame plays a step at once.
            _until = 0f;
            return;
        }
        _until -= Time.DeltaTime;
        if (_until > 0f)
        {
            return;
        }
        _until = gait > controller.walkMovement.to + 0.01f ? runInterval : walkInterval;
        Steps++;
        source?.PlayOneShot(_clip, 0.45f);
    }
}
