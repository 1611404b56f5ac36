using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The desk of the writing level. When the level is shown it seats the character the player
/// chose at the chair and hands its animator and IK to the writing controller; its Write and Stop
/// are what the panel's buttons call. Write first puts the pose's hand target where the hand left
/// off, so a row stopped half-way is picked up where it was, not at the top of the page.
/// </summary>
public sealed class WritingDesk : Component
{
    public WritingController? controller;
    public WritingHandMovement? hand;
    public Transform? seat;

    /// <summary>The character seated at the desk, once the level is shown.</summary>
    public SceneObject? Writer { get; private set; }

    protected override void OnEnabled()
    {
        if (Writer != null)
        {
            return;
        }
        if (Managers.Instance?.PlayerManager?.CurrentPlayer is not { } player)
        {
            Log.Warning("Writing desk: no character is shown to write with");
            return;
        }
        var animator = player.GetComponent<Animator>();
        var ik = player.GetComponent<IKControl>();
        if (animator == null || ik == null || controller == null)
        {
            Log.Warning("Writing desk: the shown character cannot write: " + player.Name);
            return;
        }
        Writer = player;
        if (seat != null)
        {
            player.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        }
        controller.anim = animator;
        controller.ikControl = ik;
        if (hand != null)
        {
            hand._writingHand = ik.rightHandObj.associatedObj;
        }
    }

    /// <summary>The Write button.</summary>
    public void Write()
    {
        if (controller == null)
        {
            return;
        }
        if (hand != null && hand._currentPos != WritingHandMovement.NotPlaced && controller.startWritingTransform is { } start)
        {
            start.Position = hand._currentPos;
        }
        controller.StartWriting();
    }

    /// <summary>The Stop button.</summary>
    public void Stop() => controller?.StopWriting();
}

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

    // Her timing comes from its own generator, seeded from the run's seed and the attempt: a seed
    // replays her looks exactly whatever else draws random numbers, and a restart brings new ones.
    private sealed class Attempts
    {
        public int Count;
    }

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
        var attempt = World.State<Attempts>().Count++;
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
            alert?.SetActive(false);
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
                alert?.SetActive(true);
                warningSound?.Play();
                Enter(Phase.Warning, warningSeconds, GlanceYaw, warningSeconds);
                break;
            case Phase.Warning:
                alert?.SetActive(false);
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
        alert?.SetActive(false);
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

/// <summary>A warning sign that beats (grows and shrinks a little) while it is shown.</summary>
public sealed class AlertPulse : Component
{
    public float beatsPerSecond = 3f;
    public float amount = 0.25f;

    private float _time;

    protected override void OnEnabled() => _time = 0f;

    protected override void OnFrame()
    {
        _time += Time.FrameDeltaTime;
        var s = 1f + amount * MathF.Abs(MathF.Sin(_time * beatsPerSecond * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>
/// The page count beside the slider ("3 / 8 pages", in the chosen language) and what a finished
/// page does: the count pops, a page-turn sound, the page on the desk bounces and a written sheet
/// lands on the pile beside it.
/// </summary>
public sealed class PageTally : Component
{
    public const string PagesKey = "writing.pages";

    public WritingController? controller;
    public TextLabel? label;
    public AudioSource? pageSound;
    public SceneObject? page;
    public SceneObject[] sheets = [];

    private int _shown = -1;
    private Languages _language;
    private Vector3 _pageScale;

    // The count's texts in the chosen language, made when the language is met, not per page.
    private string[] _texts = [];

    protected override void OnStart()
    {
        if (page != null)
        {
            _pageScale = page.Transform.LocalScale;
        }
    }

    protected override void OnFrame()
    {
        if (controller == null || label == null)
        {
            return;
        }
        var pages = controller.currentFilledPages;
        var language = Texts.Current;
        if (pages == _shown && language == _language && _texts.Length > 0)
        {
            return;
        }
        if (language != _language || _texts.Length != controller.victoryPages + 1)
        {
            _language = language;
            _texts = new string[controller.victoryPages + 1];
            var format = Texts.Get(PagesKey);
            for (var i = 0; i < _texts.Length; i++)
            {
                _texts[i] = format.Replace("{0}", NumberText.Of(i), StringComparison.Ordinal)
                    .Replace("{1}", NumberText.Of(controller.victoryPages), StringComparison.Ordinal);
            }
        }
        var turned = _shown >= 0 && pages > _shown;
        _shown = pages;
        label.Text = _texts[Math.Clamp(pages, 0, _texts.Length - 1)];
        if (turned)
        {
            PageDone(pages);
        }
    }

    private void PageDone(int pages)
    {
        pageSound?.Play();
        Tweens.Cancel(label!.SceneObject);
        label.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
        Tweens.Scale(label.SceneObject, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        if (page != null)
        {
            Tweens.Cancel(page);
            page.Transform.LocalScale = _pageScale * 1.12f;
            Tweens.Scale(page, _pageScale, 0.3f).SetEase(Ease.OutBack);
        }
        if (pages - 1 < sheets.Length)
        {
            sheets[pages - 1].SetActive(true);
        }
    }
}

/// <summary>
/// A result over the desk ("Done!", "Time's up!", "Caught!"): when shown it writes its text in the
/// chosen language, pops in and ends the level through the level manager after its delay.
/// </summary>
public sealed class WritingResult : Component
{
    public string textKey = "";
    public bool won;
    public float delay = 2.5f;
    public AudioSource? sting;

    /// <summary>The level's end has been asked for.</summary>
    public bool Reported { get; private set; }

    protected override void OnEnabled()
    {
        if (Reported)
        {
            return;
        }
        Reported = true;
        if (GetComponent<TextMesh3D>() is { } text && textKey.Length > 0)
        {
            text.Text = Texts.Get(textKey);
        }
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale * 0.3f;
        Tweens.Scale(SceneObject, scale, 0.45f).SetEase(Ease.OutBack);
        sting?.Play();
        if (won)
        {
            LevelOutcome.Complete(World, delay);
        }
        else
        {
            LevelOutcome.Fail(World, delay);
        }
    }
}
