using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The tab bar of the character modification screen: one selection screen open at a time, its
/// tab's mark lit, and the add-on purchase component told which kind it sells. Tabs may be left
/// unassigned; they are skipped. Besides the character and add-on tabs, this screen gives the
/// weapon and the hair colours tabs of their own (each opened only when its screen is assigned).
/// </summary>
public sealed class TabSelection : Component
{
    public Button? playerTab;
    public Button? weaponTab;
    public Button? glassesTab;
    public Button? hairTab;
    public Button? hairColorTab;
    public Button? eyesTab;
    public Button? dressTab;
    public Button? shoesTab;

    public SceneObject? playerSelection;
    public SceneObject? weaponSelection;
    public SceneObject? glassesSelection;
    public SceneObject? hairSelection;
    public SceneObject? hairColorSelection;
    public SceneObject? eyesSelection;
    public SceneObject? dressSelection;
    public SceneObject? shoesSelection;

    public AddonPurchases? addonPurchases;

    /// <summary>The control panel of the players screen and the one of the add-on screens.</summary>
    public SceneObject? playerSelectionUI;
    public SceneObject? addonUI;

    /// <summary>The two control panels are switched with the tabs.</summary>
    public bool differentAddonUI;

    /// <summary>Open the players tab on start-up.</summary>
    public bool hasPlayerTab = true;

    /// <summary>Show only the tabs the character supports, a moment after start-up.</summary>
    public bool checkAddonsOnStart = true;

    public InitiateMethod initiateMethod = InitiateMethod.Enable;

    private const float CheckAddonsDelay = 0.01f;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            StartUp();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            StartUp();
        }
    }

    private void StartUp()
    {
        if (hasPlayerTab)
        {
            EnablePlayerTab();
        }
        if (checkAddonsOnStart)
        {
            Invoke(CheckAddonsOnPlayer, CheckAddonsDelay, nameof(CheckAddonsOnPlayer));
        }
    }

    public void EnablePlayerTab()
    {
        if (playerTab == null)
        {
            return;
        }
        CloseAllTabs();
        Open(playerTab, playerSelection);
        if (differentAddonUI)
        {
            playerSelectionUI?.SetActive(true);
            addonUI?.SetActive(false);
        }
    }

    /// <summary>The weapon tab: a screen of its own, not an add-on, so the control panels stay as they are.</summary>
    public void EnableWeaponTab()
    {
        if (weaponTab == null || weaponSelection == null)
        {
            return;
        }
        CloseAllTabs();
        Open(weaponTab, weaponSelection);
    }

    public void EnableGlassesTab() => OpenAddonTab(glassesTab, glassesSelection, AddonType.Glasses);

    public void EnableHairTab() => OpenAddonTab(hairTab, hairSelection, AddonType.Hair);

    /// <summary>Opens the hair colours when they have a screen of their own (otherwise they sit on the hair screen).</summary>
    public void EnableHairColorTab()
    {
        if (hairColorSelection != null)
        {
            OpenAddonTab(hairColorTab, hairColorSelection, AddonType.HairColor);
        }
    }

    public void EnableEyesTab() => OpenAddonTab(eyesTab, eyesSelection, AddonType.Eyes);

    public void EnableShoesTab() => OpenAddonTab(shoesTab, shoesSelection, AddonType.Shoes);

    public void EnableDressTab() => OpenAddonTab(dressTab, dressSelection, AddonType.Dress);

    /// <summary>Shows only the tabs of what the character in view can change; stops at the first tab not assigned.</summary>
    public void CheckAddonsOnPlayer()
    {
        var handler = World.FindObjectOfType<AddonsHandler>();
        if (handler == null)
        {
            return;
        }
        if (eyesTab == null)
        {
            return;
        }
        eyesTab.SceneObject.SetActive(handler.canChangeEyeColor);
        if (hairTab == null)
        {
            return;
        }
        hairTab.SceneObject.SetActive(handler.canChangeHair);
        if (hairColorTab == null)
        {
            return;
        }
        hairColorTab.SceneObject.SetActive(handler.canChangeHairColor);
        if (glassesTab == null)
        {
            return;
        }
        glassesTab.SceneObject.SetActive(handler.hasGlasses);
    }

    private void OpenAddonTab(Button? tab, SceneObject? screen, AddonType type)
    {
        if (tab == null)
        {
            return;
        }
        CloseAllTabs();
        Open(tab, screen);
        addonPurchases?.SetAddonType(type);
        if (differentAddonUI)
        {
            playerSelectionUI?.SetActive(false);
            addonUI?.SetActive(true);
        }
    }

    private static void Open(Button tab, SceneObject? screen)
    {
        screen?.SetActive(true);
        Mark(tab)?.SetActive(true);
    }

    private void CloseAllTabs()
    {
        Close(playerTab, playerSelection);
        Close(weaponTab, weaponSelection);
        Close(glassesTab, glassesSelection);
        Close(hairTab, hairSelection);
        if (hairColorSelection != null)
        {
            Close(hairColorTab, hairColorSelection);
        }
        Close(eyesTab, eyesSelection);
        Close(dressTab, dressSelection);
        Close(shoesTab, shoesSelection);
        addonPurchases?.SetAddonType(AddonType.None);
    }

    private static void Close(Button? tab, SceneObject? screen)
    {
        if (tab == null)
        {
            return;
        }
        screen?.SetActive(false);
        Mark(tab)?.SetActive(false);
    }

    // A tab's first child is the mark of its open state.
    private static SceneObject? Mark(Button tab) => tab.Transform.ChildCount > 0 ? tab.Transform.GetChild(0).SceneObject : null;
}
