using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// The in-level weapon button: hands the player the next weapon of its list that is unlocked,
/// wrapping round to the start. The stored selected weapon stays as it was.
/// </summary>
public class WeaponSwitcher : Component
{
    public const string AllottedLog = "Successfully Allotted Next Weapon";
    public const string NotAllottedLog = "Not Able To Allot Next Weapon";

    public int currentWeaponId;
    public WeaponManager? wm;
    public WeaponStr[] weaponList = [];
    public int currentWeaponIndex;

    protected override void OnStart() => currentWeaponId = GameSettings.SelectedWeaponId;

    public void SwitchWeapon()
    {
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
