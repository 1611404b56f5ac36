using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Machines;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass.Diagnostics;

/// <summary>
/// A room for looking at the machines close up: the eight of them in a row on the lawn, each with
/// its driver standing at the grip (or seated at the wheel of the ride-on), seen from behind and
/// to the side. A number key 1-8 puts the camera on that machine.
/// </summary>
public static class MachineRoom
{
    public const string SceneName = SceneTable.MachineRoom;

    /// <summary>Metres between the machines of the row.</summary>
    public const float Spacing = 3f;

    /// <summary>The camera's place relative to the machine it looks at: behind, to the left and up.</summary>
    public static readonly Vector3 ViewOffset = new(-2.4f, 1.7f, -2.6f);

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    public static void Build(World world)
    {
        GrassCharacters.RegisterControllers();
        world.GetSystem<RenderWorld>().Settings.Fog = false;
        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.1f;
            c.FarClip = 200f;
        });
        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l => l.Intensity = 1.05f);
        world.Object("Lawn").Shape(Meshes.Plane(60f, 20f, 4), new Material("Lawn", Color.FromHex("#6CC24A")), isStatic: true);

        var roots = new Transform[MachineModels.All.Count];
        for (var i = 0; i < MachineModels.All.Count; i++)
        {
            var info = MachineModels.All[i];
            var root = world.Object("Bay" + info.Id).At(i * Spacing, 0f, 0f);
            var model = MachineModels.Build(world, info.Id, root.Transform)!;
            var driver = GrassCharacters.Driver(world, root.Transform);
            if (info.DrivenSeated)
            {
                driver.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.45f);
                driver.GetComponent<Animator>()!.Controller = AnimationResources.Load(PlayerManagerGrass.SitDriveController);
            }
            else
            {
                driver.Transform.LocalPosition = new Vector3(0f, 0f, -1.05f);
                MachineModels.HandOverGrip(model, MachineModels.GripHands(driver));
            }
            roots[i] = root.Transform;
        }
        camera.AddComponent<BayViewer>(v =>
        {
            v.Bays = roots;
            v.ViewOffset = ViewOffset;
        });
    }
}
