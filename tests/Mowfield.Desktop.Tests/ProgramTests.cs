/*
 * Starts mowfield.dll as a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves behind. Run and RunWith do the launching, while Store and
 * Stored open the preference database before or after a run to plant or look up a key.
 * OneErrorLine holds the rule for a refused start: nothing on stdout, one prefixed line on stderr
 * and exit code 2. xUnit makes a new instance for each test case, so each has its own data folder,
 * deleted when the case ends.
 */
using System.Diagnostics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Desktop.Tests;

/// <summary>The program run as a player or a script runs it, without a window.</summary>
public class ProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-program").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    internal static (int ExitCode, string Stdout, string Stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>Runs the program with some environment variables changed (a null value removes one).</summary>
    internal static (int ExitCode, string Stdout, string Stderr) RunWith(IReadOnlyDictionary<string, string?>? environment, string[] args, string? workingFolder = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingFolder != null)
        {
            start.WorkingDirectory = workingFolder;
        }
        // The environment begins as a copy of the test process's own, so variables not named here
        // are inherited, DISPLAY included.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        // The program is expected beside the test assembly, in the same output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mowfield.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs. Reading them only after the exit could
        // leave the program blocked on a full pipe, and the wait below would then time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The folder here is the one passed as --data-dir, and the tests rely on the program opening
    /// this same database under it.
    /// </summary>
    private string PrefsPath => SqlitePreferenceStore.DefaultPath(_folder);

    /// <summary>
    /// Flushes and closes the store before returning, so a run started afterwards finds the value
    /// on disk.
    /// </summary>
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
    public void ARunStartedInAScenePlaysAsAfterTheSplashAndKeepsTheLevelItWasGiven()
    {
        var run = Run("--headless", "--frames", "30", "--scene", "Gameplay", "--level", "3", "--data-dir", _folder, "--seed", "4");
        Assert.Equal(0, run.ExitCode);
        // The splash's run objects: the ads start and the analytics hear the grass level start.
        Assert.Contains("debug: Initialization Finished", File.ReadAllText(Path.Combine(_folder, "mowfield.log")));
        Assert.Contains("\"LevelNo1\"", File.ReadAllText(Path.Combine(_folder, "analytics.jsonl")));
        // The console hears what the run did, not the ads' start-up chatter.
        Assert.DoesNotContain("Initialization Finished", run.Stdout);
        Assert.DoesNotContain("ads...", run.Stdout);
        // Read once the run has exited. A missing key comes back as 0, so the check against 3 also
        // fails when nothing was stored.
        using var prefs = new SqlitePreferenceStore(PrefsPath, new Logger());
        Assert.Equal(3, prefs.GetInt("SelectedLevelID", 0));
    }

    [Fact]
    public void ProgressSurvivesARunAndResetProgressDeletesItWithoutAsking()
    {
        Store("StorageGem", 250);
        // An ordinary run comes first: it shows the key survives without the option, so its loss
        // further down is the work of --reset-progress.
        var kept = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder);
        Assert.Equal(0, kept.ExitCode);
        Assert.True(Stored("StorageGem"));

        var reset = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder, "--reset-progress");
        Assert.Equal(0, reset.ExitCode);
        Assert.Contains("Stored progress deleted.", reset.Stdout);
        Assert.False(Stored("StorageGem"));
    }

    [Fact]
    public void ResetProgressOnADataFolderNotMadeYetStartsFresh()
    {
        // The parent folder is missing as well, so the program has to create two levels.
        var fresh = Path.Combine(_folder, "not-yet", "mowfield");
        var run = Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", fresh, "--reset-progress");
        Assert.Equal(0, run.ExitCode);
        Assert.True(Directory.Exists(fresh));
    }

    /// <summary>
    /// /dev/zero exists but never ends, so reading it whole would not finish. In the last row the
    /// screenshot is due at frame 20 of a run that has only 10.
    /// </summary>
    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--window", "huge")]
    [InlineData("--script", "/no/such/file")]
    [InlineData("--script", "/dev/zero")]
    [InlineData("--data-dir", "")]
    [InlineData("--frames", "10", "--screenshot", "late.png", "--at-frame", "20")]
    public void BadArgumentsExitNonZeroWithOneLineAndNothingElse(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("mowfield: ", line);
    }

    /// <summary>
    /// Returns the single error line so that the caller can check the reason in it. A wrong exit
    /// code puts both streams in the failure message, since they tell what happened instead.
    /// </summary>
    private static string OneErrorLine(int code, string stdout, string stderr, int expectedCode = 2)
    {
        Assert.True(code == expectedCode, $"exit {code}: {stdout}{stderr}");
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("mowfield: ", line);
        return line;
    }

    [Fact]
    public void VersionPrintsTheVersionAndStartsNothing()
    {
        // No display and no home: a run that started the game would say so.
        var (code, stdout, stderr) = RunWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["HOME"] = _folder, ["XDG_DATA_HOME"] = null }, ["--version"], _folder);
        Assert.Equal(0, code);
        Assert.Equal($"mowfield {LaunchOptions.Version}", stdout.Trim());
        Assert.Equal("", stderr);
        // The folder is both HOME and the working folder of this run, so a file written to either
        // would show up here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    /// <summary>
    /// Without --headless these runs ask for a window. A null display removes the variable
    /// altogether, and names under .invalid are reserved so that they do not resolve.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set", "--frames", "3")]
    [InlineData(":7391", "cannot be opened", "--frames", "3")]
    [InlineData("no-such-host.invalid:0", "cannot be opened", "--screenshot", "a.png", "--at-frame", "2")]
    [InlineData(null, "DISPLAY is not set", "--benchmark")]
    public void WithoutADisplayTheWindowSaysSoInOneLineAndExits2(string? display, string reason, params string[] args)
    {
        var run = RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, [.. args, "--data-dir", _folder]);
        Assert.Contains(reason, OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
    }

    [XvfbFact]
    public void ADisplayWithoutOpenglIsRefusedInOneLineBeforeTheWindowCrashes()
    {
        // Each of these crashed inside raylib's window start-up (exit 139) with no line of ours.
        using (var server = new OwnDisplay(openGl: false))
        {
            foreach (var args in new[] { new[] { "--frames", "3", "--scene", DiagnosticsRoom.SceneName }, ["--benchmark"] })
            {
                var run = RunWith(new Dictionary<string, string?> { ["DISPLAY"] = server.Display }, [.. args, "--data-dir", _folder]);
                Assert.Contains($"the display \"{server.Display}\" has no OpenGL", OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
            }
        }
        // GLX there, but no OpenGL 3.3 context to be had: Mesa told to render indirectly, or without its drivers.
        using (var server = new OwnDisplay(openGl: true))
        {
            // Each variable is set in a run of its own, so one refusal cannot hide the lack of the
            // other.
            foreach (var (name, value) in new[] { ("LIBGL_ALWAYS_INDIRECT", "1"), ("LIBGL_DRIVERS_PATH", "/nonexistent") })
            {
                var run = RunWith(new Dictionary<string, string?> { ["DISPLAY"] = server.Display, [name] = value }, ["--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder]);
                Assert.Contains("has no usable OpenGL", OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
            }
        }
    }

    [Fact]
    public void ADisplayThatNeverAnswersIsGivenUpOnInOneLine()
    {
        // Something listens where the display should be, but never speaks X.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // No connection is ever accepted in code. The system completes it from the listen backlog,
        // so the program connects and then waits for a reply that does not come.
        listener.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            // X over TCP serves display n on port 6000 + n, so the port the system picked is
            // turned back into a display number: port 41000 becomes display 35000. A port of 6000
            // or less would give no usable number.
            Assert.True(port > 6000, $"port {port}");
            var run = RunWith(new Dictionary<string, string?> { ["DISPLAY"] = $"127.0.0.1:{port - 6000}" }, ["--frames", "3", "--data-dir", _folder]);
            Assert.Contains("does not answer", OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void WithoutHomeOrXdgTheProgramRefusesInsteadOfWritingInTheWorkingFolder()
    {
        // An empty working folder of its own, so that a stray file can only have come from the
        // run.
        var work = Directory.CreateDirectory(Path.Combine(_folder, "work")).FullName;
        var run = RunWith(new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null },
            ["--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName], work);
        Assert.Contains("--data-dir", OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [Fact]
    public void AFifoForAScriptIsRefusedAtOnce()
    {
        var fifo = Path.Combine(_folder, "script.fifo");
        // 0x180 is octal 0600, read and write for the owner; C# has no octal literals. Opening a
        // FIFO to read blocks until a writer comes, and none does here, so a program that simply
        // opened it would hang until the timeout in RunWith.
        Assert.Equal(0, Mkfifo(fifo, 0x180));
        var run = RunWith(null, ["--headless", "--frames", "3", "--data-dir", _folder, "--script", fifo]);
        Assert.Contains("not a regular file", OneErrorLine(run.ExitCode, run.Stdout, run.Stderr));
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, uint mode);

    [Fact]
    public void WithoutASeedEachRunTakesOneFromTheClockAndLogsIt()
    {
        // Runs the program once and takes the seed from its console line. The \1 in the pattern
        // demands the same number in the replay hint as in the announcement, and a negative seed
        // is accepted.
        int Seed()
        {
            var run = Run("--headless", "--frames", "2", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder);
            Assert.Equal(0, run.ExitCode);
            var m = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"Seed (-?\d+) \(from the clock; --seed \1 replays this run\)\.");
            Assert.True(m.Success, run.Stdout);
            return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        var first = Seed();
        var second = Seed();
        Assert.NotEqual(first, second);
        // Both runs used one data folder, so the second must leave the first one's log line in
        // place.
        var log = File.ReadAllText(Path.Combine(_folder, "mowfield.log"));
        Assert.Contains($"Seed {first} (from the clock", log);
        Assert.Contains($"Seed {second} (from the clock", log);

        var replay = Run("--headless", "--frames", "2", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder, "--seed", first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A given seed is followed directly by a full stop, a chosen one by "(from the clock", so
        // this also shows that the option was used.
        Assert.Contains($"Seed {first}.", replay.Stdout);
    }
}
