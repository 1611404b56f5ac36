using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// A soft round shadow on whatever lies under an object (a character, a crate, a tree): the cheap
/// shadow a phone game shows under what stands on the ground. Each frame, after everything has
/// moved, the ground under the object is found by a ray straight down that skips the object's own
/// colliders; the front end draws a soft disc there in the render settings' shadow colour, fainter
/// and wider the higher the object is above it.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the disc when the object stands on the ground, in world units.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>Darkness when standing on the ground, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.55f;

    /// <summary>Above this height over the ground there is no shadow.</summary>
    public float MaxHeight { get; set; } = 6f;

    /// <summary>Where the ray starts, from the object's origin in world axes (a little up, so feet on the ground still find it).</summary>
    public Vector3 Offset { get; set; } = new(0f, 0.5f, 0f);

    /// <summary>Layers the shadow falls on.</summary>
    public int GroundMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>
    /// The object never moves (a tree, a rock): the ground under it is found once, on the first
    /// frame that finds any, and not looked for again until it is enabled anew.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>A static shadow has found its ground and is skipped from then on.</summary>
    internal bool Settled { get; set; }

    /// <summary>Ground was found under the object in the last frame.</summary>
    public bool HasGround { get; internal set; }

    public Vector3 GroundPoint { get; internal set; }

    public Vector3 GroundNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>Height of the object's origin over the ground point.</summary>
    public float Height { get; internal set; }

    /// <summary>How dark the disc is drawn now: 0 with no ground or too high.</summary>
    public float Strength => !HasGround || MaxHeight <= 0f ? 0f : Opacity * MathUtil.Clamp01(1f - Height / MaxHeight);

    /// <summary>Radius drawn now: a body in the air casts a wider, softer shadow.</summary>
    public float CurrentRadius => Radius * (1f + 0.5f * MathUtil.Clamp01(MaxHeight <= 0f ? 0f : Height / MaxHeight));

    protected internal override void OnEnabled()
    {
        Settled = false;
        World.GetSystem<BlobShadowSystem>().Add(this);
    }

    protected internal override void OnDisabled()
    {
        World.FindSystem<BlobShadowSystem>()?.Remove(this);
        HasGround = false;
    }

    /// <summary>Adds a shadow of the given radius to an object (or returns the one it has).</summary>
    public static BlobShadow AddTo(SceneObject obj, float radius, float opacity = 0.55f)
    {
        var s = obj.GetComponent<BlobShadow>() ?? obj.AddComponent<BlobShadow>();
        s.Radius = radius;
        s.Opacity = opacity;
        return s;
    }

    /// <summary>A shadow for something that stands still, falling on the given layers only.</summary>
    public static BlobShadow AddStatic(SceneObject obj, float radius, int groundMask, float opacity = 0.55f)
    {
        var s = AddTo(obj, radius, opacity);
        s.Static = true;
        s.GroundMask = groundMask;
        return s;
    }
}

/// <summary>Finds the ground under every enabled <see cref="BlobShadow"/> once a frame, after the cameras.</summary>
public sealed class BlobShadowSystem : WorldSystem
{
    private readonly List<BlobShadow> _shadows = [];
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    internal void Add(BlobShadow s)
    {
        if (!_shadows.Contains(s))
        {
            _shadows.Add(s);
        }
    }

    internal void Remove(BlobShadow s) => _shadows.Remove(s);

    protected internal override void AfterLateFrame()
    {
        var physics = World.FindSystem<PhysicsWorld>();
        for (var i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            if (s.Settled)
            {
                continue;
            }
            if (physics == null)
            {
                s.HasGround = false;
                continue;
            }
            var t = s.Transform;
            var origin = t.Position + s.Offset;
            var reach = s.MaxHeight + s.Offset.Y;
            var n = physics.RaycastAll(origin, -Vector3.UnitY, _hits, reach, s.GroundMask, QueryTriggerInteraction.Ignore);
            var found = false;
            for (var k = 0; k < n; k++)
            {
                var hit = _hits[k];
                var c = hit.Transform;
                if (c == null || c == t || c.IsChildOf(t))
                {
                    continue; // its own body
                }
                s.GroundPoint = hit.Point;
                s.GroundNormal = hit.Normal;
                s.Height = MathF.Max(0f, t.Position.Y - hit.Point.Y);
                found = true;
                break;
            }
            s.HasGround = found;
            s.Settled = found && s.Static;
        }
        Array.Clear(_hits);
    }
}
