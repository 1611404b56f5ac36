namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Which tufts of a chunk its index buffer draws, packed at the front: slot s holds the
/// triangles of one tuft. A cut tuft's slot is taken over by the last drawn one, so the drawn
/// count shrinks and only that one slot's indices are written again.
/// </summary>
internal sealed class TuftSlots
{
    private const ushort NotDrawn = ushort.MaxValue;

    private readonly ushort[] _slotOf;
    private readonly ushort[] _tuftAt;

    /// <summary>A chunk of at most 65,535 tufts (a chunk's vertices need 16-bit indices anyway).</summary>
    public TuftSlots(int tufts)
    {
        _slotOf = new ushort[tufts];
        _tuftAt = new ushort[tufts];
        Array.Fill(_slotOf, NotDrawn);
    }

    /// <summary>Slots in use, from 0.</summary>
    public int Count { get; private set; }

    public int TuftAt(int slot) => _tuftAt[slot];

    public bool IsDrawn(int tuft) => _slotOf[tuft] != NotDrawn;

    /// <summary>Puts a tuft in the next free slot and returns it.</summary>
    public int Add(int tuft)
    {
        var slot = Count++;
        _slotOf[tuft] = (ushort)slot;
        _tuftAt[slot] = (ushort)tuft;
        return slot;
    }

    /// <summary>
    /// Takes a tuft out. When another tuft moves into its slot to keep the slots packed, that
    /// slot and the tuft now in it are returned (the slot to write again); otherwise slot is -1.
    /// False when the tuft was not drawn.
    /// </summary>
    public bool Remove(int tuft, out int slot, out int moved)
    {
        slot = -1;
        moved = -1;
        var freed = _slotOf[tuft];
        if (freed == NotDrawn)
        {
            return false;
        }
        _slotOf[tuft] = NotDrawn;
        var last = --Count;
        if (freed != last)
        {
            var other = _tuftAt[last];
            _tuftAt[freed] = other;
            _slotOf[other] = freed;
            slot = freed;
            moved = other;
        }
        return true;
    }

    /// <summary>The indices of tuft <paramref name="tuft"/>, whose vertices start at tuft times the mesh's vertex count.</summary>
    public static void WriteIndices(Span<ushort> into, int tuft, int[] meshIndices, int verticesPerTuft)
    {
        var first = tuft * verticesPerTuft;
        for (var k = 0; k < meshIndices.Length; k++)
        {
            into[k] = (ushort)(first + meshIndices[k]);
        }
    }
}
