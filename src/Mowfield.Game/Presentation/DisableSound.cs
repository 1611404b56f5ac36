using System.Collections;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Hides a one-shot sound object a while after each time it is shown.</summary>
public class DisableSound : Component
{
    public float time = 0.5f;

    private WaitSeconds? _wait;

    protected override void OnEnabled() => StartRoutine(HideRoutine());

    private IEnumerator HideRoutine()
    {
        _wait ??= new WaitSeconds(time);
        _wait.Seconds = time;
        yield return _wait;
        SceneObject.SetActive(false);
    }
}
