using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// A flat picture in the 3D view: one of the procedural sprites the front end knows by name
/// ("Square", "Circle", "Ring", "Star", "Gem", "Line", "Arrow"), tinted, sized in world units,
/// lying in the object's XY plane or turned to face the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public const string Square = "Square";
    public const string Circle = "Circle";

    private Color _color = Color.White;

    public string Sprite { get; set; } = Square;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The point of the picture that sits on the object, (0, 0) its lower left and (1, 1) its upper
    /// right: a line pinned at (0, 0.5) grows to the right from where it starts.
    /// </summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Turned to face the camera every frame instead of lying in the object's plane.</summary>
    public bool Billboard { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Draw order among sprites (higher later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Bumped when the colour changes, so the front end can skip untouched sprites.</summary>
    public int Version { get; private set; }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var half = new Vector3(Size.X / 2f, Size.Y / 2f, Billboard ? MathF.Max(Size.X, Size.Y) / 2f : 0f);
            if (Billboard)
            {
                var scale = Transform.LossyScale;
                var r = MathF.Max(half.X, half.Y) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                var p = Transform.Position;
                return (p - new Vector3(r), p + new Vector3(r));
            }
            var shift = new Vector3((0.5f - Pivot.X) * Size.X, (0.5f - Pivot.Y) * Size.Y, 0f);
            return TransformBounds(shift - half, shift + half, Transform.LocalToWorld);
        }
    }
}
