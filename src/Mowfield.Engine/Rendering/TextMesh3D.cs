using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum TextFacing
{
    /// <summary>Lies in the object's XY plane, read from its back (+Z looks away from the reader).</summary>
    Fixed = 0,
    /// <summary>Turned towards the camera every frame.</summary>
    FaceCamera = 1,
}

/// <summary>Text floating in the 3D view (hit numbers, labels over characters).</summary>
public sealed class TextMesh3D : Renderer
{
    /// <summary>Advance of one character as a share of the line height, for layout without a font.</summary>
    public const float CharacterAspect = 0.55f;

    private string _text = "";
    private int _lines = 1;
    private int _longestLine;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Measure();
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units before the object's scale.</summary>
    public float Size { get; set; } = 0.5f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextFacing Facing { get; set; } = TextFacing.FaceCamera;

    public int LineCount => _lines;

    /// <summary>Width and height of the text block in local units.</summary>
    public Vector2 BlockSize => new(_longestLine * Size * CharacterAspect, _lines * Size);

    /// <summary>Local offset of the block's top-left corner from the object's origin, given the anchor (x right, y up).</summary>
    public Vector2 TopLeftOffset
    {
        get
        {
            var size = BlockSize;
            var column = (int)Anchor % 3;
            var row = (int)Anchor / 3;
            return new Vector2(-size.X * column / 2f, size.Y * row / 2f);
        }
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var size = BlockSize;
            var tl = TopLeftOffset;
            var min = new Vector3(tl.X, tl.Y - size.Y, 0f);
            var max = new Vector3(tl.X + size.X, tl.Y, 0f);
            if (Facing == TextFacing.FaceCamera)
            {
                var r = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
                min = new Vector3(-r);
                max = new Vector3(r);
            }
            return TransformBounds(min, max, Transform.LocalToWorld);
        }
    }

    private void Measure()
    {
        _lines = 1;
        _longestLine = 0;
        var current = 0;
        foreach (var ch in _text)
        {
            if (ch == '\n')
            {
                _lines++;
                current = 0;
                continue;
            }
            current++;
            _longestLine = Math.Max(_longestLine, current);
        }
    }
}
