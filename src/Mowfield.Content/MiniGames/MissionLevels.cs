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
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.MiniGames;

/// <summary>
/// The mission levels of the story list, walked with the joystick: the museum at night (sneak
/// past the guards' sweeping cones, take the golden mask, slip out) and the harbour at dawn (walk
/// the pier through its gates, past the crane's swinging crate, and light the signal fire).
/// </summary>
public static class MissionLevels
{
    /// <summary>Both levels start the walker here, facing along +z (away from the camera).</summary>
    public static readonly Vector3 Start = Vector3.Zero;

    public const string MuseumFailHint = StoryLevels.MuseumFailHint;
    public const string HarbourFailHint = StoryLevels.HarbourFailHint;

    /// <summary>
    /// Guard sweeps and the crane's swing have fixed periods of their own, so a change of speed
    /// changes how much ground fits between two passes. At the running speed of 3.8, the 5 units
    /// from one museum pillar to the next take about 1.3 seconds.
    /// </summary>
    public const float WalkSpeed = 2.2f;
    public const float RunSpeed = 3.8f;

    // ---- the walker --------------------------------------------------------------------

    /// <summary>One selectable character as a walker, inactive until the player manager shows it.</summary>
    public static SceneObject Player(World world, Transform parent, StoryCharacter character)
    {
        // The tag and the layer mark this object as the player for whatever looks it up by either,
        // so they go on the root, where the collider and body are too.
        var rig = CharacterDresser.Build(world, character, parent).Root.Tagged(Tags.Player).OnLayer(GameLayers.StoryPlayer);
        // The dressed character must come with an animator on its root; without one the next line
        // throws.
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = AnimationResources.Load(CharacterAnimations.ThirdPersonPlayer);
        rig.AddComponent<CapsuleCollider>(c =>
        {
            // Half the height of 1.7 is 0.85, so the capsule's bottom sits at the root's own
            // height, at the feet. Change height and centre together or the walker floats or
            // sinks.
            c.Radius = 0.32f;
            c.Height = 1.7f;
            c.Center = new Vector3(0f, 0.85f, 0f);
        });
        var body = rig.Add<PhysicsBody>(b =>
        {
            b.Mass = 60f;
            // Collisions may push the walker but not tip it over. Zero friction lets the capsule
            // slide along walls and cases instead of catching on them.
            b.Constraints = BodyConstraints.FreezeRotation;
            b.Friction = 0f;
        });
        var driver = rig.Add<AnimatorController>();
        rig.AddComponent<InputManager>(i =>
        {
            i.mobileControls = true;
            // The desktop plays the phone game with the keys too, while the stick is left alone.
            i.keysWhileStickIdle = true;
        });
        var controller = rig.Add<PlayerController>(c =>
        {
            // The controller holds references to the body, the animator and its driver, which is
            // why they are created before it.
            c.rigidBody = body;
            c.animatorController = driver;
            c.animator = animator;
            c.maxMovement = CharacterBase.MovementType.Run;
            c.walkingSpeed = WalkSpeed;
            c.runningSpeed = RunSpeed;
            c.useAcceleration = true;
            c.acceleration = 10f;
            // Ground is recognised by layer, which is why Deck puts its planks on the ground
            // layer; a floor on another layer would not count.
            c.groundLayer = GameLayers.GroundMask;
            c.detectionSphereOffset = new Vector3(0f, 0.3f, 0f);
            c.detectionRayLength = 1.2f;
            // Sneaking and dock walking are on foot: no hopping over guards' sight or the water.
            c.canJump = false;
        });
        // Silent on its own: the footsteps component is given this source and decides when it
        // sounds.
        var steps = rig.Add<AudioSource>(a => a.PlayOnAwake = false);
        rig.AddComponent<Footsteps>(f =>
        {
            f.controller = controller;
            f.source = steps;
        });
        BlobShadow.AddTo(rig, 0.5f, 0.55f);
        // Switched off last, once the components are in place, so the walker first comes alive
        // complete.
        rig.SetActive(false);
        return rig;
    }

    // ---- the level objects ---------------------------------------------------------------

    /// <summary>The level object, inactive until the level manager shows it.</summary>
    public static SceneObject Build(StoryLevelContext context, Transform parent, StoryLevel level)
    {
        var world = context.World;
        var controls = Controls(context);
        var root = world.CreateObject(MorvixGameplayScene.LevelObjectName(level), parent);
        var sound = root.Add<AudioSource>(a => a.PlayOnAwake = false);
        if (GameSettings.SelectedLevelId == level.Id)
        {
            // The level played: its view from the scene's first frame, not the cover levels' for
            // the moment before the level object shows.
            MissionRun.FrameCamera(context.PlayerCamera);
        }
        var run = root.Add<MissionRun>(r =>
        {
            r.playerCamera = context.PlayerCamera;
            r.sound = sound;
        });
        var start = world.CreateObject("Player Start", root.Transform).At(Start).Transform;
        root.AddComponent<LevelHandler>(h =>
        {
            h.playerInitialPosition = start;
            h.enableObjectsOnStart = [];
        });
        // The cover shooter's controls have no use on foot; the joystick panel shows instead.
        root.AddComponent<DisableObjects>(d =>
        {
            d.initiateMethod = InitiateMethod.Enable;
            d.objectsToDisable = context.CoverControls;
        });
        root.AddComponent<ControllerEnabler>(c =>
        {
            c.initiateMethod = InitiateMethod.Enable;
            c.controller = [ControllerTypes.Locomotion];
        });
        var parts = root.Add<MissionParts>(p => p.run = run);
        if (level.Id == StoryLevels.MuseumMissionId)
        {
            Museum(context, controls, root, run, parts);
        }
        else
        {
            Harbour(context, controls, root, run, parts);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>The locomotion panel: a floating joystick over the lower screen. Built once per scene, shared by both levels.</summary>
    private static MissionControls Controls(StoryLevelContext context)
    {
        // The component on the registered panel shows that an earlier level has built it. The
        // second level returns here, so there is one joystick and one panel for both; a registered
        // panel without the component is replaced further down.
        if (context.Ui.locomotionController?.GetComponent<MissionControls>() is { } built)
        {
            return built;
        }
        var canvas = context.Interface.Canvas;
        var panel = UiKit.Fill(canvas, "MissionControls");
        // Over the HUD, under the pause and result panels (they must cover the stick).
        panel.Transform.SetSiblingIndex(1);
        var joystick = UiKit.FloatingJoystick(panel, "Joystick", 0.62f, new Vector2(0.3f, 0.3f));
        var controls = panel.Add<MissionControls>(c =>
        {
            c.joystick = joystick;
            c.panel = panel;
        });
        // Links the stick to every listed character that has an input manager and skips rows
        // without an object. A character added to the list after this runs gets no joystick from
        // here, since later calls return early.
        foreach (var row in context.Players.players)
        {
            if (row.associatedObject?.GetComponent<InputManager>() is { } input)
            {
                input.joyStick = joystick;
            }
        }
        // Registering the panel lets the controller switches find it and makes the early return
        // above work the next time.
        context.Ui.locomotionController = panel;
        panel.SetActive(false);
        return controls;
    }

    /// <summary>A goal pill at the top, under the level label; switched by the level's triggers.</summary>
    private static SceneObject Objective(SceneObject panel, string name, string text, bool shown)
    {
        var pill = UiKit.Element(panel, name, UiKit.Top, new Vector2(0f, -205f), new Vector2(820f, 96f));
        pill.Paint(UiTheme.Night.WithAlpha(0.9f), ImageShape.RoundedRectangle, 48f);
        UiKit.Icon(pill, "Goal", UIIcon.Star, UiTheme.Sun, UiKit.Left, new Vector2(24f, 0f), 60f);
        UiKit.Caption(pill, text, UiTheme.SmallSize, UiTheme.Text, left: 96f, right: 24f).Wrap = false;
        pill.SetActive(shown);
        return pill;
    }

    /// <summary>The action button at the right thumb, shown while the player stands at its place.</summary>
    private static Button ActionControl(SceneObject panel, string name, string caption, ActionButton action)
    {
        var button = UiKit.Button(panel, name, UiKit.BottomRight, new Vector2(-60f, 150f), new Vector2(330f, 170f), UiTheme.Sunny, caption, UIIcon.Star, action.Press, UiTheme.HeadingSize);
        button.SceneObject.AddComponent<PopInControl>();
        UiKit.Shortcut(button.SceneObject, Key.Space, PadButton.South);
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// A walk-in trigger whose position is given at floor level: the box is raised by half its
    /// height, so a 2.6 tall volume placed at y = 0 covers 0 to 2.6. The setup runs as the trigger
    /// is added, so the objects it lists must have been made earlier.
    /// </summary>
    private static MissionTrigger Volume(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Action<MissionTrigger> setup) =>
        world.Object(name, parent.Transform).At(at + new Vector3(0f, size.Y / 2f, 0f)).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
        }).Add(setup);

    /// <summary>A trigger with no volume: fired by a button, never walked into.</summary>
    private static MissionTrigger Action(World world, SceneObject parent, string name, Action<MissionTrigger> setup) =>
        world.Object(name, parent.Transform).Add(setup);

    /// <summary>A one-shot burst with a sound, taken away by the behaviour kit after two seconds.</summary>
    private static ObjectTemplate Burst(string name, Color colour, string clip, int count, float speed = 3f) => new(name, w =>
    {
        // This body belongs to the template and runs when a burst is spawned, so each burst is a
        // new object with its own particles and sound.
        var obj = w.CreateObject(name);
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.6f;
            p.Looping = false;
            p.StartLifetime = 0.9f;
            p.StartSpeed = speed;
            p.StartSize = 0.16f;
            p.StartColor = colour;
            p.GravityModifier = 0.3f;
            // With no steady rate, the whole effect is the single burst at time zero. Its
            // particles live 0.9 seconds and are gone before the object is removed at 2.
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            // The cap must not fall below the burst's count or particles would be dropped; a burst
            // of 36 gets room for 44.
            p.MaxParticles = count + 8;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.4f;
        });
        obj.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioLibrary.Shared.Get(clip);
            // The sound starts by itself as the burst appears, and a clip longer than two seconds
            // is cut off when the object goes.
            a.PlayOnAwake = true;
        });
        obj.AddComponent<DestroyAfterTime>(d => d.destroyAfter = 2f);
        return obj;
    });

    /// <summary>
    /// These materials are shared by every marker in both levels, so recolouring one while playing
    /// would recolour them all.
    /// </summary>
    private static readonly Material MarkerGlow = new("Goal Glow", new Color(1f, 0.78f, 0.2f), ShadingMode.Unlit);
    private static readonly Material MarkerCore = new("Goal Core", new Color(1f, 0.93f, 0.6f), ShadingMode.Unlit);
    private static readonly Material ArrowGlow = new("Goal Arrow", new Color(1f, 0.78f, 0.2f)) { EmissionColor = new Color(0.8f, 0.55f, 0.1f) };

    /// <summary>A glowing ring on the floor with a bobbing arrow over it.</summary>
    private static SceneObject Marker(World world, SceneObject parent, string name, Vector3 at, float size, bool shown)
    {
        var marker = world.Object(name, parent.Transform).At(at);
        marker.Part("Ring", Meshes.UnitCylinder, MarkerGlow, new Vector3(0f, 0.05f, 0f), new Vector3(size, 0.01f, size));
        // The core lies 0.01 higher than the ring, which keeps the two flat discs from flickering
        // through each other.
        marker.Part("Ring Core", Meshes.UnitCylinder, MarkerCore, new Vector3(0f, 0.06f, 0f), new Vector3(size * 0.6f, 0.01f, size * 0.6f));
        // The half turn about x points the cone's tip down at the ring.
        var arrow = marker.Part("Arrow", Meshes.UnitCone, ArrowGlow, new Vector3(0f, 2.3f, 0f), new Vector3(0.45f, 0.6f, 0.45f), new Vector3(180f, 0f, 0f));
        marker.AddComponent<GoalMarker>(g => g.arrow = arrow.Transform);
        marker.SetActive(shown);
        return marker;
    }

    /// <summary>
    /// Where an action is taken: the glowing ring on the floor and the volume that shows the action's
    /// button are one and the same place, so standing in the ring is what brings the button.
    /// </summary>
    private static (SceneObject Marker, PlayerForwardTrigger Volume) ActionSpot(World world, SceneObject parent, string name, Vector3 at, float size, SceneObject button)
    {
        var marker = Marker(world, parent, name + " Marker", at, size, true);
        var volume = world.Object(name + " Volume", parent.Transform).At(at + new Vector3(0f, 1f, 0f)).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size, 2f, size);
        }).Add<PlayerForwardTrigger>(t => t.useFlaskButton = button);
        return (marker, volume);
    }

    /// <summary>The screen-edge arrow to the first shown of <paramref name="goals"/>, on the mission's panel.</summary>
    private static void PointToGoals(StoryLevelContext context, SceneObject panel, SceneObject root, string name, SceneObject[] goals)
    {
        var holder = UiKit.Element(panel, name + " Pointer", UiKit.Centre, Vector2.Zero, new Vector2(150f, 150f));
        holder.Paint(UiTheme.Night.WithAlpha(0.85f), ImageShape.Circle, 0f);
        var icon = UiKit.Icon(holder, "Arrow", UIIcon.ArrowRight, UiTheme.Sun, UiKit.Centre, Vector2.Zero, 110f);
        holder.SetActive(false);
        root.AddComponent<GoalPointer>(p =>
        {
            p.goals = goals;
            p.view = context.Camera;
            p.arrow = UIRect.Of(holder);
            p.arrowImage = icon;
        });
    }

    /// <summary>A solid box that is part of the level (blocks walking and the guards' view).</summary>
    private static SceneObject Block(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Material material, bool shadow = true)
    {
        // The position is the middle of the block's underside. A gate bar given y = 0.7 and height
        // 0.35 therefore spans 0.7 to 1.05.
        var block = world.Object(name, parent.Transform).At(at + new Vector3(0f, size.Y / 2f, 0f)).Scaled(size.X, size.Y, size.Z)
            .Shape(Meshes.Cube, material);
        // Added with its default size, so the object's scale makes the collider match the visible
        // cube.
        block.AddComponent<BoxCollider>();
        if (shadow)
        {
            block.AddComponent<BlobShadow>(s =>
            {
                // The shadow follows the longer side: a 1.2 wide pillar gets a radius of 0.84, a
                // little more than its half width. Gate bars are built without one.
                s.Radius = MathF.Max(size.X, size.Z) * 0.7f;
                s.Opacity = 0.5f;
            });
        }
        return block;
    }

    // ---- level 13: the museum ------------------------------------------------------------

    public const float MuseumHalfWidth = 7f;

    // The gallery asks for timing: its cases leave gaps wide enough that crossing one under a cone
    // is seen, and its guards are quick to catch, so a dash up the lane is caught while waiting
    // behind a case for the cone to pass gets through.
    public const float GalleryCaseLength = 1.6f;
    public const float GalleryGuardRange = 9f;
    public const float GalleryCatchTime = 0.35f;
    public static readonly Vector3 MaskCase = new(0f, 0f, 25f);

    /// <summary>The ring in front of the mask's case where TAKE shows.</summary>
    public static readonly Vector3 MaskSpot = MaskCase + new Vector3(0f, 0f, -1.6f);
    public const float VaultGateZ = 29f;
    public const float GalleryGateZ = 35.5f;
    public const float MuseumExitZ = 58.5f;

    private static void Museum(StoryLevelContext context, MissionControls controls, SceneObject root, MissionRun run, MissionParts parts)
    {
        var world = context.World;
        var panel = controls.panel!;
        var stone = new Material("Museum Stone", new Color(0.62f, 0.6f, 0.66f));
        var plinth = new Material("Case Plinth", new Color(0.32f, 0.24f, 0.2f));
        var glass = new Material("Case Glass", new Color(0.62f, 0.78f, 0.9f));
        var bars = new Material("Iron Bars", new Color(0.25f, 0.26f, 0.3f));
        var gold = new Material("Golden Mask", new Color(1f, 0.8f, 0.25f)) { EmissionColor = new Color(0.55f, 0.4f, 0.08f) };

        var goalTake = Objective(panel, "MuseumGoalTake", "Take the golden mask", false);
        var goalOut = Objective(panel, "MuseumGoalOut", "Slip out by the far door", false);
        root.AddComponent<EnableObjects>(e =>
        {
            e.initiateMethod = InitiateMethod.Enable;
            e.objectsToEnable = [goalTake];
            e.delay = 0.4f;
        });

        // Room 1: a guard on the right sweeps the hall; the pillars on the left cast shadows to wait in.
        for (var k = 0; k < 4; k++)
        {
            Block(world, root, "Pillar " + (k + 1), new Vector3(-2.6f, 0f, 5.5f + k * 5f), new Vector3(1.2f, 3.4f, 1.2f), stone);
        }
        Block(world, root, "Case East", new Vector3(3f, 0f, 6f), new Vector3(1.2f, 1.3f, 1.2f), plinth);
        var guardA = Guard(world, root, run, "Guard Hall", new Vector3(6.3f, 0f, 13f), yaw: -90f, sweep: 50f, period: 6.5f, phase: 0f, range: 11f);

        // The golden mask on its case at the end of the hall.
        Block(world, root, "Mask Case", MaskCase, new Vector3(1.4f, 1.1f, 1.4f), plinth);
        var mask = world.Object("Golden Mask", root.Transform).At(MaskCase + new Vector3(0f, 1.45f, 0f)).Scaled(0.5f, 0.6f, 0.2f).Shape(Meshes.UnitSphere, gold);
        // The glass is a lid on four thin posts, so the mask shows inside.
        var caseGlass = world.Object("Case Glass", root.Transform).At(MaskCase + new Vector3(0f, 1.1f, 0f));
        caseGlass.Part("Lid", Meshes.Cube, glass, new Vector3(0f, 0.95f, 0f), new Vector3(1.2f, 0.06f, 1.2f));
        foreach (var (x, z) in new[] { (-0.57f, -0.57f), (0.57f, -0.57f), (-0.57f, 0.57f), (0.57f, 0.57f) })
        {
            caseGlass.Part("Post", Meshes.Cube, glass, new Vector3(x, 0.47f, z), new Vector3(0.05f, 0.95f, 0.05f));
        }

        // The vault wall: a gate of bars in the middle opens once the mask is taken.
        Block(world, root, "Vault Wall West", new Vector3(-4.35f, 0f, VaultGateZ), new Vector3(5.3f, 4.5f, 0.6f), stone);
        Block(world, root, "Vault Wall East", new Vector3(4.35f, 0f, VaultGateZ), new Vector3(5.3f, 4.5f, 0.6f), stone);
        var vaultGate = Block(world, root, "Vault Gate", new Vector3(0f, 0f, VaultGateZ), new Vector3(3.4f, 3.2f, 0.3f), bars, shadow: false);
        var vaultMarker = Marker(world, root, "Vault Marker", new Vector3(0f, 0f, VaultGateZ + 2.5f), 1.8f, false);
        // The bars drop again behind the player; the antechamber runs to the gallery gate.
        var shutter = Block(world, root, "Vault Shutter", new Vector3(0f, 0f, VaultGateZ), new Vector3(3.4f, 3.2f, 0.3f), bars, shadow: false);
        shutter.SetActive(false);
        Block(world, root, "Antechamber West", new Vector3(-2.2f, 0f, (VaultGateZ + GalleryGateZ) / 2f), new Vector3(0.6f, 4.5f, GalleryGateZ - VaultGateZ), stone);
        Block(world, root, "Antechamber East", new Vector3(2.2f, 0f, (VaultGateZ + GalleryGateZ) / 2f), new Vector3(0.6f, 4.5f, GalleryGateZ - VaultGateZ), stone);
        Block(world, root, "Gallery Wall West", new Vector3(-4.6f, 0f, GalleryGateZ), new Vector3(4.8f, 4.5f, 0.6f), stone);
        Block(world, root, "Gallery Wall East", new Vector3(4.6f, 0f, GalleryGateZ), new Vector3(4.8f, 4.5f, 0.6f), stone);
        var galleryGate = Block(world, root, "Gallery Gate", new Vector3(0f, 0f, GalleryGateZ), new Vector3(3.6f, 3.2f, 0.3f), bars, shadow: false);

        // Room 2, the gallery: two guards wake when the gallery opens. Rows of low cases shield the
        // middle lane from one side and then the other; their gaps are crossed while the cones look away.
        var gallery = world.Object("Gallery", root.Transform);
        var statue = new Material("Statue Marble", new Color(0.86f, 0.85f, 0.82f));
        foreach (var z in new[] { 40f, 43.2f, 46.4f })
        {
            Block(world, gallery, "Case West", new Vector3(-1.1f, 0f, z), new Vector3(0.8f, 1.3f, GalleryCaseLength), plinth);
        }
        foreach (var z in new[] { 47.6f, 50.8f, 54f })
        {
            Block(world, gallery, "Case East", new Vector3(1.5f, 0f, z), new Vector3(0.8f, 1.3f, GalleryCaseLength), plinth);
        }
        foreach (var (x, z) in new[] { (-4f, 55f), (4f, 40f) })
        {
            Block(world, gallery, "Statue Plinth", new Vector3(x, 0f, z), new Vector3(1.1f, 0.9f, 1.1f), plinth);
            world.Object("Statue", gallery.Transform).At(x, 1.8f, z).Scaled(0.6f, 0.9f, 0.6f).Shape(Meshes.UnitCapsule, statue);
        }
        var guardB = Guard(world, gallery, run, "Guard Gallery West", new Vector3(-6.3f, 0f, 44f), yaw: 90f, sweep: 40f, period: 5.5f, phase: 0.8f, range: GalleryGuardRange, catchTime: GalleryCatchTime);
        var guardC = Guard(world, gallery, run, "Guard Gallery East", new Vector3(6.3f, 0f, 50f), yaw: -90f, sweep: 40f, period: 6f, phase: 2.4f, range: GalleryGuardRange, catchTime: GalleryCatchTime);
        gallery.SetActive(false);
        var exitMarker = Marker(world, root, "Exit Marker", new Vector3(0f, 0f, MuseumExitZ), 2.2f, false);
        var exitDoor = new Material("Exit Door", new Color(0.2f, 0.5f, 0.35f)) { EmissionColor = new Color(0.05f, 0.25f, 0.12f) };
        world.Object("Exit Door", root.Transform).At(0f, 1.5f, MuseumExitZ + 2.2f).Scaled(2.4f, 3f, 0.2f).Shape(Meshes.Cube, exitDoor);

        // TAKE: the mask and its glass go, the vault gate opens, the goal moves on.
        var takeButtonHolder = world.Object("Take", root.Transform);
        var take = takeButtonHolder.Add<ActionButton>();
        var takeButton = ActionControl(panel, "TakeButton", "TAKE", take);
        var (maskMarker, takeVolume) = ActionSpot(world, root, "Mask", MaskSpot, 1.8f, takeButton.SceneObject);
        var sparkle = world.Object("Mask Sparkle Spot", root.Transform).At(MaskCase + new Vector3(0f, 1.5f, 0f)).Transform;
        var taken = Action(world, root, "Mask Taken", t =>
        {
            t.objectsToDisable = [mask, caseGlass, vaultGate, takeVolume.SceneObject, takeButton.SceneObject, maskMarker, goalTake];
            t.objectsToEnable = [vaultMarker, goalOut];
            t.fxTemplate = Burst("Mask Sparkle", new Color(1f, 0.85f, 0.3f), ClipNames.GemSparkle, 36);
            t.fxSpawnPos = sparkle;
        });
        take.action = taken;
        PointToGoals(context, panel, root, "Museum", [maskMarker, vaultMarker, exitMarker]);

        // The story card: time stops on the way in; its OK button restores it through the second trigger.
        var (card, cardBox) = UiKit.Dialog(panel.Transform.Parent!.SceneObject, "StoryCard", new Vector2(880f, 720f), UiTheme.Night, popIn: false);
        cardBox.AddComponent<PopInControl>();
        UiKit.Label(cardBox, "Title", "The night watch", UiTheme.TitleSize, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 250f), new Vector2(820f, 110f));
        UiKit.Label(cardBox, "Text", "The mask is yours. Two more guards\nwatch the gallery: keep behind the\ncases, cross when the cones turn.",
            UiTheme.BodySize, UiTheme.Text, UiKit.Centre, new Vector2(0f, 40f), new Vector2(820f, 260f), bold: false);
        var cardButton = card.Add<StoryCardButton>();
        var ok = UiKit.Button(cardBox, "OkButton", UiKit.Centre, new Vector2(0f, -240f), new Vector2(380f, 150f), UiTheme.Go, "OK", UIIcon.None, cardButton.Close);
        card.SetActive(false);
        var cardSpot = world.Object("Story Card Fx Spot", root.Transform).At(0f, 1.2f, GalleryGateZ - 2.2f).Transform;
        var resume = Action(world, root, "Story Card Closed", t =>
        {
            t.timeMode = TimeModes.NormalizeTime;
            t.objectsToDisable = [card];
            t.fxTemplate = Burst("Gallery Opens", new Color(0.6f, 0.8f, 1f), ClipNames.Whoosh, 20, 2.5f);
            t.fxSpawnPos = cardSpot;
        });
        cardButton.resume = resume;

        var fxSpot = world.Object("Shutter Fx Spot", root.Transform).At(0f, 1.2f, VaultGateZ).Transform;
        var shutterTrigger = Volume(world, root, "Vault Shutter Trigger", new Vector3(0f, 0f, VaultGateZ + 2f), new Vector3(3.6f, 2.6f, 1.2f), t =>
        {
            t.objectsToEnable = [shutter, gallery];
            t.objectsToDisable = [galleryGate, vaultMarker];
            t.fxTemplate = Burst("Shutter Dust", new Color(0.75f, 0.72f, 0.68f), ClipNames.Whoosh, 28, 2f);
            t.fxSpawnPos = fxSpot;
        });
        var cardTrigger = Volume(world, root, "Story Card Trigger", new Vector3(0f, 0f, GalleryGateZ - 2.2f), new Vector3(3.6f, 2.6f, 1.2f), t =>
        {
            t.timeMode = TimeModes.StopTime;
            t.objectsToEnable = [card, exitMarker];
            t.fxTemplate = Burst("Story Chime", new Color(1f, 0.9f, 0.5f), ClipNames.GemSparkle, 12, 1.5f);
            t.fxSpawnPos = cardSpot;
        });

        var levelEnd = world.Object("Level End", root.Transform).Inactive();
        levelEnd.AddComponent<MissionWon>(w => w.run = run);
        levelEnd.AddComponent<ControllerDisabler>(c =>
        {
            c.initiateMethod = InitiateMethod.Enable;
            c.controller = [ControllerTypes.Locomotion];
        });
        var exitSpot = world.Object("Exit Fx Spot", root.Transform).At(0f, 1.4f, MuseumExitZ).Transform;
        var exit = Volume(world, root, "Exit Trigger", new Vector3(0f, 0f, MuseumExitZ), new Vector3(4f, 2.6f, 1.6f), t =>
        {
            t.objectsToEnable = [levelEnd];
            t.objectsToDisable = [exitMarker, goalOut];
            t.levelCompleteOnTrigger = true;
            t.levelCompleteDelay = 1.5f;
            t.fxTemplate = Burst("Exit Stars", new Color(0.45f, 1f, 0.6f), ClipNames.WinSting, 48, 4f);
            t.fxSpawnPos = exitSpot;
        });

        parts.guards = [guardA, guardB, guardC];
        parts.actionButton = takeButton;
        parts.action = take;
        parts.proximity = takeVolume;
        parts.triggers = [shutterTrigger, cardTrigger, exit];
        parts.storyCard = card;
        parts.storyCardOk = ok;
        parts.exit = exit;
        parts.goal = MaskCase;
    }

    private static readonly HumanoidLook GuardLook = new()
    {
        Shirt = new Color(0.16f, 0.2f, 0.36f),
        Trousers = new Color(0.1f, 0.1f, 0.14f),
        Hair = new Color(0.12f, 0.1f, 0.08f),
        Headwear = HumanoidHeadwear.PeakedCap,
        Hat = new Color(0.12f, 0.15f, 0.28f),
        Girth = 1.2f,
        Limbs = 1.12f,
    };

    /// <summary>A museum guard's body: broad, in a peaked cap and a dark uniform.</summary>
    public static SceneObject GuardBody(World world, string name, Transform parent) => HumanoidRig.Build(world, name, GuardLook, parent);

    /// <summary>
    /// A guard at <paramref name="at"/> who looks towards <paramref name="yaw"/> and swings its look
    /// <paramref name="sweep"/> degrees either side, once every <paramref name="period"/> seconds,
    /// starting <paramref name="phase"/> radians into the swing; it sees <paramref name="range"/> units.
    /// </summary>
    private static MissionGuard Guard(World world, SceneObject parent, MissionRun run, string name, Vector3 at, float yaw, float sweep, float period, float phase, float range,
        float catchTime = 0.45f)
    {
        var rig = GuardBody(world, name, parent.Transform);
        rig.Transform.LocalPosition = at;
        var acting = new AnimationController(name + " Watch");
        acting.AddLayer("Base").AddState("Watch", HumanoidClips.Idle);
        rig.GetComponent<Animator>()!.Controller = acting;
        // Solid, with its back to the wall: nobody slips round behind a guard.
        rig.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        BlobShadow.AddTo(rig, 0.5f, 0.55f);
        var torch = new Material("Torch", new Color(1f, 0.95f, 0.7f)) { EmissionColor = new Color(0.9f, 0.85f, 0.5f) };
        // In the hand, pointing the way the guard faces.
        var hand = rig.Transform.FindDeep(nameof(HumanBone.RightHand))!.SceneObject;
        hand.Part("Torch", Meshes.UnitCylinder, torch, new Vector3(0f, -0.07f, 0.06f), new Vector3(0.06f, 0.1f, 0.06f), new Vector3(90f, 0f, 0f));
        // A flat, unlit fan on the floor: it reads in the dark hall whatever the light.
        var cone = world.Object("Sight Cone", rig.Transform).At(0f, 0.02f, 0.25f).With<MeshRenderer>(r =>
        {
            r.CastShadows = false;
            r.SharedMaterial = new Material("Sight Cone", MissionGuard.Calm, ShadingMode.Unlit) { DoubleSided = true };
        }).Add<VisionCone>(c =>
        {
            c.Range = range;
            c.Angle = 50f;
            c.Color = MissionGuard.Calm;
        });
        return rig.Add<MissionGuard>(g =>
        {
            g.run = run;
            g.cone = cone;
            g.centreYaw = yaw;
            g.sweep = sweep;
            g.period = period;
            g.phase = phase;
            g.range = range;
            g.catchTime = catchTime;
        });
    }

    // ---- level 14: the harbour -----------------------------------------------------------

    public const float PierHalfWidth = 2.6f;
    public const float PierEnd = 52f;
    public const float CraneZ = 26f;
    public const float WaterLevel = -1.1f;
    public static readonly Vector3 Beacon = new(0f, 0f, 60f);

    /// <summary>The ring in front of the brazier where LIGHT shows.</summary>
    public static readonly Vector3 BeaconSpot = Beacon + new Vector3(0f, 0f, -1.8f);
    public static readonly Vector3 Boat = new(4.6f, 0f, 58f);
    public static readonly float[] GateZ = [12f, 38f];

    private static void Harbour(StoryLevelContext context, MissionControls controls, SceneObject root, MissionRun run, MissionParts parts)
    {
        var world = context.World;
        var panel = controls.panel!;
        var planks = new Material("Piling Wood", new Color(0.45f, 0.32f, 0.22f));
        var steel = new Material("Crane Steel", new Color(0.9f, 0.45f, 0.15f));
        var crateWood = new Material("Crate Wood", new Color(0.72f, 0.52f, 0.3f));
        var gateRed = new Material("Gate Red", new Color(0.85f, 0.15f, 0.12f));
        var gateWhite = new Material("Gate White", new Color(0.95f, 0.95f, 0.92f));

        var goalGates = Objective(panel, "HarbourGoalBeacon", "Walk the pier and light the beacon", false);
        var goalBoat = Objective(panel, "HarbourGoalBoat", "Back to the boat!", false);
        root.AddComponent<EnableObjects>(e =>
        {
            e.initiateMethod = InitiateMethod.Enable;
            e.objectsToEnable = [goalGates];
            e.delay = 0.4f;
        });

        // The water under everything: falling in loses the level.
        var splash = Burst("Splash", new Color(0.85f, 0.95f, 1f), ClipNames.Whoosh, 40, 4f);
        var water = world.Object("Water Volume", root.Transform).At(0f, WaterLevel - 0.6f, 30f).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(200f, 1f, 200f);
        }).Add<MissionHazard>(h =>
        {
            h.run = run;
            h.reason = "water";
            h.fxTemplate = splash;
        });

        // Gates: each opens as the player walks up to it and closes again behind.
        var gates = new List<MissionTrigger>();
        var gateBars = new List<SceneObject>();
        foreach (var z in GateZ)
        {
            world.Object("Gate Post", root.Transform).At(-PierHalfWidth + 0.2f, 0.8f, z).Scaled(0.3f, 0.8f, 0.3f).Shape(Meshes.UnitCylinder, gateWhite, isStatic: true);
            var closed = Block(world, root, "Gate Closed", new Vector3(0f, 0.7f, z), new Vector3(PierHalfWidth * 2f - 0.4f, 0.35f, 0.25f), gateRed, shadow: false);
            var raised = world.Object("Gate Raised", root.Transform).At(-PierHalfWidth + 0.2f, 2.6f, z).Scaled(0.25f, 2.1f, 0.25f).Shape(Meshes.Cube, gateRed).Inactive();
            var spot = world.Object("Gate Fx Spot", root.Transform).At(0f, 1.2f, z).Transform;
            var open = Volume(world, root, "Gate Opens", new Vector3(0f, 0f, z - 2.4f), new Vector3(PierHalfWidth * 2f, 3.2f, 1.4f), t =>
            {
                t.objectsToDisable = [closed];
                t.objectsToEnable = [raised];
                t.fxTemplate = Burst("Gate Chime", new Color(1f, 0.9f, 0.4f), ClipNames.PopIn, 16, 2f);
                t.fxSpawnPos = spot;
            });
            var close = Volume(world, root, "Gate Closes", new Vector3(0f, 0f, z + 2.4f), new Vector3(PierHalfWidth * 2f, 3f, 1.4f), t =>
            {
                t.objectsToEnable = [closed];
                t.objectsToDisable = [raised];
                t.fxTemplate = Burst("Gate Clunk", new Color(0.9f, 0.9f, 0.9f), ClipNames.PopOut, 12, 1.5f);
                t.fxSpawnPos = spot;
            });
            gates.Add(open);
            gates.Add(close);
            gateBars.Add(closed);
        }

        // The gulls: they wheel low over the first gate (through its volume, which ignores them).
        var gullWhite = new Material("Gull", new Color(0.96f, 0.96f, 0.95f));
        var gullGrey = new Material("Gull Wing", new Color(0.62f, 0.64f, 0.68f));
        var gullList = new List<SceneObject>();
        for (var k = 0; k < 3; k++)
        {
            var gull = world.Object("Gull " + (k + 1), root.Transform);
            gull.Part("Body", Meshes.UnitSphere, gullWhite, Vector3.Zero, new Vector3(0.22f, 0.2f, 0.5f));
            gull.Part("Wings", Meshes.Cube, gullGrey, new Vector3(0f, 0.05f, 0f), new Vector3(1.1f, 0.03f, 0.22f));
            gull.AddComponent<PhysicsBody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            gull.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.3f;
            });
            // The first one's circle tops out over the middle of the first gate's sensor, just above head height.
            var height = k == 0 ? 2.3f : 4f + k;
            gull.AddComponent<Circler>(c =>
            {
                c.centre = new Vector3(k == 0 ? 0f : (k == 1 ? -6f : 7f), height, k == 0 ? GateZ[0] - 2.4f - 4.5f : 20f + k * 12f);
                c.radius = k == 0 ? 4.5f : 6f;
                c.period = 6f + k;
                c.phase = k * 1.7f;
            });
            gullList.Add(gull);
        }

        // The gantry crane: legs on pilings either side, a trolley running on the beam, its crate swinging across the pier.
        foreach (var side in new[] { -1f, 1f })
        {
            world.Object("Crane Leg", root.Transform).At(side * 5.2f, 3f, CraneZ).Scaled(0.5f, 4.5f, 0.5f).Shape(Meshes.Cube, steel);
            world.Object("Piling", root.Transform).At(side * 5.2f, WaterLevel, CraneZ).Scaled(0.8f, 1.2f, 0.8f).Shape(Meshes.UnitCylinder, planks, isStatic: true);
        }
        world.Object("Crane Beam", root.Transform).At(0f, 7.4f, CraneZ).Scaled(11f, 0.6f, 0.7f).Shape(Meshes.Cube, steel);
        var crate = world.Object("Crane Crate", root.Transform).At(0f, 0.35f, CraneZ);
        crate.Part("Box", Meshes.Cube, crateWood, new Vector3(0f, 0.6f, 0f), new Vector3(1.3f, 1.2f, 1.3f));
        crate.Part("Cable", Meshes.UnitCylinder, steel, new Vector3(0f, 3.9f, 0f), new Vector3(0.06f, 1.6f, 0.06f));
        crate.Part("Trolley", Meshes.Cube, steel, new Vector3(0f, 6.8f, 0f), new Vector3(0.9f, 0.5f, 0.9f));
        crate.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        crate.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1.3f, 1.2f, 1.3f);
            c.Center = new Vector3(0f, 0.6f, 0f);
        });
        BlobShadow.AddTo(crate, 0.9f, 0.6f);
        var knock = Burst("Crate Thud", new Color(0.8f, 0.65f, 0.45f), ClipNames.Hit, 30, 3f);
        crate.AddComponent<MissionHazard>(h =>
        {
            h.run = run;
            h.reason = "crate";
            h.knockDown = true;
            h.fxTemplate = knock;
        });
        var shuttle = crate.Add<Shuttle>(s =>
        {
            s.centre = new Vector3(0f, 0.35f, CraneZ);
            s.axis = Vector3.UnitX;
            s.amplitude = 4.2f;
            s.period = 5.6f;
        });

        // A boat putting about in the harbour, and the one moored at the platform to leave on.
        var hull = new Material("Hull", new Color(0.2f, 0.35f, 0.6f));
        var cabin = new Material("Cabin", new Color(0.95f, 0.95f, 0.9f));
        var tug = world.Object("Tug", root.Transform).At(-14f, WaterLevel + 0.3f, 30f);
        tug.Part("Hull", Meshes.Cube, hull, new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.9f, 5f));
        tug.Part("Cabin", Meshes.Cube, cabin, new Vector3(0f, 1.2f, -0.6f), new Vector3(1.6f, 1f, 1.8f));
        tug.AddComponent<Shuttle>(s =>
        {
            s.centre = new Vector3(-14f, WaterLevel + 0.3f, 30f);
            s.axis = Vector3.UnitZ;
            s.amplitude = 14f;
            s.period = 30f;
            s.faceTravel = true;
        });
        var moored = world.Object("Moored Boat", root.Transform).At(Boat.X + 2.6f, WaterLevel + 0.3f, Boat.Z);
        moored.Part("Hull", Meshes.Cube, new Material("Hull Red", new Color(0.75f, 0.22f, 0.18f)), new Vector3(0f, 0.3f, 0f), new Vector3(2f, 0.9f, 4.6f));
        moored.Part("Mast", Meshes.UnitCylinder, cabin, new Vector3(0f, 2.2f, 0f), new Vector3(0.12f, 1.6f, 0.12f));

        // The beacon: a brazier before the lighthouse. LIGHT sets it burning and glowing.
        var stoneMat = new Material("Brazier Stone", new Color(0.45f, 0.42f, 0.4f));
        Block(world, root, "Brazier", Beacon, new Vector3(1.2f, 0.9f, 1.2f), stoneMat);
        var lamp = new Material("Beacon Lamp", new Color(0.35f, 0.3f, 0.25f)) { EmissionColor = Color.Black };
        world.Object("Beacon Bowl", root.Transform).At(Beacon + new Vector3(0f, 1.0f, 0f)).Scaled(1.1f, 0.25f, 1.1f).Shape(Meshes.UnitSphere, lamp);
        var fire = world.Object("Beacon Fire", root.Transform).At(Beacon + new Vector3(0f, 1.1f, 0f)).Inactive();
        fire.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.StartLifetime = MinMaxFloat.Between(0.5f, 0.9f);
            p.StartSpeed = MinMaxFloat.Between(1.2f, 2.2f);
            p.StartSize = MinMaxFloat.Between(0.2f, 0.38f);
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.35f, 0.08f));
            p.RateOverTime = 45f;
            p.MaxParticles = 64;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 12f;
            p.ShapeRadius = 0.3f;
        });
        var flameCore = new Material("Flame", new Color(1f, 0.62f, 0.15f), ShadingMode.Unlit);
        fire.Part("Flame", Meshes.UnitCone, flameCore, Vector3.Zero, new Vector3(0.7f, 1.2f, 0.7f)).AddComponent<Flicker>();
        fire.AddComponent<ShaderPropertySetter>(s =>
        {
            s.initiateMethod = InitiateMethod.Enable;
            s.shadersToModify =
            [
                new ShaderPropertySetter.PropertySetter
                {
                    name = "beacon glow",
                    associatedMaterial = lamp,
                    values = [new() { propertyName = ShaderProperties.EmissionColor, type = ShaderPropertySetter.PropertyType.Color, colorVal = new Color(1f, 0.55f, 0.15f) }],
                },
            ];
        });
        var boatMarker = Marker(world, root, "Boat Marker", Boat, 2f, false);

        var light = world.Object("Light", root.Transform).Add<ActionButton>();
        var lightButton = ActionControl(panel, "LightButton", "LIGHT", light);
        var (beaconMarker, lightVolume) = ActionSpot(world, root, "Beacon", BeaconSpot, 2f, lightButton.SceneObject);

        var levelEnd = world.Object("Level End", root.Transform).Inactive();
        levelEnd.AddComponent<MissionWon>(w => w.run = run);
        levelEnd.AddComponent<ControllerDisabler>(c =>
        {
            c.initiateMethod = InitiateMethod.Enable;
            c.controller = [ControllerTypes.Locomotion];
        });
        var boatSpot = world.Object("Boat Fx Spot", root.Transform).At(Boat + new Vector3(0f, 1.4f, 0f)).Transform;
        var exit = Volume(world, root, "Boat Trigger", Boat, new Vector3(2.4f, 2.6f, 3f), t =>
        {
            t.objectsToEnable = [levelEnd];
            t.objectsToDisable = [boatMarker, goalBoat];
            t.levelCompleteOnTrigger = true;
            t.levelCompleteDelay = 1.5f;
            t.fxTemplate = Burst("Boat Stars", new Color(0.5f, 0.85f, 1f), ClipNames.WinSting, 48, 4f);
            t.fxSpawnPos = boatSpot;
        });
        exit.SceneObject.SetActive(false);
        var flareSpot = world.Object("Flare Spot", root.Transform).At(Beacon + new Vector3(0f, 1.6f, 0f)).Transform;
        var lit = Action(world, root, "Beacon Lit", t =>
        {
            t.objectsToEnable = [fire, boatMarker, goalBoat, exit.SceneObject];
            t.objectsToDisable = [lightVolume.SceneObject, lightButton.SceneObject, beaconMarker, goalGates];
            t.fxTemplate = Burst("Beacon Flare", new Color(1f, 0.6f, 0.15f), ClipNames.Explosion, 50, 5f);
            t.fxSpawnPos = flareSpot;
        });
        light.action = lit;
        PointToGoals(context, panel, root, "Harbour", [beaconMarker, boatMarker]);

        gates.Add(exit);
        parts.triggers = [.. gates];
        parts.gateBars = [.. gateBars];
        parts.gulls = [.. gullList];
        parts.crate = shuttle;
        parts.water = water;
        parts.actionButton = lightButton;
        parts.action = light;
        parts.proximity = lightVolume;
        parts.exit = exit;
        parts.beaconFire = fire;
        parts.beaconLamp = lamp;
        parts.goal = Beacon;
    }

    /// <summary>A walkable plank deck whose top is at y = 0.</summary>
    private static void Deck(World world, SceneObject parent, string name, Vector3 centre, Vector2 size, Material material)
    {
        var deck = world.Object(name, parent.Transform).OnLayer(GameLayers.Ground).At(centre + new Vector3(0f, -0.3f, 0f))
            .Scaled(size.X, 0.6f, size.Y).Shape(Surfaces.Box(world, SurfacePattern.Planks, new Vector3(size.X, 0.6f, size.Y), contact: false), material, isStatic: true);
        deck.AddComponent<BoxCollider>();
    }

    // ---- scenery -------------------------------------------------------------------------

    /// <summary>The museum hall's scenery (shown among hidden ones): walls, windows of moonlight, paintings, statues.</summary>
    public static void MuseumScenery(World world, SceneObject scenery)
    {
        var wall = new Material("Hall Wall", new Color(0.42f, 0.38f, 0.5f));
        var moon = new Material("Moonlight", new Color(0.34f, 0.4f, 0.58f), ShadingMode.Unlit) { DoubleSided = true };
        var frame = new Material("Frame Gold", new Color(0.8f, 0.62f, 0.25f));
        Color[] canvases = [new(0.7f, 0.3f, 0.25f), new(0.25f, 0.45f, 0.7f), new(0.35f, 0.6f, 0.35f), new(0.85f, 0.75f, 0.4f)];
        // The back wall stands behind the camera, which looks down the hall from above the entrance.
        StoryEnvironments.Prop(world, scenery, "Hall West Wall", new Vector3(-MuseumHalfWidth - 0.5f, 0f, 26f), new Vector3(1f, 6f, 72f), wall, pattern: SurfacePattern.Stone);
        StoryEnvironments.Prop(world, scenery, "Hall East Wall", new Vector3(MuseumHalfWidth + 0.5f, 0f, 26f), new Vector3(1f, 6f, 72f), wall, pattern: SurfacePattern.Stone);
        StoryEnvironments.Prop(world, scenery, "Hall Back Wall", new Vector3(0f, 0f, -10f), new Vector3(16f, 6f, 1f), wall, pattern: SurfacePattern.Stone);
        StoryEnvironments.Prop(world, scenery, "Hall Far Wall", new Vector3(0f, 0f, 61.5f), new Vector3(16f, 6f, 1f), wall, pattern: SurfacePattern.Stone);
        // A board floor between the walls, a carpet down the middle and the moonlight falling through the high west windows.
        StoryEnvironments.Floor(world, scenery, "Hall Floor", new Vector3(0f, 0f, 26f), new Vector2(MuseumHalfWidth * 2f, 72f), SurfacePattern.Planks,
            new Material("Hall Boards", new Color(0.56f, 0.4f, 0.28f)));
        world.Object("Carpet", scenery.Transform).At(0f, 0.02f, 28f).Scaled(2.4f, 0.02f, 62f).Shape(Meshes.Cube, new Material("Carpet", new Color(0.5f, 0.12f, 0.14f)), isStatic: true);
        for (var k = 0; k < 6; k++)
        {
            var z = 3f + k * 10f;
            world.Object("Window " + k, scenery.Transform).At(-MuseumHalfWidth + 0.02f, 4.2f, z).Turned(0f, 90f, 0f).Scaled(2f, 1.6f, 1f).Shape(Meshes.UnitQuad, moon);
            world.Object("Moon Pool " + k, scenery.Transform).At(-MuseumHalfWidth + 2.6f, 0.04f, z + 1f).Turned(90f, 0f, 0f).Scaled(2.2f, 3f, 1f).Shape(Meshes.UnitQuad, moon);
            var paint = new Material("Painting " + k, canvases[k % canvases.Length]);
            world.Object("Frame " + k, scenery.Transform).At(MuseumHalfWidth - 0.05f, 2.6f, z + 2f).Scaled(0.1f, 1.6f, 2.2f).Shape(Meshes.Cube, frame, isStatic: true);
            world.Object("Painting " + k, scenery.Transform).At(MuseumHalfWidth - 0.12f, 2.6f, z + 2f).Scaled(0.05f, 1.3f, 1.9f).Shape(Meshes.Cube, paint, isStatic: true);
        }
        var marble = new Material("Bust Marble", new Color(0.88f, 0.87f, 0.84f));
        foreach (var (x, z) in new[] { (-5.8f, -1.5f), (5.8f, -1.5f), (-5.8f, 59.5f), (5.8f, 59.5f) })
        {
            StoryEnvironments.Prop(world, scenery, "Bust Plinth", new Vector3(x, 0f, z), new Vector3(0.8f, 1.1f, 0.8f), new Material("Plinth", new Color(0.3f, 0.25f, 0.22f)));
            world.Object("Bust", scenery.Transform).At(x, 1.45f, z).Scaled(0.5f, 0.6f, 0.5f).Shape(Meshes.UnitSphere, marble, isStatic: true);
        }
    }

    /// <summary>The harbour's scenery (shown among hidden ones): the sea instead of ground, warehouses, cranes, crates and the lighthouse.</summary>
    public static void HarbourScenery(World world, SceneObject scenery)
    {
        // The docks stand over water: the preset's flat ground is not walkable here, the level's decks are.
        foreach (var child in scenery.Transform.Children)
        {
            if (child.SceneObject.Name == "Ground")
            {
                child.SceneObject.SetActive(false);
            }
        }
        // The pier: a plank deck over the water with a wide platform at its end; yellow edges.
        // It is scenery, not level: the walker stands on it from the moment it is shown.
        var planks = new Material("Pier Planks", new Color(0.55f, 0.4f, 0.28f));
        var stripe = new Material("Edge Paint", new Color(0.95f, 0.8f, 0.2f));
        var deckLength = PierEnd + 2f;
        Deck(world, scenery, "Pier", new Vector3(0f, 0f, deckLength / 2f - 2f), new Vector2(PierHalfWidth * 2f, deckLength), planks);
        Deck(world, scenery, "Platform", new Vector3(0f, 0f, (PierEnd + 66f) / 2f), new Vector2(14f, 66f - PierEnd), planks);
        Deck(world, scenery, "Quay", new Vector3(0f, 0f, -13f), new Vector2(40f, 22f), planks);
        foreach (var side in new[] { -1f, 1f })
        {
            world.Object("Edge Line", scenery.Transform).At(side * (PierHalfWidth - 0.08f), 0.01f, deckLength / 2f - 2f)
                .Scaled(0.16f, 0.02f, deckLength).Shape(Meshes.Cube, stripe, isStatic: true);
        }
        var sea = new Material("Harbour Water", new Color(0.22f, 0.46f, 0.64f));
        sea.SetFloat(ShaderProperties.Amplitude, 0.08f);
        sea.SetFloat(ShaderProperties.Frequency, 0.6f);
        world.Object("Sea", scenery.Transform).At(0f, WaterLevel, 30f).Shape(Surfaces.Water(world, 240f, 64), sea, isStatic: true);
        Material[] walls = [new("Shed Teal", new Color(0.3f, 0.55f, 0.55f)), new("Shed Brick", new Color(0.6f, 0.32f, 0.25f)), new("Shed Sand", new Color(0.8f, 0.7f, 0.5f))];
        for (var k = 0; k < 5; k++)
        {
            StoryEnvironments.Prop(world, scenery, "Warehouse " + k, new Vector3(-16f + k * 8f, 0f, -18f), new Vector3(7f, 5f + (k % 2) * 2f, 6f), walls[k % walls.Length],
                pattern: k % walls.Length == 1 ? SurfacePattern.Bricks : SurfacePattern.Corrugated);
        }
        Material[] crates = [new("Crate Blue", new Color(0.2f, 0.35f, 0.65f)), new("Crate Orange", new Color(0.9f, 0.5f, 0.15f)), new("Crate Green", new Color(0.25f, 0.5f, 0.3f))];
        for (var k = 0; k < 6; k++)
        {
            StoryEnvironments.Prop(world, scenery, "Quay Crate " + k, new Vector3(k % 2 == 0 ? -9f - k : 8f + k, 0f, -8f + (k % 3)), new Vector3(2.4f, 2.4f, 5f), crates[k % crates.Length], 90f, SurfacePattern.Corrugated);
        }
        // A container crane far off on the quay, and the lighthouse past the platform.
        var crane = new Material("Quay Crane", new Color(0.85f, 0.3f, 0.2f));
        StoryEnvironments.Prop(world, scenery, "Quay Crane Leg", new Vector3(22f, 0f, -4f), new Vector3(1f, 16f, 1f), crane);
        world.Object("Quay Crane Jib", scenery.Transform).At(14f, 15.5f, -4f).Scaled(20f, 1f, 1f).Shape(Meshes.Cube, crane, isStatic: true);
        var tower = new Material("Lighthouse White", new Color(0.95f, 0.94f, 0.9f));
        var band = new Material("Lighthouse Red", new Color(0.8f, 0.15f, 0.12f));
        world.Object("Lighthouse", scenery.Transform).At(-4.5f, 5f, 64f).Scaled(2.4f, 5f, 2.4f).Shape(Meshes.UnitCylinder, tower, isStatic: true);
        world.Object("Lighthouse Band", scenery.Transform).At(-4.5f, 7f, 64f).Scaled(2.45f, 0.6f, 2.45f).Shape(Meshes.UnitCylinder, band, isStatic: true);
        world.Object("Lighthouse Lantern", scenery.Transform).At(-4.5f, 10.6f, 64f).Scaled(1.6f).Shape(Meshes.UnitSphere,
            new Material("Lantern", new Color(1f, 0.9f, 0.6f)) { EmissionColor = new Color(0.6f, 0.5f, 0.25f) }, isStatic: true);
        // Mooring posts along the pier, clear of its deck.
        var post = new Material("Bollard", new Color(0.2f, 0.2f, 0.22f));
        for (var z = 2f; z < PierEnd; z += 8f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                world.Object("Piling", scenery.Transform).At(side * (PierHalfWidth + 0.25f), -0.4f, z).Scaled(0.35f, 0.9f, 0.35f).Shape(Meshes.UnitCylinder, post, isStatic: true);
            }
        }
    }
}
