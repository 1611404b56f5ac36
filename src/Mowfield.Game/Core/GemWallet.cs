using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Game.Core;

/// <summary>
/// The player's gems, kept in the preference store: the grass game pays into it and the shops
/// spend from it.
/// </summary>
public static class GemWallet
{
    public const string StorageKey = "StorageGem";

    public static int Storage
    {
        get => Prefs.GetInt(StorageKey, 0);
        set => Prefs.SetInt(StorageKey, value);
    }

    private static IPreferenceStore Prefs => (World.Current ?? throw new InvalidOperationException("No running world.")).Prefs;
}
