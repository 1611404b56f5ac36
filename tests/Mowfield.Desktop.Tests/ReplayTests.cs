using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Prefs;

namespace Mowfield.Desktop.Tests;

/// <summary>One seed and one script give one outcome, in a window at any frame rate or headless.</summary>
[Trait("Category", "Window")]
public class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-replay").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // From the splash to the menu, Play, then a drive over the first field.
    private const string Script = """
        420 pointer down 135 342   # Play
        424 pointer up 135 342
        560 joystick 0 1
        640 joystick 1 0.5
        700 joystick -0.5 1
        760 joystick 0 0
        """;

    private static List<string> Store(string dataDir)
    {
        using var prefs = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(dataDir), new Logger());
        var rows = new List<string>();
        foreach (var (key, value) in prefs.Snapshot())
        {
            rows.Add($"{key}={value}");
        }
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    // The events without their wall-clock time.
    private static List<string> Events(string dataDir) =>
        JsonLinesAnalytics.ReadAll(Path.Combine(dataDir, JsonLinesAnalytics.FileName)).ConvertAll(r => $"{r.Event} {r.Status} {r.Name} {r.Initialised}");

    [WindowFact]
    public void AWindowReplayAtAnotherFrameRateEndsAsTheHeadlessReplay()
    {
        var script = Path.Combine(_folder, "drive.txt");
        File.WriteAllText(script, Script);
        var headless = Path.Combine(_folder, "headless");
        var window = Path.Combine(_folder, "window");
        string[] common = ["--seed", "5", "--window", "270x480", "--frames", "800", "--script", script];

        var h = ProgramTests.Run([.. common, "--headless", "--data-dir", headless]);
        Assert.True(h.ExitCode == 0, h.Stdout + h.Stderr);
        // Another rate than the 60 of headless frames: real frame times would play a different game.
        var w = ProgramTests.Run([.. common, "--fps", "150", "--data-dir", window]);
        Assert.True(w.ExitCode == 0, w.Stdout + w.Stderr);

        var store = Store(headless);
        // The drive really happened: the field was started and grass was cut.
        Assert.Contains(store, r => r.StartsWith("Boxes=", StringComparison.Ordinal) && r != "Boxes=0");
        Assert.Contains("progression start LevelNo1 True", Events(headless));
        Assert.Equal(store, Store(window));
        Assert.Equal(Events(headless), Events(window));
    }
}

/// <summary>The program driven from the splash by a script of keys alone, or of a simulated pad alone: no pointer event at all.</summary>
public class ScriptedDeviceRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-devices").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // Enter on the menu's ringed Play, W held to drive, Escape to pause.
    [InlineData("360 key down Enter\n362 key up Enter\n480 key down W\n700 key up W\n720 key down Escape\n722 key up Escape\n")]
    // The same with the pad: A, the left stick forward, B.
    [InlineData("360 pad down A\n362 pad up A\n480 pad axis LY 1\n700 pad axis LY 0\n720 pad down B\n722 pad up B\n")]
    public void AScriptOfOneDevicePlaysFromTheSplashIntoAFieldAndCutsGrass(string script)
    {
        var file = Path.Combine(_folder, "run.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramTests.Run("--headless", "--seed", "5", "--frames", "760", "--script", file, "--data-dir", _folder);
        Assert.True(code == 0, stdout + stderr);
        using var prefs = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(_folder), new Logger());
        Assert.True(prefs.GetInt("Boxes", 0) > 0, "no grass was cut");
        Assert.Contains(JsonLinesAnalytics.ReadAll(Path.Combine(_folder, JsonLinesAnalytics.FileName)), r => r.Name == "LevelNo1" && r.Status == "start");
    }
}
