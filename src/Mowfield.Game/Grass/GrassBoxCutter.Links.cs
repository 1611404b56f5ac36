using Mowfield.Engine;

namespace Mowfield.Game;

public sealed partial class GrassBoxCutter
{
    private static void UpdateBar(int cut, int total)
    {
        _ = FillAfterCut(cut, total);
    }

    private static void PlayHaptic()
    {
    }
}
