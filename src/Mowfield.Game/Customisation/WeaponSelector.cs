using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The weapons screen, with a free choice of bullet colour. Browsing writes the chosen weapon
/// at once so the preview holds it; leaving the screen puts the last saved weapon back.
/// </summary>
public sealed class WeaponSelector : ItemSelection<WeaponSelector.Weapon>
{
    public const string FirstTimeKey = "weaponSelectionFirstTime";
    public const string LockKeyPrefix = "weaponLocked";
    public const string LastSelectedKey = "LastSelectedWeaponId";

    /// <summary>Also written on an unlock, by weapon id less one; nothing reads it back.</summary>
    public const string UnlockedWeaponKeyPrefix = "Weapon";

    private static readonly SelectionKeys WeaponKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 6, -0.3f);

    public sealed record Weapon : SelectionItem
    {
        public SceneObject? associatedObject;
    }

    /// <summary>A bullet colour: free, no lock; <see cref="selectBtn"/> is the mark on the chosen one.</summary>
    public sealed record BulletColor
    {
        public string name = "";
        public int id;
        public SceneObject? selectBtn;
    }

    public Weapon[] weapons = [];
    public SceneObject? weaponContent;
    public TextLabel? weaponName;
    public SceneObject[] unlockAllWeaponObjects = [];
    public BulletColor[] bullets = [];

    protected override SelectionKeys Keys => WeaponKeys;
    protected override Weapon[] Items => weapons;
    protected override SceneObject? Content => weaponContent;
    protected override bool UsesToggles => true;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedWeaponId;
        set => GameSettings.SelectedWeaponId = value;
    }

    /// <summary>Whether a weapon may be used: its own flag, or every weapon bought together.</summary>
    public static bool IsLocked(World world, int weaponId) =>
        world.Prefs.GetInt(LockKeyPrefix + weaponId.ToString(CultureInfo.InvariantCulture), 0) == 0
        && world.Prefs.GetInt(EnumNames.Of(GameConstants.AllWeaponsUnlocked), 0) != 1;

    protected override void OnStart()
    {
        CollectEntries();
        FirstTimeChecks(1, () => GameSettings.SelectedBulletId = 1, w => GameSettings.SelectedWeaponId = w.id);
        UpdateStatus();
        ToggleCheck(switchOffFirst: false);
        if (FirstSelected() is { } selected)
        {
            SelectWeapon(selected.id);
        }
        SelectBullet(GameSettings.SelectedBulletId);
    }

    /// <summary>Leaving the screen drops an unsaved preview, in the store and in view.</summary>
    protected override void OnDisabled()
    {
        if (FirstTime == 0)
        {
            return; // never opened: nothing was previewed
        }
        GameSettings.SelectedWeaponId = LastSavedId;
        UpdateStatus();
        // The preview holds the saved weapon again too, not the one last browsed.
        HideAllWeapons();
        var index = FindIndexById(LastSavedId);
        if (index >= 0)
        {
            weapons[index].associatedObject?.SetActive(true);
        }
    }

    /// <summary>Shows a weapon and holds it in the preview.</summary>
    public void SelectWeapon(int id)
    {
        HideAllWeapons();
        var record = Show(id, "No weapon Found With Id: ");
        if (record == null)
        {
            return;
        }
        GameSettings.SelectedWeaponId = id;
        record.associatedObject?.SetActive(true);
        if (weaponName != null)
        {
            weaponName.Text = record.name;
        }
        ShowPrice(record);
        if (record.isLocked && GameSettings.AllWeaponsUnlocked != 1)
        {
            EnableLockedUI(true);
        }
        else
        {
            EnableLockedUI(false);
            GameSettings.SelectedWeaponId = id;
            UpdateStatus();
        }
    }

    /// <summary>Makes the weapon shown the one used in the story levels.</summary>
    public void SaveSelection()
    {
        LastSavedId = GameSettings.SelectedWeaponId;
        SelectWeapon(GameSettings.SelectedWeaponId);
    }

    /// <summary>Chooses the colour of the bullets fired; every colour is free.</summary>
    public void SelectBullet(int bulletId)
    {
        foreach (var bullet in bullets)
        {
            bullet.selectBtn?.SetActive(false);
        }
        foreach (var bullet in bullets)
        {
            if (bullet.id == bulletId)
            {
                GameSettings.SelectedBulletId = bulletId;
                bullet.selectBtn?.SetActive(true);
                return;
            }
        }
    }

    public void UnlockWeapon()
    {
        Prefs.SetInt(UnlockedWeaponKeyPrefix + (ShownId - 1).ToString(CultureInfo.InvariantCulture), 1);
        SetLockStatus(ShownId, false);
        Prefs.Flush();
        UnlockShown();
    }

    public void UnlockAllWeapon() => UnlockEveryItem();

    protected override void AfterUnlock(int id)
    {
        SelectWeapon(id);
        AllUnlockedChecker();
    }

    public void AllUnlockedChecker()
    {
        if (GameSettings.AllWeaponsUnlocked == 0 && AnyLocked())
        {
            return;
        }
        foreach (var o in unlockAllWeaponObjects)
        {
            o?.SetActive(false);
        }
        GameSettings.UnlockAllWeapons();
    }

    public int GetAllWeaponCoinsValue() => GetAllCoinsValue();

    private void HideAllWeapons()
    {
        foreach (var w in weapons)
        {
            w.associatedObject?.SetActive(false);
        }
    }
}
