using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>A view into the 3D world; enabled cameras are drawn in depth order.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public int Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.36f, 0.62f, 0.95f);

    /// <summary>When true the sky gradient is drawn behind the scene; otherwise the background colour.</summary>
    public bool ClearToSky { get; set; } = true;

    /// <summary>Layers this camera draws.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    protected internal override void OnEnabled() => World.GetSystem<RenderWorld>().AddCamera(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderWorld>().RemoveCamera(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>A world point to pixels (x right, y down) on a screen of the given size; Z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
        {
            var aspectO = screenWidth / screenHeight;
            return new Vector3(
                (local.X / (OrthographicSize * aspectO) * 0.5f + 0.5f) * screenWidth,
                (0.5f - local.Y / OrthographicSize * 0.5f) * screenHeight,
                local.Z);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = screenWidth / screenHeight;
        var z = MathF.Max(local.Z, 1e-4f);
        var ndcX = local.X / (z * tan * aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX * 0.5f + 0.5f) * screenWidth, (0.5f - ndcY * 0.5f) * screenHeight, local.Z);
    }

    /// <summary>The ray from the camera through a pixel (x right, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var ndcX = pixel.X / screenWidth * 2f - 1f;
        var ndcY = 1f - pixel.Y / screenHeight * 2f;
        var aspect = screenWidth / screenHeight;
        if (Orthographic)
        {
            var originLocal = new Vector3(ndcX * OrthographicSize * aspect, ndcY * OrthographicSize, 0f);
            return (Transform.TransformPoint(originLocal), Transform.Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f));
        return (Transform.Position, Transform.TransformDirection(dir));
    }
}
