/*
 * Runs a bullet from launch to expiry and settles its single hit. OnStart launches it the first
 * time, OnEnabled on each later reuse from the pool. OnFrame moves it while canMove holds and
 * counts its age; OnTriggerEnter ends the flight, spawns effects, hands the body to physics and
 * applies damage to the opposing side. Expire leaves the burst and gives the object back to its
 * pool, or destroys it. Because instances are reused, Launch has to undo whatever a hit changed.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// A bullet: flies straight ahead as a kinematic trigger, hurts what it meets (a player bullet
/// an enemy, an enemy bullet the player), then drops as a spent physical object and goes back to
/// its pool <see cref="destructionTime"/> after it was fired, leaving its burst effect.
/// </summary>
public class BulletScript : Component, IPoolable
{
    /// <summary>One bullet colour.</summary>
    public struct BulletStr
    {
        public string name;
        public Material? backMat;
        public int id;
        public Material? frontMat;
        public Material? trailMat;
        public BulletParticles? associatedParticlesObject;

        // The slots as arrays, made once per colour so firing allocates nothing.
        internal Material[]? Slots;
        internal Material[]? TrailSlots;
    }

    public MeshRenderer? bulletMesh;
    public float bulletSpeed = 30f;
    public float damage = 25f;
    public Transform? waterSplashPos;
    public ObjectTemplate? waterSplashTemplate;
    public ObjectTemplate? bulletBurstTemplate;

    /// <summary>The dust a bullet knocks off a cover it strikes.</summary>
    public ObjectTemplate? coverPuffTemplate;
    public PhysicsBody? rb;
    public Collider? col;
    public bool canMove;
    public float destructionTime = 2f;
    public bool playerBullet;
    public BulletStr[] bullets = [];
    public bool isTesting;
    public int testingBulletId;
    public ObjectTemplate? hitTextTemplate;
    public TrailRenderer? tr;
    public BulletParticles? selectedBulletParticles;

    private float _age;
    /// <summary>
    /// Set by a hit and used up by the next OnFrame, which turns the collider solid.
    /// </summary>
    private bool _solidNextFrame;
    /// <summary>
    /// Stays true after a hit, while the spent bullet drops; only expiry or a return to the pool
    /// clears it.
    /// </summary>
    private bool _flying;
    /// <summary>
    /// The mesh's own materials, captured on the first launch before a colour replaces them, so
    /// they can be restored when no colour matches.
    /// </summary>
    private Material[]? _templateSlots;
    /// <summary>
    /// Never cleared once set. It stops the very first OnEnabled from launching, which is left to
    /// OnStart.
    /// </summary>
    private bool _launched;

    /// <summary>The colour row in use, or -1 for the template's own look.</summary>
    public int ColourIndex { get; private set; } = -1;

    protected override void OnStart() => Launch();

    public void OnTakenFromPool() { }

    /// <summary>
    /// Makes the next OnEnabled relaunch even when something other than Expire returned the bullet.
    /// </summary>
    public void OnReturnedToPool() => _flying = false;

    protected override void OnEnabled()
    {
        // A pooled bullet shows again: fire it afresh.
        if (_launched && !_flying)
        {
            Launch();
        }
    }

    private void Launch()
    {
        rb ??= GetComponent<PhysicsBody>();
        col ??= GetComponent<Collider>();
        tr ??= GetComponent<TrailRenderer>();
        _templateSlots ??= bulletMesh?.SharedMaterials;
        _launched = true;
        _flying = true;
        _age = 0f;
        _solidNextFrame = false;
        canMove = true;
        if (rb != null)
        {
            // A previous hit left the body dynamic and falling; flight needs it kinematic again,
            // since OnFrame moves the transform directly.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }
        if (col != null)
        {
            col.IsTrigger = true;
        }
        if (tr != null)
        {
            // Clearing before emission resumes keeps a reused bullet from drawing a streak from
            // its last resting place to the muzzle.
            tr.Clear();
            tr.Emitting = true;
        }
        ChooseLook();
        if (selectedBulletParticles != null)
        {
            selectedBulletParticles.SceneObject.SetActive(true);
            foreach (var ps in selectedBulletParticles.bulletParticles)
            {
                ps.SceneObject.SetActive(true);
                ps.Play();
            }
        }
    }

    private void ChooseLook()
    {
        // Hides the previous flight's particles first, as the selected colour may have changed
        // since.
        selectedBulletParticles?.SceneObject.SetActive(false);
        selectedBulletParticles = null;
        ColourIndex = -1;
        if (playerBullet)
        {
            var id = isTesting ? testingBulletId : GameSettings.SelectedBulletId;
            // The first row with the id wins if several share it.
            for (var i = 0; i < bullets.Length; i++)
            {
                if (bullets[i].id == id)
                {
                    ColourIndex = i;
                    break;
                }
            }
            if (ColourIndex < 0)
            {
                if (bulletMesh != null && _templateSlots != null)
                {
                    bulletMesh.SharedMaterials = _templateSlots;
                }
                return;
            }
            // Taken by reference so the arrays cached below are stored in the row itself; a struct
            // copy would lose them and allocate on each shot.
            ref var row = ref bullets[ColourIndex];
            if (bulletMesh != null && row.backMat != null && row.frontMat != null)
            {
                row.Slots ??= [row.backMat, row.frontMat];
                bulletMesh.SharedMaterials = row.Slots;
            }
            if (tr != null && row.trailMat != null)
            {
                row.TrailSlots ??= [row.trailMat];
                tr.SharedMaterials = row.TrailSlots;
            }
            selectedBulletParticles = row.associatedParticlesObject;
        }
        else if (bullets.Length > 0)
        {
            // Enemy bullets use the first row's particles only; their materials stay as they are
            // and ColourIndex remains -1.
            selectedBulletParticles = bullets[0].associatedParticlesObject;
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        // Turning solid waits for the frame step after the hit, so the collider is still a trigger
        // while the hit is being handled.
        if (_solidNextFrame && col != null)
        {
            _solidNextFrame = false;
            col.IsTrigger = false;
        }
        if (canMove)
        {
            Transform.Position += Transform.Forward * (bulletSpeed * dt);
        }
        _age += dt;
        // Age counts from launch, not from the hit: with the default 2 seconds, a bullet that hits
        // at 0.5 lies around for another 1.5.
        if (_age >= destructionTime)
        {
            Expire();
        }
    }

    private void Expire()
    {
        var at = (waterSplashPos ?? Transform).Position;
        if (bulletBurstTemplate != null)
        {
            World.GetSystem<ObjectPools>().For(bulletBurstTemplate).Get(at);
        }
        _flying = false;
        // A missing PooledObject or a refused return both fall through to destruction.
        if (GetComponent<PooledObject>() is { } pooled && pooled.ReturnToPool())
        {
            return;
        }
        World.Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A hit clears canMove, so later contacts of the falling bullet end here and one shot
        // cannot hurt twice.
        if (!canMove || other.CompareTag(Tags.Bullet))
        {
            return;
        }
        // A bullet leaves its own side's bodies alone: it spawns at the muzzle, inside or against the
        // shooter's own collider, and stopping there would make the shot die in the shooter's hands.
        var target = other.AttachedBody?.SceneObject ?? other.SceneObject;
        var ownSide = playerBullet ? Tags.Player : Tags.Enemy;
        // The tag may sit on the struck collider or on the body that owns it, so both are checked.
        if (other.CompareTag(ownSide) || target.CompareTag(ownSide))
        {
            return;
        }
        if (tr != null)
        {
            tr.Emitting = false;
        }
        if (selectedBulletParticles != null)
        {
            foreach (var ps in selectedBulletParticles.bulletParticles)
            {
                ps.Stop();
            }
            selectedBulletParticles.SceneObject.SetActive(false);
        }
        // Spawned for any accepted hit, whatever was struck.
        if (waterSplashTemplate != null)
        {
            World.GetSystem<ObjectPools>().For(waterSplashTemplate).Get((waterSplashPos ?? Transform).Position);
        }
        if (coverPuffTemplate != null && (other.SceneObject.Layer == GameLayers.Cover || target.Layer == GameLayers.Cover))
        {
            // Turned back along the shot, so the dust flies off the face that was hit.
            World.GetSystem<ObjectPools>().For(coverPuffTemplate).Get(Transform.Position, Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        }
        canMove = false;
        if (rb != null)
        {
            // The body must stop being kinematic before the impulse below, or the push would not
            // move it.
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
            rb.Velocity = Vector3.Zero;
            var r = World.Random;
            rb.AddForce(new Vector3(r.Range(-1f, 1f), r.Range(1f, 2.5f), r.Range(-2f, -1f)), ForceMode.Impulse);
        }
        _solidNextFrame = true;

        if (playerBullet && (other.CompareTag(Tags.Enemy) || target.CompareTag(Tags.Enemy)))
        {
            // Looks on the struck body first, then up the collider's parents, since the controller
            // may sit above the part that was hit.
            var enemy = target.GetComponent<EnemyCoverController>() ?? other.SceneObject.GetComponentInParent<EnemyCoverController>();
            if (enemy == null)
            {
                return;
            }
            if (enemy.ChangePositionRoutineRunning)
            {
                enemy.ChangePositionRoutineRunning = false;
            }
            // Only a player known to be dead blocks the damage; with no manager or no current
            // player the pattern still yields true.
            var playerAlive = Managers.Instance?.PlayerManager?.CurrentPlayerScript is not { IsDead: true };
            if (playerAlive)
            {
                enemy.ReceiveDamage(damage);
                enemy.HitEffect();
                enemy.GetComponent<HitFlash>()?.Flash();
                if (hitTextTemplate != null)
                {
                    World.GetSystem<ObjectPools>().For(hitTextTemplate).Get(Transform.Position);
                }
            }
        }
        else if (!playerBullet && (other.CompareTag(Tags.Player) || target.CompareTag(Tags.Player)))
        {
            var stats = target.GetComponent<PlayerStats>() ?? other.SceneObject.GetComponentInParent<PlayerStats>();
            if (stats == null)
            {
                return;
            }
            // The killer is marked before the damage, so it is already recorded when the health
            // runs out.
            stats.playerCoverController?.MarkKiller(shot: true);
            // Passes the player's whole remaining health, so one enemy shot deals all of it and
            // the damage field plays no part.
            stats.RecieveDamage(stats.currentHealth);
            stats.GetComponent<HitFlash>()?.Flash();
            stats.GetComponent<PlayerAnimationController>()?.SetExpression(3);
        }
    }
}
