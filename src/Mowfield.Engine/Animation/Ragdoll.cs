using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Animation;

/// <summary>
/// The ragdoll of a humanoid rig: a physics body and a collider on every bone, and a joint
/// solver that, while the ragdoll is on, lets the whole character fall as one jointed body.
///
/// Each bone's body is simulated by the points at its ends (the joint to its parent and the
/// joints to its children; head, hands and feet get a tip point), moved by gravity and joined by
/// distance joints that hold every bone at its length. The torso, the head and the ends of the
/// limbs are braced so they keep their shape; elbows and knees swing free but cannot fold shut.
/// The points collide with everything solid that is not the character itself. This runs in the
/// physics step; after it the bones are placed and turned to follow their points, so the drawn
/// character never comes apart. Switched off, the animator takes the rig back from its rest pose.
///
/// The bone bodies stay kinematic: the solver moves them, and the physics world sees them move
/// (so bullets and triggers meet the fallen body where it lies).
/// </summary>
public sealed class Ragdoll : Component
{
    private const int Bones = HumanBones.Count;
    private const int HeadTop = Bones, LeftHandTip = Bones + 1, RightHandTip = Bones + 2, LeftToe = Bones + 3, RightToe = Bones + 4;
    // A point in front of the chest: the other torso points all lie in one plane, and a braced
    // plane folds like paper; one point off it makes the torso a solid.
    private const int Belly = Bones + 5;
    private const int PointCount = Bones + 6;
    private const int CandidatesPerPoint = 4;

    private static readonly int[] Parent =
    [
        -1, (int)HumanBone.Hips, (int)HumanBone.Spine, (int)HumanBone.Chest, (int)HumanBone.Neck,
        (int)HumanBone.Chest, (int)HumanBone.LeftUpperArm, (int)HumanBone.LeftLowerArm,
        (int)HumanBone.Chest, (int)HumanBone.RightUpperArm, (int)HumanBone.RightLowerArm,
        (int)HumanBone.Hips, (int)HumanBone.LeftUpperLeg, (int)HumanBone.LeftLowerLeg,
        (int)HumanBone.Hips, (int)HumanBone.RightUpperLeg, (int)HumanBone.RightLowerLeg,
    ];

    // Per bone: the point it aims at and a second point that fixes its twist.
    private static readonly (int Aim, int Side)[] Aims =
    [
        ((int)HumanBone.Chest, (int)HumanBone.LeftUpperLeg),
        ((int)HumanBone.Chest, (int)HumanBone.LeftUpperArm),
        ((int)HumanBone.Neck, (int)HumanBone.LeftUpperArm),
        ((int)HumanBone.Head, (int)HumanBone.LeftUpperArm),
        (HeadTop, (int)HumanBone.LeftUpperArm),
        ((int)HumanBone.LeftLowerArm, (int)HumanBone.Chest),
        ((int)HumanBone.LeftHand, (int)HumanBone.Chest),
        (LeftHandTip, (int)HumanBone.Chest),
        ((int)HumanBone.RightLowerArm, (int)HumanBone.Chest),
        ((int)HumanBone.RightHand, (int)HumanBone.Chest),
        (RightHandTip, (int)HumanBone.Chest),
        ((int)HumanBone.LeftLowerLeg, (int)HumanBone.RightUpperLeg),
        ((int)HumanBone.LeftFoot, LeftToe),
        (LeftToe, (int)HumanBone.LeftLowerLeg),
        ((int)HumanBone.RightLowerLeg, (int)HumanBone.LeftUpperLeg),
        ((int)HumanBone.RightFoot, RightToe),
        (RightToe, (int)HumanBone.RightLowerLeg),
    ];

    private static readonly int[] Torso =
    [
        (int)HumanBone.Hips, (int)HumanBone.Spine, (int)HumanBone.Chest, (int)HumanBone.Neck,
        (int)HumanBone.LeftUpperArm, (int)HumanBone.RightUpperArm, (int)HumanBone.LeftUpperLeg, (int)HumanBone.RightUpperLeg,
        Belly,
    ];

    private static readonly int[] HeadGroup = [(int)HumanBone.Chest, (int)HumanBone.Neck, (int)HumanBone.Head, HeadTop];

    private readonly Transform?[] _bones = new Transform?[Bones];
    private readonly Vector3[] _restLocalPosition = new Vector3[Bones];
    private readonly Quaternion[] _restLocalRotation = new Quaternion[Bones];
    private readonly Vector3[] _tipOffset = new Vector3[5];
    private readonly Vector3[] _x = new Vector3[PointCount];
    private readonly Vector3[] _prev = new Vector3[PointCount];
    private readonly float[] _radius = new float[PointCount];
    private readonly bool[] _touching = new bool[PointCount];
    private readonly Collider?[] _candidates = new Collider?[PointCount * CandidatesPerPoint];
    private readonly Collider[] _overlap = new Collider[24];
    private readonly Quaternion[] _startRotation = new Quaternion[Bones];
    private readonly Quaternion[] _startFrame = new Quaternion[Bones];
    private readonly Vector3[] _lastSide = new Vector3[Bones];
    private readonly List<(int A, int B, float Length, bool AtLeast)> _joints = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private float _height = 1f;
    private int _quietSteps;
    private bool _built;

    /// <summary>The solver is moving the rig.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The body has stopped moving (on the ground); it wakes when pushed.</summary>
    public bool IsResting { get; private set; }

    /// <summary>Below this speed (units per second) at every point for half a second, the body lies still.</summary>
    public float RestSpeed { get; set; } = 0.08f;

    /// <summary>How far the fastest point moved in the last physics step.</summary>
    public float Motion { get; private set; }

    /// <summary>Joint passes per physics step: more holds the body stiffer.</summary>
    public int Iterations { get; set; } = 12;

    /// <summary>Share of the motion lost per step to the air.</summary>
    public float Damping { get; set; } = 0.01f;

    /// <summary>Share of the sliding speed that a point touching the ground loses per step.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Layers the body lands on and bumps into.</summary>
    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>The bones' bodies (kinematic), in bone order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The bones' colliders, on while the ragdoll is on.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>A bone's transform (null when the rig has no such bone).</summary>
    public Transform? Bone(HumanBone bone) => _bones[(int)bone];

    /// <summary>Where the point of a bone's joint is now (the bone's origin while off).</summary>
    public Vector3 JointPosition(HumanBone bone) => IsActive ? _x[(int)bone] : _bones[(int)bone]?.Position ?? Transform.Position;

    /// <summary>
    /// Gives a rig built by <see cref="HumanoidRig"/> (or any rig with the standard bone names)
    /// its ragdoll: a body and collider on each bone, off until <see cref="EnableRagdoll"/>.
    /// </summary>
    public static Ragdoll AddTo(SceneObject rigRoot) => rigRoot.GetComponent<Ragdoll>() ?? rigRoot.AddComponent<Ragdoll>();

    protected internal override void OnCreate() => Build();

    private void Build()
    {
        // Kept apart from the parts below: their set-up lambdas capture locals, and the captured
        // state would be allocated on every call, even the ones that find the ragdoll built.
        if (!_built)
        {
            _built = true;
            BuildParts();
        }
    }

    private void BuildParts()
    {
        var root = Transform;
        for (var i = 0; i < Bones; i++)
        {
            var t = root.FindDeep(HumanBones.NameOf((HumanBone)i));
            _bones[i] = t;
            if (t == null)
            {
                World.Log.Warning("Ragdoll on " + SceneObject.Name + " has no bone " + HumanBones.NameOf((HumanBone)i));
                continue;
            }
            _restLocalPosition[i] = t.LocalPosition;
            _restLocalRotation[i] = t.LocalRotation;
        }
        if (_bones[0] is { } hips && hips.LocalPosition.Y > 0.01f)
        {
            _height = hips.LocalPosition.Y / 0.95f;
        }
        var h = _height;
        _tipOffset[0] = new Vector3(0f, 0.27f, 0f) * h;
        _tipOffset[1] = _tipOffset[2] = new Vector3(0f, -0.11f, 0f) * h;
        _tipOffset[3] = _tipOffset[4] = new Vector3(0f, -0.07f, 0.17f) * h;
        for (var i = 0; i < PointCount; i++)
        {
            _radius[i] = PointRadius(i) * h;
        }
        for (var i = 0; i < Bones; i++)
        {
            if (_bones[i] is not { } t)
            {
                continue;
            }
            var body = t.SceneObject.GetComponent<PhysicsBody>() ?? t.SceneObject.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            _bodies.Add(body);
            var length = BoneLength(i);
            Collider collider;
            if (i == (int)HumanBone.Head || i == (int)HumanBone.Hips)
            {
                collider = t.SceneObject.AddComponent<SphereCollider>(s =>
                {
                    s.Radius = (i == (int)HumanBone.Head ? 0.13f : 0.15f) * h;
                    s.Center = i == (int)HumanBone.Head ? new Vector3(0f, 0.13f * h, 0f) : Vector3.Zero;
                });
            }
            else
            {
                var up = Aims[i].Aim < Bones && _bones[Aims[i].Aim] is { } child ? child.LocalPosition : _tipOffset[TipOf(i)];
                var radius = MathF.Max(_radius[i], 0.05f * h);
                collider = t.SceneObject.AddComponent<CapsuleCollider>(c =>
                {
                    c.Direction = CapsuleDirection.Y;
                    c.Radius = radius;
                    c.Height = MathF.Max(length + radius * 2f, radius * 2f);
                    c.Center = up / 2f;
                });
            }
            collider.Enabled = false;
            _colliders.Add(collider);
        }
    }

    private float BoneLength(int bone)
    {
        var aim = Aims[bone].Aim;
        if (aim < Bones)
        {
            return _bones[aim] is { } child ? child.LocalPosition.Length() : 0.1f * _height;
        }
        return _tipOffset[aim - Bones].Length();
    }

    private static int TipOf(int bone) => bone switch
    {
        (int)HumanBone.Head => 0,
        (int)HumanBone.LeftHand => 1,
        (int)HumanBone.RightHand => 2,
        (int)HumanBone.LeftFoot => 3,
        (int)HumanBone.RightFoot => 4,
        _ => 0,
    };

    private static float PointRadius(int point) => point switch
    {
        (int)HumanBone.Hips => 0.12f,
        (int)HumanBone.Spine or (int)HumanBone.Chest => 0.13f,
        (int)HumanBone.Head => 0.11f,
        HeadTop => 0.09f,
        Belly => 0.08f,
        (int)HumanBone.Neck => 0.06f,
        (int)HumanBone.LeftUpperLeg or (int)HumanBone.RightUpperLeg or (int)HumanBone.LeftLowerLeg or (int)HumanBone.RightLowerLeg => 0.07f,
        _ => 0.05f,
    };

    /// <summary>Switches the ragdoll on: the animator lets go, colliders come on and the body falls from the pose it is in.</summary>
    public void EnableRagdoll()
    {
        if (IsActive)
        {
            return;
        }
        Build();
        for (var i = 0; i < Bones; i++)
        {
            if (_bones[i] == null)
            {
                World.Log.Warning("Ragdoll on " + SceneObject.Name + " cannot switch on without all its bones");
                return;
            }
        }
        if (SceneObject.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        for (var i = 0; i < Bones; i++)
        {
            _x[i] = _bones[i]!.Position;
        }
        _x[HeadTop] = _bones[(int)HumanBone.Head]!.TransformPoint(_tipOffset[0]);
        _x[LeftHandTip] = _bones[(int)HumanBone.LeftHand]!.TransformPoint(_tipOffset[1]);
        _x[RightHandTip] = _bones[(int)HumanBone.RightHand]!.TransformPoint(_tipOffset[2]);
        _x[LeftToe] = _bones[(int)HumanBone.LeftFoot]!.TransformPoint(_tipOffset[3]);
        _x[RightToe] = _bones[(int)HumanBone.RightFoot]!.TransformPoint(_tipOffset[4]);
        _x[Belly] = _bones[(int)HumanBone.Spine]!.TransformPoint(new Vector3(0f, 0.1f, 0.16f) * _height);
        Array.Copy(_x, _prev, PointCount);
        BuildJoints();
        for (var i = 0; i < Bones; i++)
        {
            _startRotation[i] = _bones[i]!.Rotation;
            var (aim, side) = Aims[i];
            _lastSide[i] = Vector3.Zero;
            _startFrame[i] = Frame(i, _x[aim] - _x[i], _x[side] - _x[i]);
        }
        foreach (var c in _colliders)
        {
            c.Enabled = true;
        }
        IsActive = true;
        IsResting = false;
        _quietSteps = 0;
    }

    /// <summary>Switches the ragdoll off: colliders go off and the bones return to the rest pose for the animator.</summary>
    public void DisableRagdoll()
    {
        Build();
        foreach (var c in _colliders)
        {
            c.Enabled = false;
        }
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        IsResting = false;
        for (var i = 0; i < Bones; i++)
        {
            if (_bones[i] is { } t)
            {
                t.LocalPosition = _restLocalPosition[i];
                t.LocalRotation = _restLocalRotation[i];
            }
        }
        if (SceneObject.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }

    /// <summary>Adds a change of speed to the whole body, or to one bone's point (a shot that knocks it over).</summary>
    public void Push(Vector3 velocityChange, HumanBone? at = null)
    {
        if (!IsActive)
        {
            return;
        }
        var dt = World.Time.FixedDeltaTime;
        if (at is { } bone)
        {
            _prev[(int)bone] -= velocityChange * dt;
        }
        else
        {
            for (var i = 0; i < PointCount; i++)
            {
                _prev[i] -= velocityChange * dt;
            }
        }
        IsResting = false;
        _quietSteps = 0;
    }

    private void BuildJoints()
    {
        _joints.Clear();
        for (var i = 1; i < Bones; i++)
        {
            Join(i, Parent[i], false);
        }
        Join(HeadTop, (int)HumanBone.Head, false);
        Join(LeftHandTip, (int)HumanBone.LeftHand, false);
        Join(RightHandTip, (int)HumanBone.RightHand, false);
        Join(LeftToe, (int)HumanBone.LeftFoot, false);
        Join(RightToe, (int)HumanBone.RightFoot, false);
        Brace(Torso);
        Brace(HeadGroup);
        // Hands stay in line with forearms and feet square to shins.
        Join(LeftHandTip, (int)HumanBone.LeftLowerArm, false);
        Join(RightHandTip, (int)HumanBone.RightLowerArm, false);
        Join(LeftToe, (int)HumanBone.LeftLowerLeg, false);
        Join(RightToe, (int)HumanBone.RightLowerLeg, false);
        // Elbows and knees bend but never fold shut.
        Join((int)HumanBone.LeftHand, (int)HumanBone.LeftUpperArm, true, 0.55f);
        Join((int)HumanBone.RightHand, (int)HumanBone.RightUpperArm, true, 0.55f);
        Join((int)HumanBone.LeftFoot, (int)HumanBone.LeftUpperLeg, true, 0.65f);
        Join((int)HumanBone.RightFoot, (int)HumanBone.RightUpperLeg, true, 0.65f);
    }

    private void Brace(int[] group)
    {
        for (var a = 0; a < group.Length; a++)
        {
            for (var b = a + 1; b < group.Length; b++)
            {
                Join(group[a], group[b], false);
            }
        }
    }

    private void Join(int a, int b, bool atLeast, float share = 1f) =>
        _joints.Add((a, b, Vector3.Distance(_x[a], _x[b]) * share, atLeast));

    protected internal override void OnPhysicsStep()
    {
        if (!IsActive || IsResting)
        {
            return;
        }
        var dt = World.Time.FixedDeltaTime;
        var physics = World.GetSystem<PhysicsWorld>();
        var gravity = physics.Gravity * (dt * dt);
        var keep = 1f - Damping;
        for (var i = 0; i < PointCount; i++)
        {
            var x = _x[i];
            var v = (x - _prev[i]) * keep;
            _prev[i] = x;
            _x[i] = x + v + gravity;
        }
        GatherCandidates(physics);
        for (var it = 0; it < Iterations; it++)
        {
            SolveJoints();
            Collide(physics, it == Iterations - 1);
        }
        var moved = 0f;
        for (var i = 0; i < PointCount; i++)
        {
            if (_touching[i] && Friction > 0f)
            {
                // Sliding on the ground slows, and a body does not bounce: pull the last position
                // towards the current one sideways and all the way up and down.
                var p = _prev[i];
                var x = _x[i];
                _prev[i] = new Vector3(p.X + (x.X - p.X) * Friction, x.Y, p.Z + (x.Z - p.Z) * Friction);
            }
            moved = MathF.Max(moved, Vector3.DistanceSquared(_x[i], _prev[i]));
        }
        Motion = MathF.Sqrt(moved);
        PlaceBones();
        // Slower than RestSpeed for half a second: at rest until pushed.
        var still = RestSpeed * dt;
        if (moved < still * still)
        {
            if (++_quietSteps >= 25)
            {
                IsResting = true;
                Array.Copy(_x, _prev, PointCount);
            }
        }
        else
        {
            _quietSteps = 0;
        }
    }

    private void SolveJoints()
    {
        for (var j = 0; j < _joints.Count; j++)
        {
            var (a, b, rest, atLeast) = _joints[j];
            var d = _x[b] - _x[a];
            var len = d.Length();
            if (len < 1e-6f || (atLeast && len >= rest))
            {
                continue;
            }
            var fix = d * ((len - rest) / len * 0.5f);
            _x[a] += fix;
            _x[b] -= fix;
        }
    }

    private void GatherCandidates(PhysicsWorld physics)
    {
        Array.Clear(_candidates);
        var root = Transform;
        for (var i = 0; i < PointCount; i++)
        {
            var reach = _radius[i] + Vector3.Distance(_x[i], _prev[i]) + 0.1f * _height;
            var n = physics.OverlapSphere(_x[i], reach, _overlap, CollisionMask, QueryTriggerInteraction.Ignore);
            var k = 0;
            for (var o = 0; o < n && k < CandidatesPerPoint; o++)
            {
                var c = _overlap[o];
                if (c.Transform.IsChildOf(root))
                {
                    continue; // its own bones
                }
                _candidates[i * CandidatesPerPoint + k++] = c;
            }
        }
        Array.Clear(_overlap);
    }

    private void Collide(PhysicsWorld physics, bool last)
    {
        for (var i = 0; i < PointCount; i++)
        {
            var r = _radius[i];
            var touching = false;
            for (var k = 0; k < CandidatesPerPoint; k++)
            {
                var c = _candidates[i * CandidatesPerPoint + k];
                if (c == null)
                {
                    break;
                }
                var x = _x[i];
                if (c is GroundCollider ground)
                {
                    if (ground.TryGetHeight(x.X, x.Z, out var height, out _) && x.Y - r < height)
                    {
                        _x[i] = new Vector3(x.X, height + r, x.Z);
                        touching = true;
                    }
                    continue;
                }
                var closest = physics.ClosestPoint(c, x);
                var away = x - closest;
                var dist = away.Length();
                if (dist >= r)
                {
                    continue;
                }
                if (dist > 1e-6f)
                {
                    _x[i] = closest + away * (r / dist);
                }
                else
                {
                    // Sunk inside: go back out the way it came.
                    _x[i] = _prev[i];
                }
                touching = true;
            }
            if (last)
            {
                _touching[i] = touching;
            }
        }
    }

    /// <summary>
    /// Turns each bone to follow its points and hangs every bone but the hips at its rest offset
    /// from its parent, so the drawn body always stays joined, whatever the solver's slack.
    /// </summary>
    private void PlaceBones()
    {
        for (var i = 0; i < Bones; i++)
        {
            var t = _bones[i]!;
            var (aim, side) = Aims[i];
            var frame = Frame(i, _x[aim] - _x[i], _x[side] - _x[i]);
            var rotation = Quaternion.Normalize(frame * Quaternion.Inverse(_startFrame[i]) * _startRotation[i]);
            if (i == 0)
            {
                t.SetPositionAndRotation(_x[i], rotation);
            }
            else
            {
                t.LocalPosition = _restLocalPosition[i];
                t.Rotation = rotation;
            }
        }
    }

    /// <summary>An orientation whose x axis runs along <paramref name="along"/>, turned about it towards <paramref name="side"/>.</summary>
    private Quaternion Frame(int bone, Vector3 along, Vector3 side)
    {
        var x = MathUtil.SafeNormalize(along);
        if (x == Vector3.Zero)
        {
            x = Vector3.UnitY;
        }
        var z = Vector3.Cross(x, side);
        if (z.LengthSquared() < 1e-8f)
        {
            z = _lastSide[bone];
            if (z == Vector3.Zero)
            {
                z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }
        }
        z = Vector3.Normalize(z - x * Vector3.Dot(z, x));
        _lastSide[bone] = z;
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
