/*
 * Covers the normal life of a preference store: typed reads and writes, saving across a reopen,
 * the commit a world makes at frame end, and recovery from a damaged file. The basic contract runs
 * against both the memory and the SQLite store, so the two stay interchangeable. The persistence
 * tests open a second SqlitePreferenceStore on the same path, because the first could answer from
 * memory and prove nothing about the file.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Prefs;

namespace Mowfield.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder. Most tests leave it to the SQLite store to
    /// create the folder when it opens.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mowfield-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The memory cases never create the folder, and Directory.Delete throws when its target is
        // missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>
    /// These names select the branch in Open, where any name other than "memory" gives the SQLite
    /// store.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "sqlite"];

    private IPreferenceStore Open(string kind, Logger? log = null) =>
        kind == "memory" ? new MemoryPreferenceStore() : new SqlitePreferenceStore(DbPath, log ?? new Logger());

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadsUseDefaultsAndSeeWritesAtOnce(string kind)
    {
        var store = Open(kind);
        Assert.Equal(1, store.GetInt("SelectedLevelID", 1));
        Assert.Equal(0.5f, store.GetFloat("SoundVolume", 0.5f));
        Assert.Equal("none", store.GetString("Name", "none"));
        Assert.False(store.HasKey("TotalCoins"));

        // A negative number shows that the sign is kept. The fractions used here are exact in
        // binary, so the floats can be compared without a tolerance.
        store.SetInt("TotalCoins", -20);
        store.SetFloat("SoundVolume", 0.25f);
        store.SetString("Name", "Ada");
        Assert.Equal(-20, store.GetInt("TotalCoins"));
        Assert.Equal(0.25f, store.GetFloat("SoundVolume"));
        Assert.Equal("Ada", store.GetString("Name"));
        Assert.True(store.HasKey("TotalCoins"));

        // A key read as another kind gives the default.
        Assert.Equal(3, store.GetInt("Name", 3));

        store.DeleteKey("TotalCoins");
        Assert.False(store.HasKey("TotalCoins"));
        // After a delete the caller's default must come back, so 7 is returned and not the old
        // -20.
        Assert.Equal(7, store.GetInt("TotalCoins", 7));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void CommittedValuesSurviveAReopen()
    {
        using (var store = new SqlitePreferenceStore(DbPath, new Logger()))
        {
            store.SetInt("StorageGem", 350);
            store.SetFloat("MusicVolume", 1f);
            store.SetString("Last", "MainMenu");
            store.SetInt("Gone", 1);
            // "Gone" is committed before it is deleted, so the second commit has to remove a
            // stored row and not merely forget a pending change.
            store.Commit();
            store.DeleteKey("Gone");
            store.Commit();
        }
        using var reopened = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(350, reopened.GetInt("StorageGem"));
        Assert.Equal(1f, reopened.GetFloat("MusicVolume"));
        Assert.Equal("MainMenu", reopened.GetString("Last"));
        Assert.False(reopened.HasKey("Gone"));
    }

    [Fact]
    public void TheWorldCommitsAtTheEndOfEachFrame()
    {
#pragma warning disable CA2000 // the world owns its store and disposes it
        var store = new SqlitePreferenceStore(DbPath, new Logger());
#pragma warning restore CA2000
        using var world = new World(1, store);
        world.Prefs.SetInt("Boxes", 12);
        // The test never calls Commit itself. One step runs a whole frame, and the commit at its
        // end is what makes the 12 visible to the other connection.
        new HeadlessHost(world).Step();

        // A second connection sees the committed row while the game still runs.
        using (var peek = new SqlitePreferenceStore(DbPath, new Logger()))
        {
            Assert.Equal(12, peek.GetInt("Boxes"));
        }
        // The using declaration disposes the world again when the method ends, so disposing it
        // twice has to be harmless.
        world.Dispose();
    }

    [Fact]
    public void ADamagedFileIsMovedAsideWithAWarningAndTheGameStartsFresh()
    {
        Directory.CreateDirectory(_dir);
        var garbage = "this is not a database, just bytes a crash left behind"u8.ToArray();
        // The text stands where SQLite expects its file header, so the file can't be opened as a
        // database. The zero bytes make it longer than a bare header.
        File.WriteAllBytes(DbPath, [.. garbage, .. new byte[4096]]);
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            Assert.Equal(1, store.GetInt("SelectedLevelID", 1));
            Assert.NotNull(store.MovedAsidePath);
            Assert.True(File.Exists(store.MovedAsidePath));
            // Only the leading bytes are compared, which is enough to show that the moved file is
            // the damaged one and not a new database.
            Assert.Equal(garbage, File.ReadAllBytes(store.MovedAsidePath!).Take(garbage.Length));
            store.SetInt("TotalCoins", 5);
        }
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept as"));
        using var again = new SqlitePreferenceStore(DbPath, new Logger());
        Assert.Equal(5, again.GetInt("TotalCoins"));
        // A null path on the second open shows that the replacement file is a valid database, so
        // the recovery happens once and not at each start.
        Assert.Null(again.MovedAsidePath);
    }
}
