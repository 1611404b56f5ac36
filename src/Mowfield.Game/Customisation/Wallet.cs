using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>What a screen charges in: the grass game's gems or the story mode's coins.</summary>
public enum Currency
{
    Gems = 0,
    Coins = 1,
}

/// <summary>The balance of each currency, read and charged in one place.</summary>
public static class Wallet
{
    public static int Balance(Currency currency) => currency switch
    {
        Currency.Gems => GemWallet.Storage,
        Currency.Coins => GameSettings.Coins,
        _ => throw new ArgumentOutOfRangeException(nameof(currency), currency, null),
    };

    /// <summary>Charges <paramref name="price"/> when the balance covers it (an equal balance does); false otherwise, and nothing changes.</summary>
    public static bool TryPay(Currency currency, int price)
    {
        var balance = Balance(currency);
        if (balance < price)
        {
            return false;
        }
        switch (currency)
        {
            case Currency.Gems:
                GemWallet.Storage = balance - price;
                break;
            case Currency.Coins:
                GameSettings.RemoveCoins(price);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(currency), currency, null);
        }
        return true;
    }
}
