/*
 * Exercises SqlitePreferenceStore against real files in a temporary folder. A test first puts the
 * database, or what surrounds it, into a bad state, then opens a store with a captured log and
 * checks the values read, what was renamed aside and which warnings came out. Raw and Sql go round
 * the store through a plain SQLite connection to plant that state or to hold a lock, and GoodStore
 * supplies progress that must survive. Where saving has to work again, a second store with its own
 * logger reopens the file, so the result comes from disk and its messages stay out of the capture.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Engine.Tests.Core;

/// <summary>The store on disk meeting what players' machines hold: odd rows, stray folders, other programs' files, locks, lost folders.</summary>
public sealed class PreferenceStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each its own folder
    /// and parallel runs cannot meet in one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mowfield-prefs-faults-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly LogCapture _capture = new();

    public PreferenceStoreFaultTests()
    {
        Directory.CreateDirectory(_dir);
        // Attached before a store is opened, because several of the warnings counted here are
        // logged by the constructor.
        _log.AddSink(_capture);
    }

    public void Dispose()
    {
        // A pooled connection can keep its file open after disposal, and where open files cannot
        // be deleted the recursive delete below would fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>
    /// Opens the file, creating it if missing, which the tests that start without GoodStore rely
    /// on. With pooling off, disposing really closes the handle, so locks are gone and the files
    /// can be replaced straight after.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements, run in order. A transaction begun here stays open on
    /// the connection until a later call commits it, which is how the tests hold a lock.
    /// </summary>
    private static void Sql(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A store as the game writes it, holding 350 gems.</summary>
    private void GoodStore()
    {
        // No Commit follows the two sets: disposing the store writes them. The separate logger
        // keeps this set-up out of the counted entries.
        using var store = new SqlitePreferenceStore(DbPath, new Logger());
        store.SetInt("StorageGem", 350);
        store.SetString("Last", "MainMenu");
    }

    /// <summary>
    /// Looks for the three rename marks in files and folders alike, anywhere in the name, so
    /// "prefs.db-wal.misplaced-..." counts too. Bare names are returned; callers join them to the
    /// folder themselves.
    /// </summary>
    private string[] Leftovers() =>
        Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Where(n => n!.Contains(".damaged-") || n.Contains(".foreign-") || n.Contains(".misplaced-")).ToArray()!;

    /// <summary>
    /// The values follow the key in column order: kind, integer, real, text. Kind 0 reads the
    /// integer, 1 the real and 2 the text, so "1, 5, NULL, 'x'" is empty although two other columns
    /// are filled. Both oversized integers are multiples of 2^32, so a plain cast to 32 bits would
    /// turn them into a believable 0; 1e300 is beyond a float.
    /// </summary>
    [Theory]
    [InlineData("1, NULL, NULL, NULL", "empty")]
    [InlineData("1, 5, NULL, 'x'", "empty")]
    [InlineData("0, NULL, NULL, NULL", "empty")]
    [InlineData("2, NULL, NULL, NULL", "empty")]
    [InlineData("7, 1, NULL, NULL", "unknown kind")]
    [InlineData("NULL, 1, NULL, NULL", "no kind")]
    [InlineData("0, 1099511627776, NULL, NULL", "too large")]
    [InlineData("0, -4294967296, NULL, NULL", "too large")]
    [InlineData("1, NULL, 1e300, NULL", "too large")]
    [InlineData("0, 'twelve', NULL, NULL", "not a whole number")]
    [InlineData("2, NULL, NULL, x'00ff'", "not text")]
    public void ABadRowIsRefusedWithOneLineAndTheRestOfTheStoreIsKept(string values, string reason)
    {
        GoodStore();
        using (var c = Raw(DbPath))
        {
            // An older build's table had no NOT NULL on the kind: make room for what such a file can hold.
            if (values.StartsWith("NULL", StringComparison.Ordinal))
            {
                // SELECT * copies by position, so p2 has to list its columns in the store's order.
                // The primary key stays, since a table without one is set aside as damaged instead
                // of being read.
                Sql(c, "CREATE TABLE p2 (key TEXT PRIMARY KEY NOT NULL, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;" +
                       "INSERT INTO p2 SELECT * FROM prefs; DROP TABLE prefs; ALTER TABLE p2 RENAME TO prefs;");
            }
            // Spliced in as SQL literals so that SQLite keeps the odd types: 'twelve' stays text
            // in an INTEGER column and x'00ff' stays a blob in a TEXT one.
            Sql(c, $"INSERT INTO prefs VALUES ('Bad', {values});");
        }

        using (var store = new SqlitePreferenceStore(DbPath, _log))
        {
            Assert.Equal(350, store.GetInt("StorageGem"));
            Assert.Equal("MainMenu", store.GetString("Last"));
            Assert.False(store.HasKey("Bad"));
            // The three getters give back the caller's default, so a refused row looks like a
            // missing key whichever type is asked for.
            Assert.Equal(9, store.GetInt("Bad", 9));
            Assert.Equal(9f, store.GetFloat("Bad", 9f));
            Assert.Equal("d", store.GetString("Bad", "d"));
            Assert.Null(store.MovedAsidePath);
            // A change made after the refusal, read back below, shows that the bad row does not
            // stop saving.
            store.SetInt("TotalCoins", 5);
        }
        // Opening, HasKey and three reads have met the key by now, yet a single line may name it.
        var line = Assert.Single(_capture.Entries, e => e.Message.Contains("\"Bad\"", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.Empty(Leftovers());
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(5, again.GetInt("TotalCoins"));
        Assert.Equal(350, again.GetInt("StorageGem"));
    }

    /// <summary>
    /// The first three are the names SQLite gives its side files; a folder there blocks the
    /// database although prefs.db itself is good.
    /// </summary>
    [Theory]
    [InlineData("prefs.db-wal")]
    [InlineData("prefs.db-shm")]
    [InlineData("prefs.db-journal")]
    [InlineData("prefs.db")]
    public void AFolderInTheWayIsRenamedOnceAndTheStoreOpensWithNothingGoodMoved(string name)
    {
        // A folder named prefs.db leaves no room for an earlier store, so that case starts from 0
        // gems while the others must still show 350.
        var keepsProgress = name != "prefs.db";
        if (keepsProgress)
        {
            GoodStore();
        }
        var folder = Path.Combine(_dir, name);
        Directory.CreateDirectory(folder);
        // Makes the folder non-empty, so the later read can show that its contents went along with
        // the rename.
        File.WriteAllText(Path.Combine(folder, "note.txt"), "someone's things");

        // Three starts, because one rename has to be enough: a folder moved again, or a good file
        // moved on a later start, would add a second leftover. The counter ends at 3.
        for (var start = 0; start < 3; start++)
        {
            using var store = new SqlitePreferenceStore(DbPath, _log);
            Assert.Equal(keepsProgress ? 350 : 0, store.GetInt("StorageGem"));
            store.SetInt("Starts", start + 1);
        }

        var kept = Assert.Single(Leftovers());
        Assert.StartsWith(name + ".misplaced-", kept, StringComparison.Ordinal);
        Assert.Equal("someone's things", File.ReadAllText(Path.Combine(_dir, kept, "note.txt")));
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("in the way", StringComparison.Ordinal));
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(3, again.GetInt("Starts"));
    }

    /// <summary>
    /// A SQLite database begins with a 100-byte header, so 99 bytes is the longest file that cannot
    /// hold one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void AFileTooShortToBeAStoreIsKeptAsideAndTheGameSavesAgain(int size)
    {
        File.WriteAllBytes(DbPath, Enumerable.Repeat((byte)'x', size).ToArray());
        using (var store = new SqlitePreferenceStore(DbPath, _log))
        {
            Assert.Contains(".damaged-", store.MovedAsidePath, StringComparison.Ordinal);
            // The same length under the new name shows that the bytes were put aside and not cut
            // or replaced.
            Assert.Equal(size, new FileInfo(store.MovedAsidePath!).Length);
            store.SetInt("StorageGem", 10);
            store.Commit();
            Assert.True(store.IsSaving, store.Problem);
        }
        // The new store works from the start, so the player must not be told that progress is
        // being lost.
        Assert.DoesNotContain(_capture.Entries, e => e.Message.Contains(SqlitePreferenceStore.NotSavingMessage, StringComparison.Ordinal));
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(10, again.GetInt("StorageGem"));
        Assert.Null(again.MovedAsidePath);
    }

    /// <summary>
    /// The column names match the store's own table but the key is missing, so the file counts as
    /// ours and damaged, not foreign: it is renamed and its rows are copied into a new store.
    /// </summary>
    [Fact]
    public void OurTableWithoutItsPrimaryKeyIsKeptAsideItsValuesCarriedOverAndTheGameSavesAgain()
    {
        using (var holder = Raw(DbPath))
        {
            // With a rollback journal the rows are in prefs.db itself once the connection closes,
            // and no -wal file is left beside it.
            Sql(holder, "PRAGMA journal_mode=DELETE; CREATE TABLE prefs (key TEXT, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT); " +
                        "INSERT INTO prefs VALUES ('StorageGem', 0, 350, NULL, NULL), ('Last', 2, NULL, NULL, 'MainMenu');");
        }
        using (var store = new SqlitePreferenceStore(DbPath, _log))
        {
            Assert.Contains(".damaged-", store.MovedAsidePath, StringComparison.Ordinal);
            Assert.Equal((350, "MainMenu"), (store.GetInt("StorageGem"), store.GetString("Last")));
            store.SetInt("TotalCoins", 5);
            store.Commit();
            Assert.True(store.IsSaving, store.Problem);
        }
        Assert.DoesNotContain(_capture.Entries, e => e.Message.Contains(SqlitePreferenceStore.NotSavingMessage, StringComparison.Ordinal));
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept as", StringComparison.Ordinal));
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        // Carried-over values and the one set afterwards have to be together in the new file.
        Assert.Equal((350, "MainMenu", 5), (again.GetInt("StorageGem"), again.GetString("Last"), again.GetInt("TotalCoins")));
        Assert.Null(again.MovedAsidePath);
    }

    /// <summary>
    /// A label and the SQL that builds the file. The cases differ in what gives the other owner
    /// away: an unknown table, the same with a live -wal file, a prefs table with other columns,
    /// our exact table beside a second one, and no table at all but ids set in the header.
    /// </summary>
    public static TheoryData<string, string> ForeignFiles => new()
    {
        { "notes", "PRAGMA journal_mode=DELETE; CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('milk'), ('eggs');" },
        { "notes in WAL", "PRAGMA journal_mode=WAL; CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('milk');" },
        { "a prefs table of its own", "PRAGMA journal_mode=DELETE; CREATE TABLE prefs (name TEXT, value BLOB); INSERT INTO prefs VALUES ('volume', x'01');" },
        { "our table and more", "PRAGMA journal_mode=DELETE; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; CREATE TABLE accounts (id INTEGER);" },
        { "an empty file of another program", "PRAGMA application_id=1234; PRAGMA user_version=3; CREATE TABLE t (x); DROP TABLE t;" },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AnotherProgramsDatabaseIsKeptAsideByteForByte(string what, string sql)
    {
        // The label serves to name the case; reading it here keeps xUnit's analyzer from reporting
        // an unused theory parameter.
        Assert.NotEmpty(what);
        using var holder = Raw(DbPath);
        Sql(holder, sql);
        if (sql.Contains("WAL", StringComparison.Ordinal))
        {
            // Leave its last write in the -wal file, as a running program does.
            Sql(holder, "PRAGMA wal_autocheckpoint=0; INSERT INTO notes (body) VALUES ('eggs');");
            // Copied while the holder is still open, because closing the last connection would
            // fold the -wal into the main file and delete it.
            File.Copy(DbPath + "-wal", DbPath + "-wal.copy");
            File.Copy(DbPath, DbPath + ".copy");
        }
        else
        {
            // Closed before copying, so the file is complete and unlocked. The using declaration
            // disposes it again later, which does no harm.
            holder.Dispose();
            File.Copy(DbPath, DbPath + ".copy");
        }
        var original = File.ReadAllBytes(DbPath + ".copy");
        // Null marks the cases without a -wal and steers the checks below.
        var originalWal = File.Exists(DbPath + "-wal.copy") ? File.ReadAllBytes(DbPath + "-wal.copy") : null;
        File.Delete(DbPath + ".copy");
        // File.Delete ignores a missing file, so the cases without a -wal need no test here. Both
        // copies must be gone before the store opens, leaving just the foreign files.
        File.Delete(DbPath + "-wal.copy");
        if (originalWal != null)
        {
            // The other program is gone now; its files stay as they were (no checkpoint on close).
            holder.Dispose();
            // Closing has just changed the pair on disk, so both files are put back as copied. The
            // -shm is an index that the next opener rebuilds from the -wal, so it can go.
            File.WriteAllBytes(DbPath, original);
            File.WriteAllBytes(DbPath + "-wal", originalWal);
            File.Delete(DbPath + "-shm");
        }

        using (var store = new SqlitePreferenceStore(DbPath, _log))
        {
            Assert.Equal(0, store.GetInt("StorageGem"));
            var kept = store.MovedAsidePath;
            Assert.NotNull(kept);
            Assert.Contains(".foreign-", kept, StringComparison.Ordinal);
            // A byte comparison also catches quiet changes made while looking into the file, such
            // as a checkpoint or a new journal mode.
            Assert.Equal(original, File.ReadAllBytes(kept!));
            if (originalWal != null)
            {
                // SQLite finds a -wal by the database's name, so it has to be renamed to match or
                // its last rows would be lost to their owner.
                Assert.Equal(originalWal, File.ReadAllBytes(kept + "-wal"));
            }
            store.SetInt("StorageGem", 10);
        }
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("untouched", StringComparison.Ordinal));
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(10, again.GetInt("StorageGem"));
        Assert.Null(again.MovedAsidePath);
    }

    [Fact]
    public void TheDataFolderRemovedWhilePlayingIsMadeAgainWithEverythingAndOneWarning()
    {
        // Not created here: the store has to make the folder on its first start too.
        var folder = Path.Combine(_dir, "data");
        var path = Path.Combine(folder, "prefs.db");
        using (var store = new SqlitePreferenceStore(path, _log))
        {
            store.SetInt("SelectedLevelID", 3);
            store.SetInt("StorageGem", 100);
            store.Commit();

            Directory.Delete(folder, recursive: true);
            for (var frame = 0; frame < 5; frame++)
            {
                // SelectedLevelID is not set again, so it can return to the new file only from the
                // values the store holds in memory. The gems end at 204.
                store.SetInt("StorageGem", 200 + frame);
                store.Commit();
            }
            Assert.True(File.Exists(path));

            // Removed again with nothing changed since: quitting still puts everything back.
            Directory.Delete(folder, recursive: true);
        }
        // Two removals give two warnings, although five frames were committed after the first one.
        // The next count shows that no other warning was logged.
        Assert.Equal(2, _capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("removed while playing", StringComparison.Ordinal)));
        Assert.Equal(2, _capture.Entries.Count(e => e.Level == LogLevel.Warning));
        using var again = new SqlitePreferenceStore(path, new Logger());
        Assert.Equal(204, again.GetInt("StorageGem"));
        Assert.Equal(3, again.GetInt("SelectedLevelID"));
    }

    [Fact]
    public void AStoreLockedAtStartIsNeverMovedAsideAndIsReadOnceFree()
    {
        GoodStore();
        // Read before the lock is taken, to show later that opening the store changed nothing.
        var before = File.ReadAllBytes(DbPath);
        using var holder = Raw(DbPath);
        // Another program's exclusive lock: nobody else can even read.
        Sql(holder, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value WHERE key = 'StorageGem';");
        // Times the constructor alone, since that is where the start meets the lock.
        var clock = Stopwatch.StartNew();
        using var store = new SqlitePreferenceStore(DbPath, _log);
        var startSeconds = clock.Elapsed.TotalSeconds;

        Assert.Null(store.MovedAsidePath);
        Assert.Empty(Leftovers());
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // Ten seconds is a loose ceiling: the start has to give up on the lock and go on, not wait
        // until it is free.
        Assert.True(startSeconds < 10, $"start waited {startSeconds:0.0} s on the lock");
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Progress is not being saved", StringComparison.Ordinal));

        // The update set int_value to itself, so the commit releases the lock and leaves 350 in
        // place.
        Sql(holder, "COMMIT;");
        holder.Dispose();
        // Quitting tries once more: the stored progress is read, not overwritten.
        store.Flush();
        // A store that took the locked file for an empty one would give 0 here.
        Assert.Equal(350, store.GetInt("StorageGem"));
    }

    [Fact]
    public void AStoreLockedWhilePlayingCostsOneShortTryAndOneWarning()
    {
        using var store = new SqlitePreferenceStore(DbPath, _log);
        store.SetInt("StorageGem", 1);
        store.Commit();
        // Disposed by hand further down, because the lock must be gone before the flush. The
        // holder's inserted row stays pending until its COMMIT.
        var holder = Raw(DbPath);
        Sql(holder, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('Other', 0, 1, NULL, NULL);");

        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < 3; frame++)
        {
            // The values run 2, 3, 4; the file must end with 4, the latest, once the lock is free.
            store.SetInt("StorageGem", 2 + frame);
            store.Commit();
        }
        var seconds = clock.Elapsed.TotalSeconds;
        // A full wait for the lock in each of the three frames would add up to a visible stall.
        Assert.True(seconds < 5, $"three frames took {seconds:0.0} s behind the lock");
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Null(store.MovedAsidePath);

        Sql(holder, "COMMIT;");
        holder.Dispose();
        store.Flush();
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(4, peek.GetInt("StorageGem"));
        // The other program's row survives the flush, so the store writes its own keys into the
        // table and does not replace the table.
        Assert.Equal(1, peek.GetInt("Other"));
    }

    [Fact]
    public void AStoreWhoseSharedMemoryFileCannotBeMadeIsStillReadAndLeftInPlace()
    {
        // What a read-only folder or a full disk does to a WAL file: its -shm cannot be created.
        GoodStore();
        var before = File.ReadAllBytes(DbPath);
        // The link points into a folder that does not exist, so creating the -shm through it fails
        // while prefs.db itself can still be read.
        File.CreateSymbolicLink(DbPath + "-shm", Path.Combine(_dir, "no-such-folder", "shm"));

        using (var store = new SqlitePreferenceStore(DbPath, _log))
        {
            Assert.Equal(350, store.GetInt("StorageGem"));
            Assert.Equal("MainMenu", store.GetString("Last"));
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(Leftovers());
            Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Progress is not being saved", StringComparison.Ordinal));
        }
        // Compared after disposal, so closing the store must leave the file alone as well.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void AStoreAnotherProgramIsWritingAtStartIsReadAndSavedOnceItIsFree()
    {
        GoodStore();
        var holder = Raw(DbPath);
        // A writer holds the write lock; readers may still read.
        Sql(holder, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('Other', 0, 1, NULL, NULL);");

        using var store = new SqlitePreferenceStore(DbPath, _log);
        Assert.Equal(350, store.GetInt("StorageGem"));
        store.SetInt("StorageGem", 360);
        // A deletion is queued beside a changed value, as both kinds of change have to wait for
        // the lock.
        store.DeleteKey("Last");
        store.Flush();
        // The flush could not write, so this value is served from memory.
        Assert.Equal(360, store.GetInt("StorageGem"));

        Sql(holder, "COMMIT;");
        holder.Dispose();
        store.SetInt("StorageGem", 370);
        store.Flush();
        // The locked start and the failed flush share one warning.
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(1, _capture.Count(SqlitePreferenceStore.SavingAgainMessage));
        using var peek = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(370, peek.GetInt("StorageGem"));
        // The deletion made during the lock has reached the disk with the later write.
        Assert.False(peek.HasKey("Last"));
        Assert.Equal(1, peek.GetInt("Other"));
    }
}
