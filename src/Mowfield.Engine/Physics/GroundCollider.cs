/*
 * Answers height, ray and penetration queries against one-sided ground, which is a flat plane
 * while _heights is null and a bilinear height field otherwise. BuildShape stores the object's
 * position and scale in _origin and _scale, and TryGetHeight refreshes the shape before reading
 * them. The ray and penetration tests go through TryGetHeight, so they agree on where the ground
 * is and where it ends. Settings that alter the ground call ShapeChanged, which makes the next
 * refresh rebuild the shape and its bounds.
 */
using System.Numerics;

namespace Mowfield.Engine.Physics;

/// <summary>
/// The ground of a level: a flat plane at <see cref="Height"/> above the object, or a height
/// field sampled on a grid that starts at the object's position and runs along +X and +Z. It
/// stands where terrain colliders would; the object's rotation is not applied.
/// </summary>
public sealed class GroundCollider : Collider
{
    private float _height;
    /// <summary>
    /// X is the extent along world X and Y the extent along world Z; each axis is endless on its
    /// own when zero.
    /// </summary>
    private Vector2 _size;
    private float[]? _heights;
    private int _columns;
    private int _rows;
    private float _cellSize = 1f;
    /// <summary>
    /// Lowest and highest unscaled samples, kept so that ComputeBounds need not scan the grid.
    /// </summary>
    private float _minSample;
    private float _maxSample;
    /// <summary>
    /// Written only by BuildShape, as a side effect of building the shape.
    /// </summary>
    private Vector3 _origin;
    private Vector3 _scale = Vector3.One;

    /// <summary>Height of the flat plane above the object's position.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Extent of the flat plane along X and Z, centred on the object; zero means endless.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    public bool IsHeightField => _heights != null;

    public int Columns => _columns;

    public int Rows => _rows;

    public float CellSize => _cellSize;

    /// <summary>
    /// Turns the ground into a height field: <paramref name="heights"/> holds
    /// <paramref name="columns"/> samples along X for each of <paramref name="rows"/> rows along Z.
    /// </summary>
    public void SetHeights(float[] heights, int columns, int rows, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        // One cell needs four corner samples, hence the minimum of two each way.
        if (columns < 2 || rows < 2 || heights.Length != columns * rows)
        {
            throw new ArgumentException($"A height field needs at least 2 x 2 samples and columns x rows values; got {columns} x {rows} for {heights.Length}.");
        }
        // Written as a negated comparison so that NaN is rejected too.
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells must have a positive size");
        }
        // The copy keeps later edits to the caller's array from putting the samples out of step
        // with _minSample and _maxSample.
        _heights = (float[])heights.Clone();
        _columns = columns;
        _rows = rows;
        _cellSize = cellSize;
        _minSample = float.MaxValue;
        _maxSample = float.MinValue;
        foreach (var h in _heights)
        {
            _minSample = MathF.Min(_minSample, h);
            _maxSample = MathF.Max(_maxSample, h);
        }
        ShapeChanged();
    }

    /// <summary>Back to a flat plane.</summary>
    public void ClearHeights()
    {
        // Columns, Rows and CellSize keep their last values; a null array alone selects the plane.
        _heights = null;
        ShapeChanged();
    }

    /// <summary>Ground height under a world point; false outside the ground's extent.</summary>
    public bool TryGetHeight(float x, float z, out float height, out Vector3 normal)
    {
        // Must run before _origin and _scale are read, since a move or rescale reaches them only
        // through BuildShape.
        RefreshShape();
        var origin = _origin;
        var scale = _scale;
        if (_heights == null)
        {
            normal = Vector3.UnitY;
            height = origin.Y + _height * scale.Y;
            // The plane is centred on the object, so half the scaled size is allowed on either
            // side. Height and normal are already filled in when this fails.
            if (_size.X > 0f && MathF.Abs(x - origin.X) > _size.X * 0.5f * scale.X)
            {
                return false;
            }
            if (_size.Y > 0f && MathF.Abs(z - origin.Z) > _size.Y * 0.5f * scale.Z)
            {
                return false;
            }
            return true;
        }
        var cx = _cellSize * scale.X;
        var cz = _cellSize * scale.Z;
        // World position becomes grid units: with a scaled cell of 2, a point 5 from the origin
        // gives 2.5, which is halfway through cell 2.
        var fx = (x - origin.X) / cx;
        var fz = (z - origin.Z) / cz;
        if (fx < 0f || fz < 0f || fx > _columns - 1 || fz > _rows - 1 || float.IsNaN(fx) || float.IsNaN(fz))
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        // The far edge belongs to the last cell: with 5 columns, fx = 4 gives i = 3 and u = 1.
        // Without the clamp, the i + 1 lookups would run past the row.
        var i = Math.Min((int)fx, _columns - 2);
        var j = Math.Min((int)fz, _rows - 2);
        var u = fx - i;
        var v = fz - j;
        var h00 = _heights[j * _columns + i];
        var h10 = _heights[j * _columns + i + 1];
        var h01 = _heights[(j + 1) * _columns + i];
        var h11 = _heights[(j + 1) * _columns + i + 1];
        // Bilinear blend of the four corners: with 0 on the left, 2 on the right and u = 0.25, the
        // result is 0.5.
        var local = h00 * (1 - u) * (1 - v) + h10 * u * (1 - v) + h01 * (1 - u) * v + h11 * u * v;
        height = origin.Y + local * scale.Y;
        // Slopes are the blend's derivatives in world units, so the vertical scale multiplies and
        // the scaled cell size divides. A rise of 2 over a cell of 1 gives slope 2 and a normal
        // along (-2, 1, 0).
        var dhdx = ((h10 - h00) * (1 - v) + (h11 - h01) * v) * scale.Y / cx;
        var dhdz = ((h01 - h00) * (1 - u) + (h11 - h10) * u) * scale.Y / cz;
        normal = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
        return true;
    }

    /// <summary>
    /// Takes only position and axis lengths from the matrix, which is how rotation drops out. Half
    /// carries the scale here instead of half extents, and ComputeBounds relies on that.
    /// </summary>
    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        s.Kind = ShapeKind.Ground;
        s.Center = new Vector3(m.M41, m.M42, m.M43);
        s.Half = new Vector3(AxisLength(m, 0), AxisLength(m, 1), AxisLength(m, 2));
        _origin = s.Center;
        _scale = s.Half; // the object's scale: x and z stretch the grid, y the heights
        s.AxisX = Vector3.UnitX;
        s.AxisY = Vector3.UnitY;
        s.AxisZ = Vector3.UnitZ;
        s.P0 = s.P1 = s.Center;
        s.Radius = 0f;
    }

    internal override Bounds ComputeBounds(in WorldShape shape)
    {
        const float endless = 1e7f;
        var o = shape.Center;
        var scale = shape.Half;
        if (_heights == null)
        {
            var y = o.Y + _height * scale.Y;
            // Bounds takes a full size, so an endless axis gets twice the reach to either side.
            var sx = _size.X > 0f ? _size.X * scale.X : endless * 2f;
            var sz = _size.Y > 0f ? _size.Y * scale.Z : endless * 2f;
            return new Bounds(new Vector3(o.X, y, o.Z), new Vector3(sx, 0f, sz));
        }
        var min = new Vector3(o.X, o.Y + _minSample * scale.Y, o.Z);
        // There is one cell fewer than samples: 5 columns of cell size 2 span 8 units at scale 1.
        var max = new Vector3(o.X + (_columns - 1) * _cellSize * scale.X, o.Y + _maxSample * scale.Y, o.Z + (_rows - 1) * _cellSize * scale.Z);
        return Bounds.FromMinMax(min, max);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        // Beyond the extent there is no height to compare with, so the bounding box stands in.
        // Elsewhere a point at or below the surface counts as inside, and one above it drops
        // straight down, on slopes too.
        if (!TryGetHeight(position.X, position.Z, out var h, out _))
        {
            return ShapeBounds.ClosestPoint(position);
        }
        return position.Y <= h ? position : new Vector3(position.X, h, position.Z);
    }

    internal override bool RayTest(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (_heights == null)
        {
            // A flat plane's box has no thickness, so its centre lies at the plane's height.
            var y = ShapeBounds.Center.Y;
            if (origin.Y < y || dir.Y >= -1e-9f)
            {
                return false; // from below, or parallel: grounds are one-sided
            }
            // Never negative after the checks above. With a unit direction it is the distance:
            // from 10 above with dir.Y = -0.5, t is 20.
            var t = (y - origin.Y) / dir.Y;
            if (t > maxDistance)
            {
                return false;
            }
            var p = origin + dir * t;
            if (!TryGetHeight(p.X, p.Z, out _, out normal))
            {
                return false;
            }
            distance = t;
            return true;
        }
        return MarchHeightField(origin, dir, maxDistance, out distance, out normal);
    }

    private bool MarchHeightField(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        // Clip the ray to the field's box, then walk in steps of half a cell and refine by bisection.
        var b = ShapeBounds;
        // Clipping gives the march a finite end even when maxDistance is infinite.
        if (!ClipToBox(b.Min, b.Max, origin, dir, maxDistance, out var t0, out var t1))
        {
            return false;
        }
        // Uses the smaller horizontal scale, so squeezed cells get shorter steps; the floor of
        // 0.05 limits the number of steps on tiny cells.
        var step = MathF.Max(0.05f, _cellSize * 0.5f * MathF.Min(_scale.X, _scale.Z));
        var prevT = t0;
        if (!Above(origin + dir * prevT, out var prevAbove) || !prevAbove)
        {
            // A ray entering the box from outside goes on even if it enters below the surface. If
            // the next sample is still below, the bisection closes in on the entry point.
            if (t0 <= 0f)
            {
                return false; // starts under the ground
            }
        }
        for (var t = t0 + step; ; t += step)
        {
            // The last sample falls exactly on the exit point, so the final partial step is tested
            // as well.
            var tt = MathF.Min(t, t1);
            if (Above(origin + dir * tt, out var above) && !above)
            {
                // The crossing lies between the last sample and this one. Sixteen halvings shrink
                // a 0.5 step to under 0.00001, and hi is reported, the end not found to be above
                // ground.
                float lo = prevT, hi = tt;
                for (var k = 0; k < 16; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Above(origin + dir * mid, out var midAbove) && midAbove)
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
                distance = hi;
                var p = origin + dir * hi;
                TryGetHeight(p.X, p.Z, out _, out normal);
                return true;
            }
            prevT = tt;
            if (tt >= t1)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The return value says whether there is ground at this x and z, and callers check it before
    /// trusting the out value. A point exactly on the surface counts as not above.
    /// </summary>
    private bool Above(Vector3 p, out bool above)
    {
        if (!TryGetHeight(p.X, p.Z, out var h, out _))
        {
            above = true;
            return false;
        }
        above = p.Y > h;
        return true;
    }

    /// <summary>
    /// Narrows the range of t axis by axis and misses once it is empty. For a box from 0 to 10 on
    /// X, a ray from -5 along +X gets 5 to 15. A start inside keeps tEnter at 0.
    /// </summary>
    internal static bool ClipToBox(Vector3 min, Vector3 max, Vector3 o, Vector3 d, float maxDistance, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // A ray parallel to this pair of faces would divide by nearly zero; it misses if it
            // starts outside them, and otherwise the axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How far a shape sinks into the ground, with the normal to push it out along.</summary>
    internal bool Penetration(in WorldShape s, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        // Starts at the lowest value so that the first sample over ground is taken, even one with
        // a negative depth, meaning a gap.
        depth = float.MinValue;
        point = s.Center;
        var found = false;
        if (s.Kind == ShapeKind.Box)
        {
            for (var i = 0; i < 8; i++)
            {
                // The bits of i pick the signs: i = 5 gives +X, -Y, +Z.
                var corner = s.Center
                    + s.AxisX * ((i & 1) == 0 ? -s.Half.X : s.Half.X)
                    + s.AxisY * ((i & 2) == 0 ? -s.Half.Y : s.Half.Y)
                    + s.AxisZ * ((i & 4) == 0 ? -s.Half.Z : s.Half.Z);
                Sample(corner, 0f, ref found, ref normal, ref depth, ref point);
            }
        }
        else
        {
            // Rounded shapes are tested as spheres at the core's ends. When both ends coincide,
            // the second call changes nothing, because Sample replaces only on a greater depth.
            Sample(s.P0, s.Radius, ref found, ref normal, ref depth, ref point);
            Sample(s.P1, s.Radius, ref found, ref normal, ref depth, ref point);
            // On a plane the deepest point is at an end, but a rise in a height field can meet the
            // middle first.
            if (_heights != null && s.P0 != s.P1)
            {
                Sample((s.P0 + s.P1) * 0.5f, s.Radius, ref found, ref normal, ref depth, ref point);
            }
        }
        // A small gap still counts within the tolerance: depth -0.01 passes with 0.02. At zero
        // tolerance, exact touching does not.
        return found && depth > -tolerance;
    }

    /// <summary>
    /// Keeps the deepest sample across calls through the ref values. A radius of 0.5 with its
    /// centre 0.3 above flat ground gives depth 0.2; points off the ground add nothing.
    /// </summary>
    private void Sample(Vector3 p, float radius, ref bool found, ref Vector3 normal, ref float depth, ref Vector3 point)
    {
        if (!TryGetHeight(p.X, p.Z, out var h, out var n))
        {
            return;
        }
        // Distance to the local tangent plane, measured along its normal.
        var d = radius + (h - p.Y) * n.Y;
        if (d > depth)
        {
            depth = d;
            normal = n;
            point = new Vector3(p.X, h, p.Z);
            found = true;
        }
    }
}
