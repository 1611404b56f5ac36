/*
 * Checks when SqlitePreferenceStore writes and what it does when writing fails, without waiting on
 * a real clock or filling a real disk. ManualTime is passed in as the time provider, so a test
 * moves the retry pause by hand, and Disk.Next as the write fault, which fails a try by returning
 * an exception and lets it through by returning null. Some tests step a World through a
 * HeadlessHost, whose frames do the committing; others call Commit themselves. Stored reads over
 * its own connection, so it shows what has reached the file and not what the store holds in
 * memory.
 */
using Microsoft.Data.Sqlite;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Engine.Tests.Core;

/// <summary>
/// When the store writes: progress at most a second late and everything else at once; and a store
/// that cannot be written: warned about once, tried again with a growing pause, and said when it
/// works again.
/// </summary>
public sealed class PreferenceStoreSavingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mowfield-prefs-saving").FullName;
    private readonly Logger _log = new();
    private readonly LogCapture _capture = new();
    private readonly ManualTime _time = new();

    public PreferenceStoreSavingTests() => _log.AddSink(_capture);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>A clock the test moves by hand.</summary>
    private sealed class ManualTime : TimeProvider
    {
        public long Ticks { get; private set; }

        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so Advance can add ticks without converting: a
        /// second adds 10,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    /// <summary>Stands in for the disk: fails every write while a cause is set, and counts the tries.</summary>
    private sealed class Disk
    {
        public SqliteException? Cause { get; set; }

        public int Tries { get; private set; }

        /// <summary>
        /// Counts before answering, so tries that succeed are counted as well as those that fail;
        /// callers compare differences.
        /// </summary>
        public Exception? Next()
        {
            Tries++;
            return Cause;
        }
    }

    private int Warnings => _capture.Entries.Count(e => e.Level == LogLevel.Warning);

    /// <summary>What a killed program leaves: the value as committed to the file, or null.</summary>
    private long? Stored(string key)
    {
        // Read-only, so looking cannot create or change the file; without pooling the handle is
        // closed again on return.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT int_value FROM prefs WHERE key = $k;";
        command.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing row gives null and a NULL column gives DBNull,
        // and the cast turns both into null.
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public void DeferredProgressIsWrittenOnceASecondOfPlayAndAnyOtherChangeOrAFlushTakesItAlong()
    {
#pragma warning disable CA2000 // the world owns its store and disposes it
        var store = new SqlitePreferenceStore(DbPath, _log, _time);
#pragma warning restore CA2000
        using var world = new World(1, store);
        var host = new Mowfield.Engine.Hosting.HeadlessHost(world);
        // Marks this one key as allowed to wait. StorageGem is not marked, so its change is
        // written in the same step.
        store.DeferSaving("Boxes");
        store.SetInt("StorageGem", 100);
        host.Step();
        Assert.Equal(100L, Stored("StorageGem"));
        var writes = store.WriteCount;

        // A second of cutting, one box a frame: one write, at its end.
        for (var cut = 1; cut < 60; cut++)
        {
            store.SetInt("Boxes", cut);
            host.Step();
        }
        // After 59 frames the count is still only in memory; the 60th completes the second and
        // causes a single write. The manual clock is not moved in this test, so the second comes
        // from the stepped frames.
        Assert.Equal((writes, (long?)null), (store.WriteCount, Stored("Boxes")));
        store.SetInt("Boxes", 60);
        host.Step();
        Assert.Equal((writes + 1, (long?)60), (store.WriteCount, Stored("Boxes")));

        // A purchase is written in its own frame and takes the waiting cut count along.
        store.SetInt("Boxes", 61);
        host.Step();
        // The write has started a new second, so 61 waits and the file still shows 60.
        Assert.Equal(60L, Stored("Boxes"));
        store.SetInt("StorageGem", 50);
        store.SetInt("Boxes", 62);
        host.Step();
        Assert.Equal((62L, 50L), (Stored("Boxes"), Stored("StorageGem")));

        // So is a deletion.
        store.SetInt("Boxes", 63);
        store.DeleteKey("StorageGem");
        host.Step();
        Assert.Equal((63L, (long?)null), (Stored("Boxes"), Stored("StorageGem")));

        // Nothing left waiting after a flush (quitting).
        store.SetInt("Boxes", 64);
        store.Flush();
        Assert.Equal(64L, Stored("Boxes"));
    }

    [Fact]
    public void AWriteAllocatesNothing()
    {
        using var store = new SqlitePreferenceStore(DbPath, _log, _time);
        store.SetString("Name", "Mower");
        // Warm-up: one-time work may allocate here, before the counter is read.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("Boxes", i);
            store.SetFloat("MusicVolume", i);
            store.Commit();
        }
        var writes = store.WriteCount;
        // Counts this thread's managed allocations, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The warm-up ended at 2 and this starts at 0, so the numbers differ from the stored
            // ones in each round and each commit has something to write. The name is set to the
            // value it already has.
            store.SetInt("Boxes", i);
            store.SetFloat("MusicVolume", i);
            store.SetString("Name", "Mower");
            store.Commit();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a store that wrote nothing would pass the allocation check.
        Assert.Equal(writes + 100, store.WriteCount);
    }

    [Fact]
    public void ASceneChangeWritesTheProgressThatWasWaiting()
    {
#pragma warning disable CA2000 // the world owns its store and disposes it
        var store = new SqlitePreferenceStore(DbPath, _log, _time);
#pragma warning restore CA2000
        using var world = new World(1, store);
        world.Scenes.Catalogue = new Mowfield.Engine.Scenes.SceneCatalogue().Add("Field", 0, _ => { }).Add("Menu", 1, _ => { });
        world.Scenes.LoadScene("Field");
        store.DeferSaving("Boxes");
        var host = new Mowfield.Engine.Hosting.HeadlessHost(world);
        // Past the first frame, which saves whatever waits.
        host.Step();
        world.Prefs.SetInt("Boxes", 5);
        host.Step();
        // One ordinary frame has left the value unwritten, so the write seen below comes from the
        // scene change and not from the elapsed second.
        Assert.Null(Stored("Boxes"));
        world.Scenes.LoadScene("Menu");
        host.Step();
        Assert.Equal(5L, Stored("Boxes"));
    }

    /// <summary>
    /// SQLite's messages with their result codes. The player-facing warning must begin the same way
    /// for each, with the cause following it.
    /// </summary>
    public static TheoryData<string, int> Causes => new()
    {
        { "attempt to write a readonly database", 8 },
        { "database or disk is full", 13 },
        { "disk I/O error", 10 },
        { "unable to open database file", 14 },
        { "access permission denied", 3 },
        { "database is locked", 5 },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void AnUnwritableStoreWarnsOnceWithOneTextBacksOffAndSaysWhenItSavesAgain(string message, int code)
    {
        var disk = new Disk();
        using var store = new SqlitePreferenceStore(DbPath, _log, _time, folderLock: null, writeFault: disk.Next);
        store.SetInt("StorageGem", 10);
        store.Commit();
        // Starts from a working store, so the failure below is a change of state and its warning
        // is the first.
        Assert.True(store.IsSaving);

        disk.Cause = new SqliteException($"SQLite Error {code}: '{message}'.", code);
        var triesBefore = disk.Tries;
        // Ten minutes of play at 60 frames a second, a change every frame.
        for (var frame = 0; frame < 36_000; frame++)
        {
            // A change in each frame means there is something to write at each commit, so only the
            // pause holds the tries back. The last value is 11 + 35,999 = 36,010.
            store.SetInt("StorageGem", 11 + frame);
            store.Commit();
            _time.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
        Assert.False(store.IsSaving);
        Assert.Contains(message, store.Problem, StringComparison.Ordinal);
        var warning = Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith(SqlitePreferenceStore.NotSavingMessage + ": " + DbPath + " cannot be written (", warning.Message, StringComparison.Ordinal);
        // 1, 2, 4, 8, 16 s, then every 30 s: about 25 tries in ten minutes, not 36,000.
        var tries = disk.Tries - triesBefore;
        // Tries fall at about 0, 1, 3, 7, 15 and 31 s, then each 30 s up to 571 s, which makes 24.
        // The range leaves room for waiting until the next frame.
        Assert.InRange(tries, 20, 30);

        disk.Cause = null;
        // The longest pause is 30 s, so a new try is due wherever the last one fell.
        _time.Advance(TimeSpan.FromSeconds(30));
        store.Commit();
        Assert.True(store.IsSaving);
        Assert.Null(store.Problem);
        Assert.Equal(1, _capture.Count(SqlitePreferenceStore.SavingAgainMessage));
        Assert.Equal(1, Warnings);
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        // Changes refused for ten minutes were kept in memory, and the newest one is written on
        // recovery.
        Assert.Equal(11 + 35_999, peek.GetInt("StorageGem"));
    }

    [Fact]
    public void ASecondFailureAfterARecoveryWarnsAgainAndThePauseStartsShort()
    {
        var disk = new Disk();
        using var store = new SqlitePreferenceStore(DbPath, _log, _time, folderLock: null, writeFault: disk.Next);
        disk.Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        for (var i = 0; i < 2; i++)
        {
            store.SetInt("Boxes", i);
            store.Commit();
            Assert.False(store.IsSaving);
            disk.Cause = null;
            // One second covers just the first pause. Had the second round gone on with a longer
            // one, the next commit would not try and IsSaving would stay false.
            _time.Advance(TimeSpan.FromSeconds(1));
            store.Commit();
            Assert.True(store.IsSaving);
            disk.Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        }
        Assert.Equal(2, Warnings);
        Assert.Equal(2, _capture.Count(SqlitePreferenceStore.SavingAgainMessage));
    }

    [Fact]
    public void AFullDiskAtStartAndAtExitKeepsTheStoredProgressInPlaceAndInPlay()
    {
        using (var good = new SqlitePreferenceStore(DbPath, new Logger()))
        {
            good.SetInt("StorageGem", 350);
        }
        var before = File.ReadAllBytes(DbPath);
        // The fault is set before the store is built, so opening meets it too.
        var disk = new Disk { Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13) };

        using var store = new SqlitePreferenceStore(DbPath, _log, _time, folderLock: null, writeFault: disk.Next);
        Assert.Equal(350, store.GetInt("StorageGem"));
        // False before anything was set or committed, so opening alone already finds out that it
        // cannot write.
        Assert.False(store.IsSaving);
        Assert.Null(store.MovedAsidePath);
        // The -wal and -shm files are left out because SQLite makes them beside an open database;
        // a renamed copy would show up as an extra name.
        Assert.Equal(["prefs.db"], Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));
        Assert.Equal(before, File.ReadAllBytes(DbPath));

        store.SetInt("StorageGem", 400);
        store.Commit();
        disk.Cause = null;
        _time.Advance(TimeSpan.FromSeconds(1));
        store.Commit();
        Assert.True(store.IsSaving);

        // The disk fills again and the player quits: the exit is clean and says what was lost.
        disk.Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        store.SetInt("StorageGem", 500);
        // Disposed here to catch an exception from the exit; the using declaration then disposes
        // it a second time, which must also pass quietly.
        Assert.Null(Record.Exception(store.Dispose));
        Assert.Single(_capture.Entries, e => e.Message.Contains("could not be written before closing", StringComparison.Ordinal));
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        // 400 was the last value written; 500 is the loss the exit message reports.
        Assert.Equal(400, peek.GetInt("StorageGem"));
    }
}
