using Mowfield.Engine.Platform;

namespace Mowfield.Desktop;

/// <summary>
/// The build settings this build ships in build-settings.json, for when that file is missing or
/// broken: the game then still opens its own store page and privacy policy, not somebody else's.
/// A test keeps the two the same.
/// </summary>
public static class ShippedSettings
{
    public static BuildSettings Create() => new()
    {
        AdAppKey = "mowfield-android-7f3c21",
        PackageIdentifier = "com.mowfield.grass",
        StorePagePrefix = "https://play.google.com/store/apps/details?id=",
        PrivacyPolicyUrl = "https://mowfield.example/privacy",
        PrivacyPolicyUrlIos = "https://mowfield.example/privacy",
    };
}
