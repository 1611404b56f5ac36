using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// On a camera: every late frame, after the camera has moved, fades the view blockers whose
/// bounds the sight line to <see cref="Target"/> passes through, and brings back the ones it no
/// longer does. The sight line is thickened by <see cref="Radius"/> so a prop that hides the
/// target's edges counts too.
/// </summary>
public sealed class OcclusionFader : Component
{
    public Transform? Target { get; set; }

    /// <summary>Where on the target the camera looks (its middle rather than its feet).</summary>
    public Vector3 TargetOffset { get; set; } = new(0f, 0.6f, 0f);

    public float Radius { get; set; } = 0.4f;

    protected internal override void OnLateFrame()
    {
        var blockers = World.FindSystem<ViewBlockers>();
        if (blockers == null || Target == null)
        {
            return;
        }
        // Real time: a fade finishes even while the game is paused under a panel.
        var dt = World.Time.UnscaledDeltaTime;
        var from = Transform.Position;
        var to = Target.Position + TargetOffset;
        var grow = new Vector3(Radius);
        var all = blockers.All;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var (min, max) = b.Bounds;
            b.Step(SegmentHitsBox(from, to, min - grow, max + grow), dt);
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> enters the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        return Slab(a.X, d.X, min.X, max.X, ref t0, ref t1)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-8f)
        {
            return origin >= min && origin <= max;
        }
        var ta = (min - origin) / dir;
        var tb = (max - origin) / dir;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
