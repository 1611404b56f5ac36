/*
 * Checks canvases placed in the world, from layout on their own surface to pointer hits that start
 * at a screen point. Each test builds a Scene, with a fresh world, a 1000 x 1000 screen and a main
 * camera, then places bars with Bar. World points become screen points through ScreenOf and go to
 * EventSystem.Raycast, or to Tap for a whole click. The expected numbers follow from the bar's
 * size, 200 x 40 units at a scale of 0.01.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Mowfield.Engine.UI;
using Xunit;

namespace Mowfield.Engine.Tests.UI;

/// <summary>A canvas placed in the 3D world: its surface in the world, and the pointer reaching it through the camera.</summary>
public class WorldCanvasTests
{
    /// <summary>
    /// Sits on the same object as the image, because a raycast returns the image's object and the
    /// click has to land on a handler there.
    /// </summary>
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;

        public void OnPointerClick(PointerEventData data) => Count++;
    }

    private sealed class Scene
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly InputSystem Input;
        public readonly Camera Camera;

        public Scene()
        {
            (World, Host, _) = Fixture.Create();
            Input = World.GetSystem<InputSystem>();
            // ScreenOf projects with the same 1000 x 1000 size; if the two differ, projected
            // points no longer match what the pointer hits.
            Input.SetScreenSize(1000, 1000);
            var cam = World.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        }

        /// <summary>A 200 x 40 unit bar (2 m x 0.4 m) at a point, with a filled image on it that counts clicks.</summary>
        public (Canvas Canvas, Image Fill, Clicks Clicks) Bar(Vector3 at, bool faceCamera = false, Quaternion? rotation = null)
        {
            var obj = World.CreateObject("Health Canvas");
            obj.Transform.Position = at;
            obj.Transform.Rotation = rotation ?? Quaternion.Identity;
            obj.Transform.LocalScale = new Vector3(0.01f);
            var canvas = obj.AddComponent<Canvas>(c =>
            {
                c.RenderMode = CanvasRenderMode.WorldSpace;
                c.FaceCamera = faceCamera;
            });
            UIRect.Of(obj).SizeDelta = new Vector2(200f, 40f);
            var fillObj = World.CreateObject("Fill", obj.Transform);
            var fill = fillObj.AddComponent<Image>(i =>
            {
                i.Type = ImageType.Filled;
                i.FillAmount = 0.25f;
            });
            fill.Rect.Stretch();
            var clicks = fillObj.AddComponent<Clicks>();
            return (canvas, fill, clicks);
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world, 1000, 1000);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Down and up get a frame each, so the press is processed before the release that
        /// completes the click.
        /// </summary>
        public void Tap(Vector2 p)
        {
            Input.PointerDown(p.X, p.Y);
            Host.Step();
            Input.PointerUp(p.X, p.Y);
            Host.Step();
        }
    }

    [Fact]
    public void TheSurfaceIsTheRectCentredOnThePivotAndScaledByTheObject()
    {
        var s = new Scene();
        var (canvas, fill, _) = s.Bar(new Vector3(0f, 2f, 5f));
        s.Host.Step();
        // The pivot is the centre, at 0, 2, 5. Half of 200 x 40 units at 0.01 is 1 x 0.2, so the
        // top left corner falls at x = 0 - 1 and y = 2 + 0.2.
        AssertNear(new Vector3(-1f, 2.2f, 5f), canvas.SurfaceToWorldPoint(new Vector2(0f, 0f)));
        AssertNear(new Vector3(1f, 1.8f, 5f), canvas.SurfaceToWorldPoint(new Vector2(200f, 40f)));
        // Elements lay out on the surface in its own units, y down, as on a screen.
        Assert.Equal(new RectF(0f, 0f, 200f, 40f), fill.Rect.ScreenRect);
        Assert.Equal(new RectF(0f, 0f, 50f, 40f), fill.FilledScreenRect);
        Assert.Equal(new Vector2(200f, 40f), canvas.Size);
    }

    [Fact]
    public void ThePointerHitsTheBarThroughTheCameraAndClicksIt()
    {
        var s = new Scene();
        var (_, fill, clicks) = s.Bar(new Vector3(0f, 2f, 5f));
        s.Host.Step();
        var events = s.World.GetSystem<EventSystem>();

        // x = 0.9 lies in the bar's empty part, since the fill ends at -1 + 0.25 x 2 = -0.5. It
        // still hits, so the hit area is the full rect and not the filled piece.
        Assert.Equal(fill.SceneObject, events.Raycast(s.ScreenOf(new Vector3(0.9f, 1.85f, 5f))));
        Assert.Null(events.Raycast(s.ScreenOf(new Vector3(1.1f, 2f, 5f))));   // just past the right end
        Assert.Null(events.Raycast(s.ScreenOf(new Vector3(0f, 2.3f, 5f))));   // just above

        s.Tap(s.ScreenOf(new Vector3(-0.5f, 2f, 5f)));
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void TheNearestCanvasAlongTheRayWinsAndOverlaysWinOverTheWorld()
    {
        var s = new Scene();
        var far = s.Bar(new Vector3(0f, 0f, 10f));
        var near = s.Bar(new Vector3(0f, 0f, 5f));
        s.Host.Step();
        var events = s.World.GetSystem<EventSystem>();
        var point = new Vector2(500f, 500f);
        Assert.Equal(near.Fill.SceneObject, events.Raycast(point));

        // No frame runs between this and the next raycast, so switching a canvas off must take
        // effect at once.
        near.Canvas.SceneObject.SetActive(false);
        Assert.Equal(far.Fill.SceneObject, events.Raycast(point));

        // This canvas keeps the default render mode, which acts as the screen overlay here. Its
        // cover must beat the far bar, which is still active at the same point.
        var overlay = s.World.CreateObject("Overlay").AddComponent<Canvas>();
        var cover = s.World.CreateObject("Cover", overlay.Transform).AddComponent<Image>();
        cover.Rect.Stretch();
        s.Host.Step();
        Assert.Equal(cover.SceneObject, events.Raycast(point));
    }

    [Fact]
    public void ACanvasBehindTheCameraOrSeenEdgeOnIsNeverHit()
    {
        var s = new Scene();
        s.Bar(new Vector3(0f, 0f, -5f));
        s.Host.Step();
        var events = s.World.GetSystem<EventSystem>();
        // A point behind the camera can still project onto the screen, mirrored, so a grid of 11 x
        // 11 points over the whole screen is tried instead of one projected point.
        for (var x = 0; x <= 1000; x += 100)
        {
            for (var y = 0; y <= 1000; y += 100)
            {
                Assert.Null(events.Raycast(new Vector2(x, y)));
            }
        }
    }

    [Fact]
    public void ACanvasThatFacesTheCameraTurnsWithItAndStaysHittable()
    {
        var s = new Scene();
        // The camera looks along +x; the canvas object itself faces -z, so the camera sees it edge on.
        s.Camera.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var edgeOn = s.Bar(new Vector3(5f, 0f, 0f));
        s.Host.Step();
        var events = s.World.GetSystem<EventSystem>();
        var centre = s.ScreenOf(new Vector3(5f, 0f, 0f));
        Assert.Null(events.Raycast(centre));

        // No frame runs after the switch, so both the raycast and the surface mapping below have
        // to use the new facing straight away.
        edgeOn.Canvas.FaceCamera = true;
        Assert.Equal(edgeOn.Fill.SceneObject, events.Raycast(centre));
        // Its right end now lies towards the camera's right (-z seen from -x looking +x).
        AssertNear(new Vector3(5f, -0.2f, -1f), edgeOn.Canvas.SurfaceToWorldPoint(new Vector2(200f, 40f)));
    }

    [Fact]
    public void WorldCanvasesStayOutOfTheOverlayDrawListAndAreListedForTheWorldPass()
    {
        var s = new Scene();
        var bar = s.Bar(new Vector3(0f, 2f, 5f));
        s.Host.Step();
        var events = s.World.GetSystem<EventSystem>();
        var overlay = new List<Graphic>();
        events.CollectDrawList(overlay);
        Assert.DoesNotContain(bar.Fill, overlay);
        var canvases = new List<Canvas>();
        events.CollectWorldCanvases(canvases);
        Assert.Equal([bar.Canvas], canvases);
        var graphics = new List<Graphic>();
        EventSystem.CollectCanvasGraphics(bar.Canvas, graphics);
        Assert.Equal([bar.Fill], graphics);
    }

    /// <summary>
    /// Compares by distance, since rotation and the 0.01 scale leave small rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
