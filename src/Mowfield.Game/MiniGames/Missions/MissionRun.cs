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
    public static readonly Vector3 CameraOffset = new(0f, 11.5f, -7f);

    /// <summary>The view's height in degrees on a phone-shaped screen.</summary>
    public const float CameraFieldOfView = 64f;

    /// <summary>The least width the view keeps, in degrees, so a tall phone still shows the room's sides, where the guards stand.</summary>
    public const float CameraLeastWidth = 40f;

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

    private float _aspect;

    // A screen taller than a phone's usual shape gets a taller view, so its width still shows the room.
    protected override void OnLateFrame()
    {
        var screen = World.GetSystem<Engine.Input.InputSystem>().Screen;
        var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        if (playerCamera == null || Ended || aspect == _aspect)
        {
            return;
        }
        _aspect = aspect;
        playerCamera.FieldOfView = FieldOfViewFor(aspect);
    }

    /// <summary>The view's height for a screen of <paramref name="aspect"/> (width over height).</summary>
    public static float FieldOfViewFor(float aspect)
    {
        var keepWidth = 2f * MathF.Atan(MathF.Tan(CameraLeastWidth * MathUtil.Deg2Rad / 2f) / MathF.Max(aspect, 0.1f)) * MathUtil.Rad2Deg;
        return Math.Clamp(keepWidth, CameraFieldOfView, 80f);
    }

    /// <summary>Puts the follow camera high behind the walker, as the mission levels are played.</summary>
    public static void FrameCamera(FollowCamera camera)
    {
        camera.FollowOffset = CameraOffset;
        camera.OffsetInTargetSpace = false;
        camera.LookAtOffset = new Vector3(0f, 0f, 4f);
        camera.FieldOfView = CameraFieldOfView;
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
