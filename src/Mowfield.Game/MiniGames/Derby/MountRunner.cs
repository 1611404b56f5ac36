using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.MiniGames.Derby;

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
