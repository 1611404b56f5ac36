using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Animation;

/// <summary>The colours and options of a built character.</summary>
public sealed record HumanoidLook
{
    /// <summary>
    /// The colours here are also half of the key under which materials are shared, so two looks
    /// with equal skin colours get the same skin material even when their other colours differ.
    /// </summary>
    public Color Skin { get; init; } = new(0.96f, 0.78f, 0.62f);
    public Color Shirt { get; init; } = new(0.2f, 0.5f, 0.9f);
    public Color Trousers { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Hair { get; init; } = new(0.3f, 0.18f, 0.08f);
    public Color Shoes { get; init; } = new(0.15f, 0.12f, 0.1f);
    public Color Eyes { get; init; } = new(0.08f, 0.08f, 0.1f);
    /// <summary>
    /// False leaves out the hair mesh; the hair material is still fetched.
    /// </summary>
    public bool HasHair { get; init; } = true;

    /// <summary>Short hair or a bun, when <see cref="HasHair"/>.</summary>
    public HumanoidHair HairStyle { get; init; } = HumanoidHair.Short;

    /// <summary>What is worn on the head, over any hair.</summary>
    public HumanoidHeadwear Headwear { get; init; } = HumanoidHeadwear.None;

    public Color Hat { get; init; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>Width through the chest, waist and hips (1 regular, under 1 slim, over 1 broad); the shoulders follow.</summary>
    public float Girth { get; init; } = 1f;

    /// <summary>Thickness of arms and legs.</summary>
    public float Limbs { get; init; } = 1f;

    /// <summary>Overall size; 1 is about 1.75 units tall.</summary>
    public float Height { get; init; } = 1f;
}

public enum HumanoidHair
{
    Short,
    Bun,
}

public enum HumanoidHeadwear
{
    None,
    Cap,
    Beanie,
    Helmet,
    PeakedCap,
    StrawHat,
}

/// <summary>
/// Builds a low-poly humanoid: the standard bones (<see cref="HumanBone"/>) as nested child objects
/// in their rest pose (standing, arms down, facing +z, feet at the root), each with its smooth body
/// part (<see cref="HumanoidMeshes"/>) on a child of its own so bone scales stay 1, a face with eyes,
/// brows and a mouth that a <see cref="Face"/> on the root animates, and hair or a hat. The rest pose
/// is the same for every rig of one height and girth, so those rigs share an avatar.
/// </summary>
public static class HumanoidRig
{
    /// <summary>Rest placement of each bone relative to its parent, at height 1.</summary>
    private static readonly (HumanBone Bone, HumanBone? Parent, Vector3 Offset)[] Layout =
    [
        (HumanBone.Hips, null, new Vector3(0f, 0.95f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.1f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.2f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.28f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.08f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new Vector3(-0.22f, 0.24f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(0f, -0.26f, 0f)),
        (HumanBone.RightUpperArm, HumanBone.Chest, new Vector3(0.22f, 0.24f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0f, -0.26f, 0f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.1f, -0.05f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -0.42f, 0f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -0.42f, 0f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.1f, -0.05f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -0.42f, 0f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f)),
    ];

    private static readonly Dictionary<(float, float), Avatar> Avatars = [];
    private static readonly Lock Gate = new();

    /// <summary>Half the distance between the shoulder joints at height 1: broad bodies carry their arms wider.</summary>
    public static float ShoulderOf(float girth) => 0.22f + (girth - 1f) * 0.2f;

    /// <summary>The shared avatar of rigs built at <paramref name="height"/> and <paramref name="girth"/>.</summary>
    public static Avatar AvatarFor(float height = 1f, float girth = 1f)
    {
        lock (Gate)
        {
            if (!Avatars.TryGetValue((height, girth), out var avatar))
            {
                avatar = new Avatar(girth == 1f ? $"Humanoid x{height:0.##}" : $"Humanoid x{height:0.##} girth {girth:0.##}");
                foreach (var (bone, _, offset) in Layout)
                {
                    avatar.SetRest(bone, Offset(bone, offset, girth) * height, Quaternion.Identity);
                }
                Avatars[(height, girth)] = avatar;
            }
            return avatar;
        }
    }

    private static Vector3 Offset(HumanBone bone, Vector3 offset, float girth) => bone is HumanBone.LeftUpperArm or HumanBone.RightUpperArm
        ? offset with { X = MathF.Sign(offset.X) * ShoulderOf(girth) }
        : offset;

    /// <summary>
    /// Builds the rig under a new object called <paramref name="name"/>. When <paramref name="withAnimator"/>
    /// is set the root also gets an <see cref="Animator"/> with the matching avatar.
    /// </summary>
    public static SceneObject Build(World world, string name = "Character", HumanoidLook? look = null, Transform? parent = null, bool withAnimator = true)
    {
        look ??= new HumanoidLook();
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);
            var h = look.Height;
            var materials = new Materials(look);
            var bones = new Transform[HumanBones.Count];
            foreach (var (bone, parentBone, offset) in Layout)
            {
                var holder = parentBone is { } p ? bones[(int)p] : root.Transform;
                var obj = world.CreateObject(HumanBones.NameOf(bone), holder);
                obj.Transform.LocalPosition = Offset(bone, offset, look.Girth) * h;
                bones[(int)bone] = obj.Transform;
                AddVisuals(world, bone, obj.Transform, h, look, materials);
            }
            if (withAnimator)
            {
                root.AddComponent<Animator>(a => a.Avatar = AvatarFor(h, look.Girth));
            }
            AddFace(root, bones[(int)HumanBone.Head]);
            return root;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// The name is part of the key, so skin and shirt of one colour still get separate materials.
    /// </summary>
    private static readonly Dictionary<(string, Color), Material> SharedMaterials = [];

    /// <summary>
    /// Rigs of the same colours share materials, so a crowd draws with few material switches. A
    /// renderer's own <see cref="Renderer.Material"/> copy is the way to tint one character.
    /// </summary>
    private static Material Shared(string name, Color color)
    {
        lock (Gate)
        {
            if (!SharedMaterials.TryGetValue((name, color), out var material))
            {
                material = new Material(name, color);
                SharedMaterials[(name, color)] = material;
            }
            return material;
        }
    }

    private sealed class Materials(HumanoidLook look)
    {
        public readonly Material Skin = Shared("Skin", look.Skin);
        public readonly Material Shirt = Shared("Shirt", look.Shirt);
        public readonly Material Trousers = Shared("Trousers", look.Trousers);
        public readonly Material Hair = Shared("Hair", look.Hair);
        public readonly Material Shoes = Shared("Shoes", look.Shoes);
        public readonly Material Ink = Shared("FaceInk", Color.White);
        public readonly Material Hat = Shared("Hat", look.Hat);
    }

    /// <summary>The face's moving parts, driven by a <see cref="Face"/> on the rig's root.</summary>
    private static void AddFace(SceneObject root, Transform head)
    {
        var face = root.AddComponent<Face>();
        face.Mouth = head.Find("Mouth")?.SceneObject.GetComponent<MeshRenderer>();
        face.Brows = head.Find("Brows")?.SceneObject.GetComponent<MeshRenderer>();
        face.Lids = head.Find("Lids")?.SceneObject.GetComponent<MeshRenderer>();
        face.MouthShapes = new HumanoidMeshes.FaceShape[HumanoidMeshes.ExpressionCount];
        face.BrowShapes = new HumanoidMeshes.FaceShape[HumanoidMeshes.ExpressionCount];
        for (var i = 0; i < HumanoidMeshes.ExpressionCount; i++)
        {
            face.MouthShapes[i] = HumanoidMeshes.Mouth(i);
            face.BrowShapes[i] = HumanoidMeshes.Brows(i);
        }
        face.LidsOpen = HumanoidMeshes.LidsOpen;
        face.LidsShut = HumanoidMeshes.LidsShut;
    }

    private static void AddVisuals(World world, HumanBone bone, Transform at, float h, HumanoidLook look, Materials m)
    {
        var g = look.Girth;
        var l = look.Limbs;
        switch (bone)
        {
            case HumanBone.Hips:
                Part(world, at, "Pelvis", HumanoidMeshes.Pelvis(g), m.Trousers, h);
                break;
            case HumanBone.Spine:
                Part(world, at, "Belly", HumanoidMeshes.Belly(g), m.Shirt, h);
                break;
            case HumanBone.Chest:
                Part(world, at, "Torso", HumanoidMeshes.Torso(g, ShoulderOf(g)), m.Shirt, h);
                break;
            case HumanBone.Neck:
                Part(world, at, "NeckPart", HumanoidMeshes.Neck, m.Skin, h);
                break;
            case HumanBone.Head:
                Part(world, at, "Face", HumanoidMeshes.Head, m.Skin, h);
                // The face lies inside the head's outline, so it leaves the head's shadow as it is.
                Part(world, at, "Eyes", HumanoidMeshes.EyesIn(look.Eyes), m.Ink, h, casts: false);
                // The moving parts of the face have meshes of their own, reshaped by its Face.
                Part(world, at, "Brows", HumanoidMeshes.Brows((int)FaceExpression.Neutral).NewMesh("Brows"), m.Hair, h, casts: false);
                Part(world, at, "Mouth", HumanoidMeshes.Mouth((int)FaceExpression.Neutral).NewMesh("Mouth"), m.Ink, h, casts: false);
                Part(world, at, "Lids", HumanoidMeshes.LidsOpen.NewMesh("Lids"), m.Skin, h, casts: false);
                if (look.HasHair)
                {
                    Part(world, at, "HairPart", look.HairStyle == HumanoidHair.Bun ? HumanoidMeshes.BunHair : HumanoidMeshes.ShortHair, m.Hair, h);
                }
                if (look.Headwear != HumanoidHeadwear.None)
                {
                    Part(world, at, "Hat", HumanoidMeshes.Hat(look.Headwear), m.Hat, h);
                }
                break;
            case HumanBone.LeftUpperArm or HumanBone.RightUpperArm:
                Part(world, at, "Sleeve", HumanoidMeshes.Limb(UpperArmTop * l, ElbowRadius * l, 0.28f, 1.3f), m.Shirt, h);
                break;
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
                Part(world, at, "Forearm", HumanoidMeshes.Limb(ElbowRadius * l * 0.9f, WristRadius * l, 0.26f), m.Skin, h);
                break;
            case HumanBone.LeftHand or HumanBone.RightHand:
                Part(world, at, "Palm", HumanoidMeshes.Hand, m.Skin, h);
                break;
            case HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg:
                Part(world, at, "Thigh", HumanoidMeshes.Limb(HipRadius * l, KneeRadius * l, 0.42f), m.Trousers, h);
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
                Part(world, at, "Shin", HumanoidMeshes.Limb(KneeRadius * l * 0.95f, AnkleRadius * l, 0.42f, 1.28f), m.Trousers, h);
                break;
            case HumanBone.LeftFoot or HumanBone.RightFoot:
                Part(world, at, "Shoe", HumanoidMeshes.Shoe, m.Shoes, h);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone");
        }
    }

    // Joint cap radii at height 1: each child's cap is no larger than its parent's, so it stays inside.
    private const float UpperArmTop = 0.068f, ElbowRadius = 0.052f, WristRadius = 0.038f;
    private const float HipRadius = 0.088f, KneeRadius = 0.066f, AnkleRadius = 0.048f;

    private static void Part(World world, Transform bone, string name, Mesh? mesh, Material material, float h, bool casts = true)
    {
        var obj = world.CreateObject(name, bone);
        obj.Transform.LocalScale = new Vector3(h);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = casts;
        });
    }
}
