using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>Destroys its object after a delay in game time (debris, markers that outlive their use).</summary>
public class AutoDestroy : Component
{
    public void DestroyMe(float delay) => StartRoutine(DestroyRoutine(delay));

    public System.Collections.IEnumerator DestroyRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        Destroy(SceneObject);
    }
}
