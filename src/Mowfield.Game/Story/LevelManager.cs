using System.Collections;
using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>Plays every particle system of the confetti, in order.</summary>
public class ConfetiPlay : Component
{
    public Engine.Rendering.ParticleSystem[] ps = [];

    public void PlayConfetti()
    {
        foreach (var p in ps)
        {
            p.SceneObject.SetActive(true);
            p.Play();
        }
    }
}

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
        CurrentLevelIndex = index;
        levels[index].levelObject?.SetActive(true);
    }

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
        if (hasTutorial && World.Prefs.GetInt(TutorialKey, 0) == 0)
        {
            tutorial?.SetActive(true);
        }
    }

    public void CompleteTutorial() => World.Prefs.SetInt(TutorialKey, 1);

    public bool IsTutorialCompleted() => World.Prefs.GetInt(TutorialKey, 0) != 0;
}

/// <summary>Gets a level object ready when it is shown: objects on, then the player at its start.</summary>
public class LevelHandler : Component
{
    public SceneObject[] enableObjectsOnStart = [];
    public Transform? playerInitialPosition;

    protected override void OnStart() => StartRoutine(Prepare());

    private IEnumerator Prepare()
    {
        foreach (var obj in enableObjectsOnStart)
        {
            obj.SetActive(true);
        }
        yield return Wait.Seconds(0.001f);
        if (playerInitialPosition == null || Managers.Instance?.PlayerManager is not { } players)
        {
            yield break;
        }
        if (players.CurrentPlayerScript is { } player)
        {
            player.ChangePlayerPosition(playerInitialPosition.Position, playerInitialPosition.Rotation, true);
        }
        else if (players.CurrentPlayer is { } character)
        {
            // A mini-game's character has no cover controller: it is put in place as it stands.
            character.Transform.SetPositionAndRotation(playerInitialPosition.Position, playerInitialPosition.Rotation);
            if (character.GetComponent<PhysicsBody>() is { } body)
            {
                body.Position = playerInitialPosition.Position;
            }
        }
    }
}

/// <summary>Places or creates a level's objects, switches some on and sets the time mode, each time it is enabled.</summary>
public class LevelInitializer : Component
{
    public struct SpawnStr
    {
        public string name;
        public SceneObject? objectToSpawn;
        public ObjectTemplate? templateToSpawn;
        public Transform? spawnPoint;
        public bool useRotation;
        public bool instantiateObject;
    }

    public SceneObject[] objectsToEnable = [];
    public TimeModes timeModes = TimeModes.None;
    public SpawnStr[] spawns = [];

    protected override void OnEnabled()
    {
        if (Managers.Instance == null)
        {
            return;
        }
        foreach (var row in spawns)
        {
            SceneObject? obj = row.instantiateObject
                ? row.templateToSpawn != null ? World.Instantiate(row.templateToSpawn)
                    : row.objectToSpawn != null ? World.Instantiate(row.objectToSpawn) : null
                : row.objectToSpawn;
            if (obj == null || row.spawnPoint == null)
            {
                continue;
            }
            obj.Transform.Position = row.spawnPoint.Position;
            if (row.useRotation)
            {
                obj.Transform.Rotation = row.spawnPoint.Rotation;
            }
        }
        foreach (var obj in objectsToEnable)
        {
            obj.SetActive(true);
        }
        var time = Managers.Instance.TimeManager;
        switch (timeModes)
        {
            case TimeModes.None:
                break;
            case TimeModes.StopTime:
                time?.StopTime();
                break;
            case TimeModes.NormalizeTime:
                time?.NormalizeTime();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(timeModes), timeModes, null);
        }
    }
}

/// <summary>
/// The first-play overlay: freezes the level until the first touch, freezes it again after the
/// first enemy hit, and ends (storing the flag) on the next hit.
/// </summary>
public class CasualTutorial : Component
{
    public int totalSteps = 2;
    public UIRect? greenText;
    public UIRect? redText;
    public SceneObject? greenHand;
    public SceneObject? redHand;
    public int count;
    public bool firstBulletFired;

    /// <summary>
    /// The shoot control, whatever drives it (a finger, a key or a pad): a player already holding it
    /// is doing what the first step asks, so that step neither freezes nor tells them to hold it.
    /// </summary>
    public ShootControl? shootControl;

    private bool _ended;

    /// <summary>
    /// Where a text waits off the left edge (texts are at most 900 units wide): far enough to be out
    /// of sight on a wide landscape canvas too, not just the portrait one.
    /// </summary>
    public const float OffScreen = -3000f;

    /// <summary>The overlay of the running scene while it is up, or null.</summary>
    public static CasualTutorial? Active =>
        GameState.Current?.Get<CasualTutorial>() is { IsActiveAndEnabled: true, _ended: false } t ? t : null;

    protected override void OnEnabled()
    {
        GameState.Of(World).Claim(this);
        Time.TimeScale = 0f;
    }

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    protected override void OnStart()
    {
        count = 1;
        firstBulletFired = false;
        if (!ShootHeld)
        {
            ShowGreen();
        }
    }

    private bool ShootHeld => shootControl is { IsHeld: true };

    protected override void OnFrame()
    {
        var input = World.GetSystem<Engine.Input.InputSystem>();
        if ((input.Pointer.Pressed || (!firstBulletFired && ShootHeld)) && Time.TimeScale == 0f)
        {
            Time.TimeScale = 1f;
        }
        if (firstBulletFired && (input.Pointer.Released || (shootControl != null && !ShootHeld)))
        {
            Time.TimeScale = 1f;
        }
    }

    public void NextStep()
    {
        if (_ended)
        {
            return;
        }
        var old = count;
        count++;
        if (count > totalSteps)
        {
            End();
            return;
        }
        if (old == 0)
        {
            ShowGreen();
        }
        else if (count == 2)
        {
            Time.TimeScale = 0f;
            greenHand?.SetActive(false);
            Slide(greenText, OffScreen, 0f);
            Slide(redText, 0f, 0.2f);
            redHand?.SetActive(true);
        }
    }

    private void ShowGreen()
    {
        Slide(greenText, 0f, 0f);
        greenHand?.SetActive(true);
    }

    private void End()
    {
        _ended = true;
        Slide(redText, OffScreen, 0f);
        redHand?.SetActive(false);
        LevelManager.Current?.CompleteTutorial();
        World.Destroy(SceneObject, 0.5f);
    }

    private static void Slide(UIRect? text, float x, float delay)
    {
        if (text == null)
        {
            return;
        }
        Tweens.MoveAnchored(text, new System.Numerics.Vector2(x, text.AnchoredPosition.Y), 0.3f)
            .SetEase(Ease.Spring).SetIgnoreTimeScale().SetDelay(delay);
    }
}
