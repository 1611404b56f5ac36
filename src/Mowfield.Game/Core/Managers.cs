using Mowfield.Engine.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Core;

/// <summary>
/// The registry of a level scene's managers, so components reach them without searching.
/// The managers of other subsystems are held as plain components until their types exist;
/// each one's type and behaviour belong to its own subsystem.
/// </summary>
public class Managers : Component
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

    public Component? playerManager;
    public Component? enemyManager;
    public Component? levelManager;
    public EnvironmentManager? environmentManager;
    public Component? uiManager;
    public TimeManager? timeManager;
    public Component? camerasManager;
    public Component? textPopUpEffects;

    /// <summary>The registry of the current scene, or null between a scene change and the next scene's first frame.</summary>
    public static Managers? Instance => GameState.Current?.Get<Managers>();

    public Component? PlayerManager => playerManager;
    public Component? EnemyManager => enemyManager;
    public Component? LevelManager => levelManager;
    public EnvironmentManager? EnvironmentManager => environmentManager;
    public Component? UIManager => uiManager;
    public TimeManager? TimeManager => timeManager;
    public Component? CamerasManager => camerasManager;
    public Component? TextPopUpEffects => textPopUpEffects;

    public static void RemoveInstance() => GameState.Current?.Set<Managers>(null);

    protected override void OnStart()
    {
        // A second registry in the same scene neither replaces the first nor goes away.
        GameState.Of(World).Claim(this);
        if (isTesting && testingObject != null)
        {
            testingObject.SetActive(true);
        }
    }

    protected override void OnDestroyed() => GameState.Of(World).Release(this);
}
