/*
 * Drives the player from run to cover to lean-out and back, with the animation controller's state
 * deciding which step acts. In the Run state the late frame moves the body or steers the agent,
 * while the physics step looks for cover. In cover, the frame step works off the public input
 * flags: a press starts a timed routine that raises the weapon, a release undoes it.
 * DisableInputControls is the shared reset for start, running, release, a new cover and death.
 * Death sets IsDead, which halts the per-frame steps, then plays a fall or a run away.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// The story player: runs on its own to the cover it is given, slides into cover when a short
/// forward ray meets it, and waits for the shoot control. A press leans out towards the current
/// enemy and, half a second later, puts the weapon into firing position; a release slides back.
/// </summary>
public class PlayerCoverController : Component
{
    public const float LeanMoveTime = 0.05f;

    /// <summary>How long a lean-out takes before the weapon is in firing position.</summary>
    public const float LeanOutTime = 0.5f;
    private static readonly int RunningSpeedHash = Animator.StringToHash(AnimatorParameters.RunningSpeed);

    public bool usingNavMesh;
    public NavAgent? agent;
    public PhysicsBody? _rb;
    public PlayerAnimationController? _playerAnimationController;
    public WeaponManager? _weaponManager;
    public PlayerStats? _playerStats;
    public Transform? _assignedTarget;
    public Transform? _assignedCoverTarget;
    public bool hasRagdoll;
    public RagdollHandler? ragdollHandler;
    public Transform? player;
    public Transform? rayPosition;
    public float rayLength = 5f;
    /// <summary>
    /// Serves three purposes: the agent's own stopping distance, the longest ray hit that counts as
    /// reaching cover, and the gap kept between the cover's face and the player.
    /// </summary>
    public float stoppingDistance = 2f;
    public int coverMask;
    public Vector3 _coverPosition;
    public float coverMovementFactor;
    public float runningSpeed;
    public AudioSourcesManager? audioSourceManager;
    public SoundsStr hurtSounds = new();
    public SoundsStr deathSounds = new();
    /// <summary>
    /// Stays true after the lean-out routine has ended, until DisableInputControls clears it, so it
    /// means "leaning out" rather than "routine active".
    /// </summary>
    public bool _rotationRoutineRunning;
    public bool canReceiveInput;
    /// <summary>
    /// shootBegin and shootEnded are one-time marks that HandleInput consumes; shootPressed is
    /// raised by OnInputBegin and holds until a release or reset.
    /// </summary>
    public bool shootBegin;
    public bool shootPressed;
    public bool shootEnded;
    public Vector3 _coverTakenPosition;
    public Quaternion _coverTakenRotation = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// True once a lean has started at the present cover; running clears it, so a release without a
    /// lean there does nothing.
    /// </summary>
    public bool firstInputInitiated;

    /// <summary>
    /// Kept so that a release or reset can stop a lean-out before its wait ends and the weapon
    /// comes up.
    /// </summary>
    private Routine? _leanRoutine;
    /// <summary>
    /// Null until MarkKiller is called; Death then has to judge from the enemy being aimed at.
    /// </summary>
    private bool? _killedByShot;

    public bool IsDead { get; set; }

    /// <summary>
    /// Gate for the physics, frame and late-frame steps; OnStart opens it after the components and
    /// flags are set up.
    /// </summary>
    public bool UpdateDelayBool { get; set; }

    /// <summary>
    /// Raised for a moment when a lean-out completes; UnExposePosition or any input reset lowers
    /// it.
    /// </summary>
    public bool ExposePositionToEnemies { get; set; }

    public Transform? CurrentEnemyTarget => _assignedTarget;

    /// <summary>The cover the player runs to or holds.</summary>
    public Transform? CurrentCoverTarget => _assignedCoverTarget;

    /// <summary>What moves when the player runs, leans out and hides: where enemies aim.</summary>
    public Transform Body => player ?? Transform;

    private PlayerAnimationController? Anim => _playerAnimationController;

    /// <summary>
    /// Without an animation controller this is Idle, so neither the running steps nor a lean-out
    /// can begin.
    /// </summary>
    private animationStates State => _playerAnimationController?.currentState ?? animationStates.Idle;

    private float _leanStartedAt;

    /// <summary>
    /// How far the lean-out has come, 0 hidden to 1 in firing position: the shoot button shows it, so
    /// a tap that ends before the weapon is up tells the player why nothing fired.
    /// </summary>
    public float LeanOutProgress =>
        _weaponManager is { InFiringPosition: true } ? 1f
        : _rotationRoutineRunning ? MathUtil.Clamp01(((float)Time.Time - _leanStartedAt) / LeanOutTime)
        : 0f;

    protected override void OnStart()
    {
        firstInputInitiated = false;
        _playerAnimationController ??= GetComponent<PlayerAnimationController>();
        _weaponManager ??= GetComponent<WeaponManager>();
        _playerStats ??= GetComponent<PlayerStats>();
        _rb ??= GetComponent<PhysicsBody>();
        if (hasRagdoll)
        {
            ragdollHandler?.DisableRagdoll();
        }
        _rotationRoutineRunning = false;
        IsDead = false;
        DisableInputControls();
        shootBegin = shootPressed = shootEnded = false;
        UpdateDelayBool = true;
        if (usingNavMesh && agent != null)
        {
            agent.Speed = runningSpeed;
            agent.StoppingDistance = stoppingDistance;
        }
    }

    // ---- cover detection ----------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        // Only a run looks for cover. Changing to the Cover state below is what ends the search.
        if (IsDead || !UpdateDelayBool || State != animationStates.Run)
        {
            return;
        }
        firstInputInitiated = false;
        var origin = (rayPosition ?? Transform).Position;
        // The ray tilts up slightly: with a level forward vector, a rise of 0.2 is about 11
        // degrees.
        var direction = Vector3.Normalize(Body.Forward + new Vector3(0f, 0.2f, 0f));
        var physics = World.GetSystem<PhysicsWorld>();
        // The ray may reach farther than the distance that counts. With the defaults, cover 3
        // units away is hit (rayLength 5) but ignored (stoppingDistance 2), and the run goes on.
        if (!physics.Raycast(origin, direction, out var hit, rayLength, coverMask, QueryTriggerInteraction.Ignore)
            || hit.Distance > stoppingDistance)
        {
            return;
        }
        if (usingNavMesh && agent != null)
        {
            agent.IsStopped = true;
        }
        // Steps back from the hit along the surface normal. A hit at X 10 with normal (-1, 0, 0)
        // and a distance of 2 gives X 8; the height stays the body's own.
        var spot = hit.Point + hit.Normal * stoppingDistance;
        _coverPosition = new Vector3(spot.X, Body.Position.Y, spot.Z);
        Tweens.Move(Body.SceneObject, _coverPosition, LeanMoveTime);
        // Square up to the cover, so a lean-out clears its edge however the run came in.
        var facing = new Vector3(-hit.Normal.X, 0f, -hit.Normal.Z);
        // A surface facing straight up or down leaves no horizontal direction to normalise, so the
        // body then keeps its rotation.
        if (facing.LengthSquared() > 1e-6f)
        {
            Tweens.Rotate(Body.SceneObject, MathUtil.ToEuler(MathUtil.LookRotation(Vector3.Normalize(facing))), LeanMoveTime);
        }
        TakeCover();
        // The spot it slides to, not where the run stood when the ray met the cover: a run that
        // came in at an angle would otherwise come back from every lean-out beside its cover.
        _coverTakenPosition = _coverPosition;
        canReceiveInput = true;
    }

    // ---- each frame ---------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (IsDead || !UpdateDelayBool)
        {
            return;
        }
        if (State == animationStates.Run)
        {
            // Running takes the controls away; they come back when the physics step reaches cover.
            if (canReceiveInput)
            {
                DisableInputControls();
            }
            if (_weaponManager != null)
            {
                _weaponManager.InFiringPosition = false;
            }
            if (_assignedCoverTarget == null)
            {
                return;
            }
            // Without the agent the body is turned here and OnLateFrame moves it along its forward
            // axis. With the agent, rotation frozen at the last cover is released instead, once,
            // because the test needs all three axes frozen.
            if (!usingNavMesh)
            {
                TurnTowards(_assignedCoverTarget.Position, 500f);
            }
            else if (_rb != null && (_rb.Constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation)
            {
                UnFreezeRotation();
            }
        }
        // Keeps the body turning after an enemy that moves, for the whole lean and not only during
        // the half-second wait.
        if (_rotationRoutineRunning)
        {
            if (_assignedTarget == null)
            {
                return;
            }
            TurnTowards(_assignedTarget.Position, 500f);
        }
        if (canReceiveInput)
        {
            HandleInput();
        }
    }

    protected override void OnLateFrame()
    {
        if (IsDead || !UpdateDelayBool || State != animationStates.Run)
        {
            return;
        }
        Anim?.anim?.SetFloat(RunningSpeedHash, runningSpeed / 3.5f);
        // Without the agent the run goes straight ahead, relying on the turn OnFrame has made.
        if (!usingNavMesh || agent == null)
        {
            Body.Position += Body.Forward * (runningSpeed * Time.DeltaTime);
            return;
        }
        if (_assignedCoverTarget == null || !StandsOnNavMesh())
        {
            return;
        }
        var target = _assignedCoverTarget.Position;
        // A new path is asked for only when the destination differs or no path exists, not on
        // every frame. IsStopped is lifted here because reaching the last cover set it.
        if (agent.Destination != target || !agent.HasPath)
        {
            agent.SetDestination(target);
            agent.IsStopped = false;
        }
    }

    private bool StandsOnNavMesh()
    {
        if (agent == null || !agent.IsActiveAndEnabled)
        {
            return false;
        }
        var at = agent.Transform.Position;
        // The nearest mesh point within 3 units must lie directly below or at the agent, within a
        // thousandth of a unit. An agent 0.5 above the mesh passes; one 0.2 to the side of its
        // edge fails.
        if (!World.GetSystem<NavigationSystem>().SamplePosition(at, 3f, out var hit))
        {
            return false;
        }
        return MathF.Abs(hit.Position.X - at.X) < 1e-3f && MathF.Abs(hit.Position.Z - at.Z) < 1e-3f && at.Y >= hit.Position.Y - 1e-3f;
    }

    /// <summary>Turns the body about the vertical axis towards a point, by at most this many degrees a second.</summary>
    private void TurnTowards(Vector3 point, float degreesPerSecond)
    {
        var direction = point - Body.Position;
        // Dropping the height keeps the body upright when the point is higher or lower.
        direction.Y = 0f;
        // Closer than 0.0001 units there is no usable direction, and normalising a zero vector
        // would give NaN.
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        var look = MathUtil.LookRotation(Vector3.Normalize(direction));
        // The limit scales with frame time: 500 degrees a second is about 8.3 degrees in a frame
        // of 1/60 second.
        Body.Rotation = MathUtil.RotateTowards(Body.Rotation, look, degreesPerSecond * Time.DeltaTime);
    }

    /// <summary>
    /// The order matters when a press and release arrive in one frame: the lean starts, then the
    /// release clears the shootPressed it raised and slides back, so OnInput is not reached.
    /// </summary>
    private void HandleInput()
    {
        if (shootBegin)
        {
            shootBegin = false;
            OnInputBegin();
        }
        if (shootEnded)
        {
            shootBegin = shootPressed = shootEnded = false;
            OnInputRelease();
        }
        if (shootPressed)
        {
            OnInput();
        }
    }

    // ---- input --------------------------------------------------------------------------

    public void OnInputBegin()
    {
        // Taken before the lean turns the body towards the enemy; OnInputRelease turns it back to
        // this.
        _coverTakenRotation = Body.Rotation;
        if (State != animationStates.CoverIdle)
        {
            return;
        }
        firstInputInitiated = true;
        // The sign of coverMovementFactor picks the side: 1.5 steps 1.5 units to the right, -1.5
        // the same to the left.
        Tweens.Move(Body.SceneObject, Body.LocalPosition + Body.Right * coverMovementFactor, LeanMoveTime);
        StopRoutine(_leanRoutine);
        _leanRoutine = StartRoutine(RotatePlayerTowardsRoutine());
        // HandleInput tests this right after the call returns, so OnInput can switch to the Shoot
        // state in the same frame.
        shootPressed = true;
    }

    public void OnInput()
    {
        if (firstInputInitiated && State == animationStates.CoverIdle)
        {
            Shoot();
        }
    }

    private void Shoot()
    {
        // With no weapon the Shoot state is not entered, so the lean-out routine leaves
        // InFiringPosition false.
        if (_weaponManager != null && !_weaponManager.IsWeaponNull)
        {
            Anim?.ChangeState(animationStates.Shoot);
        }
    }

    private IEnumerator RotatePlayerTowardsRoutine()
    {
        if (_rotationRoutineRunning)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        _rotationRoutineRunning = true;
        if (_weaponManager != null)
        {
            _weaponManager.InFiringPosition = false;
        }
        // LeanOutProgress measures from here: 0.2 seconds later it reads 0.4.
        _leanStartedAt = (float)Time.Time;
        yield return Wait.Seconds(LeanOutTime);
        ExposePosition();
        if (!canReceiveInput)
        {
            yield return Wait.NextFrame;
        }
        // The state is checked after the wait, not at the press, since it may have changed during
        // that half second.
        if (State == animationStates.Shoot && _weaponManager != null)
        {
            _weaponManager.InFiringPosition = true;
        }
    }

    private void ExposePosition()
    {
        if (_rotationRoutineRunning)
        {
            ExposePositionToEnemies = true;
        }
        // Five frames' worth of time at the current frame length, about 0.083 seconds at 60 frames
        // a second.
        Invoke(UnExposePosition, 5f * Time.DeltaTime);
    }

    public void UnExposePosition() => ExposePositionToEnemies = false;

    public void OnInputRelease()
    {
        if (!firstInputInitiated)
        {
            return;
        }
        // Stops the lean-out routine before anything else, so a release after 0.3 seconds never
        // brings the weapon up.
        DisableInputControls();
        if (IsDead)
        {
            return;
        }
        if (Anim != null)
        {
            Anim.coverIdleTime = 0f;
        }
        var r = World.Random.Value;
        Tweens.Move(Body.SceneObject, _coverTakenPosition, LeanMoveTime);
        TakeCover();
        Tweens.Rotate(Body.SceneObject, MathUtil.ToEuler(_coverTakenRotation), LeanMoveTime);
        if (r < 0.5f)
        {
            Anim?.SetExpression(1);
        }
        // Controls return only while the assigned enemy lives. With no target, or a dead one, they
        // stay off until EnableInputControls is called or the next cover is reached.
        if (_assignedTarget != null && _assignedTarget.SceneObject.GetComponent<EnemyCoverController>() is { health: > 0f })
        {
            canReceiveInput = true;
        }
    }

    public void EnableInputControls() => canReceiveInput = true;

    /// <summary>
    /// Undoes a lean completely, whatever stage it has reached. It does not move the body back and
    /// leaves firstInputInitiated alone; OnInputRelease does the sliding itself.
    /// </summary>
    public void DisableInputControls()
    {
        canReceiveInput = false;
        if (_weaponManager != null)
        {
            _weaponManager.InFiringPosition = false;
        }
        _rotationRoutineRunning = false;
        StopRoutine(_leanRoutine);
        _leanRoutine = null;
        shootBegin = shootPressed = shootEnded = false;
        ExposePositionToEnemies = false;
    }

    // ---- covers and targets -------------------------------------------------------------

    public void NewCover(Transform? targetCover, Transform? targetEnemy)
    {
        AssignNewCoverTarget(targetCover);
        _assignedTarget = targetEnemy;
    }

    public void AssignNewCoverTarget(Transform? coverPos)
    {
        // Assigning the same cover again must not reset the controls, or it would cut off a lean
        // in progress.
        if (coverPos == _assignedCoverTarget)
        {
            return;
        }
        DisableInputControls();
        // This only names the destination; the body sets off once the animation state is Run.
        _assignedCoverTarget = coverPos;
    }

    public void AssignShootingTarget(Transform? shootingTarget) => _assignedTarget = shootingTarget;

    public void EnableDisableAgent(bool enable)
    {
        if (agent != null)
        {
            agent.Enabled = enable;
        }
    }

    /// <summary>
    /// Relies on the position worked out when a run last met cover, so it belongs after that point.
    /// </summary>
    public void AlignPlayerPosWithCover() => Tweens.Move(Body.SceneObject, _coverPosition, LeanMoveTime);

    public void PlayHurtSound() => hurtSounds.Play(audioSourceManager?.HurtAudioSource, World.Random);

    /// <summary>
    /// Moves the component's own transform, with the agent off so that it does not act on the jump.
    /// The agent is enabled afterwards even if it was off before.
    /// </summary>
    public void ChangePlayerPosition(Vector3 position, Quaternion rotation, bool changeRotation)
    {
        if (!usingNavMesh)
        {
            return;
        }
        EnableDisableAgent(false);
        Transform.Position = position;
        if (changeRotation)
        {
            Transform.Rotation = rotation;
        }
        EnableDisableAgent(true);
    }

    private void TakeCover()
    {
        if (IsDead)
        {
            return;
        }
        Anim?.ChangeState(animationStates.Cover);
        if (usingNavMesh && _rb != null && (_rb.Constraints & BodyConstraints.FreezeRotation) != BodyConstraints.FreezeRotation)
        {
            // The delay outlasts the 0.05 second slide and turn, so the body has squared up before
            // its rotation is locked.
            Invoke(FreezeRotation, 0.3f);
        }
        Invoke(TutorialCheck, 0.5f);
    }

    public void TutorialCheck() => LevelManager.Current?.EnableTutorial();

    public void FreezeRotation()
    {
        if (_rb != null)
        {
            // Adds to the constraints already set, whereas UnFreezeRotation replaces them all.
            _rb.Constraints |= BodyConstraints.FreezeRotation;
        }
    }

    public void UnFreezeRotation()
    {
        if (_rb != null)
        {
            // Leaves only height and turning about the vertical axis free.
            _rb.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ
                | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        }
    }

    // ---- death --------------------------------------------------------------------------

    /// <summary>
    /// Said by what is about to kill the player: an enemy bullet (shot) or a vision cone (caught).
    /// The death then takes the matching path whichever enemy the player happens to be aiming at.
    /// </summary>
    public void MarkKiller(bool shot) => _killedByShot = shot;

    /// <summary>How the player died: shot (true) or caught by a cone (false); read once <see cref="IsDead"/> is set.</summary>
    public bool DiedShot { get; private set; }

    public void Death()
    {
        DisableInputControls();
        // Set before the rest, since PlayerStats checks it to avoid a second death and TakeCover
        // refuses to act on it.
        IsDead = true;
        var level = LevelManager.Current;
        // A marked killer decides. Otherwise an assigned enemy with a weapon means shot, and no
        // target or an unarmed one means caught.
        var shot = _killedByShot ?? (_assignedTarget != null && _assignedTarget.SceneObject.GetComponent<EnemyCoverController>() is { hasWeapon: true });
        DiedShot = shot;
        if (shot)
        {
            if (GetComponent<Collider>() is { } collider)
            {
                World.Destroy(collider);
            }
            if (_rb != null)
            {
                World.Destroy(_rb);
                // A FreezeRotation call queued by TakeCover may still be pending; it finds null
                // here and skips the destroyed body.
                _rb = null;
            }
            deathSounds.Play(audioSourceManager?.DeathAudioSource, World.Random);
            Anim?.ChangeState(animationStates.Death);
            if (hasRagdoll && ragdollHandler != null)
            {
                ragdollHandler.EnableRagdoll();
                // Pushes the chest backwards and slightly up, after the ragdoll is enabled so that
                // its bodies can respond.
                ragdollHandler.Ragdoll?.Push(-Body.Forward * 2.5f + new Vector3(0f, 0.5f, 0f), HumanBone.Chest);
            }
            if (level != null && level.IsTutorialCompleted())
            {
                level.LevelFailed(5f);
            }
            else
            {
                ReloadLevel();
            }
            return;
        }
        deathSounds.Play(audioSourceManager?.DeathAudioSource, World.Random);
        // From here RunAwayRoutine moves the body, so the agent is taken out of play.
        usingNavMesh = false;
        if (agent != null)
        {
            agent.Enabled = false;
        }
        var chaser = World.CreateObject("Chaser");
        // The point to run to lies 100 units behind the body, which makes it turn round. At 500
        // degrees a second a half turn takes about 0.36 seconds.
        chaser.Transform.Position = Body.LocalPosition - Body.Forward * 100f;
        AssignNewCoverTarget(chaser.Transform);
        Anim?.ChangeState(animationStates.Run);
        Managers.Instance?.TimeManager?.SlowDown(0.4f);
        if (level != null && level.IsTutorialCompleted())
        {
            level.LevelFailed(1.5f);
        }
        else
        {
            ReloadLevel();
        }
        // IsDead keeps the normal running steps idle despite the Run state, so this routine does
        // their turning and moving. It is not held in _leanRoutine, so an input reset does not
        // stop it.
        StartRoutine(RunAwayRoutine());
    }

    private void ReloadLevel() => GameSettings.ChangeScene(World.Scenes.ActiveScene.BuildIndex, true);

    private IEnumerator RunAwayRoutine()
    {
        // Seconds of frame time left to run, counted down by each frame's length.
        var left = 2f;
        while (left > 0f)
        {
            var dt = Time.DeltaTime;
            if (_assignedCoverTarget != null)
            {
                TurnTowards(_assignedCoverTarget.Position, 500f);
            }
            Anim?.anim?.SetFloat(RunningSpeedHash, runningSpeed / 3.5f);
            Body.Position += Body.Forward * (runningSpeed * dt);
            left -= dt;
            yield return Wait.NextFrame;
        }
    }
}
