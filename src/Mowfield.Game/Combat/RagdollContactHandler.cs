using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>A body that touches a ragdoll stops that ragdoll's navigation agent.</summary>
public class RagdollContactHandler : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider.SceneObject;
        if (other.CompareTag(Tags.Ragdoll) && other.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = false;
        }
    }
}
