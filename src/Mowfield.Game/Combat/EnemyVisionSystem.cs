using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>
/// An enemy's eyes. For an unarmed enemy the visible cone is the whole threat: while the player
/// stands inside its range and angle with nothing between, the cone turns red and narrows, and
/// after <see cref="getCaughtTime"/> seconds in sight the player is caught. An armed enemy only
/// asks it where the player is.
/// </summary>
public class EnemyVisionSystem : Component
{
    public static readonly Color Seen = new(1f, 0f, 0f, 0.5f);
    public static readonly Color Unseen = new(0f, 1f, 0f, 0.5f);

    public bool playerIsVisible;
    /// <summary>
    /// Seconds in sight, rising and falling at the same rate and never below zero: 2 s seen and
    /// then 0.5 s hidden leaves 1.5 s.
    /// </summary>
    public float _timeOfPlayerVisibility;
    public float getCaughtTime = 3f;
    public Transform? eye;
    public Transform? eyeMesh;
    /// <summary>
    /// Limits on the cone's X scale, tested before it is halved or doubled. From 250 it halves to
    /// 125 and stops there, since 125 is not above the minimum; from 300 it would go to 150 and
    /// then 75.
    /// </summary>
    public float eyeMeshMin = 125f;
    public float eyeMeshMax = 250f;
    public float viewRadius = 20f;
    /// <summary>
    /// The full opening in degrees, half to each side: 40 accepts targets up to 20 degrees off the
    /// eye's forward.
    /// </summary>
    public float viewAngle = 40f;
    public Transform? visibleTarget;
    public int targetMask;
    public int obstacleMask;
    public SceneObject? _playerObject;
    public MeshRenderer? _eyeMeshRenderer;

    private VisionCone? _cone;
    private Routine? _search;
    /// <summary>
    /// Shared by both sphere queries, so a result holds only until the next query, and only entries
    /// below the returned count belong to it. Its length caps a query at 16 colliders.
    /// </summary>
    private readonly Collider[] _hits = new Collider[16];

    public bool IsShooter { get; set; }

    /// <summary>Set when its enemy dies: the eyes close for good, so a dead watcher never catches anyone.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Stops the search, forgets what it saw and switches the sight off for the rest of the enemy's life.</summary>
    public void Close()
    {
        IsClosed = true;
        StopSearchingForTarget();
        visibleTarget = null;
        playerIsVisible = false;
        _timeOfPlayerVisibility = 0f;
    }

    protected override void OnStart()
    {
        _eyeMeshRenderer ??= eyeMesh?.SceneObject.GetComponent<MeshRenderer>();
        _cone = eyeMesh?.SceneObject.GetComponent<VisionCone>();
    }

    public void StartSearchingForTarget()
    {
        // Ends an earlier search first, so that two never run side by side. The first look comes
        // one period, 0.2 s, after the start.
        StopRoutine(_search);
        _search = StartRoutine(SearchRoutine(0.2f));
    }

    public void StopSearchingForTarget()
    {
        StopRoutine(_search);
        _search = null;
    }

    public void EnableEyeMesh() => eyeMesh?.SceneObject.SetActive(true);

    public void DisableEyeMesh() => eyeMesh?.SceneObject.SetActive(false);

    private IEnumerator SearchRoutine(float period)
    {
        var wait = Wait.Seconds(period);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    public void FindVisibleTargets()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        // The range is measured from this object, but the angle and the ray below start at the
        // eye.
        var count = physics.OverlapSphere(Transform.Position, viewRadius, _hits, targetMask, QueryTriggerInteraction.Ignore);
        if (count == 0)
        {
            visibleTarget = null;
            return;
        }
        var from = eye ?? Transform;
        for (var i = 0; i < count; i++)
        {
            var target = _hits[i].Transform;
            var offset = target.Position - from.Position;
            var distance = offset.Length();
            Transform? candidate = null;
            // A target on the eye point gives no direction to divide out, so it counts as unseen.
            if (distance > 1e-5f)
            {
                var direction = offset / distance;
                // The angle is tested first, so a ray is cast only for targets inside the cone.
                // The ray is just as long as the distance, so an obstacle behind the target does
                // not hide it.
                if (MathUtil.Angle(from.Forward, direction) <= viewAngle / 2f
                    && !physics.Raycast(from.Position, direction, distance, obstacleMask, QueryTriggerInteraction.Ignore))
                {
                    candidate = target;
                    playerIsVisible = true;
                }
            }
            visibleTarget = candidate;
        }
    }

    /// <summary>The first collider on those layers within the view radius, or null.</summary>
    public Transform? FindPlayerWithinRadius(int target)
    {
        // Tests neither angle nor obstacles, and overwrites the hits of the last sight search.
        var count = World.GetSystem<PhysicsWorld>().OverlapSphere(Transform.Position, viewRadius, _hits, target, QueryTriggerInteraction.Ignore);
        return count > 0 ? _hits[0].Transform : null;
    }

    /// <summary>
    /// Gives a flat unit vector, with angles turning from +Z towards +X: 0 gives (0, 0, 1) and 90
    /// gives (1, 0, 0). A local angle has the eye's yaw added first.
    /// </summary>
    public Vector3 DirectionFromAngle(float angleInDegrees, bool isGlobal)
    {
        if (!isGlobal)
        {
            angleInDegrees += (eye ?? Transform).EulerAngles.Y;
        }
        var a = angleInDegrees * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    public void PlayerGetCaught()
    {
        if (_playerObject?.GetComponent<PlayerStats>() is not { } stats)
        {
            return;
        }
        // Must come before the damage, so that a death it causes takes the caught path instead of
        // judging by the enemy the player is aiming at.
        stats.playerCoverController?.MarkKiller(shot: false);
        stats.RecieveDamage(stats.currentHealth);
    }

    protected override void OnFrame()
    {
        if (IsShooter || IsClosed)
        {
            return;
        }
        if (visibleTarget != null)
        {
            playerIsVisible = true;
            _playerObject ??= visibleTarget.SceneObject;
        }
        else
        {
            playerIsVisible = false;
            SetConeColour(Unseen);
        }
        var dt = Time.DeltaTime;
        if (playerIsVisible)
        {
            SetConeColour(Seen);
            _timeOfPlayerVisibility += dt;
            // Narrowing starts after a third of the time, 1 s of the default 3 s. The tween check
            // keeps the width from being halved again on each frame of the 0.2 s tween.
            if (_timeOfPlayerVisibility >= getCaughtTime / 3f && eyeMesh != null && eyeMesh.SceneObject.ActiveInHierarchy
                && eyeMesh.LocalScale.X > eyeMeshMin && !Tweens.IsTweening(eyeMesh.SceneObject))
            {
                Tweens.ScaleX(eyeMesh.SceneObject, eyeMesh.LocalScale.X / 2f, 0.2f);
            }
            // Sight need not be unbroken: 2 s seen, 1 s hidden and 2 s seen again also adds up to
            // 3 s.
            if (_timeOfPlayerVisibility >= getCaughtTime)
            {
                StopSearchingForTarget();
                DisableEyeMesh();
                PlayerGetCaught();
            }
            return;
        }
        if (eyeMesh != null && eyeMesh.LocalScale.X < eyeMeshMax && !Tweens.IsTweening(eyeMesh.SceneObject))
        {
            Tweens.ScaleX(eyeMesh.SceneObject, eyeMesh.LocalScale.X * 2f, 0.2f);
        }
        if (_timeOfPlayerVisibility > 0f)
        {
            _timeOfPlayerVisibility = MathF.Max(0f, _timeOfPlayerVisibility - dt);
        }
    }

    private void SetConeColour(Color colour)
    {
        if (_cone != null)
        {
            _cone.Color = colour;
            // Seeing turns the fan to stripes too: red and green alone are one colour to many eyes.
            _cone.Hatched = colour == Seen;
        }
        else if (_eyeMeshRenderer?.Material is { } material)
        {
            material.Color = colour;
        }
    }
}
