using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>Changes scene through the settings' scene change, by itself when first run or enabled, or when asked.</summary>
public sealed class LoadingPanel : Component
{
    public string sceneName = "";
    public InitiateMethod initiateMethod;
    public bool aSyncSceneChange = true;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            ChangeScene(sceneName);
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            ChangeScene(sceneName);
        }
    }

    /// <summary>The scene change asked for last (null before any, or when the scene is unknown).</summary>
    public SceneLoadOperation? LastLoad { get; private set; }

    public void ChangeScene(string scene)
    {
        if (GameSettings.Instance == null)
        {
            return;
        }
        LastLoad = GameSettings.ChangeScene(scene, aSyncSceneChange);
    }
}
