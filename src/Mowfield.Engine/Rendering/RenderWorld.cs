using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// What the 3D view holds: visible renderers, cameras, lights and the render settings. Once a
/// front end asks for changes, every renderer that appears, disappears or changes is journalled,
/// so it can keep batches up to date with work that follows what changed. Nobody asks headless,
/// and then nothing is journalled (a journal nobody reads would keep every unloaded level alive).
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    /// <summary>A journal this long means its reader has stopped reading: it is dropped and the reader starts over.</summary>
    public const int JournalLimit = 1_000_000;

    private Renderer?[] _renderers = new Renderer?[1024];
    private int _count;
    private int _holes;
    private readonly List<(Renderer Renderer, RenderChange Change)> _journal = [];
    private bool _journalling;
    private readonly HashSet<Renderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];

    public RenderSettings Settings { get; } = new();

    /// <summary>The actors that bend grass materials ("_Bend" = 1).</summary>
    public BendActorRegistry BendActors { get; } = new();

    /// <summary>Slots of visible renderers; entries may be null (holes).</summary>
    public ReadOnlySpan<Renderer?> Renderers => _renderers.AsSpan(0, _count);

    public int VisibleCount => _count - _holes;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RenderSlot >= 0)
        {
            return;
        }
        if (_count == _renderers.Length)
        {
            Compact();
            if (_count == _renderers.Length)
            {
                Array.Resize(ref _renderers, _renderers.Length * 2);
            }
        }
        _renderers[_count] = r;
        r.RenderSlot = _count++;
        Journal(r, RenderChange.Added);
    }

    internal void Remove(Renderer r)
    {
        if (r.RenderSlot < 0)
        {
            return;
        }
        _renderers[r.RenderSlot] = null;
        r.RenderSlot = -1;
        _holes++;
        Journal(r, RenderChange.Removed);
    }

    internal void Journal(Renderer r, RenderChange change)
    {
        if (_journalling)
        {
            _journal.Add((r, change));
        }
    }

    /// <summary>
    /// Moves the changes since the last call into <paramref name="into"/> (the front end calls it
    /// once a frame). The first call, and the first after the journal was dropped, hands over
    /// every visible renderer as added and returns true: the reader starts from nothing.
    /// </summary>
    public bool DrainChanges(List<(Renderer Renderer, RenderChange Change)> into)
    {
        if (!_journalling)
        {
            _journalling = true;
            _journal.Clear();
            for (var i = 0; i < _count; i++)
            {
                if (_renderers[i] is { } r)
                {
                    into.Add((r, RenderChange.Added));
                }
            }
            return true;
        }
        into.AddRange(_journal);
        _journal.Clear();
        return false;
    }

    /// <summary>Whether a front end reads the journal.</summary>
    public bool IsJournalling => _journalling;

    /// <summary>Changes waiting to be drained.</summary>
    public int PendingChanges => _journal.Count;

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
            _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    protected internal override void EndFrame()
    {
        if (_holes > 256 && _holes * 4 > _count)
        {
            Compact();
        }
        if (_journal.Count > JournalLimit)
        {
            // The reader stopped reading: drop the journal; its next read starts over.
            _journal.Clear();
            _journal.TrimExcess();
            _journalling = false;
        }
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        BendActors.ForgetScene(scene);
        ForgetScene(scene);
    }

    /// <summary>
    /// Keeps of an unloaded scene's renderers only what the reader must hear: one removal for each
    /// one it holds. One that appeared since the last read is dropped with all its entries.
    /// </summary>
    private void ForgetScene(Scene scene)
    {
        if (_journal.Count == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _journal.Count; read++)
        {
            var entry = _journal[read];
            if (entry.Renderer.SceneObject.Scene != scene)
            {
                _journal[write++] = entry;
                continue;
            }
            // Its first entry tells: added means the reader never had it, anything else means it did.
            if (_seen.Add(entry.Renderer) && entry.Change != RenderChange.Added)
            {
                _held.Add(entry.Renderer);
            }
        }
        _journal.RemoveRange(write, _journal.Count - write);
        foreach (var r in _held)
        {
            _journal.Add((r, RenderChange.Removed));
        }
        _seen.Clear();
        _held.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var r = _renderers[read];
            if (r == null)
            {
                continue;
            }
            _renderers[write] = r;
            r.RenderSlot = write++;
        }
        Array.Clear(_renderers, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
