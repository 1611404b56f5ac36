/*
 * Turns button presses on the pause panel into calls on the level's UIManager or on GameSettings;
 * where a scene change is asked for, the optional loading object is shown first.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>The pause panel's buttons.</summary>
public class PausePanel : Component
{
    public bool asyncSceneSwitch;
    public bool hasLoading;
    public SceneObject? loading;

    public void ContinueGame() => Managers.Instance?.UIManager?.UnPauseGame();

    public void Home()
    {
        loading?.SetActive(true);
        GameSettings.ChangeScene(UIManager.HomeScene, asyncSceneSwitch);
    }

    public void RestartLevel()
    {
        loading?.SetActive(true);
        GameSettings.RestartLevel(asyncSceneSwitch);
    }
}
