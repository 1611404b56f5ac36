using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Platform;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>
/// An explosive prop (a barrel): the cutting blade sets it off; it breaks the first
/// destructible prop in reach, throws nearby bodies upwards, jolts the view through the
/// scene's camera effects and is gone.
/// </summary>
public class ExplosionObject : Component
{
    /// <summary>Upward force per metre of the explosive's own height.</summary>
    public const float LiftPerHeight = 50f;

    public float radius;
    public bool isDestroyed;

    private bool _isExplode;

    protected override void OnStart() => _isExplode = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Blade))
        {
            Explode(Transform.Position);
        }
    }

    /// <summary>Goes off once: later calls do nothing.</summary>
    public void Explode(Vector3 pos)
    {
        if (_isExplode)
        {
            return;
        }
        _isExplode = true;
        // A blast is felt: the camera effects jolt the view and buzz the phone; a scene without
        // them still buzzes.
        if (!CameraFX.ShakeView(World, strong: true))
        {
            World.Services.Get<IHaptics>()?.Vibrate();
        }
        var physics = World.GetSystem<PhysicsWorld>();
        // Explosions are rare and never overlap in time within a world: one buffer per world serves all.
        var hits = GameState.Of(World).OverlapHits;

        // Only one prop breaks per blast: the first found.
        var count = physics.OverlapSphere(pos, radius, hits);
        for (var i = 0; i < count && !isDestroyed; i++)
        {
            var prop = hits[i].GetComponent<DestructibleObject>();
            if (prop != null)
            {
                prop.EnableDestroyedObject();
                isDestroyed = true;
            }
        }

        var lift = new Vector3(0f, Transform.Position.Y * LiftPerHeight, 0f);
        count = physics.OverlapSphere(pos, radius, hits);
        for (var i = 0; i < count; i++)
        {
            var body = hits[i].GetComponent<PhysicsBody>();
            if (body != null && !body.IsGone)
            {
                body.AddForce(lift, ForceMode.Force);
            }
        }
        Array.Clear(hits, 0, count);

        Destroy(SceneObject);
    }
}
