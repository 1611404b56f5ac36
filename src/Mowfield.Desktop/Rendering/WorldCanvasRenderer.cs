using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Canvases placed in the world (health bars over heads, signs), drawn straight into the 3D view
/// with the same drawing code as the screen's interface: the surface's units are the model space,
/// so its shapes and letters land on the canvas's rectangle, depth-tested so walls and bodies in
/// front of it hide it, and blended over what is behind it. Nothing is drawn ahead of the frame,
/// so a bar that does not change costs a few quads, not a render target a frame.
/// </summary>
internal sealed class WorldCanvasRenderer : IDisposable
{
    // Flattens the surface: raylib's 2D calls give each shape its own small depth, which must not
    // lift one shape off the canvas's plane.
    private static readonly Matrix4x4 Flatten = Matrix4x4.CreateScale(1f, 1f, 0f);

    private readonly UiRenderer _ui;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly DistanceOrder _order = new();

    public WorldCanvasRenderer(UiRenderer ui) => _ui = ui;

    /// <summary>World canvases drawn into the 3D view in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Gathers the world canvases to draw this frame; call before the scene's cameras.</summary>
    public void Prepare(World world)
    {
        _canvases.Clear();
        world.FindSystem<EventSystem>()?.CollectWorldCanvases(_canvases);
    }

    /// <summary>Draws each canvas in the 3D view of <paramref name="camera"/>, far ones first.</summary>
    public void Draw(Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        Drawn = 0;
        if (_canvases.Count == 0)
        {
            return;
        }
        _order.CameraPosition = camera.Transform.Position;
        _canvases.Sort(_order.Comparison);
        var frustum = Frustum.FromViewProjection(view * projection);
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var mask = camera.CullingMask;
        foreach (var canvas in _canvases)
        {
            var size = canvas.SurfaceSize;
            if ((mask & (1u << canvas.SceneObject.Layer)) == 0 || size.X <= 0f || size.Y <= 0f)
            {
                continue;
            }
            var surface = Flatten * canvas.SurfaceToWorld(camera);
            if (!InView(surface, size, frustum))
            {
                continue;
            }
            // raylib places each canvas's vertices itself as they are added, so every canvas goes
            // into the one batch, sent once at the end, instead of a batch each under its own matrix.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(surface));
            EventSystem.CollectCanvasGraphics(canvas, _graphics);
            _ui.DrawGraphics(_graphics);
            _graphics.Clear();
            Rlgl.PopMatrix();
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    /// <summary>Whether the canvas's surface rectangle, placed by <paramref name="surface"/>, reaches into the view.</summary>
    internal static bool InView(in Matrix4x4 surface, Vector2 size, in Frustum frustum)
    {
        var a = Vector3.Transform(Vector3.Zero, surface);
        var b = Vector3.Transform(new Vector3(size.X, 0f, 0f), surface);
        var c = Vector3.Transform(new Vector3(0f, size.Y, 0f), surface);
        var d = Vector3.Transform(new Vector3(size.X, size.Y, 0f), surface);
        return frustum.Intersects(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
    }

    public void Dispose()
    {
    }

    private sealed class DistanceOrder : IComparer<Canvas>
    {
        public Vector3 CameraPosition;

        public DistanceOrder() => Comparison = Compare;

        /// <summary>Made once: sorting with the comparer itself would make a delegate on every sort.</summary>
        public readonly Comparison<Canvas> Comparison;

        public int Compare(Canvas? a, Canvas? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, CameraPosition).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, CameraPosition));
    }
}
