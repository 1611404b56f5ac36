namespace Mowfield.Engine.Platform;

/// <summary>The ad kinds a mediation network serves, as the flags it is initialised with.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    Banner = 2,
    RewardedVideo = 4,
    Mrec = 8,
}

public enum AdLogLevel
{
    None = 0,
    Debug = 1,
    Verbose = 2,
}

/// <summary>The screen edge a banner sits on.</summary>
public enum BannerEdge
{
    Bottom = 0,
    Top = 1,
    Right = 2,
    Left = 3,
}

/// <summary>
/// Position codes for banner and MREC views. Non-negative values are pixels from the top-left
/// corner of the screen; the negative codes below place the view by rule.
/// </summary>
public static class AdViewPosition
{
    /// <summary>Horizontal: as wide as the screen.</summary>
    public const int HorizontalSmart = -1;
    public const int HorizontalCenter = -2;
    public const int HorizontalRight = -3;
    public const int HorizontalLeft = -4;

    public const int VerticalBottom = -1;
    public const int VerticalTop = -2;
}
