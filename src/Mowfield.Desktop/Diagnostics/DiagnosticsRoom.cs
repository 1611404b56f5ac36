/*
 * Builds a test scene and the two components that make it react to the window's input. Build lays
 * out the objects and links the button's ClickToRecolour to the panel's renderer. From then on
 * ClickToRecolour turns a pointer press into a camera ray, tests it against the button's bounds
 * with RayHitsBox and, on a hit, changes the colour of the panel's material. Both components look
 * up DesktopInput in the world's services on each frame and do nothing when it is absent.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Desktop.Input;
using Mowfield.Engine;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// A small room for checking the window end to end: a floor, three coloured boxes, a light, a
/// grey panel and a white button block; clicking the button turns the panel magenta. The panel
/// and button are unlit so their pixels are exactly their colours.
/// </summary>
public static class DiagnosticsRoom
{
    public const string SceneName = "DiagnosticsRoom";

    /// <summary>Far past the game's own scenes, so it never takes a game scene's index.</summary>
    public const int BuildIndex = 9000;

    public static readonly Color PanelColor = new(0.6f, 0.6f, 0.6f);
    public static readonly Color PanelClickedColor = new(1f, 0f, 1f);
    public static readonly Color RedBox = new(0.9f, 0.15f, 0.1f);
    public static readonly Color BlueBox = new(0.1f, 0.3f, 0.95f);

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneName, BuildIndex, Build);

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderWorld>().Settings;
        // Fog would blend its own colour into objects away from the camera and shift the colours a
        // check expects.
        settings.Fog = false;

        // From 6 up and tilted down 28 degrees, the centre of the view meets the floor about 6 /
        // tan 28 = 11.3 ahead, near z 2.3, among the shapes.
        world.Object("Main Camera").At(0, 6, -9).Turned(28, 0, 0).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.NearClip = 0.3f;
            c.FarClip = 500f;
        });
        world.Object("Sun").Turned(50, -30, 0).With<Light>(l => l.Intensity = 0.9f);

        var floor = new Material("Floor", new Color(0.45f, 0.78f, 0.35f));
        world.Object("Floor").Shape(Meshes.Plane(20, 20, 4), floor, isStatic: true);
        world.Object("Red Box").At(-2.5f, 0.5f, 1f).Shape(Meshes.Cube, new Material("Red", RedBox), isStatic: true);
        world.Object("Blue Box").At(2.5f, 0.5f, 1f).Turned(0, 30, 0).Shape(Meshes.Cube, new Material("Blue", BlueBox));
        world.Object("Yellow Ball").At(0f, 0.75f, 3f).Scaled(1.5f).Shape(Meshes.UnitSphere, new Material("Yellow", new Color(1f, 0.85f, 0.1f)));
        world.Object("Pillar").At(0f, 1f, 6f).Shape(Meshes.UnitCylinder, new Material("Pillar", new Color(0.95f, 0.55f, 0.15f)));

        // The panel needs a material of its own: a click changes the material itself, so an object
        // sharing it would change colour too.
        var panelMaterial = new Material("Panel", PanelColor, ShadingMode.Unlit);
        var panel = world.Object("Panel").At(0, 4.2f, 7f).Scaled(8f, 2.4f, 0.2f).Shape(Meshes.Cube, panelMaterial);
        // Scaled from a unit cube, the clickable box spans x -1.2 to 1.2, y 0 to 0.6 and z -3.6 to
        // -2.4, nearer the camera than the other shapes.
        var button = world.Object("Button").At(0, 0.3f, -3f).Scaled(2.4f, 0.6f, 1.2f)
            .Shape(Meshes.Cube, new Material("Button", Color.White, ShadingMode.Unlit));
        world.Object("Ad Probe").With<ShowAdTestScreenOnKey>();

        // One of each effect, away from the spots the window test reads.
        world.Object("Label").At(-2.5f, 1.6f, 1f).With<TextMesh3D>(t =>
        {
            t.Text = "Mowfield";
            t.Size = 0.45f;
            t.Color = new Color(1f, 1f, 1f);
        });
        world.Object("Star").At(2.5f, 1.9f, 1f).With<SpriteRenderer>(s =>
        {
            s.Sprite = "Star";
            s.Billboard = true;
            s.Size = new System.Numerics.Vector2(0.9f, 0.9f);
            s.Color = new Color(1f, 0.9f, 0.2f);
        });
        world.Object("Sparks").At(0f, 2.1f, 6f).With<ParticleSystem>(p =>
        {
            // At 40 a second living 1.2 s each, about 48 sparks are alive once the flow is steady.
            p.RateOverTime = 40f;
            p.StartLifetime = 1.2f;
            p.StartSpeed = MinMaxFloat.Between(1.5f, 3f);
            p.StartSize = 0.18f;
            p.GravityModifier = 0.6f;
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.4f, 0.1f));
        });
        // Comes after the panel's Shape call, because the target is the MeshRenderer found on the
        // panel here.
        button.AddComponent<ClickToRecolour>(c =>
        {
            c.Target = panel.GetComponent<MeshRenderer>();
            c.Clicked = PanelClickedColor;
        });
    }
}

/// <summary>Opens the ad network's test screen when T is pressed (to see the overlays drawn).</summary>
public sealed class ShowAdTestScreenOnKey : Component
{
    protected override void OnFrame()
    {
        if (World.Services.Get<DesktopInput>() is { } input && input.IsKeyPressed(Raylib_cs.KeyboardKey.T))
        {
            // Without a registered ad network the key press does nothing.
            World.Services.Get<IAdNetwork>()?.ShowTestScreen();
        }
    }
}

/// <summary>Recolours a target when the pointer presses on this object's box.</summary>
public sealed class ClickToRecolour : Component
{
    public MeshRenderer? Target;
    public Color Clicked = Color.White;
    /// <summary>
    /// Counts presses that hit the box, including repeats that leave the colour as it was.
    /// </summary>
    public int Clicks;

    protected override void OnFrame()
    {
        var input = World.Services.Get<DesktopInput>();
        var camera = World.GetSystem<RenderWorld>().MainCamera;
        var own = SceneObject.GetComponent<MeshRenderer>();
        // A missing service, camera, renderer or target makes the press be ignored rather than
        // fail.
        if (input == null || camera == null || own == null || Target == null || !input.PointerPressed)
        {
            return;
        }
        // Pointer position and screen size must be in the same units; the run sets the size before
        // it steps the world, so a resized window is already accounted for.
        var (origin, direction) = camera.ScreenPointToRay(input.PointerPosition, input.ScreenSize.X, input.ScreenSize.Y);
        var (min, max) = own.Bounds;
        if (RayHitsBox(origin, direction, min, max))
        {
            Clicks++;
            // Target must carry a material. The change shows on whatever else draws with that same
            // material.
            Target.SharedMaterial!.Color = Clicked;
        }
    }

    /// <summary>
    /// Slab test: each axis gives the stretch of t in which the ray lies between the box's two
    /// planes, and the ray hits if the three stretches overlap. From (0, 0, -5) along (0, 0, 1) at
    /// a box from -1 to 1, x and y are parallel and inside, z gives t 4 to 6, so it hits.
    /// </summary>
    internal static bool RayHitsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max)
    {
        // Starting at 0 rules out a box wholly behind the origin, while an origin inside the box
        // still counts as a hit.
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // Parallel to this pair of planes, the ray is between them for its whole length or not
            // at all. Dividing by a d of zero would give infinities or NaN.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            // A negative direction meets the max plane first; after the swap t1 is the entry and
            // t2 the exit.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // Only a strictly empty overlap misses, so a ray that just touches an edge is a hit.
            if (tMin > tMax)
            {
                return false;
            }
        }
        return true;
    }
}
