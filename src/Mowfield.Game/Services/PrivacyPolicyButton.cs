using Mowfield.Engine.Core;

namespace Mowfield.Game.Services;

/// <summary>On a privacy button: opens the privacy policy through the live ad wrapper.</summary>
public sealed class PrivacyPolicyButton : Component
{
    public void PrivacyPolicyBtn()
    {
        if (AppOdealManager.Instance is not { } wrapper)
        {
            World.Log.Warning("No ad wrapper: the privacy policy cannot open");
            return;
        }
        wrapper.PrivacyPolicyBtn();
    }
}
