using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;

namespace Mowfield.Game.Diagnostics;

/// <summary>Opens the ad network's test screen when T is pressed (to see the overlays drawn).</summary>
public sealed class ShowAdTestScreenOnKey : Component
{
    protected override void OnFrame()
    {
        if (World.FindSystem<InputSystem>() is { } input && input.GetKeyDown(Key.T))
        {
            World.Services.Get<IAdNetwork>()?.ShowTestScreen();
        }
    }
}
