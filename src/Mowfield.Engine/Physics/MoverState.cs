using System.Numerics;

namespace Mowfield.Engine.Physics;

/// <summary>What a collider that moves with a body keeps between steps.</summary>
internal sealed class MoverState
{
    public WorldShape Shape;
    public Vector3 PreviousCenter;
}
