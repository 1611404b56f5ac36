using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

/// <summary>World canvases (health bars over heads) the camera cannot see are not drawn.</summary>
public class WorldCanvasCullingTests
{
    [Theory]
    [InlineData("in front", 0f, 0f, 5f, 100f, true)]
    [InlineData("behind the camera", 0f, 0f, -5f, 100f, false)]
    [InlineData("far to the side", 20f, 0f, 5f, 100f, false)]
    // Every corner off screen, the surface across the whole view.
    [InlineData("a wall round the view", -50f, -50f, 5f, 10_000f, true)]
    public void ACanvasIsDrawnWhenItsSurfaceReachesIntoTheView(string where, float x, float y, float z, float size, bool seen)
    {
        using var world = new World(1);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        var frustum = Frustum.FromViewProjection(ViewMath.ViewProjection(camera, 540f / 960f));
        // A hundredth of a metre a surface unit, its corner at the point.
        var surface = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(seen == WorldCanvasRenderer.InView(surface, new Vector2(size), frustum), where);
    }
}
