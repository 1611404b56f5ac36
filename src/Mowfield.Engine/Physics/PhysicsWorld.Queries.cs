/*
 * Answers ray, sphere-overlap and closest-point questions about the colliders of this world. Ray
 * queries set the shared scratch fields, then go through CastRay, which offers movers, the large
 * list and the hashed cells to TestRay; hits land in `_hits` and are counted in `_hitCount`.
 * Sphere queries go through Overlap, which narrows candidates by box and leaves the exact test to
 * SphereMeets. Sync runs before colliders are tested. Because hits, gather results and stamps live
 * in fields of the world, one query must finish before the next one starts.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.Physics;

// Queries: rays, sphere overlaps and closest points. Buffers belong to the caller; nothing here allocates.
public sealed partial class PhysicsWorld
{
    /// <summary>Cells a ray may walk through the hash before it gives up (a guard against absurd lengths).</summary>
    private const int MaxRayCells = 1 << 20;

    /// <summary>
    /// Scratch for ray hits. A nearest-hit query uses slot 0 alone; a collecting query fills it
    /// from the front, in the order found, and sorts afterwards.
    /// </summary>
    private RaycastHit[] _hits = new RaycastHit[16];
    /// <summary>
    /// Distance of the hit in the same slot of `_hits`, kept apart to serve as sort keys. The two
    /// arrays must keep equal lengths.
    /// </summary>
    private float[] _hitDistances = new float[16];
    private int _hitCount;
    /// <summary>
    /// Chooses what TestRay does with a hit: true appends it, false keeps it as the new nearest.
    /// Public methods set it before CastRay.
    /// </summary>
    private bool _collectAll;
    /// <summary>
    /// Scratch for the array-returning OverlapSphere; it keeps its grown size for later calls.
    /// </summary>
    private Collider[] _overlapBuffer = new Collider[32];

    /// <summary>
    /// UseGlobal defers to the world's QueriesHitTriggers setting; the other two choices override
    /// it for one query.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.UseGlobal => QueriesHitTriggers,
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => throw new ArgumentOutOfRangeException(nameof(q), q, "unknown trigger choice"),
    };

    // The trigger flag first: it is on the collider itself, and queries that skip triggers then pass
    // over a sky full of bullets without visiting their objects.
    private static bool Accept(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Whether a ray hits anything on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of a ray: point, normal, distance and collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        _collectAll = false;
        // CastRay reports success by this count, so a count left from an earlier query would turn
        // a miss into a hit.
        _hitCount = 0;
        if (!CastRay(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction)))
        {
            return false;
        }
        // Slot 0 holds the nearest hit because each accepted hit shortened the ray for the tests
        // after it.
        hit = _hits[0];
        return true;
    }

    /// <summary>
    /// Every hit of a ray, nearest first, written into <paramref name="results"/>; returns how many
    /// were written (the nearest ones when there are more than fit).
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _collectAll = true;
        _hitCount = 0;
        CastRay(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
        _collectAll = false;
        // Sorts the filled part alone, moving hits along with their distances, so the copy below
        // takes the nearest ones. With five hits and room for three, the nearest three are written
        // and 3 is returned.
        Array.Sort(_hitDistances, _hits, 0, _hitCount);
        var n = Math.Min(_hitCount, results.Length);
        Array.Copy(_hits, results, n);
        // Clears everything collected, not just the part copied, so the scratch array does not
        // keep colliders alive between queries.
        Array.Clear(_hits, 0, _hitCount);
        return n;
    }

    /// <summary>A new array of every hit, nearest first: for occasional use, not every frame.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        _collectAll = true;
        _hitCount = 0;
        CastRay(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
        _collectAll = false;
        Array.Sort(_hitDistances, _hits, 0, _hitCount);
        // Sized to the hits found, so a ray that meets nothing gives an empty array, not null.
        var result = new RaycastHit[_hitCount];
        Array.Copy(_hits, result, _hitCount);
        Array.Clear(_hits, 0, _hitCount);
        return result;
    }

    /// <summary>
    /// Requires `_collectAll` and `_hitCount` to be set by the caller. The direction may have any
    /// length: it is normalised here, so distances are in world units.
    /// </summary>
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers)
    {
        Sync();
        var len = direction.Length();
        // The negated comparison also turns away a NaN distance, while zero and infinity pass.
        // Adding the origin's components finds a NaN in any of them with one test.
        if (len < 1e-9f || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var dir = direction / len;
        var best = maxDistance;
        // Movers and large colliders come before the hash walk, so in a nearest-hit query `best`
        // may already be short and the walk can stop sooner.
        for (var i = 0; i < _moverCount; i++)
        {
            TestRay(_movers[i], origin, dir, ref best, layerMask, triggers);
        }
        for (var i = 0; i < _large.Count; i++)
        {
            TestRay(_large[i], origin, dir, ref best, layerMask, triggers);
        }
        WalkHash(origin, dir, ref best, layerMask, triggers);
        return _hitCount > 0;
    }

    private void TestRay(Collider c, Vector3 origin, Vector3 dir, ref float best, int layerMask, bool triggers)
    {
        if (!Accept(c, layerMask, triggers))
        {
            return;
        }
        // Refreshed after the filter, so colliders the query ignores cost no shape update.
        c.RefreshShape();
        if (!c.RayTest(origin, dir, best, out var distance, out var normal))
        {
            return;
        }
        var hit = new RaycastHit(origin + dir * distance, normal, distance, c);
        // While collecting, `best` stays at the full distance, so a near hit does not hide those
        // behind it.
        if (_collectAll)
        {
            if (_hitCount == _hits.Length)
            {
                Array.Resize(ref _hits, _hitCount * 2);
                Array.Resize(ref _hitDistances, _hitCount * 2);
            }
            _hits[_hitCount] = hit;
            _hitDistances[_hitCount] = distance;
            _hitCount++;
            return;
        }
        // Later tests get this as their limit, so whatever replaces slot 0 has to be hit within
        // it.
        best = distance;
        _hits[0] = hit;
        _hitCount = 1;
    }

    /// <summary>Walks the hash cells along the ray in order (a 3D grid walk), stopping past the best hit.</summary>
    private void WalkHash(Vector3 origin, Vector3 dir, ref float best, int layerMask, bool triggers)
    {
        // A maximum below the minimum means the range of cells is empty, so there is nothing to
        // walk.
        if (_staticMaxX < _staticMinX)
        {
            return;
        }
        var size = _hash.CellSize;
        var boxMin = new Vector3(_staticMinX, _staticMinY, _staticMinZ) * size;
        // The maximum cell is inclusive, hence the + 1: cells 0 to 3 of size 2 span 0 to 8.
        var boxMax = new Vector3(_staticMaxX + 1, _staticMaxY + 1, _staticMaxZ + 1) * size;
        if (!GroundCollider.ClipToBox(boxMin, boxMax, origin, dir, best, out var tEnter, out var tExit))
        {
            return;
        }
        var start = origin + dir * tEnter;
        // Rounding can put the entry point just outside the box it was clipped to; clamping keeps
        // the first cell within range.
        var x = Math.Clamp(_hash.Cell(start.X), _staticMinX, _staticMaxX);
        var y = Math.Clamp(_hash.Cell(start.Y), _staticMinY, _staticMaxY);
        var z = Math.Clamp(_hash.Cell(start.Z), _staticMinZ, _staticMaxZ);
        var stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        var stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        var stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        // Distances are measured from the ray's origin, not from the entry point, so they compare
        // directly with `best` and `tExit`.
        var nextX = Boundary(origin.X, dir.X, x, stepX, size);
        var nextY = Boundary(origin.Y, dir.Y, y, stepY, size);
        var nextZ = Boundary(origin.Z, dir.Z, z, stepZ, size);
        // Ray length between two crossings on this axis: with cells of 2 and dir.X of 0.5, one
        // every 4 units. An axis the ray does not move along gets infinity and is not stepped.
        var deltaX = stepX != 0 ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
        var deltaY = stepY != 0 ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
        // A collider can be listed in several cells; a fresh stamp per walk has it tested once,
        // which also keeps duplicates out of a collected list.
        var stamp = ++_stamp;
        for (var walked = 0; walked < MaxRayCells; walked++)
        {
            for (var e = _hash.Head(SpatialHash.Key(x, y, z)); e >= 0; e = _hash.EntryNext(e))
            {
                var c = _hash.EntryCollider(e);
                if (c.Stamp == stamp)
                {
                    continue;
                }
                c.Stamp = stamp;
                TestRay(c, origin, dir, ref best, layerMask, triggers);
            }
            // The next cell starts where the ray leaves this one.
            var leave = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // A collider is tested whole from the first cell that lists it, so its hit may lie in
            // a later cell. The walk therefore ends only when the next cell begins beyond the best
            // hit, not at the first hit.
            if (leave > best || leave > tExit)
            {
                return;
            }
            // Crosses the nearest boundary. On a tie X goes before Y and Y before Z; the other
            // axis then steps on the next turn at the same distance.
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
                if (x < _staticMinX || x > _staticMaxX)
                {
                    return;
                }
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                nextY += deltaY;
                if (y < _staticMinY || y > _staticMaxY)
                {
                    return;
                }
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                if (z < _staticMinZ || z > _staticMaxZ)
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Distance along the ray to the face where it leaves the cell: the upper face going up, the
    /// lower going down. From origin 1 in cell 0 of size 2, dir 0.5 gives (2 - 1) / 0.5 = 2, and
    /// dir -0.5 gives (0 - 1) / -0.5 = 2.
    /// </summary>
    private static float Boundary(float origin, float dir, int cell, int step, float size)
    {
        if (step == 0)
        {
            return float.PositiveInfinity;
        }
        var edge = (step > 0 ? cell + 1 : cell) * size;
        return (edge - origin) / dir;
    }

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> that overlap the sphere, written into
    /// <paramref name="results"/> in the order found; returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.EverythingBits, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, radius, results, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>A new array of the colliders overlapping the sphere: for occasional use (an explosion), not every frame.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.EverythingBits, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n;
        // A full buffer cannot be told from one that overflowed, so exactly 32 matches in 32 slots
        // also cause a second search with 64.
        while ((n = OverlapSphere(center, radius, _overlapBuffer, layerMask, queryTriggerInteraction)) == _overlapBuffer.Length)
        {
            _overlapBuffer = new Collider[_overlapBuffer.Length * 2]; // full: there may be more
        }
        var result = new Collider[n];
        Array.Copy(_overlapBuffer, result, n);
        Array.Clear(_overlapBuffer, 0, n);
        return result;
    }

    /// <summary>Whether anything on <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(center, radius, null, layerMask, HitsTriggers(queryTriggerInteraction)) > 0;

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(collider);
        Sync();
        return collider.ClosestPoint(position);
    }

    /// <summary>
    /// Shared by the sphere queries. Counting stops when the results are full, and hash candidates
    /// are looked at before movers, so a short array may leave movers out.
    /// </summary>
    private int Overlap(Vector3 center, float radius, Collider[]? results, int layerMask, bool triggers)
    {
        Sync();
        // A negative radius counts as its positive size.
        radius = MathF.Abs(radius);
        var probe = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            P0 = center,
            P1 = center,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Half = new Vector3(radius),
        };
        // Bounds takes the full size, so the box is a diameter wide.
        var box = new Bounds(center, new Vector3(radius * 2f));
        var count = 0;
        // Without a results array one match is enough, which lets CheckSphere stop at the first;
        // an empty array gives 0 without testing a collider.
        var capacity = results?.Length ?? 1;
        GatherStatic(box);
        for (var i = 0; i < _gatherCount && count < capacity; i++)
        {
            if (SphereMeets(_gather[i], probe, layerMask, triggers))
            {
                if (results != null)
                {
                    results[count] = _gather[i];
                }
                count++;
            }
        }
        for (var i = 0; i < _moverCount && count < capacity; i++)
        {
            var c = _movers[i];
            // The shape must be current before its bounds are read; the cheap box test then spares
            // distant movers the exact one.
            c.RefreshShape();
            if (c.ShapeBounds.Intersects(box) && SphereMeets(c, probe, layerMask, triggers))
            {
                if (results != null)
                {
                    results[count] = c;
                }
                count++;
            }
        }
        return count;
    }

    private static bool SphereMeets(Collider c, in WorldShape probe, int layerMask, bool triggers)
    {
        if (!Accept(c, layerMask, triggers))
        {
            return false;
        }
        c.RefreshShape();
        // Ground answers with its own penetration test; other colliders hand over a shape for the
        // general one.
        if (c is GroundCollider g)
        {
            return g.Penetration(probe, 0f, out _, out _, out _);
        }
        c.GetShape(out var shape);
        return Geometry.Penetration(probe, shape, 0f, out _, out _);
    }
}
