namespace Mowfield.Content.Framework.Customisation;

/// <summary>
/// Every text the character modification screen shows, in English, by name. The screen asks
/// only this table, so the menu's string tables can replace it language by language.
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

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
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
    };

    /// <summary>Every key the table holds.</summary>
    public static IReadOnlyCollection<string> Keys => English.Keys;

    /// <summary>The text of <paramref name="key"/>; an unknown key shows as itself, so the gap is seen.</summary>
    public static string Get(string key) => English.TryGetValue(key, out var text) ? text : key;
}
