using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass.Diagnostics;

/// <summary>
/// A grass field as the game lays it out (tufts every 0.5 units), half of it cut, with a
/// machine on the edge of the cut that bends the grass around it. Used by the benchmark and
/// as the "DiagnosticsGrass" scene.
/// </summary>
public static class GrassField
{
    public const string SceneName = SceneTable.DiagnosticsGrass;
    public const float Spacing = 0.5f;

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, w => Build(w, 40_000, follow: true));

    /// <summary>Builds a square field of about <paramref name="boxes"/> tufts; returns the machine.</summary>
    public static SceneObject Build(World world, int boxes, bool follow)
    {
        var side = (int)MathF.Round(MathF.Sqrt(boxes));
        var size = side * Spacing;
        var render = world.GetSystem<RenderWorld>();
        var s = render.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = new Color(0.78f, 0.9f, 1f);
        s.FogStartDistance = 60f;
        s.FogEndDistance = 450f;
        s.AmbientLight = new Color(0.5f, 0.55f, 0.62f);

        world.Object("Sun").Turned(55, -35, 0).With<Light>(l => l.Intensity = 0.85f);
        var ground = new Material("Mown Ground", new Color(0.55f, 0.72f, 0.32f));
        world.Object("Ground").At(size / 2f, 0, size / 2f).Shape(Meshes.Plane(size + 40f, size + 40f, 8), ground, isStatic: true);

        var grass = new Material("Grass", new Color(0.42f, 0.8f, 0.25f)) { DoubleSided = true };
        grass.SetFloat(ShaderProperties.Bend, 1f);
        // One field of tufts, each turned and sized a little differently, like a meadow.
        var tufts = world.Object("Field").AddComponent(new TuftField { Mesh = Meshes.GrassTuft, SharedMaterial = grass, IsStatic = true });
        tufts.Layout(Vector3.Zero, Quaternion.Identity, side, side, Spacing);
        tufts.Scatter(seed: 7, minScale: 0.85f, maxScale: 1.2f);
        // The half nearer the start has been mown.
        for (var i = 0; i < side * (side / 2); i++)
        {
            tufts.Remove(i);
        }

        var machinePaint = new Material("Machine", new Color(0.95f, 0.3f, 0.2f));
        var machine = world.Object("Machine").At(size / 2f, 0, size / 2f);
        machine.Part("Body", Meshes.Cube, machinePaint, new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.7f, 2f));
        machine.Part("Seat", Meshes.Cube, new Material("Seat", new Color(0.2f, 0.2f, 0.25f)), new Vector3(0, 1.1f, -0.3f), new Vector3(0.7f, 0.3f, 0.6f));
        var tyre = new Material("Tyre", new Color(0.12f, 0.12f, 0.14f));
        foreach (var (x, z) in new[] { (-0.8f, 0.7f), (0.8f, 0.7f), (-0.8f, -0.7f), (0.8f, -0.7f) })
        {
            machine.Part("Wheel", Meshes.UnitCylinder, tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f), new Vector3(0, 0, 90));
        }
        render.BendActors.Register(machine.Transform, 1.6f);

        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).With<Camera>(c => c.FarClip = 1000f);
        var centre = new Vector3(size / 2f, 0, size / 2f);
        if (follow)
        {
            // As the game's follow camera: about 10 up and 10 behind, looking down 45 degrees.
            camera.Transform.Position = centre + new Vector3(0, 10, -10);
            camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        }
        else
        {
            // The whole field inside the narrower (horizontal) angle of a portrait window.
            var aspect = 540f / 960f;
            var halfH = MathF.Atan(MathF.Tan(30f * MathUtil.Deg2Rad) * aspect);
            var radius = size * 0.72f;
            var distance = radius / MathF.Sin(halfH);
            camera.Transform.Position = centre + new Vector3(0, distance * MathF.Sin(60 * MathUtil.Deg2Rad), -distance * MathF.Cos(60 * MathUtil.Deg2Rad));
            camera.Transform.EulerAngles = new Vector3(60, 0, 0);
        }
        return machine;
    }
}
