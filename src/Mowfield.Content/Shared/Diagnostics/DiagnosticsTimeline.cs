/*
 * Lays out three stations in one world and hands them to a tour that switches between them. Build
 * prepares the light, fog, ground and managers, then calls Stage, Race and Desk, each of which
 * builds around its own position and returns its camera and the controls the tour needs. The level
 * object has to exist before Race, which gives it the text that shows the result. Within the
 * stage, the bindings changer and the camera assigner share one record of the current player, and
 * the lamp material is driven by both a tween and the cut-scene's signals.
 */
using System.Numerics;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Characters;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Timeline;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.MiniGames.Writing;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.Shared.Diagnostics;

/// <summary>
/// Three stations for checking the mini-games and cut-scenes, visited in turn every eight seconds
/// (keys 1, 2, 3 stay on one; C changes the cut-scene's star):
/// a stage whose cut-scene (activation, transform, animation, audio and signal tracks) is rebound
/// to the chosen one of four characters, with the virtual camera pointed at it; a riding race of
/// two mounts with riders, the riding camera on the player's mount and the winner named over the
/// finish; a writing desk where the hand sweeps the page row by row over growing ink, with the
/// clock, the page count and the start and stop controls. A glowing lamp, a waving pond and a
/// scrolling banner show the materials' named properties at work.
/// </summary>
public static class DiagnosticsTimeline
{
    public const string SceneName = SceneTable.DiagnosticsTimeline;

    /// <summary>
    /// The stations lie 40 units apart along x. The race's nearest piece to the stage, the pond's
    /// edge, is at 40 - 9 - 4 = 27, well clear of the stage's 3.5.
    /// </summary>
    public static readonly Vector3 StagePosition = Vector3.Zero;
    public static readonly Vector3 TrackPosition = new(40f, 0f, 0f);
    public static readonly Vector3 DeskPosition = new(-40f, 0f, 0f);
    /// <summary>
    /// Distance from the start to the finish line. The dirt, the banner, the finish triggers and
    /// the loop's end are all worked out from it.
    /// </summary>
    public const float TrackLength = 90f;

    /// <summary>
    /// The index ties each name to the look at the same place in Stage, and the player id is that
    /// index plus one. Stage builds exactly four, so the names, the looks and its loop must change
    /// together.
    /// </summary>
    public static readonly string[] CharacterNames = ["Ada", "Bo", "Cy", "Dee"];

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderWorld>().Settings;
        settings.AmbientLight = new Color(0.62f, 0.64f, 0.7f);
        settings.Fog = true;
        settings.FogMode = FogMode.Exponential;
        settings.FogColor = new Color(0.72f, 0.84f, 0.95f);
        // By the usual exponential law, exp(-0.008 x 40) leaves about 73% of a colour at the next
        // station, and about 14% at the far clip of 250, which softens the cut-off there.
        settings.FogDensity = 0.008f;
        settings.Touch();
        world.Object("Main Camera").At(0f, 3f, -8f).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.1f;
            c.FarClip = 250f;
            c.ClearToSky = true;
        });
        world.Object("Sun").Turned(45f, -30f, 0f).With<Light>(l => l.Intensity = 1f);
        world.Object("Ground").Shape(Meshes.Plane(300f, 300f, 20), new Material("Meadow", new Color(0.45f, 0.66f, 0.36f)), isStatic: true)
            .With<GroundCollider>(g => g.Size = new Vector2(300f, 300f));

        var managers = world.Object("Managers");
        var time = managers.Add<TimeManager>();
        // No story level here: the race's result is shown in the room instead.
        var level = managers.Add<DiagnosticsLevel>();
        // Registered under the interface, so code that asks the world's services for a level
        // outcome gets this object. Race receives the same instance.
        world.Services.Register<ILevelOutcome>(level);
        managers.Add<Managers>(m =>
        {
            m.timeManager = time;
            m.hasTimeManager = true;
        });

        // The stations come before the tour because its fields are filled from the values they
        // return.
        var stage = Stage(world);
        var race = Race(world, level);
        var desk = Desk(world);
        world.Object("Tour").With<TimelineTour>(t =>
        {
            // Views and Panels are matched by index: stage, race, desk. The desk alone has a
            // control panel, so the other two entries are null.
            t.Views = [stage.Camera, race.Camera, desk.Camera];
            t.Panels = [null, null, desk.Panel];
            t.Changer = stage.Changer;
            t.CharacterCount = CharacterNames.Length;
            t.Assigner = stage.Assigner;
            t.Writing = desk.Controller;
        });
    }

    // ---- the stage ------------------------------------------------------------------------

    private static (FollowCamera Camera, TimelineBindingsChanger Changer, TimelineCameraAssigner Assigner) Stage(World world)
    {
        var at = StagePosition;
        // The collider's size is multiplied by the object's scale, so 0.75 across becomes 5.25 by
        // 3.75 units on a 7 by 5 disc.
        world.Object("Stage").At(at + new Vector3(0f, 0.05f, 0f)).Scaled(7f, 0.1f, 5f)
            .Shape(Meshes.UnitCylinder, new Material("Boards", new Color(0.66f, 0.5f, 0.34f)), isStatic: true)
            .With<BoxCollider>(c => c.Size = new Vector3(0.75f, 2f, 0.75f)); // the boards' top, for the shadows
        // Kept in a variable because the property setter further down changes this same material.
        var backdrop = new Material("Backdrop", new Color(0.3f, 0.26f, 0.5f));
        world.Object("Backdrop").At(at + new Vector3(0f, 2f, 2.6f)).Scaled(7f, 4f, 0.2f).Shape(Meshes.Cube, backdrop, isStatic: true);

        // The lamp glows and pulses; the cut-scene's signals change its colour.
        var lampMaterial = new Material("Lamp", new Color(1f, 0.95f, 0.8f)) { EmissionColor = new Color(0.9f, 0.7f, 0.2f) };
        world.Object("Lamp").At(at + new Vector3(-2.6f, 3.1f, 2.2f)).Scaled(0.6f).Shape(Meshes.UnitSphere, lampMaterial);
        world.Object("Lamp Post").At(at + new Vector3(-2.6f, 1.4f, 2.2f)).Scaled(0.08f, 1.4f, 0.08f).Shape(Meshes.UnitCylinder, new Material("Post", new Color(0.2f, 0.2f, 0.24f)));
        var lamp = world.Object("Lamp Pulse");
        // Runs from 0.3 to 1.6 in 1.2 seconds and back again, 2.4 seconds for the round trip. It
        // writes the emission strength while the signals write the emission colour, so the pulse
        // carries on through a colour change.
        Tweens.Value(lamp, 0.3f, 1.6f, 1.2f, v => lampMaterial.SetFloat(ShaderProperties.EmissionStrength, v)).SetPingPong().SetEase(Ease.InOutSine);

        var pond = Pond(world, "Stage Pond", at + new Vector3(1.2f, 0.11f, -4.6f), 3f);

        // Four characters; the cut-scene shows the chosen one.
        HumanoidLook[] looks =
        [
            new() { Shirt = new Color(0.85f, 0.2f, 0.2f) },
            new() { Shirt = new Color(0.2f, 0.45f, 0.9f), Height = 0.9f, Hair = new Color(0.9f, 0.75f, 0.3f) },
            new() { Shirt = new Color(0.25f, 0.7f, 0.3f), Height = 1.1f, HasHair = false },
            new() { Shirt = new Color(0.95f, 0.75f, 0.15f), Hair = new Color(0.1f, 0.08f, 0.06f) },
        ];
        var players = new PlayerStr[4];
        // One controller serves all four characters, so the cut-scene's state names work for
        // whichever of them is bound.
        var acting = Acting();
        for (var i = 0; i < 4; i++)
        {
            var rig = HumanoidRig.Build(world, CharacterNames[i], looks[i]);
            // Gives x offsets of -1.2, -0.4, 0.4 and 1.2, a row centred on the stage.
            rig.Transform.Position = at + new Vector3(-1.2f + i * 0.8f, 0.1f, 0.8f);
            rig.GetComponent<Animator>()!.Controller = acting;
            BlobShadow.AddTo(rig, 0.45f);
            // Ids start at 1 while the array starts at 0: Ada is index 0 with id 1, and Dee is
            // index 3 with id 4.
            players[i] = new PlayerStr { playerName = CharacterNames[i], playerId = i + 1, associatedObject = rig };
        }

        // The cut-scene: the star walks on, turns to the camera, waves and cheers.
        var timeline = new TimelineAsset { Name = "Stage Intro", FixedDuration = 8 };
        // The order of the AddTrack calls matters, because the bindings below pick tracks by
        // index: 0 shown, 1 moves, 2 acts, 3 sting, 4 lights. A track put in between would shift
        // the ones after it.
        timeline.AddTrack("Star shown", TrackKind.Activation).AddClip(0, 8);
        // The star covers 2.6 units in 2.6 seconds, then takes 0.6 seconds to turn from facing
        // along x to facing the camera on the negative z side.
        timeline.AddTrack("Star moves", TrackKind.Transform)
            .AddKey(0, at + new Vector3(-2.6f, 0.1f, 0.2f), new Vector3(0f, 90f, 0f))
            .AddKey(2.6, at + new Vector3(0f, 0.1f, 0.2f), new Vector3(0f, 90f, 0f))
            .AddKey(3.2, at + new Vector3(0f, 0.1f, 0.2f), new Vector3(0f, 180f, 0f));
        // Clips are given as start and length, and these meet without gaps: walk 0 to 2.8, wave
        // 2.8 to 6, cheer 6 to 8. The names must be states that Acting adds.
        timeline.AddTrack("Star acts", TrackKind.Animation).AddClip(0, 2.8, AnimatorStates.Walk).AddClip(2.8, 3.2, AnimatorStates.Wave).AddClip(6, 2, AnimatorStates.Cheer);
        timeline.AddTrack("Sting", TrackKind.Audio).AddClip(3, 0.6);
        // The marker names must match the strings the signal receiver listens for. The dim cue
        // restores the lamp's first colour half a second before the end, so each loop opens with
        // the same light.
        timeline.AddTrack("Lights", TrackKind.Signal).AddMarker(3, "lights").AddMarker(7.5, "dim");
        var director = world.Object("Cut-scene").At(at);
        var sting = director.Add<AudioSource>(s =>
        {
            // Left silent at the start, so the sting waits for its track at 3 seconds.
            s.PlayOnAwake = false;
            s.Clip = GameSounds.WinSting();
        });
        var cues = director.Add<SignalReceiver>(r =>
        {
            r.On("lights", () => lampMaterial.EmissionColor = new Color(0.3f, 0.7f, 1f));
            r.On("dim", () => lampMaterial.EmissionColor = new Color(0.9f, 0.7f, 0.2f));
        });
        var tracks = timeline.GetOutputTracks();
        var d = director.Add<TimelineDirector>(t =>
        {
            t.PlayableAsset = timeline;
            // The cut-scene starts over after its 8 seconds, so there is something to see whenever
            // the tour returns.
            t.WrapMode = DirectorWrapMode.Loop;
        });
        // The editor's bindings: the first character, the sting and the lamp's cues.
        for (var i = 0; i < 3; i++)
        {
            // The activation, transform and animation tracks must all hold the same character, or
            // one would move while another acts.
            d.SetGenericBinding(tracks[i], players[0].associatedObject);
        }
        // The last two tracks are bound to components on the director's own object, not to a
        // character.
        d.SetGenericBinding(tracks[3], sting);
        d.SetGenericBinding(tracks[4], cues);
        // The one instance goes to both the changer and the camera assigner, so they work from the
        // same chosen character.
        var active = new TimelineActivePlayer();
        var changer = director.Add<TimelineBindingsChanger>(c =>
        {
            // Rows 0 to 2 are the star's three tracks. The sting and signal tracks are left out,
            // so they keep their bindings when the star changes.
            c.bindingsToChange = [Row(0), Row(1), Row(2)];
            c.usedForPlayersOnly = true;
            c.players = players;
            c.currentPlayer = active;
            c.playAfterOperation = true;
        });
        // Has no target of its own yet: the assigner below, with follow and aim both on, supplies
        // it from the current player. Its priority of 20 ranks above the 5 of the riding and desk
        // cameras.
        var camera = world.Object("Cut-scene Camera").At(at + new Vector3(0f, 2f, -5f)).With<FollowCamera>(v =>
        {
            v.Priority = 20;
            v.FollowOffset = new Vector3(1.4f, 2.4f, -8.5f);
            v.LookAtOffset = new Vector3(0f, 1.2f, 0f);
            v.Damping = new Vector3(0.5f, 0.5f, 0.5f);
            v.FieldOfView = 48f;
        });
        var assigner = camera.Add<TimelineCameraAssigner>(a =>
        {
            a.currentPlayer = active;
            a.aim = true;
            a.follow = true;
            a.initiateMethod = InitiateMethod.Start;
        });

        // The scene's materials are set up from a list, as a designer would.
        world.Object("Stage Materials").With<ShaderPropertySetter>(s =>
        {
            s.initiateMethod = InitiateMethod.Start;
            // Each entry's type says which value field counts: floatVal for Float, colorVal for
            // Color. The pond's waves are set here because Pond gives its material nothing but a
            // colour.
            s.shadersToModify =
            [
                new ShaderPropertySetter.PropertySetter
                {
                    name = "pond",
                    associatedMaterial = pond,
                    values =
                    [
                        new() { propertyName = ShaderProperties.Amplitude, type = ShaderPropertySetter.PropertyType.Float, floatVal = 0.08f },
                        new() { propertyName = ShaderProperties.Frequency, type = ShaderPropertySetter.PropertyType.Float, floatVal = 4f },
                        new() { propertyName = ShaderProperties.EmissionColor, type = ShaderPropertySetter.PropertyType.Color, colorVal = new Color(0.02f, 0.08f, 0.16f) },
                    ],
                },
                new ShaderPropertySetter.PropertySetter
                {
                    name = "backdrop",
                    associatedMaterial = backdrop,
                    values = [new() { propertyName = ShaderProperties.EmissionColor, type = ShaderPropertySetter.PropertyType.Color, colorVal = new Color(0.06f, 0.04f, 0.12f) }],
                },
            ];
        });
        return (camera.GetComponent<FollowCamera>()!, changer, assigner);
    }

    /// <summary>
    /// Names just the track's place in the timeline and leaves the other fields at their defaults.
    /// </summary>
    private static TimelineBindingsChanger.BindingStr Row(int index) => new() { index = index };

    /// <summary>
    /// The states the cut-scene's animation track calls by name. Idle has no clip on that track.
    /// </summary>
    private static AnimationController Acting()
    {
        var c = new AnimationController("Stage Acting");
        var layer = c.AddLayer("Base");
        layer.AddState(AnimatorStates.Idle, HumanoidClips.Idle);
        layer.AddState(AnimatorStates.Walk, HumanoidClips.Walk);
        layer.AddState(AnimatorStates.Wave, HumanoidClips.Get("Wave"));
        layer.AddState(AnimatorStates.Cheer, HumanoidClips.Get("Cheering"));
        return c;
    }

    /// <summary>
    /// Makes a new material on each call and returns it, so the caller can set the waves of one
    /// pond without changing the other.
    /// </summary>
    private static Material Pond(World world, string name, Vector3 at, float size)
    {
        var water = new Material("Water", new Color(0.25f, 0.55f, 0.8f));
        world.Object(name).At(at).Shape(Meshes.Plane(size, size, 28), water);
        return water;
    }

    // ---- the race -------------------------------------------------------------------------

    private static (FollowCamera Camera, int _) Race(World world, DiagnosticsLevel level)
    {
        var at = TrackPosition;
        // The strip is 110 long and centred at 45, so it runs from z = -10 to 100, ten units
        // beyond each end of the race.
        world.Object("Track").At(at + new Vector3(0f, 0.01f, TrackLength / 2f)).Shape(Meshes.Plane(7f, TrackLength + 20f, 8), new Material("Dirt", new Color(0.7f, 0.56f, 0.38f)), isStatic: true);
        var rail = new Material("Rail", new Color(0.95f, 0.95f, 0.92f));
        // Posts stand at 0, 6, 12 and so on while z is at most 95, which makes 16 pairs, the last
        // exactly at the finish line.
        for (var z = 0f; z <= TrackLength + 5f; z += 6f)
        {
            world.Object("Post L").At(at + new Vector3(-3.8f, 0.5f, z)).Scaled(0.12f, 0.5f, 0.12f).Shape(Meshes.UnitCylinder, rail, isStatic: true);
            world.Object("Post R").At(at + new Vector3(3.8f, 0.5f, z)).Scaled(0.12f, 0.5f, 0.12f).Shape(Meshes.UnitCylinder, rail, isStatic: true);
        }
        Pond(world, "Track Pond", at + new Vector3(-9f, 0.13f, 30f), 8f).SetFloat(ShaderProperties.Amplitude, 0.1f);

        // The finish banner's stripes scroll.
        var stripes = new Material("Finish Banner", new Color(0.95f, 0.95f, 0.95f));
        stripes.SetTexture(ShaderProperties.MainTexture, "stripes");
        // Repeats the stripes eight times along the banner's width.
        stripes.SetTextureScale(ShaderProperties.MainTexture, new Vector2(8f, 1f));
        stripes.SetColor(ShaderProperties.StripeColor, new Color(0.12f, 0.12f, 0.14f));
        var banner = world.Object("Finish Banner").At(at + new Vector3(0f, 3.2f, TrackLength)).Scaled(7.6f, 0.7f, 0.1f).Shape(Meshes.Cube, stripes);
        // Moves the texture by one whole repeat every 2 seconds, for ever. An offset of 1 looks
        // the same as 0 on a repeating texture, so the restart doesn't show.
        Tweens.Value(banner, 0f, 1f, 2f, v => stripes.SetTextureOffset(ShaderProperties.MainTexture, new Vector2(v, 0f))).SetLoops(-1);
        world.Object("Finish Pole L").At(at + new Vector3(-3.8f, 1.7f, TrackLength)).Scaled(0.15f, 1.7f, 0.15f).Shape(Meshes.UnitCylinder, rail, isStatic: true);
        world.Object("Finish Pole R").At(at + new Vector3(3.8f, 1.7f, TrackLength)).Scaled(0.15f, 1.7f, 0.15f).Shape(Meshes.UnitCylinder, rail, isStatic: true);
        var result = world.Object("Result").At(at + new Vector3(0f, 4.3f, TrackLength)).Add<TextMesh3D>(t =>
        {
            t.Text = "";
            t.Size = 0.8f;
            t.Anchor = TextAnchor.MiddleCenter;
            t.Color = Color.White;
        });
        // The label starts empty, and the level holds it so that the winner can be written there.
        level.Result = result;

        var playerSide = world.Object("Player Horse Manager").Add<HorseManager>(m => m.isOnPlayer = true);
        var rivalSide = world.Object("Rival Horse Manager").Add<HorseManager>();
        // Each trigger is 2.6 wide and centred 1.6 from the middle, so they cover x from -2.9 to
        // -0.3 and from 0.3 to 2.9. A mount that keeps its lane crosses its own trigger and misses
        // the other.
        Finish(world, "Player Finish", at + new Vector3(-1.6f, 1f, TrackLength), true, playerSide);
        Finish(world, "Rival Finish", at + new Vector3(1.6f, 1f, TrackLength), false, rivalSide);

        // The player's mount has the higher top speed: 90 units take about 9.4 seconds at 9.6 and
        // 9.7 at 9.3, a close but visible lead.
        var player = Mount(world, "Player Mount", at + new Vector3(-1.6f, 0f, 0f), MountLooks.Bay, new Color(0.2f, 0.45f, 0.9f), 9.6f);
        // The with expression copies the bay look and changes the coat and saddle of the copy, so
        // the player's mount keeps its colours.
        var rival = Mount(world, "Rival Mount", at + new Vector3(1.6f, 0f, 0f), MountLooks.Bay with { Coat = new Color(0.3f, 0.3f, 0.32f), Saddle = new Color(0.2f, 0.5f, 0.2f) }, new Color(0.85f, 0.2f, 0.2f), 9.3f);
        // A child of the mount, so it travels with it; the riding camera gets it through the
        // wrapper below.
        var cameraTarget = world.Object("Camera Target", player.Transform).At(0f, 1.9f, 0f).Transform;
        var horseTarget = new HorseCameraTarget();
        horseTarget.SetTarget(cameraTarget);
        var camera = world.Object("Riding Camera").At(at + new Vector3(4f, 4f, -8f)).With<FollowCamera>(v =>
        {
            v.Priority = 5;
            // Behind the middle of the track, so the rival's lane is in view too.
            v.FollowOffset = new Vector3(1.2f, 3.2f, -9.5f);
            v.LookAtOffset = new Vector3(1.2f, -0.6f, 2f);
            v.Damping = new Vector3(0.25f, 0.25f, 0.25f);
            v.FieldOfView = 55f;
        }).Add<RidingCamera>(r => r.target = horseTarget);
        world.Object("Race Loop").With<RaceLoop>(r =>
        {
            r.Mounts = [player, rival];
            r.RivalSide = rivalSide;
            r.Level = level;
            r.Start = at.Z;
            // The run ends at z = 98, past the finish triggers at 90 and still on the dirt, which
            // stops at 100.
            r.End = at.Z + TrackLength + 8f;
        });
        // The chain above ends in the RidingCamera, so the follow camera is fetched back from
        // their shared object. A C# tuple type needs at least two elements, hence the discarded
        // int; Build reads the camera alone.
        return (camera.SceneObject.GetComponent<FollowCamera>()!, 0);
    }

    /// <summary>
    /// A trigger volume reports a mount without blocking it. The flag says whose finish it is, and
    /// the manager given must belong to the same side.
    /// </summary>
    private static void Finish(World world, string name, Vector3 at, bool player, HorseManager manager) =>
        world.Object(name).At(at).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2.6f, 2f, 0.6f);
        }).With<HorseReachTrigger>(t =>
        {
            t.playerTrigger = player;
            t.horseManager = manager;
        });

    /// <summary>
    /// Builds the mount and its rider together and returns the runner, which Race uses both for the
    /// loop and to attach the camera target.
    /// </summary>
    private static MountRunner Mount(World world, string name, Vector3 at, QuadrupedLook look, Color shirt, float speed)
    {
        var mount = QuadrupedRig.Build(world, name, look, MountClips.Controller).At(at).Tagged(Tags.Animal);
        mount.AddComponent<PhysicsBody>(b =>
        {
            // Kinematic and without gravity, so the physics step leaves the mount's movement to
            // the runner.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        mount.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.7f, 1.6f, 1.8f);
            c.Center = new Vector3(0f, 1f, 0f);
        });
        BlobShadow.AddTo(mount, 1.1f);
        var rider = HumanoidRig.Build(world, name + " Rider", new HumanoidLook { Shirt = shirt });
        var seated = new AnimationController("Rider");
        // The rider has a single seated state, so it holds the riding pose while the mount does
        // the moving.
        seated.AddLayer("Base").AddState(AnimatorStates.Ride, HumanoidClips.DriveSeated);
        rider.GetComponent<Animator>()!.Controller = seated;
        QuadrupedRig.SeatRider(mount, rider, 0.95f - 0.42f);
        return mount.AddComponent<MountRunner>(r =>
        {
            r.topSpeed = speed;
            r.acceleration = 4f;
        });
    }

    // ---- the desk -------------------------------------------------------------------------

    private const int PageRows = 8;

    /// <summary>
    /// Builds in order of need: the writer and rows first, then the panel, then the controller that
    /// refers to them all, and last the buttons that call the controller.
    /// </summary>
    private static (FollowCamera Camera, SceneObject Panel, WritingController Controller) Desk(World world)
    {
        var at = DeskPosition;
        var wood = new Material("Desk", new Color(0.55f, 0.36f, 0.22f));
        world.Object("Desk Top").At(at + new Vector3(0f, 0.75f, 0.1f)).Scaled(1.6f, 0.06f, 0.9f).Shape(Meshes.Cube, wood, isStatic: true);
        // Each leg reaches from the floor to 0.72, the underside of a top centred at 0.75 and 0.06
        // thick.
        foreach (var (x, z) in new[] { (-0.72f, -0.28f), (0.72f, -0.28f), (-0.72f, 0.48f), (0.72f, 0.48f) })
        {
            world.Object("Desk Leg").At(at + new Vector3(x, 0.36f, z)).Scaled(0.06f, 0.72f, 0.06f).Shape(Meshes.Cube, wood, isStatic: true);
        }
        world.Object("Chair").At(at + new Vector3(0f, 0.24f, -0.72f)).Scaled(0.5f, 0.48f, 0.45f).Shape(Meshes.Cube, new Material("Chair", new Color(0.3f, 0.3f, 0.36f)), isStatic: true);
        world.Object("Lamp Shade").At(at + new Vector3(-0.62f, 0.95f, 0.45f)).Scaled(0.25f).Shape(Meshes.UnitCone, new Material("Shade", new Color(0.2f, 0.55f, 0.4f)) { EmissionColor = new Color(0.1f, 0.2f, 0.12f) });
        // Unlit, so the sheet keeps its pale colour whatever the light.
        var paper = new Material("Paper", new Color(0.98f, 0.97f, 0.92f), ShadingMode.Unlit);
        // The desk's surface is at 0.78, so the page lies 0.005 above it and the two don't flicker
        // through each other. The rows, the camera's view and the writing look point are measured
        // from here.
        var pageCentre = at + new Vector3(-0.05f, 0.785f, 0.12f);
        world.Object("Page").At(pageCentre).Scaled(0.055f, 1f, 0.07f).Shape(Meshes.UnitPlane, paper);

        var writer = HumanoidRig.Build(world, "Writer", new HumanoidLook { Shirt = new Color(0.55f, 0.3f, 0.75f) });
        writer.Transform.Position = at + new Vector3(0f, 0f, -0.62f);
        var animator = writer.GetComponent<Animator>()!;
        animator.Controller = AnimationResources.Load(CharacterAnimations.Writer);
        var hand = world.Object("Hand Target").At(at + new Vector3(0.25f, 0.82f, -0.2f)).Transform;
        var look = world.Object("Look Target").At(at + new Vector3(0f, 1.2f, 1f)).Transform;
        // The right hand and the gaze reach for these two plain objects, so moving an object moves
        // that part of the pose on top of the clip.
        var ik = writer.Add<IKControl>(k =>
        {
            k.rightHandObj.associatedObj = hand;
            k.lookObj = look;
        });

        var rows = new WritingHandMovement.RowStr[PageRows];
        var ink = new Color(0.1f, 0.15f, 0.45f);
        for (var i = 0; i < PageRows; i++)
        {
            // The first row is at +0.26 and the eighth at -0.23, so the rows come down the page
            // towards the writer, who sits on the negative z side.
            var z = pageCentre.Z + 0.26f - i * 0.07f;
            var left = pageCentre.X - 0.22f;
            // A quarter turn about x lays the upright sprite flat, and the 0.003 lift keeps the
            // ink from sinking into the paper.
            var line = world.Object("Ink " + (i + 1)).At(left, pageCentre.Y + 0.003f, z).Turned(90f, 0f, 0f).Scaled(0.13f, 0.13f, 1f).Add<SpriteRenderer>(s =>
            {
                s.Sprite = SpriteRenderer.Square;
                s.Color = ink;
                // Zero width means no ink yet. With the pivot on the left edge, widening the
                // sprite extends it rightwards from the row's start. The scale of 0.13 means a
                // full row of 0.44 needs a width of about 3.4.
                s.Size = new Vector2(0f, 0.09f);
                s.Pivot = new Vector2(0f, 0.5f);
            });
            // The end points are 0.22 either side of the page's centre and 0.03 above it, which
            // keeps the hand's path clear of the paper and the ink.
            rows[i] = new WritingHandMovement.RowStr
            {
                name = "Row " + (i + 1),
                startingPoint = world.Object("Row Start " + (i + 1)).At(left, pageCentre.Y + 0.03f, z).Transform,
                endingPoint = world.Object("Row End " + (i + 1)).At(left + 0.44f, pageCentre.Y + 0.03f, z).Transform,
                writing = line,
            };
        }

        var canvas = UiKit.Canvas(world, "Writing Canvas", 10);
        var panel = UiKit.Span(canvas, "Writing Controls", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 205f), new Vector2(0f, 330f));
        panel.Paint(new Color(0.08f, 0.1f, 0.16f, 0.82f), ImageShape.RoundedRectangle, 40f);
        var clock = UiKit.Label(panel, "Clock", "120", UiTheme.HeadingSize, UiTheme.Text, UiKit.TopLeft, new Vector2(60f, -30f), new Vector2(300f, 110f), TextAlignment.MiddleLeft);
        UiKit.Label(panel, "Clock Caption", "seconds left", UiTheme.FineSize, new Color(0.85f, 0.88f, 0.95f), UiKit.TopLeft, new Vector2(60f, -120f), new Vector2(340f, 60f), TextAlignment.MiddleLeft, bold: false);
        var pages = UiKit.Label(panel, "Pages", "0 / 10 pages", UiTheme.DescriptionSize, UiTheme.Text, UiKit.TopRight, new Vector2(-60f, -40f), new Vector2(420f, 90f), TextAlignment.MiddleRight);
        var sliderObj = UiKit.Element(panel, "Page Slider", UiKit.TopRight, new Vector2(-60f, -150f), new Vector2(420f, 34f));
        sliderObj.Paint(new Color(0.25f, 0.28f, 0.36f), ImageShape.RoundedRectangle, 17f);
        var fill = UiKit.Fill(sliderObj, "Fill");
        fill.Paint(UiTheme.Go.Fill, ImageShape.RoundedRectangle, 17f);
        var slider = sliderObj.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            // The ten pages also appear in the Pages label and the victory text, so the three must
            // change together.
            s.MaxValue = 10f;
            s.WholeNumbers = true;
            s.FillRect = UIRect.Of(fill);
            // The slider shows progress and can't be dragged by the user.
            s.Interactable = false;
        });

        // Has no text itself; it sets the place over the desk for the two messages below.
        var result = world.Object("Writing Result").At(at + new Vector3(0f, 1.9f, 0.4f)).Add<TextMesh3D>(t =>
        {
            t.Size = 0.18f;
            t.Anchor = TextAnchor.MiddleCenter;
        });
        // Both messages start inactive, so neither shows before the controller has an outcome to
        // report.
        var victory = world.Object("Victory", result.Transform).Inactive().With<TextMesh3D>(t => { t.Text = "Ten pages!"; t.Size = 0.18f; t.Color = new Color(0.2f, 0.85f, 0.3f); t.Anchor = TextAnchor.MiddleCenter; });
        var failure = world.Object("Failure", result.Transform).Inactive().With<TextMesh3D>(t => { t.Text = "Out of time"; t.Size = 0.18f; t.Color = new Color(0.95f, 0.3f, 0.25f); t.Anchor = TextAnchor.MiddleCenter; });

        var deskObject = world.Object("Writing Desk").At(at);
        var scratch = deskObject.Add<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            // Loops because the scratching has to last as long as the writing, which has no set
            // length here.
            s.Loop = true;
            s.Volume = 0.4f;
            s.Clip = GameSounds.CuttingRustle();
        });
        var controller = deskObject.Add<WritingController>(c =>
        {
            c.uiController = panel;
            c.remainingTime = clock;
            c.progressSlider = slider;
            c.anim = animator;
            c.ikControl = ik;
            // Must be the same row the hand movement begins with, which is why both are taken from
            // rows.
            c.startWritingTransform = rows[0].startingPoint;
            c.writingLookTransform = world.Object("Writing Look").At(pageCentre).Transform;
            c.victoryObject = victory;
            c.failureObject = failure;
            c.audioToPlay = scratch;
        });
        // Sits on the same object as the controller and gets the full row array, in page order.
        deskObject.Add<WritingHandMovement>(h =>
        {
            h.rowsInfo = rows;
            h.writingSpeed = 2.2f;
        });
        deskObject.Add<PageCountLabel>(p =>
        {
            p.Controller = controller;
            p.Label = pages;
        });
        // The buttons take the controller's methods as callbacks, so they can't be made until it
        // exists, although the panel they sit on is older.
        UiKit.Button(panel, "Start Writing", UiKit.BottomLeft, new Vector2(60f, 40f), new Vector2(440f, 130f), UiTheme.Go, "Write", UIIcon.None, controller.StartWriting);
        UiKit.Button(panel, "Stop Writing", UiKit.BottomRight, new Vector2(-60f, 40f), new Vector2(440f, 130f), UiTheme.Stop, "Stop", UIIcon.None, controller.StopWriting);

        var camera = world.Object("Desk Camera").At(at + new Vector3(1.5f, 1.9f, 1.5f)).With<FollowCamera>(v =>
        {
            v.Priority = 5;
            v.FieldOfView = 48f;
            // With a look target but no follow target set, the camera keeps its place across the
            // desk. The aim point is a little above the page and nearer the writer, which brings
            // the hand and body into view.
            v.LookAt = world.Object("Desk View").At(pageCentre + new Vector3(-0.1f, 0.2f, -0.3f)).Transform;
        });
        return (camera.GetComponent<FollowCamera>()!, panel, controller);
    }
}
