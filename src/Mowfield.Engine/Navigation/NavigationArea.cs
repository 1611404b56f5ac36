using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Navigation;

/// <summary>Where a sample of the walkable area landed.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
    /// <summary>The <see cref="NavigationArea.AreaId"/> of the area the point lies on.</summary>
    public int Area;
}

/// <summary>
/// A flat walkable grid over a rectangle of the ground, centred on its object's position (its
/// height is the ground height; its rotation is ignored, the grid is axis aligned). Obstacles are
/// carved out as boxes and circles, grown by <see cref="AgentRadius"/> so agents keep clear of them.
/// A scene may hold several areas; each is told apart by <see cref="AreaId"/> (0-31) for area masks.
/// </summary>
public sealed class NavigationArea : Component
{
    public const int AllAreas = -1;

    private readonly List<Obstacle> _obstacles = [];
    private bool[] _walkable = [];
    private int _width;
    private int _depth;
    private Vector2 _origin;
    private float _height;
    private bool _dirty = true;

    // A* scratch, sized with the grid and reused for every search.
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private int[] _closedStamp = [];
    private int _search;
    private NodeHeap _open = new(64);
    private readonly List<int> _cells = new(64);

    private float _cellSize = 0.5f;
    private Vector2 _size = new(20f, 20f);
    private float _agentRadius = 0.3f;

    /// <summary>Width (x) and depth (z) of the walkable rectangle.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Vector2.Max(value, new Vector2(0.01f));
            _dirty = true;
        }
    }

    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = MathF.Max(0.05f, value);
            _dirty = true;
        }
    }

    /// <summary>How far obstacles are grown so that an agent's body stays clear of them.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            _agentRadius = MathF.Max(0f, value);
            _dirty = true;
        }
    }

    /// <summary>Which bit of an area mask selects this area.</summary>
    public int AreaId { get; set; }

    public int Width
    {
        get
        {
            EnsureBuilt();
            return _width;
        }
    }

    public int Depth
    {
        get
        {
            EnsureBuilt();
            return _depth;
        }
    }

    /// <summary>Ground height of the area.</summary>
    public float Height
    {
        get
        {
            EnsureBuilt();
            return _height;
        }
    }

    public int ObstacleCount => _obstacles.Count;

    /// <summary>Carves out a box (world centre, full size on x and z, turned by <paramref name="yawDegrees"/> about the vertical).</summary>
    public void AddBoxObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        _obstacles.Add(new Obstacle(false, new Vector2(center.X, center.Z), new Vector2(size.X, size.Z) * 0.5f, yawDegrees * MathUtil.Deg2Rad));
        _dirty = true;
    }

    /// <summary>Carves out a circle (world centre, radius).</summary>
    public void AddCircleObstacle(Vector3 center, float radius)
    {
        _obstacles.Add(new Obstacle(true, new Vector2(center.X, center.Z), new Vector2(radius, radius), 0f));
        _dirty = true;
    }

    public void ClearObstacles()
    {
        _obstacles.Clear();
        _dirty = true;
    }

    /// <summary>Rebuilds the grid on the next query (after moving the area's object).</summary>
    public void MarkDirty() => _dirty = true;

    protected internal override void OnEnabled() => World.GetSystem<NavigationSystem>().AddArea(this);

    protected internal override void OnDisabled() => World.GetSystem<NavigationSystem>().RemoveArea(this);

    protected internal override void OnCloned(CloneMap map)
    {
        _dirty = true;
        _open = new NodeHeap(64);
        _walkable = [];
        _g = [];
        _parent = [];
        _stamp = [];
        _closedStamp = [];
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>True when the point's x and z fall in a walkable cell (its height is not looked at).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return TryCell(point, out var cell) && _walkable[cell];
    }

    /// <summary>True when the point lies over the area's rectangle, walkable or not.</summary>
    public bool Contains(Vector3 point)
    {
        EnsureBuilt();
        return TryCell(point, out _);
    }

    /// <summary>
    /// The nearest walkable point to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (straight-line distance, height included). A point over a walkable cell samples to itself at
    /// the ground height.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        EnsureBuilt();
        hit = default;
        if (_width == 0 || _depth == 0 || !(maxDistance >= 0f))
        {
            return false;
        }
        var flatDistance2 = maxDistance * maxDistance - (point.Y - _height) * (point.Y - _height);
        if (flatDistance2 < 0f)
        {
            return false;
        }
        var cx = (int)MathF.Floor((point.X - _origin.X) / _cellSize);
        var cz = (int)MathF.Floor((point.Z - _origin.Y) / _cellSize);
        var reach = (int)MathF.Ceiling(MathF.Sqrt(flatDistance2) / _cellSize) + 1;
        var best = float.MaxValue;
        var bestPoint = Vector2.Zero;
        var p = new Vector2(point.X, point.Z);
        // Rings outward; once a ring starts beyond the best distance found, nothing nearer remains.
        for (var ring = 0; ring <= reach; ring++)
        {
            var ringStart = (ring - 1) * _cellSize;
            if (ring > 0 && ringStart > 0f && ringStart * ringStart > best)
            {
                break;
            }
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring)
                    {
                        continue;
                    }
                    var x = cx + dx;
                    var z = cz + dz;
                    if (x < 0 || z < 0 || x >= _width || z >= _depth || !_walkable[z * _width + x])
                    {
                        continue;
                    }
                    var min = new Vector2(_origin.X + x * _cellSize, _origin.Y + z * _cellSize);
                    var nearest = Vector2.Clamp(p, min, min + new Vector2(_cellSize));
                    if ((int)MathF.Floor((nearest.X - _origin.X) / _cellSize) != x || (int)MathF.Floor((nearest.Y - _origin.Y) / _cellSize) != z)
                    {
                        // On the far edge the point would read back as the next cell: keep it a hair inside.
                        var inset = _cellSize * 1e-3f;
                        nearest = Vector2.Clamp(p, min + new Vector2(inset), min + new Vector2(_cellSize - inset));
                    }
                    var d2 = Vector2.DistanceSquared(nearest, p);
                    if (d2 < best)
                    {
                        best = d2;
                        bestPoint = nearest;
                    }
                }
            }
        }
        if (best > flatDistance2)
        {
            return false;
        }
        hit.Position = new Vector3(bestPoint.X, _height, bestPoint.Y);
        hit.Distance = Vector3.Distance(hit.Position, point);
        hit.Hit = true;
        hit.Area = AreaId;
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and fills
    /// <paramref name="corners"/> with its smoothed corners (start first). When the end cannot be
    /// reached the path leads to the reachable point nearest to it and the result is false.
    /// Both ends are first moved onto the nearest walkable point.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        EnsureBuilt();
        corners.Clear();
        var searchRadius = MathF.Max(_size.X, _size.Y) * 1.5f + MathF.Abs(start.Y - _height) + MathF.Abs(end.Y - _height);
        if (!SamplePosition(start, searchRadius, out var s) || !SamplePosition(end, searchRadius, out var e))
        {
            return false;
        }
        var from = s.Position;
        var to = e.Position;
        TryCell(from, out var startCell);
        TryCell(to, out var endCell);
        if (!_walkable[startCell])
        {
            startCell = NearestWalkableCell(from);
        }
        if (!_walkable[endCell])
        {
            endCell = NearestWalkableCell(to);
        }
        var reached = Search(startCell, endCell);
        var complete = reached == endCell;
        if (!complete)
        {
            to = CellCenter(reached);
        }
        // Walk back from the goal, then string-pull: keep only corners the next can't be seen past.
        _cells.Clear();
        for (var c = reached; c != startCell; c = _parent[c])
        {
            _cells.Add(c);
        }
        _cells.Reverse();
        corners.Add(from);
        var anchor = from;
        var candidate = from;
        for (var i = 0; i < _cells.Count; i++)
        {
            var point = i == _cells.Count - 1 ? to : CellCenter(_cells[i]);
            if (!LineOfSight(anchor, point) && candidate != anchor)
            {
                corners.Add(candidate);
                anchor = candidate;
            }
            candidate = point;
        }
        if (Vector3.DistanceSquared(corners[^1], to) > 1e-8f || corners.Count == 1)
        {
            corners.Add(to);
        }
        return complete;
    }

    /// <summary>True when a straight walk from a to b stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        EnsureBuilt();
        // Grid traversal visiting every cell the segment touches.
        var ax = (a.X - _origin.X) / _cellSize;
        var az = (a.Z - _origin.Y) / _cellSize;
        var bx = (b.X - _origin.X) / _cellSize;
        var bz = (b.Z - _origin.Y) / _cellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        var tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.MaxValue;
        var tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.MaxValue;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        for (var i = 0; i <= guard; i++)
        {
            if (x < 0 || z < 0 || x >= _width || z >= _depth || !_walkable[z * _width + x])
            {
                return false;
            }
            if (x == endX && z == endZ)
            {
                return true;
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both side cells must be open too.
                if (!IsOpen(x + stepX, z) || !IsOpen(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    /// <summary>Length of a corner list.</summary>
    public static float PathLength(List<Vector3> corners)
    {
        var total = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }
        return total;
    }

    // ---- grid ------------------------------------------------------------------------------

    private bool IsOpen(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _depth && _walkable[z * _width + x];

    private bool TryCell(Vector3 point, out int cell)
    {
        var x = (int)MathF.Floor((point.X - _origin.X) / _cellSize);
        var z = (int)MathF.Floor((point.Z - _origin.Y) / _cellSize);
        // A point exactly on the far edge belongs to the last cell.
        if (x == _width && point.X - _origin.X <= _width * _cellSize + 1e-4f)
        {
            x--;
        }
        if (z == _depth && point.Z - _origin.Y <= _depth * _cellSize + 1e-4f)
        {
            z--;
        }
        if (x < 0 || z < 0 || x >= _width || z >= _depth)
        {
            cell = -1;
            return false;
        }
        cell = z * _width + x;
        return true;
    }

    private Vector3 CellCenter(int cell)
    {
        var x = cell % _width;
        var z = cell / _width;
        return new Vector3(_origin.X + (x + 0.5f) * _cellSize, _height, _origin.Y + (z + 0.5f) * _cellSize);
    }

    private int NearestWalkableCell(Vector3 point)
    {
        if (SamplePosition(point, float.MaxValue / 4f, out var hit) && TryCell(hit.Position, out var cell))
        {
            // The clamped point can sit on a shared edge; make sure the cell is the walkable one.
            if (_walkable[cell])
            {
                return cell;
            }
            var cx = cell % _width;
            var cz = cell / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (IsOpen(cx + dx, cz + dz))
                    {
                        return (cz + dz) * _width + cx + dx;
                    }
                }
            }
        }
        return 0;
    }

    private void EnsureBuilt()
    {
        var position = SceneObjectOrNull != null ? Transform.Position : Vector3.Zero;
        var origin = new Vector2(position.X - _size.X * 0.5f, position.Z - _size.Y * 0.5f);
        if (!_dirty && origin == _origin && position.Y == _height)
        {
            return;
        }
        _dirty = false;
        _origin = origin;
        _height = position.Y;
        _width = Math.Max(1, (int)MathF.Round(_size.X / _cellSize));
        _depth = Math.Max(1, (int)MathF.Round(_size.Y / _cellSize));
        var n = _width * _depth;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _closedStamp = new int[n];
            _open = new NodeHeap(Math.Max(64, n / 4));
            _search = 0;
        }
        for (var z = 0; z < _depth; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                var c = new Vector2(_origin.X + (x + 0.5f) * _cellSize, _origin.Y + (z + 0.5f) * _cellSize);
                var open = true;
                foreach (var o in _obstacles)
                {
                    if (o.Covers(c, _agentRadius))
                    {
                        open = false;
                        break;
                    }
                }
                _walkable[z * _width + x] = open;
            }
        }
    }

    /// <summary>A* over the 8-connected grid (no corner cutting); returns the goal or the closest reached cell.</summary>
    private int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            Array.Clear(_closedStamp);
            _search = 1;
        }
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = start;
        _stamp[start] = _search;
        _open.Push(start, Heuristic(start, goal));
        var closest = start;
        var closestH = Heuristic(start, goal);
        const float diagonal = 1.41421356f;
        while (_open.Count > 0)
        {
            var current = _open.Pop();
            if (_closedStamp[current] == _search)
            {
                continue;
            }
            _closedStamp[current] = _search;
            if (current == goal)
            {
                return goal;
            }
            var h = Heuristic(current, goal);
            if (h < closestH)
            {
                closestH = h;
                closest = current;
            }
            var cx = current % _width;
            var cz = current / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!IsOpen(nx, nz))
                    {
                        continue;
                    }
                    if (dx != 0 && dz != 0 && (!IsOpen(cx + dx, cz) || !IsOpen(cx, cz + dz)))
                    {
                        continue;
                    }
                    var next = nz * _width + nx;
                    if (_closedStamp[next] == _search)
                    {
                        continue;
                    }
                    var g = _g[current] + (dx != 0 && dz != 0 ? diagonal : 1f);
                    if (_stamp[next] == _search && g >= _g[next])
                    {
                        continue;
                    }
                    _stamp[next] = _search;
                    _g[next] = g;
                    _parent[next] = current;
                    _open.Push(next, g + Heuristic(next, goal));
                }
            }
        }
        return closest;
    }

    private float Heuristic(int a, int b)
    {
        // Octile distance: exact on an open 8-connected grid.
        var dx = Math.Abs(a % _width - b % _width);
        var dz = Math.Abs(a / _width - b / _width);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private readonly record struct Obstacle(bool Circle, Vector2 Center, Vector2 HalfExtents, float Yaw)
    {
        public bool Covers(Vector2 point, float margin)
        {
            var d = point - Center;
            if (Circle)
            {
                var r = HalfExtents.X + margin;
                return d.LengthSquared() <= r * r;
            }
            // Into the box's frame (yaw turns +z towards +x in this left-handed world).
            var cos = MathF.Cos(Yaw);
            var sin = MathF.Sin(Yaw);
            var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            var outside = Vector2.Max(Vector2.Abs(local) - HalfExtents, Vector2.Zero);
            return outside.LengthSquared() <= margin * margin;
        }
    }

    /// <summary>A binary min-heap of cell indices keyed by cost; stale entries are skipped by the caller.</summary>
    private sealed class NodeHeap
    {
        private int[] _items;
        private float[] _keys;

        public NodeHeap(int capacity)
        {
            _items = new int[capacity];
            _keys = new float[capacity];
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            var i = Count++;
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (_keys[parent] <= key)
                {
                    break;
                }
                _items[i] = _items[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _items[i] = item;
            _keys[i] = key;
        }

        public int Pop()
        {
            var top = _items[0];
            var lastItem = _items[--Count];
            var lastKey = _keys[Count];
            var i = 0;
            while (true)
            {
                var child = i * 2 + 1;
                if (child >= Count)
                {
                    break;
                }
                if (child + 1 < Count && _keys[child + 1] < _keys[child])
                {
                    child++;
                }
                if (_keys[child] >= lastKey)
                {
                    break;
                }
                _items[i] = _items[child];
                _keys[i] = _keys[child];
                i = child;
            }
            if (Count > 0)
            {
                _items[i] = lastItem;
                _keys[i] = lastKey;
            }
            return top;
        }
    }
}
