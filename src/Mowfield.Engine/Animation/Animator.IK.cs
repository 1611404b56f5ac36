using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Animation;

/// <summary>
/// The inverse-kinematics pass: after the pose is written, components on the object that
/// implement <see cref="IAnimatorIK"/> set goals, then hands and feet are pulled to theirs (two
/// bones each, the bend kept in the limb's current plane) and the head turns to the look target.
/// Goals and weights persist until changed.
/// </summary>
public sealed partial class Animator
{
    private struct IKGoal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    private IKGoal[] _ik = new IKGoal[4];
    private float _lookWeight;
    private float _lookBodyWeight;
    private float _lookHeadWeight = 1f;
    private float _lookClampWeight = 0.5f;
    private Vector3 _lookPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ik[GoalIndex(goal)].PositionWeight = MathUtil.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ik[GoalIndex(goal)].RotationWeight = MathUtil.Clamp01(weight);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[GoalIndex(goal)].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _ik[GoalIndex(goal)].RotationWeight;

    /// <summary>World position the goal's end bone is pulled to.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ik[GoalIndex(goal)].Position = position;

    /// <summary>World rotation the goal's end bone is turned to.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ik[GoalIndex(goal)].Rotation = rotation;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ik[GoalIndex(goal)].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ik[GoalIndex(goal)].Rotation;

    /// <summary>
    /// How much the character looks at the look position: <paramref name="bodyWeight"/> turns the
    /// spine and chest, <paramref name="headWeight"/> the neck and head (with a little of the chest),
    /// <paramref name="clampWeight"/> limits the turn (0 none, 0.5 at most 90 degrees, 1 no turn).
    /// Eyes are not modelled.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = MathUtil.Clamp01(weight);
        _lookBodyWeight = MathUtil.Clamp01(bodyWeight);
        _lookHeadWeight = MathUtil.Clamp01(headWeight);
        _lookClampWeight = MathUtil.Clamp01(clampWeight);
    }

    public float LookAtWeight => _lookWeight;

    public void SetLookAtPosition(Vector3 position) => _lookPosition = position;

    public Vector3 LookAtPosition => _lookPosition;

    private static int GoalIndex(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => 0,
        AvatarIKGoal.RightFoot => 1,
        AvatarIKGoal.LeftHand => 2,
        AvatarIKGoal.RightHand => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, "unknown IK goal"),
    };

    private void RunIKPass()
    {
        var any = false;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Layer.IKPass)
            {
                continue;
            }
            if (!any)
            {
                any = true;
                _ikHandlers.Clear();
                SceneObject.GetComponents(_ikHandlers);
            }
            foreach (var handler in _ikHandlers)
            {
                if (handler is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }
                try
                {
                    handler.OnAnimatorIK(i);
                }
                catch (Exception e)
                {
                    World.StepFailed(handler as Component ?? this, "OnAnimatorIK", e);
                }
            }
        }
        if (!any)
        {
            return;
        }
        // Elbows bend backwards, knees forwards, when a limb is held straight.
        var forward = Transform.Forward;
        ApplyLimb(AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -forward);
        ApplyLimb(AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -forward);
        ApplyLimb(AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, forward);
        ApplyLimb(AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, forward);
        ApplyLook();
    }

    private void ApplyLimb(AvatarIKGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone, Vector3 bendHint)
    {
        ref var g = ref _ik[GoalIndex(goal)];
        var upper = _bones[(int)upperBone];
        var lower = _bones[(int)lowerBone];
        var end = _bones[(int)endBone];
        if (upper == null || lower == null || end == null)
        {
            return;
        }
        if (g.PositionWeight > 0f)
        {
            SolveTwoBone(upper, lower, end, Vector3.Lerp(end.Position, g.Position, g.PositionWeight), bendHint);
        }
        if (g.RotationWeight > 0f)
        {
            end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(g.Rotation), g.RotationWeight);
        }
    }

    /// <summary>
    /// Turns the upper and lower bones so the end bone reaches <paramref name="target"/> (or points
    /// at it when out of reach). The middle joint bends the way it bends now, or towards
    /// <paramref name="bendHint"/> when the limb is straight.
    /// </summary>
    internal static void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f)
        {
            return;
        }
        var toTarget = target - a;
        var distance = toTarget.Length();
        if (distance < 1e-5f)
        {
            return;
        }
        var direction = toTarget / distance;
        var reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

        // The bend plane: where the middle joint sits off the line from the root to the end now.
        var bend = b - a - (c - a) * (Vector3.Dot(b - a, c - a) / MathF.Max((c - a).LengthSquared(), 1e-8f));
        if (bend.LengthSquared() < 1e-6f * upperLength * upperLength)
        {
            bend = bendHint;
        }
        bend -= direction * Vector3.Dot(bend, direction);
        if (bend.LengthSquared() < 1e-8f)
        {
            var fallback = MathF.Abs(direction.Y) < 0.9f ? -Vector3.UnitY : -Vector3.UnitZ;
            bend = fallback - direction * Vector3.Dot(fallback, direction);
        }
        bend = Vector3.Normalize(bend);
        var along = (upperLength * upperLength - lowerLength * lowerLength + reach * reach) / (2f * reach);
        var height = MathF.Sqrt(MathF.Max(0f, upperLength * upperLength - along * along));
        var elbow = a + direction * along + bend * height;

        upper.Rotation = FromTo(b - a, elbow - a) * upper.Rotation;
        var newB = lower.Position;
        var newC = end.Position;
        lower.Rotation = FromTo(newC - newB, target - newB) * lower.Rotation;
    }

    private void ApplyLook()
    {
        if (_lookWeight <= 0f)
        {
            return;
        }
        var maxAngle = 180f * (1f - _lookClampWeight);
        var bodyShare = _lookBodyWeight * _lookWeight;
        var headShare = _lookHeadWeight * _lookWeight;
        // A turn of the head drags the chest a little, so looking reads as the whole upper body.
        Turn(HumanBone.Spine, bodyShare * 0.3f, maxAngle);
        Turn(HumanBone.Chest, bodyShare * 0.4f + headShare * 0.1f, maxAngle);
        Turn(HumanBone.Neck, headShare * 0.3f, maxAngle);
        Turn(HumanBone.Head, headShare, maxAngle);
    }

    /// <summary>Turns a bone's forward towards the look target by a share of the way.</summary>
    private void Turn(HumanBone boneId, float share, float maxAngle)
    {
        var bone = _bones[(int)boneId];
        var head = _bones[(int)HumanBone.Head] ?? bone;
        if (bone == null || head == null || share <= 0f)
        {
            return;
        }
        var forward = head.Forward;
        var wanted = _lookPosition - head.Position;
        if (wanted.LengthSquared() < 1e-8f)
        {
            return;
        }
        // Clamp against where the character faces, not where the animation points the head.
        var facing = Transform.Forward;
        var angle = MathUtil.Angle(facing, wanted);
        if (angle > maxAngle && angle > 1e-3f)
        {
            var axis = Vector3.Cross(facing, wanted);
            if (axis.LengthSquared() > 1e-10f)
            {
                wanted = Vector3.Transform(Vector3.Normalize(facing), Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxAngle * MathUtil.Deg2Rad));
            }
        }
        var full = FromTo(forward, wanted);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, full, MathF.Min(1f, share)) * bone.Rotation;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = MathUtil.SafeNormalize(from);
        var t = MathUtil.SafeNormalize(to);
        if (f == Vector3.Zero || t == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
