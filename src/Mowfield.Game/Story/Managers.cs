using Mowfield.Engine.Core;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Story;

/// <summary>
/// The registry of a level scene's managers, so components reach them without searching.
/// Each manager's type and behaviour belong to its own subsystem.
/// </summary>
public class Managers : Component, ISceneRegistry
{
    public bool isTesting;
    public SceneObject? testingObject;

    // Markers set in the scene beside the references; nothing reads them at run time.
    public bool hasPlayerManager;
    public bool hasEnemyManager;
    public bool hasLevelManager;
    public bool hasEnvironmentManager;
    public bool hasUiManager;
    public bool hasTimeManager;
    public bool hasCamerasManager;
    public bool hasTextPopUpEffects;

    public PlayerManager? playerManager;
    public EnemyManager? enemyManager;
    public LevelManager? levelManager;
    public EnvironmentManager? environmentManager;
    public UIManager? uiManager;
    public TimeManager? timeManager;
    public CamerasManager? camerasManager;
    public TextPopUpEffects? textPopUpEffects;

    /// <summary>The registry of the current scene, or null between a scene change and the next scene's first frame.</summary>
    public static Managers? Instance => GameState.Current?.GetAs<ISceneRegistry>() as Managers;

    public PlayerManager? PlayerManager => playerManager;
    public EnemyManager? EnemyManager => enemyManager;
    public LevelManager? LevelManager => levelManager;
    public EnvironmentManager? EnvironmentManager => environmentManager;
    public UIManager? UIManager => uiManager;
    public TimeManager? TimeManager => timeManager;
    public CamerasManager? CamerasManager => camerasManager;
    public TextPopUpEffects? TextPopUpEffects => textPopUpEffects;

    ILevelOutcome? ISceneRegistry.LevelOutcome => levelManager;

    public static void RemoveInstance() => GameState.Current?.SetAs<ISceneRegistry>(null);

    protected override void OnStart()
    {
        // A second registry in the same scene neither replaces the first nor goes away.
        GameState.Of(World).ClaimAs<ISceneRegistry>(this);
        if (isTesting && testingObject != null)
        {
            testingObject.SetActive(true);
        }
    }

    protected override void OnDestroyed() => GameState.Of(World).ReleaseAs<ISceneRegistry>(this);
}
