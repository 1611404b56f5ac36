using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// One small mesh repeated on a regular grid: a field of grass tufts. Where each tuft stands
/// follows from the layout, and whether it still stands is one bit, so a field of hundreds of
/// thousands costs the heap a bit a tuft instead of an object a tuft. Tufts only ever go (a cut
/// is not undone until the field is laid out again); once a front end reads them, the ones gone
/// since its last read are journalled so it can patch just those.
/// </summary>
/// <remarks>
/// Tuft <c>index</c> stands in column <c>index / Rows</c> and row <c>index % Rows</c>, at
/// <see cref="Origin"/> plus (row, 0, column) times <see cref="Spacing"/>: columns along world Z,
/// the tufts of a column along world X, whatever the turn of the field.
/// </remarks>
public sealed class TuftField : Renderer
{
    private Mesh? _mesh;
    private ulong[] _gone = [];
    private readonly List<int> _goneSinceRead = [];
    private bool _read;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            NotifyChanged();
        }
    }

    public Vector3 Origin { get; private set; }

    /// <summary>The turn of every tuft (not of the grid, which runs along world axes).</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>Columns, along world Z.</summary>
    public int Columns { get; private set; }

    /// <summary>Tufts per column, along world X.</summary>
    public int Rows { get; private set; }

    public float Spacing { get; private set; } = 0.5f;

    public int Count => Columns * Rows;

    public int StandingCount { get; private set; }

    /// <summary>When set, each tuft is also turned about Y and scaled by a fixed amount of its own (a wild meadow).</summary>
    public bool Scattered { get; private set; }

    public float MinScale { get; private set; } = 1f;

    public float MaxScale { get; private set; } = 1f;

    public int Seed { get; private set; }

    /// <summary>Bumped by every layout: what a reader built from an older one is stale.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Lays the field out afresh, every tuft standing.</summary>
    public void Layout(Vector3 origin, Quaternion rotation, int columns, int rows, float spacing)
    {
        Origin = origin;
        Rotation = rotation;
        Columns = Math.Max(0, columns);
        Rows = Math.Max(0, rows);
        Spacing = spacing;
        var words = (Count + 63) / 64;
        if (_gone.Length != words)
        {
            _gone = new ulong[words];
        }
        else
        {
            Array.Clear(_gone);
        }
        StandingCount = Count;
        _goneSinceRead.Clear();
        LayoutVersion++;
        NotifyChanged();
    }

    /// <summary>Gives every tuft a turn about Y and a scale between the two, fixed by <paramref name="seed"/> and its index.</summary>
    public void Scatter(int seed, float minScale, float maxScale)
    {
        Scattered = true;
        Seed = seed;
        MinScale = minScale;
        MaxScale = maxScale;
        LayoutVersion++;
        NotifyChanged();
    }

    public bool IsStanding(int index) =>
        (uint)index < (uint)Count && (_gone[index >> 6] & (1UL << (index & 63))) == 0;

    /// <summary>Takes a tuft away; false when it was already gone or there is no such tuft.</summary>
    public bool Remove(int index)
    {
        if (!IsStanding(index))
        {
            return false;
        }
        _gone[index >> 6] |= 1UL << (index & 63);
        StandingCount--;
        if (_read)
        {
            _goneSinceRead.Add(index);
        }
        return true;
    }

    /// <summary>
    /// Moves the tufts gone since the last read into <paramref name="into"/>. The first read
    /// returns none: the reader starts from <see cref="IsStanding"/>, and hears of changes from then on.
    /// </summary>
    public void ReadRemoved(List<int> into)
    {
        if (!_read)
        {
            _read = true;
            _goneSinceRead.Clear();
            return;
        }
        into.AddRange(_goneSinceRead);
        _goneSinceRead.Clear();
    }

    /// <summary>The reader has let go of this field: keep no journal for it until one reads again.</summary>
    public void StopReading()
    {
        _read = false;
        _goneSinceRead.Clear();
        _goneSinceRead.TrimExcess();
    }

    public Vector3 TuftPosition(int index)
    {
        var rows = Math.Max(1, Rows);
        return Origin + new Vector3(index % rows * Spacing, 0f, index / rows * Spacing);
    }

    /// <summary>Where tuft <paramref name="index"/>'s mesh is drawn: its own scale and turn, the field's turn, its place.</summary>
    public Matrix4x4 TuftMatrix(int index)
    {
        var place = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(TuftPosition(index));
        if (!Scattered)
        {
            return place;
        }
        var h = Mix((uint)index * 0x9E3779B1u ^ (uint)Seed);
        var turn = (h & 0xFFFF) / 65536f * MathF.Tau;
        var scale = MinScale + (MaxScale - MinScale) * (Mix(h) & 0xFFFF) / 65535f;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(turn) * place;
    }

    // A small integer hash (from the well-known "lowbias32" mix): neighbouring indices get unrelated values.
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_mesh == null || Count == 0)
            {
                return (Origin, Origin);
            }
            // Any turn of any tuft stays inside the sphere around its mesh's root.
            var reach = MathF.Max(_mesh.BoundsMin.Length(), _mesh.BoundsMax.Length()) * MathF.Max(1f, MathF.Max(MinScale, MaxScale));
            var far = new Vector3((Rows - 1) * Spacing, 0f, (Columns - 1) * Spacing);
            return (Origin - new Vector3(reach), Origin + far + new Vector3(reach));
        }
    }
}
