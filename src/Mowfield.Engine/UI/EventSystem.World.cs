using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

public sealed partial class EventSystem
{
    private readonly List<Canvas> _worldCanvases = [];

    /// <summary>
    /// The raycast target on a world canvas under a screen point: the nearest canvas along the
    /// camera ray wins, and within one canvas the element drawn last.
    /// </summary>
    private SceneObject? RaycastWorld(Vector2 screenPoint)
    {
        Graphic? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var canvas = g.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled)
            {
                continue;
            }
            var root = canvas.RootCanvas;
            if (root.RenderMode != CanvasRenderMode.WorldSpace || !root.TryScreenToSurface(screenPoint, out var surface, out var distance))
            {
                continue;
            }
            if (!g.HitTest(surface))
            {
                continue;
            }
            CanvasGroup.Resolve(g.SceneObject, out _, out _, out var blocks);
            if (!blocks)
            {
                continue;
            }
            var sameSurface = best != null && MathF.Abs(distance - bestDistance) < 1e-4f;
            if (best == null || (!sameSurface && distance < bestDistance) || (sameSurface && IsAbove(g.SceneObject, best.SceneObject)))
            {
                best = g;
                bestDistance = distance;
            }
        }
        return best?.SceneObject;
    }

    /// <summary>The active world-space root canvases, for a front end that draws them in the 3D view.</summary>
    public void CollectWorldCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                into.Add(c);
            }
        }
    }

    /// <summary>The graphics of one canvas tree to draw, back to front (as <see cref="CollectDrawList"/> does for overlays).</summary>
    public static void CollectCanvasGraphics(Canvas root, List<Graphic> into)
    {
        into.Clear();
        Collect(root.SceneObject, into);
    }

    /// <summary>World canvases seen this frame (kept for callers that want no list of their own).</summary>
    public IReadOnlyList<Canvas> WorldCanvases
    {
        get
        {
            CollectWorldCanvases(_worldCanvases);
            return _worldCanvases;
        }
    }
}
