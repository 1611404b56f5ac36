using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Game.Core;

// Scene changes of the framework: every one first puts time back to normal and clears the
// registry, so the next scene starts at full speed and registers its own managers.
public partial class GameSettings
{
    private static World CurrentWorld =>
        World.Current ?? throw new InvalidOperationException("Scene changes need a running world.");

    /// <summary>Loads the scene with that build index as the only open scene, in the background when <paramref name="aSync"/>.</summary>
    public static SceneLoadOperation? ChangeScene(int sceneIndex, bool aSync)
    {
        SceneChangePreamble();
        var scenes = CurrentWorld.Scenes;
        if (aSync)
        {
            return scenes.LoadSceneAsync(sceneIndex, LoadSceneMode.Single);
        }
        scenes.LoadScene(sceneIndex, LoadSceneMode.Single);
        return null;
    }

    /// <summary>Loads the named scene as the only open scene, in the background when <paramref name="aSync"/>.</summary>
    public static SceneLoadOperation? ChangeScene(string sceneName, bool aSync)
    {
        SceneChangePreamble();
        var scenes = CurrentWorld.Scenes;
        if (aSync)
        {
            return scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        }
        scenes.LoadScene(sceneName, LoadSceneMode.Single);
        return null;
    }

    /// <summary>Loads the framework's level scene again; the selected level is kept, so the same level replays.</summary>
    public static SceneLoadOperation? RestartLevel(bool async)
    {
        SceneChangePreamble();
        return ChangeScene(EnumNames.Of(CommonSceneNames.MorvixGameplay), async);
    }

    /// <summary>Selects the next level and loads the level scene in the background.</summary>
    public static SceneLoadOperation? NextLevel()
    {
        if (GameState.Current?.GetAs<ISceneRegistry>() is { } registry)
        {
            NormalizeRegistryTime(registry);
        }
        SelectedLevelId += 1;
        return ChangeScene(EnumNames.Of(CommonSceneNames.MorvixGameplay), true);
    }

    /// <summary>Back to the parent's origin: no offset, no rotation, unit scale.</summary>
    public static void ResetTransform(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    private static void SceneChangePreamble()
    {
        var state = GameState.Current;
        var registry = state?.GetAs<ISceneRegistry>();
        if (registry == null)
        {
            return;
        }
        NormalizeRegistryTime(registry);
        state!.SetAs<ISceneRegistry>(null);
    }

    private static void NormalizeRegistryTime(ISceneRegistry registry)
    {
        if (registry.TimeManager is { IsGone: false } timeManager)
        {
            timeManager.NormalizeTime();
        }
        else
        {
            // A registry without its time manager must still not carry a pause into the next scene.
            TimeManager.NormalizeTime(CurrentWorld.Time);
        }
    }
}
