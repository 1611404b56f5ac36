using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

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

    private static Combat.PlayerCoverController? Player => Managers.Instance?.PlayerManager?.CurrentPlayerScript;

    public void OnShootButtonBegin()
    {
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
        Time.FixedDeltaTime = 0.02f;
        pausePanel?.SetActive(false);
    }

    public void EnableController(ControllerTypes controller) => EnableDisableController(controller, true);

    public void DisableController(ControllerTypes controller) => EnableDisableController(controller, false);

    public void EnableDisableController(ControllerTypes controller, bool enable)
    {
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
        GameSettings.LevelSuccessStatus = won;
        Time.TimeScale = 0f;
        if (GameSettings.Instance is { LevelCompletionType: LevelCompletionType.SeparateScene })
        {
            GameSettings.ChangeScene(EnumNames.Of(CommonSceneNames.LevelEndScene), true);
            return;
        }
        (won ? levelCompletePanel : levelFailedPanel)?.SetActive(true);
        Log.Info(won ? CompletedLog : FailedLog);
    }
}

/// <summary>What the completion and failure panels share: loading screen, rate-us and the scene buttons.</summary>
public abstract class LevelEndPanel : Component
{
    public bool asyncSceneSwitch;
    public bool hasLoadingPanel;
    public SceneObject? loading;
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

/// <summary>The completion panel: pays 50 coins and unlocks the next level each time it shows (not on the last level).</summary>
public class LevelCompletePanel : LevelEndPanel
{
    public const int Reward = 50;

    public Button? nextLevelButton;
    public int finalLevelId;

    /// <summary>The reward shown on the card ("+50"): hidden on the last level, which pays nothing.</summary>
    public SceneObject? rewardDisplay;

    /// <summary>Shown in the reward's place on the last level: the story is complete.</summary>
    public SceneObject? finalLevelLine;

    /// <summary>The next-level key's face on the last level, where it leads nowhere: plainly not a live key.</summary>
    public Color doneNextFace = new(0.35f, 0.38f, 0.45f);

    protected override void OnEnabled()
    {
        var final = GameSettings.SelectedLevelId == finalLevelId;
        rewardDisplay?.SetActive(!final);
        finalLevelLine?.SetActive(final);
        if (final)
        {
            if (nextLevelButton != null)
            {
                nextLevelButton.Interactable = false;
                if (nextLevelButton.TargetGraphic is { } face)
                {
                    face.Color = doneNextFace;
                }
            }
            return;
        }
        GameSettings.UnlockNextLevel();
        if (hasRateUs)
        {
            EnableRateUs();
        }
        GameSettings.AddCoins(Reward);
        UiSounds.Coin();
    }

    public void NextLevel()
    {
        EnableLoading();
        GameSettings.NextLevel();
    }
}

/// <summary>The failure panel.</summary>
public class LevelFailedPanel : LevelEndPanel
{
    /// <summary>The advice on the panel; with the two texts below set, it says what lost the level.</summary>
    public TextLabel? hint;
    public string? shotHint;
    public string? caughtHint;

    protected override void OnEnabled()
    {
        if (hint != null && Managers.Instance?.PlayerManager?.CurrentPlayerScript is { IsDead: true } player
            && (player.DiedShot ? shotHint : caughtHint) is { } advice)
        {
            // A label that follows the language is told the advice's key: it writes its own text
            // when it is first enabled, after this panel.
            if (hint.SceneObject.GetComponent<LocalisedLabel>() is { } localised && Texts.TryFindKey(advice, out var key))
            {
                localised.SetKey(key);
            }
            else
            {
                hint.Text = advice;
            }
        }
        if (hasRateUs)
        {
            EnableRateUs();
        }
    }
}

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

/// <summary>Opens the right panel in the level-end scene.</summary>
public class LevelEndResult : Component
{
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
