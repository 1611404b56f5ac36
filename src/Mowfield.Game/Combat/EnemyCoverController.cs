/*
 * Drives one enemy from its first alert to its death. A hit reaches ReceiveDamage, the first one
 * goes on to FirstBulletHit, and that enters Seek, where ChangeAnimationState starts FiringRoutine
 * for an armed enemy or SeekRoutine for an unarmed one. The routines decide when to shoot, turn or
 * step aside, while OnFrame looks for the player, moves the body during Run and notices the
 * player's death. They share currentState, isDead and the running flags, which keep a second
 * routine from starting. hasWeapon must be settled before the first alert, because it picks the
 * routine.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// An enemy's brain: idles until alerted, then shoots at the player from where it stands (armed)
/// or sweeps a vision cone (unarmed); steps aside now and then, pulses when hit, dies, and
/// celebrates when the player dies.
/// </summary>
public class EnemyCoverController : Component
{
    private static readonly int IdleHash = Animator.StringToHash(AnimatorParameters.Idle);
    private static readonly int SeekHash = Animator.StringToHash(AnimatorParameters.Seek);
    private static readonly int RunHash = Animator.StringToHash(AnimatorParameters.Run);
    private static readonly int ShootHash = Animator.StringToHash(AnimatorParameters.Shoot);
    private static readonly int DeadHash = Animator.StringToHash(AnimatorParameters.Dead);
    private static readonly int HasWeaponHash = Animator.StringToHash(AnimatorParameters.HasWeapon);
    private static readonly int FirstHitHash = Animator.StringToHash(AnimatorParameters.HitByFirstBullet);
    private static readonly int ExpressionHash = Animator.StringToHash(AnimatorParameters.Expression);
    private static readonly int DefaultHash = Animator.StringToHash(AnimatorParameters.DefaultBehaviour);
    private static readonly int VictoryHash = Animator.StringToHash(AnimatorParameters.VictoryBehaviour);
    private static readonly int RunningSpeedHash = Animator.StringToHash(AnimatorParameters.RunningSpeed);

    public bool isDead;
    public Animator? anim;
    public EnemyAnimationStates currentState = EnemyAnimationStates.Null;
    public SceneObject? enemyPlayer;
    public float runningSpeed = 2f;
    public EnemyDefaultBehaviour defaultBehaviour = EnemyDefaultBehaviour.Idle1;
    public EnemyVictoryBehaviour victoryBehaviour = EnemyVictoryBehaviour.None;
    public int playerMask;
    public float rotationRateY = 1.2f;
    public bool _firstHit;
    public bool _hitRoutineRunning;
    public bool _playerIsDead;
    public float health = 100f;

    /// <summary>Coins paid to the player when this enemy falls: a target worth going for; 0 for none.</summary>
    public int bonusCoins;

    /// <summary>Set once this enemy's bonus has been paid.</summary>
    public bool BonusPaid { get; private set; }
    /// <summary>
    /// Full health, which the bar is measured against. CoverHandler and SetEnemyHealth write it
    /// together with health, and OnStart copies it from health.
    /// </summary>
    public float _defaultHealth;
    public bool hasWeapon;
    public bool canChangePos;
    public float firingDelay = 3f;
    public Vector3 _defaultSpawningPos;
    public bool _moveToDefaultPos;
    public Vector3 scaleUp = new(1.3f, 1.3f, 1.3f);
    public float scaleTime = 0.1f;
    public Vector3 _defaultScale;
    public PhysicsBody? _rb;
    public EnemyVisionSystem? _enemyVisionSystem;
    public WeaponManager? _weaponManager;
    public CoverHandler? _coverHandler;
    /// <summary>
    /// Null until the vision system finds the player. Once set it is not refreshed here, so it
    /// records that a player was sighted and serves as the fallback aim when no living player can
    /// be looked up.
    /// </summary>
    public Vector3? _playerPos;

    /// <summary>Height above the player's feet that an armed enemy's shots fly at: the chest.</summary>
    public float aimHeight = 1.3f;
    public bool usingNavMesh;
    public NavAgent? agent;
    public Vector3 _agentTarget;
    public EnemyHealthCanvas? _enemyHealthCanvas;
    public AudioSource? _audioSource;
    public SoundsStr hurtSounds = new();

    private Routine? _firing;
    private Routine? _seek;

    // The routines' waits, made once: an enemy fights all level long without making garbage.
    private readonly WaitSeconds _warningWait = new(0.8f);
    private readonly WaitSeconds _aimWait = new(0.45f);
    private readonly WaitSeconds _shotWait = new(1f);
    private readonly WaitSeconds _expressionWait = new(0.4f);
    private readonly WaitSeconds _delayWait = new(3f);
    private readonly WaitSeconds _runWait = new(0.5f);
    private readonly WaitSeconds _restWait = new(1f);
    private SceneObject? _randomPos;
    private float _randomPosLeft;

    public bool FiringRoutineRunning { get; set; }

    public bool SeekRoutineRunning { get; set; }

    public bool ChangePositionRoutineRunning { get; set; }

    /// <summary>
    /// The transform that is turned and moved: enemyPlayer's when one is set, else the component's
    /// own.
    /// </summary>
    private Transform Body => enemyPlayer?.Transform ?? Transform;

    protected override void OnStart()
    {
        _playerIsDead = false;
        _firstHit = false;
        _rb ??= GetComponent<PhysicsBody>();
        _enemyVisionSystem ??= GetComponent<EnemyVisionSystem>();
        _weaponManager ??= GetComponent<WeaponManager>();
        _audioSource ??= GetComponent<AudioSource>();
        anim?.SetBool(HasWeaponHash, hasWeapon);
        _defaultScale = Body.LocalScale;
        Invoke(WeaponCheck, 0.3f);
        if (_enemyVisionSystem != null)
        {
            if (!hasWeapon)
            {
                _enemyVisionSystem.DisableEyeMesh();
            }
            _enemyVisionSystem.IsShooter = hasWeapon;
        }
        _defaultSpawningPos = Body.Position;
        _moveToDefaultPos = false;
        // CoverHandler writes both health fields after the spawn; copying here keeps the two equal
        // whichever runs first.
        _defaultHealth = health;
        _enemyHealthCanvas ??= GetComponentInChildren<EnemyHealthCanvas>(true);
        _enemyHealthCanvas?.SceneObject.SetActive(false);
        // Read once here, so bonusCoins has to be set before this method runs for the mark to
        // show.
        _enemyHealthCanvas?.MarkBonus(bonusCoins > 0);
    }

    public void WeaponCheck()
    {
        if (!hasWeapon)
        {
            _weaponManager?.NoWeapon();
        }
    }

    public void SetDefaultBehaviour(EnemyDefaultBehaviour behaviour)
    {
        defaultBehaviour = behaviour;
        // The animator's integer is one above the enum value, so value 0 is sent as 1.
        anim?.SetInteger(DefaultHash, (int)behaviour + 1);
    }

    public void SetEnemyHealth(float healthToSet)
    {
        health = healthToSet;
        _defaultHealth = healthToSet;
    }

    public void AssignRespectiveCover(CoverHandler covHandler) => _coverHandler = covHandler;

    public void SetAnimBool(string name, bool value) => anim?.SetBool(name, value);

    /// <summary>
    /// Asking for the state the enemy is already in changes nothing, so callers may repeat a
    /// request without restarting a routine.
    /// </summary>
    public void ChangeAnimationState(EnemyAnimationStates animState)
    {
        if (animState == currentState)
        {
            return;
        }
        ClearStateBools();
        if (animState == EnemyAnimationStates.Null)
        {
            return;
        }
        var hash = animState switch
        {
            EnemyAnimationStates.Idle => IdleHash,
            EnemyAnimationStates.Seek => SeekHash,
            EnemyAnimationStates.Run => RunHash,
            EnemyAnimationStates.Shoot => ShootHash,
            EnemyAnimationStates.Dead => DeadHash,
            _ => throw new ArgumentOutOfRangeException(nameof(animState), animState, null),
        };
        anim?.SetBool(hash, true);
        // Stored before the Seek work below for two reasons: FiringRoutine quits when the state is
        // not Seek, and InformEachOther can lead back here through other enemies, where the
        // equal-state return ends the nesting.
        currentState = animState;
        if (animState != EnemyAnimationStates.Seek)
        {
            return;
        }
        if (_coverHandler is { canInformEachOther: true })
        {
            _coverHandler.InformEachOther();
        }
        if (hasWeapon)
        {
            // A step aside takes the state through Run and Idle back to Seek inside the running
            // routine, so without this flag the return to Seek would start a second one.
            if (!FiringRoutineRunning)
            {
                _firing = StartRoutine(FiringRoutine());
            }
        }
        else if (!SeekRoutineRunning)
        {
            _enemyVisionSystem?.StartSearchingForTarget();
            _seek = StartRoutine(SeekRoutine());
        }
    }

    private void ClearStateBools()
    {
        if (anim == null)
        {
            return;
        }
        // FiringRoutine raises the Shoot bool while the state stays Seek, so all five are lowered
        // rather than just the one of the old state.
        anim.SetBool(IdleHash, false);
        anim.SetBool(SeekHash, false);
        anim.SetBool(RunHash, false);
        anim.SetBool(ShootHash, false);
        anim.SetBool(DeadHash, false);
    }

    private static PlayerCoverController? Player => Managers.Instance?.PlayerManager?.CurrentPlayerScript;

    protected override void OnFrame()
    {
        // Counted down ahead of the isDead return, so a dead enemy's marker is still hidden when
        // its time is up.
        if (_randomPos != null && _randomPosLeft > 0f)
        {
            _randomPosLeft -= Time.DeltaTime;
            if (_randomPosLeft <= 0f)
            {
                _randomPos.SetActive(false);
            }
        }
        if (Managers.Instance == null || isDead)
        {
            return;
        }
        var player = Player;
        // Until a sighting is stored, a frame with no exposed player ends here, before the death
        // check and the running below.
        if (_playerPos == null)
        {
            if (player == null || !player.ExposePositionToEnemies)
            {
                return;
            }
            GetPlayerPosition();
        }
        if (player is { IsDead: true } && !_playerIsDead)
        {
            // Raised so that the celebration starts once and later frames leave it alone.
            _playerIsDead = true;
            SetVictoryBehaviour(victoryBehaviour, true);
        }
        if (currentState == EnemyAnimationStates.Run)
        {
            anim?.SetFloat(RunningSpeedHash, runningSpeed * 0.5f);
            if (usingNavMesh && agent != null && agent.IsOnNavMesh)
            {
                agent.SetDestination(_agentTarget);
            }
            else
            {
                // Without a nav mesh the enemy runs straight ahead and does not check for arrival:
                // at speed 2, the 0.5 s of a step aside cover about 1 unit, however near the spot
                // is.
                Body.Position += Body.Forward * (runningSpeed * Time.DeltaTime);
            }
        }
    }

    private void GetPlayerPosition()
    {
        var found = _enemyVisionSystem?.FindPlayerWithinRadius(playerMask);
        // Null when there is no vision system or it finds nobody, so the callers ask again later.
        _playerPos = found?.Position;
    }

    /// <summary>
    /// One pass of the loop is one burst: 0.8 s of warning, 0.45 s of aiming, the shot, a 1 s hold
    /// and then firingDelay, about 5.25 s with the default of 3. The expression adds 0.4 s in about
    /// half the passes, and canChangePos puts a 1.5 s step aside in front.
    /// </summary>
    private IEnumerator FiringRoutine()
    {
        FiringRoutineRunning = true;
        while (true)
        {
            if (currentState != EnemyAnimationStates.Seek)
            {
                ChangePositionRoutineRunning = false;
                // Cleared on the way out, or the next entry to Seek would start no new routine.
                FiringRoutineRunning = false;
                yield return Wait.NextFrame;
                yield break;
            }
            if (canChangePos)
            {
                // The step aside, run to its end.
                StartChangeSpot();
                yield return _runWait;
                // The enemy can die during either wait, so isDead is tested after each: Idle or
                // Seek must not replace the Dead state.
                if (!isDead)
                {
                    ChangeAnimationState(EnemyAnimationStates.Idle);
                    yield return _restWait;
                    ChangePositionRoutineRunning = false;
                }
                if (isDead)
                {
                    FiringRoutineRunning = false;
                    yield break;
                }
                ChangePositionRoutineRunning = false;
                ChangeAnimationState(EnemyAnimationStates.Seek);
            }
            if (_playerPos is not { } target)
            {
                GetPlayerPosition();
                yield return Wait.NextFrame;
                continue;
            }
            _enemyHealthCanvas?.EnableWarning();
            yield return _warningWait;
            anim?.SetBool(ShootHash, true);
            yield return _aimWait;
            // The burst goes at the player's body where it is now (the first sighting only says a
            // player is there): at a leaned-out player it hits, at one hidden again it meets the cover.
            var mark = Player is { IsDead: false } aimed ? aimed.Body : null;
            // With no living player, mark is null and the stored sighting is used. Dropping the
            // height difference makes the body turn without tilting.
            var direction = (mark?.Position ?? target) - Body.Position;
            direction.Y = 0f;
            // The limit is on the squared length, so a target within 0.0001 units leaves the
            // rotation as it is; normalising a zero vector would give NaN.
            if (direction.LengthSquared() > 1e-8f)
            {
                Body.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction));
            }
            if (_weaponManager != null)
            {
                _weaponManager.aimTarget = mark;
                _weaponManager.aimHeight = aimHeight;
            }
            _weaponManager?.Fire();
            yield return _shotWait;
            anim?.SetBool(ShootHash, false);
            _enemyHealthCanvas?.EnableHealth();
            if (World.Random.Value < 0.5f)
            {
                anim?.SetInteger(ExpressionHash, 1);
                yield return _expressionWait;
                anim?.SetInteger(ExpressionHash, 0);
            }
            // The wait object is reused, so its length is written anew each time and a change to
            // firingDelay counts from the next pause.
            _delayWait.Seconds = firingDelay;
            yield return _delayWait;
        }
    }

    /// <summary>
    /// While the player is visible the enemy holds Idle and faces them; otherwise it turns a little
    /// per pass. Both kinds of pass are counted, but a watching pass takes one frame and a sweeping
    /// pass two, so 500 sweeping passes are 1000 frames, about 17 s at 60 frames a second.
    /// </summary>
    private IEnumerator SeekRoutine()
    {
        SeekRoutineRunning = true;
        var passes = 0;
        while (true)
        {
            if (isDead || Player is { IsDead: true })
            {
                yield return Wait.NextFrame;
                SeekRoutineRunning = false;
                yield break;
            }
            if (_enemyVisionSystem is { playerIsVisible: true })
            {
                _enemyHealthCanvas?.EnableWarning();
                if (currentState != EnemyAnimationStates.Idle)
                {
                    ChangeAnimationState(EnemyAnimationStates.Idle);
                }
                if (Managers.Instance?.PlayerManager?.CurrentPlayer is { } playerObject)
                {
                    FacePoint(playerObject.Transform.Position);
                }
                yield return Wait.NextFrame;
                passes++;
                continue;
            }
            _enemyHealthCanvas?.EnableHealth();
            // Tested after the visible branch, so a step aside that is due waits until the player
            // is out of sight.
            if (passes >= 500 && canChangePos)
            {
                passes = 0;
                StartChangeSpot();
                yield return _runWait;
                if (!isDead)
                {
                    ChangeAnimationState(EnemyAnimationStates.Idle);
                    yield return _restWait;
                    ChangePositionRoutineRunning = false;
                }
                if (isDead)
                {
                    SeekRoutineRunning = false;
                    yield break;
                }
                ChangePositionRoutineRunning = false;
                // StartChangeSpot hid the eye mesh for the run, so it is shown again before the
                // sweep goes on.
                _enemyVisionSystem?.EnableEyeMesh();
                ChangeAnimationState(EnemyAnimationStates.Seek);
            }
            // After a spell of watching the state is Idle. SeekRoutineRunning is still true, so
            // going back to Seek restarts neither the search nor this routine.
            if (currentState != EnemyAnimationStates.Seek)
            {
                ChangeAnimationState(EnemyAnimationStates.Seek);
            }
            Body.Rotate(new Vector3(0f, rotationRateY * Time.DeltaTime, 0f));
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            passes++;
        }
    }

    /// <summary>
    /// The start of a step aside: back to the spawn spot, or to a random spot within 1 unit, turn
    /// and run there; the routine that called it waits 0.5 s, then idles 1 s.
    /// </summary>
    private void StartChangeSpot()
    {
        // OnStart leaves this false, so the first and third steps head for the spawn spot, and the
        // second and fourth for a random one measured from where the enemy then stands.
        _moveToDefaultPos = !_moveToDefaultPos;
        if (!hasWeapon)
        {
            _enemyVisionSystem?.DisableEyeMesh();
        }
        ChangePositionRoutineRunning = true;
        Vector3 spot;
        if (_moveToDefaultPos)
        {
            spot = _defaultSpawningPos;
        }
        else
        {
            var r = World.Random.InsideUnitSphere();
            spot = Body.Position + new Vector3(r.X, 0f, r.Z);
        }
        // One marker per enemy, moved and shown for 3 s each time rather than made anew.
        _randomPos ??= World.CreateObject("RandomPosObject");
        _randomPos.Transform.Position = spot;
        _randomPos.SetActive(true);
        _randomPosLeft = 3f;
        _agentTarget = spot;
        if (currentState != EnemyAnimationStates.Run)
        {
            ChangeAnimationState(EnemyAnimationStates.Run);
        }
        // The run without a nav mesh depends on this turn, since OnFrame then moves the body along
        // its forward direction.
        FacePoint(spot);
    }

    private void FacePoint(Vector3 point)
    {
        var direction = point - Body.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f)
        {
            Body.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction));
        }
    }

    /// <summary>How long an enemy winces at a hit it survives.</summary>
    public const float HitFaceSeconds = 0.4f;

    public void ReceiveDamage(float damage)
    {
        if (currentState == EnemyAnimationStates.Dead || isDead)
        {
            return;
        }
        // The first hit goes through FirstBulletHit before the damage is shown, because that call
        // switches the health canvas on and the bar below is updated only while it is active.
        if (_firstHit)
        {
            if (CasualTutorial.Active is { firstBulletFired: true } tutorial)
            {
                tutorial.NextStep();
            }
        }
        else
        {
            FirstBulletHit();
        }
        health -= damage;
        // A wince at every hit; the last one leaves the eyes shut.
        if (GetComponent<Face>() is { } face)
        {
            face.Show(FaceExpression.Hit, health <= 0f ? float.PositiveInfinity : HitFaceSeconds);
        }
        if (_enemyHealthCanvas is { SceneObject.ActiveSelf: true })
        {
            // A hit may exceed what is left: 30 health less 50 damage is -20, shown as 0, and
            // health itself is set to 0 before Death.
            _enemyHealthCanvas.HealthEffected(Math.Max(health, 0f), _defaultHealth);
        }
        if (health <= 0f)
        {
            health = 0f;
            _enemyHealthCanvas?.SceneObject.SetActive(false);
            Death();
        }
    }

    /// <summary>
    /// CoverHandler.InformEachOther calls this too, so an enemy can be alerted, with its bar shown
    /// and _firstHit set, without having been hit; its first real damage then takes the other
    /// branch of ReceiveDamage.
    /// </summary>
    public void FirstBulletHit()
    {
        if (isDead)
        {
            return;
        }
        _firstHit = true;
        if (_enemyHealthCanvas != null && !_enemyHealthCanvas.SceneObject.ActiveSelf)
        {
            _enemyHealthCanvas.SceneObject.SetActive(true);
        }
        anim?.SetTrigger(FirstHitHash);
        if (CasualTutorial.Active is { } tutorial)
        {
            tutorial.firstBulletFired = true;
            tutorial.NextStep();
        }
        if (!hasWeapon)
        {
            _enemyVisionSystem?.EnableEyeMesh();
        }
        ChangeAnimationState(EnemyAnimationStates.Seek);
    }

    public void HitEffect()
    {
        if (_hitRoutineRunning || isDead)
        {
            return;
        }
        StartRoutine(HitRoutine());
    }

    /// <summary>
    /// With scaleTime at 0.1, growing takes 0.1 s and the return tween 0.033 s within a 0.05 s
    /// wait, so the flag falls after about 0.15 s, when both tweens are over. HitEffect drops
    /// requests until then, which keeps pulses from overlapping.
    /// </summary>
    private IEnumerator HitRoutine()
    {
        _hitRoutineRunning = true;
        Tweens.Scale(SceneObject, scaleUp, scaleTime);
        yield return Wait.Seconds(scaleTime);
        Tweens.Scale(SceneObject, _defaultScale, scaleTime / 3f);
        yield return Wait.Seconds(scaleTime * 0.5f);
        _hitRoutineRunning = false;
    }

    private void Death()
    {
        // Raised first, so that whatever runs from here on already finds the enemy dead;
        // ReceiveDamage turns back on it, so Death is not entered twice.
        isDead = true;
        hurtSounds.Play(_audioSource, World.Random);
        if (!hasWeapon && _enemyVisionSystem != null)
        {
            _enemyVisionSystem.DisableEyeMesh();
            // Stopping the search alone would leave the last sighting standing, and the dead
            // watcher's timer would still run out and catch the player.
            _enemyVisionSystem.Close();
        }
        Managers.Instance?.TextPopUpEffects?.PlayEnemyDeathEffect(Transform, Vector3.UnitY * 2f);
        if (bonusCoins > 0 && !BonusPaid)
        {
            BonusPaid = true;
            GameSettings.AddCoins(bonusCoins);
            Presentation.UiSounds.Coin();
        }
        // Taken off the list before AssignNextEnemy, which hands the player the head of the list;
        // in the other order this dead enemy could be targeted again.
        _coverHandler?.RemoveFromCoverList(this);
        ChangeAnimationState(EnemyAnimationStates.Dead);
        if (_rb != null)
        {
            // The collider goes off next, and a body still moved by physics could then sink
            // through the ground during the 5 s before it is removed.
            _rb.IsKinematic = true;
        }
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }
        _coverHandler?.AssignNextEnemy();
        World.Destroy(SceneObject, 5f);
        if (_randomPos != null)
        {
            World.Destroy(_randomPos, 5f);
        }
    }

    /// <summary>
    /// With start false the choice is just stored. With true, leaving Seek makes FiringRoutine quit
    /// at its next state check, while the unarmed sweep is stopped outright.
    /// </summary>
    public void SetVictoryBehaviour(EnemyVictoryBehaviour behaviour, bool start)
    {
        victoryBehaviour = behaviour;
        if (!start)
        {
            return;
        }
        ChangeAnimationState(EnemyAnimationStates.Idle);
        if (hasWeapon)
        {
            anim?.SetInteger(VictoryHash, (int)behaviour);
            return;
        }
        StopRoutine(_seek);
        // A stopped routine does not reach its own reset, so the flag is cleared by hand.
        SeekRoutineRunning = false;
        _enemyVisionSystem?.DisableEyeMesh();
        // OnFrame moves the enemy for as long as it stays in Run; unlike a step aside, no wait
        // here brings it back to Idle.
        ChangeAnimationState(EnemyAnimationStates.Run);
    }
}
