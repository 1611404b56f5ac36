using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Makes the listed objects inactive at once.</summary>
public sealed class DisableObjects : TimedAction
{
    public SceneObject?[] objectsToDisable = [];

    public override void Act()
    {
        foreach (var obj in objectsToDisable)
        {
            obj?.SetActive(false);
        }
    }
}
