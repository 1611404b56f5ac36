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

/// <summary>Each time a level's fence group shows, its fences and its terrain collider come on.</summary>
public sealed class FenceGroupEnabler : Component
{
    public bool haveTerrain;
    public Collider? terrain;
    public List<FenceColliderEnabler> _fenceColliderEnablers = [];

    protected override void OnEnabled()
    {
        foreach (var f in _fenceColliderEnablers)
        {
            if (f.IsAlive())
            {
                f.Enabled = true;
            }
        }
        if (terrain.IsAlive())
        {
            terrain!.Enabled = true;
        }
    }
}
