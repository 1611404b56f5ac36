using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Sells weapons for coins. The weapon screen's canvas is drawn through its camera, in front of
/// the preview; while one of its panels is open that canvas is drawn over everything instead, so
/// nothing of the preview can come in front of the dialog.
/// </summary>
public sealed class WeaponPurchases : ItemPurchases
{
    public WeaponSelector? weaponSelector;
    public Button? weaponUISelectBtn;
    public TextLabel? weaponUISelectText;

    public override Currency Currency => Currency.Coins;

    protected override bool CanSell => weaponSelector != null;
    protected override Button? SelectButton => weaponUISelectBtn;
    protected override TextLabel? SelectLabel => weaponUISelectText;

    public void PurchaseWeaponWithCoins() => StartPurchase(all: false);

    public void PurchaseAllWeaponsWithCoins() => StartPurchase(all: true);

    public void SelectedWeapon() => SetSelectLook(interactable: false, selectedText);

    public void UnSelectedWeapon() => SetSelectLook(interactable: true, selectText);

    protected override void PanelSwitched(SceneObject panel, bool open)
    {
        if (Canvas.Of(panel)?.RootCanvas is { } canvas)
        {
            canvas.RenderMode = open ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.ScreenSpaceCamera;
        }
    }

    /// <summary>
    /// Without a selector this gives 0, which means no price rather than free; CanSell is false
    /// then.
    /// </summary>
    protected override int PriceOfShown() => weaponSelector?.GetCoinsValue() ?? 0;

    protected override int PriceOfAll() => weaponSelector?.GetAllWeaponCoinsValue() ?? 0;

    protected override void UnlockShownItem() => weaponSelector?.UnlockWeapon();

    protected override void UnlockAllItems()
    {
        if (weaponSelector == null)
        {
            return;
        }
        // Must come before the check, which returns early while AllWeaponsUnlocked is 0 and any
        // weapon is locked.
        GameSettings.UnlockAllWeapons();
        weaponSelector.AllUnlockedChecker();
        if (weaponSelector.ShownItemId > 0)
        {
            // Selecting again redraws the shown weapon's lock state, and also makes it the current
            // selection.
            weaponSelector.SelectWeapon(weaponSelector.ShownItemId);
        }
    }
}
