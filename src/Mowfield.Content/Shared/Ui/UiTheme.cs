using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Shared.Ui;

/// <summary>A button's face and the colour of its caption and icon.</summary>
public readonly record struct ButtonStyle(string Name, Color Fill, Color Ink);

/// <summary>
/// The one look of every screen: palette, currency colours, button styles, type sizes, the
/// smallest touch target and the click sound. Screens take their colours from here and nowhere
/// else, so a gem is the same pink in the menu, the level and the ads.
/// </summary>
public static class UiTheme
{
    // ---- palette ----------------------------------------------------------------------------

    public static readonly Color Lawn = Color.FromHex("#5DBB3F");
    public static readonly Color DeepGreen = Color.FromHex("#2E7D32");
    public static readonly Color Mint = Color.FromHex("#B9F28B");
    public static readonly Color Sun = Color.FromHex("#FFC928");
    public static readonly Color Sky = Color.FromHex("#1565C0");
    public static readonly Color Cream = Color.FromHex("#FFF8E7");
    public static readonly Color Ink = Color.FromHex("#1E2A24");
    public static readonly Color Danger = Color.FromHex("#C62828");
    /// <summary>Secondary text: still 4.5:1 on the cream and white cards.</summary>
    public static readonly Color Muted = Color.FromHex("#56635C");
    /// <summary>The level's panels: deep navy, opaque so nothing behind shows through.</summary>
    public static readonly Color Night = Color.FromHex("#1F2A44");
    public static readonly Color Slate = Color.FromHex("#37474F");
    public static readonly Color Card = Color.White;
    /// <summary>Behind a dialog: the screen stays visible but clearly out of play.</summary>
    public static readonly Color Dim = new(0.03f, 0.06f, 0.05f, 0.72f);

    /// <summary>Text and glyphs on the dark panels and the coloured faces: the navy cards, the buttons, the HUD's pills.</summary>
    public static readonly Color Text = Color.White;

    /// <summary>Light marks drawn over the play or a dark face that are not text: the stick, the needle and its frame, ticks, lines.</summary>
    public static readonly Color Highlight = Color.White;

    /// <summary>Gold lettering on the navy panels, the completion banner's: about 10:1 on <see cref="Night"/>.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC83D");

    // ---- currencies -------------------------------------------------------------------------

    /// <summary>Gems, the grass game's currency: icon, amounts and the gem button all use it.</summary>
    public static readonly Color Gem = Color.FromHex("#D81B60");

    /// <summary>Coins, the story mode's currency.</summary>
    public static readonly Color Coin = Color.FromHex("#F9A825");

    // ---- buttons ----------------------------------------------------------------------------

    /// <summary>Go on: play, claim, resume, select, yes.</summary>
    public static readonly ButtonStyle Go = new("Go", DeepGreen, Text);

    /// <summary>Somewhere else: garage, home, later, OK.</summary>
    public static readonly ButtonStyle Info = new("Info", Sky, Text);

    /// <summary>Spend or earn gems: buy, free gems.</summary>
    public static readonly ButtonStyle GemOffer = new("Gem", Gem, Text);

    /// <summary>
    /// Spend coins: buy a character, a weapon, an add-on or a level. Dark ink on the coin gold, lightened
    /// a shade so the caption still reads at 4.5:1 when the button is disabled.
    /// </summary>
    public static readonly ButtonStyle CoinOffer = new("Coin", Color.FromHex("#FFD54F"), Ink);

    /// <summary>Bright and friendly: rate, restart, buy all. Dark ink, since white on yellow does not read.</summary>
    public static readonly ButtonStyle Sunny = new("Sunny", Sun, Ink);

    /// <summary>Refuse or close: no.</summary>
    public static readonly ButtonStyle Stop = new("Stop", Danger, Text);

    /// <summary>Plain white keys: back, previous, next, the machine dots.</summary>
    public static readonly ButtonStyle Plain = new("Plain", Card, Ink);

    /// <summary>Quiet choices on the level's panels: pause, no thanks, the offer's close cross.</summary>
    public static readonly ButtonStyle Quiet = new("Quiet", Slate, Text);

    /// <summary>
    /// A button that cannot be pressed now (the machine already chosen) goes a shade darker but
    /// stays opaque, so its caption still reads; the engine's default half-transparent grey washed
    /// white captions out.
    /// </summary>
    public static readonly Color DisabledTint = new(0.72f, 0.72f, 0.72f, 1f);

    /// <summary>
    /// The ring round the control keys and pads act on: white on a dark edge, seen on every button
    /// face and backdrop, and never mistaken for the gold glow of a chosen item.
    /// </summary>
    public static readonly Color FocusRing = Card;
    public static readonly Color FocusRingEdge = Ink;

    /// <summary>Every button style there is; a test holds each to the 4.5:1 text contrast, also when disabled.</summary>
    public static readonly IReadOnlyList<ButtonStyle> Buttons = [Go, Info, GemOffer, CoinOffer, Sunny, Stop, Plain, Quiet];

    /// <summary>The multiplier zones, low to high, each dark enough for white labels.</summary>
    public static readonly Color[] Zones = [Color.FromHex("#3949AB"), Color.FromHex("#2E7D32"), Color.FromHex("#C62828")];

    // ---- type -------------------------------------------------------------------------------

    /// <summary>The typeface of every screen, regular and bold; the window loads these files from its fonts folder.</summary>
    public const string FontFile = "DejaVuSans.ttf";
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";

    // One ramp of sizes for every screen, largest first, in canvas units. A screen picks the step
    // named for what it sets and writes no size of its own. Neighbouring steps (70 and 72, 76 and
    // 80, 52 to 56) are kept apart because each screen was laid out with its own.

    /// <summary>The splash's name plate.</summary>
    public const float SplashLogoSize = 160f;

    /// <summary>The game's or the mode's name on the story menu and the grass loading screen.</summary>
    public const float LogoSize = 150f;

    /// <summary>The grass menu's name plate.</summary>
    public const float MenuLogoSize = 130f;

    /// <summary>The level's completion banner.</summary>
    public const float BannerSize = 120f;

    /// <summary>The grass menu's PLAY and the race's countdown digits.</summary>
    public const float HeroSize = 110f;

    /// <summary>The story menu's PLAY and the level list's big keys.</summary>
    public const float HeroButtonSize = 100f;

    /// <summary>Panel titles: paused, level complete or failed, loading, the menu's headings.</summary>
    public const float TitleSize = 90f;

    /// <summary>The race's GALLOP, the one key the player taps in time.</summary>
    public const float ActionSize = 88f;

    /// <summary>Dialog titles ("Are you sure?") and the level list's level number.</summary>
    public const float DialogTitleSize = 84f;

    /// <summary>Card titles (the mode cards, the settings), the level list's price, the gem gain.</summary>
    public const float CardTitleSize = 80f;

    /// <summary>The not-enough dialogs' titles.</summary>
    public const float AlertTitleSize = 76f;

    /// <summary>Big figures: the writing clock, the garage's machine name and price.</summary>
    public const float FigureSize = 72f;

    /// <summary>The rate-us question and the item screens' prices.</summary>
    public const float PromptSize = 70f;

    /// <summary>The garage's SELECT.</summary>
    public const float LargeButtonSize = 68f;

    /// <summary>Headings, counters in the HUD and the menus' wallets, dialog keys and prices.</summary>
    public const float HeadingSize = 64f;

    /// <summary>Button captions, the story menu's wallets, the item name, loading lines.</summary>
    public const float ButtonSize = 60f;

    /// <summary>A lead under a title (the confirmation's item, the splash's tagline), cell numbers, keys of middle size.</summary>
    public const float LeadSize = 56f;

    /// <summary>Dialog headings on the light cards, the language label.</summary>
    public const float SubheadingSize = 54f;

    /// <summary>Short lines on a card: the page count, the not-enough heading, the Lawn key.</summary>
    public const float LineSize = 52f;

    /// <summary>Tags: the multiplier zones, the video's gems, "Locked", the language keys, the grass not-enough heading.</summary>
    public const float TagSize = 50f;

    /// <summary>Body text: tutorial cards, story cards, numbers on small keys.</summary>
    public const float BodySize = 48f;

    /// <summary>Taglines, slider labels, the privacy key.</summary>
    public const float TaglineSize = 46f;

    /// <summary>Descriptions under a dialog's heading, objective text, small keys.</summary>
    public const float DescriptionSize = 44f;

    /// <summary>Small print: card texts, the HUD's pills, HOLD.</summary>
    public const float SmallSize = 42f;

    /// <summary>The grass menu's garage key.</summary>
    public const float KeySize = 40f;

    /// <summary>Captions under a figure ("seconds left") and the machines' info lines.</summary>
    public const float CaptionSize = 38f;

    /// <summary>The diagnostics desk's caption.</summary>
    public const float FineSize = 34f;

    /// <summary>The character screen's tab captions.</summary>
    public const float TabSize = 32f;

    /// <summary>Every step of the ramp; a test holds each label of the shipped screens to one of them.</summary>
    public static readonly IReadOnlyList<float> TypeSizes =
    [
        SplashLogoSize, LogoSize, MenuLogoSize, BannerSize, HeroSize, HeroButtonSize, TitleSize, ActionSize, DialogTitleSize,
        CardTitleSize, AlertTitleSize, FigureSize, PromptSize, LargeButtonSize, HeadingSize, ButtonSize, LeadSize,
        SubheadingSize, LineSize, TagSize, BodySize, TaglineSize, DescriptionSize, SmallSize, KeySize, CaptionSize,
        FineSize, TabSize,
    ];

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>
    /// The shortest side of anything the player can press, in canvas units: with the short side of
    /// every window 1080 units, even a 540-pixel window gives at least 55 pixels (about 9 mm).
    /// </summary>
    public const float MinTouch = 110f;

    /// <summary>The canvas of a portrait window; a landscape one turns it round, so its short side is 1080 units too.</summary>
    public static readonly Vector2 PortraitReference = new(1080f, 1920f);
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);

    // ---- sound ------------------------------------------------------------------------------

    /// <summary>Every button of every screen clicks.</summary>
    public static void Click() => UiSounds.Button();

    // ---- contrast ---------------------------------------------------------------------------

    /// <summary>WCAG relative luminance of an opaque colour.</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>WCAG contrast ratio of two colours, 1 to 21; text wants at least 4.5.</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
