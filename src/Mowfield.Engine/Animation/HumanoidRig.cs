/*
 * Builds a character as a tree of bone objects with simple meshes hung on them. One layout table
 * drives both the rig and its avatar: Build creates the bones from it, while AvatarFor records the
 * same offsets as the rest pose, so a change to the table reaches both. For each bone, Build calls
 * AddVisuals, which passes shapes and sizes to Part. Avatars and materials are cached in static
 * dictionaries behind one lock and shared between rigs, so changing a cached instance affects each
 * rig that uses it.
 */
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

    /// <summary>Overall size; 1 is about 1.75 units tall.</summary>
    public float Height { get; init; } = 1f;
}

/// <summary>
/// Builds a low-poly humanoid: the standard bones (<see cref="HumanBone"/>) as nested child objects
/// in their rest pose (standing, arms down, facing +z, feet at the root), each with a visible part
/// from primitives on a child of its own so bone scales stay 1. The rest pose is the same for every
/// rig of one height, so those rigs share an avatar.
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

    /// <summary>
    /// Keyed by the exact height, with no rounding: 1 and 1.001 get separate avatars, though both
    /// are named "Humanoid x1".
    /// </summary>
    private static readonly Dictionary<float, Avatar> Avatars = [];
    /// <summary>
    /// Guards both this class's avatar cache and its material cache.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>The shared avatar of rigs built at <paramref name="height"/>.</summary>
    public static Avatar AvatarFor(float height = 1f)
    {
        // Lookup and insertion happen under one lock, so two threads asking for a new height can't
        // each create an avatar for it.
        lock (Gate)
        {
            if (!Avatars.TryGetValue(height, out var avatar))
            {
                // The avatar is filled before it is stored, so a cached one already has its rest
                // pose. Its setters stay public, and a later call to one would alter the pose for
                // each rig of this height.
                avatar = new Avatar($"Humanoid x{height:0.##}");
                foreach (var (bone, _, offset) in Layout)
                {
                    // Must match the position Build gives the same bone. At height 2 the spine's
                    // offset of 0.1 becomes 0.2 in both places. The rotation is identity because
                    // the layout holds offsets alone.
                    avatar.SetRest(bone, offset * height, Quaternion.Identity);
                }
                Avatars[height] = avatar;
            }
            return avatar;
        }
    }

    /// <summary>
    /// Builds the rig under a new object called <paramref name="name"/>. When <paramref name="withAnimator"/>
    /// is set the root also gets an <see cref="Animator"/> with the matching avatar.
    /// </summary>
    public static SceneObject Build(World world, string name = "Character", HumanoidLook? look = null, Transform? parent = null, bool withAnimator = true)
    {
        look ??= new HumanoidLook();
        // Stands before the try, so EndBuild runs only if this call returned, and then runs even
        // when a later step throws.
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);
            // Height multiplies each offset and part size instead of scaling the root, which keeps
            // the bones' own scales out of it.
            var h = look.Height;
            var materials = new Materials(look);
            // Indexed by the bone's enum value, not by its place in the layout.
            var bones = new Transform[HumanBones.Count];
            foreach (var (bone, parentBone, offset) in Layout)
            {
                // The parent must already be in the array, so a layout row has to come after its
                // parent's row. The hips have no parent bone and hang from the root.
                var holder = parentBone is { } p ? bones[(int)p] : root.Transform;
                var obj = world.CreateObject(HumanBones.NameOf(bone), holder);
                obj.Transform.LocalPosition = offset * h;
                bones[(int)bone] = obj.Transform;
                AddVisuals(world, bone, obj.Transform, h, look, materials);
            }
            if (withAnimator)
            {
                // Added after the loop, when the whole skeleton exists, and given the avatar for
                // the same height the bones were placed with.
                root.AddComponent<Animator>(a => a.Avatar = AvatarFor(h));
            }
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

    /// <summary>
    /// Fetches the six materials once per build, so adding a part needs no further lookup or lock.
    /// </summary>
    private sealed class Materials(HumanoidLook look)
    {
        public readonly Material Skin = Shared("Skin", look.Skin);
        public readonly Material Shirt = Shared("Shirt", look.Shirt);
        public readonly Material Trousers = Shared("Trousers", look.Trousers);
        public readonly Material Hair = Shared("Hair", look.Hair);
        public readonly Material Shoes = Shared("Shoes", look.Shoes);
        public readonly Material Eyes = Shared("Eyes", look.Eyes);
    }

    private static void AddVisuals(World world, HumanBone bone, Transform at, float h, HumanoidLook look, Materials m)
    {
        // Each bone in the layout needs a case here, or the build throws. Offsets are from the
        // bone's joint at height 1; a limb part is centred halfway to the next joint, as with the
        // thigh at -0.21 on a 0.42 bone.
        switch (bone)
        {
            case HumanBone.Hips:
                Part(world, at, "Pelvis", Meshes.Cube, m.Trousers, new Vector3(0f, 0f, 0f), new Vector3(0.32f, 0.16f, 0.2f), h);
                break;
            case HumanBone.Spine:
                Part(world, at, "Belly", Meshes.UnitCapsule, m.Shirt, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.14f, 0.2f), h);
                break;
            case HumanBone.Chest:
                Part(world, at, "Torso", Meshes.UnitCapsule, m.Shirt, new Vector3(0f, 0.14f, 0f), new Vector3(0.4f, 0.17f, 0.24f), h);
                break;
            case HumanBone.Neck:
                Part(world, at, "NeckPart", Meshes.UnitCylinder, m.Skin, new Vector3(0f, 0.04f, 0f), new Vector3(0.09f, 0.05f, 0.09f), h);
                break;
            case HumanBone.Head:
                // Eyes and nose have positive z because the rig faces +z, and the left eye has
                // negative x like the other left-side bones.
                Part(world, at, "Face", Meshes.UnitSphere, m.Skin, new Vector3(0f, 0.13f, 0f), new Vector3(0.24f, 0.27f, 0.25f), h);
                Part(world, at, "LeftEye", Meshes.UnitSphere, m.Eyes, new Vector3(-0.045f, 0.15f, 0.11f), new Vector3(0.04f), h);
                Part(world, at, "RightEye", Meshes.UnitSphere, m.Eyes, new Vector3(0.045f, 0.15f, 0.11f), new Vector3(0.04f), h);
                Part(world, at, "Nose", Meshes.UnitSphere, m.Skin, new Vector3(0f, 0.11f, 0.125f), new Vector3(0.035f), h);
                if (look.HasHair)
                {
                    // Set slightly back and higher than the face, so the front stays uncovered.
                    Part(world, at, "HairPart", Meshes.UnitSphere, m.Hair, new Vector3(0f, 0.2f, -0.015f), new Vector3(0.26f, 0.17f, 0.27f), h);
                }
                break;
            case HumanBone.LeftUpperArm or HumanBone.RightUpperArm:
                Part(world, at, "Sleeve", Meshes.UnitCapsule, m.Shirt, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.16f, 0.11f), h);
                break;
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
                Part(world, at, "Forearm", Meshes.UnitCapsule, m.Skin, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.14f, 0.09f), h);
                break;
            case HumanBone.LeftHand or HumanBone.RightHand:
                Part(world, at, "Palm", Meshes.UnitSphere, m.Skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.09f, 0.11f, 0.06f), h);
                break;
            case HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg:
                Part(world, at, "Thigh", Meshes.UnitCapsule, m.Trousers, new Vector3(0f, -0.21f, 0f), new Vector3(0.15f, 0.23f, 0.15f), h);
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
                Part(world, at, "Shin", Meshes.UnitCapsule, m.Trousers, new Vector3(0f, -0.21f, 0f), new Vector3(0.12f, 0.22f, 0.12f), h);
                break;
            case HumanBone.LeftFoot or HumanBone.RightFoot:
                Part(world, at, "Shoe", Meshes.Cube, m.Shoes, new Vector3(0f, -0.04f, 0.05f), new Vector3(0.11f, 0.08f, 0.24f), h);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone");
        }
    }

    /// <summary>
    /// Centre and size are both multiplied by the height because the bone passes on no scale. A
    /// name equal to a bone's could be mistaken for that bone by a search such as the one in
    /// Avatar.Capture.
    /// </summary>
    private static void Part(World world, Transform bone, string name, Mesh mesh, Material material, Vector3 center, Vector3 size, float h)
    {
        var obj = world.CreateObject(name, bone);
        obj.Transform.LocalPosition = center * h;
        obj.Transform.LocalScale = size * h;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            // Assigns the shared instance, which is what lets rigs of equal colours draw with one
            // material.
            r.SharedMaterial = material;
        });
    }
}
