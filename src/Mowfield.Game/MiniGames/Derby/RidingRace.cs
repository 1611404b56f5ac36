using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>Tells objects apart by their tags.</summary>
public static class TagsManager
{
    public const string PlayerTag = Tags.Player;
    public const string AnimalTag = Tags.Animal;

    public static bool IsPlayer(SceneObject? objToCheck) => TagChecker(objToCheck, PlayerTag);

    public static bool IsAnimal(SceneObject? objToCheck) => TagChecker(objToCheck, AnimalTag);

    public static bool TagChecker(SceneObject? objToCheck, string tag) => objToCheck != null && objToCheck.Tag == tag;
}

/// <summary>The race's one flag, per run of the game.</summary>
public sealed class RaceState
{
    public bool EnemyReached { get; set; }
}

/// <summary>
/// The riding race's referee: the rival's arrival raises the flag, the player's arrival ends the
/// level, won when the flag is down. A manager on the rival's side clears the flag whenever it is
/// enabled, disabled or destroyed, so each race (and each reload) starts clean.
/// </summary>
public sealed class HorseManager : Component
{
    public const float LevelEndDelay = 4f;

    /// <summary>This manager is on the player's side and leaves the flag alone.</summary>
    public bool isOnPlayer;

    /// <summary>The rival has reached its finish.</summary>
    public static bool enemyReached
    {
        get => World.Current?.State<RaceState>().EnemyReached ?? false;
        set
        {
            if (World.Current is { } world)
            {
                world.State<RaceState>().EnemyReached = value;
            }
        }
    }

    protected override void OnEnabled() => ClearFlag();

    protected override void OnDisabled() => ClearFlag();

    protected override void OnDestroyed() => ClearFlag();

    private void ClearFlag()
    {
        if (!isOnPlayer)
        {
            World.State<RaceState>().EnemyReached = false;
        }
    }

    public void EnemyReached() => World.State<RaceState>().EnemyReached = true;

    public void LevelEnd()
    {
        var race = World.State<RaceState>();
        if (!race.EnemyReached)
        {
            LevelOutcome.Complete(World, LevelEndDelay);
            return;
        }
        race.EnemyReached = false;
        LevelOutcome.Fail(World, LevelEndDelay);
    }
}

/// <summary>A finish volume: only a mount (tagged "Animal") counts.</summary>
public sealed class HorseReachTrigger : Component
{
    public bool playerTrigger;
    public HorseManager? horseManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagsManager.IsAnimal(other.SceneObject))
        {
            return;
        }
        if (horseManager == null)
        {
            World.Log.Warning("Finish volume has no horse manager: " + Name);
            return;
        }
        if (playerTrigger)
        {
            horseManager.LevelEnd();
        }
        else
        {
            horseManager.EnemyReached();
        }
    }
}

/// <summary>The shared handle on the player's mount and its rider.</summary>
public sealed class HorsePlayer
{
    public SceneObject? horsePlayer;
    public ThirdPersonPlayer? player;
    public bool _isDead;

    /// <summary>Takes the mount and its rider out of the level; the handle is ready for the next ride.</summary>
    public void DestroyPlayer()
    {
        _isDead = false;
        if (horsePlayer.IsAlive())
        {
            horsePlayer!.World.Destroy(horsePlayer);
            player?.DestroyPlayer();
        }
    }

    public bool IsDead() => _isDead;

    public void SetDead(bool dead) => _isDead = dead;
}

/// <summary>The shared placement the riding camera follows.</summary>
public sealed class HorseCameraTarget
{
    public Transform? cameraTarget;

    public void SetTarget(Transform? t) => cameraTarget = t;
}

/// <summary>
/// The riding camera: a virtual camera kept on whatever <see cref="HorseCameraTarget"/> names,
/// behind and above it, looking a little ahead of the rider.
/// </summary>
public sealed class RidingCamera : Component
{
    public HorseCameraTarget? target;
    public FollowCamera? vCamera;

    protected override void OnStart() => vCamera ??= GetComponent<FollowCamera>();

    protected override void OnLateFrame()
    {
        var camera = vCamera;
        var wanted = target?.cameraTarget;
        if (camera == null || wanted == null || wanted.SceneObject.IsGone)
        {
            return;
        }
        if (!ReferenceEquals(camera.Follow, wanted))
        {
            camera.Follow = wanted;
            camera.LookAt = wanted;
            camera.Snap();
        }
    }
}

/// <summary>
/// Runs a mount down its lane: it speeds up to <see cref="topSpeed"/>, and its gait follows its
/// speed (walk at <see cref="walkSpeed"/>, gallop from twice that). It stops on a finish when
/// <see cref="stopOnFinish"/> is set, or when told to.
/// </summary>
public sealed class MountRunner : Component
{
    public float topSpeed = 9f;
    public float acceleration = 3f;
    public float walkSpeed = 2.5f;
    public bool running = true;
    public Vector3 direction = Vector3.UnitZ;

    public float Speed { get; private set; }

    private static readonly int SpeedHash = Animator.StringToHash(QuadrupedRig.SpeedParameter);
    private Animator? _animator;
    private PhysicsBody? _body;
    private bool _hasRequest;
    private Vector3 _requested;
    private Vector3 _seenAtRequest;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponent<PhysicsBody>();
    }

    protected override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        Speed = MathUtil.MoveTowards(Speed, running ? topSpeed : 0f, acceleration * dt);
        var current = Transform.Position;
        if (_body != null)
        {
            // A body moves at the next physics step, and frames outnumber steps: when none came
            // since the last request, carry on from where the mount was sent, not where it still is.
            var from = _hasRequest && current == _seenAtRequest ? _requested : current;
            var next = from + direction * (Speed * dt);
            _seenAtRequest = current;
            _requested = next;
            _hasRequest = true;
            _body.MovePosition(next);
        }
        else
        {
            Transform.Position = current + direction * (Speed * dt);
        }
        _animator?.SetFloat(SpeedHash, Speed <= walkSpeed ? Speed / walkSpeed : 1f + MathUtil.Clamp01((Speed - walkSpeed) / walkSpeed));
    }
}
