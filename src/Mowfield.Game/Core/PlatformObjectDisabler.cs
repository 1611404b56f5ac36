using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>Hides objects meant for another store platform (a rate button, a restore-purchases link).</summary>
public class PlatformObjectDisabler : Component
{
    public PlatformType disableOnPlatform;
    public SceneObject[] associatedObjects = [];

    protected override void OnEnabled()
    {
        var settings = GameSettings.Instance;
        if (settings == null || settings.platform != disableOnPlatform)
        {
            return;
        }
        foreach (var obj in associatedObjects)
        {
            obj?.SetActive(false);
        }
        SceneObject.SetActive(false);
    }
}
