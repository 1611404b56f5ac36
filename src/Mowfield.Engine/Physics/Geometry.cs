/*
 * Works out how simple shapes meet in world space: axis-aligned bounds, nearest points, overlaps
 * with a push-out direction, and ray hits. A collider is handed over as a WorldShape, and the
 * static methods branch on its Kind to a routine for that pair or shape. Anything rounded is
 * reduced to a core segment plus a radius, so those tests become nearest-point problems, while box
 * tests mostly run in the box's own frame, where it is axis-aligned. Nothing is cached between
 * calls; results come back as return values and out parameters, which hold a usable contact or hit
 * only when the method returns true.
 */
using System.Numerics;

namespace Mowfield.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        // Only centre and half size are stored; Min, Max and Size are derived from them. A
        // negative size gives negative extents, and Contains then fails for every point.
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>
    /// Expects min to be no greater than max on each axis. For example, min 1 and max 5 give centre
    /// 3 and size 4.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Center { get; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; }

    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Faces count as inside, because the comparisons are inclusive.
    /// </summary>
    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>
    /// Two boxes overlap when, on each axis, their centres are no further apart than the sum of
    /// their half sizes. Touching counts: half sizes 1 and 2 with centres 3 apart still intersect.
    /// </summary>
    public bool Intersects(in Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// A point already inside comes back unchanged.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Start from a real box, not from default(Bounds): that is a zero-size box at the origin and
    /// would drag the origin into the result.
    /// </summary>
    public Bounds Encapsulate(in Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// The amount is added on both sides, hence the doubling: size 2 expanded by 0.5 becomes size
    /// 3. The centre stays put.
    /// </summary>
    public Bounds Expanded(float amount) => new(Center, Size + new Vector3(amount * 2f));

    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>
/// Decides which WorldShape fields carry meaning: boxes use Center, the axes and Half; spheres and
/// capsules use P0, P1 and Radius. ClosestPoint and Raycast throw for Ground.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Ground,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a segment with a radius
/// (a sphere's segment has equal ends), boxes a centre, three unit axes and half sizes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;

    public readonly bool IsRounded => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public readonly Bounds ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            // Each world extent sums how far the three half edges reach along that world axis.
            // Absolute values pick the furthest corner whichever way the axes point. A cube with
            // half size 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 on X and Z, and
            // 1 on Y.
            var e = new Vector3(
                MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
                MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
                MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
            return new Bounds(Center, e * 2f);
        }
        // Taking the minimum and maximum of both ends makes their order irrelevant; the radius
        // then pads every side.
        var r = new Vector3(Radius);
        return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
    }

    /// <summary>Smallest half thickness: how far the shape may move before a thin contact can be missed.</summary>
    public readonly float MinHalfThickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    /// <summary>
    /// Dot products undo the rotation only because the axes are unit length and perpendicular to
    /// each other. Scaled or skewed axes would break this and ToWorld, its inverse.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// Directions are rotated but not shifted by Center, so their length is kept and ray distances
    /// measured locally are also world distances.
    /// </summary>
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    /// <summary>
    /// Moves the centre and the segment ends together so they cannot drift apart, whichever of them
    /// the kind uses. Orientation and sizes are unaffected by a move.
    /// </summary>
    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
    }
}

/// <summary>Closest points, overlaps with a push-out direction, and ray tests between shapes.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment shrunk to a point, as a sphere's is, would otherwise divide by zero.
        if (len2 < 1e-12f)
        {
            return a;
        }
        // The fraction along the segment is clamped to its ends. From (0,0,0) to (4,0,0) with p at
        // (6,1,0), it is 24 / 16 = 1.5, clamped to 1, so the far end is returned.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (the classic clamped solution).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Squared lengths near zero mean a segment is really a point. These cases come first
        // because the general formula divides by both a and e.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Nearly zero when the segments are parallel. Many pairs are then equally close,
                // so s is set to 0 and t follows from it.
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This t is best for the chosen s but may lie off the second segment. It is then
                // clamped and s recomputed for that end; clamping t alone would leave a pair that
                // is not the closest. With the first segment from (0,0,0) to (10,0,0) and the
                // second from (4,2,0) to (7,5,0), s starts at 0.2 and t at -0.67; t becomes 0 and
                // s becomes 0.4, giving (4,0,0) and (4,2,0).
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        // Clamping in the box's frame leaves an inside point where it is, so the result is the
        // surface only for points outside.
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.ToWorld(l);
    }

    /// <summary>The point of the segment nearest to the box, found by a golden-section search (distance to a box is convex along a segment).</summary>
    public static Vector3 SegmentPointNearestBox(in WorldShape box, Vector3 a, Vector3 b)
    {
        if ((b - a).LengthSquared() < 1e-12f)
        {
            return a;
        }
        // The golden ratio lets one of the two inner samples be reused after each narrowing, so a
        // pass costs a single new distance. Changing this value breaks the reuse of x1 and x2
        // below.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - g * (hi - lo);
        var x2 = lo + g * (hi - lo);
        var f1 = DistanceSquaredToBox(box, Vector3.Lerp(a, b, x1));
        var f2 = DistanceSquaredToBox(box, Vector3.Lerp(a, b, x2));
        // Each pass keeps about 61.8% of the range, so 24 passes leave roughly 0.00001 of the
        // segment's length.
        for (var i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = DistanceSquaredToBox(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = DistanceSquaredToBox(box, Vector3.Lerp(a, b, x2));
            }
        }
        var t = (lo + hi) * 0.5f;
        // Ends are candidates too: the search can stop just short of them.
        var best = Vector3.Lerp(a, b, t);
        var bestD = DistanceSquaredToBox(box, best);
        var da = DistanceSquaredToBox(box, a);
        if (da < bestD)
        {
            best = a;
            bestD = da;
        }
        if (DistanceSquaredToBox(box, b) < bestD)
        {
            best = b;
        }
        return best;
    }

    private static float DistanceSquaredToBox(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Abs(box.ToLocal(p));
        // Axes on which the point lies within the box add nothing, so every inside point has
        // distance 0.
        var d = Vector3.Max(l - box.Half, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>
    /// Whether two shapes overlap (or come within <paramref name="tolerance"/>), with the direction
    /// that moves <paramref name="a"/> out of <paramref name="b"/> and how far it must go.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth)
    {
        // The normal must point from b towards a in every branch. RoundedVsBox pushes its rounded
        // argument out of the box, so when a is the box the arguments are swapped and the normal
        // is negated.
        if (a.IsRounded && b.IsRounded)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            return RoundedResult(ca, cb, a.Radius + b.Radius, tolerance, a.Center - b.Center, out normal, out depth);
        }
        if (a.IsRounded && b.Kind == ShapeKind.Box)
        {
            return RoundedVsBox(a, b, tolerance, out normal, out depth);
        }
        if (a.Kind == ShapeKind.Box && b.IsRounded)
        {
            var hit = RoundedVsBox(b, a, tolerance, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxVsBox(a, b, tolerance, out normal, out depth);
    }

    private static bool RoundedResult(Vector3 ca, Vector3 cb, float radii, float tolerance, Vector3 fallback, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        var dist2 = d.LengthSquared();
        var reach = radii + tolerance;
        if (dist2 > reach * reach)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // When the cores coincide there is no direction between them. The line between the shape
        // centres is used instead, and straight up if those coincide too, which avoids dividing by
        // zero.
        if (dist > 1e-6f)
        {
            normal = d / dist;
        }
        else
        {
            normal = fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitY;
        }
        // Negative when the shapes are apart but within tolerance: radii summing to 1 at distance
        // 1.005 with tolerance 0.01 return true with depth -0.005. Callers must expect this.
        depth = radii - dist;
        return true;
    }

    private static bool RoundedVsBox(in WorldShape r, in WorldShape box, float tolerance, out Vector3 normal, out float depth)
    {
        var segPoint = r.P0 == r.P1 ? r.P0 : SegmentPointNearestBox(box, r.P0, r.P1);
        var local = box.ToLocal(segPoint);
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        var diff = local - clamped;
        var dist2 = diff.LengthSquared();
        // A nonzero difference means the core point lies outside the box, so the shortest way out
        // runs from the clamped surface point towards it.
        if (dist2 > 1e-12f)
        {
            var reach = r.Radius + tolerance;
            if (dist2 > reach * reach)
            {
                normal = Vector3.Zero;
                depth = 0f;
                return false;
            }
            var dist = MathF.Sqrt(dist2);
            // Subtracting two transformed points cancels the box centre and leaves the local
            // direction rotated into world space.
            normal = box.ToWorld(clamped + diff / dist) - box.ToWorld(clamped);
            depth = r.Radius - dist;
            return true;
        }
        // The core point is inside the box: leave through the nearest face.
        var gap = box.Half - Vector3.Abs(local);
        Vector3 axis;
        float sign, g;
        if (gap.X <= gap.Y && gap.X <= gap.Z)
        {
            axis = box.AxisX;
            sign = local.X >= 0 ? 1 : -1;
            g = gap.X;
        }
        else if (gap.Y <= gap.Z)
        {
            axis = box.AxisY;
            sign = local.Y >= 0 ? 1 : -1;
            g = gap.Y;
        }
        else
        {
            axis = box.AxisZ;
            sign = local.Z >= 0 ? 1 : -1;
            g = gap.Z;
        }
        normal = axis * sign;
        // The whole radius has to clear the face as well. With half size 1, local X 0.8 and radius
        // 0.5, the depth is 0.2 + 0.5 = 0.7.
        depth = g + r.Radius;
        return true;
    }

    /// <summary>
    /// Separating-axis test: two boxes are apart if their projections are apart on one of 15 axes,
    /// the six face directions and the nine cross products of their edges. Otherwise the axis of
    /// least overlap gives the push-out. After a false return, normal and depth may still hold
    /// values from an earlier axis.
    /// </summary>
    private static bool BoxVsBox(in WorldShape a, in WorldShape b, float tolerance, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = float.MaxValue;
        var t = a.Center - b.Center;
        Span<Vector3> axes = [a.AxisX, a.AxisY, a.AxisZ, b.AxisX, b.AxisY, b.AxisZ];
        for (var i = 0; i < 6; i++)
        {
            if (!TestAxis(a, b, axes[i], t, tolerance, ref normal, ref depth))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                var axis = Vector3.Cross(axes[i], axes[j]);
                var len2 = axis.LengthSquared();
                if (len2 < 1e-8f)
                {
                    continue; // parallel edges: the face axes already cover them
                }
                // The axis must be unit length, or its overlap could not be compared with the
                // others or with the tolerance.
                if (!TestAxis(a, b, axis / MathF.Sqrt(len2), t, tolerance, ref normal, ref depth))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t, float tolerance, ref Vector3 normal, ref float depth)
    {
        var ra = Project(a, axis);
        var rb = Project(b, axis);
        var dist = Vector3.Dot(t, axis);
        // Half widths 1 and 1 with centres 1.5 apart along the axis overlap by 0.5. A gap gives a
        // negative value, which is still accepted down to -tolerance.
        var overlap = ra + rb - MathF.Abs(dist);
        if (overlap < -tolerance)
        {
            return false;
        }
        // Slight preference for earlier (face) axes keeps resting contacts steady.
        if (overlap < depth - 1e-5f)
        {
            depth = overlap;
            // t runs from b to a, so its sign along the axis turns the normal to push a away from
            // b.
            normal = dist >= 0 ? axis : -axis;
        }
        return true;
    }

    /// <summary>
    /// Half the width of the box's shadow on a unit axis.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ClosestOnBox(s, p);
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var core = ClosestOnSegment(s.P0, s.P1, p);
                var d = p - core;
                var len = d.Length();
                // Returning early for inside points also keeps a zero length out of the division.
                // Otherwise the point is pulled in to the surface: radius 1 at length 4 lands a
                // quarter of the way out from the core.
                return len <= s.Radius ? p : core + d * (s.Radius / len);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(s), s.Kind, "unknown shape");
        }
    }

    /// <summary>A ray from outside; hits from inside the shape do not count.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must be unit length: the sphere test, which capsules use for their ends,
        // leaves the squared length out of its quadratic, and distance is measured in multiples of
        // dir.
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.P0, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
            default:
                throw new ArgumentOutOfRangeException(nameof(s), s.Kind, "unknown shape");
        }
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0f)
        {
            return false; // starts inside
        }
        // The origin is outside and the ray heads away from the centre, so it cannot hit.
        if (b > 0f)
        {
            return false;
        }
        var disc = b * b - cc;
        if (disc < 0f)
        {
            return false;
        }
        // The smaller root is where the ray enters. With the centre 5 ahead and radius 1, b is -5
        // and the discriminant 25 - 24 = 1, so t is 4.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > max)
        {
            return false;
        }
        distance = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var o = box.ToLocal(origin);
        var d = box.DirToLocal(dir);
        // The ray is inside the box only while it is between all three pairs of faces. tMin tracks
        // the latest entry and tMax the earliest exit; once entry passes exit, the ray misses.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? box.Half.X : i == 1 ? box.Half.Y : box.Half.Z;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise they set no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            // The near face is the negative one unless the swap shows the ray travelling the other
            // way. With half size 1, origin -3 and direction +1, entry is at 2, exit at 4, and the
            // normal is -1 on that axis.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        // Rejects a zero direction (no axis was crossed), an origin inside the box or past it
        // (entry is behind), and hits beyond the maximum.
        if (axis < 0 || tMin < 0f || tMin > max)
        {
            return false;
        }
        distance = tMin;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // Starting inside must be ruled out for the whole capsule first, since the origin could be
        // inside the side yet outside both end spheres, which would then report a false hit.
        var core = ClosestOnSegment(s.P0, s.P1, o);
        if ((o - core).LengthSquared() <= s.Radius * s.Radius)
        {
            return false;
        }
        var best = float.MaxValue;
        var found = false;
        // The side: a cylinder around the segment.
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - s.P0;
            // Removing the part along the axis turns the cylinder test into a circle test in the
            // perpendicular plane. If nothing is left, the ray runs parallel to the axis and can
            // only enter through an end.
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = mPerp.LengthSquared() - s.Radius * s.Radius;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= max)
                    {
                        var h = Vector3.Dot(m + d * t, u);
                        // The cylinder is endless, so only hits between the two segment ends
                        // count; the spheres cover the rest.
                        if (h >= 0f && h <= len)
                        {
                            best = t;
                            found = true;
                            var p = o + d * t;
                            normal = Vector3.Normalize(p - (s.P0 + u * h));
                        }
                    }
                }
            }
        }
        // The end spheres write to their own normals, since a miss zeroes its output and would
        // wipe a side hit already found. Each replaces the result only when strictly nearer.
        if (RaySphere(s.P0, s.Radius, o, d, max, out var t0, out var n0) && t0 < best)
        {
            best = t0;
            normal = n0;
            found = true;
        }
        if (RaySphere(s.P1, s.Radius, o, d, max, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
            found = true;
        }
        distance = found ? best : 0f;
        return found;
    }
}
