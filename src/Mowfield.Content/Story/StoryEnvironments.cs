using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Story;

/// <summary>
/// The looks of the story levels: a sunny town square, a warehouse yard at dusk and the rooftops
/// at night for the cover levels, and a study room, a country track, a museum hall and the
/// harbour docks for the mini-games. Each brings its own scenery (shown among hidden ones), sky,
/// fog, shadow colour, ambient light, camera clipping and the material of its covers. The ambient
/// light falls from the town's daylight to the dusk's warm dimness to a moonlit blue on the roofs;
/// the sun behind the camera keeps the faces of the characters the player sees lit.
/// </summary>
public static class StoryEnvironments
{
    /// <summary>One preset as the scene builds it.</summary>
    public sealed record Look(
        StoryEnvironmentId Id,
        string Name,
        Color SkyTop,
        Color SkyHorizon,
        Color Fog,
        float FogDensity,
        Color Shadow,
        float NearClip,
        float FarClip,
        Color Ground,
        Color CoverColour,
        CoverStyle Covers,
        Color Ambient,
        Action<World, SceneObject> Scenery);

    public static readonly Look[] Looks =
    [
        new(
            Id: StoryEnvironmentId.TownSquare,
            Name: "Sunny town square",
            SkyTop: new Color(0.3f, 0.58f, 0.95f),
            SkyHorizon: new Color(0.8f, 0.9f, 1f),
            Fog: new Color(0.78f, 0.87f, 0.97f),
            FogDensity: 0.006f,
            Shadow: new Color(0.22f, 0.26f, 0.38f),
            NearClip: 0.3f,
            FarClip: 160f,
            Ground: new Color(0.78f, 0.74f, 0.66f),
            CoverColour: new Color(0.74f, 0.64f, 0.45f),
            Covers: CoverStyle.Sandbags,
            Ambient: new Color(0.62f, 0.64f, 0.7f),
            Scenery: TownSquare),
        new(
            Id: StoryEnvironmentId.WarehouseYard,
            Name: "Dusk warehouse yard",
            SkyTop: new Color(0.16f, 0.2f, 0.45f),
            SkyHorizon: new Color(0.98f, 0.62f, 0.38f),
            Fog: new Color(0.9f, 0.6f, 0.45f),
            FogDensity: 0.02f,
            Shadow: new Color(0.16f, 0.1f, 0.22f),
            NearClip: 0.3f,
            FarClip: 120f,
            Ground: new Color(0.55f, 0.52f, 0.47f),
            CoverColour: new Color(0.8f, 0.58f, 0.34f),
            Covers: CoverStyle.Crates,
            Ambient: new Color(0.58f, 0.48f, 0.52f),
            Scenery: WarehouseYard),
        new(
            Id: StoryEnvironmentId.NightRooftop,
            Name: "Night rooftop",
            SkyTop: new Color(0.02f, 0.03f, 0.09f),
            SkyHorizon: new Color(0.12f, 0.16f, 0.3f),
            Fog: new Color(0.15f, 0.18f, 0.3f),
            FogDensity: 0.018f,
            Shadow: new Color(0.02f, 0.02f, 0.06f),
            NearClip: 0.3f,
            FarClip: 90f,
            Ground: new Color(0.36f, 0.37f, 0.42f),
            CoverColour: new Color(0.66f, 0.67f, 0.7f),
            Covers: CoverStyle.Barrier,
            Ambient: new Color(0.32f, 0.37f, 0.54f),
            Scenery: Rooftop),
        new(
            Id: StoryEnvironmentId.StudyRoom,
            Name: "Study room",
            SkyTop: new Color(0.55f, 0.5f, 0.45f),
            SkyHorizon: new Color(0.85f, 0.75f, 0.6f),
            Fog: new Color(0.6f, 0.52f, 0.44f),
            FogDensity: 0.01f,
            Shadow: new Color(0.2f, 0.14f, 0.1f),
            NearClip: 0.1f,
            FarClip: 60f,
            Ground: new Color(0.5f, 0.36f, 0.24f),
            CoverColour: new Color(0.5f, 0.36f, 0.24f),
            Covers: CoverStyle.Crates,
            Ambient: new Color(0.7f, 0.62f, 0.52f),
            Scenery: NoScenery),
        new(
            Id: StoryEnvironmentId.CountryTrack,
            Name: "Country track",
            SkyTop: new Color(0.35f, 0.62f, 0.95f),
            SkyHorizon: new Color(0.85f, 0.92f, 1f),
            Fog: new Color(0.8f, 0.88f, 0.96f),
            FogDensity: 0.004f,
            Shadow: new Color(0.2f, 0.26f, 0.3f),
            NearClip: 0.3f,
            FarClip: 220f,
            Ground: new Color(0.45f, 0.66f, 0.36f),
            CoverColour: new Color(0.95f, 0.95f, 0.92f),
            Covers: CoverStyle.Crates,
            Ambient: new Color(0.64f, 0.67f, 0.7f),
            Scenery: NoScenery),
        new(
            Id: StoryEnvironmentId.MuseumHall,
            Name: "Museum hall at night",
            SkyTop: new Color(0.05f, 0.06f, 0.14f),
            SkyHorizon: new Color(0.2f, 0.22f, 0.35f),
            Fog: new Color(0.2f, 0.2f, 0.3f),
            FogDensity: 0.012f,
            Shadow: new Color(0.05f, 0.05f, 0.1f),
            NearClip: 0.2f,
            FarClip: 90f,
            Ground: new Color(0.55f, 0.5f, 0.45f),
            CoverColour: new Color(0.6f, 0.55f, 0.5f),
            Covers: CoverStyle.Crates,
            Ambient: new Color(0.42f, 0.44f, 0.56f),
            Scenery: NoScenery),
        new(
            Id: StoryEnvironmentId.HarbourDocks,
            Name: "Harbour docks at dawn",
            SkyTop: new Color(0.4f, 0.5f, 0.8f),
            SkyHorizon: new Color(1f, 0.75f, 0.55f),
            Fog: new Color(0.9f, 0.78f, 0.7f),
            FogDensity: 0.012f,
            Shadow: new Color(0.2f, 0.16f, 0.24f),
            NearClip: 0.3f,
            FarClip: 140f,
            Ground: new Color(0.5f, 0.45f, 0.4f),
            CoverColour: new Color(0.55f, 0.4f, 0.3f),
            Covers: CoverStyle.Crates,
            Ambient: new Color(0.66f, 0.6f, 0.62f),
            Scenery: NoScenery),
    ];

    public static Look For(StoryEnvironmentId id)
    {
        foreach (var look in Looks)
        {
            if (look.Id == id)
            {
                return look;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(id), id, "no such story environment");
    }

    /// <summary>
    /// Builds every preset's scenery (hidden) under <paramref name="root"/> and the manager's table;
    /// <paramref name="sceneries"/> adds the scenery of presets whose levels are built elsewhere (the mini-games').
    /// </summary>
    public static EnvironmentManager.EnvironmentStr[] Build(World world, Transform root, IReadOnlyDictionary<StoryEnvironmentId, Action<World, SceneObject>>? sceneries = null)
    {
        var rows = new EnvironmentManager.EnvironmentStr[Looks.Length];
        for (var i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var scenery = world.CreateObject(look.Name, root);
            Ground(world, scenery, look);
            look.Scenery(world, scenery);
            if (sceneries != null && sceneries.TryGetValue(look.Id, out var more))
            {
                more(world, scenery);
            }
            scenery.SetActive(false);
            var sky = new Material(look.Name + " Sky", Color.White, ShadingMode.Unlit);
            sky.SetColor(ShaderProperties.SkyTint, look.SkyTop);
            sky.SetColor(ShaderProperties.HorizonColor, look.SkyHorizon);
            // Below the horizon the sky shows only past the far clip, through the fog: the fog's colour.
            sky.SetColor(ShaderProperties.GroundColor, look.Fog);
            rows[i] = new EnvironmentManager.EnvironmentStr
            {
                environmentName = look.Name,
                id = (int)look.Id,
                environmentType = EnvironmentType.ObjectBased,
                associatedObject = scenery,
                canChangeSkyBox = true,
                skyBox = sky,
                changeFog = true,
                fogColor = look.Fog,
                fogDensity = look.FogDensity,
                changeCameraClipping = true,
                cameraClippingPlanes = new CameraClippingPlanes(look.NearClip, look.FarClip),
                changeShadowColor = true,
                shadowColor = look.Shadow,
                changeAmbientLight = true,
                ambientLight = look.Ambient,
            };
        }
        return rows;
    }

    /// <summary>
    /// The collider's size repeats the mesh's 300 by 300. Keep them equal, or characters could
    /// stand beyond the visible ground or find none under their feet.
    /// </summary>
    private static void Ground(World world, SceneObject scenery, Look look) =>
        world.CreateObject("Ground", scenery.Transform).OnLayer(GameLayers.Ground)
            .Shape(Meshes.Plane(300f, 300f, 10), new Material(look.Name + " Ground", look.Ground), isStatic: true)
            .With<GroundCollider>(g => g.Size = new Vector2(300f, 300f));

    /// <summary>
    /// A box of scenery standing at <paramref name="at"/> with a collider and a blob shadow, its faces
    /// patterned and, unless it floats (<paramref name="contact"/> false), darkened where it meets the ground.
    /// </summary>
    public static void Prop(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Material material, float yaw = 0f,
        SurfacePattern pattern = SurfacePattern.Plain, bool contact = true)
    {
        var prop = world.CreateObject(name, parent.Transform).At(at + new Vector3(0f, size.Y / 2f, 0f)).Turned(0f, yaw, 0f)
            .Scaled(size.X, size.Y, size.Z).Shape(Surfaces.Box(world, pattern, size, contact), material, isStatic: true);
        prop.AddComponent<BoxCollider>();
        // A round blob suits a block, not a wall: a long thin prop (a parapet, a fence, a hall wall)
        // would lay a disc as wide as it is long over everything around it, and it already has its
        // foot darkened where it meets the ground.
        var longSide = MathF.Max(size.X, size.Z);
        var shortSide = MathF.Max(MathF.Min(size.X, size.Z), 0.01f);
        if (longSide / shortSide <= MaxBlobAspect)
        {
            prop.AddComponent<BlobShadow>(s =>
            {
                s.Radius = longSide * 0.75f;
                s.Opacity = 0.5f;
            });
        }
    }

    /// <summary>The longest a prop may be for its width and still wear a round blob shadow.</summary>
    public const float MaxBlobAspect = 3f;

    /// <summary>A patterned floor laid just over the preset's ground (not walkable itself: the ground under it is).</summary>
    public static void Floor(World world, SceneObject parent, string name, Vector3 centre, Vector2 size, SurfacePattern pattern, Material material) =>
        world.CreateObject(name, parent.Transform).At(centre + new Vector3(0f, 0.01f, 0f)).Shape(Surfaces.Floor(world, pattern, size), material, isStatic: true);

    // The mini-games' presets: their scenery comes with the mini-games (see StoryLevelKinds).
    private static void NoScenery(World world, SceneObject s)
    {
    }

    private static void TownSquare(World world, SceneObject s)
    {
        Material[] fronts =
        [
            new("Plaster Cream", new Color(0.95f, 0.88f, 0.72f)), new("Plaster Rose", new Color(0.9f, 0.66f, 0.6f)),
            new("Plaster Sky", new Color(0.62f, 0.78f, 0.9f)), new("Plaster Sage", new Color(0.7f, 0.8f, 0.62f)),
        ];
        var roof = new Material("Roof Tiles", new Color(0.7f, 0.3f, 0.2f));
        // The square between the houses is paved; the plain ground beyond sinks into the haze.
        Floor(world, s, "Paving", new Vector3(4f, 0f, 33f), new Vector2(30f, 90f), SurfacePattern.Flagstones, new Material("Paving", new Color(0.8f, 0.76f, 0.68f)));
        for (var k = 0; k < 8; k++)
        {
            var z = -6f + k * 10f;
            var height = 7f + (k % 3) * 2.5f;
            Prop(world, s, "House West " + k, new Vector3(-14f, 0f, z), new Vector3(6f, height, 8.5f), fronts[k % fronts.Length], pattern: SurfacePattern.Facade);
            Prop(world, s, "Roof West " + k, new Vector3(-14f, height, z), new Vector3(6.4f, 0.8f, 8.9f), roof, contact: false);
            Prop(world, s, "House East " + k, new Vector3(22f, 0f, z + 4f), new Vector3(6f, height + 1f, 8.5f), fronts[(k + 2) % fronts.Length], pattern: SurfacePattern.Facade);
            Prop(world, s, "Roof East " + k, new Vector3(22f, height + 1f, z + 4f), new Vector3(6.4f, 0.8f, 8.9f), roof, contact: false);
        }
        var trunk = new Material("Trunk", new Color(0.45f, 0.3f, 0.18f));
        var leaves = new Material("Leaves", new Color(0.3f, 0.62f, 0.28f));
        for (var k = 0; k < 6; k++)
        {
            var at = new Vector3(k % 2 == 0 ? -8.5f : 16.5f, 0f, 2f + k * 11f);
            Prop(world, s, "Tree Trunk " + k, at, new Vector3(0.4f, 2.2f, 0.4f), trunk);
            world.CreateObject("Tree Crown " + k, s.Transform).At(at + new Vector3(0f, 3f, 0f)).Scaled(2.6f)
                .Shape(Meshes.UnitSphere, leaves, isStatic: true);
        }
        var fountain = new Material("Fountain Stone", new Color(0.82f, 0.8f, 0.76f));
        Prop(world, s, "Fountain", new Vector3(4f, 0f, 72f), new Vector3(5f, 0.9f, 5f), fountain, pattern: SurfacePattern.Stone);
    }

    private static void WarehouseYard(World world, SceneObject s)
    {
        Material[] containers =
        [
            new("Container Red", new Color(0.7f, 0.2f, 0.15f)), new("Container Blue", new Color(0.2f, 0.35f, 0.6f)),
            new("Container Green", new Color(0.25f, 0.5f, 0.3f)), new("Container Orange", new Color(0.85f, 0.5f, 0.15f)),
        ];
        var shed = new Material("Warehouse Wall", new Color(0.6f, 0.6f, 0.58f));
        Prop(world, s, "Warehouse West", new Vector3(-17f, 0f, 30f), new Vector3(10f, 9f, 70f), shed, pattern: SurfacePattern.Corrugated);
        Prop(world, s, "Warehouse East", new Vector3(26f, 0f, 30f), new Vector3(10f, 11f, 70f), shed, pattern: SurfacePattern.Corrugated);
        Yard(world, s);
        for (var k = 0; k < 7; k++)
        {
            Prop(world, s, "Container West " + k, new Vector3(-9.5f, 0f, -2f + k * 10f), new Vector3(2.4f, 2.6f, 6f), containers[k % 4], pattern: SurfacePattern.Corrugated);
            Prop(world, s, "Container East " + k, new Vector3(17.5f, 0f, 3f + k * 10f), new Vector3(2.4f, 2.6f, 6f), containers[(k + 1) % 4], pattern: SurfacePattern.Corrugated);
        }
        var pallet = new Material("Pallet", new Color(0.65f, 0.45f, 0.25f));
        for (var k = 0; k < 5; k++)
        {
            Prop(world, s, "Pallet " + k, new Vector3(k % 2 == 0 ? -6.5f : 14f, 0f, 5f + k * 13f), new Vector3(1.2f, 0.9f, 1.2f), pallet, 15f * k, SurfacePattern.Planks);
        }
    }

    /// <summary>The yard's asphalt between the sheds, its yellow lane edges and the white bays along them.</summary>
    private static void Yard(World world, SceneObject s)
    {
        Floor(world, s, "Asphalt", new Vector3(4.5f, 0f, 30f), new Vector2(33f, 80f), SurfacePattern.Asphalt, new Material("Asphalt", new Color(0.36f, 0.36f, 0.38f)));
        var yellow = new Material("Lane Paint", new Color(0.95f, 0.78f, 0.2f));
        var white = new Material("Bay Paint", new Color(0.92f, 0.92f, 0.9f));
        var line = Meshes.Plane(1f, 1f);
        foreach (var x in new[] { -7.6f, 15.6f })
        {
            world.CreateObject("Lane Edge", s.Transform).At(x, 0.02f, 30f).Scaled(0.15f, 1f, 80f).Shape(line, yellow, isStatic: true);
        }
        for (var k = 0; k < 14; k++)
        {
            // Dashes down the middle of the yard.
            world.CreateObject("Lane Dash", s.Transform).At(4f, 0.02f, -4f + k * 5.5f).Scaled(0.14f, 1f, 2.2f).Shape(line, white, isStatic: true);
        }
    }

    private static void Rooftop(World world, SceneObject s)
    {
        var parapet = new Material("Parapet", new Color(0.42f, 0.42f, 0.46f));
        Prop(world, s, "Parapet West", new Vector3(-10f, 0f, 30f), new Vector3(0.6f, 1.1f, 80f), parapet, pattern: SurfacePattern.Stone);
        Prop(world, s, "Parapet East", new Vector3(18f, 0f, 30f), new Vector3(0.6f, 1.1f, 80f), parapet, pattern: SurfacePattern.Stone);
        Floor(world, s, "Roofing", new Vector3(4f, 0f, 30f), new Vector2(28f, 80f), SurfacePattern.Roofing, new Material("Roofing", new Color(0.4f, 0.41f, 0.46f)));
        var tower = new Material("Water Tower", new Color(0.5f, 0.35f, 0.25f));
        var vent = new Material("Vent", new Color(0.6f, 0.62f, 0.66f));
        for (var k = 0; k < 5; k++)
        {
            Prop(world, s, "Vent " + k, new Vector3(k % 2 == 0 ? -7f : 15f, 0f, 3f + k * 13f), new Vector3(1.5f, 1.2f, 1.5f), vent, pattern: SurfacePattern.Corrugated);
        }
        Prop(world, s, "Water Tower", new Vector3(-6f, 0f, 62f), new Vector3(3f, 4.5f, 3f), tower, pattern: SurfacePattern.Planks);
        Prop(world, s, "Antenna", new Vector3(14f, 0f, 58f), new Vector3(0.3f, 9f, 0.3f), vent);
        // The city below: lit blocks past the parapets, far enough to sink into the night fog.
        var lit = new Material("City Lights", new Color(0.95f, 0.85f, 0.5f)) { EmissionColor = new Color(0.6f, 0.5f, 0.25f) };
        var dark = new Material("City Block", new Color(0.12f, 0.13f, 0.2f));
        for (var k = 0; k < 12; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var at = new Vector3(4f + side * (28f + (k % 3) * 6f), -20f, -10f + k * 8f);
            Prop(world, s, "Block " + k, at, new Vector3(7f, 30f + (k % 4) * 6f, 7f), dark, contact: false);
            Prop(world, s, "Windows " + k, at + new Vector3(-side * 3.6f, 18f, 0f), new Vector3(0.1f, 6f, 5f), lit, contact: false);
        }
    }
}
