using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// The in-level weapon button: hands the player the next weapon of its list that is unlocked,
/// wrapping round to the start. The stored selected weapon stays as it was. With nothing else
/// owned to switch to, the button is drawn disabled rather than taking taps that do nothing.
/// </summary>
public class WeaponSwitcher : Component
{
    public const string AllottedLog = "Successfully Allotted Next Weapon";
    public const string NotAllottedLog = "Not Able To Allot Next Weapon";

    public int currentWeaponId;
    public WeaponManager? wm;
    public WeaponStr[] weaponList = [];
    public int currentWeaponIndex;

    /// <summary>The button that switches; disabled while the player owns one weapon only.</summary>
    public Button? button;

    private bool _checkedButton;

    protected override void OnStart() => currentWeaponId = GameSettings.SelectedWeaponId;

    protected override void OnFrame()
    {
        // Once, as soon as the player is there: nothing unlocks a weapon during a level.
        if (_checkedButton || button == null)
        {
            return;
        }
        var manager = Managers.Instance?.PlayerManager?.CurrentPlayer?.GetComponent<WeaponManager>();
        if (manager == null)
        {
            return;
        }
        _checkedButton = true;
        button.Interactable = HasAnotherWeapon(manager.weapons);
    }

    /// <summary>Whether the list holds an owned weapon besides the one in hand.</summary>
    public bool HasAnotherWeapon(WeaponStr[] weapons)
    {
        var allUnlocked = GameSettings.AllWeaponsUnlocked == 1;
        foreach (var w in weapons)
        {
            if (w.weaponId != currentWeaponId && (allUnlocked || !WeaponSelector.IsLocked(World, w.weaponId)))
            {
                return true;
            }
        }
        return false;
    }

    public void SwitchWeapon()
    {
        // Looked up on each call, since the PlayerManager can change its current character.
        wm = Managers.Instance?.PlayerManager?.CurrentPlayer?.GetComponent<WeaponManager>();
        if (wm == null)
        {
            return;
        }
        weaponList = wm.weapons;
        var current = -1;
        for (var i = 0; i < weaponList.Length; i++)
        {
            if (weaponList[i].weaponId == currentWeaponId)
            {
                current = i;
                break;
            }
        }
        if (current < 0)
        {
            return;
        }
        if (TryAllot(current + 1))
        {
            return;
        }
        // Wraps round: in a list of three with index 2 current, TryAllot(3) finds nothing and this
        // search begins again at 0.
        Log.Info(TryAllot(0) ? AllottedLog : NotAllottedLog);
    }

    private bool TryAllot(int from)
    {
        var allUnlocked = GameSettings.AllWeaponsUnlocked == 1;
        for (var i = from; i < weaponList.Length; i++)
        {
            var id = weaponList[i].weaponId;
            if (allUnlocked || !WeaponSelector.IsLocked(World, id))
            {
                wm!.SetWeaponWithId(id);
                currentWeaponId = id;
                currentWeaponIndex = i;
                return true;
            }
        }
        return false;
    }
}
