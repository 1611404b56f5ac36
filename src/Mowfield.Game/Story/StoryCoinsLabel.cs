using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>Keeps a label on the stored coin balance.</summary>
public class StoryCoinsLabel : Component
{
    public TextLabel? label;

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var coins = GameSettings.Coins;
        if (coins == _shown || label == null)
        {
            return;
        }
        _shown = coins;
        label.Text = GameManagerFormat(coins);
    }

    private static string GameManagerFormat(int coins) => NumberFormat.Short(coins);
}
