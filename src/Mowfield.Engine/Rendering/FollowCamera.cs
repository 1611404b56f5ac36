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

    /// <summary>
    /// Units ahead of the looked-at object, along its own forward, that the camera aims at: a shot
    /// camera sitting off to one side still looks down the line of flight, where the shot is going.
    /// </summary>
    public float AimAhead { get; set; }

    /// <summary>Lens handed to the main camera while this one is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Seconds the hand-over to this camera takes when it goes live; unset: the rig's <see cref="CameraRig.BlendTime"/>.</summary>
    public float? BlendIn { get; set; }

    /// <summary>
    /// Follows and looks at one moving object from behind it, with no lag: a shot camera
    /// (the offset turns with the object, so the camera stays behind a bullet whatever way it flies).
    /// With <paramref name="aimAhead"/> it looks that far ahead of the object instead of at it.
    /// </summary>
    public void TrackShot(Transform target, Vector3 offset, float aimAhead = 0f)
    {
        Follow = target;
        LookAt = target;
        FollowOffset = offset;
        LookAtOffset = Vector3.Zero;
        OffsetInTargetSpace = true;
        Damping = Vector3.Zero;
        DeadZone = Vector3.Zero;
        LookAheadTime = 0f;
        AimSpeed = 0f;
        AimAhead = aimAhead;
        Snap();
    }

    /// <summary>Stops where it is and keeps looking at <paramref name="target"/> (plus an offset), as a held shot.</summary>
    public void HoldOn(Transform target, Vector3 lookOffset)
    {
        Follow = null;
        LookAt = target;
        LookAtOffset = lookOffset;
        AimAhead = 0f;
        AimSpeed = 0f;
    }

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
            var aimPoint = LookAt.Position + LookAtOffset + LookAt.Forward * AimAhead + (LookAt == Follow ? _targetVelocity * LookAheadTime : Vector3.Zero);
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
/// priority (the most recently enabled wins a tie). When the live camera changes, the main
/// camera blends from where it was to the new one over <see cref="BlendTime"/> (or the new
/// camera's own <see cref="FollowCamera.BlendIn"/>). Runs after the late frame steps, when
/// everything the cameras follow has moved.
/// </summary>
public sealed class CameraRig : WorldSystem
{
    private readonly List<FollowCamera> _cameras = [];
    private long _enableCounter;
    private FollowCamera? _blendTo;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFieldOfView;
    private float _blendDuration;
    private float _blendElapsed;
    private bool _hasDriven;

    public FollowCamera? LiveCamera { get; private set; }

    /// <summary>The camera driven; when unset, the render world's main camera.</summary>
    public Camera? Output { get; set; }

    /// <summary>Seconds a hand-over from one live camera to the next takes; 0 (the default) cuts.</summary>
    public float BlendTime { get; set; }

    /// <summary>
    /// Blends run in real time, so a hand-over to a slow-motion shot camera takes as long on
    /// screen as any other.
    /// </summary>
    public bool BlendIgnoresTimeScale { get; set; } = true;

    /// <summary>A hand-over is in progress.</summary>
    public bool IsBlending => _blendTo != null;

    /// <summary>How far the current hand-over has got, 0 to 1 (1 when none is running).</summary>
    public float BlendProgress => _blendTo == null || _blendDuration <= 0f ? 1f : MathUtil.Clamp01(_blendElapsed / _blendDuration);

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
        var previous = LiveCamera;
        LiveCamera = best;
        if (best == null)
        {
            _blendTo = null;
            return;
        }
        var output = Output is { IsGone: false } o ? o : World.FindSystem<RenderWorld>()?.MainCamera;
        if (output == null)
        {
            return;
        }
        var ot = output.Transform;
        if (best != previous && _hasDriven)
        {
            var duration = best.BlendIn ?? BlendTime;
            if (duration > 0f)
            {
                // Start from wherever the main camera is now, so a hand-over that interrupts
                // another one carries on smoothly from the middle.
                _fromPosition = ot.Position;
                _fromRotation = ot.Rotation;
                _fromFieldOfView = output.FieldOfView;
                _blendTo = best;
                _blendDuration = duration;
                _blendElapsed = 0f;
            }
            else
            {
                _blendTo = null;
            }
        }
        _hasDriven = true;
        var position = best.Transform.Position;
        var rotation = best.Transform.Rotation;
        var fov = best.FieldOfView;
        if (_blendTo == best)
        {
            _blendElapsed += BlendIgnoresTimeScale ? World.Time.UnscaledDeltaTime : dt;
            var t = BlendProgress;
            if (t >= 1f)
            {
                _blendTo = null;
            }
            else
            {
                var k = t * t * (3f - 2f * t);
                position = Vector3.Lerp(_fromPosition, position, k);
                rotation = Quaternion.Slerp(_fromRotation, rotation, k);
                fov = _fromFieldOfView + (fov - _fromFieldOfView) * k;
            }
        }
        else
        {
            _blendTo = null;
        }
        ot.Position = position;
        ot.Rotation = rotation;
        output.FieldOfView = fov;
    }
}
