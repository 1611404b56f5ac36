/*
 * Passes a cut's effects on to the game manager and the haptics service, skipping whichever is
 * absent.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Game.Grass;

public sealed partial class GrassBoxCutter
{
    private void UpdateBar(int cut, int total) => GameManagerGrass.Instance?.SetBarFill(FillAfterCut(cut, total));

    private void PlayHaptic() => World.Services.Get<IHaptics>()?.SoftImpact();
}
