using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Timeline;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The player's spur: each tap is a burst of speed that fades, over a canter the mount keeps
/// with no taps at all. A steady three taps a second or more outruns the rival.
/// </summary>
public sealed class DerbySpur : Component
{
    public MountRunner? runner;

    /// <summary>The canter the mount keeps untouched, units a second.</summary>
    public float baseSpeed = 3f;

    /// <summary>What one tap adds.</summary>
    public float burst = 3f;

    /// <summary>Seconds for a burst to fade to a third.</summary>
    public float fadeSeconds = 0.7f;

    public float maxSpeed = 11f;

    /// <summary>Taps count only while this is on (from the off to the line).</summary>
    public bool racing;

    private float _extra;

    public int Taps { get; private set; }

    /// <summary>The speed the mount is urged to, now.</summary>
    public float WantedSpeed => baseSpeed + _extra;

    public void Spur()
    {
        if (!racing)
        {
            return;
        }
        Taps++;
        _extra = MathF.Min(_extra + burst, maxSpeed - baseSpeed);
    }

    protected override void OnFrame()
    {
        if (!racing || runner == null)
        {
            return;
        }
        _extra *= MathF.Exp(-Time.FrameDeltaTime / fadeSeconds);
        runner.topSpeed = baseSpeed + _extra;
    }
}

/// <summary>
/// The rival's pace: a steady mean with slow surges and a tiring spell, their timing drawn from
/// the world's seeded random numbers when the race starts.
/// </summary>
public sealed class DerbyPace : Component
{
    public MountRunner? runner;
    public float meanSpeed = 8.2f;

    /// <summary>The share of the mean a surge adds or a tired spell takes.</summary>
    public float swing = 0.09f;

    public bool racing;

    private float _clock;
    private float _phaseA;
    private float _phaseB;

    public void Begin()
    {
        _clock = 0f;
        _phaseA = World.Random.Range(0f, MathF.Tau);
        _phaseB = World.Random.Range(0f, MathF.Tau);
        racing = true;
    }

    protected override void OnFrame()
    {
        if (!racing || runner == null)
        {
            return;
        }
        _clock += Time.FrameDeltaTime;
        runner.topSpeed = meanSpeed * (1f + swing * MathF.Sin(0.9f * _clock + _phaseA) + swing * 0.6f * MathF.Sin(2.3f * _clock + _phaseB));
    }
}

/// <summary>
/// What a galloping mount sounds and looks like: its speed measured from how far it moved (so a
/// mount walked by a cut-scene walks too), hoof beats that come faster with speed, and dust
/// kicked up in proportion.
/// </summary>
public sealed class MountFeel : Component
{
    private static readonly int SpeedHash = Animator.StringToHash(QuadrupedRig.SpeedParameter);

    public MountRunner? runner;
    public AudioSource? hooves;
    public AudioClip? hoofClip;
    public float hoofVolume = 0.5f;
    public ParticleSystem? dust;

    /// <summary>Dust puffs a second at one unit a second.</summary>
    public float dustPerSpeed = 0.9f;

    private Animator? _animator;
    private Vector3 _last;
    private bool _hasLast;
    private float _beat;

    public float MeasuredSpeed { get; private set; }

    public int Beats { get; private set; }

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnEnabled() => _hasLast = false;

    protected override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        var at = Transform.Position;
        if (_hasLast && dt > 0f)
        {
            var moved = Vector3.Distance(at, _last) / dt;
            MeasuredSpeed += (moved - MeasuredSpeed) * MathUtil.Clamp01(dt * 12f);
        }
        _last = at;
        _hasLast = true;
        var ridden = runner != null && runner.Enabled;
        var speed = ridden ? runner!.Speed : MeasuredSpeed;
        if (!ridden)
        {
            // Walked by something else: the gait follows the motion (walk at 2.5, gallop from 5).
            _animator?.SetFloat(SpeedHash, speed <= 2.5f ? speed / 2.5f : 1f + MathUtil.Clamp01((speed - 2.5f) / 2.5f));
        }
        if (dust != null)
        {
            dust.RateOverTime = speed > 1f ? speed * dustPerSpeed : 0f;
        }
        if (speed < 0.6f)
        {
            _beat = 0f;
            return;
        }
        // About one and a half strides a second at a walk, near four at full gallop; two beats a stride.
        _beat += dt * (1.2f + speed * 0.55f);
        if (_beat >= 1f)
        {
            _beat -= 1f;
            Beats++;
            hooves?.PlayOneShot(hoofClip, hoofVolume * MathF.Min(1f, 0.5f + speed * 0.05f));
        }
    }
}

/// <summary>The big GALLOP button: each press spurs the mount (its shortcut keys press it too).</summary>
public sealed class GallopButton : Component, IPointerDownHandler
{
    public DerbySpur? spur;

    public void OnPointerDown(PointerEventData data) => spur?.Spur();
}

/// <summary>Tells the race when a mount enters the finish volume it sits on.</summary>
public sealed class DerbyLine : Component
{
    public DerbyRace? race;
    public bool playerLine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TagsManager.IsAnimal(other.SceneObject))
        {
            race?.Crossed(playerLine);
        }
    }
}

/// <summary>A touch anywhere below the top bar during the opening skips to the countdown.</summary>
public sealed class SkipOpening : Component, IPointerDownHandler
{
    public DerbyRace? race;

    public void OnPointerDown(PointerEventData data) => race?.SkipToCountdown();
}

/// <summary>Where a rider's hips sit above its own root when seated: the saddle takes it there.</summary>
public sealed class RiderSeat : Component
{
    public float hipsHeight = 0.53f;
}

/// <summary>Scrolls a banner's pattern along its length, by its material's texture offset.</summary>
public sealed class ScrollingBanner : Component
{
    public Material? material;

    /// <summary>Pattern repeats a second.</summary>
    public float speed = 0.5f;

    private float _offset;

    protected override void OnFrame()
    {
        if (material == null)
        {
            return;
        }
        _offset = (_offset + speed * Time.FrameDeltaTime) % 1f;
        material.SetTextureOffset(ShaderProperties.MainTexture, new Vector2(_offset, 0f));
    }
}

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
