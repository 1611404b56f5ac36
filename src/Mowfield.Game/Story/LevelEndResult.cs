/*
 * Turns the stored level result into one activated panel; the panel's own OnEnabled then does the
 * rest, such as paying the reward.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>Opens the right panel in the level-end scene.</summary>
public class LevelEndResult : Component
{
    /// <summary>
    /// Start decides once, in the first OnStart; Enable decides again whenever this component is
    /// re-enabled. With another value, ResultDecider runs only when something calls it.
    /// </summary>
    public InitiateMethod initiateMethod = InitiateMethod.Start;
    public SceneObject? levelCompletedPanel;
    public SceneObject? levelFailedPanel;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            ResultDecider();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            ResultDecider();
        }
    }

    public void ResultDecider()
    {
        if (GameSettings.LevelSuccessStatus)
        {
            LevelCompleted();
        }
        else
        {
            LevelFailed();
        }
    }

    public void LevelCompleted() => levelCompletedPanel?.SetActive(true);

    public void LevelFailed() => levelFailedPanel?.SetActive(true);
}
