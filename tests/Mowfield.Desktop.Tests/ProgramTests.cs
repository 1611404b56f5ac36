using System.Diagnostics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine;

namespace Mowfield.Desktop.Tests;

/// <summary>The program run as a player or a script runs it, without a window.</summary>
public class ProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-program").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    internal static (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mowfield.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private string PrefsPath => SqlitePreferenceStore.DefaultPath(_folder);

    private void Store(string key, int value)
    {
        using var prefs = new SqlitePreferenceStore(PrefsPath, new Logger());
        prefs.SetInt(key, value);
        prefs.Flush();
    }

    private bool Stored(string key)
    {
        using var prefs = new SqlitePreferenceStore(PrefsPath, new Logger());
        return prefs.HasKey(key);
    }

    [Fact]
    public void Progress_survives_a_run_and_reset_progress_deletes_it_without_asking()
    {
        Store("StorageGem", 250);
        var kept = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder);
        Assert.Equal(0, kept.ExitCode);
        Assert.True(Stored("StorageGem"));

        var reset = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder, "--reset-progress");
        Assert.Equal(0, reset.ExitCode);
        Assert.Contains("Stored progress deleted.", reset.Stdout);
        Assert.False(Stored("StorageGem"));
    }

    [Fact]
    public void Reset_progress_on_a_data_folder_not_made_yet_starts_fresh()
    {
        var fresh = Path.Combine(_folder, "not-yet", "mowfield");
        var run = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", fresh, "--reset-progress");
        Assert.Equal(0, run.ExitCode);
        Assert.True(Directory.Exists(fresh));
    }

    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--window", "huge")]
    [InlineData("--script", "/no/such/file")]
    public void Bad_arguments_exit_non_zero_with_one_line_and_nothing_else(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("mowfield: ", line);
    }
}
