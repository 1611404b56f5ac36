/*
 * Checks how BuildSettings.Load combines a JSON file with fallback values. Each test gives it a
 * path, a fallback and a Logger whose entries a LogCapture collects, then looks at both the
 * settings and the warnings. A good file must load silently, an unusable one must yield the whole
 * fallback, and an incomplete one must be filled in value by value.
 */
using System.Text.Json;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Desktop.Tests;

/// <summary>The per-build values beside the program, and what stands in when their file is broken.</summary>
public class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own, which Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-settings").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Comparing serialized text checks all the serialized values in one assertion and shows the
    /// differing one on failure.
    /// </summary>
    private static string Json(BuildSettings s) => JsonSerializer.Serialize(s);

    [Fact]
    public void TheShippedValuesAreThoseOfTheShippedFile()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        // The fallback here is a blank BuildSettings, not the shipped one, so a value absent from
        // the file cannot be hidden by an identical default.
        var file = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName), new BuildSettings(), log);
        Assert.Empty(capture.Entries);
        Assert.Equal(Json(ShippedSettings.Create()), Json(file));
        Assert.Equal("com.mowfield.grass", file.PackageIdentifier);
    }

    /// <summary>
    /// Null means no file is written at all. The rest are an empty file, cut-off JSON, a JSON null,
    /// an array in place of an object, and a number where text belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"packageIdentifier\": ")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"packageIdentifier\": 42 }")]
    public void AMissingOrBrokenFileGivesTheShippedValuesWithOneWarning(string? content)
    {
        var path = Path.Combine(_folder, BuildSettings.FileName);
        if (content != null)
        {
            File.WriteAllText(path, content);
        }
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        var settings = BuildSettings.Load(path, ShippedSettings.Create(), log);
        Assert.Equal(Json(ShippedSettings.Create()), Json(settings));
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("shipped values", warning.Message);
    }

    [Fact]
    public void ValuesMissingFromTheFileAreTheShippedOnesAndNamedInTheWarning()
    {
        var path = Path.Combine(_folder, BuildSettings.FileName);
        // One value is set, one is present but empty, and the privacy address is left out; empty
        // and absent must both fall back.
        File.WriteAllText(path, "{ \"adAppKey\": \"other-key\", \"packageIdentifier\": \"\" }");
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        var settings = BuildSettings.Load(path, ShippedSettings.Create(), log);
        Assert.Equal("other-key", settings.AdAppKey);
        Assert.Equal("com.mowfield.grass", settings.PackageIdentifier);
        Assert.Equal(ShippedSettings.Create().PrivacyPolicyUrl, settings.PrivacyPolicyUrl);
        var warning = Assert.Single(capture.Entries);
        Assert.Contains("packageIdentifier", warning.Message);
        // The warning lists replaced values only, so the key that the file did supply must not
        // appear.
        Assert.DoesNotContain("adAppKey", warning.Message);
    }
}
