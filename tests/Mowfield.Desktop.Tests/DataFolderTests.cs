/*
 * Tests the data folder from outside, by running the built mowfield.dll as separate processes, and
 * tests the save notice in-process. The process tests seed or probe the folder through
 * SqlitePreferenceStore and DataFolderLock, then check exit codes, output and what is left stored.
 * The notice tests feed SaveNotice explicit times and work out the contrast of its colours over
 * several backgrounds.
 */
using System.Diagnostics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Desktop.Tests;

/// <summary>The data folder as real programs share it: one program at a time, and a folder that cannot be written.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-folder").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Starts the program and returns while it is still running; the caller has to end it.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mowfield.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start)!;
        // The output is read and thrown away. With redirected streams that nobody reads, a full
        // pipe would block the child.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Seed(string key, int value)
    {
        // The store is closed again on return, so this process is not holding it when the program
        // opens the same folder.
        using var prefs = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(_folder), new Logger());
        prefs.SetInt(key, value);
    }

    private int Stored(string key)
    {
        using var prefs = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(_folder), new Logger());
        // The default of -1 tells a missing key from any value the tests store.
        return prefs.GetInt(key, -1);
    }

    private bool TryLock()
    {
        // A lock that is obtained is released again on return, so probing never keeps the folder
        // from the next program.
        using var taken = DataFolderLock.TryAcquire(_folder);
        return taken != null;
    }

    [Fact]
    public void ASecondProgramOnTheFolderSaysSoAndExits2AndAKilledFirstLeavesNoStaleLock()
    {
        Seed("StorageGem", 250);
        // The huge frame count keeps the first program running until the test kills it.
        using var first = Start("--headless", "--frames", "200000000", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder);
        try
        {
            // The first program is under way once its store is open (its -wal file is there).
            var wal = SqlitePreferenceStore.DefaultPath(_folder) + "-wal";
            var wait = Stopwatch.StartNew();
            while (!File.Exists(wal) && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Stops at once if the program has died, rather than waiting out the 60 seconds.
                Assert.False(first.HasExited, "the first program ended early");
                Thread.Sleep(50);
            }
            Assert.False(TryLock());

            // The second round adds --reset-progress: a refused program must not wipe the progress
            // either, which the stored 250 confirms at the end.
            foreach (var extra in new[] { Array.Empty<string>(), ["--reset-progress"] })
            {
                var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder, .. extra]);
                Assert.Equal(2, code);
                Assert.Equal("", stdout);
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("mowfield: another Mowfield is already using the data folder", line, StringComparison.Ordinal);
            }
            Assert.False(first.HasExited);
        }
        finally
        {
            // Killing gives the program no chance to tidy up. Waiting for its exit matters,
            // because the next run could otherwise start while the old process still holds the
            // folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The operating system let go of the killed program's lock; its progress is all there.
        var again = ProgramTests.Run("--headless", "--frames", "3", "--scene", DiagnosticsRoom.SceneName, "--data-dir", _folder);
        Assert.Equal(0, again.ExitCode);
        // The value seeded before the first start has outlived the refused reset, the kill and a
        // further run.
        Assert.Equal(250, Stored("StorageGem"));
    }

    [Fact]
    public void ADataFolderThatCannotHoldTheProgressIsRefusedAtStartWithExit1()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "not a folder");
        // Each folder is paired with the reason the message must give. The /sys entries rely on
        // Linux, and the random name ensures that the folder does not exist yet.
        var causes = new List<(string Folder, string Why)>
        {
            (file, "it is a file, not a folder"),
            (Path.Combine(file, "mowfield"), "it cannot be made"), // a file where a parent folder should be
            ("/sys/mowfield-" + Guid.NewGuid().ToString("N"), "it cannot be made"), // a file system that takes no new folders
            ("/sys/kernel", "it cannot be written"), // a folder there that takes no new files, even for root
        };
        foreach (var (folder, why) in causes)
        {
            // With a window asked for too: the refusal comes before any window would open.
            foreach (var mode in new[] { new[] { "--headless", "--frames", "120" }, ["--frames", "120"] })
            {
                var (code, stdout, stderr) = ProgramTests.Run([.. mode, "--scene", DiagnosticsRoom.SceneName, "--data-dir", folder]);
                // The folder and both outputs go into the failure text, since this assertion runs
                // eight times: four folders in two modes.
                Assert.True(code == 1, $"{folder}: exit {code}: {stdout}{stderr}");
                Assert.Equal("", stdout);
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith($"mowfield: cannot keep the progress in the data folder \"{folder}\": {why}", line, StringComparison.Ordinal);
            }
        }
        // The refusal must leave the file that stood in the folder's place untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void TheWindowSaysProgressIsNotSavedForAsLongAsItIsNotAndBrieflyWhenItIsAgain()
    {
        // Time is passed in as seconds, so 201 seconds are played through without waiting. Saving
        // resumes at 121; the text is still there at 124.9 and gone at 125.1, so it lasts about
        // four seconds. Saving from the very start shows nothing.
        var notice = new SaveNotice();
        (bool Saving, double At, string? Text)[] steps =
        [
            (true, 0, null),
            (false, 1, SaveNotice.NotSaving),
            (false, 120, SaveNotice.NotSaving),
            (true, 121, SaveNotice.SavedAgain),
            (true, 124.9, SaveNotice.SavedAgain),
            (true, 125.1, null),
            (false, 200, SaveNotice.NotSaving),
            (true, 201, SaveNotice.SavedAgain),
        ];
        foreach (var (saving, at, text) in steps)
        {
            notice.Update(saving, at);
            Assert.Equal(text, notice.Text);
            Assert.Equal(text == SaveNotice.NotSaving ? SaveNotice.NotSavingDetail : null, notice.Detail);
        }
    }

    [Fact]
    public void TheNoticeTextReadsAgainstItsCardWhateverIsBehindIt()
    {
        // The card's alpha is taken into account, so what lies behind it alters its colour. Black
        // and white are the extremes, and the third is a green in between.
        foreach (var behind in new[] { (0, 0, 0), (255, 255, 255), (120, 200, 80) })
        {
            var card = Over(SaveNoticeRenderer.Card, behind);
            Assert.True(Contrast(SaveNoticeRenderer.Ink, card) >= 4.5);
            Assert.True(Contrast(SaveNoticeRenderer.DetailInk, card) >= 4.5);
        }
    }

    /// <summary>
    /// Ordinary alpha blending on a 0 to 255 scale: a black card with alpha 204 (0.8) over white
    /// gives 255 * 0.2 = 51 per channel.
    /// </summary>
    private static (double R, double G, double B) Over(Raylib_cs.Color c, (int R, int G, int B) behind)
    {
        var a = c.A / 255.0;
        return (c.R * a + behind.R * (1 - a), c.G * a + behind.G * (1 - a), c.B * a + behind.B * (1 - a));
    }

    /// <summary>
    /// The lighter luminance is always divided by the darker, so the order does not matter: black
    /// and white give 1.05 / 0.05 = 21. The text's own alpha is ignored.
    /// </summary>
    private static double Contrast(Raylib_cs.Color text, (double R, double G, double B) back)
    {
        var l1 = Luminance(text.R, text.G, text.B);
        var l2 = Luminance(back.R, back.G, back.B);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    private static double Luminance(double r, double g, double b)
    {
        static double Channel(double v)
        {
            v /= 255.0;
            // Channels up to 10 of 255 (0.0392) take the straight-line branch; from 11 (0.0431)
            // the power curve applies.
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        // The weights add up to 1, so white has luminance 1 and black 0.
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }
}
