using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>Marks a moving object that pushes grass aside, within <see cref="radius"/>.</summary>
public sealed class GrassBendActor : Component
{
    public float radius = 1f;
}

/// <summary>Registers its object's grass-bending actor while enabled, so only enabled movers bend grass.</summary>
public sealed class DynamicActorHelper : Component
{
    public GrassBendActor? grassActor;

    protected override void OnEnabled()
    {
        var manager = GameManagerGrass.Instance;
        if (manager != null && grassActor != null)
        {
            manager.AddActor(grassActor);
        }
    }

    protected override void OnDisabled()
    {
        var manager = GameManagerGrass.Instance;
        if (manager != null && grassActor != null)
        {
            manager.RemoveActor(grassActor);
        }
    }
}
