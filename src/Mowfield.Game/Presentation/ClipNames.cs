namespace Mowfield.Game.Presentation;

/// <summary>
/// The names of the game's sounds: what game code and scenes ask the audio library for, and
/// what the content registers its synthesised clips under.
/// </summary>
public static class ClipNames
{
    public const string ButtonClick = "ButtonClick";
    public const string Coin = "Coin";
    public const string GemSparkle = "GemSparkle";
    public const string Whoosh = "Whoosh";
    public const string CuttingRustle = "CuttingRustle";
    public const string PopIn = "PopIn";
    public const string PopOut = "PopOut";
    public const string WinSting = "WinSting";
    public const string FailSting = "FailSting";
    public const string Gunshot = "Gunshot";
    public const string Hit = "Hit";
    public const string Explosion = "Explosion";
    public const string Footstep = "Footstep";
    public const string MenuMusic = "MenuMusic";
    public const string GameplayMusic = "GameplayMusic";
}
