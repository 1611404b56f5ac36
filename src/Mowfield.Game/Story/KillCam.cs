using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Story;

/// <summary>
/// Follows the shot that finishes a level: once the last cover's last enemy has a bullet's damage
/// or less left, the player's bullet nearest to it (the one that lands first; the next one fired
/// when none is on its way) gets the bullet camera until it lands. A shot that misses hands the
/// view back and the next one is watched instead.
/// </summary>
public sealed class KillCam : Component
{
    /// <summary>Just behind the bullet and a little to its right and above: the shot and the target both in view.</summary>
    public static readonly Vector3 Offset = new(0.3f, 0.25f, -1.6f);

    /// <summary>How far ahead of the bullet the camera looks, so the target it flies at is near the middle.</summary>
    public const float AimAhead = 6f;

    public CamerasManager? cameras;
    public FollowCamera? follow;
    public PlayerManager? players;
    public LevelManager? levels;

    /// <summary>The level's HUD: out of sight while the bullet camera runs, so the shot has the screen.</summary>
    public CanvasGroup? hud;

    /// <summary>The dark rim over the screen that says "slow motion": shown exactly while the bullet camera runs.</summary>
    public CanvasGroup? vignette;

    /// <summary>Real seconds the camera stays on a finishing hit, watching the enemy fall in slow motion.</summary>
    public float holdOnHit = 1.4f;

    /// <summary>Where the held camera looks on the fallen enemy, above its feet.</summary>
    public static readonly Vector3 HoldLookOffset = new(0f, 0.9f, 0f);

    /// <summary>How far from the fallen enemy the held camera settles.</summary>
    public const float HoldDistance = 3.4f;

    private float _holdLeft = -1f;

    // The player's shots in flight, newest last; a handful at most with any weapon's fire rate.
    private readonly List<BulletScript> _inFlight = new(16);
    private BulletScript? _tracked;
    private EnemyCoverController? _target;
    private bool _used;

    /// <summary>True while the bullet camera follows a shot.</summary>
    public bool Tracking => _tracked != null;

    /// <summary>True while the bullet camera holds on the enemy the shot finished.</summary>
    public bool Holding => _holdLeft >= 0f;

    /// <summary>The shot the bullet camera follows, or null.</summary>
    public BulletScript? TrackedShot => _tracked;

    /// <summary>The enemy the followed shot is to finish, or null.</summary>
    public EnemyCoverController? Target => _target;

    protected override void OnLateFrame()
    {
        if (_holdLeft >= 0f)
        {
            // The hit lands on screen: a beat on the falling enemy before the view goes back.
            _holdLeft -= Time.UnscaledDeltaTime;
            if (_holdLeft < 0f)
            {
                EndShot();
            }
            return;
        }
        if (_used || levels == null)
        {
            return;
        }
        NoteShots();
        if (_tracked != null)
        {
            if (!Flying(_tracked) || _target is not { isDead: false })
            {
                // Landed: on the enemy it was to finish (hold on the fall, then done), or elsewhere
                // (watch the next one).
                _used = _target is { isDead: true };
                if (_used && _target != null && follow != null && holdOnHit > 0f)
                {
                    follow.HoldOn(_target.Transform, HoldLookOffset);
                    // The shot flew right up to the enemy: back off along the way it came, so the
                    // whole body shows as it falls.
                    var chest = _target.Transform.Position + HoldLookOffset;
                    var back = follow.Transform.Position - chest;
                    back.Y = 0f;
                    back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -_target.Transform.Forward;
                    Engine.Tweening.Tweens.Move(follow.SceneObject, chest + back * HoldDistance + new Vector3(0f, 0.7f, 0f), 0.3f).SetIgnoreTimeScale();
                    _holdLeft = holdOnHit;
                    _tracked = null;
                    return;
                }
                EndShot();
            }
            return;
        }
        if (LastEnemy() is not { } target)
        {
            return;
        }
        BulletScript? nearest = null;
        var best = float.MaxValue;
        var at = target.Transform.Position;
        for (var i = 0; i < _inFlight.Count; i++)
        {
            var shot = _inFlight[i];
            var toTarget = at - shot.Transform.Position;
            var d = toTarget.LengthSquared();
            // A shot that has flown past (a miss) is not coming back.
            if (Vector3.Dot(toTarget, shot.Transform.Forward) > 0f && d < best)
            {
                best = d;
                nearest = shot;
            }
        }
        if (nearest == null || target.health > nearest.damage)
        {
            return;
        }
        _tracked = nearest;
        _target = target;
        follow?.TrackShot(nearest.Transform, Offset, AimAhead);
        cameras?.EnableBulletCamera();
        if (hud != null)
        {
            // Only out of sight: the shoot control underneath stays held if the finger is still on it.
            hud.Alpha = 0f;
        }
        if (vignette != null)
        {
            vignette.Alpha = 1f;
        }
    }

    private void EndShot()
    {
        _holdLeft = -1f;
        _tracked = null;
        _target = null;
        cameras?.DisableBulletCamera();
        if (hud != null)
        {
            hud.Alpha = 1f;
        }
        if (vignette != null)
        {
            vignette.Alpha = 0f;
        }
    }

    private static bool Flying(BulletScript shot) => shot.canMove && shot.SceneObject.ActiveInHierarchy;

    /// <summary>Adds the weapon's newest shot to the ones in flight and drops those that landed.</summary>
    private void NoteShots()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            if (!Flying(_inFlight[i]))
            {
                _inFlight.RemoveAt(i);
            }
        }
        var shot = players?.CurrentPlayer?.GetComponent<WeaponManager>()?.currentWeaponScript?.LastBullet;
        // A pooled bullet fired again is the same object: it counts again once it flies again.
        if (shot != null && Flying(shot) && !_inFlight.Contains(shot))
        {
            _inFlight.Add(shot);
        }
    }

    /// <summary>The last cover's only enemy still standing once that cover has started, or null.</summary>
    private EnemyCoverController? LastEnemy()
    {
        var index = levels!.CurrentLevelIndex;
        if (index < 0 || levels.levels[index].levelObject is not { } level)
        {
            return null;
        }
        CoverHandler? last = null;
        var handlers = level.Transform;
        for (var i = 0; i < handlers.ChildCount; i++)
        {
            if (handlers.GetChild(i).SceneObject.GetComponent<CoverHandler>() is { } handler)
            {
                last = handler;
            }
        }
        return last is { started: true, enemiesList.Count: 1 } && last.enemiesList[0] is { isDead: false } enemy ? enemy : null;
    }
}
