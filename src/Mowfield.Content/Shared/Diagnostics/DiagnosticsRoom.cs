/*
 * Builds the diagnostics room in one pass, from Register handing Build to the scene table through
 * to the last particle effect. Build turns fog off, places the camera, sun, floor and shapes,
 * calls BuildInterface for the screen canvas, and then adds the key probe and the three effects.
 * BuildInterface positions its panel, bar, gem and button through Place, and its click listener
 * keeps hold of the panel image it will repaint. The named colours are public fields, so the
 * shades used here can be compared with what appears on screen.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;

namespace Mowfield.Content.Shared.Diagnostics;

/// <summary>
/// A small room for checking the window end to end: a floor, three coloured boxes, a light, a
/// grey panel and a white button block; clicking the button turns the panel magenta. The panel
/// and button are unlit so their pixels are exactly their colours.
/// </summary>
public static class DiagnosticsRoom
{
    public const string SceneName = SceneTable.DiagnosticsRoom;

    /// <summary>
    /// Looked up in the scene table on each read rather than stored, so it follows the table's
    /// order.
    /// </summary>
    public static int BuildIndex => SceneTable.IndexOf(SceneName);

    public static readonly Color PanelColor = new(0.6f, 0.6f, 0.6f);
    /// <summary>
    /// Against the grey panel the green channel shows the click best: it drops from 0.6 to 0.
    /// </summary>
    public static readonly Color PanelClickedColor = new(1f, 0f, 1f);
    public static readonly Color RedBox = new(0.9f, 0.15f, 0.1f);
    public static readonly Color BlueBox = new(0.1f, 0.3f, 0.95f);

    /// <summary>
    /// A canvas from the 1080 x 1920 reference: a flat panel along the top, a progress bar with a
    /// gem icon under it, and a rounded button at the bottom that paints the panel.
    /// </summary>
    private static void BuildInterface(World world)
    {
        var canvas = world.Object("Canvas").With<Canvas>();
        var panel = world.Object("Panel", canvas.Transform).Add<Image>(i => i.Color = PanelColor);
        // The anchor is the top centre, so the negative y moves the panel down into the screen.
        Place(panel.SceneObject, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(900, 300));

        var bar = world.Object("Bar", canvas.Transform).Add<Image>(i =>
        {
            i.Color = new Color(0.2f, 0.85f, 0.4f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Type = ImageType.Filled;
            i.FillAmount = 0.6f;
        });
        Place(bar.SceneObject, new Vector2(0.5f, 1f), new Vector2(60, -460), new Vector2(700, 50));
        var gem = world.Object("Gem", canvas.Transform).Add<Image>(i =>
        {
            // A clear fill hides the image's own rectangle and leaves the icon, which has its own
            // colour.
            i.Color = Color.Clear;
            i.Icon = UIIcon.Gem;
            i.IconColor = new Color(0.3f, 0.8f, 1f);
        });
        // With centred pivots the gem ends at x = -360 + 55 = -305 and the bar starts at 60 - 350
        // = -290, leaving a gap of 15.
        Place(gem.SceneObject, new Vector2(0.5f, 1f), new Vector2(-360, -460), new Vector2(110, 110));

        var buttonObject = world.Object("Paint Button", canvas.Transform);
        var image = buttonObject.Add<Image>(i =>
        {
            i.Color = Color.White;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 40f;
        });
        Place(buttonObject, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(620, 200));
        var button = buttonObject.Add<Button>();
        // The listener captures the panel component itself. Nothing here sets the grey back, so
        // later clicks leave the panel magenta.
        button.OnClick.AddListener(() => panel.Color = PanelClickedColor);
        var label = world.Object("Label", buttonObject.Transform).Add<TextLabel>(t =>
        {
            t.Text = "Paint";
            t.FontSize = 80f;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(0.15f, 0.15f, 0.25f);
        });
        label.Rect.Stretch();
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with (0.5, 0) its bottom centre, and the position is
    /// an offset from that point. The size is passed as SizeDelta, which relies on the anchor being
    /// a single point and not a stretched span.
    /// </summary>
    private static void Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UIRect.Of(obj);
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    public static void Build(World world)
    {
        // The result is used at once, so the world must already have its RenderWorld system when
        // Build runs.
        var settings = world.GetSystem<RenderWorld>().Settings;
        // Fog would tint the boxes by their distance and shift them from the colours named above.
        settings.Fog = false;

        // From a height of 6, a pitch of 28 degrees meets the floor about 11.3 units ahead, near z
        // = 2.3, between the boxes and the ball.
        world.Object("Main Camera").At(0, 6, -9).Turned(28, 0, 0).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.NearClip = 0.3f;
            c.FarClip = 500f;
        });
        world.Object("Sun").Turned(50, -30, 0).With<Light>(l => l.Intensity = 0.9f);

        var floor = new Material("Floor", new Color(0.45f, 0.78f, 0.35f));
        world.Object("Floor").Shape(Meshes.Plane(20, 20, 4), floor, isStatic: true);
        // A unit cube centred at 0.5 rests on the floor at y = 0; the ball's 0.75 is likewise half
        // its scaled size.
        world.Object("Red Box").At(-2.5f, 0.5f, 1f).Shape(Meshes.Cube, new Material("Red", RedBox), isStatic: true);
        world.Object("Blue Box").At(2.5f, 0.5f, 1f).Turned(0, 30, 0).Shape(Meshes.Cube, new Material("Blue", BlueBox));
        world.Object("Yellow Ball").At(0f, 0.75f, 3f).Scaled(1.5f).Shape(Meshes.UnitSphere, new Material("Yellow", new Color(1f, 0.85f, 0.1f)));
        world.Object("Pillar").At(0f, 1f, 6f).Shape(Meshes.UnitCylinder, new Material("Pillar", new Color(0.95f, 0.55f, 0.15f)));

        BuildInterface(world);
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
            // At 40 a second, each living 1.2 seconds, about 48 sparks are alive at once.
            p.RateOverTime = 40f;
            p.StartLifetime = 1.2f;
            p.StartSpeed = MinMaxFloat.Between(1.5f, 3f);
            p.StartSize = 0.18f;
            p.GravityModifier = 0.6f;
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.4f, 0.1f));
        });
    }
}
