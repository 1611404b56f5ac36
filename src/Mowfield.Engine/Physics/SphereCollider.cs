/*
 * Turns a local radius and centre into a world-space sphere, calling ShapeChanged whenever the
 * radius is set.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Sphere;
        s.Center = Vector3.Transform(Center, m);
        s.P0 = s.P1 = s.Center;
        // Axis lengths 1, 3 and 2 with radius 0.5 give 1.5.
        s.Radius = _radius * MathF.Max(AxisLength(m, 0), MathF.Max(AxisLength(m, 1), AxisLength(m, 2)));
        // Rotation leaves a sphere unchanged, so the world axes serve for any matrix.
        s.AxisX = Vector3.UnitX;
        s.AxisY = Vector3.UnitY;
        s.AxisZ = Vector3.UnitZ;
        s.Half = new Vector3(s.Radius);
    }
}
