using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>Decides the animation bool "IsGun".</summary>
public enum WeaponType
{
    Gun = 0,
    Pistol = 1,
}

/// <summary>One weapon a character can hold.</summary>
public struct WeaponStr
{
    public string description;
    public int weaponId;
    public WeaponType weaponType;
    public SceneObject? weaponObject;

    /// <summary>Shots per second; a burst is one second's worth.</summary>
    public float fireRate;
}

/// <summary>
/// The weapons a shooter can carry and the one in hand. The player's fires continuously while it
/// is in firing position; an enemy's fires one burst per call.
/// </summary>
public class WeaponManager : Component
{
    public WeaponStr[] weapons = [];
    public WeaponStr? currentWeapon;
    public WeaponScript? currentWeaponScript;
    public PlayerAnimationController? playerAnimationController;
    public EnemyCoverController? ecc;
    public bool fireRoutineRunning;
    public bool isOnPlayer;
    public bool randomizeWeaponOnEnemy;
    public int enemyWeaponId;
    public bool testing;
    public int testingWeaponId;

    public bool InFiringPosition { get; set; }

    /// <summary>
    /// An enemy's mark: each shot of a burst leaves the muzzle towards this placement,
    /// <see cref="aimHeight"/> above it, wherever it is at that shot. Unset: the muzzle's own facing.
    /// </summary>
    public Transform? aimTarget;

    /// <summary>Height above <see cref="aimTarget"/> that the shots fly at (a standing body's chest).</summary>
    public float aimHeight;

    public bool IsWeaponNull => currentWeapon == null;

    protected override void OnStart()
    {
        if (isOnPlayer)
        {
            playerAnimationController ??= GetComponent<PlayerAnimationController>();
        }
        else
        {
            ecc ??= GetComponent<EnemyCoverController>();
        }
        int id;
        if (testing)
        {
            id = testingWeaponId;
        }
        else if (isOnPlayer)
        {
            id = GameSettings.SelectedWeaponId;
        }
        else if (randomizeWeaponOnEnemy && weapons.Length > 0)
        {
            id = weapons[World.Random.Range(0, weapons.Length)].weaponId;
        }
        else
        {
            id = enemyWeaponId;
        }
        SetWeaponWithId(id);
    }

    public void SetWeaponWithId(int weaponId)
    {
        for (var i = 0; i < weapons.Length; i++)
        {
            if (weapons[i].weaponId == weaponId)
            {
                SetWeapon(weapons[i]);
                return;
            }
        }
    }

    public void SetWeapon(WeaponStr weapon)
    {
        ResetAllWeapons();
        currentWeapon = weapon;
        currentWeaponScript = weapon.weaponObject?.GetComponent<WeaponScript>();
        var isGun = weapon.weaponType == WeaponType.Gun;
        if (isOnPlayer)
        {
            playerAnimationController?.SetAnimBool(AnimatorParameters.IsGun, isGun);
        }
        else
        {
            ecc?.SetAnimBool(AnimatorParameters.IsGun, isGun);
        }
        weapon.weaponObject?.SetActive(true);
    }

    public void NoWeapon() => ResetAllWeapons();

    public void ResetAllWeapons()
    {
        currentWeapon = null;
        currentWeaponScript = null;
        foreach (var row in weapons)
        {
            row.weaponObject?.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        // The burst in progress runs on the frame clock, so bursts all game long allocate nothing.
        if (fireRoutineRunning)
        {
            Burst(Time.DeltaTime);
        }
        if (!isOnPlayer)
        {
            return;
        }
        if (InFiringPosition)
        {
            Fire();
        }
        else if (fireRoutineRunning)
        {
            StopBurst();
        }
    }

    private bool OwnerAlive => isOnPlayer
        ? GetComponent<PlayerCoverController>() is not { IsDead: true }
        : ecc == null || !ecc.isDead;

    private int _shotsLeft;
    private float _nextShotIn;
    private float _gap;

    /// <summary>Starts a burst: one second's worth of shots (the fire rate, truncated), 1 / fire rate apart.</summary>
    public void Fire()
    {
        if (!OwnerAlive || currentWeaponScript == null || fireRoutineRunning)
        {
            return;
        }
        fireRoutineRunning = true;
        if (currentWeapon is not { } weapon)
        {
            fireRoutineRunning = false;
            return;
        }
        _shotsLeft = (int)weapon.fireRate;
        _gap = 1f / weapon.fireRate;
        _nextShotIn = 0f;
        Burst(0f);
    }

    private void Burst(float dt)
    {
        _nextShotIn -= dt;
        while (_nextShotIn <= 1e-5f)
        {
            if (_shotsLeft <= 0 || !OwnerAlive)
            {
                StopBurst();
                return;
            }
            currentWeaponScript?.Fire();
            _shotsLeft--;
            _nextShotIn += _gap;
        }
    }

    private void StopBurst()
    {
        _shotsLeft = 0;
        fireRoutineRunning = false;
    }
}
