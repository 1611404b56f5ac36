/*
 * Turns the box's size and centre into the world-space shape that overlap and ray tests read, and
 * marks the cached shape stale when the size changes.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

/// <summary>A box, <see cref="Size"/> in the object's own space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Box;
        s.Center = Vector3.Transform(Center, m);
        s.AxisX = Axis(m, 0, out var lx);
        s.AxisY = Axis(m, 1, out var ly);
        s.AxisZ = Axis(m, 2, out var lz);
        // Axis returns unit directions, so the scale enters here: size 2 under scale 3 gives a
        // half extent of 3.
        s.Half = new Vector3(_size.X * lx, _size.Y * ly, _size.Z * lz) * 0.5f;
        s.P0 = s.P1 = s.Center;
        s.Radius = 0f;
    }
}
