using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// A virtual camera: it works out where a camera should be (following a target at an offset,
/// with damping, a dead zone and look-ahead) and where it should look. The enabled one with the
/// highest <see cref="Priority"/> drives the main camera (see <see cref="CameraRig"/>).
/// </summary>
public sealed class FollowCamera : Component
{
    private Vector3 _tracked;
    private Vector3 _positionVelocity;
    private Vector3 _lastTargetPosition;
    private Vector3 _targetVelocity;
    private bool _hasState;
    internal long EnableOrder;

    public int Priority { get; set; } = 10;

    /// <summary>The camera keeps <see cref="FollowOffset"/> from this placement.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The camera turns to look at this placement; without one it keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to the followed point (about 9 up and 7 behind by default).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 9f, -7f);

    /// <summary>The offset turns with the followed object instead of staying in world axes.</summary>
    public bool OffsetInTargetSpace { get; set; }

    /// <summary>Seconds to catch up per axis; 0 snaps.</summary>
    public Vector3 Damping { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>Degrees per second the aim turns; 0 turns at once.</summary>
    public float AimSpeed { get; set; }

    /// <summary>Half-size of a box around the tracked point inside which the target moves without moving the camera.</summary>
    public Vector3 DeadZone { get; set; } = Vector3.Zero;

    /// <summary>Seconds ahead of the target's motion the camera aims.</summary>
    public float LookAheadTime { get; set; }

    public Vector3 LookAtOffset { get; set; } = Vector3.Zero;

    /// <summary>Lens handed to the main camera while this one is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool IsLive => World.FindSystem<CameraRig>()?.LiveCamera == this;

    /// <summary>Forgets damping state: the next update places the camera exactly.</summary>
    public void Snap() => _hasState = false;

    protected internal override void OnEnabled()
    {
        var rig = World.GetSystem<CameraRig>();
        rig.Add(this);
        _hasState = false;
    }

    protected internal override void OnDisabled() => World.GetSystem<CameraRig>().Remove(this);

    internal void UpdateState(float dt)
    {
        if (Follow != null && !Follow.SceneObject.IsGone)
        {
            var target = Follow.Position;
            if (!_hasState)
            {
                _tracked = target;
                _lastTargetPosition = target;
                _targetVelocity = Vector3.Zero;
                _positionVelocity = Vector3.Zero;
            }
            else if (dt > 0f)
            {
                _targetVelocity = Vector3.Lerp(_targetVelocity, (target - _lastTargetPosition) / dt, MathUtil.Clamp01(dt * 10f));
            }
            _lastTargetPosition = target;

            // The tracked point only moves once the target leaves the dead zone around it.
            _tracked = new Vector3(
                Follow1D(_tracked.X, target.X, DeadZone.X),
                Follow1D(_tracked.Y, target.Y, DeadZone.Y),
                Follow1D(_tracked.Z, target.Z, DeadZone.Z));

            var ahead = _tracked + _targetVelocity * LookAheadTime;
            var offset = OffsetInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var desired = ahead + offset;
            Transform.Position = _hasState ? Damp(Transform.Position, desired, dt) : desired;
        }
        if (LookAt != null && !LookAt.SceneObject.IsGone)
        {
            var aimPoint = LookAt.Position + LookAtOffset + (LookAt == Follow ? _targetVelocity * LookAheadTime : Vector3.Zero);
            var direction = aimPoint - Transform.Position;
            if (direction.LengthSquared() > 1e-8f)
            {
                var wanted = MathUtil.LookRotation(direction);
                Transform.Rotation = AimSpeed > 0f && _hasState ? MathUtil.RotateTowards(Transform.Rotation, wanted, AimSpeed * dt) : wanted;
            }
        }
        _hasState = true;
    }

    private Vector3 Damp(Vector3 current, Vector3 desired, float dt)
    {
        var vx = _positionVelocity.X;
        var vy = _positionVelocity.Y;
        var vz = _positionVelocity.Z;
        var result = new Vector3(
            Damping.X <= 0f ? desired.X : MathUtil.SmoothDamp(current.X, desired.X, ref vx, Damping.X, dt),
            Damping.Y <= 0f ? desired.Y : MathUtil.SmoothDamp(current.Y, desired.Y, ref vy, Damping.Y, dt),
            Damping.Z <= 0f ? desired.Z : MathUtil.SmoothDamp(current.Z, desired.Z, ref vz, Damping.Z, dt));
        _positionVelocity = new Vector3(vx, vy, vz);
        return result;
    }

    private static float Follow1D(float tracked, float target, float halfZone)
    {
        var delta = target - tracked;
        if (delta > halfZone)
        {
            return target - halfZone;
        }
        if (delta < -halfZone)
        {
            return target + halfZone;
        }
        return tracked;
    }
}

/// <summary>
/// Drives the main camera from the live virtual camera: the enabled one with the highest
/// priority (the most recently enabled wins a tie). Runs after the late frame steps, when
/// everything the cameras follow has moved.
/// </summary>
public sealed class CameraRig : WorldSystem
{
    private readonly List<FollowCamera> _cameras = [];
    private long _enableCounter;

    public FollowCamera? LiveCamera { get; private set; }

    /// <summary>The camera driven; when unset, the render world's main camera.</summary>
    public Camera? Output { get; set; }

    internal void Add(FollowCamera c)
    {
        c.EnableOrder = ++_enableCounter;
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(FollowCamera c)
    {
        _cameras.Remove(c);
        if (LiveCamera == c)
        {
            LiveCamera = null;
        }
    }

    protected internal override void AfterLateFrame()
    {
        var dt = World.Time.FrameDeltaTime;
        FollowCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            c.UpdateState(dt);
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableOrder > best.EnableOrder))
            {
                best = c;
            }
        }
        LiveCamera = best;
        if (best == null)
        {
            return;
        }
        var output = Output is { IsGone: false } o ? o : World.FindSystem<RenderWorld>()?.MainCamera;
        if (output == null)
        {
            return;
        }
        output.Transform.Position = best.Transform.Position;
        output.Transform.Rotation = best.Transform.Rotation;
        output.FieldOfView = best.FieldOfView;
    }
}
