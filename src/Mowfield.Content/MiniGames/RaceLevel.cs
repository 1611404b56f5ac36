/*
 * Builds the derby level: the track scenery, the two mounts with their riders, the opening
 * timeline, the race interface and the finish. Scenery and Player prepare the surroundings and the
 * selectable riders; Build then assembles the level object, and needs those riders in
 * context.Players if they are to be seated and bound to the opening. Once the level object is
 * shown, its LevelHandler turns on the opening, whose signals reach DerbyRace through a
 * SignalReceiver. DerbyRace holds the objects for the start and the finish, and the finish volumes
 * point back to it. Positions, times and track numbers come from the constants at the top, which
 * the scenery, timeline and race share, so a change to one moves several things. The finished
 * parts are published as Handles in the world's state, where Last finds them.
 */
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
using Mowfield.Engine.Timeline;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Content.MiniGames;

/// <summary>
/// The derby: the chosen character rides a mount down the country track against a rival jockey.
/// An opening cut-scene walks the mount to the line with its rider waving to the stand, counts
/// down 3, 2, 1 and starts the race; the big GALLOP button spurs the mount, and the first mount
/// through its finish volume decides the level.
/// </summary>
public static class RaceLevel
{
    /// <summary>
    /// The race runs along +Z. This value places the rival, the last mount and camera keys of the
    /// opening, and the start passed to DerbyRace.
    /// </summary>
    public const float StartZ = 0f;
    /// <summary>
    /// Moves the painted line, gate, finish volumes, finish moment and DerbyRace's goal together.
    /// The stand, rails, dirt and trees use their own fixed numbers: the dirt ends at z 120 and the
    /// rails at 124, so a much longer race would run off them.
    /// </summary>
    public const float FinishZ = 100f;
    /// <summary>
    /// The lanes lie 3 units apart and each finish volume is 2.6 wide, so the volumes cover x -2.8
    /// to -0.2 and 0.2 to 2.8. Lanes closer than 2.6 would make them overlap, and a mount could
    /// touch the other side's volume.
    /// </summary>
    public const float PlayerLane = -1.5f;
    public const float RivalLane = 1.5f;

    /// <summary>Where the chosen character waits by the paddock before the level shows.</summary>
    public static readonly Vector3 PaddockSpot = new(-6.2f, 0f, -4.6f);

    /// <summary>Where the player's mount stands when the opening starts.</summary>
    public static readonly Vector3 MountStart = new(-7f, 0f, -7f);

    /// <summary>The opening's length, and the moments of its countdown.</summary>
    public const double OpeningSeconds = 5.6;

    /// <summary>
    /// The beats fall 0.7 seconds apart: 3.0, 3.7, 4.4, then GoAt at 5.1. GoAt is a number of its
    /// own, so moving the countdown means moving both. DerbyRace also receives this value.
    /// </summary>
    public const double CountdownAt = 3.0;
    /// <summary>
    /// Must stay below OpeningSeconds, since that is the timeline's fixed length; now it leaves
    /// half a second after the GO signal.
    /// </summary>
    public const double GoAt = 5.1;

    /// <summary>The opening's output tracks, in order (a binding row counts in this list).</summary>
    public const int RiderShownTrack = 0;
    /// <summary>
    /// These numbers are positions in the list from GetOutputTracks, so they must match the order
    /// of the AddTrack calls in Opening. A track inserted there without renumbering would bind
    /// objects to the wrong tracks, for example the mount to an animation track.
    /// </summary>
    public const int RiderActsTrack = 1;
    public const int MountTrack = 2;
    public const int CameraShownTrack = 3;
    public const int CameraDollyTrack = 4;
    public const int FanfareTrack = 5;
    public const int CountdownTrack = 6;

    /// <summary>What the level's build made, for tests, benchmarks and tools.</summary>
    public sealed class Handles
    {
        public required SceneObject Root { get; init; }
        public required DerbyRace Race { get; init; }
        public required SceneObject PlayerMount { get; init; }
        public required SceneObject RivalMount { get; init; }
        public required SceneObject RivalRider { get; init; }
        public required HorseManager PlayerSide { get; init; }
        public required HorseManager RivalSide { get; init; }
        public required TimelineDirector Opening { get; init; }
        public required TimelineBindingsChanger Changer { get; init; }
        public required TimelineActivePlayer Star { get; init; }
        public required FollowCamera OpeningCamera { get; init; }
        public required FollowCamera RidingCamera { get; init; }
        public required SceneObject GallopPanel { get; init; }
        public required Button GallopButton { get; init; }
        public required SceneObject Hud { get; init; }
        public required SceneObject Countdown { get; init; }
        public required TextLabel CountdownLabel { get; init; }
        public required TextLabel PositionLabel { get; init; }
        public required SceneObject Skip { get; init; }
    }

    /// <summary>
    /// Held in the world's state instead of a static field, so Last answers for the world that is
    /// current and not for an earlier one.
    /// </summary>
    private sealed class LastBuild
    {
        /// <summary>
        /// Null until a Build in this world reaches its end; a further Build replaces it.
        /// </summary>
        public Handles? Built;
    }

    /// <summary>What the last build of the level made in the running world.</summary>
    public static Handles? Last => World.Current?.State<LastBuild>().Built;

    // ---- scenery ------------------------------------------------------------------------------

    /// <summary>The country track: meadow, rails, trees, the barn, the stand, hills and the finish gate.</summary>
    public static void Scenery(World world, SceneObject scenery)
    {
        var dirt = new Material("Track Dirt", new Color(0.72f, 0.57f, 0.38f));
        // The dirt carries the mounts' shadows, so it is ground of its own just above the meadow's.
        world.CreateObject("Track", scenery.Transform).At(0f, 0.02f, 45f).OnLayer(GameLayers.Ground).Shape(Surfaces.Floor(world, SurfacePattern.Dirt, new Vector2(7.6f, 150f)), dirt, isStatic: true)
            .With<GroundCollider>(g => g.Size = new Vector2(7.6f, 150f));
        // Patches of greener and yellower grass either side of the track.
        world.CreateObject("Meadow", scenery.Transform).At(0f, 0.01f, 45f).Shape(Surfaces.Floor(world, SurfacePattern.Meadow, new Vector2(72f, 180f)),
            new Material("Meadow", new Color(0.45f, 0.66f, 0.36f)), isStatic: true);
        var chalk = new Material("Chalk", new Color(0.97f, 0.97f, 0.94f), ShadingMode.Unlit);
        // Painted 1.2 ahead of StartZ because a mount is placed by its origin, near its middle;
        // with the origin at StartZ the line lies towards the horse's front.
        world.CreateObject("Start Line", scenery.Transform).At(0f, 0.03f, StartZ + 1.2f).Shape(Meshes.Plane(7.4f, 0.25f), chalk, isStatic: true);
        var checker = new Material("Finish Line", Color.White);
        checker.SetTexture(ShaderProperties.MainTexture, "checker");
        // Fourteen by two repeats over a 7.4 by 0.9 plane makes each repeat about 0.53 by 0.45
        // units, close to square. Resizing the plane calls for new repeats.
        checker.SetTextureScale(ShaderProperties.MainTexture, new Vector2(14f, 2f));
        checker.SetColor(ShaderProperties.StripeColor, new Color(0.1f, 0.1f, 0.12f));
        world.CreateObject("Finish Line", scenery.Transform).At(0f, 0.03f, FinishZ).Shape(Meshes.Plane(7.4f, 0.9f), checker, isStatic: true);

        Rails(world, scenery);
        Trees(world, scenery);
        Barn(world, scenery);
        Stand(world, scenery);
        Hills(world, scenery);
        Gate(world, scenery);
    }

    /// <summary>
    /// Fences both sides of the track and adds the paddock's back fence. The rails stand at x 4.1
    /// either side, 0.3 outside the edge of the 7.6 wide dirt.
    /// </summary>
    private static void Rails(World world, SceneObject s)
    {
        var white = new Material("Rail", new Color(0.96f, 0.96f, 0.93f));
        foreach (var x in new[] { -4.1f, 4.1f })
        {
            // Posts stand at -12, -6 and so on to 120, 23 a side, as the next step of 126 passes
            // the limit. The bars are single pieces 136 long centred on 56, so they reach from -12
            // to 124, four units beyond the last post.
            for (var z = -12f; z <= 124f; z += 6f)
            {
                world.CreateObject("Rail Post", s.Transform).At(x, 0.5f, z).Scaled(0.12f, 0.5f, 0.12f).Shape(Meshes.UnitCylinder, white, isStatic: true);
            }
            world.CreateObject("Rail Top", s.Transform).At(x, 0.95f, 56f).Scaled(0.09f, 0.09f, 136f).Shape(Meshes.Cube, white, isStatic: true);
            world.CreateObject("Rail Low", s.Transform).At(x, 0.5f, 56f).Scaled(0.07f, 0.07f, 136f).Shape(Meshes.Cube, white, isStatic: true);
        }
        // The paddock by the start, where the opening walks the mount out.
        var wood = new Material("Paddock Wood", new Color(0.55f, 0.38f, 0.22f));
        // Posts at x -12, -10.4, -8.8, -7.2 and -5.6. The rail is centred on the middle one and
        // 6.6 long, so it sticks out 0.1 past each end post; a change in count or spacing needs a
        // new centre and length.
        for (var k = 0; k < 5; k++)
        {
            world.CreateObject("Paddock Post", s.Transform).At(-12f + k * 1.6f, 0.45f, -10.5f).Scaled(0.1f, 0.45f, 0.1f).Shape(Meshes.UnitCylinder, wood, isStatic: true);
        }
        world.CreateObject("Paddock Rail", s.Transform).At(-8.8f, 0.75f, -10.5f).Scaled(6.6f, 0.08f, 0.08f).Shape(Meshes.Cube, wood, isStatic: true);
    }

    private static void Trees(World world, SceneObject s)
    {
        var trunk = new Material("Oak Trunk", new Color(0.42f, 0.28f, 0.16f));
        Material[] crowns = [new("Oak Leaves", new Color(0.26f, 0.52f, 0.24f)), new("Birch Leaves", new Color(0.42f, 0.62f, 0.28f))];
        // Variety comes from remainders of k and not from random numbers, so every build plants
        // the same trees. Side and leaf colour repeat every 2 trees, distance and crown size every
        // 3 and height every 4, so a combination returns only after 12.
        for (var k = 0; k < 14; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (10f + (k % 3) * 4.5f), 0f, -8f + k * 9f);
            // Catches the east trees k = 9, 11 and 13, at z 73, 91 and 109. Tree 11, for example,
            // moves from x 19 to x 33. The range is wider than the stand's z 77 to 103 so that
            // crowns beside its ends clear it too.
            if (side > 0f && at.Z is > 72f and < 112f)
            {
                at.X += 14f; // clear of the stand
            }
            // Gives 2.4, 2.9, 3.4 or 3.9. The crown's centre is set 1.1 above this height, so it
            // follows the trunk when the range changes.
            var height = 2.4f + (k % 4) * 0.5f;
            StoryEnvironments.Prop(world, s, "Tree Trunk", at, new Vector3(0.45f, height, 0.45f), trunk);
            world.CreateObject("Tree Crown", s.Transform).At(at + new Vector3(0f, height + 1.1f, 0f)).Scaled(2.8f + (k % 3) * 0.5f)
                .Shape(Meshes.UnitSphere, crowns[k % 2], isStatic: true);
        }
    }

    private static void Barn(World world, SceneObject s)
    {
        var red = new Material("Barn Red", new Color(0.66f, 0.16f, 0.12f));
        var trim = new Material("Barn Trim", new Color(0.95f, 0.93f, 0.88f));
        var roof = new Material("Barn Roof", new Color(0.3f, 0.3f, 0.34f));
        // The walls, roof, doors and hay are offsets from this point, so the whole barn moves by
        // changing it alone.
        var at = new Vector3(-18f, 0f, 14f);
        StoryEnvironments.Prop(world, s, "Barn", at, new Vector3(8f, 5f, 10f), red);
        // Each slab is 5.6 wide and tilted 38 degrees, which spans about 4.4 sideways. Centred 2.1
        // from the middle, the two halves overlap by about 0.1 at the ridge and overhang the walls
        // by about 0.3. Width, tilt and offset must change together or the ridge opens.
        world.CreateObject("Barn Roof West", s.Transform).At(at + new Vector3(-2.1f, 6f, 0f)).Turned(0f, 0f, 38f).Scaled(5.6f, 0.3f, 10.6f).Shape(Meshes.Cube, roof, isStatic: true);
        world.CreateObject("Barn Roof East", s.Transform).At(at + new Vector3(2.1f, 6f, 0f)).Turned(0f, 0f, -38f).Scaled(5.6f, 0.3f, 10.6f).Shape(Meshes.Cube, roof, isStatic: true);
        // The barn is 8 wide, so 4.02 puts this panel just proud of the east wall, facing the
        // track. The red panel after it sits 0.03 further out and is smaller, which leaves the
        // pale one showing as a door frame, 0.2 wide at the sides and 0.3 at the top.
        world.CreateObject("Barn Door", s.Transform).At(at + new Vector3(4.02f, 1.6f, 0f)).Scaled(0.06f, 3.2f, 3.4f).Shape(Meshes.Cube, trim, isStatic: true);
        world.CreateObject("Barn Door Inside", s.Transform).At(at + new Vector3(4.05f, 1.5f, 0f)).Scaled(0.06f, 2.8f, 3f).Shape(Meshes.Cube, red, isStatic: true);
        StoryEnvironments.Prop(world, s, "Hay Bale", at + new Vector3(5.5f, 0f, -4f), new Vector3(1.4f, 1f, 1f), new Material("Hay", new Color(0.9f, 0.78f, 0.4f)));
        StoryEnvironments.Prop(world, s, "Hay Bale", at + new Vector3(5.8f, 0f, -2.6f), new Vector3(1.4f, 1f, 1f), new Material("Hay", new Color(0.9f, 0.78f, 0.4f)), 20f);
    }

    private static void Stand(World world, SceneObject s)
    {
        var concrete = new Material("Stand Steps", new Color(0.78f, 0.78f, 0.76f));
        var canopy = new Material("Stand Canopy", new Color(0.16f, 0.36f, 0.62f));
        // The tiers, pillars, canopy and crowd take their x from this value, but Trees doesn't:
        // its shift for the east trees has to be revisited if the stand moves.
        var x0 = 9f;
        for (var tier = 0; tier < 3; tier++)
        {
            // The tiers are as wide as their spacing, 1.6, so they meet without gaps, and their
            // heights are 0.8, 1.6 and 2.4. The crowd loop repeats this height formula to find the
            // seats, so change both.
            StoryEnvironments.Prop(world, s, "Stand Tier", new Vector3(x0 + tier * 1.6f, 0f, 90f), new Vector3(1.6f, 0.8f + tier * 0.8f, 26f), concrete);
        }
        for (var k = 0; k < 4; k++)
        {
            world.CreateObject("Stand Pillar", s.Transform).At(x0 + 4.4f, 2.4f, 78f + k * 8f).Scaled(0.18f, 2.4f, 0.18f).Shape(Meshes.UnitCylinder, concrete, isStatic: true);
        }
        world.CreateObject("Stand Canopy", s.Transform).At(x0 + 2.4f, 4.9f, 90f).Turned(0f, 0f, -8f).Scaled(6f, 0.2f, 27f).Shape(Meshes.Cube, canopy, isStatic: true);
        // The crowd: seated blobs of colour on the tiers.
        Color[] shirts = [new(0.9f, 0.25f, 0.25f), new(0.95f, 0.8f, 0.2f), new(0.25f, 0.5f, 0.9f), new(0.95f, 0.95f, 0.95f), new(0.3f, 0.7f, 0.35f)];
        // One material for each shirt colour, shared among the 27 spectators instead of made anew
        // for each.
        var materials = new Material[shirts.Length];
        for (var i = 0; i < shirts.Length; i++)
        {
            materials[i] = new Material("Spectator", shirts[i]);
        }
        var skin = new Material("Spectator Face", new Color(0.92f, 0.75f, 0.6f));
        for (var tier = 0; tier < 3; tier++)
        {
            for (var k = 0; k < 9; k++)
            {
                // The y is the top of the tier. Each tier is also shifted 0.9 along z so heads
                // don't line up in columns; the last spectator of the top tier lands at 79.5 +
                // 20.8 + 1.8 = 102.1, still inside the stand's end at 103.
                var at = new Vector3(x0 + tier * 1.6f, 0.8f + tier * 0.8f, 79.5f + k * 2.6f + tier * 0.9f);
                // The tier moves the starting colour on by two, so the rows begin with shirts 0, 2
                // and 4 and neighbouring rows don't repeat the same sequence side by side.
                world.CreateObject("Spectator", s.Transform).At(at + new Vector3(0f, 0.35f, 0f)).Scaled(0.45f, 0.6f, 0.4f).Shape(Meshes.UnitCapsule, materials[(k + tier * 2) % materials.Length], isStatic: true);
                world.CreateObject("Spectator Head", s.Transform).At(at + new Vector3(0f, 0.85f, 0f)).Scaled(0.28f).Shape(Meshes.UnitSphere, skin, isStatic: true);
            }
        }
    }

    private static void Hills(World world, SceneObject s)
    {
        var near = new Material("Hill Near", new Color(0.36f, 0.58f, 0.3f));
        var far = new Material("Hill Far", new Color(0.45f, 0.62f, 0.5f));
        (Vector3 At, Vector3 Size, Material M)[] hills =
        [
            (new(-70f, -6f, 150f), new(90f, 26f, 50f), far),
            (new(40f, -8f, 165f), new(110f, 30f, 50f), far),
            (new(-40f, -5f, 120f), new(50f, 14f, 30f), near),
            (new(60f, -5f, 110f), new(45f, 12f, 30f), near),
            (new(-80f, -6f, 40f), new(40f, 16f, 70f), near),
            (new(90f, -6f, 20f), new(40f, 18f, 80f), far),
        ];
        // The centres lie below ground, so only the upper part of each stretched sphere shows as a
        // rounded hill. Raising a centre makes the hill both taller and wider at the ground.
        foreach (var (at, size, material) in hills)
        {
            world.CreateObject("Hill", s.Transform).At(at).Scaled(size.X, size.Y, size.Z).Shape(Meshes.UnitSphere, material, isStatic: true);
        }
    }

    private static void Gate(World world, SceneObject s)
    {
        var pole = new Material("Gate Pole", new Color(0.92f, 0.92f, 0.9f));
        // The poles stand at 4.4, just outside the rails at 4.1, and the 8.6 wide banner reaches
        // 4.3 each way, so its ends run into the poles, which are 0.3 thick.
        StoryEnvironments.Prop(world, s, "Gate Pole West", new Vector3(-4.4f, 0f, FinishZ), new Vector3(0.3f, 4.2f, 0.3f), pole);
        StoryEnvironments.Prop(world, s, "Gate Pole East", new Vector3(4.4f, 0f, FinishZ), new Vector3(0.3f, 4.2f, 0.3f), pole);
        // This one instance is drawn on the banner, scrolled by ScrollingBanner and coloured by
        // the ShaderPropertySetter. Giving any of the three a copy would leave its changes off the
        // visible banner.
        var banner = new Material("Finish Banner", new Color(0.98f, 0.98f, 0.96f));
        banner.SetTexture(ShaderProperties.MainTexture, "stripes");
        banner.SetTextureScale(ShaderProperties.MainTexture, new Vector2(10f, 1f));
        world.CreateObject("Finish Banner", s.Transform).At(0f, 3.7f, FinishZ).Scaled(8.6f, 0.9f, 0.12f).Shape(Meshes.Cube, banner)
            .With<ScrollingBanner>(b =>
            {
                b.material = banner;
                b.speed = 0.6f;
            });
        // The banner's colours are set from a list, as a designer sets them up without code.
        s.AddComponent<ShaderPropertySetter>(p =>
        {
            // The colours are applied when the setter is enabled. It sits on the scenery object
            // and not on the banner, so it is the scenery's activation that counts.
            p.initiateMethod = InitiateMethod.Enable;
            p.shadersToModify =
            [
                new ShaderPropertySetter.PropertySetter
                {
                    name = "finish banner",
                    associatedMaterial = banner,
                    values =
                    [
                        new() { propertyName = ShaderProperties.StripeColor, type = ShaderPropertySetter.PropertyType.Color, colorVal = new Color(0.78f, 0.1f, 0.12f) },
                        new() { propertyName = ShaderProperties.EmissionColor, type = ShaderPropertySetter.PropertyType.Color, colorVal = new Color(0.12f, 0.08f, 0.06f) },
                    ],
                },
            ];
        });
    }

    // ---- the player's character -----------------------------------------------------------------

    /// <summary>One selectable character as this level plays it: dressed, a rider, inactive until the player manager shows it.</summary>
    public static SceneObject Player(World world, Transform parent, StoryCharacter character)
    {
        // The tag marks the rig as the player's. The Animator must exist on what the dresser
        // returns: the next line asserts it, and a rig without one would fail there.
        var rig = CharacterDresser.Build(world, character, parent).Root.Tagged(Tags.Player);
        rig.GetComponent<Animator>()!.Controller = RiderController.Value;
        // Hips height for the saddle, 0.53 times the character's height factor: a factor of 1.1
        // gives 0.583. Build reads it back from RiderSeat when it seats the riders, and
        // RivalJockey uses the same 0.53 unscaled.
        rig.AddComponent<RiderSeat>(r => r.hipsHeight = (0.95f - 0.42f) * character.Height);
        rig.Transform.LocalPosition = PaddockSpot;
        rig.Transform.LocalRotation = MathUtil.Euler(0f, 150f, 0f);
        rig.SetActive(false);
        return rig;
    }

    /// <summary>
    /// A rider: seated on every bone, and an upper-body layer for the opening's wave and cheer
    /// and the finish's cheer or slump, so the legs stay in the stirrups meanwhile.
    /// </summary>
    private static readonly Lazy<AnimationController> RiderController = new(() =>
    {
        // Built on first use and then shared by every selectable character, so an edit to this
        // controller reaches all of them. State names must agree with the clips on the opening's
        // "Rider acts" track.
        var c = new AnimationController("Rider");
        c.AddLayer("Base").AddState(AnimatorStates.Ride, HumanoidClips.DriveSeated);
        var arms = c.AddLayer("Arms").Mask(HumanBones.UpperBody);
        // The seated pose is repeated in this layer so the arms have a state to return to after a
        // wave or cheer.
        arms.AddState(AnimatorStates.Ride, HumanoidClips.DriveSeated);
        arms.AddState(AnimatorStates.Wave, HumanoidClips.Get("Wave"));
        arms.AddState(AnimatorStates.Cheer, HumanoidClips.Get("Cheering"));
        arms.AddState(AnimatorStates.Defeat, HumanoidClips.Defeat);
        return c;
    });

    // ---- the level object ---------------------------------------------------------------------

    /// <summary>The level object, inactive until the level manager shows it.</summary>
    public static SceneObject Build(StoryLevelContext context, Transform parent, StoryLevel level)
    {
        // Order matters from here on: the mounts come before the spur, pace and cameras that refer
        // to them, the interface before the objects that switch it, and DerbyRace near the end
        // because it takes nearly everything else.
        var world = context.World;
        var root = world.CreateObject(MorvixGameplayScene.LevelObjectName(level), parent);
        var ui = context.Interface;

        // The cover levels' controls have no part in a race.
        root.AddComponent<DisableObjects>(d =>
        {
            d.initiateMethod = InitiateMethod.Enable;
            // Runs when the level object is enabled, so the cover controls go away only if this
            // level is the one shown.
            d.objectsToDisable = context.CoverControls;
        });

        // The referees: the rival's side clears the flag whenever it is enabled, disabled or destroyed.
        var playerSide = world.CreateObject("Player Side", root.Transform).Add<HorseManager>(m => m.isOnPlayer = true);
        var rivalSide = world.CreateObject("Rival Side", root.Transform).Add<HorseManager>();
        // Each volume reports to its own side's HorseManager. The returned DerbyLine has no race
        // yet, as DerbyRace doesn't exist at this point; the link is made further down.
        var playerLine = FinishVolume(world, root, "Player Finish", PlayerLane, true, playerSide);
        var rivalLine = FinishVolume(world, root, "Rival Finish", RivalLane, false, rivalSide);

        var player = Mount(world, root, "Player Mount", MountStart, MountLooks.Bay with { Saddle = new Color(0.15f, 0.4f, 0.85f) }, 0.55f);
        // The same 60 degree turn and the same position as the mount's first key in Opening. If
        // they differed, the mount would jump as the timeline starts.
        player.Transform.LocalRotation = MathUtil.Euler(0f, 60f, 0f);
        if (GameSettings.SelectedLevelId == level.Id)
        {
            // The level played: the mount stands at the paddock from the scene's first frame with
            // whichever rider is shown already in the saddle, instead of the rider sitting on the
            // grass until the level object shows.
            player.Transform.SetParent(parent, worldPositionStays: true);
            // Seats each character that has a RiderSeat, not just the chosen one, because the
            // choice is made by which of them is shown. Rows without an object or without a seat
            // are passed over.
            foreach (var row in context.Players.players)
            {
                if (row.associatedObject is { } rider && rider.GetComponent<RiderSeat>() is { } seat)
                {
                    QuadrupedRig.SeatRider(player, rider, seat.hipsHeight);
                }
            }
        }
        // Mount adds a MountRunner to whatever it builds, so the lookup can't come back null.
        var playerRunner = player.GetComponent<MountRunner>()!;
        var spur = player.Add<DerbySpur>(s => s.runner = playerRunner);
        // The rival takes no part in the opening's walk, so it is placed on the start from the
        // beginning. Its hooves get volume 0.4 against 0.55, which leaves the player's own mount
        // the louder.
        var rival = Mount(world, root, "Rival Mount", new Vector3(RivalLane, 0f, StartZ),
            MountLooks.Bay with { Coat = new Color(0.16f, 0.15f, 0.16f), Mane = new Color(0.06f, 0.06f, 0.06f), Saddle = new Color(0.75f, 0.1f, 0.1f) }, 0.4f);
        var rivalRunner = rival.GetComponent<MountRunner>()!;
        var pace = rival.Add<DerbyPace>(p => p.runner = rivalRunner);
        var jockey = RivalJockey(world, rival);

        // The riding camera keeps to a point between the lanes above the player's mount, so the rival shows too.
        var cameraPoint = world.CreateObject("Camera Target", player.Transform).At(1.4f, 1.9f, 0f).Transform;
        var riding = world.CreateObject("Riding Camera", root.Transform).At(0f, 4f, -9f).Add<FollowCamera>(v =>
        {
            // The level's cameras are ranked by priority: riding 15, finish 25, opening 30. The
            // riding camera is the one left when the other two are inactive, so it must stay the
            // lowest.
            v.Priority = 15;
            // With the mount on its start the camera point is at (-0.1, 1.9, 0), so this offset
            // puts the camera at (-0.1, 4.9, -8.6). The opening's last dolly key is that same
            // position, which lets the view pass to the riding camera without a leap; change the
            // two together.
            v.FollowOffset = new Vector3(0f, 3f, -8.6f);
            v.LookAtOffset = new Vector3(0f, -0.4f, 3f);
            v.Damping = new Vector3(0.25f, 0.25f, 0.25f);
            v.FieldOfView = 55f;
            v.BlendIn = 0.8f;
        });

        // The interface of the race, in the HUD under the result panels.
        var hudParent = ui.LevelLabel.SceneObject.Transform.Parent!.SceneObject;
        var (gallopPanel, gallopButton) = GallopPanel(hudParent, spur);
        var (raceHud, positionLabel, playerMarker, rivalMarker) = RaceHud(hudParent);
        var (countdown, countdownLabel) = Countdown(hudParent);
        var skip = UiKit.Fill(hudParent, "Skip Opening", 0f, 0f, 0f, 300f);
        // Clear paint with catchesPointer set gives an invisible area that still receives the tap,
        // so the player needn't hit the hint itself.
        skip.Paint(Color.Clear, ImageShape.Rectangle, 0f, catchesPointer: true);
        var skipHint = UiKit.Element(skip, "Skip Hint", UiKit.BottomRight, new Vector2(-40f, 40f), new Vector2(440f, 90f));
        skipHint.Paint(UiTheme.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 45f);
        UiKit.Caption(skipHint, "Tap to skip", UiTheme.SmallSize, UiTheme.Text, 20f, 20f);
        skip.SetActive(false);

        // The off: the controls and the race display show, and the horn sounds.
        var raceStart = world.CreateObject("Race Start", root.Transform).Inactive();
        // Two EnableObjects are used because the delay belongs to the component: the button panel
        // shows at once, the race display after GoShownSeconds.
        raceStart.AddComponent<EnableObjects>(e =>
        {
            e.initiateMethod = InitiateMethod.Enable;
            e.objectsToEnable = [gallopPanel];
        });
        // The race display follows once the GO has had its moment where the strip will be.
        raceStart.AddComponent<EnableObjects>(e =>
        {
            e.initiateMethod = InitiateMethod.Enable;
            e.objectsToEnable = [raceHud];
            e.delay = DerbyRace.GoShownSeconds;
        });
        // No call here starts the sound. PlayOnAwake is left at its default, where the opening's
        // two sources set it to false, so activating this object is what sounds the horn; the
        // crowd at the finish works the same way.
        raceStart.AddComponent<AudioSource>(a =>
        {
            a.Clip = RaceSounds.Horn;
            a.Volume = 0.7f;
        });

        // The line: the controls go, the stand cheers, ribbons fly and are cleared away.
        var finish = world.CreateObject("Finish Moment", root.Transform).At(0f, 3f, FinishZ).Inactive();
        finish.AddComponent<DisableObjects>(d =>
        {
            d.initiateMethod = InitiateMethod.Enable;
            // Hides the panel that Race Start had shown, so the button disappears as soon as the
            // finish moment is activated.
            d.objectsToDisable = [gallopPanel];
        });
        finish.AddComponent<AudioSource>(a =>
        {
            a.Clip = RaceSounds.Crowd;
            a.Volume = 0.8f;
        });
        // Past the gate by the rail, looking back at the player's mount as it comes through.
        world.CreateObject("Finish Camera", finish.Transform).At(-7.5f, -0.4f, 24f).Add<FollowCamera>(v =>
        {
            v.Priority = 25;
            v.FieldOfView = 40f;
            v.LookAt = cameraPoint;
            // Takes back the camera point's sideways 1.4 and lowers it by 0.6, so the shot aims at
            // the mount's middle about 1.3 above the ground. A change to the camera point needs
            // the matching change here.
            v.LookAtOffset = new Vector3(-1.4f, -0.6f, 0f);
            // It faces the other way: a cut reads better than a swing across the stand.
            v.BlendIn = 0f;
        });
        var ribbons = world.CreateObject("Ribbons", finish.Transform);
        ribbons.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 1.6f;
            p.StartSpeed = 5f;
            p.StartSize = 0.14f;
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.85f, 0.2f), new Color(0.85f, 0.15f, 0.2f));
            p.GravityModifier = 0.5f;
            p.RateOverTime = 0f;
            // With RateOverTime at zero this single burst of 60 is the whole show. MaxParticles is
            // 64, so a burst larger than that needs a higher cap.
            p.Bursts = [new ParticleBurst(0f, 60)];
            p.MaxParticles = 64;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.8f;
        });
        // The ribbons live 1.6 seconds, so they have faded before the object is removed at 3.
        // DerbyRace keeps a reference to this object, which outlasts it.
        ribbons.AddComponent<DestroyAfterTime>(d => d.destroyAfter = 3f);

        // The opening: its director, the rebinding to the chosen character, and the camera on it.
        var star = new TimelineActivePlayer();
        var openingCamera = world.CreateObject("Opening Camera", root.Transform).At(-3f, 2f, 1f).Inactive();
        var openingFollow = openingCamera.Add<FollowCamera>(v =>
        {
            v.Priority = 30;
            v.FieldOfView = 42f;
            v.LookAtOffset = new Vector3(0f, 1f, 0f);
            v.Damping = Vector3.Zero;
        });
        openingCamera.AddComponent<TimelineCameraAssigner>(a =>
        {
            a.currentPlayer = star;
            // Only the aim is taken over. The position belongs to the "Camera dolly" track, and
            // following the character as well would set two movers against each other.
            a.aim = true;
            a.follow = false;
            a.initiateMethod = InitiateMethod.Enable;
        });
        var openingObject = world.CreateObject("Opening", root.Transform).Inactive();
        var fanfare = openingObject.Add<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = RaceSounds.Bugle;
            a.Volume = 0.7f;
        });
        // Has no clip of its own: DerbyRace gets this source along with the beep and GO clips. It
        // is separate from the fanfare's source, which the timeline drives.
        var beeps = openingObject.Add<AudioSource>(a => a.PlayOnAwake = false);
        var cues = openingObject.Add<SignalReceiver>();
        var timeline = Opening();
        var director = openingObject.Add<TimelineDirector>(d =>
        {
            d.PlayableAsset = timeline;
            d.WrapMode = DirectorWrapMode.None;
        });
        var rows = context.Players.players;
        // The editor's bindings: character 1's rig, the mount, the camera, the fanfare and the cues.
        var tracks = timeline.GetOutputTracks();
        // Null when there are no players or when the first row has no object. The rider tracks
        // then start out unbound, and the changer still gets the rows.
        var first = rows.Length > 0 ? rows[0].associatedObject : null;
        director.SetGenericBinding(tracks[RiderShownTrack], first);
        director.SetGenericBinding(tracks[RiderActsTrack], first);
        director.SetGenericBinding(tracks[MountTrack], player);
        director.SetGenericBinding(tracks[CameraShownTrack], openingCamera);
        director.SetGenericBinding(tracks[CameraDollyTrack], openingCamera);
        director.SetGenericBinding(tracks[FanfareTrack], fanfare);
        director.SetGenericBinding(tracks[CountdownTrack], cues);
        var changer = openingObject.Add<TimelineBindingsChanger>(c =>
        {
            // Only the two rider tracks are rebound to the chosen character. The mount, camera,
            // fanfare and countdown bindings set above stay as they are.
            c.bindingsToChange = [new() { index = RiderShownTrack }, new() { index = RiderActsTrack }];
            c.usedForPlayersOnly = true;
            c.players = rows;
            c.currentPlayer = star;
            // The opening is to play once the tracks have been rebound; started earlier, it would
            // act on the first character's rig whichever one was chosen.
            c.playAfterOperation = true;
            c.initiateMethod = InitiateMethod.Enable;
        });

        // The link between race and camera: DerbyRace gets this object together with cameraPoint,
        // and RidingCamera gets the same object as its target. It must be one instance for both.
        var horseTarget = new HorseCameraTarget();
        riding.SceneObject.AddComponent<RidingCamera>(r => r.target = horseTarget);
        var race = root.AddComponent<DerbyRace>(r =>
        {
            r.players = context.Players;
            r.playerMount = player;
            r.playerRunner = playerRunner;
            r.rivalRunner = rivalRunner;
            r.spur = spur;
            r.pace = pace;
            r.opening = director;
            r.countdownAt = CountdownAt;
            r.raceStart = raceStart;
            r.finishMoment = finish;
            r.countdown = countdown;
            r.countdownLabel = countdownLabel;
            r.skip = skip;
            r.positionLabel = positionLabel;
            r.playerMarker = playerMarker;
            r.rivalMarker = rivalMarker;
            // Must be the width RaceHud laid the strip out with, so both use the constant.
            r.stripWidth = StripWidth;
            r.beeps = beeps;
            r.beepClip = RaceSounds.Beep;
            r.goClip = RaceSounds.Go;
            r.cameraTarget = horseTarget;
            r.cameraPoint = cameraPoint;
            r.ribbons = ribbons;
            r.startZ = StartZ;
            r.finishZ = FinishZ;
        });
        // Closes the loop left open when the volumes were made. Until this is set, a mount
        // crossing a line has no race to report to.
        playerLine.race = race;
        rivalLine.race = race;
        // The names must match the marker names in Opening letter for letter, since text is the
        // only link between a signal and its handler.
        cues.On("3", () => race.Count("3")).On("2", () => race.Count("2")).On("1", () => race.Count("1")).On("GO", race.Go);
        skip.AddComponent<SkipOpening>(k => k.race = race);
        // Its prompt sits at the "Tap to skip" hint, clear of the countdown.
        var skipKeys = UiKit.Shortcut(skip, Key.Space, PadButton.South);
        skipKeys.GlyphBeside = UIRect.Of(skipHint);
        skipKeys.GlyphAnchor = new Vector2(0f, 0.5f);

        // When the level shows, the opening (and the chance to skip it) comes on.
        root.AddComponent<LevelHandler>(h => h.enableObjectsOnStart = [openingObject, skip]);
        // Comes after the wiring; the level handler then acts when the level manager shows the
        // object.
        root.SetActive(false);

        // Published last, so whoever reads Last gets a complete set and not a half-built level.
        world.State<LastBuild>().Built = new Handles
        {
            Root = root,
            Race = race,
            PlayerMount = player,
            RivalMount = rival,
            RivalRider = jockey,
            PlayerSide = playerSide,
            RivalSide = rivalSide,
            Opening = director,
            Changer = changer,
            Star = star,
            OpeningCamera = openingFollow,
            RidingCamera = riding,
            GallopPanel = gallopPanel,
            GallopButton = gallopButton,
            Hud = raceHud,
            Countdown = countdown,
            CountdownLabel = countdownLabel,
            PositionLabel = positionLabel,
            Skip = skip,
        };
        return root;
    }

    /// <summary>
    /// The opening: the mount walks out of the paddock to the line while its rider waves to the
    /// stand and cheers, the camera dollies round them, the bugle plays, and the countdown's
    /// signals come at the end.
    /// </summary>
    private static TimelineAsset Opening()
    {
        // The fixed length is what ends the opening at 5.6 seconds. Without it the clips of 3600
        // seconds below would stretch the timeline to an hour.
        var t = new TimelineAsset { Name = "Derby Opening", FixedDuration = OpeningSeconds };
        // The rider stays shown past the end: the race goes on with it.
        t.AddTrack("Rider shown", TrackKind.Activation).AddClip(0, 3600);
        // The clips meet end to end: seated to 0.5, waving to 2.6, cheering to 3.6, then seated
        // again. The cheer begins with the mount's 2.6 second key, as it draws up to the line.
        t.AddTrack("Rider acts", TrackKind.Animation).AddClip(0, 0.5, AnimatorStates.Ride).AddClip(0.5, 2.1, AnimatorStates.Wave).AddClip(2.6, 1.0, AnimatorStates.Cheer)
            .AddClip(3.6, 3600, AnimatorStates.Ride);
        // The mount pauses its path 1.6 short of this point at 2.6 seconds, straightens from 20
        // degrees to 0 and arrives at 3.4, shortly after the "3". The race starts from here, so it
        // has to equal the player's lane and StartZ.
        var start = new Vector3(PlayerLane, 0f, StartZ);
        t.AddTrack("Mount to the line", TrackKind.Transform)
            .AddKey(0, MountStart, new Vector3(0f, 60f, 0f))
            .AddKey(2.6, new Vector3(PlayerLane, 0f, StartZ - 1.6f), new Vector3(0f, 20f, 0f))
            .AddKey(3.4, start, Vector3.Zero);
        t.AddTrack("Camera shown", TrackKind.Activation).AddClip(0, OpeningSeconds);
        // The rotation keys are all zero because the camera is aimed by its look-at target; this
        // track supplies only the path. The last key is the riding camera's own starting place.
        t.AddTrack("Camera dolly", TrackKind.Transform)
            .AddKey(0, new Vector3(-2f, 2.3f, 0.5f), Vector3.Zero)
            .AddKey(2.6, new Vector3(-4f, 2.3f, 3f), Vector3.Zero)
            .AddKey(4.2, new Vector3(-5.5f, 2.8f, -1.5f), Vector3.Zero)
            .AddKey(OpeningSeconds, new Vector3(PlayerLane + 1.4f, 4.9f, StartZ - 8.6f), Vector3.Zero);
        // Plays from 0.2 to 1.8 seconds, so the bugle is over well before the first beep at 3.0.
        t.AddTrack("Fanfare", TrackKind.Audio).AddClip(0.2, 1.6);
        t.AddTrack("Countdown", TrackKind.Signal).AddMarker(CountdownAt, "3").AddMarker(CountdownAt + 0.7, "2").AddMarker(CountdownAt + 1.4, "1").AddMarker(GoAt, "GO");
        return t;
    }

    /// <summary>
    /// Makes a trigger box centred on a lane, standing on the ground and 2 high, with both the
    /// referee's trigger and the DerbyLine on it. It covers z 99.7 to 100.3, and a mount's collider
    /// reaches 1.17 ahead of its origin, so contact begins when the origin is near z 98.5. The nose
    /// decides, not the middle.
    /// </summary>
    private static DerbyLine FinishVolume(World world, SceneObject root, string name, float lane, bool player, HorseManager manager) =>
        world.CreateObject(name, root.Transform).At(lane, 1f, FinishZ).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2.6f, 2f, 0.6f);
        }).With<HorseReachTrigger>(t =>
        {
            t.playerTrigger = player;
            t.horseManager = manager;
        }).Add<DerbyLine>(l => l.playerLine = player);

    /// <summary>The mounts' size: a rider of the game's build sits a horse of about this.</summary>
    public const float MountSize = 1.3f;

    /// <summary>
    /// Builds either horse, standing still: the speed is zero and the runner is switched off, so
    /// nothing moves it until the opening's track or the race does. The caller adds what differs, a
    /// DerbySpur for the player and a DerbyPace for the rival.
    /// </summary>
    private static SceneObject Mount(World world, SceneObject root, string name, Vector3 at, QuadrupedLook look, float hoofVolume)
    {
        // Overrides the size in any look passed in, so both horses match each other and the
        // collider, shadow and saddle fit.
        var mount = QuadrupedRig.Build(world, name, look with { Size = MountSize }, MountClips.Controller, root.Transform).At(at).Tagged(Tags.Animal);
        mount.AddComponent<PhysicsBody>(b =>
        {
            // Kinematic and without gravity: the timeline and the runner set the position, and
            // physics must not push or drop the mount. The body and collider are there for the
            // finish volumes to detect.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        mount.AddComponent<BoxCollider>(c =>
        {
            // At size 1.3 the box is 0.91 wide, 2.08 high and 2.34 long, well within a lane's 2.6.
            // Its length also decides how early the finish volume is touched.
            c.Size = new Vector3(0.7f, 1.6f, 1.8f) * MountSize;
            c.Center = new Vector3(0f, 1f, 0f) * MountSize;
        });
        BlobShadow.AddTo(mount, 1.1f * MountSize);
        var runner = mount.Add<MountRunner>(r =>
        {
            r.topSpeed = 0f;
            r.acceleration = 14f;
        });
        // Off until the race begins, so the runner doesn't compete with the "Mount to the line"
        // track for the position during the opening.
        runner.Enabled = false;
        var hooves = mount.Add<AudioSource>(a => a.PlayOnAwake = false);
        var dust = world.CreateObject("Dust", mount.Transform).At(0f, 0.15f, -0.6f).Add<ParticleSystem>(p =>
        {
            // A few small puffs: they trail between the mount and the camera, where big ones would fill the view.
            p.Looping = true;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 0.6f;
            p.StartSize = 0.22f;
            p.StartColor = new Color(0.78f, 0.66f, 0.5f, 0.7f);
            p.GravityModifier = -0.04f;
            // Emits nothing by itself; MountFeel is given the system along with the runner, so the
            // dust can go with the mount's movement.
            p.RateOverTime = 0f;
            p.MaxParticles = 12;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
        });
        mount.AddComponent<MountFeel>(f =>
        {
            f.runner = runner;
            f.hooves = hooves;
            f.hoofClip = RaceSounds.Hoof;
            f.hoofVolume = hoofVolume;
            f.dust = dust;
        });
        return mount;
    }

    /// <summary>The rival's jockey, seated for the whole race.</summary>
    private static SceneObject RivalJockey(World world, SceneObject mount)
    {
        var jockey = RivalJockeyBody(world);
        // The player's saddle height for a height factor of 1, as this body is built without
        // scaling. It needs no RiderSeat because it is seated here once and its mount never
        // changes riders.
        QuadrupedRig.SeatRider(mount, jockey, 0.95f - 0.42f);
        return jockey;
    }

    /// <summary>The rival jockey's body, slight and in racing silks: black with a red sash and helmet.</summary>
    public static SceneObject RivalJockeyBody(World world)
    {
        var jockey = HumanoidRig.Build(world, "Rival Jockey", new HumanoidLook
        {
            Shirt = new Color(0.1f, 0.1f, 0.12f),
            Trousers = new Color(0.92f, 0.9f, 0.86f),
            Shoes = new Color(0.08f, 0.06f, 0.05f),
            Skin = new Color(0.78f, 0.6f, 0.46f),
            HasHair = false,
            Headwear = HumanoidHeadwear.Helmet,
            Hat = new Color(0.82f, 0.1f, 0.12f),
            Girth = 0.84f,
            Limbs = 0.85f,
        });
        // A controller of its own with just the seated pose, since the rival neither waves nor
        // cheers and the opening doesn't animate it.
        var seated = new AnimationController("Rival Jockey");
        seated.AddLayer("Base").AddState(AnimatorStates.Ride, HumanoidClips.DriveSeated);
        jockey.GetComponent<Animator>()!.Controller = seated;
        var red = new Material("Rival Silks", new Color(0.82f, 0.1f, 0.12f));
        // The bone is found by its enum name. If the rig has none of that name the sash is left
        // out and the jockey is still usable; the peak below works likewise.
        if (jockey.Transform.FindDeep(nameof(HumanBone.Chest)) is { } chest)
        {
            chest.SceneObject.Part("Sash", Meshes.Cube, red, new Vector3(0f, 0.12f, 0f), new Vector3(0.36f, 0.06f, 0.26f), new Vector3(0f, 0f, 35f));
        }
        if (jockey.Transform.FindDeep(nameof(HumanBone.Head)) is { } head)
        {
            head.SceneObject.Part("Peak", Meshes.Cube, red, new Vector3(0f, 0.21f, 0.17f), new Vector3(0.18f, 0.015f, 0.08f), new Vector3(-10f, 0f, 0f));
        }
        return jockey;
    }

    // ---- the interface --------------------------------------------------------------------------

    public const float StripWidth = 700f;

    /// <summary>
    /// Made inactive: Race Start shows the panel and Finish Moment hides it. The button acts
    /// through the player's DerbySpur, so that has to exist before this is called.
    /// </summary>
    private static (SceneObject Panel, Button Button) GallopPanel(SceneObject hud, DerbySpur spur)
    {
        var panel = UiKit.Element(hud, "Gallop Panel", UiKit.Bottom, new Vector2(0f, 110f), new Vector2(640f, 250f)).Inactive();
        // Under the thumb: bottom centre in portrait, bottom right in landscape, clear of the mount.
        panel.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = UiKit.BottomRight;
            o.landscapePosition = new Vector2(-70f, 70f);
            o.landscapeScale = 0.85f;
        });
        var button = UiKit.Button(panel, "GallopButton", UiKit.Centre, Vector2.Zero, new Vector2(640f, 250f), UiTheme.Go, "GALLOP", UIIcon.None, null, UiTheme.ActionSize);
        button.PressScale = 0.92f;
        button.SceneObject.AddComponent<GallopButton>(g => g.spur = spur);
        UiKit.Shortcut(button.SceneObject, Key.Space, PadButton.South, PadButton.RightTrigger);
        return (panel, button);
    }

    private static (SceneObject Hud, TextLabel Position, UIRect Player, UIRect Rival) RaceHud(SceneObject hud)
    {
        var group = UiKit.Fill(hud, "Race HUD").Inactive();
        // The 80 extra units leave 40 beyond each end of the track, enough for the 56 wide player
        // marker to sit centred on either end without leaving the strip.
        var strip = UiKit.Element(group, "Progress Strip", UiKit.Top, new Vector2(0f, -250f), new Vector2(StripWidth + 80f, 44f));
        strip.Paint(UiTheme.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 22f);
        var track = UiKit.Element(strip, "Track", UiKit.Centre, Vector2.Zero, new Vector2(StripWidth, 10f));
        track.Paint(new Color(0.72f, 0.57f, 0.38f), ImageShape.RoundedRectangle, 5f);
        var line = UiKit.Element(strip, "Line", UiKit.Centre, new Vector2(StripWidth / 2f, 0f), new Vector2(10f, 40f));
        line.Paint(UiTheme.Highlight, ImageShape.Rectangle, 0f);
        // Both markers start at -350, the left end, and the finish line is drawn at +350.
        // DerbyRace moves them along this width.
        var rival = UiKit.Element(strip, "Rival Marker", UiKit.Centre, new Vector2(-StripWidth / 2f, 0f), new Vector2(48f, 48f));
        rival.Paint(UiTheme.Danger, ImageShape.Circle, 0f);
        var player = UiKit.Element(strip, "Player Marker", UiKit.Centre, new Vector2(-StripWidth / 2f, 0f), new Vector2(56f, 56f));
        player.Paint(UiTheme.Sun, ImageShape.Circle, 0f);
        var pill = UiKit.Element(group, "Position", UiKit.Top, new Vector2(0f, -320f), new Vector2(260f, 120f));
        pill.Paint(UiTheme.Night.WithAlpha(0.9f), ImageShape.RoundedRectangle, 60f);
        // A landscape window is short: the place goes beside the strip, off the track ahead.
        pill.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = UiKit.Top;
            // 350 + 40 is the strip's right end, and 150 more leaves a gap of 20 before the 260
            // wide pill. A wider pill needs a larger last term.
            o.landscapePosition = new Vector2(StripWidth / 2f + 40f + 150f, -212f);
        });
        var label = UiKit.Caption(pill, "1st", UiTheme.HeadingSize, UiTheme.Sun, 16f, 16f);
        // The player comes first although the rival's marker was made first. Both are UIRect, so a
        // swap would compile and exchange the markers without any warning.
        return (group, label, UIRect.Of(player), UIRect.Of(rival));
    }

    /// <summary>
    /// The disc starts hidden with a first text of "3". DerbyRace receives both the disc and the
    /// label, and the signals from the timeline set the pace.
    /// </summary>
    private static (SceneObject Countdown, TextLabel Label) Countdown(SceneObject hud)
    {
        // Under the top bar, above the rider's head in either orientation.
        var disc = UiKit.Element(hud, "Countdown", UiKit.Top, new Vector2(0f, -215f), new Vector2(230f, 230f)).Inactive();
        disc.Paint(UiTheme.Night.WithAlpha(0.88f), ImageShape.Circle, 0f);
        var label = UiKit.Caption(disc, "3", UiTheme.HeroSize, UiTheme.Text, 10f, 10f);
        // Keeps the large text on one line inside the disc, which has only 210 of width left after
        // the margins.
        label.Wrap = false;
        return (disc, label);
    }
}
