using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Moves an object under this one (a prop into a hand), optionally snapping it to the new parent and showing it.</summary>
public sealed class ChildMaker : Component
{
    public Transform? child;
    public bool resetTransform;
    public bool enableAfterOperation = true;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            MakeChild();
        }
    }

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            MakeChild();
        }
    }

    private void MakeChild()
    {
        if (child == null)
        {
            return;
        }
        child.SetParent(Transform, worldPositionStays: true);
        if (resetTransform)
        {
            GameSettings.ResetTransform(child);
        }
        if (enableAfterOperation)
        {
            child.SceneObject.SetActive(true);
        }
    }
}
