using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Sells the level picked, or every locked level of the open list, for coins. It buys the way
/// the garage does: a short balance opens the not-enough panel straight away instead of asking
/// the player to agree to what cannot happen; a purchase plays the purchase sound, a refusal the
/// failed one. With modes, the list that is enabled tells it which mode it sells for. Buying
/// every level unlocks the levels of the open list only, not the other mode's too.
/// </summary>
public sealed class LevelPurchases : Component
{
    public LevelSelection? levelSelection;
    public LevelSelection? casualLevelSelection;
    public LevelSelection? storyLevelSelection;
    public Button? levelUISelectBtn;
    public Button? casualLevelUISelectBtn;
    public Button? storyLevelUISelectBtn;
    public TextLabel? levelUISelectText;
    public TextLabel? casualLevelUISelectText;
    public TextLabel? storyLevelUISelectText;
    public string selectedText = "Selected";
    public string selectText = "Select";
    public SceneObject? notEnoughCoinsPanel;
    public SceneObject? areYouSurePopUp;

    /// <summary>The pending purchase is for every locked level (true) or for the level picked.</summary>
    public bool _purchaseAllItems;

    private LevelSelection? _currentSelection;
    private Button? _currentButton;
    private TextLabel? _currentText;

    /// <summary>The list purchases are made for now.</summary>
    public LevelSelection? CurrentSelection => _currentSelection;

    public void SetLevelSelectionMode(GameModes mode)
    {
        (_currentSelection, _currentButton, _currentText) = mode switch
        {
            GameModes.CasualMode => (casualLevelSelection, casualLevelUISelectBtn, casualLevelUISelectText),
            GameModes.StoryMode => (storyLevelSelection, storyLevelUISelectBtn, storyLevelUISelectText),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
    }

    public void SetLevelSelection() => (_currentSelection, _currentButton, _currentText) = (levelSelection, levelUISelectBtn, levelUISelectText);

    public void PurchaseLevelWithCoins()
    {
        _purchaseAllItems = false;
        OpenConfirmation(_currentSelection?.GetCoinsValue() ?? 0);
    }

    public void PurchaseAllLevelsWithCoins()
    {
        _purchaseAllItems = true;
        OpenConfirmation(_currentSelection?.GetAllLevelCoinsValue() ?? 0);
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

    public void NotAgreedToPurchase() => CloseConfirmation();

    public void CloseNotEnoughCoinsPanel()
    {
        var panel = notEnoughCoinsPanel?.GetComponentInChildren<NotEnoughCoinsPanel>(includeInactive: true);
        if (panel != null && panel.SceneObject.ActiveInHierarchy)
        {
            panel.ClosePanel();
        }
        else
        {
            notEnoughCoinsPanel?.SetActive(false);
        }
    }

    /// <summary>Levels have no select look of their own; the list's play button does that work.</summary>
    public void SelectedLevel()
    {
    }

    public void UnSelectedLevel()
    {
    }

    private void OpenConfirmation(int price)
    {
        if (GameSettings.Coins < price)
        {
            RefuseShortBalance();
            return;
        }
        if (areYouSurePopUp == null)
        {
            return;
        }
        areYouSurePopUp.SetActive(true);
        areYouSurePopUp.GetComponentInChildren<CoinsValueSetter>(includeInactive: true)?.SetCoinsValue(price);
    }

    private void BuyOne()
    {
        if (_currentSelection == null)
        {
            return;
        }
        if (!TryPay(_currentSelection.GetCoinsValue()))
        {
            return;
        }
        _currentSelection.UnlockLevel();
        CloseConfirmation();
    }

    private void BuyAll()
    {
        if (_currentSelection == null)
        {
            return;
        }
        // Priced again now: a level may have been unlocked since the dialog opened.
        if (!TryPay(_currentSelection.GetAllLevelCoinsValue()))
        {
            return;
        }
        // The all-levels flag opens both modes' lists, but only this list's levels were paid
        // for: unlock them one by one (staying on the level shown), and let the list's check raise the flag once the other
        // mode has nothing locked either.
        foreach (var each in _currentSelection.levels)
        {
            _currentSelection.SetLockStatus(each.id, false);
        }
        _currentSelection.UpdateLevelStatus();
        _currentSelection.AllUnlockedChecker();
        if (_currentSelection.currentLevel is { id: > 0 } level)
        {
            _currentSelection.SelectLevel(level.id);
        }
        CloseConfirmation();
    }

    private bool TryPay(int price)
    {
        if (GameSettings.Coins < price)
        {
            RefuseShortBalance();
            return false;
        }
        GameSettings.RemoveCoins(price);
        SoundManager.Instance?.PurchaseCompleteSound();
        return true;
    }

    private void RefuseShortBalance()
    {
        areYouSurePopUp?.SetActive(false);
        notEnoughCoinsPanel?.SetActive(true);
        SoundManager.Instance?.PurchaseFailedSound();
    }

    private void CloseConfirmation()
    {
        var panel = areYouSurePopUp?.GetComponentInChildren<AreYouSurePanel>(includeInactive: true);
        if (panel != null && panel.SceneObject.ActiveInHierarchy)
        {
            panel.ClosePanel();
        }
        else
        {
            areYouSurePopUp?.SetActive(false);
        }
    }
}
