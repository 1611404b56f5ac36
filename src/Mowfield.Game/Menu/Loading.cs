using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Menu;

/// <summary>A loading screen: after a short wait it loads its scene in the background and fills its bar with the progress.</summary>
public sealed class Loading : Component
{
    public Image? loadingImage;
    public string sceneName = "";
    public float delay = 1f;

    protected override void OnEnabled() => StartRoutine(LoadRoutine());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator LoadRoutine()
    {
        yield return Wait.Seconds(delay);
        var load = World.Scenes.LoadSceneAsync(sceneName);
        while (load is { IsDone: false })
        {
            if (loadingImage != null)
            {
                loadingImage.FillAmount = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            }
            yield return null;
        }
    }
}
