using System.Numerics;

namespace Mowfield.Engine.Physics;

/// <summary>
/// The broad phase of the colliders that move with bodies: sort and sweep along one axis. Each
/// step every mover's box goes into a list kept sorted by its low end on the axis where the
/// movers spread most; a walk down the list meets only the boxes whose ranges overlap there. The
/// order carries over from step to step, so keeping it sorted costs about what overtook
/// something since the last step; newcomers are sorted on their own and merged in.
/// </summary>
/// <remarks>
/// Entries name movers by their slot in the world's list, which the world keeps up to date as
/// slots are reused (<see cref="Added"/>, <see cref="Removed"/>); the list holds no colliders,
/// so it keeps nothing alive. The pairs come out as both sides' slots, each pair twice (once from
/// either side), sorted by the first slot and then the second: contacts made from them are
/// created in the same order as by a walk over every pair, whatever the sweep's own order.
/// </remarks>
internal sealed class MoverSweep
{
    private struct Entry
    {
        public float Lo;  // along the sweep axis
        public float Hi;
        public float Lo1; // along the next axis
        public float Hi1;
        public float Lo2; // and the last
        public float Hi2;
        public int Slot;  // -1: its mover left
    }

    /// <summary>
    /// How the boxes lie along each axis. The walk down the list meets, for each box, the others
    /// within its length, so the best axis is where the boxes' centres spread widest for their
    /// size: bullets flying one way are long along it (they sweep the way they came).
    /// </summary>
    private struct Spread
    {
        private Vector3 _sum;
        private Vector3 _sumSquares;
        private Vector3 _sumSizes;

        public int Count;

        public void Add(Vector3 centre, Vector3 size)
        {
            _sum += centre;
            _sumSquares += centre * centre;
            _sumSizes += size;
            Count++;
        }

        /// <summary>Per axis, the centres' variance over the square of the mean size.</summary>
        public readonly Vector3 Score()
        {
            var mean = _sum / Count;
            var variance = Vector3.Max(_sumSquares / Count - mean * mean, Vector3.Zero);
            var size = _sumSizes / Count;
            return variance / Vector3.Max(size * size, new Vector3(1e-6f));
        }
    }

    private const int Unlisted = -1;

    /// <summary>Another axis takes over only once it scores this much better.</summary>
    private const float AxisSwitchRatio = 1.5f;

    // Made once: a sort handed a comparer object would wrap it in a new delegate every time.
    private static readonly Comparison<Entry> ByLow = static (x, y) => x.Lo.CompareTo(y.Lo);

    private Entry[] _entries = new Entry[64];
    private Entry[] _merged = new Entry[64];
    private Entry[] _newcomers = new Entry[16];
    private int _count;
    private int _dead;
    private int[] _position = Unlist(new int[64]);
    private Vector3[] _boxMin = new Vector3[64];
    private Vector3[] _boxMax = new Vector3[64];
    private Spread _spread;
    private int _axis;
    private long[] _pairs = new long[64];
    private int _pairCount;

    /// <summary>The pairs of the last <see cref="Find"/>: (first slot &lt;&lt; 32) | second slot, ascending.</summary>
    public ReadOnlySpan<long> Pairs => _pairs.AsSpan(0, _pairCount);

    /// <summary>The axis the list is sorted along (0 x, 1 y, 2 z).</summary>
    public int Axis => _axis;

    /// <summary>A mover took a new slot (the last one): it joins the list at the next <see cref="Find"/>.</summary>
    public void Added(int slot)
    {
        if (slot >= _position.Length)
        {
            var old = _position.Length;
            Array.Resize(ref _position, Math.Max(slot + 1, old * 2));
            _position.AsSpan(old).Fill(Unlisted);
            Array.Resize(ref _boxMin, _position.Length);
            Array.Resize(ref _boxMax, _position.Length);
        }
        _position[slot] = Unlisted;
    }

    /// <summary>The mover in <paramref name="slot"/> left, and the one in <paramref name="last"/> moved into its slot.</summary>
    public void Removed(int slot, int last)
    {
        var p = _position[slot];
        if (p >= 0)
        {
            _entries[p].Slot = -1;
            _dead++;
        }
        _position[slot] = Unlisted;
        if (last == slot)
        {
            return;
        }
        var q = _position[last];
        _position[slot] = q;
        _position[last] = Unlisted;
        if (q >= 0)
        {
            _entries[q].Slot = slot;
        }
    }

    /// <summary>The box the mover in <paramref name="slot"/> takes up this step; every mover's is set before <see cref="Find"/>.</summary>
    public void SetBox(int slot, Vector3 min, Vector3 max)
    {
        var corners = min.X + min.Y + min.Z + max.X + max.Y + max.Z;
        if (float.IsNaN(corners))
        {
            // Meets nothing, and waits at the end of the list where it stops no walk.
            _boxMin[slot] = new Vector3(float.PositiveInfinity);
            _boxMax[slot] = new Vector3(float.NegativeInfinity);
            return;
        }
        if (float.IsFinite(corners))
        {
            _spread.Add((min + max) * 0.5f, max - min);
        }
        // A hair wider than the box: the exact test that follows decides, and rounding in the
        // box's corners must not lose a pair that test would keep.
        var margin = new Vector3(1e-4f) + (Vector3.Abs(min) + Vector3.Abs(max)) * 1e-6f;
        _boxMin[slot] = min - margin;
        _boxMax[slot] = max + margin;
    }

    /// <summary>
    /// Finds the pairs among the <paramref name="moverCount"/> movers whose boxes overlap and that
    /// <see cref="PhysicsWorld.CanMeet"/> lets meet.
    /// </summary>
    public void Find(PhysicsWorld world, Collider[] movers, int moverCount)
    {
        Refresh(moverCount);
        _pairCount = 0;
        var entries = _entries;
        for (var k = 0; k < _count; k++)
        {
            ref var a = ref entries[k];
            // Sorted by the low end: every box after this one starts at or past its start.
            for (var l = k + 1; l < _count && entries[l].Lo <= a.Hi; l++)
            {
                ref var b = ref entries[l];
                // One branch for the four tests: most boxes met along the axis miss across it.
                if ((a.Lo1 > b.Hi1) | (b.Lo1 > a.Hi1) | (a.Lo2 > b.Hi2) | (b.Lo2 > a.Hi2))
                {
                    continue;
                }
                if (!world.CanMeet(movers[a.Slot], movers[b.Slot]))
                {
                    continue;
                }
                var sa = (long)a.Slot;
                var sb = (long)b.Slot;
                AddPair((sa << 32) | sb);
                AddPair((sb << 32) | sa);
            }
        }
        Array.Sort(_pairs, 0, _pairCount);
    }

    private void AddPair(long pair)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairCount * 2);
        }
        _pairs[_pairCount++] = pair;
    }

    /// <summary>Drops movers that left, takes in new ones, and re-sorts on this step's boxes.</summary>
    private void Refresh(int moverCount)
    {
        if (_dead > 0)
        {
            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                if (_entries[read].Slot >= 0)
                {
                    _entries[write++] = _entries[read];
                }
            }
            _count = write;
            _dead = 0;
        }

        var axisChanged = false;
        if (_spread.Count > 1)
        {
            var score = _spread.Score();
            var best = score.X >= score.Y && score.X >= score.Z ? 0 : score.Y >= score.Z ? 1 : 2;
            if (best != _axis && Component(score, best) > Component(score, _axis) * AxisSwitchRatio)
            {
                _axis = best;
                axisChanged = true;
            }
        }
        _spread = default;

        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            Load(ref e, e.Slot);
        }
        var newcomers = 0;
        for (var slot = 0; slot < moverCount; slot++)
        {
            if (_position[slot] >= 0)
            {
                continue;
            }
            if (newcomers == _newcomers.Length)
            {
                Array.Resize(ref _newcomers, newcomers * 2);
            }
            Load(ref _newcomers[newcomers++], slot);
        }

        if (axisChanged)
        {
            EnsureCapacity(_count + newcomers);
            Array.Copy(_newcomers, 0, _entries, _count, newcomers);
            _count += newcomers;
            _entries.AsSpan(0, _count).Sort(ByLow);
        }
        else
        {
            // Nearly sorted already: each box moves past only the few it overtook since the last step.
            InsertionSort(_entries, _count);
            if (newcomers > 0)
            {
                if (newcomers <= 16)
                {
                    InsertionSort(_newcomers, newcomers);
                }
                else
                {
                    _newcomers.AsSpan(0, newcomers).Sort(ByLow);
                }
                Merge(newcomers);
            }
        }
        for (var i = 0; i < _count; i++)
        {
            _position[_entries[i].Slot] = i;
        }
    }

    private void Load(ref Entry e, int slot)
    {
        e.Slot = slot;
        var min = _boxMin[slot];
        var max = _boxMax[slot];
        switch (_axis)
        {
            case 0:
                (e.Lo, e.Hi, e.Lo1, e.Hi1, e.Lo2, e.Hi2) = (min.X, max.X, min.Y, max.Y, min.Z, max.Z);
                break;
            case 1:
                (e.Lo, e.Hi, e.Lo1, e.Hi1, e.Lo2, e.Hi2) = (min.Y, max.Y, min.Z, max.Z, min.X, max.X);
                break;
            default:
                (e.Lo, e.Hi, e.Lo1, e.Hi1, e.Lo2, e.Hi2) = (min.Z, max.Z, min.X, max.X, min.Y, max.Y);
                break;
        }
    }

    /// <summary>Merges the sorted newcomers into the sorted list.</summary>
    private void Merge(int newcomers)
    {
        var total = _count + newcomers;
        EnsureCapacity(total);
        var a = 0;
        var b = 0;
        for (var w = 0; w < total; w++)
        {
            _merged[w] = b >= newcomers || (a < _count && _entries[a].Lo <= _newcomers[b].Lo) ? _entries[a++] : _newcomers[b++];
        }
        (_entries, _merged) = (_merged, _entries);
        _count = total;
    }

    private void EnsureCapacity(int n)
    {
        if (n > _entries.Length)
        {
            var size = Math.Max(n, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            Array.Resize(ref _merged, size);
        }
    }

    private static void InsertionSort(Entry[] list, int count)
    {
        for (var i = 1; i < count; i++)
        {
            if (list[i - 1].Lo <= list[i].Lo)
            {
                continue;
            }
            var e = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Lo > e.Lo)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static int[] Unlist(int[] a)
    {
        a.AsSpan().Fill(Unlisted);
        return a;
    }
}
