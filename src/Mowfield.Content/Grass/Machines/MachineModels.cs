using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Characters;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass.Machines;

/// <summary>
/// One cutting machine of the garage: its id (the garage's and the level's), name, gem price, the
/// line of its card and its figures (which the card shows and the level drives by).
/// </summary>
public sealed record MachineInfo(int Id, string Name, int Price, bool DrivenSeated, string Tagline, MachineStats Stats)
{
    /// <summary>The card's two lines: what the machine is, then its figures.</summary>
    public string CardText => Tagline + "\n" + Stats.CardFigures();
}

/// <summary>A built machine: its root object, the tyres that spin while it moves and, on the ones pushed by hand, where the hands go.</summary>
public sealed class MachineModel(SceneObject root, IReadOnlyList<Transform> tyres)
{
    public SceneObject Root { get; } = root;

    public IReadOnlyList<Transform> Tyres { get; } = tyres;

    public Transform? LeftHand { get; } = root.Transform.Find(MachineModels.LeftHandTarget);

    public Transform? RightHand { get; } = root.Transform.Find(MachineModels.RightHandTarget);
}

/// <summary>
/// The cutting machines, built from boxes and cylinders. The garage shows them and the level
/// scene carries all of them under the machine root, showing only the chosen one. A machine
/// faces +Z; its blade deck sits in front at ground level, which is where the blade collider goes.
/// </summary>
public static class MachineModels
{
    /// <summary>Id of the ride-on machine that the character drives seated.</summary>
    public const int SeatedMachineId = 7;

    public static readonly IReadOnlyList<MachineInfo> All =
    [
        // Each dearer machine clears more lawn a second (blade width times speed); the turning
        // makes the wide ones feel heavy and the hover and golden ones light.
        new(Id: 1, Name: "Push Mower", Price: 0, DrivenSeated: false, Tagline: "A trusty push mower to start with", Stats: new MachineStats(BladeWidth: 1.2f, TopSpeed: 4.5f, TurnRate: 15f)),
        new(Id: 2, Name: "Red Runner", Price: 250, DrivenSeated: false, Tagline: "A little wider, a little quicker", Stats: new MachineStats(BladeWidth: 1.3f, TopSpeed: 5.0f, TurnRate: 15f)),
        new(Id: 3, Name: "Blue Breeze", Price: 500, DrivenSeated: false, Tagline: "Light to push, wider again", Stats: new MachineStats(BladeWidth: 1.4f, TopSpeed: 5.5f, TurnRate: 15f)),
        new(Id: 4, Name: "Twin Blade", Price: 900, DrivenSeated: false, Tagline: "Two blades side by side", Stats: new MachineStats(BladeWidth: 1.9f, TopSpeed: 5.0f, TurnRate: 8f)),
        new(Id: 5, Name: "Hover Cut", Price: 1500, DrivenSeated: false, Tagline: "Floats and swings round on the spot", Stats: new MachineStats(BladeWidth: 1.6f, TopSpeed: 6.5f, TurnRate: 22f)),
        new(Id: 6, Name: "Big Wheel", Price: 2500, DrivenSeated: false, Tagline: "Big wheels for a fast pace", Stats: new MachineStats(BladeWidth: 1.4f, TopSpeed: 8.0f, TurnRate: 14f)),
        new(Id: 7, Name: "Ride-On Tractor", Price: 4000, DrivenSeated: true, Tagline: "Sit down and drive a wide deck", Stats: new MachineStats(BladeWidth: 1.8f, TopSpeed: 7.0f, TurnRate: 7f)),
        new(Id: 8, Name: "Golden Mower", Price: 7500, DrivenSeated: false, Tagline: "Top of the range: fast and light", Stats: new MachineStats(BladeWidth: 1.6f, TopSpeed: 8.5f, TurnRate: 20f)),
    ];

    public static MachineInfo? Find(int id)
    {
        foreach (var m in All)
        {
            if (m.Id == id)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>Gives a driver's rig the hand goals that hold a push machine's grip (the machine hands them over, see <see cref="HandOverGrip"/>).</summary>
    public static MxIKControl GripHands(SceneObject driver) => driver.Add<MxIKControl>(k =>
    {
        k.usingLeftHandIk = true;
        k.usingRightHandIk = true;
        k.leftHandObj.rotationWeight = 0f;
        k.rightHandObj.rotationWeight = 0f;
    });

    /// <summary>Makes a push machine put the driver's hands on its grip whenever it is shown.</summary>
    public static void HandOverGrip(MachineModel model, MxIKControl hands)
    {
        if (model.LeftHand == null || model.RightHand == null)
        {
            return;
        }
        model.Root.AddComponent<SetIkControls>(s =>
        {
            s.ikControl = hands;
            s.leftHandIK = model.LeftHand.SceneObject;
            s.rightHandIK = model.RightHand.SceneObject;
        });
    }

    private static readonly Lazy<Mesh> TyreMesh = new(() => Meshes.Cylinder(0.5f, 1f, 12, "Tyre"));

    /// <summary>Builds machine <paramref name="id"/> under <paramref name="parent"/>; null for an id without a model.</summary>
    public static MachineModel? Build(World world, int id, Transform? parent = null)
    {
        var info = Find(id);
        if (info == null)
        {
            return null;
        }
        var root = world.CreateObject("Machine" + id, parent);
        var tyres = new List<Transform>();
        switch (id)
        {
            case 1:
                PushMower(root, tyres, Palette.MowerRed, Palette.Steel, deckWidth: 0.9f, handle: true);
                break;
            case 2:
                PushMower(root, tyres, Palette.BrightRed, Palette.Charcoal, deckWidth: 1.0f, handle: true, hood: true);
                break;
            case 3:
                PushMower(root, tyres, Palette.SkyBlue, Palette.White, deckWidth: 1.1f, handle: true, hood: true);
                break;
            case 4:
                TwinBlade(root, tyres);
                break;
            case 5:
                HoverCut(root, tyres);
                break;
            case 6:
                BigWheel(root, tyres);
                break;
            case 7:
                RideOn(root, tyres);
                break;
            case 8:
                PushMower(root, tyres, Palette.Gold, Palette.Charcoal, deckWidth: 1.2f, handle: true, hood: true, spoiler: true);
                break;
        }
        return new MachineModel(root, tyres);
    }

    private static Material Mat(string name, Color c) => new(name, c);

    private static void Tyre(SceneObject root, List<Transform> tyres, Vector3 at, float diameter, float width)
    {
        // The pivot's X axis is the axle, so the tyre component spins the pivot about X; the
        // cylinder (built along Y) lies on its side under it.
        var pivot = root.Child("Tyre").At(at);
        var wheel = pivot.Child("Rubber").Shape(TyreMesh.Value, Palette.TyreMaterial);
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        wheel.Transform.LocalScale = new Vector3(diameter, width, diameter);
        var hub = pivot.Child("Hub").Shape(Meshes.Cube, Palette.HubMaterial);
        hub.Transform.LocalScale = new Vector3(width * 1.05f, diameter * 0.35f, diameter * 0.12f);
        tyres.Add(pivot.Transform);
    }

    private static void Deck(SceneObject root, Material body, float width, float length)
    {
        root.Part("Deck", Meshes.Cube, body, new Vector3(0f, 0.25f, 0f), new Vector3(width, 0.25f, length));
        root.Part("DeckSkirt", Meshes.Cylinder(0.5f, 1f, 16, "Skirt"), Palette.SkirtMaterial,
            new Vector3(0f, 0.16f, 0.05f), new Vector3(width * 0.92f, 0.1f, length * 0.92f));
    }

    private static void PushMower(SceneObject root, List<Transform> tyres, Color bodyColor, Color trim, float deckWidth, bool handle, bool hood = false, bool spoiler = false)
    {
        var body = Mat("MachineBody", bodyColor);
        var trimMat = Mat("MachineTrim", trim);
        Deck(root, body, deckWidth, deckWidth * 1.05f);
        root.Part("Engine", Meshes.Cylinder(0.5f, 1f, 12, "Engine"), trimMat, new Vector3(0f, 0.5f, 0f), new Vector3(0.45f, 0.25f, 0.45f));
        root.Part("EngineCap", Meshes.Cube, body, new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0.12f, 0.3f));
        if (hood)
        {
            root.Part("Hood", Meshes.Cube, body, new Vector3(0f, 0.42f, 0.28f), new Vector3(deckWidth * 0.8f, 0.16f, 0.3f), new Vector3(15f, 0f, 0f));
        }
        if (spoiler)
        {
            root.Part("Spoiler", Meshes.Cube, trimMat, new Vector3(0f, 0.62f, -0.45f), new Vector3(deckWidth * 0.9f, 0.05f, 0.2f));
        }
        if (handle)
        {
            // The bars rise from the back of the deck to the grip, behind and above it.
            var rear = -deckWidth * 1.05f * 0.5f;
            Handle(root, trimMat, new Vector3(0f, DeckTop, rear + 0.06f), HalfSpan);
        }
        var x = deckWidth * 0.5f;
        var z = deckWidth * 0.42f;
        Tyre(root, tyres, new Vector3(-x, 0.18f, z), 0.36f, 0.12f);
        Tyre(root, tyres, new Vector3(x, 0.18f, z), 0.36f, 0.12f);
        Tyre(root, tyres, new Vector3(-x, 0.2f, -z), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(x, 0.2f, -z), 0.4f, 0.14f);
    }

    /// <summary>
    /// Where the driver's hands hold a standing machine, in the machine's space: the driver stands
    /// at the level's cutting position (1.05 behind the machine's middle) and reaches forward and
    /// down to it. The hands find the grip through the IK targets named <see cref="LeftHandTarget"/>
    /// and <see cref="RightHandTarget"/>.
    /// </summary>
    public static readonly Vector3 GripCentre = new(0f, 0.95f, -0.76f);

    /// <summary>Half the distance between the hands on the grip (the driver's shoulders, at his scale).</summary>
    public const float HandSpacing = 0.18f;

    public const string LeftHandTarget = "LeftHandTarget";
    public const string RightHandTarget = "RightHandTarget";

    /// <summary>The deck's top face (its box is 0.25 high round 0.25).</summary>
    private const float DeckTop = 0.37f;

    /// <summary>Half the width between the bars where they meet the grip, just outside the hands.</summary>
    private const float HalfSpan = 0.27f;

    private const float BarThickness = 0.05f;
    private const float GripThickness = 0.07f;

    /// <summary>
    /// The push handle: two bars from the deck at <paramref name="deckMount"/> (±<paramref name="deckHalfSpan"/>
    /// across) up to the grip at <see cref="GripCentre"/>, the grip bar and the two hand targets on it.
    /// </summary>
    private static void Handle(SceneObject root, Material grip, Vector3 deckMount, float deckHalfSpan)
    {
        var bar = Palette.HandleMaterial;
        Bar(root, "HandleLeft", bar, deckMount + new Vector3(-deckHalfSpan, 0f, 0f), GripCentre + new Vector3(-HalfSpan, 0f, 0f), BarThickness);
        Bar(root, "HandleRight", bar, deckMount + new Vector3(deckHalfSpan, 0f, 0f), GripCentre + new Vector3(HalfSpan, 0f, 0f), BarThickness);
        // The grip runs past the bars by half a bar so their ends sit inside it.
        root.Part("HandleGrip", Meshes.Cube, grip, GripCentre, new Vector3(HalfSpan * 2f + BarThickness * 2f, GripThickness, GripThickness));
        root.Child(LeftHandTarget).At(GripCentre + new Vector3(-HandSpacing, 0f, 0f));
        root.Child(RightHandTarget).At(GripCentre + new Vector3(HandSpacing, 0f, 0f));
    }

    /// <summary>A box of square section <paramref name="thickness"/> whose long axis runs from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static SceneObject Bar(SceneObject root, string name, Material material, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        var length = d.Length();
        // Yaw turns +Z towards the bar in the ground plane; a negative pitch lifts it (+X pitches down).
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var pitch = -MathF.Asin(d.Y / length) * MathUtil.Rad2Deg;
        return root.Part(name, Meshes.Cube, material, (from + to) / 2f, new Vector3(thickness, thickness, length), new Vector3(pitch, yaw, 0f));
    }

    private static void TwinBlade(SceneObject root, List<Transform> tyres)
    {
        var body = Mat("MachineBody", Palette.Lime);
        var trim = Mat("MachineTrim", Palette.Charcoal);
        Deck(root, body, 1.5f, 0.9f);
        root.Part("EngineLeft", Meshes.Cylinder(0.5f, 1f, 12, "Engine"), trim, new Vector3(-0.35f, 0.5f, 0f), new Vector3(0.35f, 0.22f, 0.35f));
        root.Part("EngineRight", Meshes.Cylinder(0.5f, 1f, 12, "Engine"), trim, new Vector3(0.35f, 0.5f, 0f), new Vector3(0.35f, 0.22f, 0.35f));
        // Wide deck: the bars start further apart and lean in to the one grip.
        Handle(root, trim, new Vector3(0f, DeckTop, -0.45f + 0.06f), 0.35f);
        Tyre(root, tyres, new Vector3(-0.75f, 0.2f, 0.35f), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(0.75f, 0.2f, 0.35f), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(-0.75f, 0.2f, -0.35f), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(0.75f, 0.2f, -0.35f), 0.4f, 0.14f);
    }

    private static void HoverCut(SceneObject root, List<Transform> tyres)
    {
        var body = Mat("MachineBody", Palette.Purple);
        var glow = new Material("HoverGlow", Palette.Cyan, ShadingMode.Unlit);
        root.Part("Dome", Meshes.Sphere(0.5f, 16, 8, "Dome"), body, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.45f, 1.2f));
        root.Part("Ring", Meshes.Cylinder(0.5f, 1f, 20, "Ring"), glow, new Vector3(0f, 0.15f, 0f), new Vector3(1.25f, 0.06f, 1.25f));
        // From the back of the dome, a little above its rim.
        Handle(root, body, new Vector3(0f, 0.4f, -0.5f), HalfSpan);
        // A hover mower has no wheels: its fan is what turns.
        var fan = root.Child("Fan").At(0f, 0.1f, 0f);
        fan.Part("BladeA", Meshes.Cube, Palette.HubMaterial, Vector3.Zero, new Vector3(1f, 0.02f, 0.12f));
        fan.Part("BladeB", Meshes.Cube, Palette.HubMaterial, Vector3.Zero, new Vector3(0.12f, 0.02f, 1f));
        tyres.Add(fan.Transform);
    }

    private static void BigWheel(SceneObject root, List<Transform> tyres)
    {
        var body = Mat("MachineBody", Palette.Orange);
        var trim = Mat("MachineTrim", Palette.Charcoal);
        Deck(root, body, 1.0f, 1.0f);
        root.Part("Engine", Meshes.Cube, trim, new Vector3(0f, 0.55f, -0.1f), new Vector3(0.5f, 0.35f, 0.45f));
        root.Part("Tank", Meshes.Cylinder(0.5f, 1f, 12, "Tank"), body, new Vector3(0f, 0.82f, -0.1f), new Vector3(0.3f, 0.08f, 0.3f));
        Handle(root, trim, new Vector3(0f, DeckTop, -0.5f + 0.06f), HalfSpan);
        Tyre(root, tyres, new Vector3(-0.6f, 0.2f, 0.4f), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(0.6f, 0.2f, 0.4f), 0.4f, 0.14f);
        Tyre(root, tyres, new Vector3(-0.62f, 0.35f, -0.35f), 0.7f, 0.2f);
        Tyre(root, tyres, new Vector3(0.62f, 0.35f, -0.35f), 0.7f, 0.2f);
    }

    private static void RideOn(SceneObject root, List<Transform> tyres)
    {
        var body = Mat("MachineBody", Palette.TractorGreen);
        var trim = Mat("MachineTrim", Palette.Yellow);
        var dark = Mat("MachineDark", Palette.Charcoal);
        root.Part("Chassis", Meshes.Cube, body, new Vector3(0f, 0.5f, -0.1f), new Vector3(1.0f, 0.3f, 1.9f));
        root.Part("Hood", Meshes.Cube, body, new Vector3(0f, 0.75f, 0.55f), new Vector3(0.9f, 0.35f, 0.7f));
        root.Part("Grille", Meshes.Cube, dark, new Vector3(0f, 0.75f, 0.91f), new Vector3(0.7f, 0.25f, 0.03f));
        root.Part("Seat", Meshes.Cube, dark, new Vector3(0f, 0.8f, -0.45f), new Vector3(0.55f, 0.12f, 0.5f));
        root.Part("SeatBack", Meshes.Cube, dark, new Vector3(0f, 1.05f, -0.7f), new Vector3(0.55f, 0.45f, 0.1f), new Vector3(-10f, 0f, 0f));
        root.Part("SteeringColumn", Meshes.Cube, dark, new Vector3(0f, 0.95f, 0.1f), new Vector3(0.06f, 0.45f, 0.06f), new Vector3(-30f, 0f, 0f));
        root.Part("SteeringWheel", Meshes.Cylinder(0.5f, 1f, 14, "Wheel"), trim, new Vector3(0f, 1.15f, 0f), new Vector3(0.38f, 0.03f, 0.38f), new Vector3(-30f, 0f, 0f));
        root.Part("CutterDeck", Meshes.Cube, trim, new Vector3(0f, 0.18f, 0.1f), new Vector3(1.4f, 0.12f, 0.9f));
        Tyre(root, tyres, new Vector3(-0.55f, 0.25f, 0.7f), 0.5f, 0.2f);
        Tyre(root, tyres, new Vector3(0.55f, 0.25f, 0.7f), 0.5f, 0.2f);
        Tyre(root, tyres, new Vector3(-0.6f, 0.38f, -0.75f), 0.76f, 0.3f);
        Tyre(root, tyres, new Vector3(0.6f, 0.38f, -0.75f), 0.76f, 0.3f);
    }

    /// <summary>The colours of the machines.</summary>
    private static class Palette
    {
        public static readonly Color MowerRed = Color.FromHex("#D8432F");
        public static readonly Color BrightRed = Color.FromHex("#F0282D");
        public static readonly Color SkyBlue = Color.FromHex("#3D9BE9");
        public static readonly Color Lime = Color.FromHex("#8BD13A");
        public static readonly Color Purple = Color.FromHex("#8A4FD8");
        public static readonly Color Cyan = Color.FromHex("#52F2FF");
        public static readonly Color Orange = Color.FromHex("#F39A1E");
        public static readonly Color TractorGreen = Color.FromHex("#2E8B3A");
        public static readonly Color Yellow = Color.FromHex("#F7D321");
        public static readonly Color Gold = Color.FromHex("#E8B923");
        public static readonly Color Steel = Color.FromHex("#9AA3AD");
        public static readonly Color Charcoal = Color.FromHex("#33383D");
        public static readonly Color White = Color.FromHex("#F2F2F2");

        public static readonly Material TyreMaterial = new("Tyre", Color.FromHex("#1E1F22"));
        public static readonly Material HubMaterial = new("Hub", Color.FromHex("#C9CED3"));
        public static readonly Material SkirtMaterial = new("Skirt", Color.FromHex("#2A2D31"));
        public static readonly Material HandleMaterial = new("Handle", Color.FromHex("#5B6168"));
    }
}
