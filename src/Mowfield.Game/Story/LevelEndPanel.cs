/*
 * Base of the win and loss panels: its buttons show the loading object first, then hand the scene
 * change to GameSettings.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>What the completion and failure panels share: loading screen, rate-us and the scene buttons.</summary>
public abstract class LevelEndPanel : Component
{
    public bool asyncSceneSwitch;
    public bool hasLoadingPanel;
    public SceneObject? loading;
    /// <summary>
    /// The derived panels test this in OnEnabled before calling EnableRateUs, which does not look
    /// at it.
    /// </summary>
    public bool hasRateUs;
    public SceneObject? rateUsDialogue;

    public void EnableLoading() => loading?.SetActive(true);

    public void EnableRateUs()
    {
        if (rateUsDialogue != null && hasLoadingPanel)
        {
            rateUsDialogue.SetActive(true);
        }
    }

    public void Home()
    {
        EnableLoading();
        GameSettings.ChangeScene(UIManager.HomeScene, asyncSceneSwitch);
    }

    public void RestartLevel()
    {
        EnableLoading();
        GameSettings.RestartLevel(asyncSceneSwitch);
    }
}
