using System.Numerics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Derby;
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

/// <summary>Marks the level won for its <see cref="MissionRun"/> when the exit trigger switches this object on.</summary>
public sealed class MissionWon : Component
{
    public MissionRun? run;

    protected override void OnEnabled() => run?.MarkWon();
}

/// <summary>
/// A night guard whose sight sweeps from side to side: a flat cone on the floor shows where it
/// looks, green while it sees nobody and red while it sees the player. Stay in it for
/// <see cref="catchTime"/> seconds and the player is caught. Pillars and cases block the view.
/// </summary>
public sealed class MissionGuard : Component
{
    public MissionRun? run;
    public VisionCone? cone;
    public float centreYaw;
    public float sweep = 45f;
    public float period = 6f;
    public float phase;
    public float range = 9f;
    public float angle = 50f;
    public float catchTime = 0.45f;
    public float eyeHeight = 1.1f;
    public int obstacleMask = 1 << Layers.Default;

    public static readonly Color Calm = new(0.26f, 0.62f, 0.36f);
    public static readonly Color Alarmed = new(0.92f, 0.2f, 0.16f);

    private float _clock;

    /// <summary>Seconds the player has been in sight without a break (it drains back when out).</summary>
    public float SeenFor { get; private set; }

    public bool SeesPlayer { get; private set; }

    public bool Caught { get; private set; }

    /// <summary>The guard's own sweep clock (game seconds since it started).</summary>
    public float Clock => _clock;

    public float YawAt(float clock) => centreYaw + sweep * MathF.Sin(2f * MathF.PI * clock / period + phase);

    protected override void OnEnabled()
    {
        if (cone != null)
        {
            cone.Range = range;
            cone.Angle = angle;
            cone.Color = Calm;
        }
        Transform.Rotation = MathUtil.Euler(0f, YawAt(_clock), 0f);
    }

    protected override void OnFrame()
    {
        if (Caught)
        {
            return;
        }
        var dt = Time.DeltaTime;
        _clock += dt;
        Transform.Rotation = MathUtil.Euler(0f, YawAt(_clock), 0f);
        SeesPlayer = run != null && !run.Ended && run.TryPlayerPosition(out var p) && WouldSee(p, 0f);
        if (SeesPlayer)
        {
            SeenFor += dt;
            if (SeenFor >= catchTime)
            {
                Catch();
            }
        }
        else
        {
            SeenFor = MathF.Max(0f, SeenFor - dt);
        }
        if (cone != null)
        {
            cone.Color = SeesPlayer || Caught ? Alarmed : Calm;
        }
    }

    /// <summary>Whether the guard would see <paramref name="feet"/> <paramref name="ahead"/> seconds from now (walls as they are now).</summary>
    public bool WouldSee(Vector3 feet, float ahead)
    {
        var eye = Transform.Position + new Vector3(0f, eyeHeight, 0f);
        var target = feet + new Vector3(0f, eyeHeight, 0f);
        var offset = target - eye;
        var distance = offset.Length();
        if (distance > range)
        {
            return false;
        }
        if (distance < 1e-4f)
        {
            return true;
        }
        var yaw = YawAt(_clock + ahead) * MathUtil.Deg2Rad;
        var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var direction = offset / distance;
        if (MathUtil.Angle(facing, direction) > angle / 2f)
        {
            return false;
        }
        return !World.GetSystem<PhysicsWorld>().Raycast(eye, direction, distance, obstacleMask, QueryTriggerInteraction.Ignore);
    }

    private void Catch()
    {
        Caught = true;
        if (run != null && run.TryPlayerPosition(out var p))
        {
            var to = p - Transform.Position;
            Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0f);
        }
        if (cone != null)
        {
            cone.Color = Alarmed;
        }
        run?.Fail("caught", knockDown: false);
    }
}

/// <summary>
/// Something that moves to and fro on a line (a crane's crate, a rolling barrel, a patrol boat):
/// position = centre + axis × amplitude × sin(2π t / period + phase), moved as a kinematic body.
/// </summary>
public sealed class Shuttle : Component
{
    public Vector3 centre;
    public Vector3 axis = Vector3.UnitX;
    public float amplitude = 3f;
    public float period = 4f;
    public float phase;
    /// <summary>Turn to face the way it goes (a boat).</summary>
    public bool faceTravel;

    private float _clock;
    private PhysicsBody? _body;

    public float Clock => _clock;

    public Vector3 PositionAt(float clock) => centre + axis * (amplitude * MathF.Sin(2f * MathF.PI * clock / period + phase));

    protected override void OnStart()
    {
        _body = GetComponent<PhysicsBody>();
        Place();
    }

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var at = PositionAt(_clock);
        if (faceTravel)
        {
            var v = PositionAt(_clock + 0.05f) - at;
            if (v.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg, 0f);
            }
        }
        if (_body != null)
        {
            _body.MovePosition(at);
        }
        else
        {
            Transform.Position = at;
        }
    }
}

/// <summary>Circles round a point (a gull over the docks), as a kinematic body so it passes through volumes.</summary>
public sealed class Circler : Component
{
    public Vector3 centre;
    public float radius = 4f;
    public float period = 7f;
    public float phase;
    public float bob = 0.3f;

    private float _clock;
    private PhysicsBody? _body;

    protected override void OnStart() => _body = GetComponent<PhysicsBody>();

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        var a = 2f * MathF.PI * _clock / period + phase;
        var at = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 3f) * bob, MathF.Sin(a) * radius);
        // Flying anticlockwise seen from above: the tangent is (-sin, cos).
        Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * MathUtil.Rad2Deg, MathF.Sin(a * 2f) * 15f);
        if (_body != null)
        {
            _body.MovePosition(at);
        }
        else
        {
            Transform.Position = at;
        }
    }
}

/// <summary>A volume that ends the level when the player enters it: the water, a swinging crate.</summary>
public sealed class MissionHazard : Component
{
    public MissionRun? run;
    public string reason = "hazard";
    public bool knockDown;
    public ObjectTemplate? fxTemplate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagsManager.IsPlayer(other.SceneObject) || run == null || run.Ended)
        {
            return;
        }
        if (fxTemplate != null)
        {
            var fx = World.Instantiate(fxTemplate);
            fx.Transform.Position = other.Transform.Position + new Vector3(0f, 0.3f, 0f);
        }
        run.Fail(reason, knockDown);
    }
}

/// <summary>Pops its control in with a little overshoot each time it is shown, on real time (it also shows while time is stopped).</summary>
public sealed class PopInControl : Component
{
    public float duration = 0.22f;

    protected override void OnEnabled()
    {
        Transform.LocalScale = new Vector3(0.4f);
        Tweens.Scale(SceneObject, Vector3.One, duration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        SoundManager.Instance?.PopInSound();
    }

    // The control leaves view at once; the sound says it went.
    protected override void OnDisabled() => SoundManager.Instance?.PopOutSound();
}

/// <summary>A glowing ring on the next goal that breathes and turns, with an arrow bobbing over it.</summary>
public sealed class GoalMarker : Component
{
    public Transform? arrow;
    private float _clock;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        var breath = 1f + 0.08f * MathF.Sin(_clock * 4f);
        Transform.LocalScale = new Vector3(breath, 1f, breath);
        if (arrow != null)
        {
            arrow.LocalPosition = new Vector3(0f, 2.3f + 0.25f * MathF.Sin(_clock * 3f), 0f);
            arrow.LocalEulerAngles = new Vector3(180f, _clock * 90f, 0f);
        }
    }
}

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
        if (controller == null || !controller.Enabled || controller.KnockBackRunning || !controller.IsOnGround)
        {
            return;
        }
        var gait = controller.LocomotionValue;
        if (gait <= controller.idleMovement.to + 0.01f)
        {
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

/// <summary>The story card's close button: restores time through the level's second trigger and takes the card away.</summary>
public sealed class StoryCardButton : Component
{
    public MissionTrigger? resume;

    public void Close()
    {
        if (resume == null)
        {
            World.Log.Warning("No trigger to close the story card: " + Name);
            return;
        }
        resume.Trigger();
    }
}

/// <summary>The level's action button: pressing it fires its mission trigger.</summary>
public sealed class ActionButton : Component
{
    public MissionTrigger? action;

    /// <summary>Presses that did something.</summary>
    public int Presses { get; private set; }

    public void Press()
    {
        if (action == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Presses++;
        action.Trigger();
    }
}

/// <summary>Keeps the flame flickering (scale and light) while the beacon burns.</summary>
public sealed class Flicker : Component
{
    public float amount = 0.12f;
    private float _clock;
    private Vector3 _base;

    protected override void OnStart() => _base = Transform.LocalScale;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        var f = 1f + amount * (MathF.Sin(_clock * 13f) * 0.6f + MathF.Sin(_clock * 7.3f) * 0.4f);
        Transform.LocalScale = _base * f;
    }
}

/// <summary>Where the shared interface pieces of the mission levels live once built.</summary>
public sealed class MissionControls : Component
{
    public Joystick? joystick;
    public SceneObject? panel;
}

/// <summary>
/// An arrow at the edge of the screen that points to the goal while the goal is out of view: the
/// first active one of <see cref="goals"/> (the glowing rings), so a new objective's place is never
/// a guess. It hides while the goal is on screen, or when no goal is up.
/// </summary>
public sealed class GoalPointer : Component
{
    public SceneObject[] goals = [];
    public Camera? view;
    public UIRect? arrow;
    public Image? arrowImage;

    /// <summary>How far in from each edge of the screen the arrow's centre stays, in interface units: clear of the HUD at the top and the stick's corner below.</summary>
    public float insetTop = 330f;
    public float insetBottom = 160f;
    public float insetSides = 100f;

    /// <summary>The goal shows itself when it is at least this far inside the screen (a fraction of its size).</summary>
    public float inViewMargin = 0.06f;

    /// <summary>Where the arrow points now, or null while it is hidden.</summary>
    public Vector3? PointingAt { get; private set; }

    protected override void OnLateFrame()
    {
        var goal = FirstActiveGoal();
        if (goal == null || view == null || arrow == null || !Point(goal.Transform.Position))
        {
            PointingAt = null;
            arrow?.SceneObject.SetActive(false);
        }
    }

    private SceneObject? FirstActiveGoal()
    {
        foreach (var g in goals)
        {
            if (g != null && g.ActiveInHierarchy)
            {
                return g;
            }
        }
        return null;
    }

    private bool Point(Vector3 target)
    {
        var screen = World.GetSystem<Engine.Input.InputSystem>().Screen;
        float w = screen.Width, h = screen.Height;
        var p = view!.WorldToScreenPoint(target, w, h);
        var inside = p.Z > 0f && p.X > w * inViewMargin && p.X < w * (1f - inViewMargin) && p.Y > h * inViewMargin && p.Y < h * (1f - inViewMargin);
        if (inside)
        {
            return false;
        }
        // Behind the camera the projection mirrors: point the other way.
        var centre = new Vector2(w, h) * 0.5f;
        var dir = new Vector2(p.X, p.Y) - centre;
        if (p.Z <= 0f)
        {
            dir = -dir;
        }
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = new Vector2(0f, -1f);
        }
        dir = Vector2.Normalize(dir);
        var scale = MathF.Max(arrow!.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f, 1e-4f);
        // The box the arrow moves on, in pixels from the screen's centre (y down).
        var left = -(centre.X - insetSides * scale);
        var right = centre.X - insetSides * scale;
        var top = -(centre.Y - insetTop * scale);
        var bottom = centre.Y - insetBottom * scale;
        var reachX = dir.X > 1e-5f ? right / dir.X : dir.X < -1e-5f ? left / dir.X : float.MaxValue;
        var reachY = dir.Y > 1e-5f ? bottom / dir.Y : dir.Y < -1e-5f ? top / dir.Y : float.MaxValue;
        var at = dir * MathF.Max(0f, MathF.Min(reachX, reachY));
        arrow.SceneObject.SetActive(true);
        // Anchored in the middle of the screen; the interface's y goes up where the screen's goes down.
        arrow.AnchoredPosition = new Vector2(at.X, -at.Y) / scale;
        if (arrowImage != null)
        {
            // The arrow icon points right at rotation 0; its rotation turns clockwise on screen.
            arrowImage.IconRotation = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg;
        }
        PointingAt = target;
        return true;
    }
}
