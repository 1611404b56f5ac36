using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The one purchase flow of every item screen. Buying the item shown, or every locked item at
/// once, opens a confirmation with the price; when the balance is already short, the not-enough
/// panel opens straight away instead, so the player is never asked to agree to what cannot
/// happen. Confirming prices the purchase again, charges it and unlocks. A purchase plays the
/// purchase sound, a refusal the failed one. The select control shows "Select" or "Selected".
/// </summary>
public abstract class ItemPurchases : Component
{
    public string selectedText = "Selected";
    public string selectText = "Select";
    public SceneObject? notEnoughCoinsPanel;
    public SceneObject? areYouSurePopUp;

    /// <summary>The pending purchase is for every locked item (true) or for the item shown.</summary>
    public bool _purchaseAllItems;

    /// <summary>The currency this screen charges in.</summary>
    public abstract Currency Currency { get; }

    /// <summary>Runs after each successful purchase (the screen refreshes its price tags).</summary>
    public event Action? Purchased;

    /// <summary>Whether there is anything this component can sell now.</summary>
    protected virtual bool CanSell => true;

    protected abstract int PriceOfShown();

    protected abstract int PriceOfAll();

    protected abstract void UnlockShownItem();

    protected abstract void UnlockAllItems();

    protected abstract Button? SelectButton { get; }

    protected abstract TextLabel? SelectLabel { get; }

    /// <summary>The price the confirmation would show for the pending kind of purchase.</summary>
    public int PendingPrice => _purchaseAllItems ? PriceOfAll() : PriceOfShown();

    protected void StartPurchase(bool all)
    {
        if (!CanSell)
        {
            Log.Warning(GetType().Name + ": nothing of this kind is for sale here.");
            return;
        }
        _purchaseAllItems = all;
        var price = PendingPrice;
        if (Wallet.Balance(Currency) < price)
        {
            RefuseShortBalance(price);
            return;
        }
        if (areYouSurePopUp == null)
        {
            return;
        }
        areYouSurePopUp.SetActive(true);
        PanelSwitched(areYouSurePopUp, open: true);
        areYouSurePopUp.GetComponentInChildren<CoinsValueSetter>(includeInactive: true)?.SetCoinsValue(price);
    }

    /// <summary>The player confirmed the pending purchase.</summary>
    public void AgreedForPurchasing()
    {
        if (!CanSell)
        {
            return;
        }
        // Priced again now: something may have been unlocked since the dialog opened.
        var price = PendingPrice;
        if (!Wallet.TryPay(Currency, price))
        {
            RefuseShortBalance(price);
            return;
        }
        UiSounds.PurchaseComplete();
        if (_purchaseAllItems)
        {
            UnlockAllItems();
        }
        else
        {
            UnlockShownItem();
        }
        CloseConfirmation();
        // A line in the log for each purchase, so a player's lost purchase can be looked into.
        World.Log.Debug($"{GetType().Name}: bought {(_purchaseAllItems ? "everything left" : "one")} for {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} {(Currency == Currency.Gems ? "gems" : "coins")}.");
        Purchased?.Invoke();
    }

    public void NotAgreedToPurchase() => CloseConfirmation();

    public virtual void CloseNotEnoughCoinsPanel()
    {
        if (notEnoughCoinsPanel != null)
        {
            notEnoughCoinsPanel.SetActive(false);
            PanelSwitched(notEnoughCoinsPanel, open: false);
        }
    }

    /// <summary>Puts the confirmation away (at once here; a screen may send it out with its exit effect).</summary>
    protected virtual void CloseConfirmation()
    {
        if (areYouSurePopUp != null)
        {
            areYouSurePopUp.SetActive(false);
            PanelSwitched(areYouSurePopUp, open: false);
        }
    }

    /// <summary>Runs after the confirmation or the not-enough panel opened or closed.</summary>
    protected virtual void PanelSwitched(SceneObject panel, bool open)
    {
    }

    private void RefuseShortBalance(int price)
    {
        CloseConfirmation();
        if (notEnoughCoinsPanel != null)
        {
            notEnoughCoinsPanel.SetActive(true);
            PanelSwitched(notEnoughCoinsPanel, open: true);
            // The panel says what it would have cost: buying everything at once shows its total here too.
            notEnoughCoinsPanel.GetComponentInChildren<CoinsValueSetter>(includeInactive: true)?.SetCoinsValue(price);
        }
        UiSounds.PurchaseFailed();
    }

    protected void SetSelectLook(bool interactable, string label)
    {
        if (SelectButton is { } button)
        {
            button.Interactable = interactable;
        }
        if (SelectLabel is { } text)
        {
            text.Text = label;
        }
    }
}
