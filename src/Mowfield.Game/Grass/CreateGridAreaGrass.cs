using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// Lays out the field's grass boxes when the level starts: columns 0.5 apart along world Z, the
/// boxes of a column 0.5 apart along world X, the first at this object's position. Publishes
/// their number as "TotalBoxes".
/// </summary>
public sealed class CreateGridAreaGrass : Component
{
    public const float Spacing = 0.5f;

    public int columnValue;
    public int rowValue;
    public ObjectTemplate? grassTemplate;
    public List<SceneObject> obj = [];
    public Transform? _lastRow;
    public int num;

    protected override void OnStart()
    {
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
}
