using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Shared.Audio;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.Grass;

/// <summary>
/// The grass level scene: twelve prepared levels (one shown per load), the machine root with every
/// garage machine, the follow camera and the level's interface.
/// </summary>
public static class GameplayScene
{
    public const string Name = SceneTable.Gameplay;

    /// <summary>Camera offset from the machine: up and behind, looking down at it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 9f, -7f);

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, Name, Build);

    /// <summary>Handles to what the scene built, for tests, benchmarks and the front end.</summary>
    public sealed class Handles
    {
        public required GameManagerGrass Manager { get; init; }
        public required LevelManagerGrass Levels { get; init; }
        public required SceneObject Player { get; init; }
        public required SceneObject Blade { get; init; }
        public required Camera Camera { get; init; }
        public required CreateGridAreaGrass[] Grids { get; init; }
        public required PlayerController Controller { get; init; }
        public required PlayerManagerGrass Machines { get; init; }
        public required GrassUi.Handles Ui { get; init; }
        public required SceneObject CuttingSound { get; init; }
    }

    // Kept with the world that built the scene, so worlds side by side never see each other's.
    private sealed class LastBuild
    {
        public Handles? Handles;
    }

    /// <summary>What the last build of this scene in the running world made.</summary>
    public static Handles? Last => World.Current?.State<LastBuild>().Handles;

    public static void Build(World world)
    {
        SceneSound.AddGame(world);
        GrassCharacters.RegisterControllers();
        var physics = world.GetSystem<PhysicsWorld>();
        GameLayers.Apply(physics);
        GrassLevels.Summer.Apply(world.GetSystem<RenderWorld>().Settings);

        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.1f;
        });

        // The manager first: the interface's buttons talk to it; its links are set below, all
        // before the scene's build ends and anything starts.
        var managerObject = world.Object("GameManager");
        var levelManager = managerObject.Add<LevelManagerGrass>();
        var manager = managerObject.Add<GameManagerGrass>();
        var ui = GrassUi.Build(world, manager);

        var player = MachineRoot(world, ui.Joystick, out var blade, out var controller, out var chooser);
        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).At(CameraOffset)
            .Turned(MathF.Atan2(CameraOffset.Y, -CameraOffset.Z) * 180f / MathF.PI, 0f, 0f);
        var cam = camera.Add<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            // Nothing shows through the fog beyond its end, so nothing is drawn past it either.
            c.FarClip = GrassLevels.Summer.FogEnd;
        });
        // An explosive barrel set off by the blade jolts the view.
        camera.AddComponent<CameraFX>();
        camera.AddComponent<FollowPlayer>(f =>
        {
            f.player = player.Transform;
            f.offset = CameraOffset;
        });
        // Trees between the camera and the machine fade so the machine stays in sight.
        camera.AddComponent<OcclusionFader>(o => o.Target = player.Transform);

        var levelsRoot = world.Object("Levels");
        var records = new Levels[GrassLevels.All.Count];
        var grids = new CreateGridAreaGrass[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = BuildLevel(world, levelsRoot, GrassLevels.All[i], out grids[i]);
        }
        levelManager.level = records;

        var sound = world.Object("CuttingGrassSound").Inactive();
        sound.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioLibrary.Shared.Get(ClipNames.CuttingRustle);
            a.Loop = true;
            a.Volume = 0.6f;
            a.PlayOnAwake = true;
        });

        manager.levelManagerGrass = levelManager;
        manager.player = player;
        manager.inLevelGem = 100;
        manager.GrassBar = ui.GrassBar;
        manager.RAteusPanel = ui.RateUsPanel;
        manager.floatingJoystick = ui.Joystick;
        manager.cuttingGrassSound = sound;
        manager.pausePanel = ui.PausePanel;
        manager.levelCompletePanel = ui.LevelCompletePanel;
        manager.loading = ui.Loading;
        manager.loadingBar = ui.LoadingBar;
        manager.completeParticle = GrassEffects.CompletionConfetti(camera);
        manager.completeBanner = CompletionBannerUi.Build(ui.Canvas.SceneObject, ui.PausePanel);
        manager.playGrassSound = true;
        ui.Joystick.SceneObject.GetComponent<StickSound>()!.controller = controller;

        world.State<LastBuild>().Handles = new Handles
        {
            Manager = manager,
            Levels = levelManager,
            Player = player,
            Blade = blade,
            Camera = cam,
            Grids = grids,
            Controller = controller,
            Machines = chooser,
            Ui = ui,
            CuttingSound = sound,
        };
    }

    private static Levels BuildLevel(World world, SceneObject levelsRoot, GrassLevelLayout layout, out CreateGridAreaGrass grid)
    {
        var size = layout.FieldSize;
        var half = size / 2f;
        var margin = 4f + size.Length() * 0.04f;

        // Terrain: the mown-stripe ground the grass stands on, with its collider off until chosen.
        var terrain = levelsRoot.Child("Terrain" + layout.Id).OnLayer(GameLayers.Ground).Inactive();
        var groundSize = size + new Vector2(margin * 2f + 14f);
        terrain.Child("Ground").Shape(GrassAssets.StripedGround(groundSize, 2f, layout.Ground.Light, layout.Ground.Dark), GrassAssets.GroundMaterial, isStatic: true);
        var ground = terrain.Add<GroundCollider>(g =>
        {
            g.Size = groundSize;
            g.Enabled = false;
        });

        var level = levelsRoot.Child("Level" + layout.Id).Inactive();
        level.AddComponent<LevelReward>(r => r.gems = layout.Gems);
        var field = level.Child("Field");
        // The grid's first box sits at the field's south-west corner, boxes centred on their cells.
        var origin = field.Child("Grid").OnLayer(GameLayers.Grass).At(-half.X + 0.25f, 0f, -half.Y + 0.25f);
        grid = origin.Add<CreateGridAreaGrass>(g =>
        {
            g.columnValue = layout.Columns;
            g.rowValue = layout.Rows;
        });
        GrassAssets.PlantCells(grid, field);

        var min = -half - new Vector2(margin);
        var max = half + new Vector2(margin);
        GrassProps.Fence(level, min, max, ground);
        var props = level.Child("Props");
        var rng = new LayoutRandom(layout.Id * 7919);
        for (var t = 0; t < layout.Trees; t++)
        {
            GrassProps.Tree(props, rng.Border(min, max, margin), rng.Range(0.8f, 1.4f), rng.Range(0f, 1f) < 0.4f);
        }
        for (var r = 0; r < layout.Rocks; r++)
        {
            GrassProps.Rock(props, rng.Border(min, max, margin), rng.Range(0.6f, 1.3f), rng.Range(0f, 360f));
        }

        var area = max - min;
        level.AddComponent<NavigationArea>(n =>
        {
            n.Size = area;
            n.CellSize = 0.5f;
        });
        var folk = level.Child("Villagers");
        for (var w = 0; w < layout.Wanderers; w++)
        {
            var points = new Vector3[4];
            for (var k = 0; k < points.Length; k++)
            {
                points[k] = rng.Border(min, max, margin);
            }
            GrassCharacters.Wanderer(folk, points[0], points, w, rng.Range(4f, 7f));
        }
        for (var c = 0; c < layout.Caged; c++)
        {
            GrassCharacters.Caged(folk, rng.Inside(half * 0.8f), c + 1);
        }
        for (var f = 0; f < layout.Flung; f++)
        {
            GrassCharacters.Flung(folk, rng.Inside(half * 0.8f), f + 2);
        }

        var blasts = level.Child("Blasts");
        for (var b = 0; b < layout.Barrels; b++)
        {
            var at = rng.Inside(half * 0.7f);
            GrassBlastProps.Barrel(blasts, at);
            if (b < layout.Crates)
            {
                GrassBlastProps.Crate(blasts, at + new Vector3(1.4f, 0f, 0.6f), rng.Range(0f, 90f));
            }
        }
        for (var c = layout.Barrels; c < layout.Crates; c++)
        {
            GrassBlastProps.Crate(blasts, rng.Border(min, max, margin), rng.Range(0f, 90f));
        }

        var start = level.Child("Start").At(0f, 0f, -half.Y - margin * 0.5f);
        return new Levels
        {
            id = layout.Id,
            levelObject = level,
            levelTerrain = terrain,
            playerPosition = start.Transform,
        };
    }

    /// <summary>Machine speed at full stick, units per second.</summary>
    public const float MachineSpeed = 6f;

    private static SceneObject MachineRoot(World world, Joystick joystick, out SceneObject blade, out PlayerController controller, out PlayerManagerGrass chooser)
    {
        var player = world.Object("Player").Tagged(Tags.Player).OnLayer(GameLayers.Machine);
        var body = player.Add<PhysicsBody>(b =>
        {
            b.Mass = 80f;
            b.Constraints = BodyConstraints.FreezeRotation;
            b.Friction = 0f;
        });
        player.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1f, 0.8f, 1.3f);
            c.Center = new Vector3(0f, 0.4f, 0f);
        });
        // One soft shadow under the machine and its driver, on the field only.
        BlobShadow.AddTo(player, 1.0f, 0.5f).GroundMask = GameLayers.GroundMask;
        var machines = player.Child("Machines");
        var entries = new List<Machine>();
        var driver = GrassCharacters.Driver(world, player.Transform);
        // The driver's hands hold the grip of whichever push machine is shown.
        var hands = MachineModels.GripHands(driver);
        foreach (var info in MachineModels.All)
        {
            var model = MachineModels.Build(world, info.Id, machines.Transform)!;
            model.Root.SetActive(false);
            MachineModels.HandOverGrip(model, hands);
            foreach (var tyre in model.Tyres)
            {
                tyre.SceneObject.AddComponent<TireRotation>(t =>
                {
                    t.floatingJoystick = joystick;
                    t.speed = 540f;
                    t.isX = tyre.SceneObject.Name == "Tyre";
                    t.isY = tyre.SceneObject.Name != "Tyre"; // the hover mower's fan turns flat
                });
            }
            entries.Add(new Machine { id = info.Id, associatedObject = model.Root, stats = info.Stats });
        }
        // The blade sits under the deck.
        blade = player.Child("Blade").Tagged(Tags.Blade).OnLayer(GameLayers.Blade).At(0f, 0.25f, 0.35f);
        // Its width is the chosen machine's (the machine chooser sets it when the level starts).
        var bladeCollider = blade.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.3f, 0.5f, 0.9f);
            c.IsTrigger = true;
        });
        GrassEffects.Clippings(blade);
        var cutting = player.Child("CuttingPosition").At(0f, 0f, -1.05f);
        var drive = player.Child("DrivePosition").At(0f, 0.55f, -0.45f);

        driver.Transform.LocalPosition = cutting.Transform.LocalPosition;
        var machineList = entries.ToArray();
        chooser = driver.Add<PlayerManagerGrass>(m =>
        {
            m.machine = machineList;
            m.playerModel = driver;
            m.cuttingPosition = cutting;
            m.drivePosition = drive;
            m.blade = bladeCollider;
        });
        var animatorController = player.Add<AnimatorController>();
        var driverAnimator = driver.GetComponent<Animator>();
        player.AddComponent<InputManager>(i =>
        {
            i.mobileControls = true;
            i.joyStick = joystick;
            i.keysWhileStickIdle = true;
        });
        controller = player.Add<PlayerController>(c =>
        {
            c.rigidBody = body;
            c.animatorController = animatorController;
            c.animator = driverAnimator;
            c.maxMovement = CharacterBase.MovementType.Sprint;
            c.walkingSpeed = 2.5f;
            c.runningSpeed = 4.5f;
            c.sprintingSpeed = MachineSpeed;
            c.groundLayer = GameLayers.GroundMask;
            c.detectionSphereOffset = new Vector3(0f, 0.3f, 0f);
            c.detectionRayLength = 1.5f;
            c.canJump = false; // a mower does not jump, and neither does its driver
        });
        // Speeds and turning above are the fallback; the chosen machine's figures replace them.
        chooser.movement = controller;
        var bender = player.Add<GrassBendActor>(b => b.radius = 1.2f);
        player.AddComponent<DynamicActorHelper>(d => d.grassActor = bender);
        return player;
    }

    /// <summary>A small fixed sequence so every level's props stand in the same places on every load.</summary>
    private struct LayoutRandom(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Range(float min, float max)
        {
            _state = _state * 1664525u + 1013904223u;
            return min + (max - min) * ((_state >> 8) / 16777216f);
        }

        /// <summary>A point inside the rectangle of half-size <paramref name="half"/> around the middle.</summary>
        public Vector3 Inside(Vector2 half) => new(Range(-half.X, half.X), 0f, Range(-half.Y, half.Y));

        /// <summary>A point in the band of width <paramref name="band"/> just outside the field inside the fence.</summary>
        public Vector3 Border(Vector2 min, Vector2 max, float band)
        {
            var along = Range(0f, 1f);
            var depth = Range(0.3f, band * 0.7f);
            var side = (int)Range(0f, 4f);
            if (side == 0 && MathF.Abs(min.X + (max.X - min.X) * along) < 4f)
            {
                side = 1; // keep the start point clear
            }
            return side switch
            {
                0 => new Vector3(min.X + (max.X - min.X) * along, 0f, min.Y + depth),
                1 => new Vector3(min.X + (max.X - min.X) * along, 0f, max.Y - depth),
                2 => new Vector3(min.X + depth, 0f, min.Y + (max.Y - min.Y) * along),
                _ => new Vector3(max.X - depth, 0f, min.Y + (max.Y - min.Y) * along),
            };
        }
    }
}
