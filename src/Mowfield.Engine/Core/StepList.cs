namespace Mowfield.Engine.Core;

internal enum StepKind
{
    Frame,
    LateFrame,
    Physics,
}

/// <summary>
/// Components that take one per-frame step, in registration order. Removal leaves a hole that
/// the dispatch skips; holes are squeezed out between dispatches, never during one.
/// </summary>
internal sealed class StepList(StepKind kind)
{
    private Component?[] _items = new Component?[256];
    private Component?[]? _dispatching;
    private int _count;
    private int _holes;

    public int Count => _count;

    public int LiveCount => _count - _holes;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count] = c;
        SetSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        if (_dispatching != null)
        {
            // The array being walked may be an older copy if the list grew mid-dispatch.
            _dispatching[slot] = null;
        }
        SetSlot(c, -1);
        _holes++;
    }

    /// <summary>The array to walk and how far; entries added meanwhile wait for the next dispatch.</summary>
    public Component?[] BeginDispatch(out int count)
    {
        _dispatching = _items;
        count = _count;
        return _items;
    }

    public void EndDispatch()
    {
        _dispatching = null;
        CompactIfWorthIt();
    }

    /// <summary>Squeezes out holes once they are a noticeable share of the list.</summary>
    public void CompactIfWorthIt()
    {
        if (_holes == 0 || (_holes < 64 && _holes * 8 < _count))
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c == null)
            {
                continue;
            }
            _items[write] = c;
            SetSlot(c, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        StepKind.Frame => c.FrameSlot,
        StepKind.LateFrame => c.LateFrameSlot,
        _ => c.PhysicsSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        var book = c.Books;
        switch (kind)
        {
            case StepKind.Frame:
                book.FrameSlot = slot;
                break;
            case StepKind.LateFrame:
                book.LateFrameSlot = slot;
                break;
            default:
                book.PhysicsSlot = slot;
                break;
        }
    }
}
