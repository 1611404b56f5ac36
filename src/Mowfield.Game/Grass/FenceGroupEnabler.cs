using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Grass;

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
