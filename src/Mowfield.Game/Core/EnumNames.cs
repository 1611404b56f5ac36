/*
 * Turns enum values into their names by indexing arrays filled once, on first use.
 */
namespace Mowfield.Game.Core;

/// <summary>Enumeration names as stored text, cached so hot paths never format an enum.</summary>
public static class EnumNames
{
    /// <summary>
    /// GetNames orders by value, so index equals value only while the enum counts up from 0 without
    /// gaps.
    /// </summary>
    private static readonly string[] Keys = Enum.GetNames<GameConstants>();
    private static readonly string[] Modes = Enum.GetNames<GameModes>();
    private static readonly string[] CommonScenes = Enum.GetNames<CommonSceneNames>();

    public static string Of(GameConstants key) => Keys[(int)key];

    /// <summary>
    /// The uint cast turns -1 into 4294967295, so one comparison rejects negative and too-large
    /// values.
    /// </summary>
    public static string Of(GameModes mode) =>
        (uint)mode < (uint)Modes.Length ? Modes[(int)mode] : throw new ArgumentOutOfRangeException(nameof(mode), mode, null);

    public static string Of(CommonSceneNames scene) =>
        (uint)scene < (uint)CommonScenes.Length ? CommonScenes[(int)scene] : throw new ArgumentOutOfRangeException(nameof(scene), scene, null);
}
