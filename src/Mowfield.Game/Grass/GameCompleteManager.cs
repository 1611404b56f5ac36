/*
 * Shows the won or failed canvas and audio object when the scene starts, and restarts the level
 * scene on RestartGame.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Picks the level-end canvas (and its sound) from the stored level status.</summary>
public sealed class GameCompleteManager : Component
{
    public SceneObject? levelCompleteCanvas;
    public SceneObject? levelCompleteAudio;
    public SceneObject? levelFailedCanvas;
    public SceneObject? levelFailedAudio;

    protected override void OnStart()
    {
        // A status never stored reads as 0 and so counts as failed; any other value is a win.
        var won = World.Prefs.GetInt(GameManagerGrass.LevelStatusKey, 0) != 0;
        Show(won ? levelCompleteCanvas : levelFailedCanvas);
        Show(won ? levelCompleteAudio : levelFailedAudio);
    }

    public void RestartGame()
    {
        // Both counts are zeroed before the load, so the level scene finds no leftovers under
        // these keys.
        World.Prefs.SetInt(MyGameManager.TotalBoxesValueKey, 0);
        World.Prefs.SetInt(MyGameManager.BoxesKey, 0);
        World.Scenes.LoadScene(GameManagerGrass.LevelSceneName);
    }

    private static void Show(SceneObject? obj)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(true);
        }
    }
}
