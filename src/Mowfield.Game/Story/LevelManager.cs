/*
 * Finds the selected level's row, enables its environment, waits, and only then activates the
 * level object. Wins and losses come in through LevelComplete and LevelFailed, which wait for the
 * caller's delay before telling the UI manager. The other managers are reached through the
 * Managers registry, and the tutorial flag is kept in the world's preferences.
 */
using System.Collections;
using System.Globalization;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>
/// Starts the selected story level (its environment, then the level object 2 s later) and is the
/// one door through which a level is won or lost; keeps the first-play tutorial flag.
/// </summary>
public class LevelManager : Component, ILevelOutcome
{
    public const string NoLevelLog = "No Level Found With Id: ";
    public const string NoEnvironmentEnabledLog = "No Environment Is Enabled";
    public const string TutorialKey = "TutFirstTime";

    /// <summary>One row of the level table.</summary>
    public struct LevelStr
    {
        public string description;
        public int levelId;
        public SceneObject? levelObject;
        public int associatedEnvironmentId;
    }

    public LevelStr[] levels = [];
    public bool isTesting;
    public int testingLevelId;
    public bool hasTutorial;
    public SceneObject? tutorial;
    public bool hasConfetti;
    public ConfetiPlay? confettiFx;

    /// <summary>The level manager of the running scene's registry.</summary>
    public static LevelManager? Current => Managers.Instance?.LevelManager;

    /// <summary>The row being played, or -1 before a level starts.</summary>
    public int CurrentLevelIndex { get; private set; } = -1;

    protected override void OnStart() => StartLevel(isTesting ? testingLevelId : GameSettings.SelectedLevelId);

    public void StartLevel(int levelId) => StartRoutine(LevelStartRoutine(levelId));

    /// <summary>
    /// Either failure, an unknown id or an environment that cannot be enabled, is logged and ends
    /// the start early, leaving CurrentLevelIndex as it was.
    /// </summary>
    private IEnumerator LevelStartRoutine(int levelId)
    {
        var index = LevelIndexFinder(levelId);
        if (index < 0)
        {
            Log.Info(NoLevelLog + levelId.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        var environments = Managers.Instance?.EnvironmentManager;
        if (environments == null || !environments.EnableEnvironment(levels[index].associatedEnvironmentId))
        {
            Log.Info(NoEnvironmentEnabledLog);
            yield break;
        }
        yield return Wait.Seconds(2f);
        // Set only after the wait, together with the level object, so code such as KillCam finds
        // no current level while the environment stands alone.
        CurrentLevelIndex = index;
        levels[index].levelObject?.SetActive(true);
    }

    /// <summary>
    /// Returns a position in the table, not an id, and the first match wins: with ids 3, 5, 5,
    /// looking for 5 gives 1.
    /// </summary>
    public int LevelIndexFinder(int levelId)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i].levelId == levelId)
            {
                return i;
            }
        }
        return -1;
    }

    public void LevelComplete(float delay)
    {
        // Whatever the mode, the player's character grins through the result.
        var player = Managers.Instance?.PlayerManager?.CurrentPlayer ?? World.FindWithTag(Tags.Player);
        player?.GetComponentInChildren<Face>()?.Show(FaceExpression.Win);
        // Only the result panel waits for the delay; the winning face and the confetti do not.
        StartRoutine(ResultRoutine(delay, won: true));
        if (hasConfetti)
        {
            confettiFx?.PlayConfetti();
        }
    }

    public void LevelFailed(float delay) => StartRoutine(ResultRoutine(delay, won: false));

    private static IEnumerator ResultRoutine(float delay, bool won)
    {
        yield return Wait.Seconds(delay);
        // Looked up after the wait, so the UI manager used is the one registered when the result
        // is due.
        var ui = Managers.Instance?.UIManager;
        if (ui == null)
        {
            Log.Info("No UIManager In The Scene");
            yield break;
        }
        if (won)
        {
            ui.LevelComplete();
        }
        else
        {
            ui.LevelFailed();
        }
    }

    public void NextLevel() => GameSettings.NextLevel();

    public void EnableTutorial()
    {
        // A flag never stored reads as 0, which counts as not completed, so the tutorial is
        // offered until CompleteTutorial stores 1.
        if (hasTutorial && World.Prefs.GetInt(TutorialKey, 0) == 0)
        {
            tutorial?.SetActive(true);
        }
    }

    public void CompleteTutorial() => World.Prefs.SetInt(TutorialKey, 1);

    public bool IsTutorialCompleted() => World.Prefs.GetInt(TutorialKey, 0) != 0;
}
