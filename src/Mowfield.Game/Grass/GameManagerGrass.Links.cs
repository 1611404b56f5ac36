using System.Collections;
using Mowfield.Engine;

namespace Mowfield.Game;

// The manager's links to the bars, effects, ads and analytics of the level scene.
public sealed partial class GameManagerGrass
{
    private void TrackLevelStart()
    {
    }

    private void TrackLevelComplete()
    {
    }

    private void ShowInterstitial()
    {
    }

    private void ApplyForRateUsTurnBased()
    {
    }

    public void RateUS()
    {
    }

    public void PlayCompleteParticle()
    {
    }

    public void StopCompleteParticle()
    {
    }

    private void HideProgressBar()
    {
    }

    /// <summary>Loads a scene in the background, filling the loading bar as it goes.</summary>
    internal IEnumerator LoadingRoutine(string sceneName)
    {
        var op = World.Scenes.LoadSceneAsync(sceneName);
        if (op == null)
        {
            yield break;
        }
        while (!op.IsDone)
        {
            yield return null;
        }
    }
}
