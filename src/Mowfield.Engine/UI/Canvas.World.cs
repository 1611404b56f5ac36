using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.UI;

/// <summary>
/// A canvas in the 3D world (<see cref="CanvasRenderMode.WorldSpace"/>): its rectangle is its
/// UIRect's size in canvas units, centred on its pivot at the object's position, turned and scaled
/// by the object (a scale of 0.01 makes 100 units one metre). Elements lay out on that surface as
/// on a screen (y down from its top-left corner in <see cref="UIRect.ScreenRect"/>), and the pointer
/// reaches them through the camera.
/// </summary>
public sealed partial class Canvas
{
    /// <summary>The camera that sees this canvas and takes the pointer to it; unset: the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The surface turns with the camera so it is always seen face on (a health bar over a head).</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Size of a world canvas's surface in canvas units (its UIRect's size).</summary>
    public Vector2 SurfaceSize
    {
        get
        {
            var size = UIRect.Of(SceneObject).SizeDelta;
            return new Vector2(MathF.Max(0f, size.X), MathF.Max(0f, size.Y));
        }
    }

    /// <summary>The camera the canvas is drawn and hit through.</summary>
    public Camera? EventCamera => WorldCamera is { IsGone: false, IsActiveAndEnabled: true } c ? c : World.FindSystem<RenderWorld>()?.MainCamera;

    internal UIFrame SurfaceFrame()
    {
        var size = SurfaceSize;
        return new UIFrame(new RectF(0f, 0f, size.X, size.Y), Vector2.Zero, Vector2.One, 1f, size.Y);
    }

    /// <summary>
    /// From surface points (canvas units, y down from the top-left corner, z 0) to the world, as
    /// seen by <paramref name="camera"/> (which matters only when the canvas faces the camera).
    /// </summary>
    public Matrix4x4 SurfaceToWorld(Camera? camera)
    {
        var size = SurfaceSize;
        var pivot = UIRect.Of(SceneObject).Pivot;
        // Flip y (the surface counts down, the object's space up) and put the pivot at the origin.
        var toLocal = new Matrix4x4(
            1f, 0f, 0f, 0f,
            0f, -1f, 0f, 0f,
            0f, 0f, 1f, 0f,
            -size.X * pivot.X, size.Y - size.Y * pivot.Y, 0f, 1f);
        var t = Transform;
        Matrix4x4 world;
        if (FaceCamera && camera != null)
        {
            world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
        else
        {
            world = t.LocalToWorld;
        }
        return toLocal * world;
    }

    /// <summary>A surface point in the world.</summary>
    public Vector3 SurfaceToWorldPoint(Vector2 surface, Camera? camera = null) =>
        Vector3.Transform(new Vector3(surface, 0f), SurfaceToWorld(camera ?? EventCamera));

    /// <summary>
    /// Where the ray through a screen pixel (y down) meets this canvas's surface, in surface
    /// units, and how far along the ray; false when the camera is missing, the ray runs along
    /// the surface or the surface is behind the camera.
    /// </summary>
    public bool TryScreenToSurface(Vector2 screenPixel, out Vector2 surface, out float distance)
    {
        surface = default;
        distance = 0f;
        var camera = EventCamera;
        var screen = World.GetSystem<InputSystem>().Screen;
        if (camera == null || screen.Width <= 0 || screen.Height <= 0)
        {
            return false;
        }
        var (origin, direction) = camera.ScreenPointToRay(screenPixel, screen.Width, screen.Height);
        var m = SurfaceToWorld(camera);
        var p0 = Vector3.Transform(Vector3.Zero, m);
        var axisU = Vector3.TransformNormal(Vector3.UnitX, m);
        var axisV = Vector3.TransformNormal(Vector3.UnitY, m);
        var normal = Vector3.Cross(axisU, axisV);
        var denom = Vector3.Dot(direction, normal);
        var lu = axisU.LengthSquared();
        var lv = axisV.LengthSquared();
        if (MathF.Abs(denom) < 1e-9f || lu < 1e-12f || lv < 1e-12f)
        {
            return false;
        }
        var along = Vector3.Dot(p0 - origin, normal) / denom;
        if (along < 0f)
        {
            return false;
        }
        var hit = origin + direction * along - p0;
        surface = new Vector2(Vector3.Dot(hit, axisU) / lu, Vector3.Dot(hit, axisV) / lv);
        distance = along;
        return true;
    }
}
