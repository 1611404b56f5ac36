using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>A prop that can be broken once: it swaps itself for its broken copy.</summary>
public class DestructibleObject : Component
{
    public bool isDestroyed;
    public ObjectTemplate? destroyedObject;

    public void EnableDestroyedObject()
    {
        if (isDestroyed)
        {
            return;
        }
        if (destroyedObject != null)
        {
            World.Instantiate(destroyedObject, null, Transform.Position, Transform.Rotation);
        }
        Destroy(SceneObject);
        isDestroyed = true;
    }
}
