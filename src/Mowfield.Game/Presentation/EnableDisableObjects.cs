/*
 * Puts the listed objects into one chosen state a single time, in the first-run step, so enabling
 * this component again later does not repeat it.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>When first run, switches the listed objects on or off.</summary>
public sealed class EnableDisableObjects : Component
{
    public enum ObjectStatus
    {
        Enable = 0,
        Disable = 1,
    }

    public SceneObject?[] associatedObjects = [];
    public ObjectStatus objectStatusCurrent = ObjectStatus.Enable;

    protected override void OnStart()
    {
        // Resolved before the loop, so an undefined status throws with no object touched.
        var on = objectStatusCurrent switch
        {
            ObjectStatus.Enable => true,
            ObjectStatus.Disable => false,
            _ => throw new ArgumentOutOfRangeException(nameof(objectStatusCurrent), objectStatusCurrent, null),
        };
        foreach (var obj in associatedObjects)
        {
            obj?.SetActive(on);
        }
    }
}
