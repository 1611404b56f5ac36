using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>Keeps a label on the stored coin balance, less any coins still flying to it.</summary>
public class StoryCoinsLabel : Component
{
    public TextLabel? label;

    /// <summary>Coins on their way here: shown once they land.</summary>
    public CoinFlight? incoming;

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var coins = GameSettings.Coins - (incoming?.Pending ?? 0);
        if (coins == _shown || label == null)
        {
            return;
        }
        _shown = coins;
        label.Text = GameManagerFormat(coins);
    }

    private static string GameManagerFormat(int coins) => NumberFormat.Short(coins);
}
