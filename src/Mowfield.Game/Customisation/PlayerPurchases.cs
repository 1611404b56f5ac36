/*
 * Plugs a PlayersSelection into the shared purchase flow of ItemPurchases: the selection supplies
 * the prices and does the unlocking, while this class names the currency and the select control.
 */
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Sells characters (in the grass game: machines) for gems.</summary>
public sealed class PlayerPurchases : ItemPurchases
{
    public PlayersSelection? playerSelection;
    public Button? playerUISelectBtn;
    public TextLabel? playerUISelectText;

    /// <summary>Gems in the grass garage; the story's character screen sets coins.</summary>
    public Currency currency = Currency.Gems;

    public override Currency Currency => currency;

    protected override bool CanSell => playerSelection != null;
    protected override Button? SelectButton => playerUISelectBtn;
    protected override TextLabel? SelectLabel => playerUISelectText;

    /// <summary>
    /// Despite the name, the price is in whatever Currency returns, gems by default.
    /// </summary>
    public void PurchasePlayerWithCoins() => StartPurchase(all: false);

    public void PurchaseAllPlayersWithCoins() => StartPurchase(all: true);

    public void SelectedPlayer() => SetSelectLook(interactable: false, selectedText);

    public void UnSelectedPlayer() => SetSelectLook(interactable: true, selectText);

    protected override int PriceOfShown() => playerSelection?.GetCoinsValue() ?? 0;

    protected override int PriceOfAll() => playerSelection?.GetAllPlayerCoinsValue() ?? 0;

    protected override void UnlockShownItem() => playerSelection?.UnlockPlayer();

    protected override void UnlockAllItems()
    {
        // The flag goes up first: with it at 0 and items still locked, AllUnlockedChecker returns
        // without hiding the unlock-all offer. The refresh comes last, so the item shown is
        // selected again as unlocked.
        playerSelection?.SetAllUnlockedFlag();
        playerSelection?.AllUnlockedChecker();
        playerSelection?.RefreshSelectedPlayer();
    }
}
