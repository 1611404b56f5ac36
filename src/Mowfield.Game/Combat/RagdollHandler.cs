using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Combat;

/// <summary>
/// Switches a character's ragdoll on and off. On a humanoid rig with the engine's
/// <see cref="Ragdoll"/> the bodies and colliders are the ragdoll's own, so the body falls as one
/// jointed body; the character's own collider (what bullets and cones find) is not among them.
/// </summary>
public class RagdollHandler : Component
{
    public PhysicsBody[] rigidBodies = [];
    public Collider[] colliders = [];
    public bool actionsOnStart;
    public bool enableOnStart;

    private Ragdoll? _ragdoll;
    private bool _collected;

    /// <summary>The jointed body, when the character has one.</summary>
    public Ragdoll? Ragdoll => _ragdoll;

    protected override void OnCreate() => Collect();

    protected override void OnStart() => StartCheck();

    public void StartCheck()
    {
        if (actionsOnStart)
        {
            EnableDisableRigidBody(enableOnStart);
            EnableDisableCollider(enableOnStart);
        }
    }

    public void EnableRagdoll()
    {
        EnableDisableRigidBody(true);
        EnableDisableCollider(true);
    }

    public void DisableRagdoll()
    {
        EnableDisableRigidBody(false);
        EnableDisableCollider(false);
    }

    public void EnableDisableRigidBody(bool enable)
    {
        Collect();
        if (_ragdoll != null)
        {
            if (enable)
            {
                _ragdoll.EnableRagdoll();
            }
            else
            {
                _ragdoll.DisableRagdoll();
            }
        }
        foreach (var body in rigidBodies)
        {
            body.IsKinematic = !enable;
        }
    }

    public void EnableDisableCollider(bool enable)
    {
        Collect();
        foreach (var collider in colliders)
        {
            collider.Enabled = enable;
        }
    }

    // The lists exist before the cover controller's first run switches the ragdoll off.
    private void Collect()
    {
        if (_collected)
        {
            return;
        }
        _collected = true;
        _ragdoll = GetComponent<Ragdoll>() ?? GetComponentInChildren<Ragdoll>(true);
        if (_ragdoll != null)
        {
            // The engine's ragdoll keeps its own bones' bodies and colliders.
            return;
        }
        if (rigidBodies.Length == 0)
        {
            rigidBodies = [.. GetComponentsInChildren<PhysicsBody>(true)];
        }
        if (colliders.Length == 0)
        {
            colliders = [.. GetComponentsInChildren<Collider>(true)];
        }
    }
}
