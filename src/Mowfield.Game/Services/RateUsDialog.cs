using Mowfield.Engine.Core;

namespace Mowfield.Game.Services;

/// <summary>
/// On the rate-us dialog: its rate button opens the store page through the live ad wrapper, its
/// later button just closes the dialog. Either way the dialog goes away.
/// </summary>
public sealed class RateUsDialog : Component
{
    public void Rate()
    {
        if (AppOdealManager.Instance is { } wrapper)
        {
            wrapper.RateUsLink();
        }
        else
        {
            World.Log.Warning("No ad wrapper: the store page cannot open");
        }
        SceneObject.SetActive(false);
    }

    public void Later() => SceneObject.SetActive(false);
}
