using System.Numerics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>
/// The running mission on its level root: when the level shows it takes the shown character as
/// the player and sets the follow camera high behind it; hazards ask it for the player and end
/// the level through it, once.
/// </summary>
public sealed class MissionRun : Component
{
    /// <summary>High behind the walker: the way ahead and the guards' cones in view, the stick's up pointing away.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 9f, -6.4f);

    public FollowCamera? playerCamera;
    public AudioSource? sound;

    /// <summary>The failure panel's hint, told what loses this level instead of the cover levels' advice.</summary>

    /// <summary>Slow motion while a failure plays out.</summary>
    public float failTimeScale = 0.35f;

    /// <summary>Game seconds (slowed) between the mishap and the failure panel.</summary>
    public float failDelay = 0.7f;

    public SceneObject? Player { get; private set; }

    public PlayerController? Controller { get; private set; }

    /// <summary>True once the level has been lost or won: nothing else may end it.</summary>
    public bool Ended { get; private set; }

    /// <summary>Why the level was lost ("caught", "water", "crate"), for the log and the tests.</summary>
    public string? FailReason { get; private set; }

    protected override void OnEnabled()
    {
        Player = Managers.Instance?.PlayerManager?.CurrentPlayer;
        Controller = Player?.GetComponent<PlayerController>();
        if (Player == null)
        {
            World.Log.Warning("No walker shown for the mission: " + Name);
        }
        if (playerCamera != null)
        {
            FrameCamera(playerCamera);
        }
    }

    /// <summary>Puts the follow camera high behind the walker, as the mission levels are played.</summary>
    public static void FrameCamera(FollowCamera camera)
    {
        camera.FollowOffset = CameraOffset;
        camera.OffsetInTargetSpace = false;
        camera.LookAtOffset = new Vector3(0f, 0.2f, 2.4f);
        camera.Damping = new Vector3(0.25f, 0.25f, 0.25f);
    }

    /// <summary>The player's feet, or null while no walker is bound.</summary>
    public bool TryPlayerPosition(out Vector3 position)
    {
        if (Player != null && Player.ActiveInHierarchy)
        {
            position = Player.Transform.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>Called by the exit trigger's level end object: no hazard may fail a won level.</summary>
    public void MarkWon() => Ended = true;

    /// <summary>Loses the level once: the walker stops, time slows, the failure panel follows.</summary>
    public void Fail(string reason, bool knockDown)
    {
        if (Ended)
        {
            return;
        }
        Ended = true;
        FailReason = reason;
        World.Log.Info("Mission failed: " + reason);
        if (Controller != null)
        {
            if (knockDown)
            {
                Controller.CollideAndFall();
            }
            else
            {
                Controller.DisableMovementControls();
                Controller.MoveDirection = Vector2.Zero;
                Controller.Enabled = false;
                if (Controller.rigidBody is { } body)
                {
                    // Held where it happened: a walker in the water stays at the splash, in view.
                    body.Velocity = Vector3.Zero;
                    body.IsKinematic = true;
                }
            }
        }
        Managers.Instance?.timeManager?.SlowDown(failTimeScale);
        sound?.PlayOneShot(AudioLibrary.Shared.Get(ClipNames.FailSting));
        LevelOutcome.Fail(World, failDelay);
    }
}
