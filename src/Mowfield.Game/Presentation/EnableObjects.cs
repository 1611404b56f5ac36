using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Makes the listed objects active, after <see cref="delay"/> seconds.</summary>
public sealed class EnableObjects : TimedAction
{
    public SceneObject?[] objectsToEnable = [];
    public float delay;

    public override void Act() => Invoke(EnableObj, delay);

    public void EnableObj()
    {
        foreach (var obj in objectsToEnable)
        {
            obj?.SetActive(true);
        }
    }
}
