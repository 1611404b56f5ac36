/*
 * Drives a character from MoveDirection, which is set from outside this class. Each physics step
 * looks for ground or water until one is found, accepts the input if the character is grounded,
 * turns it into a locomotion value for the animator and a velocity for the body, and adds gravity
 * unless the body is rising. With root motion the movement part runs in the late frame and leaves
 * the body alone; turning belongs to the late frame in both cases. A jump clears the ground flag,
 * holds detection and input off for a while, and switches the agent off until EnableAgent is
 * called.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Characters;

/// <summary>
/// Base of every walking character: turns <see cref="MoveDirection"/> into a smoothed locomotion
/// value, a gait speed and a body velocity; turns the character to face where it goes; finds
/// ground or water below it; jumps; and hands the character to a navigation agent and back.
/// </summary>
public class CharacterBase : Component
{
    /// <summary>
    /// The numbers take part in the arithmetic: Move multiplies the squared input length by
    /// maxMovement, so full input gives 1, 2 or 3, which are the default upper ends of the walk,
    /// run and sprint bands.
    /// </summary>
    public enum MovementType
    {
        Idle = 0,
        Walk = 1,
        Run = 2,
        Sprint = 3,
    }

    /// <summary>A band of the locomotion value; only its upper end is read.</summary>
    public sealed class Movement2(float from, float to)
    {
        public float from = from;
        public float to = to;
    }

    /// <summary>Band upper ends are widened by this much, so a value of exactly 0.21 is still idle.</summary>
    private const float BandSlack = 0.01f;

    private static readonly WaitSeconds AgentReturnDelay = new(0.5f);

    public MovementAxis movementAxis = MovementAxis.Both;
    public bool useAcceleration;
    public float acceleration = 8f;
    public float deceleration = 25f;
    public PhysicsBody? rigidBody;
    public AnimatorController? animatorController;
    public Animator? animator;
    public bool applyRootMotion;
    public MovementType maxMovement = MovementType.Sprint;
    public string movementParameterName = AnimatorParameters.Movement;
    public Movement2 idleMovement = new(0f, 0.2f);
    public Movement2 walkMovement = new(0.2f, 1f);
    public Movement2 runMovement = new(1f, 2f);
    public Movement2 sprintMovement = new(2f, 3f);
    /// <summary>False for a character that never leaves the ground (a machine): a jump request is ignored.</summary>
    public bool canJump = true;
    public bool dynamicJump = true;
    /// <summary>
    /// Scales the gravity added in OnPhysicsStep; the take-off speed comes from jumpForce alone.
    /// </summary>
    public float jumpMultiplier = 3f;
    public float jumpForce = 5f;
    public float detectionDelayAfterJump = 0.5f;
    /// <summary>
    /// Zero or less also makes Move travel along the input direction instead of along the facing.
    /// </summary>
    public float rotationSpeed = 120f;
    public float walkingSpeed = 2f;
    public float runningSpeed = 4f;
    public float sprintingSpeed = 5f;
    public bool immortal;
    /// <summary>
    /// Both the starting health of a mortal character and the cap that AddHealth keeps to.
    /// </summary>
    public float health;
    public bool isNavMeshAgent;
    public NavAgent? agent;
    public bool updatePosition;
    public bool updateRotation;
    public bool translateWithNavMeshAgent;
    /// <summary>
    /// This and waterLayer are bit masks with one bit per layer number, not layer numbers
    /// themselves.
    /// </summary>
    public int groundLayer;
    public int waterLayer;
    public float detectionSphereRadius = 0.1f;
    public Vector3 detectionSphereOffset;
    public bool enableDetectionSphereGizmos = true;
    public Color detectionSphereColor = new(1f, 0.9215686f, 0.0156863f, 1f);
    public float detectionRayLength = 1.5f;
    public bool enableDetectionRayGizmos = true;
    public Color detectionRayColor = new(1f, 0f, 0f, 1f);
    public bool airMovementControl;
    public bool airRotationControl = true;
    public bool hasWeaponManager;
    public Component? weaponManager;

    protected float _currentSpeed;
    protected float _desiredSpeed;
    protected bool _isOnGround;
    protected bool _isInWater;
    protected bool _jumpRoutineRunning;

    public bool IsDead { get; protected set; }

    public float CurrentHealth { get; protected set; }

    public Vector2 MoveDirection { get; set; }

    /// <summary>
    /// The last direction accepted on the ground. Move goes on using it while input is refused, so
    /// a jump carries on the way it began.
    /// </summary>
    private Vector2 LastMoveDirection { get; set; }

    public bool IsNavmeshAgent => isNavMeshAgent;

    public bool isMoving => MoveDirection.Length() != 0f;

    public bool IsOnGround => _isOnGround;

    public bool IsInWater => _isInWater;

    public bool JumpRoutineRunning => _jumpRoutineRunning;

    protected override void OnCreate()
    {
        // Has to happen before AnimatorSettings runs in OnStart, because that reaches the animator
        // through the controller.
        if (animatorController != null)
        {
            animatorController.SetMovementParameterName(movementParameterName);
            animatorController.SetAnimator(animator);
        }
    }

    protected override void OnStart()
    {
        if (isNavMeshAgent && agent != null)
        {
            agent.UpdatePosition = updatePosition;
            agent.UpdateRotation = updateRotation;
        }
        AnimatorSettings();
        CurrentHealth = immortal ? 100f : health;
    }

    private void AnimatorSettings()
    {
        // The animator is off while root motion and update mode change, and the jump mode is set
        // once it is on again.
        animatorController?.DisableAnimator();
        if (animator != null)
        {
            animator.ApplyRootMotion = applyRootMotion;
            animator.UpdateMode = applyRootMotion ? AnimatorUpdateMode.AnimatePhysics : AnimatorUpdateMode.Normal;
        }
        animatorController?.EnableAnimator();
        animatorController?.SetJumpMode(dynamicJump);
    }

    protected override void OnFrame()
    {
        if (isNavMeshAgent && agent != null && agent.Enabled)
        {
            SetAgentSpeed();
        }
    }

    private void SetAgentSpeed()
    {
        // Relies on the null check in OnFrame. A value outside the enum throws rather than leaving
        // an old speed in place.
        agent!.Speed = maxMovement switch
        {
            MovementType.Idle => 0f,
            MovementType.Walk => walkingSpeed,
            MovementType.Run => runningSpeed,
            MovementType.Sprint => sprintingSpeed,
            _ => throw new ArgumentOutOfRangeException(nameof(maxMovement), maxMovement, "unknown gait"),
        };
    }

    /// <summary>
    /// Holds only on the ground and outside the jump window; otherwise TakeOverInput leaves
    /// LastMoveDirection as it was.
    /// </summary>
    private bool CanTakeMovementInput() => (airMovementControl || _isOnGround) && !_jumpRoutineRunning && _isOnGround;

    /// <summary>
    /// Once ground or water is found the ray is no longer cast, so the landing animation is
    /// launched once per landing and not on each step.
    /// </summary>
    private bool CanPerformLayerDetection() => !_jumpRoutineRunning && !_isOnGround && !_isInWater;

    private void TakeOverInput()
    {
        if (CanTakeMovementInput())
        {
            LastMoveDirection = MoveDirection;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (CanPerformLayerDetection())
        {
            PerformLayerDetection();
        }
        if (!applyRootMotion)
        {
            TakeOverInput();
            Move(LastMoveDirection);
        }
        // Comes after Move, which preserves vertical speed, so the pull is not overwritten. With
        // gravity -9.81, multiplier 3 and a 0.02 s step it adds about -0.59 per step; a rising
        // body gets none of it.
        if (rigidBody != null && rigidBody.Velocity.Y <= 0f)
        {
            var gravity = World.GetSystem<PhysicsWorld>().Gravity;
            rigidBody.Velocity += gravity * jumpMultiplier * Time.DeltaTime;
        }
    }

    protected override void OnLateFrame()
    {
        if (applyRootMotion)
        {
            TakeOverInput();
            Move(LastMoveDirection);
        }
        // Uses the live MoveDirection rather than the accepted one, so the character can turn in
        // mid-jump. With airRotationControl off, turning stops once the jump window closes and
        // lasts until ground or water is found.
        if (isMoving && (_jumpRoutineRunning || _isOnGround || _isInWater || airRotationControl))
        {
            Rotate(MoveDirection);
        }
    }

    private void Move(Vector2 direction)
    {
        // Only longer input is shortened, so a half-pushed stick keeps its smaller length.
        if (direction.LengthSquared() > 1f)
        {
            direction = Vector2.Normalize(direction);
        }
        var sqr = direction.LengthSquared();
        _currentSpeed = animatorController?.GetMovementParameter() ?? 0f;
        // Squaring makes small pushes gentler: input of length 0.5 under Sprint gives 0.25 * 3 =
        // 0.75, which falls in the walk band, and the body then moves at 2 * 0.25 = 0.5.
        _desiredSpeed = sqr * (int)maxMovement;
        float value;
        if (useAcceleration)
        {
            var rate = isMoving ? acceleration : deceleration;
            // Closes a share of the remaining gap: 8 * 0.02 = 0.16 of it per step with the default
            // acceleration. The smoothed value is kept in the animator parameter between steps,
            // not in this class.
            value = MathUtil.Lerp(_currentSpeed, _desiredSpeed, rate * Time.DeltaTime);
        }
        else
        {
            value = _desiredSpeed;
        }
        LocomotionValue = value;
        animatorController?.SetMovementParameter(value);
        // Here root motion or the agent does the moving, or there is no body, so only the
        // animation value is updated.
        if (applyRootMotion || (isNavMeshAgent && translateWithNavMeshAgent) || rigidBody == null)
        {
            return;
        }
        var speed = BandSpeed(value) * sqr;
        var v = rigidBody.Velocity;
        // A turning character travels where it faces, so it curves towards a new direction; a
        // non-turning one slides along the input, whose Y maps to world Z. Vertical speed is kept
        // in both cases for jumps and falls.
        if (rotationSpeed > 0f)
        {
            var facing = Transform.Forward;
            rigidBody.Velocity = new Vector3(speed * facing.X, v.Y, speed * facing.Z);
        }
        else
        {
            rigidBody.Velocity = new Vector3(speed * direction.X, v.Y, speed * direction.Y);
        }
    }

    /// <summary>The locomotion value of the last movement step (also written to the animation).</summary>
    public float LocomotionValue { get; private set; }

    /// <summary>Travel speed for a locomotion value: the gait whose band holds it.</summary>
    public float BandSpeed(float value)
    {
        // The first band that fits wins, so the upper ends must ascend. With the defaults 1.005
        // still walks, 1.5 runs, and anything above 3.01 gets 0.
        if (value <= idleMovement.to + BandSlack)
        {
            return 0f;
        }
        if (value <= walkMovement.to + BandSlack)
        {
            return walkingSpeed;
        }
        if (value <= runMovement.to + BandSlack)
        {
            return runningSpeed;
        }
        if (value <= sprintMovement.to + BandSlack)
        {
            return sprintingSpeed;
        }
        return 0f;
    }

    public void Rotate(Vector2 direction)
    {
        // X comes first so that yaw is measured from world Z: (0, 1) gives 0 degrees and (1, 0)
        // gives 90. A zero direction would also give 0, which is why OnLateFrame calls this only
        // while moving.
        var yaw = MathF.Atan2(direction.X, direction.Y) * 57.29578f;
        var target = MathUtil.Euler(0f, yaw, 0f);
        // A share of the remaining turn, not degrees per second: at 60 frames a second 120 / 60 =
        // 2 is clamped to 1 and the turn is done in one frame, while at 240 it is half the turn
        // per frame.
        var t = MathUtil.Clamp01(rotationSpeed * Time.DeltaTime);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, t);
    }

    private void PerformLayerDetection()
    {
        // The ray starts at the character's world position: a character under a moving parent
        // (a vehicle, a lift) must look below where it really is.
        var origin = Transform.Position + detectionSphereOffset;
        // Down follows the character's own rotation, so a tilted character looks along its own
        // axis.
        var down = Vector3.Transform(-Vector3.UnitY, Transform.Rotation);
        var physics = World.GetSystem<PhysicsWorld>();
        if (!physics.Raycast(origin, down, out var hit, detectionRayLength, LayerMask.DefaultRaycastLayers))
        {
            return;
        }
        var layer = hit.SceneObject!.Layer;
        // Ground is tested first, so a layer in both masks counts as ground. A layer in neither
        // changes no flag, and the next step looks again.
        if (ContainLayer(groundLayer, layer))
        {
            animatorController?.LaunchGroundLanding();
            _isOnGround = true;
            _isInWater = false;
        }
        else if (ContainLayer(waterLayer, layer))
        {
            animatorController?.LaunchWaterLanding();
            _isOnGround = false;
            _isInWater = true;
        }
    }

    /// <summary>
    /// Layer 4 becomes 1 &lt;&lt; 4 = 16; a mask of 24 (8 + 16) contains it, a mask of 8 does not.
    /// </summary>
    private static bool ContainLayer(int mask, int layer) => (mask & (1 << layer)) != 0;

    protected void SetMaxMovement(MovementType movementType) => maxMovement = movementType;

    protected void SetMovementAxis(MovementAxis axis) => movementAxis = axis;

    protected virtual void Jump()
    {
        if (!canJump || !_isOnGround)
        {
            return;
        }
        StartRoutine(JumpRoutine());
        _isOnGround = false;
        if (isNavMeshAgent)
        {
            // The agent must let go before the body can take the impulse. If it is already off, as
            // in the delay before EnableAgentRoutine restores it, the jump gets no animation and
            // no impulse.
            if (agent != null && agent.Enabled)
            {
                DisableAgent();
            }
            else
            {
                return;
            }
        }
        animatorController?.PlayJumpAnimation();
        if (!applyRootMotion && rigidBody != null)
        {
            rigidBody.Velocity += Transform.Up * jumpForce;
        }
    }

    private IEnumerator JumpRoutine()
    {
        _jumpRoutineRunning = true;
        // During this wait the detection ray, 1.5 long by default, could still reach the ground
        // just left and end the jump at once.
        yield return Wait.Seconds(detectionDelayAfterJump);
        _jumpRoutineRunning = false;
    }

    /// <summary>Ends a jump's detection window early (its routine was stopped).</summary>
    protected void EndJumpWindow() => _jumpRoutineRunning = false;

    // Routines stop when the object goes inactive; the jump window must not outlive its routine.
    protected override void OnDisabled() => EndJumpWindow();

    /// <summary>
    /// The body is kinematic only while the agent is switched off, and ends non-kinematic so that
    /// physics and Move's velocity drive it from then on.
    /// </summary>
    public void DisableAgent()
    {
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = true;
        }
        if (agent != null)
        {
            agent.Enabled = false;
        }
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
        }
    }

    /// <summary>
    /// Called by name from JumpAnimatorBehaviour when the jump state ends; the agent comes back
    /// only after AgentReturnDelay.
    /// </summary>
    public void EnableAgent() => StartRoutine(EnableAgentRoutine());

    private IEnumerator EnableAgentRoutine()
    {
        yield return AgentReturnDelay;
        if (agent != null)
        {
            agent.Enabled = true;
        }
    }

    protected void ReceiveDamage(float damage)
    {
        if (immortal)
        {
            return;
        }
        // Floored at zero, so 50 damage on 30 health leaves 0 and marks the character dead.
        // Nothing in this class clears IsDead, and AddHealth does not look at it.
        CurrentHealth = MathF.Max(CurrentHealth - damage, 0f);
        if (CurrentHealth <= 0f && !IsDead)
        {
            IsDead = true;
        }
    }

    protected void AddHealth(float healthToAdd)
    {
        if (immortal)
        {
            return;
        }
        CurrentHealth = MathF.Min(CurrentHealth + healthToAdd, health);
    }

    /// <summary>
    /// Stops at zero like ReceiveDamage, but does not set IsDead.
    /// </summary>
    protected void RemoveHealth(float healthToRemove) => CurrentHealth = MathF.Max(CurrentHealth - healthToRemove, 0f);

    /// <summary>
    /// Compares with a small tolerance because repeated float additions and subtractions may not
    /// land exactly on health.
    /// </summary>
    protected bool IsMaximumHealth() => MathF.Abs(CurrentHealth - health) < 0.01f;
}
