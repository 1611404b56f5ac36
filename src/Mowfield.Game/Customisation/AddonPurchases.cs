/*
 * Routes one shop dialog to whichever of four add-on screens is open. The addonType field is the
 * shared switch: the sale check, both prices, both unlocks and the save each read it when called
 * and go to the matching screen, while the purchase steps themselves come from the base class.
 * Control also runs the other way, since the screens call SelectedAddon or UnSelectedAddon as the
 * player browses, to set the select button. The type must therefore be set before a purchase or
 * save begins.
 */
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Sells the add-ons of the tab that is open (glasses, hair, hair colours, eyes) for coins. A
/// kind with no screen here (none, shoes, dress) sells nothing: starting such a purchase logs one
/// line and opens no dialog, rather than a confirmation that could never be confirmed.
/// </summary>
public sealed class AddonPurchases : ItemPurchases
{
    public AddonType addonType;
    public GlassesSelection? glassesSelection;
    public HairSelection? hairSelection;
    public hairColorColorSelection? hairColorSelection;
    public EyesSelection? eyesSelection;
    public Button? addonUISelectBtn;
    public TextLabel? addonUISelectText;

    public override Currency Currency => Currency.Coins;

    protected override Button? SelectButton => addonUISelectBtn;
    protected override TextLabel? SelectLabel => addonUISelectText;

    /// <summary>
    /// A kind can be sold only while its screen is assigned: Hair with a null hairSelection gives
    /// false, even if the other three screens are set.
    /// </summary>
    protected override bool CanSell => addonType switch
    {
        AddonType.Glasses => glassesSelection != null,
        AddonType.Hair => hairSelection != null,
        AddonType.HairColor => hairColorSelection != null,
        AddonType.Eyes => eyesSelection != null,
        _ => false,
    };

    /// <summary>
    /// Changes only the target of later calls; the price and the button stay as they are until a
    /// screen shows an item.
    /// </summary>
    public void SetAddonType(AddonType type) => addonType = type;

    public void PurchaseAddonWithCoins() => StartPurchase(all: false);

    public void PurchaseAllAddonItemsWithCoins() => StartPurchase(all: true);

    /// <summary>
    /// Called by a screen when the unlocked item shown is already the saved one, so the button has
    /// nothing left to save. The hair screen saves each unlocked choice at once and so calls only
    /// this one.
    /// </summary>
    public void SelectedAddon() => SetSelectLook(interactable: false, selectedText);

    /// <summary>
    /// With item 2 saved and unlocked item 3 shown, the button becomes clickable.
    /// </summary>
    public void UnSelectedAddon() => SetSelectLook(interactable: true, selectText);

    /// <summary>Keeps the add-on shown on the screen of the open kind.</summary>
    public void SelectButtonClick()
    {
        // SaveSelection records the choice and selects it again, and for an unlocked item that
        // leads back to SelectedAddon, which turns the button off.
        switch (addonType)
        {
            case AddonType.Glasses:
                glassesSelection?.SaveSelection();
                break;
            case AddonType.Hair:
                hairSelection?.SaveSelection();
                break;
            case AddonType.HairColor:
                hairColorSelection?.SaveSelection();
                break;
            case AddonType.Eyes:
                eyesSelection?.SaveSelection();
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Zero also stands for a missing screen or an unsold kind, so a zero price alone does not mean
    /// a free item; CanSell tells them apart.
    /// </summary>
    protected override int PriceOfShown() => addonType switch
    {
        AddonType.Glasses => glassesSelection?.GetCoinsValue() ?? 0,
        AddonType.Hair => hairSelection?.GetCoinsValue() ?? 0,
        AddonType.HairColor => hairColorSelection?.GetCoinsValue() ?? 0,
        AddonType.Eyes => eyesSelection?.GetCoinsValue() ?? 0,
        _ => 0,
    };

    protected override int PriceOfAll() => addonType switch
    {
        AddonType.Glasses => glassesSelection?.GetAllGlassesCoinsValue() ?? 0,
        AddonType.Hair => hairSelection?.GetAllHairCoinsValue() ?? 0,
        AddonType.HairColor => hairColorSelection?.GetAllHairColorCoinsValue() ?? 0,
        AddonType.Eyes => eyesSelection?.GetAllEyesCoinsValue() ?? 0,
        _ => 0,
    };

    protected override void UnlockShownItem()
    {
        switch (addonType)
        {
            case AddonType.Glasses:
                glassesSelection?.UnlockGlasses();
                break;
            case AddonType.Hair:
                hairSelection?.UnlockHair();
                break;
            case AddonType.HairColor:
                hairColorSelection?.UnlockHairColor();
                break;
            case AddonType.Eyes:
                eyesSelection?.UnlockEyes();
                break;
            default:
                break;
        }
    }

    protected override void UnlockAllItems()
    {
        // The screen unlocks its items before the kind's flag is set in GameSettings. The hair
        // screen also sets that flag itself once every hair is unlocked.
        switch (addonType)
        {
            case AddonType.Glasses:
                glassesSelection?.UnlockAllGlasses();
                GameSettings.UnlockAllGlasses();
                break;
            case AddonType.Hair:
                hairSelection?.UnlockAllHair();
                GameSettings.UnlockAllHair();
                break;
            case AddonType.HairColor:
                // Hair colours have no all-unlocked flag of their own: every colour's flag is enough.
                hairColorSelection?.UnlockAllHairColor();
                break;
            case AddonType.Eyes:
                eyesSelection?.UnlockAllEyes();
                GameSettings.UnlockAllEyes();
                break;
            default:
                break;
        }
    }
}
