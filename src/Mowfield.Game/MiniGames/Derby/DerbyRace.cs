using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Timeline;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The derby from the level's first frame to the line. When the level shows it seats the shown
/// character on the player's mount and plays the opening (rebound to that character); the
/// opening's countdown signals show 3, 2, 1 and start the race at GO; from then it keeps the
/// position and the progress strip, and once the player's mount is over the line it plays the
/// finish and lets both mounts ease off. The result itself is the finish volumes' to give.
/// </summary>
public sealed class DerbyRace : Component
{
    public enum Phase
    {
        Waiting = 0,
        Opening = 1,
        Racing = 2,
        Finished = 3,
    }

    /// <summary>The opening time the countdown's first signal comes at (a skip lands just before it).</summary>
    public double countdownAt = 3.0;

    public PlayerManager? players;
    public SceneObject? playerMount;
    public MountRunner? playerRunner;
    public MountRunner? rivalRunner;
    public DerbySpur? spur;
    public DerbyPace? pace;
    public TimelineDirector? opening;
    public SceneObject? raceStart;
    public SceneObject? finishMoment;
    public SceneObject? countdown;
    public TextLabel? countdownLabel;
    public SceneObject? skip;
    public TextLabel? positionLabel;
    public UIRect? playerMarker;
    public UIRect? rivalMarker;
    public float stripWidth = 700f;
    public AudioSource? beeps;
    /// <summary>The countdown's beep for 3, 2, 1, and the higher one for GO.</summary>
    public AudioClip? beepClip;
    public AudioClip? goClip;
    public HorsePlayer horse = new();
    public HorseCameraTarget cameraTarget = new();
    public Transform? cameraPoint;

    /// <summary>Ribbons over the line, for a winner only.</summary>
    public SceneObject? ribbons;

    public float startZ;
    public float finishZ = 100f;

    /// <summary>How long GO stays up after the off.</summary>
    public const float GoShownSeconds = 0.9f;

    private static readonly int Cheer = AnimatorStates.Hashes.Cheer;
    private static readonly int Defeat = AnimatorStates.Hashes.Defeat;

    private bool _openingStarted;
    private int _shownPlace;
    private float _countdownHideAt = -1f;
    private float _clock;

    public Phase Current { get; private set; } = Phase.Waiting;

    /// <summary>The character riding the player's mount, once the level is shown.</summary>
    public SceneObject? Rider { get; private set; }

    /// <summary>The rival crossed its line before the player crossed the player's.</summary>
    public bool RivalFirst { get; private set; }

    public bool PlayerFinished { get; private set; }

    /// <summary>1 while the player leads (or won), 2 while the rival does.</summary>
    public int Place { get; private set; } = 1;

    /// <summary>How far along the track each mount is, 0 at the start, 1 at the line.</summary>
    public float PlayerProgress { get; private set; }

    public float RivalProgress { get; private set; }

    protected override void OnEnabled()
    {
        if (Current != Phase.Waiting)
        {
            return;
        }
        var rider = players?.CurrentPlayer;
        if (rider == null || playerMount == null)
        {
            World.Log.Warning("Derby has no rider to seat");
            return;
        }
        Rider = rider;
        var seat = rider.GetComponent<RiderSeat>();
        QuadrupedRig.SeatRider(playerMount, rider, seat?.hipsHeight ?? 0.53f);
        horse.horsePlayer = playerMount;
        horse.player = new ThirdPersonPlayer { player = rider };
        cameraTarget.SetTarget(cameraPoint);
        Current = Phase.Opening;
    }

    /// <summary>
    /// Puts the text of <paramref name="key"/> on a label. A label that follows the language
    /// writes its own key's text whenever it is enabled, so on one the key is what changes (the
    /// place may change while the race display is still hidden).
    /// </summary>
    private static void Show(TextLabel? label, string key)
    {
        if (label == null)
        {
            return;
        }
        if (label.SceneObject.GetComponent<LocalisedLabel>() is { } localised)
        {
            localised.SetKey(key);
            return;
        }
        label.Text = Texts.Get(key);
    }

    /// <summary>Jumps the opening on to just before its countdown.</summary>
    public void SkipToCountdown()
    {
        if (Current != Phase.Opening || opening == null || opening.CurrentTime >= countdownAt - 0.1)
        {
            return;
        }
        opening.CurrentTime = countdownAt - 0.05;
        opening.Evaluate();
    }

    /// <summary>A countdown signal: 3, 2 or 1.</summary>
    public void Count(string number)
    {
        // The countdown is what a skip jumps to: once it runs there is nothing left to skip.
        skip?.SetActive(false);
        ShowCountdown(number);
        if (beepClip != null)
        {
            beeps?.PlayOneShot(beepClip, 0.8f);
        }
    }

    /// <summary>GO: the mounts are off and the controls show.</summary>
    public void Go()
    {
        if (Current != Phase.Opening)
        {
            return;
        }
        ShowCountdown(Texts.Get("race.go"));
        _countdownHideAt = _clock + GoShownSeconds;
        if (goClip != null)
        {
            beeps?.PlayOneShot(goClip, 0.9f);
        }
        skip?.SetActive(false);
        if (playerRunner != null)
        {
            playerRunner.Enabled = true;
        }
        if (rivalRunner != null)
        {
            rivalRunner.Enabled = true;
        }
        if (spur != null)
        {
            spur.racing = true;
        }
        pace?.Begin();
        raceStart?.SetActive(true);
        Current = Phase.Racing;
        World.Log.Info("Derby: they're off");
    }

    private void ShowCountdown(string text)
    {
        if (countdownLabel != null)
        {
            countdownLabel.Text = text;
        }
        countdown?.SetActive(true);
        _countdownHideAt = -1f;
    }

    protected override void OnFrame()
    {
        _clock += Time.FrameDeltaTime;
        if (_countdownHideAt >= 0f && _clock >= _countdownHideAt)
        {
            _countdownHideAt = -1f;
            countdown?.SetActive(false);
        }
        switch (Current)
        {
            case Phase.Waiting:
                return;
            case Phase.Opening:
                WatchOpening();
                return;
            case Phase.Racing:
            case Phase.Finished:
                WatchOpening();
                Track();
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(Current), Current, null);
        }
    }

    private void WatchOpening()
    {
        if (opening == null)
        {
            return;
        }
        if (opening.State == PlayState.Playing)
        {
            _openingStarted = true;
            return;
        }
        if (_openingStarted && opening.SceneObject.ActiveSelf)
        {
            // Over: off with it, which gives the editor's bindings back; the riding camera is live.
            opening.SceneObject.SetActive(false);
            if (Current == Phase.Opening)
            {
                Go(); // a countdown that never came still starts the race
            }
        }
    }

    private void Track()
    {
        if (playerRunner == null || rivalRunner == null)
        {
            return;
        }
        var length = MathF.Max(1f, finishZ - startZ);
        var playerZ = playerRunner.Transform.Position.Z;
        var rivalZ = rivalRunner.Transform.Position.Z;
        PlayerProgress = MathUtil.Clamp01((playerZ - startZ) / length);
        RivalProgress = MathUtil.Clamp01((rivalZ - startZ) / length);
        if (pace is { racing: true } && rivalZ >= finishZ + 2f)
        {
            pace.racing = false;
            rivalRunner.topSpeed = 2f;
            rivalRunner.acceleration = 2.5f;
        }
        Place = PlayerFinished ? (RivalFirst ? 2 : 1) : (RivalFirst || rivalZ > playerZ ? 2 : 1);
        if (Place != _shownPlace && positionLabel != null)
        {
            _shownPlace = Place;
            Show(positionLabel, Place == 1 ? "race.first" : "race.second");
        }
        if (playerMarker != null)
        {
            playerMarker.AnchoredPosition = new Vector2((PlayerProgress - 0.5f) * stripWidth, 0f);
        }
        if (rivalMarker != null)
        {
            rivalMarker.AnchoredPosition = new Vector2((RivalProgress - 0.5f) * stripWidth, 0f);
        }
    }

    /// <summary>A mount entered its finish volume (the same moment its referee hears of it).</summary>
    public void Crossed(bool playerSide)
    {
        if (Current != Phase.Racing)
        {
            return;
        }
        if (!playerSide)
        {
            RivalFirst = true;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        PlayerFinished = true;
        Current = Phase.Finished;
        World.Log.Info(RivalFirst ? "Derby: the player's mount crossed second" : "Derby: the player's mount crossed first");
        if (spur != null)
        {
            spur.racing = false;
        }
        if (playerRunner != null)
        {
            playerRunner.topSpeed = 2f;
            playerRunner.acceleration = 2.5f;
        }
        if (Rider?.GetComponent<Animator>() is { } animator)
        {
            animator.CrossFade(RivalFirst ? Defeat : Cheer, 0.3f, 1);
        }
        if (RivalFirst && ribbons.IsAlive())
        {
            World.Destroy(ribbons!);
        }
        finishMoment?.SetActive(true);
    }
}
