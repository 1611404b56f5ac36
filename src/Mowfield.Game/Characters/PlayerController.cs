using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Characters;

/// <summary>
/// The player's character: a <see cref="CharacterBase"/> steered by <see cref="InputManager"/>
/// (or by its navigation agent while a script walks it somewhere), with scripted moves: a
/// knock-back, walking to a spot, a victory dance and a right-hand plug-in reach.
/// </summary>
public class PlayerController : CharacterBase
{
    private static readonly WaitSeconds KnockBackSettle = new(0.1f);
    private static readonly WaitSeconds KnockBackDown = new(3f);
    private static readonly WaitSeconds KnockBackRecover = new(1f);
    private static readonly WaitSeconds AgentStartDelay = new(0.5f);

    public InputManager? _inputManager;
    public bool _takeAgentInput;
    public bool _fillingPaint;
    public bool _collideAndFallRoutineRunning;

    public bool VictoryRoutineRunning { get; private set; }

    /// <summary>Reads the input itself (unlike the base's <see cref="CharacterBase.isMoving"/>).</summary>
    public bool IsMoving => (_inputManager?.GetMovementAxes() ?? Vector2.Zero).LengthSquared() > 0f;

    public bool IsFilling => _fillingPaint;

    public bool KnockBackRunning => _collideAndFallRoutineRunning;

    protected override void OnCreate() => base.OnCreate();

    protected override void OnStart()
    {
        _inputManager = GetComponent<InputManager>();
        base.OnStart();
    }

    // Replaces the base's frame step: the player's agent speed is not set per frame.
    protected override void OnFrame()
    {
        if (_collideAndFallRoutineRunning)
        {
            return;
        }
        if (_takeAgentInput)
        {
            var v = agent?.Velocity ?? Vector3.Zero;
            MoveDirection = new Vector2(v.X, v.Z);
            return;
        }
        MoveDirection = _inputManager?.GetMovementAxes() ?? Vector2.Zero;
        var input = World.FindSystem<InputSystem>();
        if (input != null && input.GetKeyDown(Key.Space))
        {
            Jump();
        }
    }

    protected override void Jump() => base.Jump();

    // The object going inactive stops every routine; a walk or knock-back cut short cannot clear
    // its own flags, and either one left set would keep the stick ignored once the player is back.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_takeAgentInput)
        {
            _takeAgentInput = false;
            ResetAgent();
            if (agent != null)
            {
                agent.Velocity = Vector3.Zero;
            }
            SetMaxMovementToRun();
        }
        if (_collideAndFallRoutineRunning)
        {
            _collideAndFallRoutineRunning = false;
            _inputManager?.EnableJoyStick();
        }
    }

    public void SetMaxMovementToIdle() => SetMaxMovement(MovementType.Idle);

    public void SetMaxMovementToWalk() => SetMaxMovement(MovementType.Walk);

    public void SetMaxMovementToRun() => SetMaxMovement(MovementType.Run);

    public void SetMaxMovementToSprint() => SetMaxMovement(MovementType.Sprint);

    public void SetHorizontalOnlyMovement() => SetAxis(MovementAxis.Horizontal);

    public void SetVerticalOnlyMovement() => SetAxis(MovementAxis.Vertical);

    public void SetBothAxisMovement() => SetAxis(MovementAxis.Both);

    private void SetAxis(MovementAxis axis)
    {
        _inputManager?.SetJoyStickAxis(axis);
        SetMovementAxis(axis);
    }

    public void EnableMovementControls() => _inputManager?.EnableJoyStick();

    public void DisableMovementControls() => _inputManager?.DisableJoyStick();

    public void CollideAndFall()
    {
        if (_collideAndFallRoutineRunning)
        {
            return;
        }
        _collideAndFallRoutineRunning = true;
        StopAllRoutines();
        // The routines just stopped cannot clear their own flags: a cut-short jump window would
        // keep ground detection off for good, a cut-short walk would keep steering by the agent.
        EndJumpWindow();
        _takeAgentInput = false;
        StartRoutine(CollideAndFallRoutine());
    }

    private IEnumerator CollideAndFallRoutine()
    {
        MoveDirection = Vector2.Zero;
        _inputManager?.DisableJoyStick();
        if (rigidBody != null)
        {
            rigidBody.Velocity = Vector3.Zero;
        }
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
            agent.ResetPath();
            agent.IsStopped = false;
        }
        yield return KnockBackSettle;
        animatorController?.PlayCollideAndFallAnimation();
        rigidBody?.AddForce(-5f * Transform.Forward, ForceMode.Impulse);
        yield return KnockBackDown;
        _inputManager?.EnableJoyStick();
        yield return KnockBackRecover;
        _collideAndFallRoutineRunning = false;
    }

    /// <summary>Walks the player to <paramref name="pos"/> with its agent, then turns it to <paramref name="eAngles"/>; the caller starts it.</summary>
    public IEnumerator MoveToPositionRoutine(Vector3 pos, Vector3 eAngles)
    {
        if (_collideAndFallRoutineRunning)
        {
            yield return null;
        }
        SetMaxMovementToWalk();
        _takeAgentInput = true;
        if (agent != null)
        {
            agent.SetDestination(pos);
            agent.IsStopped = false;
        }
        yield return AgentStartDelay;
        while (agent != null && agent.RemainingDistance > 0f)
        {
            yield return null;
        }
        Tweens.Rotate(SceneObject, eAngles, 0.2f);
        _takeAgentInput = false;
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.ResetPath();
            agent.Velocity = Vector3.Zero;
        }
        SetMaxMovementToRun();
    }

    public void ResetAgent()
    {
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.ResetPath();
        }
    }

    public void Victory(Transform? victoryTransform) => StartRoutine(VictoryRoutine());

    private IEnumerator VictoryRoutine()
    {
        VictoryRoutineRunning = true;
        yield return null;
        Tweens.Rotate(SceneObject, new Vector3(0f, 180f, 0f), 0.2f);
        animatorController?.PlayVictoryDance();
    }

    public void StartPluginAnimation()
    {
        _fillingPaint = true;
        animatorController?.PlayPluginAnimation();
    }

    public void StopPluginAnimation()
    {
        _fillingPaint = false;
        animatorController?.StopPluginAnimation();
    }
}
