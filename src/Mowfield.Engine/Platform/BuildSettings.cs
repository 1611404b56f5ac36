using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mowfield.Engine;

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
