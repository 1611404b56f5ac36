/*
 * Builds a world-space capsule as a core segment from P0 to P1 with a radius around it; each
 * setter marks the cached shape stale through ShapeChanged.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>
    /// These values double as matrix axis indices, because BuildShape casts them to int.
    /// </summary>
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // The switch throws before the assignment, so a bad value leaves the old direction in
            // place.
            _direction = value switch
            {
                CapsuleDirection.X or CapsuleDirection.Y or CapsuleDirection.Z => value,
                _ => throw new ArgumentOutOfRangeException(nameof(value), value, "capsules run along X, Y or Z"),
            };
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        var along = (int)_direction;
        var lenAlong = AxisLength(m, along);
        var other = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (i != along)
            {
                // The section stays round under uneven scale, so the larger of the two crosswise
                // scales sets the radius.
                other = MathF.Max(other, AxisLength(m, i));
            }
        }
        s.Kind = ShapeKind.Capsule;
        s.Center = Vector3.Transform(Center, m);
        s.Radius = _radius * other;
        // Height includes the caps, so the radius comes off each half: unscaled, height 2 and
        // radius 0.5 leave 0.5. A height below the diameter clamps to zero, which gives a sphere.
        var halfCore = MathF.Max(0f, _height * 0.5f * lenAlong - s.Radius);
        var dir = Axis(m, along);
        s.P0 = s.Center - dir * halfCore;
        s.P1 = s.Center + dir * halfCore;
        s.AxisX = Axis(m, 0);
        s.AxisY = Axis(m, 1);
        s.AxisZ = Axis(m, 2);
        s.Half = new Vector3(s.Radius);
    }
}
