/*
 * Looks up guns by id, keeps at most one in hand and matches the animation driver's armed or
 * unarmed state to it. ActivateGun puts the old gun away before it looks for the new one, and
 * changes of state stop firing first.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Combat;

/// <summary>
/// Arms and fires a character driven by the animation parameter driver: the gun in hand is one
/// of <see cref="guns"/>, and firing only sets the driver's fire flag.
/// </summary>
public class ShootingManager : Component
{
    public bool hasInitialGun;
    public int initialGunId;
    public Gun[] guns = [];
    public Gun? _currentGun;
    public AnimatorController? _animatorController;

    protected override void OnStart()
    {
        _animatorController ??= GetComponent<AnimatorController>();
        if (hasInitialGun)
        {
            ActivateGun(initialGunId);
        }
    }

    public Gun? CurrentGun => _currentGun;

    public void InitialGun() => ActivateGun(initialGunId);

    public void ActivateGun(int gunId)
    {
        // Happens before the lookup, so an unknown id leaves the character unarmed rather than
        // holding the old gun.
        DeActivateGun();
        if (FindGunWithId(gunId) is not { } index)
        {
            return;
        }
        _currentGun = guns[index];
        _currentGun.InIt();
        _currentGun.Activate();
        SetArmedState();
    }

    public void DeActivateGun()
    {
        if (_currentGun == null)
        {
            return;
        }
        // Firing and the armed state end while the gun is still current; only then is it
        // deactivated and let go.
        StopFiring();
        SetUnarmedState();
        _currentGun.DeActivate();
        _currentGun = null;
    }

    public void StartFiring() => _animatorController?.StartFire();

    public void StopFiring() => _animatorController?.StopFire();

    public void SetArmedState()
    {
        StopFiring();
        SetState(StateType.Armed);
    }

    public void SetUnarmedState()
    {
        StopFiring();
        SetState(StateType.Unarmed);
    }

    public void SetState(StateType stateType) => _animatorController?.SetState(stateType);

    /// <summary>
    /// Gives the index of the first match, skipping empty slots. Null means not found, because 0 is
    /// a valid index.
    /// </summary>
    public int? FindGunWithId(int id)
    {
        for (var i = 0; i < guns.Length; i++)
        {
            if (guns[i] != null && guns[i].GetId() == id)
            {
                return i;
            }
        }
        return null;
    }
}
