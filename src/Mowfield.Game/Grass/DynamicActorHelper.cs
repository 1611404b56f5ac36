using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Grass;

/// <summary>Registers its object's grass-bending actor while enabled, so only enabled movers bend grass.</summary>
public sealed class DynamicActorHelper : Component
{
    public GrassBendActor? grassActor;

    // Where the actor went in: unregistering must not depend on the manager still being there
    // (a scene unload may destroy the manager before this object).
    private BendActorRegistry? _registry;
    private Transform? _registered;

    protected override void OnEnabled()
    {
        var manager = GameManagerGrass.Instance;
        if (manager != null && grassActor.IsAlive())
        {
            Release();
            manager.AddActor(grassActor!);
            _registry = manager.GrassSimplePhysics;
            _registered = grassActor!.Transform;
        }
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        _registry?.Unregister(_registered!);
        _registry = null;
        _registered = null;
    }
}
