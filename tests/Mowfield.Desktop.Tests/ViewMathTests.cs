/*
 * Checks the view and projection arithmetic without opening a window. Each test places a camera,
 * builds its combined matrix with ViewMath and puts known points or boxes through it. The results
 * are held against the engine camera's own screen positions, the ends of the depth range, and
 * which boxes the frustum built from the same matrix keeps.
 */
using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

public class ViewMathTests
{
    /// <summary>
    /// The world is disposed as this returns; the tests go on using only the camera's transform and
    /// its projection settings.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        using var world = new World(1);
        var cam = world.CreateObject("Camera").AddComponent<Camera>(c => c.Orthographic = ortho);
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    // The drawn picture must agree with the engine's own idea of where a point lands on screen
    // (what the game uses for pointer picks and UI over 3D objects).
    [Theory]
    [InlineData(0f, 5f, -10f, 20f, 0f, false)]
    [InlineData(3f, 10f, -8f, 45f, 30f, false)]
    [InlineData(0f, 2f, -5f, 0f, -90f, true)]
    public void ProjectionPutsPointsWhereTheEngineCameraSays(float x, float y, float z, float pitch, float yaw, bool ortho)
    {
        var cam = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0), ortho);
        const float w = 540, h = 960;
        var vp = ViewMath.ViewProjection(cam, w / h);
        var points = new[] { cam.Transform.Position + cam.Transform.Forward * 6f, cam.Transform.TransformPoint(new Vector3(1.5f, -0.7f, 9f)), cam.Transform.TransformPoint(new Vector3(-2f, 1f, 4f)) };
        foreach (var p in points)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // From -1..1 to pixels, with y turned over because rows count down from the top. The
            // first point lies on the camera's axis, so it lands at (0, 0) and becomes pixel (270,
            // 480).
            var pixel = new Vector2((ndc.X * 0.5f + 0.5f) * w, (0.5f - ndc.Y * 0.5f) * h);
            var expected = cam.WorldToScreenPoint(p, w, h);
            Assert.Equal(expected.X, pixel.X, 1);
            Assert.Equal(expected.Y, pixel.Y, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void NearAndFarClipPlanesMapToTheEndsOfTheDepthRange()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var vp = ViewMath.ViewProjection(cam, 1f);
        // The camera sits unturned at the origin and looks along +Z, so a point's z is its
        // distance from the camera.
        float Depth(float distance)
        {
            var c = Vector4.Transform(new Vector4(0, 0, distance, 1), vp);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(cam.NearClip), 3);
        Assert.Equal(1f, Depth(cam.FarClip), 3);
    }

    [Fact]
    public void FrustumKeepsBoxesInViewAndDropsThoseBehindBesideOrBeyondTheFarPlane()
    {
        // Ten up, ten back and pitched 45 degrees down, the camera looks straight at the origin,
        // where the first box stands.
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var frustum = Frustum.FromViewProjection(ViewMath.ViewProjection(cam, 540f / 960f));
        static (Vector3, Vector3) Box(float x, float z, float r = 1f) => (new Vector3(x - r, 0, z - r), new Vector3(x + r, 1, z + r));

        var cases = new (float X, float Z, bool Visible)[]
        {
            (0, 0, true),      // under the camera's gaze
            (0, -40, false),   // behind it
            (80, 0, false),    // far to the side
            (0, 900, false),   // past the far plane
        };
        foreach (var (bx, bz, visible) in cases)
        {
            var (min, max) = Box(bx, bz);
            Assert.True(visible == frustum.Intersects(min, max), $"box at ({bx}, {bz})");
        }
        // A box straddling the edge of the view still counts as visible.
        var (smin, smax) = Box(0, 0, 200f);
        Assert.True(frustum.Intersects(smin, smax));
    }
}
