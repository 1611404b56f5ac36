using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Characters;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Writing;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.MiniGames;

/// <summary>
/// The writing level of the story list, "the deadline": the chosen character sits at a desk in a
/// study room and has to fill <see cref="VictoryPages"/> pages before the clock runs out, writing
/// with the panel's Write and Stop buttons, while the invigilator at the board turns round now and
/// then to look at the class: whoever she sees writing is caught.
/// </summary>
public static class WritingLevel
{
    public const int VictoryPages = 8;
    public const float TimeToFillPages = 100f;
    public const int RowsPerPage = 5;

    /// <summary>Seconds from a result to its panel.</summary>
    public const float ResultDelay = 2.5f;

    public const string DoneKey = "writing.done";
    public const string TimeUpKey = "writing.timeUp";
    public const string CaughtKey = "writing.caught";

    /// <summary>The desk's place in the room; the character's chair is behind it.</summary>
    public static readonly Vector3 DeskPosition = Vector3.Zero;
    public static readonly Vector3 SeatPosition = new(0f, 0f, -0.62f);
    public static readonly Vector3 InvigilatorPosition = new(0.3f, 0f, 4.4f);

    private static readonly Vector3 PageCentre = DeskPosition + new Vector3(-0.05f, 0.785f, 0.12f);
    private const float RowSpacing = 0.1f;
    private const float RowWidth = 0.42f;

    // ---- the room ---------------------------------------------------------------------------

    /// <summary>The study room of the level's preset: warm walls, a window full of daylight, bookshelves, a rug.</summary>
    public static void Scenery(World world, SceneObject scenery)
    {
        var wall = new Material("Study Wall", new Color(0.93f, 0.82f, 0.66f));
        var skirting = new Material("Study Skirting", new Color(0.45f, 0.3f, 0.2f));
        var board = new Material("Blackboard", new Color(0.12f, 0.28f, 0.2f));
        var frame = new Material("Window Frame", new Color(0.96f, 0.94f, 0.9f));
        var daylight = new Material("Daylight", new Color(1f, 0.95f, 0.78f), ShadingMode.Unlit) { EmissionColor = new Color(0.9f, 0.8f, 0.55f) };
        var shelf = new Material("Bookshelf", new Color(0.5f, 0.32f, 0.2f));
        var rug = new Material("Rug", new Color(0.62f, 0.2f, 0.18f));
        var rugBorder = new Material("Rug Border", new Color(0.88f, 0.7f, 0.35f));
        Material[] books =
        [
            new("Book Red", new Color(0.7f, 0.18f, 0.15f)), new("Book Blue", new Color(0.2f, 0.32f, 0.6f)),
            new("Book Green", new Color(0.25f, 0.5f, 0.3f)), new("Book Ochre", new Color(0.85f, 0.6f, 0.2f)),
            new("Book Plum", new Color(0.45f, 0.25f, 0.45f)),
        ];

        // Walls: the board's wall in front of the class, a window wall on the left, shelves on the right.
        Block(world, scenery, "Front Wall", new Vector3(0f, 1.75f, 6.2f), new Vector3(11f, 3.5f, 0.2f), wall);
        Block(world, scenery, "Back Wall", new Vector3(0f, 1.75f, -4.2f), new Vector3(11f, 3.5f, 0.2f), wall);
        Block(world, scenery, "Right Wall", new Vector3(5.5f, 1.75f, 1f), new Vector3(0.2f, 3.5f, 10.6f), wall);
        Block(world, scenery, "Left Wall Low", new Vector3(-5.5f, 0.5f, 1f), new Vector3(0.2f, 1f, 10.6f), wall);
        Block(world, scenery, "Left Wall High", new Vector3(-5.5f, 3.05f, 1f), new Vector3(0.2f, 0.9f, 10.6f), wall);
        for (var k = 0; k < 4; k++)
        {
            // Piers between the windows, and the lit panes between them.
            Block(world, scenery, "Pier " + k, new Vector3(-5.5f, 1.8f, -3.3f + k * 3f), new Vector3(0.2f, 1.6f, 0.9f), wall);
            if (k < 3)
            {
                Block(world, scenery, "Window " + k, new Vector3(-5.55f, 1.8f, -1.8f + k * 3f), new Vector3(0.05f, 1.6f, 2.1f), daylight);
                Block(world, scenery, "Window Bar " + k, new Vector3(-5.45f, 1.8f, -1.8f + k * 3f), new Vector3(0.06f, 1.6f, 0.06f), frame);
                Block(world, scenery, "Window Sill " + k, new Vector3(-5.38f, 1f, -1.8f + k * 3f), new Vector3(0.24f, 0.06f, 2.2f), frame);
            }
        }
        Block(world, scenery, "Skirting", new Vector3(5.38f, 0.06f, 1f), new Vector3(0.05f, 0.12f, 10.6f), skirting);
        Block(world, scenery, "Blackboard", new Vector3(0f, 1.75f, 6.08f), new Vector3(4.2f, 1.4f, 0.05f), board);
        Block(world, scenery, "Board Ledge", new Vector3(0f, 1.02f, 6.0f), new Vector3(4.2f, 0.05f, 0.14f), skirting);
        // A few chalk lines the invigilator has been writing.
        var chalk = new Material("Chalk", new Color(0.92f, 0.94f, 0.9f), ShadingMode.Unlit);
        for (var k = 0; k < 4; k++)
        {
            Block(world, scenery, "Chalk " + k, new Vector3(-1.2f + (k % 2) * 0.3f, 2.2f - k * 0.24f, 6.05f), new Vector3(1.6f - k * 0.2f, 0.04f, 0.01f), chalk);
        }

        // Bookshelves along the right wall, stocked row by row.
        for (var s = 0; s < 2; s++)
        {
            var z = -2.6f + s * 3.2f;
            StoryEnvironments.Prop(world, scenery, "Bookshelf " + s, new Vector3(5.1f, 0f, z), new Vector3(0.6f, 2.4f, 2.2f), shelf);
            for (var row = 0; row < 4; row++)
            {
                for (var b = 0; b < 7; b++)
                {
                    var height = 0.34f + 0.05f * ((b + row + s) % 3);
                    Block(world, scenery, "Book", new Vector3(4.78f, 0.35f + row * 0.55f + height / 2f, z - 0.9f + b * 0.26f),
                        new Vector3(0.04f, height, 0.2f), books[(b + 2 * row + s) % books.Length]);
                }
            }
        }

        // The rug under the writer's desk: flat on the floor, so no shadow of its own.
        Block(world, scenery, "Rug Border", new Vector3(0f, 0.006f, 0.2f), new Vector3(3.6f, 0.01f, 3f), rugBorder);
        Block(world, scenery, "Rug", new Vector3(0f, 0.012f, 0.2f), new Vector3(3.3f, 0.01f, 2.7f), rug);

        // The rest of the class: empty desks either side, and the invigilator's desk at the front.
        var wood = new Material("Class Desk", new Color(0.66f, 0.46f, 0.28f));
        var seat = new Material("Class Chair", new Color(0.32f, 0.36f, 0.44f));
        foreach (var (x, z) in new[] { (-2.6f, 0.1f), (2.6f, 0.1f), (-2.6f, 2.6f), (2.6f, 2.6f), (-2.6f, -2.4f), (2.6f, -2.4f) })
        {
            StoryEnvironments.Prop(world, scenery, "Class Desk", new Vector3(x, 0f, z), new Vector3(1.3f, 0.75f, 0.7f), wood);
            StoryEnvironments.Prop(world, scenery, "Class Chair", new Vector3(x, 0f, z - 0.75f), new Vector3(0.45f, 0.46f, 0.42f), seat);
        }
        StoryEnvironments.Prop(world, scenery, "Teacher Desk", new Vector3(-2f, 0f, 4.6f), new Vector3(1.8f, 0.8f, 0.8f), skirting);
        Block(world, scenery, "Teacher Books", new Vector3(-2.4f, 0.88f, 4.6f), new Vector3(0.5f, 0.16f, 0.36f), books[1]);
        Furniture(world, scenery);
    }

    private static void Block(World world, SceneObject parent, string name, Vector3 centre, Vector3 size, Material material) =>
        world.CreateObject(name, parent.Transform).At(centre).Scaled(size.X, size.Y, size.Z).Shape(Meshes.Cube, material, isStatic: true);

    // ---- the writer -------------------------------------------------------------------------

    /// <summary>
    /// One selectable character as this level plays it: dressed as chosen, with the writer's
    /// animations (seated, writing) and an IK control whose right-hand and look targets the
    /// writing controller moves. Inactive until the player manager shows it.
    /// </summary>
    public static SceneObject Player(World world, Transform parent, StoryCharacter character)
    {
        var rig = CharacterDresser.Build(world, character, parent).Root.Tagged(Tags.Player);
        rig.GetComponent<Animator>()!.Controller = AnimationResources.Load(CharacterAnimations.Writer);
        // Already at the chair for the moment between being shown and the level showing.
        rig.Transform.LocalPosition = SeatPosition;
        var hand = world.CreateObject("Right Hand Target", rig.Transform).At(0.25f, 0.82f, 0.42f).Transform;
        var look = world.CreateObject("Look Target", rig.Transform).At(0f, 1.2f, 1.6f).Transform;
        rig.AddComponent<IKControl>(k =>
        {
            k.rightHandObj.associatedObj = hand;
            k.lookObj = look;
        });
        if (rig.Transform.FindDeep(nameof(HumanBone.Hips)) is { } hips)
        {
            BlobShadow.AddTo(hips.SceneObject, 0.45f).Offset = new Vector3(0f, 0.3f, 0f);
        }
        rig.SetActive(false);
        return rig;
    }

    // ---- the level --------------------------------------------------------------------------

    /// <summary>The level object, inactive until the level manager shows it.</summary>
    public static SceneObject Build(StoryLevelContext context, Transform parent, StoryLevel level)
    {
        var world = context.World;
        var root = world.CreateObject(MorvixGameplayScene.LevelObjectName(level), parent);

        var seat = world.CreateObject("Seat", root.Transform).At(SeatPosition).Transform;
        var deskParts = Desk(world, root);

        // The rows of the page, top to bottom, each with the ink line that grows under the hand.
        var rows = new WritingHandMovement.RowStr[RowsPerPage];
        var ink = new Color(0.1f, 0.15f, 0.45f);
        var left = PageCentre.X - RowWidth / 2f;
        for (var i = 0; i < rows.Length; i++)
        {
            var z = PageCentre.Z + 0.2f - i * RowSpacing;
            var line = world.CreateObject("Ink " + (i + 1), deskParts.Page.Transform.Parent).At(left, PageCentre.Y + 0.004f, z).Turned(90f, 0f, 0f).Scaled(0.13f, 0.13f, 1f)
                .Add<SpriteRenderer>(s =>
                {
                    s.Sprite = SpriteRenderer.Square;
                    s.Color = ink;
                    s.Size = new Vector2(0f, 0.1f);
                    s.Pivot = new Vector2(0f, 0.5f);
                });
            rows[i] = new WritingHandMovement.RowStr
            {
                name = "Row " + (i + 1),
                startingPoint = world.CreateObject("Row Start " + (i + 1), root.Transform).At(left, PageCentre.Y + 0.03f, z).Transform,
                endingPoint = world.CreateObject("Row End " + (i + 1), root.Transform).At(left + RowWidth, PageCentre.Y + 0.03f, z).Transform,
                writing = line,
            };
        }

        var panel = Panel(context, out var clock, out var slider, out var pagesLabel, out var writeButton, out var stopButton);

        // Results over the desk, in the middle of the view whatever the screen's shape (over the
        // invigilator, at the view's edge, "Caught!" was cut off in portrait).
        var victory = Result(world, root, "Done", DeskPosition + new Vector3(0.05f, 1.45f, 0.6f), new Color(0.2f, 0.85f, 0.3f), DoneKey, won: true, AudioLibrary.Shared.Get(ClipNames.WinSting));
        var failure = Result(world, root, "Time Up", DeskPosition + new Vector3(0.05f, 1.45f, 0.6f), new Color(1f, 0.45f, 0.3f), TimeUpKey, won: false, AudioLibrary.Shared.Get(ClipNames.FailSting));
        var caught = Result(world, root, "Caught", DeskPosition + new Vector3(0.05f, 1.45f, 0.6f), new Color(1f, 0.35f, 0.3f), CaughtKey, won: false, AudioLibrary.Shared.Get(ClipNames.FailSting));

        var deskObject = world.CreateObject("Writing Desk", root.Transform).At(DeskPosition);
        var scratch = deskObject.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Loop = true;
            s.Volume = 0.5f;
            s.Clip = WritingSounds.Scratch;
        });
        var pageSound = deskObject.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = 0.8f;
            s.Clip = WritingSounds.PageTurn;
        });
        var controller = deskObject.AddComponent<WritingController>(c =>
        {
            c.uiController = panel;
            c.remainingTime = clock;
            c.progressSlider = slider;
            c.startWritingTransform = world.CreateObject("Pen Down", root.Transform).At(rows[0].startingPoint!.LocalPosition).Transform;
            c.writingLookTransform = world.CreateObject("Writing Look", root.Transform).At(PageCentre).Transform;
            c.victoryPages = VictoryPages;
            c.timeToFillPages = TimeToFillPages;
            c.victoryObject = victory;
            c.failureObject = failure;
            c.audioToPlay = scratch;
        });
        if (panel.GetComponent<WritingControlsLook>() is { } look)
        {
            look.controller = controller;
        }
        var hand = deskObject.AddComponent<WritingHandMovement>(h =>
        {
            h.rowsInfo = rows;
            h.writingSpeed = 2.2f;
        });
        var desk = root.AddComponent<WritingDesk>(d =>
        {
            d.controller = controller;
            d.hand = hand;
            d.seat = seat;
        });
        deskObject.AddComponent<PageTally>(p =>
        {
            p.controller = controller;
            p.label = pagesLabel;
            p.pageSound = pageSound;
            p.page = deskParts.Page;
            p.sheets = deskParts.Sheets;
        });
        writeButton.OnClick.AddListener(desk.Write);
        stopButton.OnClick.AddListener(desk.Stop);

        Invigilator(world, root, controller, caught);

        // The desk's camera: over the writer's shoulder, the page below and the board ahead. It
        // outranks the player's follow camera; when this is the level played it has the view from
        // the scene's start, so the 2 s before the level shows already look into the room.
        var playing = GameSettings.SelectedLevelId == level.Id;
        world.CreateObject("Desk Camera", playing ? parent : root.Transform).At(DeskPosition + new Vector3(1.3f, 2.9f, -1.9f)).AddComponent<FollowCamera>(v =>
        {
            v.Priority = 20;
            v.FieldOfView = 58f;
            v.LookAt = world.CreateObject("Desk View", root.Transform).At(DeskPosition + new Vector3(-0.35f, 0.4f, 2f)).Transform;
        });

        // The handler puts the character at the chair too (and keeps it there on a restart).
        root.AddComponent<LevelHandler>(h =>
        {
            h.enableObjectsOnStart = [];
            h.playerInitialPosition = seat;
        });
        // While the level plays: the writing panel is up, the cover shooter's controls are not.
        root.AddComponent<ControllerEnabler>(e =>
        {
            e.controller = [ControllerTypes.Writing];
            e.initiateMethod = InitiateMethod.Enable;
        });
        root.AddComponent<DisableObjects>(d =>
        {
            d.initiateMethod = InitiateMethod.Enable;
            d.objectsToDisable = context.CoverControls;
        });
        root.SetActive(false);
        return root;
    }

    private readonly record struct DeskParts(SceneObject Page, SceneObject[] Sheets);

    /// <summary>
    /// The writer's desk, chair and lamp belong to the room, so they stand there from the moment
    /// the room shows and the seated writer never waits on thin air for the level to come in.
    /// </summary>
    private static void Furniture(World world, SceneObject root)
    {
        var wood = new Material("Writing Desk", new Color(0.58f, 0.38f, 0.22f));
        var at = DeskPosition;
        var desk = world.CreateObject("Desk", root.Transform).At(at);
        BlobShadow.AddTo(desk, 1f, 0.5f);
        desk.Part("Desk Top", Meshes.Cube, wood, new Vector3(0f, 0.75f, 0.1f), new Vector3(1.6f, 0.06f, 0.9f));
        foreach (var (x, z) in new[] { (-0.72f, -0.28f), (0.72f, -0.28f), (-0.72f, 0.48f), (0.72f, 0.48f) })
        {
            desk.Part("Desk Leg", Meshes.Cube, wood, new Vector3(x, 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f));
        }
        var chair = world.CreateObject("Chair", root.Transform).At(at + new Vector3(0f, 0f, -0.74f));
        BlobShadow.AddTo(chair, 0.45f, 0.5f);
        var chairMaterial = new Material("Chair", new Color(0.3f, 0.32f, 0.4f));
        chair.Part("Chair Seat", Meshes.Cube, chairMaterial, new Vector3(0f, 0.24f, 0f), new Vector3(0.5f, 0.48f, 0.45f));
        chair.Part("Chair Back", Meshes.Cube, chairMaterial, new Vector3(0f, 0.75f, -0.21f), new Vector3(0.5f, 0.55f, 0.05f));

        // The lamp: a warm lit shade on a stem, on the desk's far left corner.
        var lamp = world.CreateObject("Lamp", root.Transform).At(at + new Vector3(-0.6f, 0.78f, 0.4f));
        var brass = new Material("Lamp Stem", new Color(0.75f, 0.6f, 0.3f));
        lamp.Part("Lamp Base", Meshes.UnitCylinder, brass, Vector3.Zero, new Vector3(0.16f, 0.01f, 0.16f));
        lamp.Part("Lamp Stem", Meshes.UnitCylinder, brass, new Vector3(0f, 0.16f, 0f), new Vector3(0.025f, 0.16f, 0.025f));
        lamp.Part("Lamp Shade", Meshes.UnitCone, new Material("Lamp Shade", new Color(0.25f, 0.55f, 0.42f)) { EmissionColor = new Color(0.15f, 0.25f, 0.15f) },
            new Vector3(0f, 0.38f, 0f), new Vector3(0.26f, 0.18f, 0.26f));
        lamp.Part("Lamp Bulb", Meshes.UnitSphere, new Material("Lamp Bulb", new Color(1f, 0.92f, 0.6f), ShadingMode.Unlit) { EmissionColor = new Color(1f, 0.85f, 0.5f) },
            new Vector3(0f, 0.3f, 0f), new Vector3(0.07f, 0.07f, 0.07f));
    }

    private static DeskParts Desk(World world, SceneObject root)
    {
        var at = DeskPosition;
        // The page being written and, to its right, the pile of finished pages.
        var paper = new Material("Paper", new Color(0.98f, 0.97f, 0.92f), ShadingMode.Unlit);
        var pageHolder = world.CreateObject("Page Holder", root.Transform);
        var page = world.CreateObject("Page", pageHolder.Transform).At(PageCentre).Scaled(0.055f, 1f, 0.07f).Shape(Meshes.UnitPlane, paper);
        var sheets = new SceneObject[VictoryPages];
        var written = new Material("Written Page", new Color(0.93f, 0.92f, 0.86f));
        for (var i = 0; i < sheets.Length; i++)
        {
            sheets[i] = world.CreateObject("Finished Page " + (i + 1), root.Transform)
                .At(at + new Vector3(0.48f, 0.785f + i * 0.008f, 0.18f)).Turned(0f, -8f + (i % 3) * 6f, 0f)
                .Scaled(0.38f, 0.006f, 0.5f).Shape(Meshes.Cube, written).Inactive();
        }
        return new DeskParts(page, sheets);
    }

    private static SceneObject Panel(StoryLevelContext context, out TextLabel clock, out Slider slider, out TextLabel pages, out Button write, out Button stop)
    {
        // The empty panel the interface made for this controller gives way to the real one, in its
        // place among the interface's layers (under the pause and result panels).
        var old = context.Ui.writingController;
        var canvas = context.Interface.Canvas;
        var panel = UiKit.Fill(canvas, "WritingController");
        if (old != null)
        {
            panel.Transform.SetSiblingIndex(old.Transform.GetSiblingIndex());
            context.World.Destroy(old);
        }
        // The clock and the pages on a card above the buttons; in landscape the card sits lower,
        // between them, so the desk stays in view on the short screen.
        var card = UiKit.Element(panel, "Writing Info", UiKit.Bottom, new Vector2(0f, 240f), new Vector2(1000f, 200f));
        card.Paint(UiTheme.Night.WithAlpha(0.92f), ImageShape.RoundedRectangle, 44f);
        card.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = UiKit.Bottom;
            o.landscapePosition = new Vector2(0f, 40f);
            o.landscapeScale = 0.82f;
        });
        clock = UiKit.Label(card, "Clock", NumberText.Of((int)TimeToFillPages), UiTheme.FigureSize, UiTheme.Text, UiKit.TopLeft, new Vector2(44f, -16f), new Vector2(240f, 104f), TextAlignment.MiddleLeft);
        UiKit.Label(card, "Clock Caption", "seconds left", UiTheme.CaptionSize, UiTheme.Cream, UiKit.TopLeft, new Vector2(44f, -120f), new Vector2(400f, 56f), TextAlignment.MiddleLeft, bold: false);
        pages = UiKit.Label(card, "Pages", "0 / " + NumberText.Of(VictoryPages) + " pages", UiTheme.LineSize, UiTheme.Sun, UiKit.TopRight, new Vector2(-44f, -18f), new Vector2(460f, 96f), TextAlignment.MiddleRight);
        var sliderObject = UiKit.Element(card, "Page Slider", UiKit.TopRight, new Vector2(-44f, -130f), new Vector2(460f, 36f));
        sliderObject.Paint(UiTheme.Slate, ImageShape.RoundedRectangle, 18f);
        var fill = UiKit.Fill(sliderObject, "Fill");
        fill.Paint(UiTheme.Lawn, ImageShape.RoundedRectangle, 18f);
        slider = sliderObject.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = VictoryPages;
            s.WholeNumbers = true;
            s.FillRect = UIRect.Of(fill);
            s.Interactable = false;
        });
        // A bright frame round whichever key is in force, drawn behind it.
        var writeFrame = UiKit.Element(panel, "WriteInForce", UiKit.BottomLeft, new Vector2(26f, 26f), new Vector2(468f, 198f));
        writeFrame.Paint(UiTheme.Highlight, ImageShape.RoundedRectangle, 70f);
        var stopFrame = UiKit.Element(panel, "StopInForce", UiKit.BottomRight, new Vector2(-26f, 26f), new Vector2(468f, 198f));
        stopFrame.Paint(UiTheme.Highlight, ImageShape.RoundedRectangle, 70f);
        write = UiKit.Button(panel, "WriteButton", UiKit.BottomLeft, new Vector2(40f, 40f), new Vector2(440f, 170f), UiTheme.Go, "Write", UIIcon.Play, null);
        stop = UiKit.Button(panel, "StopButton", UiKit.BottomRight, new Vector2(-40f, 40f), new Vector2(440f, 170f), UiTheme.Stop, "Stop", UIIcon.Pause, null);
        UiKit.Shortcut(write.SceneObject, Key.Space, PadButton.South);
        UiKit.Shortcut(stop.SceneObject, Key.S, PadButton.West);
        var writeGroup = write.SceneObject.AddComponent<CanvasGroup>();
        var stopGroup = stop.SceneObject.AddComponent<CanvasGroup>();
        panel.AddComponent<WritingControlsLook>(l =>
        {
            l.writeFrame = writeFrame;
            l.stopFrame = stopFrame;
            l.writeGroup = writeGroup;
            l.stopGroup = stopGroup;
        });

        // The warning, big and under the HUD in the middle of the screen, whatever the shape: the
        // "!" over her head alone was small and could sit under the coin counter.
        var screenAlert = UiKit.Element(panel, "Warning", UiKit.Top, new Vector2(0f, -250f), new Vector2(230f, 230f));
        screenAlert.Paint(UiTheme.Danger, ImageShape.Circle, 0f);
        UiKit.Label(screenAlert, "Mark", "!", UiTheme.SplashLogoSize, UiTheme.Text, UiKit.Centre, Vector2.Zero, new Vector2(230f, 230f));
        screenAlert.AddComponent<AlertPulse>();
        screenAlert.SetActive(false);

        // The rule, before the clock starts: the level waits until the player has read it.
        var (ruleCard, ruleBox) = UiKit.Dialog(panel, "Rule Card", new Vector2(900f, 620f), UiTheme.Night);
        UiKit.Icon(ruleBox, "Teacher", UIIcon.Hand, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 190f), 120f);
        UiKit.Label(ruleBox, "Rule", "Write while the teacher faces the board.\nStop the moment a red ! pops up!", UiTheme.BodySize, UiTheme.Text, UiKit.Centre, new Vector2(0f, 30f), new Vector2(820f, 200f));
        var rule = ruleCard.AddComponent<RuleCard>();
        UiKit.PanelButton(ruleBox, "StartButton", "Start", -200f, UiTheme.Go, rule.Begin);
        panel.SetActive(false);
        context.Ui.writingController = panel;
        return panel;
    }

    private static SceneObject Result(World world, SceneObject root, string name, Vector3 at, Color colour, string key, bool won, AudioClip? clip)
    {
        var result = world.CreateObject(name, root.Transform).At(at).Inactive();
        result.AddComponent<TextMesh3D>(t =>
        {
            t.Text = Texts.Get(key);
            t.Size = 0.22f;
            t.Color = colour;
            t.Anchor = TextAnchor.MiddleCenter;
        });
        var play = result.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Clip = clip;
            s.Volume = 0.7f;
        });
        result.AddComponent<WritingResult>(r =>
        {
            r.textKey = key;
            r.won = won;
            r.delay = ResultDelay;
            r.sting = play;
        });
        return result;
    }

    /// <summary>The invigilator's body and clothes: grey hair in a bun, glasses and a long skirt.</summary>
    public static SceneObject InvigilatorBody(World world, Transform parent)
    {
        var teacher = HumanoidRig.Build(world, "Invigilator", new HumanoidLook
        {
            Shirt = new Color(0.55f, 0.16f, 0.2f),
            Trousers = new Color(0.18f, 0.18f, 0.24f),
            Hair = new Color(0.55f, 0.55f, 0.58f),
            HairStyle = HumanoidHair.Bun,
            Girth = 1.1f,
        }, parent);
        // A long pleated skirt and half-moon glasses: the one grown-up in the room, clear from any pupil.
        if (teacher.Transform.FindDeep(nameof(HumanBone.Hips)) is { } waist)
        {
            waist.SceneObject.Part("Skirt", HumanoidMeshes.Skirt(1.1f, 0.62f), new Material("Invigilator Skirt", new Color(0.3f, 0.28f, 0.36f)), Vector3.Zero, Vector3.One);
        }
        if (teacher.Transform.FindDeep(nameof(HumanBone.Head)) is { } face)
        {
            var rim = new Material("Invigilator Glasses", new Color(0.12f, 0.1f, 0.1f));
            foreach (var x in new[] { -0.05f, 0.05f })
            {
                face.SceneObject.Part("Lens", Meshes.Cube, rim, new Vector3(x, 0.13f, 0.146f), new Vector3(0.055f, 0.008f, 0.008f));
            }
            face.SceneObject.Part("Bridge", Meshes.Cube, rim, new Vector3(0f, 0.138f, 0.148f), new Vector3(0.03f, 0.008f, 0.008f));
        }
        return teacher;
    }

    private static void Invigilator(World world, SceneObject root, WritingController controller, SceneObject caught)
    {
        var teacher = InvigilatorBody(world, root.Transform);
        teacher.Transform.LocalPosition = InvigilatorPosition;
        var idle = new AnimationController("InvigilatorIdle");
        idle.AddLayer("Base").AddState("Idle", HumanoidClips.Idle);
        teacher.GetComponent<Animator>()!.Controller = idle;
        if (teacher.Transform.FindDeep(nameof(HumanBone.Hips)) is { } hips)
        {
            BlobShadow.AddTo(hips.SceneObject, 0.45f).Offset = new Vector3(0f, 0.3f, 0f);
        }
        var alert = world.CreateObject("Alert", teacher.Transform).At(0f, 2.05f, 0f).Inactive();
        alert.AddComponent<TextMesh3D>(t =>
        {
            t.Text = "!";
            t.Size = 0.6f;
            t.Color = UiTheme.Danger;
            t.Anchor = TextAnchor.MiddleCenter;
        });
        // It beats while it is up, so the eye catches it at the edge of the view.
        alert.AddComponent<AlertPulse>();
        var cough = teacher.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = 0.8f;
            s.Clip = WritingSounds.Cough;
        });
        root.AddComponent<Invigilator>(i =>
        {
            i.writing = controller;
            i.body = teacher.Transform;
            i.alert = alert;
            i.screenAlert = controller.uiController?.Transform.FindDeep("Warning")?.SceneObject;
            i.warningSound = cough;
            i.caughtObject = caught;
        });
    }
}
