using System.Collections;
using System.Globalization;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>An enemy's state; each name but <see cref="Null"/> is also a bool animation parameter.</summary>
public enum EnemyAnimationStates
{
    Null = 0,
    Idle = 1,
    Seek = 2,
    Run = 3,
    Shoot = 4,
    Dead = 5,
}

/// <summary>The idle an enemy plays before it is alerted; "Default Behaviour" gets the value plus 1.</summary>
public enum EnemyDefaultBehaviour
{
    Idle1 = 0, Idle2 = 1, Idle3 = 2, IdleHappy = 3, Talk1 = 4, Talk2 = 5, Wave = 6, AirSquat = 7,
    CanCan = 8, Cheering = 9, ChickenDance = 10, CrossJumpRotation = 11, DwarfIdle = 12, DwarfIdle2 = 13, HokeyPokey = 14, JabToElbowPunch = 15,
    KettlebellSwing = 16, NervouslyLookingAround = 17, ShoulderRubbing = 18, Shuffling = 19, SillyDancing = 20, SillyDancing2 = 21, Surprised = 22, WarmingUp = 23,
}

public enum EnemyVictoryBehaviour
{
    None = 0,
    Victory1 = 1,
    Victory2 = 2,
    Victory3 = 3,
    Victory4 = 4,
}

/// <summary>The scene's catalogue of enemy templates.</summary>
public class EnemyManager : Component
{
    public const string NoEnemyLog = "No enemy found with Genre ID: ";

    public enum EnemySpecies
    {
        Seek = 0,
        Shoot = 1,
        SeekWalk = 2,
        ShootWalk = 3,
    }

    public struct EnemyStr
    {
        public string enemyName;
        public int genreId;
        public EnemySpecies specie;
        public ObjectTemplate? associateObject;
    }

    public EnemyStr[] enemies = [];

    public SceneObject? SpawnEnemy(int genreId, EnemySpecies specie, Transform spawnPos, bool changeRot)
    {
        var index = FindEnemyIndex(genreId, specie);
        if (index < 0 || enemies[index].associateObject is not { } template)
        {
            Log.Info(NoEnemyLog + genreId.ToString(CultureInfo.InvariantCulture) + " Specie: " + specie);
            return null;
        }
        var enemy = World.Instantiate(template, null, spawnPos.Position, changeRot ? spawnPos.Rotation : null);
        return enemy;
    }

    public int FindEnemyIndex(int genreId, EnemySpecies specie)
    {
        for (var i = 0; i < enemies.Length; i++)
        {
            if (enemies[i].genreId == genreId && enemies[i].specie == specie)
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>An enemy's health bar (a canvas in the world): the fill, and the warning look while it shoots or sees.</summary>
public class EnemyHealthCanvas : Component
{
    public Image? healthImage;
    public Image? warningImage;
    public float fillValue;

    /// <summary>
    /// A "!" beside the bar while it warns, blinking: the warning reads by shape and motion, not by
    /// orange against green alone. The warning bar itself is filled to the health left.
    /// </summary>
    public SceneObject? warningBadge;

    /// <summary>Seconds the badge stays on, then off, while it blinks.</summary>
    public float blinkSeconds = 0.25f;

    private bool _warning;
    private float _blink;

    /// <summary>How far apart (across the ground) two bars must be to sit at the same height.</summary>
    public float stackWithin = 1.4f;

    /// <summary>How much higher a bar sits for each nearer one it would overlap.</summary>
    public float stackStep = 0.4f;

    private float _baseHeight;
    private bool _placed;
    private int _rank;

    /// <summary>The bars of the world's enemies that show, in the order they came up.</summary>
    private sealed class ShownBars
    {
        public readonly List<EnemyHealthCanvas> Bars = new(16);
    }

    protected override void OnEnabled()
    {
        if (!_placed)
        {
            _placed = true;
            _baseHeight = Transform.LocalPosition.Y;
        }
        World.State<ShownBars>().Bars.Add(this);
    }

    protected override void OnDisabled() => World.State<ShownBars>().Bars.Remove(this);

    /// <summary>
    /// Enemies standing together would draw their bars over each other: each bar rises a step for
    /// every bar shown before it that stands within reach.
    /// </summary>
    protected override void OnLateFrame()
    {
        var bars = World.State<ShownBars>().Bars;
        var me = Transform.Position;
        var rank = 0;
        for (var i = 0; i < bars.Count && bars[i] != this; i++)
        {
            var other = bars[i].Transform.Position;
            var dx = other.X - me.X;
            var dz = other.Z - me.Z;
            if (dx * dx + dz * dz < stackWithin * stackWithin)
            {
                // Above the highest neighbour, not just one step per neighbour.
                rank = Math.Max(rank, bars[i]._rank + 1);
            }
        }
        _rank = rank;
        var local = Transform.LocalPosition;
        var wanted = _baseHeight + rank * stackStep;
        if (local.Y != wanted)
        {
            Transform.LocalPosition = new System.Numerics.Vector3(local.X, wanted, local.Z);
        }
    }

    protected override void OnStart()
    {
        fillValue = 1f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
    }

    public void HealthEffected(float currentHealthValue, float totalHealth)
    {
        fillValue = totalHealth > 0f ? currentHealthValue / totalHealth : 0f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
        if (warningImage is { Type: ImageType.Filled })
        {
            warningImage.FillAmount = fillValue;
        }
    }

    public void EnableHealth()
    {
        SetAlpha(healthImage, 1f);
        SetAlpha(warningImage, 0f);
        _warning = false;
        warningBadge?.SetActive(false);
    }

    public void EnableWarning()
    {
        SetAlpha(healthImage, 0f);
        SetAlpha(warningImage, 1f);
        if (warningImage is { Type: ImageType.Filled })
        {
            warningImage.FillAmount = fillValue;
        }
        if (!_warning)
        {
            _warning = true;
            _blink = 0f;
            warningBadge?.SetActive(true);
        }
    }

    /// <summary>True while the bar shows its warning.</summary>
    public bool Warning => _warning;

    protected override void OnFrame()
    {
        if (!_warning || warningBadge == null)
        {
            return;
        }
        // A few changes a second, not a fade: the bar is drawn again only when it changes.
        _blink += Time.UnscaledDeltaTime;
        var on = (int)(_blink / MathF.Max(blinkSeconds, 0.01f)) % 2 == 0;
        if (warningBadge.ActiveSelf != on)
        {
            warningBadge.SetActive(on);
        }
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}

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
        Invoke(nameof(WeaponCheck), 0.3f);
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
        _defaultHealth = health;
        _enemyHealthCanvas ??= GetComponentInChildren<EnemyHealthCanvas>(true);
        _enemyHealthCanvas?.SceneObject.SetActive(false);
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
        anim?.SetInteger(DefaultHash, (int)behaviour + 1);
    }

    public void SetEnemyHealth(float healthToSet)
    {
        health = healthToSet;
        _defaultHealth = healthToSet;
    }

    public void AssignRespectiveCover(CoverHandler covHandler) => _coverHandler = covHandler;

    public void SetAnimBool(string name, bool value) => anim?.SetBool(name, value);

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
        anim.SetBool(IdleHash, false);
        anim.SetBool(SeekHash, false);
        anim.SetBool(RunHash, false);
        anim.SetBool(ShootHash, false);
        anim.SetBool(DeadHash, false);
    }

    private static PlayerCoverController? Player => Managers.Instance?.PlayerManager?.CurrentPlayerScript;

    protected override void OnFrame()
    {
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
                Body.Position += Body.Forward * (runningSpeed * Time.DeltaTime);
            }
        }
    }

    private void GetPlayerPosition()
    {
        var found = _enemyVisionSystem?.FindPlayerWithinRadius(playerMask);
        _playerPos = found?.Position;
    }

    private IEnumerator FiringRoutine()
    {
        FiringRoutineRunning = true;
        while (true)
        {
            if (currentState != EnemyAnimationStates.Seek)
            {
                ChangePositionRoutineRunning = false;
                FiringRoutineRunning = false;
                yield return Wait.NextFrame;
                yield break;
            }
            if (canChangePos)
            {
                // The step aside, run to its end.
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
            var direction = (mark?.Position ?? target) - Body.Position;
            direction.Y = 0f;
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
            _delayWait.Seconds = firingDelay;
            yield return _delayWait;
        }
    }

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
                _enemyVisionSystem?.EnableEyeMesh();
                ChangeAnimationState(EnemyAnimationStates.Seek);
            }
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

    public void ReceiveDamage(float damage)
    {
        if (currentState == EnemyAnimationStates.Dead || isDead)
        {
            return;
        }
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
        if (_enemyHealthCanvas is { SceneObject.ActiveSelf: true })
        {
            _enemyHealthCanvas.HealthEffected(Math.Max(health, 0f), _defaultHealth);
        }
        if (health <= 0f)
        {
            health = 0f;
            _enemyHealthCanvas?.SceneObject.SetActive(false);
            Death();
        }
    }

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
        _coverHandler?.RemoveFromCoverList(this);
        ChangeAnimationState(EnemyAnimationStates.Dead);
        if (_rb != null)
        {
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
        SeekRoutineRunning = false;
        _enemyVisionSystem?.DisableEyeMesh();
        ChangeAnimationState(EnemyAnimationStates.Run);
    }
}
