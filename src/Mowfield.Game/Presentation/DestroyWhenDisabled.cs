using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>When disabled, destroys <see cref="mainObj"/> after <see cref="time"/> seconds.</summary>
public sealed class DestroyWhenDisabled : Component
{
    public SceneObject? mainObj;
    public float time;

    protected override void OnDisabled() => Invoke(DestroyMainObject, time);

    public void DestroyMainObject()
    {
        if (mainObj.IsAlive())
        {
            World.Destroy(mainObj!);
        }
    }
}
