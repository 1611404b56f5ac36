using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// A flat, see-through fan on the ground that shows what an enemy can see: apex at the object,
/// opening along its forward (+z) by <see cref="Angle"/> degrees out to <see cref="Range"/>.
/// Changing the range or angle rebuilds the fan in the same arrays before the frame is drawn, so
/// a cone that narrows every frame allocates nothing. The colour goes on the renderer's own
/// material copy, never on a material shared with other cones.
/// </summary>
public sealed class VisionCone : Component
{
    /// <summary>Most rim segments a cone can have; the arrays are sized for it once.</summary>
    public const int MaxSegments = 64;

    private float _range = 20f;
    private float _angle = 40f;
    private int _segments = 24;
    private bool _dirty = true;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private Color _color = new(0f, 1f, 0f, 0.5f);

    /// <summary>How far the fan reaches, in world units (before the object's scale).</summary>
    public float Range
    {
        get => _range;
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (v != _range)
            {
                _range = v;
                _dirty = true;
            }
        }
    }

    /// <summary>Full opening angle in degrees, 0 to 360.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 360f) : 0f;
            if (v != _angle)
            {
                _angle = v;
                _dirty = true;
            }
        }
    }

    /// <summary>Rim segments, 1 to <see cref="MaxSegments"/>.</summary>
    public int Segments
    {
        get => _segments;
        set
        {
            var v = Math.Clamp(value, 1, MaxSegments);
            if (v != _segments)
            {
                _segments = v;
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Drawn as stripes (every other wedge left out) instead of a solid fan: a look that tells an
    /// alarmed cone from a calm one by its pattern, whatever colours the player can tell apart.
    /// </summary>
    public bool Hatched
    {
        get => _hatched;
        set
        {
            if (value != _hatched)
            {
                _hatched = value;
                _dirty = true;
            }
        }
    }

    private bool _hatched;

    /// <summary>Lifted a little off the ground so it does not flicker into it.</summary>
    public float Lift { get; set; } = 0.03f;

    /// <summary>The fan's colour, alpha included (green until it sees someone, red while it does).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_renderer?.Materials is { Length: > 0 } own && own[0].Color != value)
            {
                own[0].Color = value;
            }
        }
    }

    /// <summary>The fan mesh this cone owns and rebuilds.</summary>
    public Mesh Mesh => _mesh ??= CreateMesh();

    public MeshRenderer? Renderer => _renderer;

    /// <summary>How many times the fan has been rebuilt (a changed range, angle or segment count).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Whether a world point lies inside the fan, ignoring height (the object's scale counts).</summary>
    public bool Contains(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var flat = new Vector2(local.X, local.Z);
        var d = flat.Length();
        if (d > _range)
        {
            return false;
        }
        if (d < 1e-6f)
        {
            return true;
        }
        var off = MathF.Abs(MathF.Atan2(flat.X, flat.Y)) * MathUtil.Rad2Deg;
        return off <= _angle / 2f;
    }

    protected internal override void OnCreate()
    {
        _renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        if (_renderer.SharedMaterial == null)
        {
            _renderer.SharedMaterial = new Material("Vision Cone", _color, ShadingMode.Transparent) { DoubleSided = true };
        }
        _renderer.Materials[0].Color = _color;
        Rebuild();
        _renderer.Mesh = _mesh;
    }

    protected internal override void OnLateFrame()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Writes the fan into the mesh's arrays now (otherwise it happens in the late frame step after a change).</summary>
    public void Rebuild()
    {
        var mesh = Mesh;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        var half = _angle * 0.5f * MathUtil.Deg2Rad;
        v[0] = new Vector3(0f, Lift, 0f);
        uv[0] = new Vector2(0.5f, 0f);
        for (var i = 0; i <= MaxSegments; i++)
        {
            // Unused rim points fold onto the last one, so the spare triangles have no area.
            var k = Math.Min(i, _segments);
            var a = -half + 2f * half * k / _segments;
            v[i + 1] = new Vector3(MathF.Sin(a) * _range, Lift, MathF.Cos(a) * _range);
            uv[i + 1] = new Vector2((float)k / _segments, 1f);
        }
        for (var i = 0; i < v.Length; i++)
        {
            n[i] = Vector3.UnitY;
        }
        for (var s = 0; s < MaxSegments; s++)
        {
            // A left-out stripe is a triangle with no area; the rim keeps its points for the next one.
            var open = _hatched && s % 2 == 1;
            idx[s * 3] = 0;
            idx[s * 3 + 1] = s + 1;
            idx[s * 3 + 2] = open ? s + 1 : s + 2;
        }
        mesh.MarkChanged();
        _dirty = false;
        Rebuilds++;
    }

    private static Mesh CreateMesh()
    {
        var count = MaxSegments + 2;
        return new Mesh("Vision Cone", new Vector3[count], new Vector3[count], new Vector2[count], new int[MaxSegments * 3]);
    }
}
