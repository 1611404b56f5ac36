/*
 * Checks the services that reach outside the game: opening links, writing analytics, haptic pulses
 * and loading build settings. Link tests mostly pass a lambda in place of the real launcher, so no
 * browser starts and the would-be process can be inspected; one theory does start a small real
 * program to see a late failure. Analytics and settings tests work on uniquely named paths in the
 * temp folder and delete them afterwards. Where a warning is expected, a LogCapture is added to
 * the logger before the call that should cause it.
 */
using System.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Engine.Tests.Platform;

public class LinkTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/page")]
    [InlineData("store/page")]
    [InlineData("http://")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("ftp://example.com/file")]
    [InlineData("https://user:pw@example.com")]
    [InlineData("")]
    public void AnythingButAWebAddressIsRefusedAndLogged(string url)
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        var launched = new List<ProcessStartInfo>();
        // This launcher would report success, so a false from Open can only come from the check of
        // the address, and the empty list shows that the check comes before any launch.
        var opener = new SystemLinkOpener("com.mowfield.game", log, start => { launched.Add(start); return true; });

        Assert.False(opener.Open(url));
        Assert.Empty(launched);
        Assert.True(capture.ContainsFragment(LinkPolicy.RefusedMessage, LogLevel.Warning));
    }

    [Fact]
    public void AWebAddressGoesToTheBrowserAsOneArgumentWithoutAShell()
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener("com.mowfield.game", new Logger(), start => { launched.Add(start); return true; });
        const string url = "https://example.com/store?id=com.mowfield.game&x=$(rm -rf ~);y";

        Assert.False(opener.Open(url));  // the space inside makes it no link at all
        Assert.True(opener.Open("https://example.com/store?id=com.mowfield.game&x=$(whoami);y"));

        // Single also proves that the first address, the one with the space, never reached the
        // launcher.
        var start = Assert.Single(launched);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The address travels as one ArgumentList item with no shell in between, so characters
        // such as $( ) and ; stay plain text. Only the start is compared, which leaves open how
        // the rest is written.
        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("https://example.com/store?id=com.mowfield.game", argument);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void ALauncherThatFailsIsReported()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        // The address is valid here, so both the false result and the warning stem from the
        // launcher's answer.
        var opener = new SystemLinkOpener("id", log, _ => false);
        Assert.False(opener.Open("https://example.com"));
        Assert.True(capture.ContainsFragment("Link could not be opened", LogLevel.Warning));
    }

    [Fact]
    public void ALinkThatCannotOpenIsKeptForTheGameToSaySo()
    {
        var refused = new SystemLinkOpener("id", new Logger(), _ => true);
        Assert.False(refused.Open("file:///tmp/x"));
        // Taking a failure also clears it: the first call hands over the address, the second finds
        // nothing. A caller that polls therefore reports each failure once.
        Assert.True(refused.TryTakeFailure(out var url));
        Assert.Equal("file:///tmp/x", url);
        Assert.False(refused.TryTakeFailure(out _));

        // A valid address whose launch fails is kept in the same way as a refused one, so the game
        // needs only one place to ask.
        var noLauncher = new SystemLinkOpener("id", new Logger(), _ => false);
        Assert.False(noLauncher.Open("https://example.com/a"));
        Assert.True(noLauncher.TryTakeFailure(out url));
        Assert.Equal("https://example.com/a", url);
    }

    /// <summary>
    /// Both are standard Unix commands: "false" exits with 1 and "true" with 0. Each one starts
    /// properly, so Open returns true in both cases and only the exit code tells them apart.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public void ALauncherThatGivesUpAfterStartingIsALateFailure(string program, bool fails)
    {
        // xdg-open starts, then exits non-zero when there is no browser to hand the link to.
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        var opener = new SystemLinkOpener("id", log, program: program);
        Assert.True(opener.Open("https://example.com/b"));
        var taken = false;
        var url = "";
        // The exit is noticed some time after Open has returned, so the test polls for up to 60 x
        // 20 ms = 1.2 seconds. A failure ends the loop early; the "true" case waits the full time
        // to show that none turns up.
        for (var i = 0; i < 60 && !taken; i++)
        {
            Thread.Sleep(20);
            taken = opener.TryTakeFailure(out url);
        }
        Assert.Equal(fails, taken);
        if (fails)
        {
            Assert.Equal("https://example.com/b", url);
            Assert.True(capture.ContainsFragment("gave up", LogLevel.Warning));
        }
    }

    [Fact]
    public void TheRecordingOpenerKeepsTheSameRules()
    {
        var opener = new RecordingLinkOpener("com.mowfield.game", new Logger());
        Assert.False(opener.Open("file:///tmp/x"));
        Assert.True(opener.Open("http://example.com/privacy"));
        // The refused address is absent from Opened, yet it can still be taken as a failure below.
        Assert.Equal(["http://example.com/privacy"], opener.Opened);
        Assert.True(opener.TryTakeFailure(out var refused));
        Assert.Equal("file:///tmp/x", refused);

        // As on a machine without a browser.
        opener.NoBrowser = true;
        Assert.False(opener.Open("http://example.com/store"));
        Assert.True(opener.TryTakeFailure(out var missed));
        Assert.Equal("http://example.com/store", missed);
        // Still one entry: with NoBrowser set, a valid address is kept as a failure and not
        // recorded as opened.
        Assert.Single(opener.Opened);
    }
}

public class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets a folder of its
    /// own and Dispose clears it afterwards.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mowfield-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, as in the test that writes to a blocked path instead, and
        // Directory.Delete would throw on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void EventsAreWrittenAsJsonLinesAndReadBack()
    {
        var clock = new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        // The clock moves on before it returns, so the first reading is 12:00:01, the time
        // expected of the first record. That holds only while nothing reads the clock ahead of the
        // first event.
        var analytics = new JsonLinesAnalytics(_folder, () => clock = clock.AddSeconds(1));
        analytics.Progression(ProgressionStatus.Start, "LevelNo4");
        // Initialising writes a record too, with no status or name. Events sent earlier are still
        // written, but marked as not initialised; the initialise record itself already counts as
        // initialised.
        analytics.Initialise();
        analytics.Progression(ProgressionStatus.Complete, "LevelNo4");
        analytics.Progression(ProgressionStatus.Fail, "LevelNo5");

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{", l));

        var records = JsonLinesAnalytics.ReadAll(analytics.FilePath);
        Assert.Equal(["progression", "initialise", "progression", "progression"], records.Select(r => r.Event));
        Assert.Equal(["start", null, "complete", "fail"], records.Select(r => r.Status));
        Assert.Equal(["LevelNo4", null, "LevelNo4", "LevelNo5"], records.Select(r => r.Name));
        Assert.Equal([false, true, true, true], records.Select(r => r.Initialised));
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 12, 0, 1, TimeSpan.Zero), records[0].Timestamp);
        Assert.True(records[3].Timestamp > records[0].Timestamp);
    }

    [Fact]
    public void ACutShortLineDoesNotHideTheOthers()
    {
        var analytics = new JsonLinesAnalytics(_folder);
        analytics.Progression(ProgressionStatus.Start, "LevelNo1");
        // Leaves half a record without a line end, as a crash in mid-write would.
        File.AppendAllText(analytics.FilePath, "{\"timestamp\":\"2026-");
        // The new writer must not continue on the broken line: glued to the fragment, the
        // "complete" record would be unreadable as well. Reading then skips the fragment and
        // returns the records on either side.
        var reopened = new JsonLinesAnalytics(_folder);
        reopened.Progression(ProgressionStatus.Complete, "LevelNo1");
        var records = JsonLinesAnalytics.ReadAll(analytics.FilePath);
        Assert.Equal(["start", "complete"], records.Select(r => r.Status));
    }

    [Fact]
    public void AnUnwritableFolderWarnsOnceAndKeepsGoing()
    {
        // A plain file takes the path that is then given as the folder, so no directory can be
        // created there and every write fails.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "mowfield-not-a-folder-" + Path.GetFileName(_folder)), "x");
        var blocked = Path.Combine(Path.GetTempPath(), "mowfield-not-a-folder-" + Path.GetFileName(_folder));
        try
        {
            var log = new Logger();
            var capture = new LogCapture();
            log.AddSink(capture);
            var analytics = new JsonLinesAnalytics(blocked, log: log);
            analytics.Progression(ProgressionStatus.Start, "LevelNo1");
            analytics.Progression(ProgressionStatus.Start, "LevelNo2");
            // Two events fail but only one warning appears, and neither call throws, so lost
            // analytics cannot stop the game or flood the log.
            Assert.Single(capture.Messages(LogLevel.Warning));
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}

public class HapticsTests
{
    [Fact]
    public void DesktopPulsesAreCountedAndRaised()
    {
        var haptics = new DesktopHaptics();
        var pulses = new List<(HapticPattern, float)>();
        haptics.Pulse += (p, s) => pulses.Add((p, s));
        haptics.SoftImpact();
        haptics.SoftImpact();
        haptics.Vibrate();
        Assert.Equal(2, haptics.SoftImpactCount);
        Assert.Equal(1, haptics.VibrationCount);
        Assert.Equal([HapticPattern.SoftImpact, HapticPattern.SoftImpact, HapticPattern.Vibration], pulses.Select(p => p.Item1));
        // Compares the strength of the first pulse, a soft impact, with that of the third, the
        // vibration: only their order is fixed, not the values.
        Assert.True(pulses[0].Item2 < pulses[2].Item2);
    }
}

public class BuildSettingsTests
{
    [Fact]
    public void SettingsComeFromTheFileAndABrokenFileGivesEmptyOnes()
    {
        var path = Path.Combine(Path.GetTempPath(), "mowfield-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, """{"adAppKey":"abc123","packageIdentifier":"com.mowfield.game","storePagePrefix":"https://store.example/app?id="}""");
            var settings = BuildSettings.Load(path, new Logger());
            Assert.Equal("abc123", settings.AdAppKey);
            Assert.Equal("com.mowfield.game", settings.PackageIdentifier);

            File.WriteAllText(path, "{ not json");
            var log = new Logger();
            var capture = new LogCapture();
            log.AddSink(capture);
            // A file that cannot be parsed gives settings with an empty key and one warning
            // instead of an exception, so a caller always has an object to read from.
            Assert.Equal("", BuildSettings.Load(path, log).AdAppKey);
            Assert.Single(capture.Messages(LogLevel.Warning));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
