using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>The plain grass box of a field whose boxes are kept as cells of its grid.</summary>
public sealed record GrassCellBox
{
    /// <summary>The box's trigger volume, in the grid's turn.</summary>
    public Vector3 size = new(0.5f, 0.5f, 0.5f);

    /// <summary>The volume's centre from the box's own position, in the grid's turn.</summary>
    public Vector3 center;

    /// <summary>Hidden when the field is completed.</summary>
    public SceneObject? mainObj;
}

/// <summary>
/// Lays out the field's grass boxes when the level starts: columns 0.5 apart along world Z, the
/// boxes of a column 0.5 apart along world X, the first at this object's position. Publishes
/// their number as "TotalBoxes".
/// </summary>
/// <remarks>
/// A box is either an object made from <see cref="grassTemplate"/> (any box a field needs:
/// its own collider and <see cref="GrassBoxCutter"/>) or, when <see cref="cellBox"/> is set, a
/// cell of this grid: one bit, whether it still stands. An object a box costs close to a
/// kilobyte and a collider in the physics hash; the shipped fields run to 40,000 boxes and more,
/// so they use cells. Cells count and cut exactly as the objects do: one trigger over the whole
/// field tells the grid when the blade is over it, and each physics step the cells under the
/// blade are tested as their own trigger volumes would be (<see cref="Collider.OverlapsBox"/>);
/// each cell cut goes through <see cref="GrassBoxCutter.CountCut"/> and takes its tuft out of
/// the <see cref="TuftField"/> on this object, if there is one.
/// </remarks>
public sealed class CreateGridAreaGrass : Component
{
    public const float Spacing = 0.5f;

    public int columnValue;
    public int rowValue;
    public ObjectTemplate? grassTemplate;
    public GrassCellBox? cellBox;
    public List<SceneObject> obj = [];
    public Transform? _lastRow;
    public int num;

    // The cells, when the boxes are cells: the grid as it was laid out and one bit a cut cell.
    private ulong[] _cut = [];
    private int _cells;
    private int _rows;
    private int _standing;
    private Vector3 _origin;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _cellCenter;
    private Vector3 _cellHalf;
    private float _cellReach;
    private TuftField? _tufts;

    /// <summary>Boxes laid out, objects or cells.</summary>
    public int BoxCount => cellBox != null ? _cells : obj.Count;

    /// <summary>Boxes not cut yet.</summary>
    public int StandingCount
    {
        get
        {
            if (cellBox != null)
            {
                return _standing;
            }
            var n = 0;
            foreach (var box in obj)
            {
                n += box.IsAlive() && box.ActiveSelf ? 1 : 0;
            }
            return n;
        }
    }

    public bool IsStanding(int index)
    {
        if (cellBox != null)
        {
            return (uint)index < (uint)_cells && (_cut[index >> 6] & (1UL << (index & 63))) == 0;
        }
        return (uint)index < (uint)obj.Count && obj[index].IsAlive() && obj[index].ActiveSelf;
    }

    /// <summary>Where box <paramref name="index"/> stands (in the list's order: column by column).</summary>
    public Vector3 BoxPosition(int index)
    {
        if (cellBox != null)
        {
            return _origin + new Vector3(index % _rows * Spacing, 0f, index / _rows * Spacing);
        }
        return obj[index].Transform.Position;
    }

    protected override void OnStart()
    {
        if (cellBox != null)
        {
            LayCells(cellBox);
            GameManagerGrass.TotalBoxes = _cells;
            return;
        }
        if (grassTemplate == null)
        {
            World.Log.Warning("CreateGridAreaGrass has no grass template");
            return;
        }
        var count = Math.Max(0, columnValue) * Math.Max(0, rowValue);
        obj.Clear();
        obj.Capacity = Math.Max(obj.Capacity, count);
        for (var k = 0; k < count; k++)
        {
            obj.Add(SceneObject);
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var step = new Vector3(Spacing, 0f, 0f);
        var columnStep = new Vector3(0f, 0f, Spacing);
        // One build for the whole field: the boxes' components start together at the end.
        World.BeginBuild();
        try
        {
            num = 0;
            for (var i = 0; i < columnValue; i++)
            {
                var previous = Vector3.Zero;
                for (var j = 0; j < rowValue; j++)
                {
                    Vector3 position;
                    if (j > 0)
                    {
                        position = previous + step;
                    }
                    else if (i == 0)
                    {
                        position = origin;
                    }
                    else
                    {
                        position = _lastRow!.Position + columnStep;
                    }
                    var box = World.Instantiate(grassTemplate, Transform, position, rotation);
                    if (j == 0)
                    {
                        _lastRow = box.Transform;
                    }
                    obj[num + j] = box;
                    previous = position;
                }
                num += rowValue;
            }
        }
        finally
        {
            World.EndBuild();
        }
        GameManagerGrass.TotalBoxes = rowValue * columnValue;
    }

    private void LayCells(GrassCellBox box)
    {
        var columns = Math.Max(0, columnValue);
        _rows = Math.Max(0, rowValue);
        _cells = columns * _rows;
        _standing = _cells;
        _cut = new ulong[(_cells + 63) / 64];
        _origin = Transform.Position;
        _rotation = Transform.Rotation;
        _cellHalf = Vector3.Abs(box.size) * 0.5f;
        _cellCenter = Vector3.Transform(box.center, _rotation);
        // No part of a cell's volume lies further than this from its grid point, whatever the turn.
        _cellReach = _cellCenter.Length() + _cellHalf.Length();
        _tufts = GetComponent<TuftField>();
        _tufts?.Layout(_origin, _rotation, columns, _rows, Spacing);
        if (_cells == 0)
        {
            return;
        }
        // One trigger over the whole field, in the grid's own frame: there every cell's volume
        // is square to the axes, so the box around the four corner cells holds them all.
        var inverse = Quaternion.Inverse(_rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var far = new Vector3((_rows - 1) * Spacing, 0f, (columns - 1) * Spacing);
        for (var k = 0; k < 4; k++)
        {
            var corner = Vector3.Transform(new Vector3((k & 1) == 0 ? 0f : far.X, 0f, (k & 2) == 0 ? 0f : far.Z), inverse) + box.center;
            min = Vector3.Min(min, corner - _cellHalf);
            max = Vector3.Max(max, corner + _cellHalf);
        }
        var scale = Transform.LossyScale;
        var reach = SceneObject.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = (min + max) * 0.5f / scale;
        reach.Size = (max - min + new Vector3(0.02f)) / scale;
    }

    protected override void OnTriggerEnter(Collider other) => CutUnder(other);

    protected override void OnTriggerStay(Collider other) => CutUnder(other);

    /// <summary>Cuts every standing cell whose volume the blade meets now.</summary>
    private void CutUnder(Collider other)
    {
        if (_cells == 0 || _standing == 0 || !other.CompareTag(Tags.Blade))
        {
            return;
        }
        var bounds = other.Bounds;
        var min = bounds.Min - _origin - new Vector3(_cellReach);
        var max = bounds.Max - _origin + new Vector3(_cellReach);
        var j0 = Math.Max(0, (int)MathF.Floor(min.X / Spacing));
        var j1 = Math.Min(_rows - 1, (int)MathF.Ceiling(max.X / Spacing));
        var i0 = Math.Max(0, (int)MathF.Floor(min.Z / Spacing));
        var i1 = Math.Min(_cells / _rows - 1, (int)MathF.Ceiling(max.Z / Spacing));
        for (var i = i0; i <= i1; i++)
        {
            for (var j = j0; j <= j1; j++)
            {
                var index = i * _rows + j;
                if ((_cut[index >> 6] & (1UL << (index & 63))) != 0)
                {
                    continue;
                }
                var center = _origin + new Vector3(j * Spacing, 0f, i * Spacing) + _cellCenter;
                if (!other.OverlapsBox(center, _cellHalf, _rotation))
                {
                    continue;
                }
                Cut(index);
                if (!SceneObject.ActiveInHierarchy)
                {
                    return; // that cut completed the field and hid it
                }
            }
        }
    }

    private void Cut(int index)
    {
        _cut[index >> 6] |= 1UL << (index & 63);
        _standing--;
        _tufts?.Remove(index);
        if (!GrassBoxCutter.CountCut(World))
        {
            return;
        }
        Invoke(LevelComplete, 0f);
        var main = cellBox?.mainObj;
        if (main.IsAlive())
        {
            main!.SetActive(false);
        }
    }

    public void LevelComplete() => GrassBoxCutter.CompleteLevel(World);
}
