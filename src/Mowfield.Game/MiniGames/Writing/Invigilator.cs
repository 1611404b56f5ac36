using System.Numerics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The invigilator at the front of the room. With her back to the class she writes on the board;
/// at irregular (seeded) moments she glances over her shoulder with a "!" and a cough, turns to
/// look at the class, then goes back to the board. Anyone writing while she looks is caught:
/// the pen stops, the controls go and the caught object (which fails the level) is shown.
/// </summary>
public sealed class Invigilator : Component
{
    public enum Phase
    {
        /// <summary>Facing the board: safe to write.</summary>
        Away = 0,

        /// <summary>Glancing round: she will look in a moment.</summary>
        Warning = 1,

        /// <summary>Facing the class: writing now is caught.</summary>
        Looking = 2,

        /// <summary>Turning back to the board: safe again.</summary>
        TurningBack = 3,
    }

    /// <summary>Her back to the class, facing the board.</summary>
    public const float BoardYaw = 0f;

    /// <summary>The glance over her shoulder during the warning.</summary>
    public const float GlanceYaw = 70f;

    /// <summary>Facing the class.</summary>
    public const float ClassYaw = 180f;

    public WritingController? writing;
    public Transform? body;
    public SceneObject? alert;

    /// <summary>The same warning on the interface, big and clear of the HUD, shown with the one over her head.</summary>
    public SceneObject? screenAlert;
    public AudioSource? warningSound;
    public SceneObject? caughtObject;

    public float firstAway = 5f;
    public float minAway = 2.6f;
    public float maxAway = 6.5f;
    public float warningSeconds = 0.8f;
    public float minLook = 1.2f;
    public float maxLook = 2.4f;
    public float turnSeconds = 0.35f;

    /// <summary>Seconds she takes to swing round to the class once the warning is over.</summary>
    public float swingSeconds = 0.15f;

    public Phase phase = Phase.Away;
    public float _phaseLeft;
    public float _turnSeconds;
    public float _turned;
    public float _yawFrom;
    public float _yawTo;

    private GameRandom? _schedule;

    /// <summary>The player was caught writing.</summary>
    public bool Caught { get; private set; }

    /// <summary>How many times she has turned to look.</summary>
    public int Looks { get; private set; }

    protected override void OnEnabled()
    {
        if (Caught || Looks > 0 || phase != Phase.Away)
        {
            return;
        }
        // Her timing comes from its own generator, seeded from the run's seed and the attempt: a seed
        // replays her looks exactly whatever else draws random numbers, and a restart brings new ones.
        var attempt = GameState.Of(World).WritingAttempts++;
        _schedule = new GameRandom(unchecked((World.Random.Seed * 7919) + (attempt * 104729) + 17));
        Enter(Phase.Away, firstAway, BoardYaw, 0f);
        SetYaw(BoardYaw);
    }

    protected override void OnFrame()
    {
        if (writing == null)
        {
            return;
        }
        var dt = Time.FrameDeltaTime;
        _turned += dt;
        var t = _turnSeconds > 0f ? MathUtil.Clamp01(_turned / _turnSeconds) : 1f;
        SetYaw(_yawFrom + (_yawTo - _yawFrom) * Smooth(t));
        if (Caught || writing.HasEnded)
        {
            // The game is over either way: she finishes her turn and stays as she is.
            SetAlert(false);
            return;
        }
        _phaseLeft -= dt;
        if (phase == Phase.Looking && writing.isWriting)
        {
            Catch();
            return;
        }
        if (_phaseLeft > 0f)
        {
            return;
        }
        switch (phase)
        {
            case Phase.Away:
                SetAlert(true);
                warningSound?.Play();
                Enter(Phase.Warning, warningSeconds, GlanceYaw, warningSeconds);
                break;
            case Phase.Warning:
                SetAlert(false);
                Looks++;
                Enter(Phase.Looking, Draw(minLook, maxLook), ClassYaw, swingSeconds);
                if (writing.isWriting)
                {
                    Catch();
                }
                break;
            case Phase.Looking:
                Enter(Phase.TurningBack, turnSeconds, BoardYaw, turnSeconds);
                break;
            default:
                Enter(Phase.Away, Draw(minAway, maxAway), BoardYaw, 0f);
                break;
        }
    }

    private void SetAlert(bool on)
    {
        alert?.SetActive(on);
        screenAlert?.SetActive(on);
    }

    /// <summary>Writing is safe now (she has her back to the class, or is turning back to the board).</summary>
    public bool Safe => phase is Phase.Away or Phase.TurningBack;

    private void Enter(Phase next, float seconds, float yawTo, float turnSeconds)
    {
        phase = next;
        _phaseLeft = seconds;
        _turnSeconds = turnSeconds;
        _turned = 0f;
        // Turning on from where she stands now (euler angles come back in 0..360).
        _yawFrom = _yawTo;
        _yawTo = yawTo;
    }

    private void Catch()
    {
        Caught = true;
        writing!.StopWriting();
        writing._resultCommandInitiated = true;
        writing.uiController?.SetActive(false);
        SetAlert(false);
        caughtObject?.SetActive(true);
    }

    private void SetYaw(float yaw)
    {
        if (body != null)
        {
            body.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
    }

    private float Draw(float min, float max) => (_schedule ??= new GameRandom(World.Random.Seed)).Range(min, max);

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
