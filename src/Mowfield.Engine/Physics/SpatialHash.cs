using Mowfield.Engine.Input;

namespace Mowfield.Engine.Physics;

/// <summary>
/// Static colliders by grid cell. A cell is keyed by its three integer coordinates packed into
/// one long; an open-addressed table maps keys to the head of a singly linked list of entries.
/// Entries live in fixed-size chunks with a free list, so inserting, removing and querying
/// allocate nothing once they have grown, and growing never copies them nor puts them on the
/// large object heap (whose growth would start full collections during a big scene build).
/// </summary>
internal sealed class SpatialHash
{
    private const int CoordBias = 1 << 20;
    private const int CoordMask = (1 << 21) - 1;
    /// <summary>
    /// Key sets only the low 63 bits and so never yields a negative number, which keeps this value
    /// free to mark an unused slot.
    /// </summary>
    private const long EmptyKey = long.MinValue;

    private long[] _keys;
    private int[] _heads;
    private int _used;       // slots holding a key (empty cells keep theirs for reuse)
    private long[]? _spareKeys;
    private int[]? _spareHeads;
    private int _mask;

    /// <summary>
    /// The low 13 bits of an entry index pick the place in a chunk and the rest pick the chunk:
    /// entry 8195 is place 3 of chunk 1. A chunk of 8192 eight-byte references takes about 64 KB,
    /// under the large object threshold of 85,000 bytes.
    /// </summary>
    private const int ChunkBits = 13;
    private const int ChunkSize = 1 << ChunkBits;
    private const int ChunkMask = ChunkSize - 1;

    private Collider?[][] _entryCollider = [];
    private int[][] _entryNext = [];
    /// <summary>
    /// Entries ever handed out since the last Clear, not those in use: Remove leaves it alone and
    /// puts the entry on the free list.
    /// </summary>
    private int _entryCount;
    /// <summary>
    /// Head of the free list, which is linked through the same next indexes as the cells; -1 when
    /// there is none.
    /// </summary>
    private int _freeEntry = -1;

    public SpatialHash(float cellSize, int initialCells = 1024)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        // The capacity must be a power of two, since probing wraps with a bit mask. The default
        // 1024 cells give 2048 slots, which holds them at no more than half full.
        var capacity = 16;
        while (capacity < initialCells * 2)
        {
            capacity <<= 1;
        }
        _keys = new long[capacity];
        Array.Fill(_keys, EmptyKey);
        _heads = new int[capacity];
        _mask = capacity - 1;
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    /// <summary>Slots holding a cell key.</summary>
    public int CellSlots => _used;

    public int Capacity => _keys.Length;

    public int Cell(float v)
    {
        // Floor rather than a plain cast, which would round towards zero and merge the cells
        // either side of it: with cells of size 2, -0.5 belongs to cell -1, not 0.
        var c = (int)MathF.Floor(v * InverseCellSize);
        return Math.Clamp(c, -CoordBias + 1, CoordBias - 1);
    }

    /// <summary>
    /// The bias makes each coordinate non-negative so that it fits its own 21 bits: -1 is stored as
    /// 1048575 and read back by KeyX, KeyY or KeyZ. Coordinates beyond the range Cell clamps to
    /// would wrap and share a key with another cell.
    /// </summary>
    public static long Key(int x, int y, int z) =>
        ((long)((x + CoordBias) & CoordMask) << 42) | ((long)((y + CoordBias) & CoordMask) << 21) | (long)((z + CoordBias) & CoordMask);

    public static int KeyX(long key) => (int)((key >> 42) & CoordMask) - CoordBias;

    public static int KeyY(long key) => (int)((key >> 21) & CoordMask) - CoordBias;

    public static int KeyZ(long key) => (int)(key & CoordMask) - CoordBias;

    private static int Hash(long key)
    {
        // The product wraps at 64 bits, and its upper half is used because the bits there are
        // affected by all three coordinates. The result may be negative; callers mask it into the
        // table.
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    /// <summary>The first entry of the cell, or -1.</summary>
    public int Head(long key)
    {
        // Linear probing: the search ends at the key or at the first unused slot. It must
        // terminate, as FindOrAddSlot keeps at least half the slots unused.
        var i = Hash(key) & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k == key)
            {
                return _heads[i];
            }
            if (k == EmptyKey)
            {
                return -1;
            }
            i = (i + 1) & _mask;
        }
    }

    public Collider EntryCollider(int entry) => _entryCollider[entry >> ChunkBits][entry & ChunkMask]!;

    /// <summary>
    /// Read this before removing the entry's collider, because Remove redirects the link into the
    /// free list.
    /// </summary>
    public int EntryNext(int entry) => _entryNext[entry >> ChunkBits][entry & ChunkMask];

    private ref Collider? ColliderAt(int entry) => ref _entryCollider[entry >> ChunkBits][entry & ChunkMask];

    private ref int NextAt(int entry) => ref _entryNext[entry >> ChunkBits][entry & ChunkMask];

    /// <summary>The key of a slot (for scanning every cell), or false when the slot is empty.</summary>
    public bool SlotKey(int slot, out long key, out int head)
    {
        key = _keys[slot];
        // A slot whose cell was emptied still has its key but a head of -1, so it is reported as
        // false too.
        head = key == EmptyKey ? -1 : _heads[slot];
        return key != EmptyKey && head >= 0;
    }

    public void Insert(Collider c)
    {
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    // The slot stays valid through NewEntry, which touches only the entry chunks
                    // and never the table.
                    var slot = FindOrAddSlot(Key(x, y, z));
                    var e = NewEntry();
                    ColliderAt(e) = c;
                    NextAt(e) = _heads[slot];
                    _heads[slot] = e;
                }
            }
        }
        c.InHash = true;
    }

    public void Remove(Collider c)
    {
        if (!c.InHash)
        {
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    var slot = FindSlot(Key(x, y, z));
                    if (slot < 0)
                    {
                        continue;
                    }
                    // Stays -1 while the list head is examined, which tells the unlinking below
                    // whether to change the head or the previous entry.
                    var prev = -1;
                    for (var e = _heads[slot]; e >= 0; prev = e, e = NextAt(e))
                    {
                        if (ColliderAt(e) != c)
                        {
                            continue;
                        }
                        if (prev < 0)
                        {
                            _heads[slot] = NextAt(e);
                        }
                        else
                        {
                            NextAt(prev) = NextAt(e);
                        }
                        // Dropping the reference lets the collider be collected while its entry
                        // waits for reuse. The link may be overwritten only now that the list has
                        // been joined around it.
                        ColliderAt(e) = null;
                        NextAt(e) = _freeEntry;
                        _freeEntry = e;
                        break;
                    }
                }
            }
        }
        c.InHash = false;
    }

    private int FindSlot(long key)
    {
        var i = Hash(key) & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k == key)
            {
                return i;
            }
            if (k == EmptyKey)
            {
                return -1;
            }
            i = (i + 1) & _mask;
        }
    }

    private int FindOrAddSlot(long key)
    {
        var i = Hash(key) & _mask;
        while (true)
        {
            var k = _keys[i];
            if (k == key)
            {
                return i;
            }
            if (k == EmptyKey)
            {
                if ((_used + 1) * 2 > _keys.Length)
                {
                    // Emptied cells keep their keys; a body flying on through new cells fills the
                    // table with them. Mostly such: sweep them out at the same size, else grow.
                    Rehash(LiveSlots() * 4 <= _keys.Length ? _keys.Length : _keys.Length * 2);
                    return FindOrAddSlot(key);
                }
                _keys[i] = key;
                _heads[i] = -1;
                _used++;
                return i;
            }
            i = (i + 1) & _mask;
        }
    }

    private int NewEntry()
    {
        if (_freeEntry >= 0)
        {
            // A reused entry still carries its free-list link, so the caller must set both
            // collider and next.
            var e = _freeEntry;
            _freeEntry = NextAt(e);
            return e;
        }
        var chunk = _entryCount >> ChunkBits;
        if (chunk == _entryCollider.Length)
        {
            Array.Resize(ref _entryCollider, Math.Max(4, chunk * 2));
            Array.Resize(ref _entryNext, Math.Max(4, chunk * 2));
        }
        // After Clear the count restarts at zero but the chunks remain, so an existing one is used
        // again.
        if (_entryCollider[chunk] == null)
        {
            _entryCollider[chunk] = new Collider?[ChunkSize];
            _entryNext[chunk] = new int[ChunkSize];
        }
        return _entryCount++;
    }

    private int LiveSlots()
    {
        var live = 0;
        for (var s = 0; s < _keys.Length; s++)
        {
            live += _keys[s] != EmptyKey && _heads[s] >= 0 ? 1 : 0;
        }
        return live;
    }

    private void Rehash(int capacity)
    {
        var oldKeys = _keys;
        var oldHeads = _heads;
        // A sweep at the same size swaps with the spare pair, so it allocates nothing; growing
        // makes the spare pair of the new size at the same time.
        if (capacity == oldKeys.Length && _spareKeys != null && _spareHeads != null)
        {
            _keys = _spareKeys;
            _heads = _spareHeads;
        }
        else
        {
            _keys = new long[capacity];
            _heads = new int[capacity];
        }
        Array.Fill(_keys, EmptyKey);
        _mask = capacity - 1;
        _used = 0;
        for (var s = 0; s < oldKeys.Length; s++)
        {
            var key = oldKeys[s];
            if (key == EmptyKey || oldHeads[s] < 0)
            {
                continue; // empty cells are dropped on the way
            }
            var i = Hash(key) & _mask;
            while (_keys[i] != EmptyKey)
            {
                i = (i + 1) & _mask;
            }
            _keys[i] = key;
            _heads[i] = oldHeads[s];
            _used++;
        }
        (_spareKeys, _spareHeads) = capacity == oldKeys.Length ? (oldKeys, oldHeads) : (new long[capacity], new int[capacity]);
    }

    /// <summary>Forgets everything (keeps the arrays).</summary>
    public void Clear()
    {
        // Heads can stay stale, because FindOrAddSlot resets one whenever it claims a slot.
        Array.Fill(_keys, EmptyKey);
        foreach (var chunk in _entryCollider)
        {
            if (chunk != null)
            {
                Array.Clear(chunk);
            }
        }
        _entryCount = 0;
        _freeEntry = -1;
        _used = 0;
    }
}
