using System.Text.Json;
using System.Text.Json.Serialization;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>
/// Values that differ per build (store, ad account): read from a JSON file shipped beside the
/// program, registered in <see cref="World.Services"/> so scenes and services pick them up.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "build-settings.json";

    [JsonPropertyName("adAppKey")]
    public string AdAppKey { get; set; } = "";

    [JsonPropertyName("packageIdentifier")]
    public string PackageIdentifier { get; set; } = "";

    [JsonPropertyName("storePagePrefix")]
    public string StorePagePrefix { get; set; } = "";

    [JsonPropertyName("privacyPolicyUrl")]
    public string PrivacyPolicyUrl { get; set; } = "";

    [JsonPropertyName("privacyPolicyUrlIos")]
    public string PrivacyPolicyUrlIos { get; set; } = "";

    /// <summary>The settings file shipped beside the program.</summary>
    public static BuildSettings LoadBesideProgram(Logger? log = null) => Load(Path.Combine(AppContext.BaseDirectory, FileName), log);

    /// <summary>
    /// Reads the file; a missing or broken file, or a value missing from it, takes the value of
    /// <paramref name="shipped"/> (what the build ships), with one warning.
    /// </summary>
    public static BuildSettings Load(string path, BuildSettings shipped, Logger? log = null)
    {
        BuildSettings? read = null;
        try
        {
            read = JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            (log ?? Log.Current).Warning($"Build settings cannot be read ({path}): using the shipped values.");
            return shipped.Copy();
        }
        if (read == null)
        {
            (log ?? Log.Current).Warning($"Build settings hold no values ({path}): using the shipped values.");
            return shipped.Copy();
        }
        var missing = new List<string>();
        read.AdAppKey = Pick(read.AdAppKey, shipped.AdAppKey, "adAppKey", missing);
        read.PackageIdentifier = Pick(read.PackageIdentifier, shipped.PackageIdentifier, "packageIdentifier", missing);
        read.StorePagePrefix = Pick(read.StorePagePrefix, shipped.StorePagePrefix, "storePagePrefix", missing);
        read.PrivacyPolicyUrl = Pick(read.PrivacyPolicyUrl, shipped.PrivacyPolicyUrl, "privacyPolicyUrl", missing);
        read.PrivacyPolicyUrlIos = Pick(read.PrivacyPolicyUrlIos, shipped.PrivacyPolicyUrlIos, "privacyPolicyUrlIos", missing);
        if (missing.Count > 0)
        {
            (log ?? Log.Current).Warning($"Build settings lack {string.Join(", ", missing)} ({path}): using the shipped values for them.");
        }
        return read;
    }

    public BuildSettings Copy() => (BuildSettings)MemberwiseClone();

    private static string Pick(string? value, string shipped, string name, List<string> missing)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            return value;
        }
        missing.Add(name);
        return shipped;
    }

    /// <summary>Reads the file; a missing or broken file gives empty settings and one warning.</summary>
    public static BuildSettings Load(string path, Logger? log = null)
    {
        try
        {
            return JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path)) ?? new BuildSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            (log ?? Log.Current).Warning("Build settings cannot be read: " + path);
            return new BuildSettings();
        }
    }
}
