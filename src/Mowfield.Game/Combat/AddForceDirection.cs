using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Combat;

/// <summary>Gives its body a small push along its up axis each time it is enabled.</summary>
public class AddForceDirection : Component
{
    public PhysicsBody? rb;

    protected override void OnEnabled()
    {
        rb ??= GetComponent<PhysicsBody>();
        rb?.AddForceAtPosition(Transform.Up * 1.5f, Transform.Position, ForceMode.Impulse);
    }
}
