/*
 * Checks how SqlitePreferenceStore behaves when its writes fail, without needing a real broken
 * disk. Disk.Next is handed to the store as its write fault, and ManualTime replaces the clock
 * that its retry pauses are measured by. A test sets a cause, changes a value, commits and moves
 * the clock, then reads IsSaving, Problem and the captured log. A fresh store on the same path
 * then shows what really reached the file.
 */
using Microsoft.Data.Sqlite;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Engine.Tests.Core;

/// <summary>A store that cannot be written: warned about once, tried again with a growing pause, and said when it works again.</summary>
public sealed class PreferenceStoreSavingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder, log and clock
    /// start fresh and no database is shared between cases.
    /// </summary>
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
        /// One timestamp unit equals one TimeSpan tick, so Advance can add by.Ticks unscaled. With
        /// the base class frequency, which depends on the platform, a one-second advance could be
        /// measured as some other length.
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
        /// Counts the try before answering, so successful writes are counted as well as failed
        /// ones. A null answer lets the write go ahead, and an exception makes it fail.
        /// </summary>
        public Exception? Next()
        {
            Tries++;
            return Cause;
        }
    }

    private int Warnings => _capture.Entries.Count(e => e.Level == LogLevel.Warning);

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
    public void An_unwritable_store_warns_once_with_one_text_backs_off_and_says_when_it_saves_again(string message, int code)
    {
        var disk = new Disk();
        using var store = new SqlitePreferenceStore(DbPath, _log, _time, folderLock: null, writeFault: disk.Next);
        store.SetInt("StorageGem", 10);
        store.Commit();
        Assert.True(store.IsSaving);

        disk.Cause = new SqliteException($"SQLite Error {code}: '{message}'.", code);
        // Disk also counted the tries made while the cause was null, so they are subtracted later
        // to leave those of the failing period.
        var triesBefore = disk.Tries;
        // Ten minutes of play at 60 frames a second, a change every frame.
        for (var frame = 0; frame < 36_000; frame++)
        {
            // The value differs on each frame, so there is something new to save each time and
            // only the pause can hold back a try.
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
        // By that schedule tries fall at 0, 1, 3, 7, 15 and 31 s, then each 30 s up to 571 s,
        // which makes 24. The range leaves room for rounding in the frame length.
        Assert.InRange(tries, 20, 30);

        disk.Cause = null;
        // Thirty seconds is the longest pause, so the next commit is due for a try wherever the
        // last one fell. No new value is set: the commit has to write the change still held from
        // the failed period.
        _time.Advance(TimeSpan.FromSeconds(30));
        store.Commit();
        Assert.True(store.IsSaving);
        Assert.Null(store.Problem);
        Assert.Equal(1, _capture.Count(SqlitePreferenceStore.SavingAgainMessage));
        Assert.Equal(1, Warnings);
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        // The last frame is number 35,999, so the newest value is 36,010. Finding it in the file
        // shows that changes made during the failure were kept in memory, not dropped.
        Assert.Equal(11 + 35_999, peek.GetInt("StorageGem"));
    }

    [Fact]
    public void A_second_failure_after_a_recovery_warns_again_and_the_pause_starts_short()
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
            // One second is just the first pause. If the second round carried on from a pause of
            // two seconds, its commit would still be held back and IsSaving would stay false.
            _time.Advance(TimeSpan.FromSeconds(1));
            store.Commit();
            Assert.True(store.IsSaving);
            disk.Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        }
        Assert.Equal(2, Warnings);
        Assert.Equal(2, _capture.Count(SqlitePreferenceStore.SavingAgainMessage));
    }

    [Fact]
    public void A_full_disk_at_start_and_at_exit_keeps_the_stored_progress_in_place_and_in_play()
    {
        using (var good = new SqlitePreferenceStore(DbPath, new Logger()))
        {
            // There is no Commit here, so the 350 read back below depends on Dispose writing
            // pending changes.
            good.SetInt("StorageGem", 350);
        }
        var before = File.ReadAllBytes(DbPath);
        // The cause is set before the store is opened, so the failure is met during construction
        // and not at a later commit.
        var disk = new Disk { Cause = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13) };

        using var store = new SqlitePreferenceStore(DbPath, _log, _time, folderLock: null, writeFault: disk.Next);
        Assert.Equal(350, store.GetInt("StorageGem"));
        Assert.False(store.IsSaving);
        // A full disk must not be taken for a damaged file: moving the database aside would cost
        // the player the stored 350.
        Assert.Null(store.MovedAsidePath);
        // SQLite may keep -wal and -shm files beside an open database, so they are left out before
        // checking that nothing else appeared.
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
        // Record.Exception returns null when nothing was thrown. The using declaration disposes
        // the store again at the end of the test, so a second Dispose must also pass quietly.
        Assert.Null(Record.Exception(store.Dispose));
        Assert.Single(_capture.Entries, e => e.Message.Contains("could not be written before closing", StringComparison.Ordinal));
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        // 400 was the last value committed while the disk worked. The 500 existed only in memory
        // when the store closed.
        Assert.Equal(400, peek.GetInt("StorageGem"));
    }
}
