/*
 * Each frame advances three independent routines: the runner's ragdoll toggling, the watcher's
 * sweep with its cone, and the shot cycle. A shot alternates between waiting and flight, with
 * _bullet as the state: null means the countdown may fire, otherwise the bullet flies. Fire also
 * slows the world's time and turns on the shot camera, and Fly undoes both on the hit.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Diagnostics;

/// <summary>Runs the diagnostics yard: the ragdoll cycle, the watcher's cone, the shots and the shot camera.</summary>
public sealed class StoryDirector : Component
{
    public Ragdoll Runner = null!;
    public Transform Watcher = null!;
    public VisionCone Cone = null!;
    public Transform Guard = null!;
    public HealthBar Bar = null!;
    public FollowCamera BulletCamera = null!;
    public Vector3 Muzzle;
    public Material Back = null!;
    public Material Front = null!;

    /// <summary>Seconds between shots at the guard (game time).</summary>
    public float ShotEvery = 5f;

    public float BulletSpeed = 20f;

    private float _ragdollClock;
    /// <summary>
    /// The first shot comes after 1.5 seconds; later waits use ShotEvery.
    /// </summary>
    private float _shotClock = 1.5f;
    private SceneObject? _bullet;
    private float _health = 1f;
    private float _sweep;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var input = World.GetSystem<InputSystem>();
        _ragdollClock += dt;
        if (input.GetKeyDown(Key.R))
        {
            // R toggles at once, whatever the clock says; otherwise the runner stays up for 3
            // seconds and down for 4.
            Toggle();
        }
        else if (!Runner.IsActive && _ragdollClock >= 3f)
        {
            Toggle();
        }
        else if (Runner.IsActive && _ragdollClock >= 4f)
        {
            Toggle();
        }

        // The watcher sweeps its gaze; the cone goes red and narrows while the runner is in it.
        _sweep += dt;
        // Yaw swings between 100 and 170 degrees, a full sweep taking about 10.5 seconds.
        Watcher.Rotation = MathUtil.Euler(0f, 135f + MathF.Sin(_sweep * 0.6f) * 35f, 0f);
        var seen = Cone.Contains(Runner.JointPosition(HumanBone.Hips));
        Cone.Color = seen ? new Color(1f, 0f, 0f, 0.5f) : new Color(0f, 1f, 0f, 0.5f);
        // As in the levels: a seeing cone is striped as well as red.
        Cone.Hatched = seen;
        // At 40 degrees per second, the change between 40 and 20 takes half a second.
        Cone.Angle = MathUtil.MoveTowards(Cone.Angle, seen ? 20f : 40f, 40f * dt);

        _shotClock -= dt;
        if (_bullet == null && _shotClock <= 0f)
        {
            Fire();
        }
        else if (_bullet != null)
        {
            Fly(dt);
        }
    }

    private void Toggle()
    {
        // Reset on either kind of toggle, so a manual one also starts a full new interval.
        _ragdollClock = 0f;
        if (Runner.IsActive)
        {
            Runner.DisableRagdoll();
        }
        else
        {
            Runner.EnableRagdoll();
            Runner.Push(new Vector3(-1.5f, 0.5f, -2.5f), HumanBone.Chest);
        }
    }

    private void Fire()
    {
        var target = Guard.Position + new Vector3(0f, 1.3f, 0f);
        var bullet = World.CreateObject("Bullet");
        bullet.Transform.Position = Muzzle;
        bullet.Transform.Rotation = MathUtil.LookRotation(target - Muzzle);
        bullet.Transform.LocalScale = new Vector3(2f);
        bullet.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShotMeshes.StandardBullet;
            r.SharedMaterials = [Back, Front];
        });
        bullet.AddComponent<TrailRenderer>(t =>
        {
            t.TrailTime = 0.25f;
            t.StartWidth = 0.08f;
            t.EndWidth = 0f;
            t.Gradient = ColorGradient.Between(new Color(1f, 0.8f, 0.4f, 0.8f), new Color(1f, 0.5f, 0.2f, 0f));
        });
        _bullet = bullet;
        // The shot camera sits just behind and above the bullet and takes over by priority.
        BulletCamera.TrackShot(bullet.Transform, new Vector3(1.1f, 0.3f, -1.1f));
        BulletCamera.SceneObject.SetActive(true);
        World.Time.TimeScale = 0.2f;
    }

    private void Fly(float dt)
    {
        var t = _bullet!.Transform;
        var target = Guard.Position + new Vector3(0f, 1.3f, 0f);
        var step = BulletSpeed * dt;
        // Counting a hit within one step plus 0.3 stops the bullet overshooting: at dt 0.02 the
        // step is 0.4, so it hits from 0.7 away. It also keeps a zero vector out of Normalize
        // below.
        if (Vector3.Distance(t.Position, target) <= step + 0.3f)
        {
            World.Destroy(_bullet);
            _bullet = null;
            // The countdown kept running during the flight, so setting it here measures the wait
            // from the hit, not from the firing.
            _shotClock = ShotEvery;
            // Goes 1, 0.8, 0.6, 0.4, 0.2, then back to 1 on the fifth hit; comparing with 0.21
            // tolerates rounding in the repeated subtraction.
            _health = _health <= 0.21f ? 1f : _health - 0.2f;
            Bar.SetHealth(_health);
            BulletCamera.SceneObject.SetActive(false);
            World.Time.TimeScale = 1f;
            return;
        }
        t.Position += Vector3.Normalize(target - t.Position) * step;
    }
}
