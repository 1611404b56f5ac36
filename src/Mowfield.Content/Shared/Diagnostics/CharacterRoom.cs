/*
 * Builds a diagnostic scene in code, with no state kept between builds. Register hands Build to
 * the scene table under SceneName, and Build fills the World it is given: camera, light and floor
 * first, then the clip line-up, then the walkable area with its wall, and last the two walkers.
 * The line-up rigs each get a one-state controller, while the walkers share a single blend
 * controller and move through a NavAgent and a CharacterPacer.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;
using Params = Mowfield.Game.Core.AnimatorParameters;

namespace Mowfield.Content.Shared.Diagnostics;

/// <summary>
/// A room for looking at the characters: a line-up of rigs, each playing one of the procedural
/// clips, and two walkers that the navigation agents take round a wall, blending idle, walk and
/// run by their speed, one of them keeping its head on the camera.
/// </summary>
public static class CharacterRoom
{
    public const string SceneName = SceneTable.CharacterRoom;

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    /// <summary>
    /// Each entry serves as rig name, controller name, state name and the key passed to
    /// HumanoidClips.Get, so it must be a clip name that lookup knows. Order sets the place in the
    /// grid.
    /// </summary>
    private static readonly string[] LineUp =
    [
        "Idle", "IdleLookAround", "Walk", "Run", "Sprint", "Jump", "Falling", "CoverIdle", "ShootPistol", "ShootRifle",
        "Hit", "Death", "Cheering", "ChickenDance", "SillyDancing", "VictorySpin", "DriveSeated", "Sit", "Writing", "Defeat",
    ];

    /// <summary>
    /// The line-up wraps round these colours, but the walkers index entries 2 and 3 directly, so
    /// keep at least four.
    /// </summary>
    private static readonly Color[] Shirts =
    [
        new(0.9f, 0.3f, 0.3f), new(0.3f, 0.7f, 0.35f), new(0.25f, 0.45f, 0.95f), new(0.95f, 0.75f, 0.2f), new(0.7f, 0.35f, 0.85f),
    ];

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderWorld>().Settings;
        settings.Fog = false;
        var camera = world.Object("Main Camera").At(0f, 7f, -13f).Turned(24f, 0f, 0f).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 300f;
        });
        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l => l.Intensity = 0.95f);
        world.Object("Floor").Shape(Meshes.Plane(30f, 30f, 4), new Material("Floor", new Color(0.5f, 0.78f, 0.4f)), isStatic: true);

        for (var i = 0; i < LineUp.Length; i++)
        {
            // Ten rigs to a row, two units apart: index 13 gives row 1, column 3, so x = -3 and z
            // = 1.5. A third row would stand at z = 4, closer to the walkers' ground.
            var row = i / 10;
            var column = i % 10;
            var look = new HumanoidLook { Shirt = Shirts[i % Shirts.Length], HasHair = i % 3 != 0 };
            var rig = HumanoidRig.Build(world, LineUp[i], look);
            rig.Transform.Position = new Vector3(-9f + column * 2f, 0f, row * 2.5f - 1f);
            // The camera looks along +z from z = -13, so a half turn makes the rigs face it.
            rig.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
            var controller = new AnimationController(LineUp[i]);
            controller.AddLayer("Base").AddState(LineUp[i], HumanoidClips.Get(LineUp[i]));
            rig.GetComponent<Animator>()!.Controller = controller;
        }

        var area = world.Object("Walkable").At(0f, 0f, 9f).Add<NavigationArea>(a =>
        {
            a.Size = new Vector2(24f, 8f);
            a.CellSize = 0.5f;
        });
        var wallMaterial = new Material("Wall", new Color(0.85f, 0.55f, 0.3f));
        world.Object("Wall").At(0f, 0.75f, 9f).Scaled(6f, 1.5f, 0.6f).Shape(Meshes.Cube, wallMaterial, isStatic: true);
        // The obstacle repeats the wall's position and scale by hand; change both together, or the
        // agents' route will no longer match the visible wall.
        area.AddBoxObstacle(new Vector3(0f, 0f, 9f), new Vector3(6f, 1.5f, 0.6f));

        var walking = new AnimationController("Walker").Float(Params.Movement);
        var layer = walking.AddLayer("Base");
        layer.IKPass = true;
        layer.AddBlendState("Locomotion", new BlendTree1D(Params.Movement)
            .Add(0f, HumanoidClips.Idle).Add(1f, HumanoidClips.Walk).Add(2f, HumanoidClips.Run));
        for (var i = 0; i < 2; i++)
        {
            var walker = HumanoidRig.Build(world, $"Walker {i}", new HumanoidLook { Shirt = Shirts[i + 2] });
            walker.Transform.Position = new Vector3(i == 0 ? -8f : 8f, 0f, i == 0 ? 7f : 11f);
            walker.GetComponent<Animator>()!.Controller = walking;
            var agent = walker.AddComponent<NavAgent>(a =>
            {
                a.Speed = i == 0 ? 1.6f : 3.8f;
                a.AngularSpeed = 360f;
            });
            // Added after the agent because it takes that reference. These callbacks read the loop
            // variable, so they must run before the loop advances.
            walker.AddComponent<CharacterPacer>(p =>
            {
                p.Agent = agent;
                // Both routes cross the area diagonally through (0, 0, 9), the wall's centre, so a
                // straight line is blocked and the agent has to go round.
                p.Ends = [new Vector3(-9f, 0f, i == 0 ? 7f : 11f), new Vector3(9f, 0f, i == 0 ? 11f : 7f)];
                p.LookAt = i == 1 ? camera.Transform : null;
            });
        }
    }
}
