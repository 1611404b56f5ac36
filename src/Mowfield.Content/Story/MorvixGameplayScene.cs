using System.Globalization;
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Characters;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.Story;

/// <summary>
/// The framework's story level scene: every story level as an inactive object, the three
/// environment presets, the selectable player characters, the enemy catalogue, the cameras and
/// the level's interface. The level manager shows the selected level 2 s after the scene starts.
/// </summary>
public static class MorvixGameplayScene
{
    public static readonly string Name = EnumNames.Of(CommonSceneNames.MorvixGameplay);

    /// <summary>Over the right shoulder, a little above: the cover, the lean-out and the enemies beyond all in view.</summary>
    public static readonly Vector3 CameraOffset = new(0.9f, 2.8f, -4.8f);

    /// <summary>Adds the scene; <paramref name="kinds"/> builds the levels that are not cover levels.</summary>
    public static void Register(SceneCatalogue catalogue, StoryLevelKinds kinds) => SceneTable.Register(catalogue, Name, w => Build(w, kinds));

    /// <summary>Handles to what the scene built, for tests, benchmarks and the bot.</summary>
    public sealed class Handles
    {
        public required Managers Registry { get; init; }
        public required LevelManager Levels { get; init; }
        public required PlayerManager Players { get; init; }
        public required EnemyManager Enemies { get; init; }
        public required EnvironmentManager Environments { get; init; }
        public required UIManager Ui { get; init; }
        public required StoryUi.Handles Interface { get; init; }
        public required Camera Camera { get; init; }
        public required FollowCamera PlayerCamera { get; init; }
        public required CoverHandler[][] Covers { get; init; }
        public required StoryLevelContext Context { get; init; }
    }

    private sealed class LastBuild
    {
        public Handles? Handles;
    }

    /// <summary>What the last build of this scene in the running world made.</summary>
    public static Handles? Last => World.Current?.State<LastBuild>().Handles;

    public static void Build(World world, StoryLevelKinds kinds)
    {
        SceneSound.AddFramework(world);
        CharacterAnimations.RegisterAll();
        GameLayers.Apply(world.GetSystem<PhysicsWorld>());

        var registryObject = world.Object("Managers");
        var registry = registryObject.Add<Managers>();
        registry.timeManager = registryObject.Add<TimeManager>();

        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).At(CameraOffset).Add<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 160f;
        });
        // A shot that hits the player jolts the view.
        camera.SceneObject.AddComponent<CameraFX>();
        var playerCamera = world.Object("Player Camera").At(CameraOffset).Add<FollowCamera>(c =>
        {
            c.Priority = 10;
            c.FieldOfView = 55f;
            c.FollowOffset = CameraOffset;
            // The lane of covers runs along +z: a world offset keeps the view steady while the player turns to aim.
            c.OffsetInTargetSpace = false;
            c.Damping = new Vector3(0.2f, 0.2f, 0.2f);
            c.LookAtOffset = new Vector3(0f, 1.3f, 5f);
        });
        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1f;
        });

        var environmentRoot = world.Object("Environments");
        var environments = registryObject.Add<EnvironmentManager>(e =>
        {
            e.environments = StoryEnvironments.Build(world, environmentRoot.Transform, kinds.Sceneries);
            e.mainCamera = camera;
        });
        registry.environmentManager = environments;

        var impact = StoryCharacters.Impact();
        var burst = StoryCharacters.Burst();
        var hitText = StoryCharacters.HitTextTemplate();
        var playerBullet = StoryCharacters.PlayerBullet(impact, burst, hitText);
        var enemyBullet = StoryCharacters.EnemyBullet(impact, burst);

        var enemies = registryObject.Add<EnemyManager>(m => m.enemies = StoryCharacters.EnemyRows(enemyBullet));
        registry.enemyManager = enemies;

        var playersRoot = world.Object("Players");
        // The selectable characters are the catalogue's, the same ones the selection screens show,
        // each built for the kind of level about to be played: a cover shooter, a writer at a desk,
        // a rider or a walker.
        var playedKind = StoryLevels.Find(GameSettings.SelectedLevelId)?.Kind ?? StoryLevelKind.Cover;
        var rows = new PlayerStr[StoryCatalogue.Characters.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            var character = StoryCatalogue.Characters[i];
            var rig = kinds.Kinds.TryGetValue(playedKind, out var played)
                ? played.Player(world, playersRoot.Transform, character)
                : StoryCharacters.Player(world, playersRoot.Transform, character, playerBullet);
            rows[i] = new PlayerStr { playerName = rig.Name, playerId = character.Id, associatedObject = rig };
        }
        var players = registryObject.Add<PlayerManager>(p =>
        {
            p.players = rows;
            p.delayTime = 0.1f;
            p.useScriptables = false;
            // The scene's own cover controller: the first character's, until the chosen one is shown
            // (none when the level is a mini-game).
            p.CurrentPlayerScript = rows[0].associatedObject!.GetComponent<PlayerCoverController>();
        });
        registry.playerManager = players;

        var popUp = DeathPopUp(world);
        registry.textPopUpEffects = popUp;

        var ui = registryObject.Add<UIManager>();
        registry.uiManager = ui;
        var levels = registryObject.Add<LevelManager>();
        registry.levelManager = levels;
        var handles = StoryUi.Build(world, ui, StoryLevels.FinalLevelId);
        // "Level N" in the chosen language, following it when it changes.
        var levelText = handles.LevelLabel.SceneObject.GetComponent<LocalisedLabel>() ?? handles.LevelLabel.SceneObject.AddComponent<LocalisedLabel>();
        levelText.SetKey("morvix.level", GameSettings.SelectedLevelId.ToString(CultureInfo.InvariantCulture));
        // The failure panel's advice fits the level played (a cover level's or a mini-game's); the
        // label follows the language from its English text.
        var playedLevel = StoryLevels.Find(GameSettings.SelectedLevelId);
        handles.FailedHint.Text = playedLevel?.FailureAdvice ?? StoryLevel.CoverFailHint;
        if (playedLevel is null or { Kind: StoryLevelKind.Cover, FailHint: null })
        {
            // A cover level's advice follows what lost it: shot while out, or caught by a cone.
            handles.Failed.hint = handles.FailedHint;
            handles.Failed.shotHint = StoryLevel.ShotFailHint;
            handles.Failed.caughtHint = StoryLevel.CaughtFailHint;
        }

        var confetti = Confetti(world, camera.Transform);
        var levelsRoot = world.Object("Levels");
        var context = new StoryLevelContext
        {
            World = world,
            Registry = registry,
            Ui = ui,
            Interface = handles,
            Players = players,
            Camera = camera,
            PlayerCamera = playerCamera,
            Confetti = confetti,
        };
        var table = new LevelManager.LevelStr[StoryLevels.All.Count];
        var covers = new CoverHandler[table.Length][];
        for (var i = 0; i < table.Length; i++)
        {
            var level = StoryLevels.All[i];
            covers[i] = [];
            var levelObject = kinds.Kinds.TryGetValue(level.Kind, out var kind)
                ? kind.Level(context, levelsRoot.Transform, level)
                : BuildLevel(world, levelsRoot.Transform, level, out covers[i]);
            table[i] = new LevelManager.LevelStr
            {
                description = level.Description,
                levelId = level.Id,
                levelObject = levelObject,
                associatedEnvironmentId = (int)level.Environment,
            };
        }
        levels.levels = table;
        if (playedKind != StoryLevelKind.Cover)
        {
            // A mini-game shows its own controls from the first frame, not the cover shooter's for
            // the moment before the level object shows.
            foreach (var control in context.CoverControls)
            {
                control.SetActive(false);
            }
        }
        levels.hasTutorial = true;
        levels.tutorial = handles.Tutorial;
        levels.hasConfetti = true;
        levels.confettiFx = confetti;

        world.Object("Camera Director").With<StoryCameraDirector>(d =>
        {
            d.players = players;
            d.playerCamera = playerCamera;
        });

        // The bullet camera: it takes over by priority from the player's and follows the shot that
        // will finish the level, in slow motion.
        var bulletCameraObject = world.Object("Bullet Camera").Inactive();
        var bulletFollow = bulletCameraObject.Add<FollowCamera>(c =>
        {
            c.Priority = 50;
            c.FieldOfView = 50f;
            c.BlendIn = 0.25f;
        });
        var cameras = registryObject.Add<CamerasManager>(c =>
        {
            c.mainCamera = playerCamera.SceneObject;
            c.bulletCamera = bulletCameraObject;
        });
        bulletCameraObject.AddComponent<BulletCamera>(b => b.cm = cameras);
        registry.camerasManager = cameras;
        var vignette = ui.hud is { } shown ? SlowMotionVignette(shown.Transform.Parent!.SceneObject) : null;
        world.Object("Kill Cam").With<KillCam>(k =>
        {
            k.vignette = vignette;
            k.cameras = cameras;
            k.follow = bulletFollow;
            k.players = players;
            k.levels = levels;
            k.hud = ui.hud is { } hudObject ? hudObject.GetComponent<CanvasGroup>() ?? hudObject.AddComponent<CanvasGroup>() : null;
        });

        world.State<LastBuild>().Handles = new Handles
        {
            Registry = registry,
            Levels = levels,
            Players = players,
            Enemies = enemies,
            Environments = environments,
            Ui = ui,
            Interface = handles,
            Camera = camera,
            PlayerCamera = playerCamera,
            Covers = covers,
            Context = context,
        };
    }

    /// <summary>The name every level object goes by.</summary>
    public static string LevelObjectName(StoryLevel level) => "Level " + level.Id.ToString(CultureInfo.InvariantCulture);

    private static SceneObject BuildLevel(World world, Transform parent, StoryLevel level, out CoverHandler[] handlers)
    {
        var root = world.CreateObject(LevelObjectName(level), parent);
        var look = StoryEnvironments.For(level.Environment);
        // The covers' colours are in their mesh; the material only keeps them apart from other batches.
        var coverMaterial = new Material(look.Name + " Cover", Color.White);
        var coverMesh = CoverLooks.For(world, look.Covers, look.CoverColour);

        // The ground the player's agent runs on: the whole lane of covers.
        world.CreateObject("Walkable", root.Transform).At(4f, 0f, 30f).AddComponent<NavigationArea>(a =>
        {
            a.Size = new Vector2(30f, 90f);
            a.CellSize = 0.5f;
        });
        var start = world.CreateObject("Player Start", root.Transform).Transform;

        handlers = new CoverHandler[level.Covers.Length];
        for (var c = 0; c < level.Covers.Length; c++)
        {
            var stop = level.Covers[c];
            var coverObject = world.CreateObject("Cover " + (c + 1).ToString(CultureInfo.InvariantCulture), root.Transform);
            // The player runs at the wall's middle; the wall (the first child) stops it and shelters it.
            var target = world.CreateObject("Cover Target", coverObject.Transform).At(stop.X, 0f, stop.Z).Transform;
            var wall = world.CreateObject("Wall", target).At(0f, 0.8f, 0f).Scaled(CoverLooks.WallSize.X, CoverLooks.WallSize.Y, CoverLooks.WallSize.Z)
                .OnLayer(GameLayers.Cover).Shape(coverMesh, coverMaterial, isStatic: true);
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<BlobShadow>(s =>
            {
                s.Radius = 1.1f;
                s.Opacity = 0.55f;
            });
            var wave = new CoverHandler.EnemySpawnStr[stop.Wave.Length];
            for (var e = 0; e < wave.Length; e++)
            {
                var enemy = stop.Wave[e];
                var spawn = world.CreateObject("Spawn " + (e + 1).ToString(CultureInfo.InvariantCulture), coverObject.Transform)
                    .At(stop.X + enemy.X, 0f, stop.Z + enemy.Z).Turned(0f, enemy.Yaw, 0f).Transform;
                wave[e] = new CoverHandler.EnemySpawnStr
                {
                    enemyGenreId = enemy.Genre,
                    specie = enemy.Specie,
                    spawnPos = spawn,
                    changeRotation = true,
                    enemyDefaultBehaviour = enemy.Idle,
                    enemyVictoryBehaviour = enemy.Victory,
                    enemyHealth = enemy.Health > 0f ? enemy.Health : StoryCharacters.HealthOf(enemy.Genre, enemy.Specie),
                    bonusCoins = enemy.Bonus,
                };
            }
            var fxAt = world.CreateObject("Cover Fx", coverObject.Transform).At(stop.X, 1.6f, stop.Z).Transform;
            handlers[c] = coverObject.AddComponent<CoverHandler>(h =>
            {
                h.currentCoverTarget = target;
                h.coverEnemies = wave;
                h.canInformEachOther = level.AlertEachOther;
                h.coverFxPosition = fxAt;
                h.coverFxTemplate = CoverFx;
            });
            if (c > 0)
            {
                coverObject.SetActive(false);
            }
        }
        for (var c = 0; c < handlers.Length - 1; c++)
        {
            handlers[c].hasNextCover = true;
            handlers[c].nextCover = handlers[c + 1];
        }
        root.AddComponent<LevelHandler>(h =>
        {
            h.playerInitialPosition = start;
            h.enableObjectsOnStart = [];
        });
        root.AddComponent<LevelInitializer>(i => i.timeModes = TimeModes.None);
        root.SetActive(false);
        return root;
    }

    /// <summary>The puff of dust and sparks when the player leaves a cleared cover.</summary>
    private static readonly ObjectTemplate CoverFx = new("Cover Fx", w =>
    {
        var obj = w.CreateObject("Cover Fx");
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.8f;
            p.Looping = false;
            p.StartLifetime = 0.8f;
            p.StartSpeed = 3f;
            p.StartSize = 0.2f;
            p.StartColor = new Color(1f, 0.85f, 0.35f);
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 24)];
            p.MaxParticles = 32;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
        });
        w.Destroy(obj, 1.5f);
        return obj;
    });

    /// <summary>A dark blue-black rim over the whole screen, hidden until the bullet camera runs.</summary>
    private static CanvasGroup SlowMotionVignette(SceneObject canvas)
    {
        var rim = UiKit.Fill(canvas, "Slow Motion Vignette");
        rim.Paint(new Color(0.02f, 0.03f, 0.08f, 0.78f), ImageShape.Vignette);
        var group = rim.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }

    private static TextPopUpEffects DeathPopUp(World world)
    {
        var popUp = world.CreateObject("Death Pop-Up");
        var fx = popUp.Add<ParticleSystem>(p =>
        {
            p.Duration = 0.6f;
            p.Looping = false;
            p.PlayOnAwake = false;
            p.StartLifetime = 0.7f;
            p.StartSpeed = 2.5f;
            p.StartSize = 0.18f;
            p.StartColor = new Color(1f, 0.35f, 0.3f);
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 20)];
            p.MaxParticles = 32;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.2f;
        });
        // The last enemy's burst plays under the bullet camera's slow motion and must not freeze
        // when the result panel stops time a moment later.
        popUp.AddComponent<UnscaledTimeParticle>();
        return popUp.Add<TextPopUpEffects>(t => t.enemyDeath = new TextPopUpEffects.TextPopUpEffectsStr { fx = fx });
    }

    private static ConfetiPlay Confetti(World world, Transform camera)
    {
        var obj = world.CreateObject("Confetti", camera).At(0f, 1.5f, 4f);
        Color[] colours = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.75f, 1f), new(0.4f, 0.9f, 0.4f)];
        var systems = new ParticleSystem[colours.Length];
        for (var k = 0; k < colours.Length; k++)
        {
            var colour = colours[k];
            systems[k] = world.CreateObject("Confetti " + k, obj.Transform).At(-1.5f + k, 0f, 0f).Add<ParticleSystem>(p =>
            {
                p.Duration = 1.5f;
                p.Looping = false;
                p.PlayOnAwake = false;
                p.StartLifetime = 2f;
                p.StartSpeed = 4f;
                p.StartSize = 0.09f;
                p.StartColor = colour;
                p.GravityModifier = 0.4f;
                p.RateOverTime = 0f;
                p.Bursts = [new ParticleBurst(0f, 40)];
                p.MaxParticles = 64;
                p.Shape = ParticleShape.Cone;
                p.ShapeAngle = 35f;
            });
            // The confetti falls over the result panel, which stops time.
            systems[k].SceneObject.AddComponent<UnscaledTimeParticle>();
        }
        return obj.Add<ConfetiPlay>(c => c.ps = systems);
    }
}
