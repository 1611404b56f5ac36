using System.Numerics;

namespace Mowfield.Engine.Physics;

public abstract partial class Collider
{
    /// <summary>
    /// Whether this collider meets a box of the given centre, half size and turn, by the same test
    /// a trigger contact uses. For trigger volumes too many and too alike to be colliders of their
    /// own (the cells of a grass field): their owner looks them up under the collider and asks this.
    /// </summary>
    public bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        GetShape(out var shape);
        var box = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(halfExtents),
            P0 = center,
            P1 = center,
        };
        if (this is GroundCollider ground)
        {
            return ground.Penetration(box, 0f, out _, out _, out _);
        }
        return Geometry.Penetration(shape, box, 0f, out _, out _);
    }
}
