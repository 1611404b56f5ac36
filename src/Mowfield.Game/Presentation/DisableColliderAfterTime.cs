using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Presentation;

/// <summary>Switches its collider off after <see cref="disableTime"/>, then destroys its object after as long again.</summary>
public sealed class DisableColliderAfterTime : Component
{
    public float disableTime = 2f;

    private Collider? _collider;

    protected override void OnEnabled()
    {
        _collider = GetComponent<Collider>();
        Invoke(DisableCollider, disableTime);
    }

    public void DisableCollider()
    {
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        Invoke(DestroyObject, disableTime);
    }

    public void DestroyObject() => World.Destroy(SceneObject);
}
