namespace Mowfield.Engine;

/// <summary>Base of every collider; the physics world fills in the rest.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>What a collision step tells the components involved.</summary>
public sealed partial class Collision
{
}
