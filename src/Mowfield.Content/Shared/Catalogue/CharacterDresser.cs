/*
 * Turns an entry of the story catalogue into a dressed scene object that is ready to use. The id
 * overload of Build looks the entry up and passes it to the main overload, which raises the rig,
 * gathers its shirt, trouser and shoe renderers, lays clothing over it, then adds hair models and
 * glasses, all switched off. The matching records go to the AddonsHandler last, once the objects
 * they point at exist. Catalogue ids tie each record to its model. Plain materials come from a
 * static cache shared by all builds and guarded by a lock, while the hair material is made anew
 * for each character.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Customisation;

namespace Mowfield.Content.Shared.Catalogue;

/// <summary>A character built by <see cref="CharacterDresser"/>, with the parts its add-ons act on.</summary>
public sealed record DressedCharacter(
    StoryCharacter Character,
    SceneObject Root,
    AddonsHandler Addons,
    PlayerSetEnabler? DressSets,
    MeshRenderer Eyes,
    MeshRenderer Brows,
    Material HairMaterial,
    HairHolder HairHolder,
    SceneObject HairPoint,
    IReadOnlyDictionary<int, SceneObject> Glasses,
    SceneObject WeaponPoint,
    IReadOnlyList<MeshRenderer> ShirtParts,
    IReadOnlyList<MeshRenderer> TrouserParts,
    IReadOnlyList<MeshRenderer> ShoeParts);

/// <summary>
/// The one builder of a story character: the humanoid rig in the character's build, colours and
/// clothes, with every add-on it can wear (glasses, hair models on their holder, the hair colour
/// on its own hair material, eyes whose iris is the eye mesh's second material slot, dress sets
/// as material replacements, shoes where it has them). The add-on applier on the root puts the
/// stored choices on whenever the character is enabled, so the selection screens' preview and
/// the story level show the same character.
/// </summary>
public static class CharacterDresser
{
    /// <summary>The eye mesh's slot that holds the iris colour.</summary>
    public const int IrisSlot = 1;

    /// <summary>
    /// Held for the whole look-up-or-create step in Material, so two threads asking for the same
    /// new material cannot each make one.
    /// </summary>
    private static readonly Lock Gate = new();
    /// <summary>
    /// Keyed by material name followed by the colour's text. Entries are made on first use and
    /// nothing removes them, so a change made to one of these materials would show on each
    /// character wearing it.
    /// </summary>
    private static readonly Dictionary<string, Material> Shared = [];

    /// <summary>The white of the eyes (slot 0 of the eye mesh).</summary>
    public static Material EyeWhite => Material("EyeWhite", Color.FromHex("#F7F7F2"));

    /// <summary>The iris material of an eye colour of the catalogue.</summary>
    public static Material EyeMaterial(ColourItem eye) => Material("Iris " + eye.Name, eye.Color);

    /// <summary>Builds the character of the catalogue with id <paramref name="characterId"/>; null (and one log line) for an unknown id.</summary>
    public static DressedCharacter? Build(World world, int characterId, Transform? parent = null, string? name = null)
    {
        // An unknown id is an expected case here and gives null, whereas an entry with an unknown
        // build, or a catalogue id without a model, throws further down.
        var character = StoryCatalogue.Character(characterId);
        if (character == null)
        {
            world.Log.Error("No story character with id " + characterId);
            return null;
        }
        return Build(world, character, parent, name);
    }

    public static DressedCharacter Build(World world, StoryCharacter c, Transform? parent = null, string? name = null)
    {
        // Body height factor. Offsets and sizes below are written for a height of 1 and multiplied
        // by it, either number by number or through a scaled parent object.
        var h = c.Height;
        // The first factor widens the trunk and the second thickens the limbs. AddClothes repeats
        // the girth numbers in its own switch, so a change here must be made there too or clothes
        // will no longer fit the body.
        var (girth, limbs) = c.Build switch
        {
            BodyBuild.Slim => (0.86f, 0.88f),
            BodyBuild.Regular => (1f, 1f),
            BodyBuild.Broad => (1.22f, 1.2f),
            _ => throw new ArgumentOutOfRangeException(nameof(c), c.Build, "not a body build"),
        };
        // A barefoot character passes its skin colour for the shoes, so whatever the rig draws
        // there matches the legs. The rig's own hair is turned off because hair comes from the
        // swappable models built below.
        var look = new HumanoidLook
        {
            Girth = girth,
            Limbs = limbs,
            Skin = c.Skin,
            Shirt = c.Outfit.Shirt,
            Trousers = c.Outfit.Trousers,
            Shoes = c.HasShoes ? c.Outfit.Shoes : c.Skin,
            HasHair = false,
            Height = h,
        };
        var root = HumanoidRig.Build(world, name ?? c.Name, look, parent);
        var animator = root.GetComponent<Animator>()!;
        // A controller with a single idle state, made for this character alone, replaces whatever
        // the rig's animator held.
        var idle = new AnimationController("StoryIdle");
        idle.AddLayer("Base").AddState("Idle", HumanoidClips.Idle);
        animator.Controller = idle;

        var hips = Bone(root, HumanBone.Hips);
        var chest = Bone(root, HumanBone.Chest);
        var head = Bone(root, HumanBone.Head);
        var neck = Bone(root, HumanBone.Neck);

        // These three lists are what a dress set recolours. Names are matched whole, so clothing
        // such as JacketSleeve is not taken for Sleeve and keeps its own material.
        var shirt = Parts(root, "Torso", "Belly", "Sleeve");
        var trousers = Parts(root, "Pelvis", "Thigh", "Shin");
        // An empty list, not null, marks a barefoot character, so the dress set code can loop over
        // it without a special case.
        var shoes = c.HasShoes ? Parts(root, "Shoe") : [];
        AddClothes(root, chest, hips, neck, c, h, limbs);

        // Eyes: the rig's baked eyes give way to the mesh of two slots, whites and irises, so an
        // eye colour is a material swap.
        var eyes = head.Transform.Find("Eyes")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Mesh and materials must change together, since the materials below are laid out for this
        // mesh's two slots.
        eyes.Mesh = HumanoidMeshes.Eyes;
        // The order matters: the iris must sit at index IrisSlot, the slot the add-on handler is
        // told to change. The first catalogue colour is the starting one, so the eye colour list,
        // like the hair colour list below, must not be empty.
        eyes.SharedMaterials = [EyeWhite, EyeMaterial(StoryCatalogue.EyeColours[0])];

        // The hair material is this character's own: brows and every hair model share it.
        var hairMaterial = new Material("Hair " + c.Name, StoryCatalogue.HairColours[0].Color);
        var brows = head.Transform.Find("Brows")!.SceneObject.GetComponent<MeshRenderer>()!;
        brows.SharedMaterial = hairMaterial;
        // The offset is multiplied by h and the point itself is scaled by h, so a hair model
        // placed here can keep its height-1 measures. With h = 0.9 the point sits 0.18 above the
        // head bone and a cap 0.265 wide comes out about 0.24 wide.
        var hairPoint = head.Child("HairPoint").At(new Vector3(0f, 0.2f, -0.015f) * h).Scaled(h);
        var holderObject = root.Child("HairHolder");
        var identifiers = new List<Identifier>();
        // One model for each catalogue style is built up front and hidden under the holder, which
        // is not scaled by h. The Identifier carries the style id, the same id the hair records
        // below use, so the two loops must run over the same list.
        foreach (var style in StoryCatalogue.Hair)
        {
            var model = holderObject.Child("Hair " + style.Name);
            BuildHair(model, style.Id, hairMaterial);
            identifiers.Add(model.Add<Identifier>(i => i.id = style.Id));
            model.SetActive(false);
        }
        var holder = holderObject.Add<HairHolder>(x => x.identifiers = identifiers.ToArray());

        // Frames hang on the head from the start, hidden. The "no glasses" entry gives no object
        // and so gets neither a dictionary entry nor a record.
        var glasses = new Dictionary<int, SceneObject>();
        foreach (var model in StoryCatalogue.Glasses)
        {
            var obj = BuildGlasses(head, model.Id, h);
            if (obj != null)
            {
                obj.SetActive(false);
                glasses[model.Id] = obj;
            }
        }

        // Only the offset follows the height; the point itself is not scaled, unlike the hair
        // point.
        var weaponPoint = Bone(root, HumanBone.RightHand).Child("WeaponPoint").At(new Vector3(0f, -0.08f, 0.02f) * h);

        // Stays null for a character without a dress set, so users of DressedCharacter.DressSets
        // must check for that.
        PlayerSetEnabler? dressSets = null;
        if (c.DressSetId > 0)
        {
            // The enabler gets all sets of the catalogue, not just the one named by DressSetId;
            // the id only decides here whether the character has the component at all.
            dressSets = root.Add<PlayerSetEnabler>(e => e.materials = DressSetsFor(c, shirt, trousers, shoes));
        }

        var hairRecords = new List<AddonsHandler.Hair>();
        foreach (var style in StoryCatalogue.Hair)
        {
            // Each style shares the one placement point; the model itself is found through the
            // holder by id.
            hairRecords.Add(new AddonsHandler.Hair { name = style.Name, id = style.Id, placementObject = hairPoint });
        }
        var glassesRecords = new List<AddonsHandler.Glasses>();
        foreach (var (id, obj) in glasses)
        {
            glassesRecords.Add(new AddonsHandler.Glasses { name = obj.Name, id = id, associatedObject = obj });
        }
        var eyeRecords = new List<AddonsHandler.Eye>();
        foreach (var eye in StoryCatalogue.EyeColours)
        {
            eyeRecords.Add(new AddonsHandler.Eye { name = eye.Name, id = eye.Id, eyeMaterial = EyeMaterial(eye) });
        }
        var colourRecords = new List<AddonsHandler.HairColor>();
        foreach (var colour in StoryCatalogue.HairColours)
        {
            colourRecords.Add(new AddonsHandler.HairColor { name = colour.Name, id = colour.Id, hairColor = colour.Color });
        }
        // Added after everything it refers to: the records, the eye and brow renderers and the
        // filled hair holder.
        var addons = root.Add<AddonsHandler>(a =>
        {
            a.hasGlasses = true;
            a.glasses = glassesRecords.ToArray();
            a.canChangeEyeColor = true;
            a.eyes = eyeRecords.ToArray();
            a.eyeRenderer = eyes;
            // Eye records carry whole materials, so an eye colour replaces what is in this slot
            // and leaves the whites in slot 0 alone.
            a.eyeMaterialIndex = IrisSlot;
            a.canChangeHairColor = true;
            a.hairColor = colourRecords.ToArray();
            // The brows give access to the hair material: their slot 0 holds the same instance as
            // each hair model, so a colour set on that instance reaches brows and hair together.
            a.hairRenderer = brows;
            a.hairMaterialIndex = 0;
            a.canChangeHair = true;
            a.hair = hairRecords.ToArray();
            // Must be the id of a catalogue style that BuildHair can make; 1 is the plain cap.
            a.defaultHairId = 1;
            a.hairHolder = holder;
        });
        return new DressedCharacter(c, root, addons, dressSets, eyes, brows, hairMaterial, holder, hairPoint, glasses, weaponPoint, shirt, trousers, shoes);
    }

    /// <summary>
    /// Makes one set for each catalogue outfit, with one material change per renderer. A character
    /// with 4 shirt, 5 trouser and 2 shoe renderers gets 11 changes in each set, and 9 if barefoot.
    /// </summary>
    private static PlayerSetEnabler.SetStr[] DressSetsFor(StoryCharacter c, List<MeshRenderer> shirt, List<MeshRenderer> trousers, List<MeshRenderer> shoes)
    {
        var sets = new List<PlayerSetEnabler.SetStr>();
        foreach (var (id, outfit) in StoryCatalogue.DressSets)
        {
            var changes = new List<PlayerSetEnabler.SetStr.MatStr>();
            Replace(changes, shirt, Material("Shirt set " + id, outfit.Shirt));
            Replace(changes, trousers, Material("Trousers set " + id, outfit.Trousers));
            // Barefoot characters have no shoes for a set to change.
            Replace(changes, shoes, Material("Shoes set " + id, outfit.Shoes));
            sets.Add(new PlayerSetEnabler.SetStr { id = id, materialsToChange = changes.ToArray() });
        }
        return sets.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list, so calls for shirt, trousers and shoes add up. Slot 0 is the
    /// one replaced on each renderer, and an empty renderer list adds nothing.
    /// </summary>
    private static void Replace(List<PlayerSetEnabler.SetStr.MatStr> changes, List<MeshRenderer> renderers, Material material)
    {
        foreach (var r in renderers)
        {
            changes.Add(new PlayerSetEnabler.SetStr.MatStr { renderer = r, index = 0, material = material });
        }
    }

    /// <summary>
    /// Each flag is tested on its own, so garments can be combined. Parts are hung on the bone they
    /// should move with, and most share the one cloth material in the character's clothes colour.
    /// </summary>
    private static void AddClothes(SceneObject root, SceneObject chest, SceneObject hips, SceneObject neck, StoryCharacter c, float h, float limbs)
    {
        var cloth = Material("Clothes " + c.ClothesColor, c.ClothesColor);
        // Same numbers as the girth in Build, which is not passed in. The fallback of 1 covers
        // Regular; an unknown build has already thrown there.
        var wide = c.Build switch
        {
            BodyBuild.Slim => 0.86f,
            BodyBuild.Broad => 1.22f,
            _ => 1f,
        };
        if (c.Clothes.HasFlag(Clothing.Vest))
        {
            // An open vest: a shell just over the chest's own shape, the shirt showing down the
            // open front, and a pocket on each side.
            var pocket = Material("Pocket " + c.ClothesColor, Color.Lerp(c.ClothesColor, Color.Black, 0.3f));
            // Chest depth grows at half the rate of its width: 0.24 for Regular, about 0.223 for
            // Slim (0.86) and 0.266 for Broad (1.22). The opening and pockets are placed from it
            // so that they stay at the front surface of each build.
            var depth = 0.24f * (0.5f + wide * 0.5f);
            chest.Part("Vest", HumanoidMeshes.Torso(wide, HumanoidRig.ShoulderOf(wide) - 0.03f), cloth, new Vector3(0f, -0.01f, 0f) * h, new Vector3(1.07f, 0.96f, 1.12f) * h);
            chest.Part("VestOpening", Meshes.Cube, Material("Shirt " + c.Outfit.Shirt, c.Outfit.Shirt), new Vector3(0f, 0.12f, depth * 0.55f + 0.004f) * h,
                new Vector3(0.07f * wide, 0.3f, 0.008f) * h);
            // Runs for -1 and then 1; negative x is the character's right. For a Regular build the
            // pockets sit at x = -0.1 and 0.1.
            for (var side = -1; side <= 1; side += 2)
            {
                chest.Part(side < 0 ? "PocketRight" : "PocketLeft", Meshes.Cube, pocket, new Vector3(side * 0.1f * wide, 0.04f, depth * 0.5f + 0.01f) * h,
                    new Vector3(0.08f * wide, 0.045f, 0.012f) * h);
            }
        }
        if (c.Clothes.HasFlag(Clothing.Jacket))
        {
            // A tailored jacket over the chest and down both arms to the cuffs.
            chest.Part("Jacket", HumanoidMeshes.Torso(wide, HumanoidRig.ShoulderOf(wide)), cloth, new Vector3(0f, -0.02f, 0f) * h, new Vector3(1.05f, 1f, 1.08f) * h);
            // Sleeves are parts of the upper arm bones, not of the chest, so they swing with the
            // arms. The limb factor goes into the first two measures only: for Broad, 0.074
            // becomes about 0.089 while the 0.28 stays.
            foreach (var arm in new[] { HumanBone.LeftUpperArm, HumanBone.RightUpperArm })
            {
                Bone(root, arm).Part("JacketSleeve", HumanoidMeshes.Limb(0.074f * limbs, 0.058f * limbs, 0.28f, 1.22f), cloth, Vector3.Zero, new Vector3(h));
            }
            chest.Part("ShirtFront", Meshes.Cube, Material("ShirtFront", c.Outfit.Shirt), new Vector3(0f, 0.14f, 0.136f) * h, new Vector3(0.1f, 0.24f, 0.01f) * h);
            // Set 0.007 further forward than the shirt front, which is equally thick, so the tie
            // shows on top of it; being narrower, it leaves shirt visible on both sides.
            chest.Part("Tie", Meshes.Cube, Material("Tie", Color.FromHex("#B71C1C")), new Vector3(0f, 0.12f, 0.143f) * h, new Vector3(0.035f, 0.2f, 0.01f) * h);
        }
        if (c.Clothes.HasFlag(Clothing.Backpack))
        {
            chest.Part("Backpack", Meshes.Cube, cloth, new Vector3(0f, 0.1f, -0.18f) * h, new Vector3(0.3f, 0.34f, 0.14f) * h);
        }
        if (c.Clothes.HasFlag(Clothing.Belt))
        {
            // Only the width follows the build; height and depth are the same for all builds.
            hips.Part("Belt", Meshes.Cube, Material("Belt", Color.FromHex("#3B2A1A")), new Vector3(0f, 0.07f, 0f) * h, new Vector3(0.34f * wide, 0.05f, 0.22f) * h);
        }
        if (c.Clothes.HasFlag(Clothing.Scarf))
        {
            neck.Part("Scarf", Meshes.UnitCylinder, cloth, new Vector3(0f, 0.01f, 0f) * h, new Vector3(0.17f, 0.03f, 0.17f) * h);
            // The loose end belongs to the chest and the wrap to the neck, so turning the neck
            // does not drag the end across the body.
            chest.Part("ScarfEnd", Meshes.Cube, cloth, new Vector3(0.06f, 0.17f, 0.125f) * h, new Vector3(0.055f, 0.2f, 0.02f) * h, new Vector3(8f, 0f, 6f));
        }
        if (c.Clothes.HasFlag(Clothing.Hood))
        {
            // A hood down, bunched behind the neck: the night outfit's own outline.
            chest.Part("Hood", Meshes.UnitSphere, cloth, new Vector3(0f, 0.32f, -0.1f) * h, new Vector3(0.26f, 0.14f, 0.16f) * h, new Vector3(-20f, 0f, 0f));
        }
        if (c.Clothes.HasFlag(Clothing.Skirt))
        {
            hips.Part("Skirt", HumanoidMeshes.Skirt(wide, 0.3f), cloth, Vector3.Zero, new Vector3(h));
        }
    }

    /// <summary>
    /// Adds the parts of one style to an empty model, in height-1 measures because the hair point
    /// brings the scale. Ids 1 to 4 have a model; a new catalogue style needs a case here, or
    /// building any character throws.
    /// </summary>
    private static void BuildHair(SceneObject model, int id, Material hair)
    {
        switch (id)
        {
            case 1:
                model.Part("Cap", Meshes.UnitSphere, hair, Vector3.Zero, new Vector3(0.265f, 0.17f, 0.275f));
                break;
            case 2:
                model.Part("Cap", Meshes.UnitSphere, hair, new Vector3(0f, -0.01f, 0f), new Vector3(0.26f, 0.14f, 0.27f));
                // Five spikes from x = -0.08 to 0.08 in steps of 0.04. Odd ones stand 0.05 further
                // back (z = -0.03 instead of 0.02), and the sideways tilt runs 20, 10, 0, -10, -20
                // degrees, so the row fans out from an upright middle.
                for (var i = 0; i < 5; i++)
                {
                    var x = -0.08f + i * 0.04f;
                    model.Part("Spike" + i, Meshes.Cube, hair, new Vector3(x, 0.07f, 0.02f - (i % 2) * 0.05f), new Vector3(0.045f, 0.09f, 0.045f), new Vector3(45f, 0f, 20f - i * 10f));
                }
                break;
            case 3:
                model.Part("Cap", Meshes.UnitSphere, hair, Vector3.Zero, new Vector3(0.265f, 0.16f, 0.275f));
                model.Part("Knot", Meshes.UnitSphere, hair, new Vector3(0f, -0.03f, -0.15f), new Vector3(0.09f));
                model.Part("Tail", Meshes.UnitCapsule, hair, new Vector3(0f, -0.14f, -0.17f), new Vector3(0.065f, 0.08f, 0.065f));
                break;
            case 4:
                model.Part("Cap", Meshes.UnitSphere, hair, new Vector3(0f, -0.02f, 0f), new Vector3(0.25f, 0.12f, 0.26f));
                model.Part("Crest", Meshes.Cube, hair, new Vector3(0f, 0.07f, 0f), new Vector3(0.05f, 0.1f, 0.27f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "no hair model");
        }
    }

    /// <summary>
    /// Returns null for ids up to 1, which the caller skips. Ids 2 to 4 have a frame, and a higher
    /// id throws and ends the character's build.
    /// </summary>
    private static SceneObject? BuildGlasses(SceneObject head, int id, float h)
    {
        if (id <= 1)
        {
            return null; // "no glasses"
        }
        // The frame carries the scale h, so the parts below use plain height-1 measures and must
        // not be multiplied by h again.
        var frame = head.Child("Glasses " + id).At(new Vector3(0f, 0.146f, 0.138f) * h).Scaled(h);
        var dark = Material("GlassesFrame", Color.FromHex("#1B1B1B"));
        switch (id)
        {
            case 2:
                var gold = Material("GlassesGold", Color.FromHex("#C9A227"));
                foreach (var x in new[] { -0.05f, 0.05f })
                {
                    // The quarter turn about x makes the flat disc face forward. The glass is
                    // smaller (0.048 against 0.06) and 0.002 further forward, so the gold shows as
                    // a thin ring around it.
                    frame.Part("Lens", Meshes.UnitCylinder, gold, new Vector3(x, 0f, 0f), new Vector3(0.06f, 0.004f, 0.06f), new Vector3(90f, 0f, 0f));
                    frame.Part("Glass", Meshes.UnitCylinder, Material("GlassesLens", Color.FromHex("#BFE3F2")), new Vector3(x, 0f, 0.002f), new Vector3(0.048f, 0.004f, 0.048f), new Vector3(90f, 0f, 0f));
                }
                frame.Part("Bridge", Meshes.Cube, gold, Vector3.Zero, new Vector3(0.04f, 0.008f, 0.008f));
                Arms(frame, gold);
                break;
            case 3:
                var shell = Material("GlassesShell", Color.FromHex("#8E5A2B"));
                foreach (var x in new[] { -0.05f, 0.05f })
                {
                    // The rim is a solid block, not a ring: the smaller glass sits slightly proud
                    // of it and leaves a border of 0.008 on each side.
                    frame.Part("Rim", Meshes.Cube, shell, new Vector3(x, 0f, 0f), new Vector3(0.07f, 0.05f, 0.01f));
                    frame.Part("Glass", Meshes.Cube, Material("GlassesLens", Color.FromHex("#BFE3F2")), new Vector3(x, 0f, 0.004f), new Vector3(0.054f, 0.034f, 0.006f));
                }
                frame.Part("Bridge", Meshes.Cube, shell, Vector3.Zero, new Vector3(0.03f, 0.012f, 0.01f));
                Arms(frame, shell);
                break;
            case 4:
                frame.Part("Visor", Meshes.Cube, dark, Vector3.Zero, new Vector3(0.2f, 0.048f, 0.014f));
                // Pushed forward so that its front lies just ahead of the visor's; flush with it,
                // the highlight would be hidden inside the block.
                frame.Part("Shine", Meshes.Cube, Material("GlassesShine", Color.FromHex("#455A64")), new Vector3(-0.05f, 0.01f, 0.008f), new Vector3(0.05f, 0.01f, 0.002f));
                Arms(frame, dark);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "no glasses model");
        }
        return frame;
    }

    private static void Arms(SceneObject frame, Material material)
    {
        // Centred at half its length of 0.13, so each arm starts at the frame's plane (z = 0) and
        // runs straight back along the head.
        frame.Part("ArmL", Meshes.Cube, material, new Vector3(-0.1f, 0f, -0.065f), new Vector3(0.008f, 0.008f, 0.13f));
        frame.Part("ArmR", Meshes.Cube, material, new Vector3(0.1f, 0f, -0.065f), new Vector3(0.008f, 0.008f, 0.13f));
    }

    /// <summary>
    /// Searches the whole tree below the root by the bone's name and throws if it is missing, so a
    /// rig that does not fit fails while being built and not later as a null.
    /// </summary>
    private static SceneObject Bone(SceneObject root, HumanBone bone) =>
        root.Transform.FindDeep(HumanBones.NameOf(bone))?.SceneObject ?? throw new InvalidOperationException("The rig has no " + bone);

    /// <summary>
    /// Collects renderers whose object name equals one of the names, hidden ones included. Left and
    /// right parts may share a name and are both taken. A name that matches nothing raises no error
    /// and just gives a shorter list, so the names passed in must follow the rig's.
    /// </summary>
    private static List<MeshRenderer> Parts(SceneObject root, params string[] names)
    {
        var found = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (Array.IndexOf(names, r.SceneObject.Name) >= 0)
            {
                found.Add(r);
            }
        }
        return found;
    }

    /// <summary>Catalogue materials are shared by every character that wears them (each is a slot swap, never changed).</summary>
    private static Material Material(string name, Color color)
    {
        lock (Gate)
        {
            // The colour is part of the key because some names, such as ShirtFront, are asked for
            // in each character's own colour; on the name alone, the first colour made would be
            // given to all.
            if (!Shared.TryGetValue(name + color, out var m))
            {
                m = new Material(name, color);
                Shared[name + color] = m;
            }
            return m;
        }
    }
}
