/*
 * Passes each counted cut on to the progress bar and the haptics, skipping whichever is not there.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Game.Grass;

public sealed partial class GrassBoxCutter
{
    private static void UpdateBar(int cut, int total) => GameManagerGrass.Instance?.SetBarFill(FillAfterCut(cut, total));

    private static void PlayHaptic(World world) => world.Services.Get<IHaptics>()?.SoftImpact();
}
