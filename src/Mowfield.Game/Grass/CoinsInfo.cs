using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Grass;

public enum CoinsType
{
    InLevel = 0,
    Storage = 1,
}

/// <summary>A gem label: shows the level's pay or the wallet in short form, rewritten only when the amount changes.</summary>
public sealed class CoinsInfo : Component
{
    public CoinsType coinsType;
    public TextLabel? coinsText;
    public int _currentCoins = int.MaxValue;

    protected override void OnFrame()
    {
        var amount = coinsType switch
        {
            CoinsType.InLevel => GameManagerGrass.InLevelGem,
            CoinsType.Storage => GameManagerGrass.StorageGem,
            _ => throw new ArgumentOutOfRangeException(nameof(coinsType), coinsType, "unknown gem amount"),
        };
        if (amount == _currentCoins)
        {
            return;
        }
        _currentCoins = amount;
        if (coinsText != null)
        {
            coinsText.Text = GameManagerGrass.ConvertNumber(amount);
        }
    }
}
