using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>The on-screen control panels of the framework's controllers.</summary>
public enum ControllerTypes
{
    Locomotion = 0,
    Melee = 1,
    Writing = 2,
    Lab = 3,
}

/// <summary>
/// The story level's interface hub: the shoot control's three events, pause, the controller
/// panels, and the level's result (the panels in the scene, or the level-end scene).
/// </summary>
public class UIManager : Component
{
    public const string CompletedLog = "levelcompleted---ad";
    public const string FailedLog = "levelfail--ad";

    /// <summary>Where Home leads: the framework's menu, "MorvixUI".</summary>
    public static readonly string HomeScene = EnumNames.Of(CommonSceneNames.MorvixUI);

    public SceneObject? pausePanel;
    public SceneObject? loadingPanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? levelFailedPanel;
    public SceneObject? locomotionController;
    public SceneObject? meleeController;
    public SceneObject? writingController;
    public SceneObject? labController;
    public SceneObject? hud;
    public Button? pauseBtn;

    /// <summary>
    /// Looked up again on every use, so a replaced player is picked up at once. It is null when a
    /// link in the chain is missing, and the shoot events then do nothing.
    /// </summary>
    private static Combat.PlayerCoverController? Player => Managers.Instance?.PlayerManager?.CurrentPlayerScript;

    public void OnShootButtonBegin()
    {
        // The pattern rejects a null player and one with input off in a single test. An event that
        // arrives while input is off is dropped, not kept for later.
        if (Player is { canReceiveInput: true } p)
        {
            p.shootBegin = true;
        }
    }

    /// <summary>
    /// A shoot control that is still held offers its press again: one that began while the player was
    /// running to cover, or before the slide into cover settled, found no one to lean out, and the
    /// player leans out as soon as it can instead of ignoring the hold.
    /// </summary>
    public void OfferHeldPress()
    {
        if (Player is { canReceiveInput: true, firstInputInitiated: false, shootBegin: false, IsDead: false } p
            && p._playerAnimationController?.currentState == Combat.animationStates.CoverIdle)
        {
            p.shootBegin = true;
        }
    }

    /// <summary>The current lean-out's progress, for the shoot button's ring.</summary>
    public float LeanOutProgress => Player?.LeanOutProgress ?? 0f;

    public void OnShootBtnPressed()
    {
        if (Player is { canReceiveInput: true } p)
        {
            p.shootPressed = true;
        }
    }

    public void OnShootButtonUp()
    {
        if (Player is { canReceiveInput: true } p)
        {
            p.shootEnded = true;
        }
    }

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
    }

    public void UnPauseGame()
    {
        Time.TimeScale = 1f;
        // Time returns to fixed values, not to ones saved at the pause: scale 1 and a 0.02 s fixed
        // step, which is 50 steps per second. A game paused in slow motion therefore resumes at
        // full speed.
        Time.FixedDeltaTime = 0.02f;
        pausePanel?.SetActive(false);
    }

    public void EnableController(ControllerTypes controller) => EnableDisableController(controller, true);

    public void DisableController(ControllerTypes controller) => EnableDisableController(controller, false);

    public void EnableDisableController(ControllerTypes controller, bool enable)
    {
        // A value outside the enum throws before a panel is touched, while a known controller
        // whose panel is unassigned is silently ignored.
        var panel = controller switch
        {
            ControllerTypes.Locomotion => locomotionController,
            ControllerTypes.Melee => meleeController,
            ControllerTypes.Writing => writingController,
            ControllerTypes.Lab => labController,
            _ => throw new ArgumentOutOfRangeException(nameof(controller), controller, null),
        };
        panel?.SetActive(enable);
    }

    public void LevelComplete() => Result(true);

    public void LevelFailed() => Result(false);

    private void Result(bool won)
    {
        // Stored before the scene change below, because LevelEndResult has only this flag to tell
        // a win from a loss.
        GameSettings.LevelSuccessStatus = won;
        Time.TimeScale = 0f;
        // With no GameSettings instance the pattern fails, so the result falls through to the
        // panels in this scene.
        if (GameSettings.Instance is { LevelCompletionType: LevelCompletionType.SeparateScene })
        {
            GameSettings.ChangeScene(EnumNames.Of(CommonSceneNames.LevelEndScene), true);
            return;
        }
        (won ? levelCompletePanel : levelFailedPanel)?.SetActive(true);
        // Reached only when the result is shown in this scene; the separate-scene path has already
        // returned without logging.
        Log.Info(won ? CompletedLog : FailedLog);
    }
}
