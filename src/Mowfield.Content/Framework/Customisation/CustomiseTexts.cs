using System.Globalization;
using Mowfield.Content.Story.Catalogue;

namespace Mowfield.Content.Framework.Customisation;

/// <summary>
/// Every text the character modification screen shows, in English, by name. The screen asks
/// only this table, so the menu's string tables can replace it language by language. Item names
/// are keyed by kind and id ("character.3", "weapon.1", ...); their English is the catalogue's.
/// </summary>
public static class CustomiseTexts
{
    public const string TitleCharacter = "title.character";
    public const string TitleWeapon = "title.weapon";
    public const string TabCharacter = "tab.character";
    public const string TabWeapon = "tab.weapon";
    public const string TabGlasses = "tab.glasses";
    public const string TabHair = "tab.hair";
    public const string TabHairColour = "tab.haircolour";
    public const string TabEyes = "tab.eyes";
    public const string Buy = "button.buy";
    public const string BuyAll = "button.buyall";
    public const string Select = "button.select";
    public const string Selected = "button.selected";
    public const string Yes = "button.yes";
    public const string No = "button.no";
    public const string Ok = "button.ok";
    public const string Bullets = "label.bullets";
    public const string Free = "label.free";
    public const string ConfirmTitle = "confirm.title";
    public const string ConfirmPay = "confirm.pay";
    public const string ConfirmCoins = "confirm.coins";
    public const string ConfirmOne = "confirm.one";
    public const string ConfirmAll = "confirm.all";
    public const string ConfirmAllHeading = "confirm.allheading";
    public const string ConfirmInsteadOf = "confirm.insteadof";
    public const string ShortTitle = "short.title";
    public const string ShortHeading = "short.heading";
    public const string ShortDescription = "short.description";

    public const string CharacterItem = "character";
    public const string WeaponItem = "weapon";
    public const string BulletItem = "bullet";
    public const string GlassesItem = "glasses";
    public const string HairItem = "hair";
    public const string HairColourItem = "haircolour";
    public const string EyesItem = "eyes";

    private static readonly Dictionary<string, string> English = WithItemNames(new(StringComparer.Ordinal)
    {
        [TitleCharacter] = "CHARACTER",
        [TitleWeapon] = "WEAPON",
        [TabCharacter] = "HERO",
        [TabWeapon] = "GUNS",
        [TabGlasses] = "GLASSES",
        [TabHair] = "HAIR",
        [TabHairColour] = "COLOUR",
        [TabEyes] = "EYES",
        [Buy] = "BUY",
        [BuyAll] = "BUY ALL",
        [Select] = "SELECT",
        [Selected] = "SELECTED",
        [Yes] = "YES",
        [No] = "NO",
        [Ok] = "OK",
        [Bullets] = "BULLETS",
        [Free] = "FREE",
        [ConfirmTitle] = "Are you sure?",
        [ConfirmPay] = "Pay",
        [ConfirmCoins] = "coins",
        [ConfirmOne] = "Yours in every story level.",
        [ConfirmAll] = "Everything of this kind, yours.",
        [ConfirmAllHeading] = "Everything left",
        [ConfirmInsteadOf] = "Instead of {0} one by one.",
        [ShortTitle] = "Not enough coins",
        [ShortHeading] = "Win story levels",
        [ShortDescription] = "to earn more coins.",
    });

    private static Dictionary<string, string> WithItemNames(Dictionary<string, string> table)
    {
        foreach (var c in StoryCatalogue.Characters)
        {
            table[ItemKey(CharacterItem, c.Id)] = c.Name;
        }
        foreach (var w in StoryCatalogue.Weapons)
        {
            table[ItemKey(WeaponItem, w.Id)] = w.Name;
        }
        foreach (var b in StoryCatalogue.Bullets)
        {
            table[ItemKey(BulletItem, b.Id)] = b.Name;
        }
        foreach (var g in StoryCatalogue.Glasses)
        {
            table[ItemKey(GlassesItem, g.Id)] = g.Name;
        }
        foreach (var h in StoryCatalogue.Hair)
        {
            table[ItemKey(HairItem, h.Id)] = h.Name;
        }
        foreach (var c in StoryCatalogue.HairColours)
        {
            table[ItemKey(HairColourItem, c.Id)] = c.Name;
        }
        foreach (var e in StoryCatalogue.EyeColours)
        {
            table[ItemKey(EyesItem, e.Id)] = e.Name;
        }
        return table;
    }

    public static string ItemKey(string kind, int id) => kind + "." + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shown name of item <paramref name="id"/> of a kind.</summary>
    public static string Item(string kind, int id) => Get(ItemKey(kind, id));

    /// <summary>Every key the table holds.</summary>
    public static IReadOnlyCollection<string> Keys => English.Keys;

    /// <summary>The text of <paramref name="key"/>; an unknown key shows as itself, so the gap is seen.</summary>
    public static string Get(string key) => English.TryGetValue(key, out var text) ? text : key;
}
