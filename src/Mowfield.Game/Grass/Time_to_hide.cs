using System.Collections;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Hides its own object a while after each time it is shown.</summary>
public sealed class Time_to_hide : Component
{
    public float time;

    protected override void OnEnabled() => StartRoutine(HideRoutine());

    private IEnumerator HideRoutine()
    {
        yield return Wait.Seconds(time);
        SceneObject.SetActive(false);
    }
}
