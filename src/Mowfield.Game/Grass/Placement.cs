using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Takes over the local placement of a stand-in object, then hides both.</summary>
public sealed class Placement : Component
{
    public SceneObject? placementObject;

    public void Place()
    {
        if (!placementObject.IsAlive())
        {
            World.Log.Warning("Placement has no placement object");
            return;
        }
        placementObject!.SetActive(false);
        Transform.LocalPosition = placementObject.Transform.LocalPosition;
        Transform.LocalRotation = placementObject.Transform.LocalRotation;
        SceneObject.SetActive(false);
    }
}
