using Mowfield.Engine.Core;
using Mowfield.Game.Combat;

namespace Mowfield.Content.Shared.Catalogue;

/// <summary>How a character is built: narrow and light, average, or broad and heavy.</summary>
public enum BodyBuild
{
    Slim = 0,
    Regular = 1,
    Broad = 2,
}

/// <summary>Clothes worn over the base outfit; several may be combined.</summary>
[Flags]
public enum Clothing
{
    None = 0,
    Vest = 1,
    Backpack = 2,
    Belt = 4,
    Scarf = 8,
    Skirt = 16,
    Jacket = 32,
    Hood = 64,
}

/// <summary>One outfit: the shirt, trousers and shoe colours a dress set puts on.</summary>
public sealed record Outfit(Color Shirt, Color Trousers, Color Shoes);

/// <summary>
/// A story character of the catalogue. <see cref="BodyId"/> names the body it is built on (two
/// entries may share one body in different dress sets); <see cref="DressSetId"/> is the set it
/// wears (0: none of its own). A character without <see cref="HasShoes"/> is barefoot, and
/// dress sets leave its feet alone.
/// </summary>
public sealed record StoryCharacter(int Id, string Name, int Price, int BodyId, BodyBuild Build, float Height,
    Color Skin, Outfit Outfit, Clothing Clothes, Color ClothesColor, bool HasShoes = true, int DressSetId = 0);

/// <summary>A colour choice with a price: hair colours, eye colours.</summary>
public sealed record ColourItem(int Id, string Name, int Price, Color Color);

/// <summary>A model choice with a price: glasses, hair styles (id 1 of glasses is none).</summary>
public sealed record ModelItem(int Id, string Name, int Price);

public enum WeaponKind
{
    Pistol = 0,
    Revolver = 1,
    Smg = 2,
    Rifle = 3,
    Shotgun = 4,
}

/// <summary>
/// A weapon: its model, its price and how it fires in the story level: shots per second (a burst
/// is one second's worth), the damage of each bullet, and the sideways turn in degrees that the
/// muzzle steps through shot by shot.
/// </summary>
public sealed record StoryWeapon(int Id, string Name, int Price, WeaponKind Kind, Color Body, Color Trim, float ShotsPerSecond, int Damage, float Spread = 2f)
{
    /// <summary>Pistols and revolvers are held one-handed; the rest are long guns.</summary>
    public WeaponType Type => Kind is WeaponKind.Pistol or WeaponKind.Revolver ? WeaponType.Pistol : WeaponType.Gun;
}

/// <summary>A bullet colour: the body (slot 0) and the nose (slot 1) of the two-material bullet. Free.</summary>
public sealed record BulletColour(int Id, string Name, Color Back, Color Front);

/// <summary>
/// Everything a player can buy and wear in the story mode, with its coin price: the characters,
/// their add-ons, the weapons and the bullet colours. The selection screens list these and the
/// story level builds the same things from the ids stored under the settings keys
/// ("SelectedPlayerID", "SelectedWeaponID", "SelectedBulletID", "SelectedGlassesID",
/// "SelectedHairID", "SelectedHairColorID", "SelectedEyesID", "SelectedDressSetID").
/// </summary>
public static class StoryCatalogue
{
    private static readonly Outfit ScoutField = new(Color.FromHex("#5E8C31"), Color.FromHex("#C2A36B"), Color.FromHex("#6D4C2F"));
    private static readonly Outfit ScoutNight = new(Color.FromHex("#2B2F3A"), Color.FromHex("#14161C"), Color.FromHex("#0B0B0E"));

    /// <summary>The two dress sets: material replacements on the scout's body.</summary>
    public static readonly IReadOnlyDictionary<int, Outfit> DressSets = new Dictionary<int, Outfit>
    {
        [1] = ScoutField,
        [2] = ScoutNight,
    };

    public static readonly IReadOnlyList<StoryCharacter> Characters =
    [
        new(1, "Rookie", 0, 1, BodyBuild.Regular, 1f, Color.FromHex("#F1C7A1"),
            new(Color.FromHex("#2F80ED"), Color.FromHex("#34495E"), Color.FromHex("#F5F5F5")), Clothing.None, Color.White),
        new(2, "Scout", 300, 2, BodyBuild.Slim, 1.05f, Color.FromHex("#E0AC84"),
            ScoutField, Clothing.Backpack | Clothing.Belt, Color.FromHex("#8D6E3F"), DressSetId: 1),
        new(3, "Brute", 600, 3, BodyBuild.Broad, 1.1f, Color.FromHex("#A8704A"),
            new(Color.FromHex("#C0392B"), Color.FromHex("#2C2C2C"), Color.FromHex("#3E2A1C")), Clothing.Belt | Clothing.Vest, Color.FromHex("#4A4A4A")),
        new(4, "Medic", 900, 4, BodyBuild.Regular, 0.95f, Color.FromHex("#F6D5B8"),
            new(Color.FromHex("#F4F6F7"), Color.FromHex("#138D75"), Color.FromHex("#FFFFFF")), Clothing.Scarf, Color.FromHex("#E53935")),
        new(5, "Agent", 1200, 5, BodyBuild.Slim, 1f, Color.FromHex("#8D5B3C"),
            new(Color.FromHex("#FFFFFF"), Color.FromHex("#1C1C24"), Color.FromHex("#101010")), Clothing.Jacket, Color.FromHex("#1C1C24")),
        new(6, "Runner", 1500, 6, BodyBuild.Slim, 0.92f, Color.FromHex("#F3CFAF"),
            new(Color.FromHex("#FF6FA8"), Color.FromHex("#FFD54F"), Color.FromHex("#F3CFAF")), Clothing.Skirt, Color.FromHex("#7E57C2"), HasShoes: false),
        new(7, "Night Scout", 800, 2, BodyBuild.Slim, 1.05f, Color.FromHex("#E0AC84"),
            ScoutNight, Clothing.Backpack | Clothing.Belt | Clothing.Hood, Color.FromHex("#1B1D22"), DressSetId: 2),
    ];

    /// <summary>Glasses: id 1 is none (free), so a player can take them off again.</summary>
    public static readonly IReadOnlyList<ModelItem> Glasses =
    [
        new(1, "No glasses", 0),
        new(2, "Round", 100),
        new(3, "Square", 150),
        new(4, "Shades", 200),
    ];

    public static readonly IReadOnlyList<ModelItem> Hair =
    [
        new(1, "Short", 0),
        new(2, "Spiky", 120),
        new(3, "Ponytail", 180),
        new(4, "Mohawk", 240),
    ];

    public static readonly IReadOnlyList<ColourItem> HairColours =
    [
        new(1, "Brown", 0, Color.FromHex("#5D3A1A")),
        new(2, "Black", 60, Color.FromHex("#1A1A1A")),
        new(3, "Blonde", 80, Color.FromHex("#E8C15A")),
        new(4, "Red", 100, Color.FromHex("#B7410E")),
        new(5, "Blue", 120, Color.FromHex("#2E6FD8")),
        new(6, "Pink", 140, Color.FromHex("#F06292")),
    ];

    public static readonly IReadOnlyList<ColourItem> EyeColours =
    [
        new(1, "Brown", 0, Color.FromHex("#5B3A1E")),
        new(2, "Blue", 90, Color.FromHex("#1E88E5")),
        new(3, "Green", 90, Color.FromHex("#2E9D46")),
        new(4, "Violet", 150, Color.FromHex("#8E24AA")),
    ];

    public static readonly IReadOnlyList<StoryWeapon> Weapons =
    [
        new(1, "Pistol", 0, WeaponKind.Pistol, Color.FromHex("#3A3F44"), Color.FromHex("#9AA3AB"), 3f, 20),
        new(2, "Revolver", 250, WeaponKind.Revolver, Color.FromHex("#8C9399"), Color.FromHex("#6D4C2F"), 1.5f, 45),
        new(3, "SMG", 500, WeaponKind.Smg, Color.FromHex("#2B2B2B"), Color.FromHex("#F9A825"), 7f, 12),
        new(4, "Rifle", 800, WeaponKind.Rifle, Color.FromHex("#4E5B31"), Color.FromHex("#2B2B2B"), 5f, 30),
        new(5, "Shotgun", 1200, WeaponKind.Shotgun, Color.FromHex("#5D4037"), Color.FromHex("#3A3F44"), 1.2f, 70),
    ];

    public static readonly IReadOnlyList<BulletColour> Bullets =
    [
        new(1, "Brass", Color.FromHex("#C9A227"), Color.FromHex("#B87333")),
        new(2, "Tracer", Color.FromHex("#FF7043"), Color.FromHex("#D32F2F")),
        new(3, "Plasma", Color.FromHex("#4FC3F7"), Color.FromHex("#1565C0")),
        new(4, "Toxic", Color.FromHex("#9CCC65"), Color.FromHex("#2E7D32")),
    ];

    public static StoryCharacter? Character(int id) => Find(Characters, id, c => c.Id);

    public static StoryWeapon? Weapon(int id) => Find(Weapons, id, w => w.Id);

    public static BulletColour? Bullet(int id) => Find(Bullets, id, b => b.Id);

    private static T? Find<T>(IReadOnlyList<T> list, int id, Func<T, int> idOf) where T : class
    {
        foreach (var item in list)
        {
            if (idOf(item) == id)
            {
                return item;
            }
        }
        return null;
    }
}
