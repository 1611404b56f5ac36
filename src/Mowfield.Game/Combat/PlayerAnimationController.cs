/*
 * Keeps one current player state and mirrors it into Animator bools, of which ChangeState leaves
 * just one of its six set. Entering Cover starts a routine that moves on to CoverIdle a frame
 * later. While CoverIdle lasts, OnFrame counts up to a random idle variation, then two countdowns
 * clear its id and allow the next count. Expressions and victories travel as separate Animator
 * integers. Without an Animator the state and timers still run and only the writes are skipped.
 */
using System.Collections;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>The story player's animation state; the cover controller decides when it changes.</summary>
public enum animationStates
{
    Idle = 0,
    Run = 1,
    Shoot = 2,
    Cover = 3,
    Death = 4,
    CoverIdle = 5,
}

/// <summary>
/// These numbers are cast straight into an Animator integer, so renumbering them changes which
/// victory plays.
/// </summary>
public enum PlayerVictoryBehaviour
{
    Victory1 = 0,
    Victory2 = 1,
    Victory3 = 2,
    Victory4 = 3,
}

/// <summary>
/// Turns the player's state into its animation bools, adds facial expressions, plays an idle
/// variation now and then while the player waits in cover, and plays the victory.
/// </summary>
public class PlayerAnimationController : Component
{
    private static readonly int IdleHash = Animator.StringToHash(AnimatorParameters.Idle);
    private static readonly int RunHash = Animator.StringToHash(AnimatorParameters.Run);
    private static readonly int ShootHash = Animator.StringToHash(AnimatorParameters.Shoot);
    private static readonly int DeadHash = Animator.StringToHash(AnimatorParameters.Dead);
    private static readonly int CoverIdleHash = Animator.StringToHash(AnimatorParameters.CoverIdle);
    private static readonly int TakeCoverHash = Animator.StringToHash(AnimatorParameters.TakeCover);
    private static readonly int ExpressionHash = Animator.StringToHash(AnimatorParameters.Expression);
    private static readonly int VictoryHash = Animator.StringToHash(AnimatorParameters.VictoryBehaviour);
    private static readonly int FreeIdleHash = Animator.StringToHash(AnimatorParameters.FreeTimeIdleAnimation);

    public animationStates currentState = animationStates.Idle;
    public int freeTimeIdleAnimationCount = 5;
    public float timeToPlayFreeTimeIdleAnimations = 1f;
    public float timeToResetFreeTimeIdleAnimationTimer = 1f;
    public bool canCalculateFreeIdleTime;
    public float coverIdleTime;
    public int lastFreeTimeIdleAnimationId = int.MaxValue;
    /// <summary>
    /// Matters only for a repeat of the current state: true lets ChangeState apply it again, false
    /// ignores it. A different state goes through either way.
    /// </summary>
    public bool canChangeState;
    public Animator? anim;
    public PlayerVictoryBehaviour victoryBehaviour = PlayerVictoryBehaviour.Victory1;

    private const int VictoryCount = 4;

    private Routine? _coverToIdle;

    protected override void OnStart()
    {
        ChangeState(animationStates.Run);
        coverIdleTime = 0f;
        canCalculateFreeIdleTime = true;
    }

    public void ChangeState(animationStates animState)
    {
        if (animState == currentState && !canChangeState)
        {
            return;
        }
        // Picks the one bool to raise. An undefined value throws here, before currentState or the
        // Animator has been touched.
        int on = animState switch
        {
            animationStates.Idle => IdleHash,
            animationStates.Run => RunHash,
            animationStates.Shoot => ShootHash,
            animationStates.Cover => TakeCoverHash,
            animationStates.Death => DeadHash,
            animationStates.CoverIdle => CoverIdleHash,
            _ => throw new ArgumentOutOfRangeException(nameof(animState), animState, null),
        };
        currentState = animState;
        if (anim != null)
        {
            anim.ApplyRootMotion = false;
            // Every bool is written on each change, so the previous state's bool drops without
            // having to be remembered.
            anim.SetBool(IdleHash, on == IdleHash);
            anim.SetBool(RunHash, on == RunHash);
            anim.SetBool(ShootHash, on == ShootHash);
            anim.SetBool(TakeCoverHash, on == TakeCoverHash);
            anim.SetBool(DeadHash, on == DeadHash);
            anim.SetBool(CoverIdleHash, on == CoverIdleHash);
        }
        if (animState == animationStates.Cover)
        {
            // Stops a pending hand-over first, so re-entering Cover leaves a single routine that
            // will switch to CoverIdle.
            StopRoutine(_coverToIdle);
            _coverToIdle = StartRoutine(CoverToIdleRoutine());
        }
    }

    private IEnumerator CoverToIdleRoutine()
    {
        // Closed for the frame of waiting, so a second Cover request in that time is ignored and
        // doesn't restart the routine.
        canChangeState = false;
        yield return Wait.NextFrame;
        canChangeState = true;
        ChangeState(animationStates.CoverIdle);
    }

    protected override void OnFrame()
    {
        // Runs before the early return, so countdowns already started finish even after the player
        // leaves CoverIdle.
        RunResets(Time.DeltaTime);
        if (freeTimeIdleAnimationCount <= 0 || currentState != animationStates.CoverIdle || !canCalculateFreeIdleTime)
        {
            return;
        }
        // Time adds up only in CoverIdle; leaving that state pauses the count and doesn't clear
        // it.
        coverIdleTime += Time.DeltaTime;
        if (coverIdleTime <= timeToPlayFreeTimeIdleAnimations)
        {
            return;
        }
        coverIdleTime = 0f;
        canCalculateFreeIdleTime = false;
        int id;
        if (freeTimeIdleAnimationCount == 1)
        {
            // One variation cannot avoid repeating itself: it simply plays again.
            id = 1;
        }
        else
        {
            // Draws again until the id differs from the last one. The loop can end because at
            // least two ids exist here, and the starting int.MaxValue lets the first draw through.
            do
            {
                id = World.Random.Range(1, freeTimeIdleAnimationCount + 1);
            }
            while (id == lastFreeTimeIdleAnimationId);
        }
        lastFreeTimeIdleAnimationId = id;
        anim?.SetInteger(FreeIdleHash, id);
        // Two timed resets on the frame clock (not delayed calls), so waiting in cover makes no garbage.
        _idIn = 2f;
        // Must be zero or more, since a negative countdown counts as stopped and would never allow
        // another variation. With the defaults, one second here plus one second of counting puts
        // picks about two seconds apart.
        _counterIn = timeToResetFreeTimeIdleAnimationTimer;
    }

    /// <summary>
    /// Both countdowns use a negative value for stopped. Each fires once, on the frame it drops
    /// below zero, and a new pick overwrites whatever was left.
    /// </summary>
    private float _idIn = -1f;
    private float _counterIn = -1f;

    private void RunResets(float dt)
    {
        if (_idIn >= 0f)
        {
            _idIn -= dt;
            if (_idIn < 0f)
            {
                ResetFreeTimeIdleAnimationId();
            }
        }
        if (_counterIn >= 0f)
        {
            _counterIn -= dt;
            if (_counterIn < 0f)
            {
                ResetFreeTimeIdleAnimationCounter();
            }
        }
    }

    public void ResetFreeTimeIdleAnimationId() => anim?.SetInteger(FreeIdleHash, 0);

    public void ResetFreeTimeIdleAnimationCounter()
    {
        coverIdleTime = 0f;
        canCalculateFreeIdleTime = true;
    }

    public void ResetFreeTimeAnimations() => coverIdleTime = 0f;

    public void SetExpression(int expressionId)
    {
        anim?.SetInteger(ExpressionHash, expressionId);
        // Puts the expression back to 0 after 0.3 seconds, so callers needn't clear it themselves.
        Invoke(ExpressionReset, 0.3f);
    }

    public void ExpressionReset() => anim?.SetInteger(ExpressionHash, 0);

    public void SetAnimBool(string boolName, bool value) => anim?.SetBool(boolName, value);

    public bool GetAnimBool(string boolName) => anim != null && anim.GetBool(boolName);

    /// <summary>Victory 1, 2 or 3 at random.</summary>
    public void RandomVictoryBehaviour(bool start) =>
        SetVictoryBehaviour((PlayerVictoryBehaviour)World.Random.Range(1, VictoryCount), start);

    /// <summary>
    /// With start false the choice is only stored and nothing plays. With start true the player
    /// goes to CoverIdle first, then the Animator gets the victory number.
    /// </summary>
    public void SetVictoryBehaviour(PlayerVictoryBehaviour behaviour, bool start)
    {
        victoryBehaviour = behaviour;
        if (start)
        {
            ChangeState(animationStates.CoverIdle);
            anim?.SetInteger(VictoryHash, (int)behaviour);
        }
    }

    /// <summary>Seconds into the clip playing on that layer.</summary>
    public static float GetCurrentAnimationTimeInSeconds(Animator animator, int layer)
    {
        // No clip on the layer gives 0. A 2 second clip at normalised time 0.25 gives 0.5; the
        // result isn't wrapped, so a normalised time above 1 gives more than the clip's length.
        var clip = animator.GetCurrentClip(layer);
        return clip == null ? 0f : clip.Length * animator.GetCurrentStateInfo(layer).NormalizedTime;
    }
}
