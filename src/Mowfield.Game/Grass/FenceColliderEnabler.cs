using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Grass;

/// <summary>Switches a fence's colliders on when it first runs (fences are authored with them off).</summary>
public sealed class FenceColliderEnabler : Component
{
    public List<BoxCollider> colliders = [];

    protected override void OnStart()
    {
        foreach (var c in colliders)
        {
            if (c.IsAlive())
            {
                c.Enabled = true;
            }
        }
    }
}
