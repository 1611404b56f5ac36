namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Pictures made once and kept, by id: asking for one that is not made yet notes the wish, and
/// <see cref="MakeWanted"/> makes the wished-for ones (a few a frame, outside the frame's drawing).
/// One that could not be made is not tried again.
/// </summary>
public sealed class PictureCache<T>(Func<int, T?> make) where T : struct
{
    private readonly Dictionary<int, T?> _made = [];
    private readonly List<int> _wanted = [];

    /// <summary>How many pictures have been made (or tried).</summary>
    public int MadeCount { get; private set; }

    public bool TryGet(int id, out T picture)
    {
        if (_made.TryGetValue(id, out var kept))
        {
            picture = kept.GetValueOrDefault();
            return kept.HasValue;
        }
        if (!_wanted.Contains(id))
        {
            _wanted.Add(id);
        }
        picture = default;
        return false;
    }

    /// <summary>Makes up to <paramref name="most"/> of the pictures asked for since the last call.</summary>
    public void MakeWanted(int most = 1)
    {
        for (var n = 0; n < most && _wanted.Count > 0; n++)
        {
            var id = _wanted[0];
            _wanted.RemoveAt(0);
            MadeCount++;
            _made[id] = make(id);
        }
    }

    /// <summary>Every picture kept, for releasing them.</summary>
    public IEnumerable<T> Kept
    {
        get
        {
            foreach (var p in _made.Values)
            {
                if (p.HasValue)
                {
                    yield return p.Value;
                }
            }
        }
    }
}
