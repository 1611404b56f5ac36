using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Sells the level picked, or every locked level of the open list, for coins, through the one
/// purchase flow of every item screen (a short balance opens the not-enough panel straight away).
/// With modes, the list that is enabled tells it which mode it sells for. Buying every level
/// unlocks the levels of the open list only, not the other mode's too. Its dialogs leave through
/// their exit effect.
/// </summary>
public sealed class LevelPurchases : ItemPurchases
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

    private LevelSelection? _currentSelection;
    private Button? _currentButton;
    private TextLabel? _currentText;

    /// <summary>The list purchases are made for now.</summary>
    public LevelSelection? CurrentSelection => _currentSelection;

    public override Currency Currency => Currency.Coins;

    protected override bool CanSell => _currentSelection != null;
    protected override Button? SelectButton => _currentButton;
    protected override TextLabel? SelectLabel => _currentText;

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

    public void PurchaseLevelWithCoins() => StartPurchase(all: false);

    public void PurchaseAllLevelsWithCoins() => StartPurchase(all: true);

    /// <summary>Levels have no select look of their own; the list's play button does that work.</summary>
    public void SelectedLevel()
    {
    }

    public void UnSelectedLevel()
    {
    }

    protected override int PriceOfShown() => _currentSelection?.GetCoinsValue() ?? 0;

    protected override int PriceOfAll() => _currentSelection?.GetAllLevelCoinsValue() ?? 0;

    protected override void UnlockShownItem() => _currentSelection?.UnlockLevel();

    protected override void UnlockAllItems()
    {
        if (_currentSelection == null)
        {
            return;
        }
        // The all-levels flag opens both modes' lists, but only this list's levels were paid
        // for: unlock them one by one (staying on the level shown), and let the list's check
        // raise the flag once the other mode has nothing locked either.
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
    }

    public override void CloseNotEnoughCoinsPanel()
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

    protected override void CloseConfirmation()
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
