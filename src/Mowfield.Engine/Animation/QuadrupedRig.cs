using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Animation;

/// <summary>The colours and size of a built mount; the game's mounts come from its content.</summary>
public sealed record QuadrupedLook
{
    public required Color Coat { get; init; }
    public required Color Mane { get; init; }
    public required Color Hooves { get; init; }
    public required Color Saddle { get; init; }

    /// <summary>Overall size; 1 is a horse about 1.3 units high at the back.</summary>
    public float Size { get; init; } = 1f;
}

/// <summary>
/// Builds a four-legged mount from primitives: a body with a neck, head, tail and four jointed
/// legs (upper leg and shin) as named child objects, a saddle point where a rider sits, and an
/// <see cref="Animator"/> that plays the controller it is given. The joints have fixed names, so
/// clips that key them by path (the game's gaits on <see cref="SpeedParameter"/>) play on any rig
/// built here.
/// </summary>
public static class QuadrupedRig
{
    public const string SpeedParameter = "Speed";
    public const string SaddleName = "Saddle";
    public const string BodyName = "Body";

    public static readonly string[] LegNames = ["FrontLeftLeg", "FrontRightLeg", "HindLeftLeg", "HindRightLeg"];

    /// <summary>How far the body's centre sits above the hooves at size 1.</summary>
    public const float BodyHeight = 1.05f;

    /// <summary>Builds the mount under a new object called <paramref name="name"/>, with its animator.</summary>
    public static SceneObject Build(World world, string name, QuadrupedLook look, AnimationController? controller = null, Transform? parent = null)
    {
        var s = look.Size;
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);
            var coat = new Material("Coat", look.Coat);
            var mane = new Material("Mane", look.Mane);
            var hooves = new Material("Hooves", look.Hooves);
            var saddle = new Material("Saddle", look.Saddle);

            var body = Joint(world, root.Transform, BodyName, new Vector3(0f, BodyHeight, 0f) * s);
            Part(world, body, "Barrel", Meshes.UnitCapsule, coat, Vector3.Zero, new Vector3(0.5f, 0.7f, 0.55f) * s, new Vector3(90f, 0f, 0f));

            var neck = Joint(world, body, "Neck", new Vector3(0f, 0.2f, 0.55f) * s);
            neck.LocalRotation = MathUtil.Euler(-35f, 0f, 0f);
            Part(world, neck, "NeckPart", Meshes.UnitCapsule, coat, new Vector3(0f, 0f, 0.3f) * s, new Vector3(0.26f, 0.3f, 0.32f) * s, new Vector3(90f, 0f, 0f));
            Part(world, neck, "ManePart", Meshes.Cube, mane, new Vector3(0f, 0.14f, 0.3f) * s, new Vector3(0.06f, 0.1f, 0.55f) * s, Vector3.Zero);
            var head = Joint(world, neck, "Head", new Vector3(0f, 0f, 0.62f) * s);
            head.LocalRotation = MathUtil.Euler(70f, 0f, 0f);
            Part(world, head, "Skull", Meshes.UnitCapsule, coat, new Vector3(0f, 0f, 0.2f) * s, new Vector3(0.22f, 0.25f, 0.24f) * s, new Vector3(90f, 0f, 0f));
            Part(world, head, "LeftEar", Meshes.UnitCone, coat, new Vector3(-0.07f, 0.12f, 0.02f) * s, new Vector3(0.06f, 0.12f, 0.06f) * s, Vector3.Zero);
            Part(world, head, "RightEar", Meshes.UnitCone, coat, new Vector3(0.07f, 0.12f, 0.02f) * s, new Vector3(0.06f, 0.12f, 0.06f) * s, Vector3.Zero);
            Part(world, head, "LeftEye", Meshes.UnitSphere, hooves, new Vector3(-0.11f, 0.05f, 0.14f) * s, new Vector3(0.05f) * s, Vector3.Zero);
            Part(world, head, "RightEye", Meshes.UnitSphere, hooves, new Vector3(0.11f, 0.05f, 0.14f) * s, new Vector3(0.05f) * s, Vector3.Zero);

            var tail = Joint(world, body, "Tail", new Vector3(0f, 0.15f, -0.62f) * s);
            tail.LocalRotation = MathUtil.Euler(30f, 0f, 0f);
            Part(world, tail, "TailPart", Meshes.UnitCapsule, mane, new Vector3(0f, 0f, -0.25f) * s, new Vector3(0.1f, 0.28f, 0.1f) * s, new Vector3(90f, 0f, 0f));

            var seat = Joint(world, body, SaddleName, new Vector3(0f, 0.3f, 0.02f) * s);
            Part(world, seat, "SaddlePad", Meshes.Cube, saddle, new Vector3(0f, -0.02f, 0f) * s, new Vector3(0.5f, 0.06f, 0.45f) * s, Vector3.Zero);

            float[] xs = [-0.17f, 0.17f, -0.17f, 0.17f];
            float[] zs = [0.42f, 0.42f, -0.42f, -0.42f];
            for (var i = 0; i < 4; i++)
            {
                var leg = Joint(world, body, LegNames[i], new Vector3(xs[i], -0.1f, zs[i]) * s);
                Part(world, leg, "Thigh", Meshes.UnitCapsule, coat, new Vector3(0f, -0.2f, 0f) * s, new Vector3(0.2f, 0.25f, 0.22f) * s, Vector3.Zero);
                var shin = Joint(world, leg, "Shin", new Vector3(0f, -0.45f, 0f) * s);
                Part(world, shin, "ShinPart", Meshes.UnitCylinder, coat, new Vector3(0f, -0.2f, 0f) * s, new Vector3(0.11f, 0.2f, 0.11f) * s, Vector3.Zero);
                Part(world, shin, "Hoof", Meshes.Cube, hooves, new Vector3(0f, -0.45f, 0.02f) * s, new Vector3(0.14f, 0.1f, 0.17f) * s, Vector3.Zero);
            }

            root.AddComponent<Animator>(a => a.Controller = controller);
            return root;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>The placement a rider sits on.</summary>
    public static Transform? SaddleOf(SceneObject mount) => mount.Transform.FindDeep(SaddleName);

    /// <summary>
    /// Seats a rider on the mount's saddle: the rider becomes a child of the saddle with its hips
    /// (at <paramref name="hipsHeight"/> above its own root) on the seat, facing the way the mount faces.
    /// </summary>
    public static void SeatRider(SceneObject mount, SceneObject rider, float hipsHeight)
    {
        var seat = SaddleOf(mount) ?? throw new ArgumentException($"'{mount.Name}' has no saddle", nameof(mount));
        rider.Transform.SetParent(seat, worldPositionStays: false);
        rider.Transform.LocalPosition = new Vector3(0f, 0.06f - hipsHeight, -0.05f);
        rider.Transform.LocalRotation = Quaternion.Identity;
    }

    private static Transform Joint(World world, Transform parent, string name, Vector3 localPosition)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj.Transform;
    }

    private static void Part(World world, Transform joint, string name, Mesh mesh, Material material, Vector3 center, Vector3 size, Vector3 euler)
    {
        var obj = world.CreateObject(name, joint);
        obj.Transform.LocalPosition = center;
        obj.Transform.LocalRotation = MathUtil.Euler(euler);
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
    }
}
