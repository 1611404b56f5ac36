using System.Globalization;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Game.Core;

namespace Mowfield.Content.Framework.Customisation;

/// <summary>
/// The keys of every text the character modification screen shows. The words themselves, in
/// English, Chinese and Vietnamese, are rows of the string tables; the screen is built with the
/// English ones and its labels follow the chosen language. Item names are keyed by kind and id
/// ("character.3", "weapon.1", ...); their English is the catalogue's.
/// </summary>
public static class CustomiseTexts
{
    public const string TitleCharacter = "customise.title.character";
    public const string TitleWeapon = "customise.title.weapon";
    public const string TabCharacter = "customise.tab.character";
    public const string TabWeapon = "customise.tab.weapon";
    public const string TabGlasses = "customise.tab.glasses";
    public const string TabHair = "customise.tab.hair";
    public const string TabHairColour = "customise.tab.haircolour";
    public const string TabEyes = "customise.tab.eyes";
    public const string Buy = "customise.buy";
    public const string BuyAll = "customise.buyAll";
    public const string Select = "customise.select";
    public const string Selected = "customise.selected";
    public const string Yes = "customise.yes";
    public const string No = "customise.no";
    public const string Ok = "customise.ok";
    public const string Bullets = "customise.bullets";
    public const string ConfirmTitle = "customise.confirm.title";
    public const string ConfirmPay = "customise.confirm.pay";
    public const string ConfirmCoins = "customise.confirm.coins";
    public const string ConfirmOne = "customise.confirm.one";
    public const string ConfirmAll = "customise.confirm.all";
    public const string ConfirmAllHeading = "customise.confirm.allHeading";
    public const string ConfirmInsteadOf = "customise.confirm.insteadOf";
    public const string ShortTitle = "customise.short.title";
    public const string ShortHeading = "customise.short.heading";

    public const string CharacterItem = "character";
    public const string WeaponItem = "weapon";
    public const string BulletItem = "bullet";
    public const string GlassesItem = "glasses";
    public const string HairItem = "hair";
    public const string HairColourItem = "haircolour";
    public const string EyesItem = "eyes";

    private static readonly string[] ScreenKeys =
    [
        TitleCharacter, TitleWeapon, TabCharacter, TabWeapon, TabGlasses, TabHair, TabHairColour, TabEyes,
        Buy, BuyAll, Select, Selected, Yes, No, Ok, Bullets,
        ConfirmTitle, ConfirmPay, ConfirmCoins, ConfirmOne, ConfirmAll, ConfirmAllHeading, ConfirmInsteadOf,
        ShortTitle, ShortHeading,
    ];

    /// <summary>Every key the screen shows: its own words and the name of every catalogue item.</summary>
    public static IReadOnlyList<string> Keys { get; } = AllKeys();

    private static List<string> AllKeys()
    {
        var keys = new List<string>(ScreenKeys);
        foreach (var c in StoryCatalogue.Characters)
        {
            keys.Add(ItemKey(CharacterItem, c.Id));
        }
        foreach (var w in StoryCatalogue.Weapons)
        {
            keys.Add(ItemKey(WeaponItem, w.Id));
        }
        foreach (var b in StoryCatalogue.Bullets)
        {
            keys.Add(ItemKey(BulletItem, b.Id));
        }
        foreach (var g in StoryCatalogue.Glasses)
        {
            keys.Add(ItemKey(GlassesItem, g.Id));
        }
        foreach (var h in StoryCatalogue.Hair)
        {
            keys.Add(ItemKey(HairItem, h.Id));
        }
        foreach (var c in StoryCatalogue.HairColours)
        {
            keys.Add(ItemKey(HairColourItem, c.Id));
        }
        foreach (var e in StoryCatalogue.EyeColours)
        {
            keys.Add(ItemKey(EyesItem, e.Id));
        }
        return keys;
    }

    public static string ItemKey(string kind, int id) => kind + "." + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The English name of item <paramref name="id"/> of a kind.</summary>
    public static string Item(string kind, int id) => Get(ItemKey(kind, id));

    /// <summary>The English text of <paramref name="key"/>, as the screen is built with it (an unknown key shows as itself, so the gap is seen).</summary>
    public static string Get(string key) => Texts.Get(key, Languages.English);

    /// <summary>The text of <paramref name="key"/> in the language chosen now.</summary>
    public static string Current(string key) => Texts.Get(key);
}
