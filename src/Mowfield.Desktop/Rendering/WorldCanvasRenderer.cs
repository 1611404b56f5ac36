using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Canvases placed in the world (health bars over heads, signs): each is first drawn flat into a
/// texture of its own with the same drawing code as the screen's interface, then that texture is
/// laid on the canvas's rectangle in the 3D view, depth-tested so walls and bodies in front of it
/// hide it, and blended over what is behind it.
/// </summary>
internal sealed class WorldCanvasRenderer : IDisposable
{
    /// <summary>Texture pixels per canvas unit: 2 keeps text sharp on a bar seen close up.</summary>
    public const float PixelsPerUnit = 2f;

    private const int MaxTextureSide = 1024;

    private readonly UiRenderer _ui;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly Dictionary<Canvas, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _stale = [];
    private readonly DistanceOrder _order = new();
    private int _frame;

    public WorldCanvasRenderer(UiRenderer ui) => _ui = ui;

    /// <summary>World canvases drawn into the 3D view in the last frame.</summary>
    public int Drawn { get; private set; }

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int Width;
        public int Height;
        public int Frame;
    }

    /// <summary>Draws every world canvas's surface into its texture; call before the scene's cameras.</summary>
    public void Prepare(World world)
    {
        _frame++;
        _canvases.Clear();
        world.FindSystem<EventSystem>()?.CollectWorldCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            var size = canvas.SurfaceSize;
            var w = Math.Clamp((int)MathF.Ceiling(size.X * PixelsPerUnit), 1, MaxTextureSide);
            var h = Math.Clamp((int)MathF.Ceiling(size.Y * PixelsPerUnit), 1, MaxTextureSide);
            if (!_targets.TryGetValue(canvas, out var target))
            {
                target = new Target();
                _targets[canvas] = target;
            }
            if (target.Width != w || target.Height != h)
            {
                if (target.Width > 0)
                {
                    Raylib.UnloadRenderTexture(target.Texture);
                }
                target.Texture = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
                target.Width = w;
                target.Height = h;
            }
            target.Frame = _frame;
            EventSystem.CollectCanvasGraphics(canvas, _graphics);
            Raylib.BeginTextureMode(target.Texture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginMode2D(new Camera2D { Zoom = Math.Min(w / MathF.Max(size.X, 1e-3f), h / MathF.Max(size.Y, 1e-3f)) });
            _ui.DrawGraphics(_graphics);
            Raylib.EndMode2D();
            Raylib.EndTextureMode();
            _graphics.Clear();
        }
        // Canvases gone since: free their textures.
        _stale.Clear();
        foreach (var (canvas, target) in _targets)
        {
            if (target.Frame != _frame)
            {
                _stale.Add(canvas);
            }
        }
        foreach (var canvas in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[canvas].Texture);
            _targets.Remove(canvas);
        }
        _stale.Clear();
    }

    /// <summary>Lays each prepared surface in the 3D view of <paramref name="camera"/>, far ones first.</summary>
    public void Draw(Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        Drawn = 0;
        if (_canvases.Count == 0)
        {
            return;
        }
        _order.CameraPosition = camera.Transform.Position;
        _canvases.Sort(_order);
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var mask = camera.CullingMask;
        foreach (var canvas in _canvases)
        {
            if ((mask & (1u << canvas.SceneObject.Layer)) == 0 || !_targets.TryGetValue(canvas, out var target))
            {
                continue;
            }
            var size = canvas.SurfaceSize;
            var m = canvas.SurfaceToWorld(camera);
            var p0 = Vector3.Transform(Vector3.Zero, m);
            var p1 = Vector3.Transform(new Vector3(size.X, 0f, 0f), m);
            var p2 = Vector3.Transform(new Vector3(size.X, size.Y, 0f), m);
            var p3 = Vector3.Transform(new Vector3(0f, size.Y, 0f), m);
            Rlgl.SetTexture(target.Texture.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures come out upside down: the surface's top row is the texture's last.
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target.Texture);
        }
        _targets.Clear();
    }

    private sealed class DistanceOrder : IComparer<Canvas>
    {
        public Vector3 CameraPosition;

        public int Compare(Canvas? a, Canvas? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, CameraPosition).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, CameraPosition));
    }
}
