/*
 * Plays a timed knock-down sequence when a collider tagged as the blade enters this trigger.
 * OnCreate fills the character references from the player object, OnTriggerEnter halts navigation
 * and starts CageRoutine, and that coroutine moves the animator flags, body, cage and collider
 * through their stages. Missing references are tolerated: a step whose target is absent is skipped
 * and the sequence goes on.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// A trigger beside a character that the blade knocks down: it falls, stands up, is caged and
/// ends defeated. One hit only.
/// </summary>
public sealed class BladeCageTrigger : Component
{
    public static readonly int IsDefeat = AnimatorParameters.Hashes.IsDefeat;
    public static readonly int IsFalling = AnimatorParameters.Hashes.IsFalling;
    public static readonly int IsStanding = AnimatorParameters.Hashes.IsStanding;

    private static readonly WaitSeconds FallTime = new(0.5f);
    private static readonly WaitSeconds StandTime = new(0.6f);
    private static readonly WaitSeconds CageTime = new(0.2f);

    public Transform? startRot;
    public SceneObject? player;
    public SceneObject? cage;
    public NavAgent? agent;
    public SceneObject? hip;
    public Animator? anim;
    public PhysicsBody? _rb;
    public BoxCollider? coll;
    public CapsuleCollider? playerCollider;

    protected override void OnCreate()
    {
        startRot = Transform;
        // References already assigned are kept; only null ones are looked up.
        coll ??= GetComponent<BoxCollider>();
        if (player is { IsGone: false } character)
        {
            playerCollider ??= character.GetComponent<CapsuleCollider>();
            _rb ??= character.GetComponent<PhysicsBody>();
            agent ??= character.GetComponent<NavAgent>();
            anim ??= character.GetComponentInChildren<Animator>(includeInactive: true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Blade))
        {
            return;
        }
        if (coll != null)
        {
            // With its box off, this trigger stops meeting the blade, so the sequence is not
            // started again.
            coll.Enabled = false;
        }
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Enabled = false;
            agent.Velocity = Vector3.Zero;
        }
        anim?.SetBool(IsFalling, true);
        StartRoutine(CageRoutine());
    }

    /// <summary>
    /// Stages fall at 0.5, 1.1 and 1.3 seconds after the hit, since each wait adds to the last.
    /// </summary>
    private IEnumerator CageRoutine()
    {
        yield return FallTime;
        if (_rb != null)
        {
            _rb.Constraints = BodyConstraints.FreezeAll;
        }
        anim?.SetBool(IsFalling, false);
        anim?.SetBool(IsStanding, true);
        yield return StandTime;
        if (cage.IsAlive())
        {
            cage!.SetActive(true);
            // The cage goes 0.9 above the player, or above this trigger if the player is gone: a
            // player at (2, 0, 3) gives (2, 0.9, 3).
            var at = player.IsAlive() ? player!.Transform.Position : Transform.Position;
            cage.Transform.Position = at + new Vector3(0f, 0.9f, 0f);
        }
        yield return CageTime;
        if (playerCollider != null)
        {
            playerCollider.Enabled = false;
        }
        anim?.SetBool(IsStanding, false);
        anim?.SetBool(IsDefeat, true);
    }
}
