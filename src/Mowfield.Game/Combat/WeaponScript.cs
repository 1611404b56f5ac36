using System.Numerics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>
/// A weapon model: fires one bullet at a time from its muzzle, turning the muzzle by a small
/// repeating sideways pattern. The turn stays on the muzzle, so the offsets add up shot by shot;
/// an enemy's weapon with a mark (<see cref="WeaponManager.aimTarget"/>) points the muzzle at it
/// first, and the added-up turn is taken from that line.
/// </summary>
public class WeaponScript : Component
{
    public WeaponManager? weaponManager;
    public Transform? bulletSpawnPoint;
    public ObjectTemplate? bullet;
    public AudioClip? shootingSound;

    /// <summary>How far ahead of the gun's grip the flash shows: about a barrel's length.</summary>
    public const float FlashAhead = 0.35f;

    /// <summary>The flash at the muzzle, one per shot, from the world's pool.</summary>
    public ObjectTemplate? muzzleFlash;

    /// <summary>The spent case thrown out to the weapon's right, one per shot, from the world's pool.</summary>
    public ObjectTemplate? shell;

    /// <summary>Damage each bullet of this weapon does; 0 leaves the bullet's own.</summary>
    public float damage;
    public AudioSource? _audioSource;
    public int _currentRandIndex;
    public float[] _randVal1 = [-2f, 0f, 2f];
    public float[] _randVal2 = [5f, 0f, -5f];
    public float[] _selectedRandVal = [];

    // The pattern's turns added up, for shots aimed at a mark (the muzzle is pointed afresh each time).
    private float _aimedTurn;

    /// <summary>The bullet this weapon fired last (for a camera that follows a shot).</summary>
    public BulletScript? LastBullet { get; private set; }

    /// <summary>Shots this weapon has fired.</summary>
    public int ShotsFired { get; private set; }

    protected override void OnStart()
    {
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource != null)
        {
            _audioSource.Clip = shootingSound;
        }
        _currentRandIndex = 0;
    }

    public void Fire()
    {
        _selectedRandVal = _randVal2;
        if (weaponManager is { isOnPlayer: true })
        {
            _selectedRandVal = _randVal1;
            if (!weaponManager.InFiringPosition)
            {
                return;
            }
        }
        if (bullet == null || _selectedRandVal.Length == 0)
        {
            return;
        }
        var muzzle = bulletSpawnPoint ?? Transform;
        var offset = _selectedRandVal[_currentRandIndex % _selectedRandVal.Length];
        _currentRandIndex = (_currentRandIndex + 1) % _selectedRandVal.Length;
        if (weaponManager is { isOnPlayer: false, aimTarget: { } mark } && !mark.SceneObject.IsGone)
        {
            var line = mark.Position + new Vector3(0f, weaponManager.aimHeight, 0f) - muzzle.Position;
            _aimedTurn = MathUtil.DeltaAngle(0f, _aimedTurn + offset);
            if (line.LengthSquared() > 1e-8f)
            {
                muzzle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _aimedTurn * MathUtil.Deg2Rad) * MathUtil.LookRotation(Vector3.Normalize(line));
            }
        }
        else
        {
            var euler = muzzle.EulerAngles;
            muzzle.Rotation = MathUtil.Euler(euler.X, euler.Y + offset, euler.Z);
        }
        var shot = World.GetSystem<ObjectPools>().For(bullet).Get(muzzle.Position, muzzle.Rotation);
        LastBullet = shot.GetComponent<BulletScript>();
        ShotsFired++;
        if (damage > 0f && LastBullet != null)
        {
            LastBullet.damage = damage;
        }
        var pools = World.GetSystem<ObjectPools>();
        // The bullet leaves from the body's line of fire; what the eye sees comes from the gun in the hand.
        var gun = Transform.Position;
        if (muzzleFlash != null)
        {
            pools.For(muzzleFlash).Get(gun + muzzle.Forward * FlashAhead, muzzle.Rotation);
        }
        if (shell != null)
        {
            // Thrown out of the side: the case's forward is the muzzle's right, tipped up.
            var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
            pools.For(shell).Get(gun, muzzle.Rotation * right);
        }
        PlayFireSound();
    }

    public void PlayFireSound()
    {
        if (_audioSource is { Clip: not null })
        {
            _audioSource.Play();
        }
    }
}
