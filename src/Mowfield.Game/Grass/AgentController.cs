using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>A character the blade flings away; half a second later it bursts into particles.</summary>
public sealed class AgentController : Component
{
    public const float PushStrength = 100f;

    public static readonly int IsFalling = AnimatorParameters.Hashes.IsFalling;

    public Animator? animator;
    public NavAgent? agent;
    public PhysicsBody? rigidbody;
    public ObjectTemplate? deathParticles;
    public Vector3 forceDir;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Blade))
        {
            return;
        }
        forceDir = other.Transform.Forward;
        var position = Transform.Position;
        var closest = other.ClosestPoint(position);
        if (agent != null)
        {
            agent.Enabled = false;
        }
        animator?.SetBool(IsFalling, true);
        Invoke(Burst, 0.5f);
        var away = position - closest;
        if (away.LengthSquared() < 1e-8f)
        {
            away = forceDir; // standing inside the blade: fly the way it cuts
        }
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            rigidbody.AddForceAtPosition(MathUtil.SafeNormalize(away) * PushStrength, position, ForceMode.Impulse);
        }
    }

    public void Burst()
    {
        SceneObject.SetActive(false);
        if (deathParticles == null)
        {
            return;
        }
        // From the world's pool: the puff hides itself when done, which puts it back for the next villager.
        World.GetSystem<ObjectPools>().For(deathParticles).Get(Transform.Position, Transform.Rotation, Transform.Parent);
    }
}
