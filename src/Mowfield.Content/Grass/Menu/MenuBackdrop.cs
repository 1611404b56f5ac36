/*
 * Builds the scene shown behind the menu. Build writes sky, ambient light and fog into the world's
 * render settings, then creates the camera, sun, lawn and stand, and hangs one model per machine
 * under a single Turntable. That component keeps rotating its object whichever model is visible,
 * so a machine activated later appears at the current angle. Models start inactive, and the caller
 * picks one by activating its root from the returned dictionary. The materials are static and
 * shared by repeated builds.
 */
using System.Numerics;
using Mowfield.Content.Grass.Machines;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Grass.Menu;

/// <summary>The 3D set behind the menu: a sunny lawn with the machines parked on a slowly turning stand.</summary>
public static class MenuBackdrop
{
    private static readonly Material Grass = new("MenuLawn", Color.FromHex("#6CC24A"));
    private static readonly Material MownStripe = new("MenuLawnStripe", Color.FromHex("#88D65E"));
    private static readonly Material Stand = new("MenuStand", Color.FromHex("#F4EBD0"));
    private static readonly Material StandRim = new("MenuStandRim", Color.FromHex("#FFC928"));
    private static readonly Material Hedge = new("MenuHedge", Color.FromHex("#3E9B3A"));
    private static readonly Material Trunk = new("MenuTrunk", Color.FromHex("#8A5A34"));
    private static readonly Material Leaves = new("MenuLeaves", Color.FromHex("#4CAF50"));
    private static readonly Material Fence = new("MenuFence", Color.FromHex("#FFFFFF"));
    private static readonly Material Petal = new("MenuPetal", Color.FromHex("#FF7FB0"));
    private static readonly Material Petal2 = new("MenuPetal2", Color.FromHex("#FFE14D"));

    /// <summary>Builds camera, light, lawn and stand; returns the machines by id, each hidden.</summary>
    public static Dictionary<int, SceneObject> Build(World world)
    {
        var render = world.GetSystem<RenderWorld>().Settings;
        render.SkyTop = Color.FromHex("#4FA8F0");
        render.SkyHorizon = Color.FromHex("#CFEFFF");
        render.SkyGround = Color.FromHex("#7CC257");
        render.AmbientLight = new Color(0.62f, 0.66f, 0.7f);
        render.Fog = true;
        render.FogMode = FogMode.Linear;
        // Same colour as SkyHorizon, so the far lawn fades into the sky without an edge. The
        // stand, about 7 units from the camera, lies well before the fog starts at 25.
        render.FogColor = Color.FromHex("#CFEFFF");
        render.FogStartDistance = 25f;
        render.FogEndDistance = 80f;

        var camera = world.Object("Main Camera").Tagged(Camera.MainCameraTag).At(0f, 2.4f, -6.6f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 48f;
            c.NearClip = 0.3f;
            c.FarClip = 150f;
        });
        // Aimed a little above the stand so the machine sits in the free band between the title and the buttons.
        camera.Transform.LookAt(new Vector3(0f, 0.3f, 0f));

        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.1f;
        });

        var lawn = world.Object("Lawn");
        lawn.Part("Ground", Meshes.UnitPlane, Grass, new Vector3(0f, 0f, 10f), new Vector3(8f, 1f, 8f));
        // Stepping by two gives centres at -8.8, -4.4, 0, 4.4 and 8.8; each stripe is 2.2 wide,
        // leaving equal bands of plain grass between. The tops sit 0.01 above the ground plane so
        // the surfaces don't flicker.
        for (var i = -4; i <= 4; i += 2)
        {
            lawn.Part("Stripe" + i, Meshes.Cube, MownStripe, new Vector3(i * 2.2f, 0.005f, 12f), new Vector3(2.2f, 0.01f, 60f));
        }
        for (var i = 0; i < 9; i++)
        {
            var x = -9f + i * 2.25f;
            lawn.Part("Hedge" + i, Meshes.UnitSphere, Hedge, new Vector3(x, 0.6f, 9f + (i % 2) * 0.4f), new Vector3(2.4f, 1.5f, 1.6f));
        }
        // Posts run from -6.6 to 6.6, so the 13.4 long rails reach just past the outer ones;
        // change count or spacing and the rail length must follow.
        for (var i = 0; i < 12; i++)
        {
            var x = -6.6f + i * 1.2f;
            lawn.Part("Post" + i, Meshes.Cube, Fence, new Vector3(x, 0.35f, 6.5f), new Vector3(0.12f, 0.7f, 0.12f));
        }
        lawn.Part("RailTop", Meshes.Cube, Fence, new Vector3(0f, 0.55f, 6.5f), new Vector3(13.4f, 0.08f, 0.06f));
        lawn.Part("RailLow", Meshes.Cube, Fence, new Vector3(0f, 0.25f, 6.5f), new Vector3(13.4f, 0.08f, 0.06f));
        Tree(lawn, new Vector3(-5.5f, 0f, 4f), 1.2f);
        Tree(lawn, new Vector3(5.8f, 0f, 5f), 1.5f);
        Tree(lawn, new Vector3(-9f, 0f, 12f), 1.8f);
        Tree(lawn, new Vector3(9.5f, 0f, 14f), 2f);
        // The fixed seed repeats the same layout on each build. A skipped flower has still used
        // its two draws, so changing the clear area doesn't move the others.
        var random = new GameRandom(11);
        for (var i = 0; i < 24; i++)
        {
            var p = new Vector3(random.Range(-6f, 6f), 0.08f, random.Range(-1.5f, 6f));
            if (MathF.Abs(p.X) < 2.2f && p.Z < 2.2f)
            {
                continue; // keep the stand clear
            }
            lawn.Part("Flower" + i, Meshes.UnitSphere, i % 2 == 0 ? Petal : Petal2, p, new Vector3(0.16f));
        }

        var stand = world.Object("Stand");
        stand.Part("Plinth", Meshes.UnitCylinder, StandRim, new Vector3(0f, 0.04f, 0f), new Vector3(3.3f, 0.04f, 3.3f));
        stand.Part("Top", Meshes.UnitCylinder, Stand, new Vector3(0f, 0.09f, 0f), new Vector3(3.1f, 0.02f, 3.1f));
        // The stand's top is what the machine's shadow falls on.
        stand.AddComponent<BoxCollider>(c =>
        {
            // The collider's top is 0.01 + 0.1 = 0.11, level with the visible disc (0.09 + 0.02)
            // and the turntable's height. Change these together, or machines and shadows will
            // float or sink.
            c.Size = new Vector3(6.2f, 0.2f, 6.2f);
            c.Center = new Vector3(0f, 0.01f, 0f);
        });
        var turntable = stand.Child("Turntable").At(0f, 0.11f, 0f).Turned(0f, 210f, 0f);
        turntable.AddComponent<Turntable>();

        var machines = new Dictionary<int, SceneObject>();
        foreach (var info in MachineModels.All)
        {
            var model = MachineModels.Build(world, info.Id, turntable.Transform);
            // An id without a model gets no entry, so callers can't assume that each listed
            // machine is in the result.
            if (model == null)
            {
                continue;
            }
            // Stands on the stand like the machines in the field, with the same soft shadow.
            BlobShadow.AddTo(model.Root, 1.0f, 0.5f);
            model.Root.SetActive(false);
            machines[info.Id] = model.Root;
        }
        return machines;
    }

    private static void Tree(SceneObject parent, Vector3 at, float size)
    {
        // The cylinder mesh is two units tall, so equal centre height and scale put the trunk's
        // foot on the ground: size 1.5 gives centre 0.9 and top 1.8.
        parent.Part("Trunk", Meshes.UnitCylinder, Trunk, at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.3f * size, 0.6f * size, 0.3f * size));
        parent.Part("Crown", Meshes.UnitSphere, Leaves, at + new Vector3(0f, 1.7f * size, 0f), new Vector3(1.6f * size));
    }
}
