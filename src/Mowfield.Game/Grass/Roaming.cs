/*
 * Runs characters and moving effects of the grass level as separate components that do not call
 * one another. One walks a navigation agent round a list of points on a countdown. Two react when
 * a collider tagged as the blade enters their trigger: the first steps through a timed routine
 * that ends in a cage and the defeat animation, the second takes an impulse and is swapped for
 * pooled particles by a delayed call. The other two poll each frame, turning a tyre from the
 * joystick and copying a trail's colour.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>A character that heads for the next of its points every few seconds, cycling through them.</summary>
public sealed class WndererManager : Component
{
    public List<SceneObject> destinations = [];
    public NavAgent? agent;
    /// <summary>
    /// Counts from 1 at the start: OnStart heads for destinations[i - 1], and OnFrame then reads
    /// the same value as the zero-based index of the following point. With three points and i = 3
    /// the walk begins at index 2, wraps to 0, then goes on to 1.
    /// </summary>
    public int i = 3;
    public float time;
    public float originalTime;

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        // Copied before the countdown eats into time, because OnFrame refills time from here.
        originalTime = time;
    }

    protected override void OnStart()
    {
        // An index outside the list would fail every frame; refuse it once instead.
        if (destinations.Count == 0 || i < 1 || i > destinations.Count)
        {
            World.Log.Warning("WndererManager needs destinations and a start index from 1 to their number");
            Enabled = false;
            return;
        }
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.SetDestination(destinations[i - 1].Transform.Position);
        }
    }

    protected override void OnFrame()
    {
        // A time of zero or less skips the wait, so with an originalTime of zero a new point is
        // picked each frame.
        if (time > 0f)
        {
            time -= Time.DeltaTime;
            if (time > 0f)
            {
                return;
            }
        }
        if (i >= destinations.Count)
        {
            i = 0;
        }
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.SetDestination(destinations[i].Transform.Position);
        }
        // The index moves on even when the agent is off the mesh, so that point is passed over
        // rather than retried.
        i++;
        if (i >= destinations.Count)
        {
            i = 0;
        }
        time = originalTime;
    }
}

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
        coll ??= GetComponent<BoxCollider>();
        if (player is { IsGone: false } character)
        {
            // References already assigned are kept; only the empty ones are looked up on the
            // character.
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
            // Switched off before the rest, so the blade touching this collider again cannot start
            // a second CageRoutine.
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
    /// The waits add up from the hit: falling gives way to standing at 0.5 s, the cage appears at
    /// 1.1 s and the defeat animation starts at 1.3 s.
    /// </summary>
    private IEnumerator CageRoutine()
    {
        yield return FallTime;
        if (_rb != null)
        {
            // Freezes movement and rotation, so physics cannot shift the character while it stands
            // up and the cage is placed over it.
            _rb.Constraints = BodyConstraints.FreezeAll;
        }
        anim?.SetBool(IsFalling, false);
        anim?.SetBool(IsStanding, true);
        yield return StandTime;
        if (cage.IsAlive())
        {
            cage!.SetActive(true);
            // A character that is gone by now leaves the trigger's own position to place the cage
            // by.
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

/// <summary>A character the blade flings away; half a second later it bursts into particles.</summary>
public sealed class AgentController : Component
{
    public const float PushStrength = 100f;

    public static readonly int IsFalling = AnimatorParameters.Hashes.IsFalling;

    public Animator? animator;
    public NavAgent? agent;
    public PhysicsBody? rigidbody;
    public ObjectTemplate? deathParticles;
    public Vector3 forceDir;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Blade))
        {
            return;
        }
        forceDir = other.Transform.Forward;
        var position = Transform.Position;
        var closest = other.ClosestPoint(position);
        if (agent != null)
        {
            agent.Enabled = false;
        }
        animator?.SetBool(IsFalling, true);
        Invoke(Burst, 0.5f);
        var away = position - closest;
        // A squared length under 1e-8 is a gap below 0.0001, too short to give a direction.
        // Otherwise distance does not matter: a gap of (0.5, 0, 0) normalises to (1, 0, 0) and
        // gives an impulse of (100, 0, 0).
        if (away.LengthSquared() < 1e-8f)
        {
            away = forceDir; // standing inside the blade: fly the way it cuts
        }
        if (rigidbody != null)
        {
            // A kinematic body does not respond to forces, so this must come before the impulse.
            rigidbody.IsKinematic = false;
            rigidbody.AddForceAtPosition(MathUtil.SafeNormalize(away) * PushStrength, position, ForceMode.Impulse);
        }
    }

    public void Burst()
    {
        // The character is hidden even without particles to show. The particles are given its
        // parent, since a child of the object switched off here would be hidden too.
        SceneObject.SetActive(false);
        if (deathParticles == null)
        {
            return;
        }
        // From the world's pool: the puff hides itself when done, which puts it back for the next villager.
        World.GetSystem<ObjectPools>().For(deathParticles).Get(Transform.Position, Transform.Rotation, Transform.Parent);
    }
}

/// <summary>Spins a machine's tyre while the joystick pushes right or forward.</summary>
public sealed class TireRotation : Component
{
    public Joystick? floatingJoystick;
    public float speed = 10f;
    public bool isX;
    public bool isY;
    public bool isZ;

    protected override void OnFrame()
    {
        // One positive axis is enough: a stick at (-0.5, 0.2) turns the tyre, while (-0.5, 0)
        // leaves it still.
        if (floatingJoystick == null || !(floatingJoystick.Horizontal > 0f || floatingJoystick.Vertical > 0f))
        {
            return;
        }
        var angle = speed * Time.DeltaTime;
        if (isX)
        {
            Transform.Rotate(new Vector3(angle, 0f, 0f));
        }
        else if (isY)
        {
            Transform.Rotate(new Vector3(0f, angle, 0f));
        }
        else if (isZ)
        {
            Transform.Rotate(new Vector3(0f, 0f, angle));
        }
    }
}

/// <summary>Gives a particle system the start colour of a trail, switching on its colour and trail modules.</summary>
public sealed class PickColorFromTrailRenderer : Component
{
    public TrailRenderer? trailRenderer;
    public bool disableColorOverLifeTime;
    public bool disableTrails;
    public ParticleSystem? ps;

    protected override void OnStart() => ps = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (ps == null || trailRenderer == null)
        {
            return;
        }
        var trailColor = trailRenderer.StartColor;
        if (ps.StartColor.Min == trailColor && !ps.StartColor.IsRandom)
        {
            return;
        }
        ps.StartColor = trailColor;
        // The disable flags only leave a module as it was; they do not switch it off.
        if (!disableColorOverLifeTime)
        {
            ps.ColorOverLifetimeEnabled = true;
        }
        if (!disableTrails)
        {
            ps.TrailsEnabled = true;
        }
    }
}
