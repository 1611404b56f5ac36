using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Sells the item shown on the players screen, or every locked item at once, for gems. A
/// confirmation opens with the price; when the balance is already short, the not-enough panel
/// opens straight away instead, so the player is never asked to agree to what cannot happen.
/// A purchase plays the purchase sound, a refusal the failed one.
/// </summary>
public sealed class PlayerPurchases : Component
{
    public PlayersSelection? playerSelection;
    public Button? playerUISelectBtn;
    public TextLabel? playerUISelectText;
    public string selectedText = "Selected";
    public string selectText = "Select";
    public SceneObject? notEnoughCoinsPanel;
    public SceneObject? areYouSurePopUp;

    /// <summary>The pending purchase is for every locked item (true) or for the item shown.</summary>
    public bool _purchaseAllItems;

    public void PurchasePlayerWithCoins()
    {
        _purchaseAllItems = false;
        OpenConfirmation(playerSelection?.GetCoinsValue() ?? 0);
    }

    public void PurchaseAllPlayersWithCoins()
    {
        _purchaseAllItems = true;
        OpenConfirmation(playerSelection?.GetAllPlayerCoinsValue() ?? 0);
    }

    public void AgreedForPurchasing()
    {
        if (_purchaseAllItems)
        {
            BuyAll();
        }
        else
        {
            BuyOne();
        }
    }

    public void NotAgreedToPurchase() => areYouSurePopUp?.SetActive(false);

    public void CloseNotEnoughCoinsPanel() => notEnoughCoinsPanel?.SetActive(false);

    /// <summary>The select control shows that the item is the chosen one.</summary>
    public void SelectedPlayer() => SetSelectLook(interactable: false, selectedText);

    /// <summary>The select control offers the item.</summary>
    public void UnSelectedPlayer() => SetSelectLook(interactable: true, selectText);

    private void OpenConfirmation(int price)
    {
        if (GameManagerGrass.StorageGem < price)
        {
            RefuseShortBalance();
            return;
        }
        if (areYouSurePopUp == null)
        {
            return;
        }
        areYouSurePopUp.SetActive(true);
        areYouSurePopUp.GetComponent<CoinsValueSetter>()?.SetCoinsValue(price);
    }

    private void BuyOne()
    {
        if (playerSelection == null)
        {
            return;
        }
        var price = playerSelection.GetCoinsValue();
        if (!TryPay(price))
        {
            return;
        }
        playerSelection.UnlockPlayer();
        areYouSurePopUp?.SetActive(false);
    }

    private void BuyAll()
    {
        if (playerSelection == null)
        {
            return;
        }
        // Priced again now: something may have been unlocked since the dialog opened.
        var price = playerSelection.GetAllPlayerCoinsValue();
        if (!TryPay(price))
        {
            return;
        }
        GameSettings.UnlockAllPlayers();
        playerSelection.AllUnlockedChecker();
        playerSelection.RefreshSelectedPlayer();
        areYouSurePopUp?.SetActive(false);
    }

    private bool TryPay(int price)
    {
        var balance = GameManagerGrass.StorageGem;
        if (balance < price)
        {
            RefuseShortBalance();
            return false;
        }
        GameManagerGrass.StorageGem = balance - price;
        SoundManager.Instance?.PurchaseCompleteSound();
        return true;
    }

    private void RefuseShortBalance()
    {
        areYouSurePopUp?.SetActive(false);
        notEnoughCoinsPanel?.SetActive(true);
        SoundManager.Instance?.PurchaseFailedSound();
    }

    private void SetSelectLook(bool interactable, string label)
    {
        if (playerUISelectBtn != null)
        {
            playerUISelectBtn.Interactable = interactable;
        }
        if (playerUISelectText != null)
        {
            playerUISelectText.Text = label;
        }
    }
}
