using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Animation;

/// <summary>The looks a <see cref="Face"/> can pull.</summary>
public enum FaceExpression
{
    Neutral = 0,
    Smirk = 1,
    Win = 2,
    Hit = 3,
}

/// <summary>
/// A character's face: it blinks now and then and shows an expression by reshaping its own mouth,
/// brow and lid meshes (<see cref="HumanoidMeshes.FaceShape"/>: rewritten in place, never new). The
/// expression comes from <see cref="Show"/> when held, otherwise from the animator's integer
/// parameter named <see cref="ExpressionParameter"/> (its values are <see cref="FaceExpression"/>)
/// and a win parameter that, above zero, means the character is celebrating.
/// </summary>
public sealed class Face : Component
{
    public MeshRenderer? Mouth;
    public MeshRenderer? Brows;
    public MeshRenderer? Lids;

    /// <summary>Mouth and brow shapes by <see cref="FaceExpression"/>.</summary>
    public HumanoidMeshes.FaceShape[] MouthShapes = [];

    public HumanoidMeshes.FaceShape[] BrowShapes = [];

    public HumanoidMeshes.FaceShape? LidsOpen;

    public HumanoidMeshes.FaceShape? LidsShut;

    /// <summary>Mean seconds between blinks.</summary>
    public float BlinkInterval = 3.2f;

    public const float BlinkLength = 0.13f;

    private string? _expressionParameter;
    private string? _winParameter;
    private int _expressionHash;
    private int _winHash;
    private Animator? _animator;
    private FaceExpression? _held;
    private float _heldFor;
    private float _untilBlink = -1f;
    private float _blinkLeft;
    private uint _seed;
    private FaceExpression _shown = (FaceExpression)(-1);
    private bool _shutShown;

    public string? ExpressionParameter
    {
        get => _expressionParameter;
        set
        {
            _expressionParameter = value;
            _expressionHash = value == null ? 0 : Animator.StringToHash(value);
        }
    }

    public string? WinParameter
    {
        get => _winParameter;
        set
        {
            _winParameter = value;
            _winHash = value == null ? 0 : Animator.StringToHash(value);
        }
    }

    /// <summary>The expression on the face now.</summary>
    public FaceExpression Current { get; private set; }

    /// <summary>The eyes are shut (a blink, or screwed up at a hit).</summary>
    public bool EyesShut { get; private set; }

    /// <summary>Holds <paramref name="expression"/> for <paramref name="seconds"/> (until <see cref="Release"/> when infinite), whatever the animator says.</summary>
    public void Show(FaceExpression expression, float seconds = float.PositiveInfinity)
    {
        if ((uint)expression >= HumanoidMeshes.ExpressionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(expression), expression, "not a face expression");
        }
        _held = expression;
        _heldFor = seconds;
        Apply(0f);
    }

    public void Release() => _held = null;

    protected internal override void OnEnabled()
    {
        _animator = GetComponent<Animator>();
        // Faces of one crowd blink at their own moments, not in step, and draw nothing from the game's
        // dice; the moments follow from the name and the place, so a scene plays the same every time.
        var p = Transform.Position;
        var seed = 2166136261u;
        foreach (var c in SceneObject.Name)
        {
            seed = (seed ^ c) * 16777619u;
        }
        seed = (seed ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 16777619u;
        seed = (seed ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 16777619u;
        _seed = seed | 1u;
        _untilBlink = BlinkInterval * (0.3f + Next());
        _shown = (FaceExpression)(-1);
        _shutShown = !EyesShut;
        Apply(0f);
    }

    protected internal override void OnLateFrame() => Apply(World.Time.DeltaTime);

    /// <summary>A copied character gets face meshes of its own, or two faces would pull one look.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        OwnMesh(Mouth);
        OwnMesh(Brows);
        OwnMesh(Lids);
        _shown = (FaceExpression)(-1);
    }

    private static void OwnMesh(MeshRenderer? part)
    {
        if (part?.Mesh is { } mesh)
        {
            part.Mesh = Copy(mesh);
        }
    }

    /// <summary>A mesh of its own in the same shape, and so its coarse copies, which the face reshapes with it.</summary>
    private static Mesh Copy(Mesh mesh) =>
        new(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors)
        {
            Coarse = mesh.Coarse is { } coarse ? Copy(coarse) : null,
            DetailRadius = mesh.DetailRadius,
        };

    private void Apply(float dt)
    {
        if (_blinkLeft > 0f)
        {
            _blinkLeft -= dt;
        }
        else
        {
            _untilBlink -= dt;
            if (_untilBlink <= 0f)
            {
                _blinkLeft = BlinkLength;
                _untilBlink = BlinkInterval * (0.5f + Next());
            }
        }
        if (_held != null && (_heldFor -= dt) <= 0f)
        {
            _held = null;
        }
        var expression = _held ?? FromAnimator();
        var shut = _blinkLeft > 0f || expression == FaceExpression.Hit;
        Current = expression;
        EyesShut = shut;
        if (expression != _shown)
        {
            _shown = expression;
            var i = (int)expression;
            if (Mouth?.Mesh is { } mouth && i < MouthShapes.Length)
            {
                MouthShapes[i].ApplyTo(mouth);
            }
            if (Brows?.Mesh is { } brows && i < BrowShapes.Length)
            {
                BrowShapes[i].ApplyTo(brows);
            }
        }
        if (shut != _shutShown)
        {
            _shutShown = shut;
            if (Lids?.Mesh is { } lids && (shut ? LidsShut : LidsOpen) is { } shape)
            {
                shape.ApplyTo(lids);
            }
        }
    }

    private FaceExpression FromAnimator()
    {
        if (_animator == null)
        {
            return FaceExpression.Neutral;
        }
        if (_winHash != 0 && _animator.HasParameter(_winHash) && _animator.GetInteger(_winHash) > 0)
        {
            return FaceExpression.Win;
        }
        if (_expressionHash != 0 && _animator.HasParameter(_expressionHash))
        {
            var value = _animator.GetInteger(_expressionHash);
            if (value > 0 && value < HumanoidMeshes.ExpressionCount)
            {
                return (FaceExpression)value;
            }
        }
        return FaceExpression.Neutral;
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
