using System.Globalization;
using Microsoft.Data.Sqlite;
using Mowfield.Engine.Core;
using SQLitePCL;

namespace Mowfield.Engine.Prefs;

/// <summary>
/// The preference store on disk: one SQLite file. Values are held in memory; keys changed
/// during a frame are written in one transaction when the frame ends, so a killed process
/// loses at most its last frame. Keys handed to <see cref="DeferSaving"/> (progress that moves
/// nearly every frame) wait for the next commit that asks for them (the world's, once a second):
/// a killed process loses at most that much of them, and nothing else.
/// A write allocates nothing, so neither a frame that saves nor one that waits makes garbage.
///
/// What is found in place of the store is looked at read-only first. A damaged file is moved
/// aside; a database of another program is moved aside untouched; only a file with our own
/// table is ever written. A store that cannot be written (locked by another program, read-only,
/// a full disk, its folder gone) is never moved aside: the game keeps its values in memory, warns
/// once, tries again with a growing pause and says when saving works again.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    /// <summary>Marks the file as ours (the database header's application id): "MOWF".</summary>
    public const int ApplicationId = 0x4D4F5746;

    /// <summary>The one warning for every reason a store cannot be written.</summary>
    public const string NotSavingMessage = "Progress is not being saved";

    public const string SavingAgainMessage = "Progress is being saved again.";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;";

    private static readonly string[] Columns = ["key", "kind", "int_value", "real_value", "text_value"];

    /// <summary>Every SQLite database begins with a header this long.</summary>
    private const int HeaderBytes = 100;
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    // Short waits: a frame never stalls long behind another program's lock.
    private const int StartBusyMilliseconds = 1000;
    private const int FrameBusyMilliseconds = 100;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    private readonly Logger _log;
    private readonly TimeProvider _time;
    private readonly DataFolderLock? _folderLock;
    private readonly Func<Exception?>? _writeFault;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deferredKeys = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;

    // The write path's statements, prepared once per connection and stepped directly: binding
    // through the library's parameters would box every value and make a reader per row.
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;

    // Something changed that must not wait (any key not deferred, a deletion, a new file).
    private bool _urgent;

    // Not yet read from disk (the file was locked or unreadable at start): read before the first write.
    private bool _pendingLoad;
    private bool _failing;
    private TimeSpan _retryPause;
    private long _nextTry;

    public SqlitePreferenceStore(string path, Logger log, TimeProvider? time = null, DataFolderLock? folderLock = null)
        : this(path, log, time, folderLock, writeFault: null)
    {
    }

    /// <param name="writeFault">Stands in for a failing disk in tests: called before every write; an exception it returns is thrown there.</param>
    internal SqlitePreferenceStore(string path, Logger log, TimeProvider? time, DataFolderLock? folderLock, Func<Exception?>? writeFault)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
#pragma warning disable RS0030 // retrying a disk that refused a write goes by the real clock, not by game time (which stops at pause)
        _time = time ?? TimeProvider.System;
#pragma warning restore RS0030
        _folderLock = folderLock;
        _writeFault = writeFault;
        Open();
    }

    public string Path { get; }

    /// <summary>Transactions written since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where a damaged file or another program's database went, when one was found at start-up.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False while changes cannot be written; they are kept in memory and tried again.</summary>
    public bool IsSaving => !_failing;

    /// <summary>Why the last write failed, while <see cref="IsSaving"/> is false.</summary>
    public string? Problem { get; private set; }

    /// <summary>The default file: $XDG_DATA_HOME/mowfield/prefs.db, else ~/.local/share/mowfield/prefs.db.</summary>
    public static string DefaultPath(string? dataDirectory = null) =>
        System.IO.Path.Combine(dataDirectory ?? DataFolder.Default, "prefs.db");

    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    private void Open()
    {
        try
        {
            _pendingLoad = true;
            Directory.CreateDirectory(Folder);
            ClearTheWay();
            Inspect(StartBusyMilliseconds);
            PrepareFolder();
            ConnectForWriting();
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Close();
            Failed(e);
        }
    }

    /// <summary>Folders sitting where the store or its journal files go are renamed out of the way, contents untouched.</summary>
    private void ClearTheWay()
    {
        foreach (var suffix in (ReadOnlySpan<string>)["", .. CompanionSuffixes])
        {
            var path = Path + suffix;
            if (!Directory.Exists(path))
            {
                continue;
            }
            var target = FreeName($"{path}.misplaced-{Stamp()}");
            Directory.Move(path, target);
            _log.Warning($"A folder named {System.IO.Path.GetFileName(path)} was in the way of the stored progress; it was kept as {target}.");
        }
    }

    /// <summary>
    /// Reads what is there without writing to it: a file that is not a database or fails its check
    /// is moved aside as damaged, a database with anything but our one table as another program's;
    /// our own is loaded. Locked, unreadable or missing-permission files throw and stay where they are.
    /// </summary>
    private void Inspect(int busyMilliseconds)
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0)
        {
            _pendingLoad = false;
            return;
        }
        if (info.Length < HeaderBytes)
        {
            // Shorter than a database's header: SQLite reads a one-byte file as empty and then
            // fails every write to it, so it is told apart here.
            var target = MoveAside("damaged");
            _log.Warning($"The preferences file {Path} could not be read (it is {info.Length} {(info.Length == 1 ? "byte" : "bytes")} long, too short for a database); it was kept as {target} and the game starts with default settings.");
            _pendingLoad = false;
            return;
        }
        try
        {
            Inspect(busyMilliseconds, Path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 10 or 14 && NothingInTheWal())
        {
            // A read-only folder or a full disk cannot take the shared-memory file that reading a
            // WAL file needs; with an empty -wal file everything is in the main file, read as fixed.
            Inspect(busyMilliseconds, new Uri(Path).AbsoluteUri + "?immutable=1");
        }
    }

    private bool NothingInTheWal()
    {
        var wal = new FileInfo(Path + "-wal");
        return !wal.Exists || wal.Length == 0;
    }

    private void Inspect(int busyMilliseconds, string source)
    {
        string? foreign = null;
        string? damaged = null;
        var salvaged = false;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 1,
        };
        using (var reader = new SqliteConnection(builder.ToString()))
        {
            try
            {
                reader.Open();
                Execute(reader, $"PRAGMA busy_timeout={busyMilliseconds};");
                ProbeRead(reader);
                foreign = ForeignReason(reader);
                if (foreign == null)
                {
                    var check = Scalar(reader, "PRAGMA quick_check;") as string;
                    if (check != "ok")
                    {
                        damaged = $"integrity check failed: {check}";
                    }
                    else if (KeyIsNotPrimary(reader))
                    {
                        // Our columns, but no key to update by: every save would fail. Its rows
                        // still read, so they go on into a new file.
                        damaged = "its prefs table has no primary key";
                        salvaged = true;
                    }
                }
                if (foreign == null && (damaged == null || salvaged))
                {
                    Load(reader);
                }
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
            {
                damaged = e.Message;
            }
        }
        if (foreign != null)
        {
            var target = MoveAside("foreign");
            _log.Warning($"{Path} is not Mowfield's stored progress ({foreign}); it was kept untouched as {target} and the game starts with default settings.");
        }
        else if (damaged != null)
        {
            var target = MoveAside("damaged");
            _log.Warning(salvaged
                ? $"The preferences file {Path} could not be written ({damaged}); it was kept as {target} and its values go on in a new file."
                : $"The preferences file {Path} could not be read ({damaged}); it was kept as {target} and the game starts with default settings.");
        }
        _pendingLoad = false;
    }

    /// <summary>Reads the schema without the library's own long retry loop, so a locked file fails within the busy timeout.</summary>
    private static void ProbeRead(SqliteConnection connection)
    {
        var rc = SQLitePCL.raw.sqlite3_exec(connection.Handle, "SELECT count(*) FROM sqlite_schema;");
        if (rc != SQLitePCL.raw.SQLITE_OK)
        {
            throw new SqliteException($"SQLite Error {rc}: '{SQLitePCL.raw.sqlite3_errmsg(connection.Handle).utf8_to_string()}'.", rc);
        }
    }

    /// <summary>Null when the file holds our one table (or nothing at all); otherwise what gives it away.</summary>
    private static string? ForeignReason(SqliteConnection connection)
    {
        var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id;"), CultureInfo.InvariantCulture);
        if (appId != 0 && appId != ApplicationId)
        {
            return $"application id {appId}";
        }
        var objects = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%';";
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                objects.Add($"{rows.GetString(0)} {rows.GetString(1)}");
            }
        }
        if (objects.Count == 0)
        {
            return null;
        }
        if (objects.Count != 1 || objects[0] != "table prefs")
        {
            return "it holds " + string.Join(", ", objects);
        }
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                columns.Add(rows.GetString(0));
            }
        }
        return columns.SequenceEqual(Columns) ? null : "its prefs table has the columns " + string.Join(", ", columns);
    }

    /// <summary>Whether our table lacks "key" as its one primary key column (false when there is no table yet).</summary>
    private static bool KeyIsNotPrimary(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs');";
        using var rows = command.ExecuteReader();
        while (rows.Read())
        {
            if ((rows.GetString(0) == "key") != (rows.GetInt64(1) == 1))
            {
                return true;
            }
        }
        return false;
    }

    private void Load(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? null : reader.GetValue(0) as string;
            if (key == null)
            {
                _log.Warning("A stored value without a key name was skipped.");
                continue;
            }
            if (ReadValue(reader, out var value) is { } refused)
            {
                _log.Warning($"Stored value of \"{key}\" {refused}; it is left as it is and reads as the default.");
                continue;
            }
            // Changes made while the file could not be read give way to what was stored.
            Values[key] = value;
            _dirty.Remove(key);
            _deleted.Remove(key);
        }
    }

    /// <summary>Null when the row holds a value of its kind that fits; otherwise why it is refused.</summary>
    private static string? ReadValue(SqliteDataReader reader, out PrefValue value)
    {
        value = default;
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
        {
            return "has no kind";
        }
        var kind = reader.GetInt64(1);
        var column = kind switch
        {
            (long)PrefKind.Int => 2,
            (long)PrefKind.Float => 3,
            (long)PrefKind.String => 4,
            _ => -1,
        };
        if (column < 0)
        {
            return $"has an unknown kind {kind}";
        }
        if (reader.IsDBNull(column))
        {
            return "is empty";
        }
        var type = reader.GetFieldType(column);
        switch ((PrefKind)kind)
        {
            case PrefKind.Int:
                if (type != typeof(long))
                {
                    return "is not a whole number";
                }
                var integer = reader.GetInt64(column);
                if (integer is < int.MinValue or > int.MaxValue)
                {
                    return $"({integer}) is too large for a whole-number setting";
                }
                value = PrefValue.Of((int)integer);
                return null;
            case PrefKind.Float:
                if (type != typeof(double) && type != typeof(long))
                {
                    return "is not a number";
                }
                var real = reader.GetDouble(column);
                if (double.IsFinite(real) && !float.IsFinite((float)real))
                {
                    return $"({real.ToString(CultureInfo.InvariantCulture)}) is too large for a decimal setting";
                }
                value = PrefValue.Of((float)real);
                return null;
            default:
                if (type != typeof(string))
                {
                    return "is not text";
                }
                value = PrefValue.Of(reader.GetString(column));
                return null;
        }
    }

    private void ConnectForWriting()
    {
        try
        {
            OpenForWriting();
        }
        catch
        {
            // Half open (locked before its statements were ready) is not open: start afresh next time.
            Close();
            throw;
        }
    }

    private void OpenForWriting()
    {
        CheckFault();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute(_connection, $"PRAGMA busy_timeout={FrameBusyMilliseconds};");
        Begin();
        try
        {
            // Looked at again under the write lock: nothing but our own file is written to.
            if (ForeignReason(_connection) is { } foreign)
            {
                throw new IOException($"{Path} was replaced by another program's database ({foreign})");
            }
            Execute(_connection, CreateTable);
            if (Convert.ToInt64(Scalar(_connection, "PRAGMA application_id;"), CultureInfo.InvariantCulture) != ApplicationId)
            {
                Execute(_connection, $"PRAGMA application_id={ApplicationId};");
            }
            Execute(_connection, "COMMIT;");
        }
        catch
        {
            Rollback();
            throw;
        }
        if (!string.Equals(Scalar(_connection, "PRAGMA journal_mode;") as string, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Execute(_connection, "PRAGMA journal_mode=WAL;");
        }
        Execute(_connection, "PRAGMA synchronous=NORMAL;");
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _upsert = Prepare("INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value;");
        _delete = Prepare("DELETE FROM prefs WHERE key = ?1;");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_connection!.Handle, sql, out var statement));
        return statement;
    }

    /// <summary>Runs a prepared statement that returns no rows and readies it for the next run.</summary>
    private void Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE)
        {
            Check(rc);
        }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE)
        {
            // The primary code says why (busy, full, read-only); the extended one the details.
            throw new SqliteException($"SQLite Error {rc & 0xFF}: '{raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string()}'.", rc & 0xFF, rc);
        }
    }

    /// <summary>Takes the write lock, failing within the busy timeout rather than the library's 30-second retry loop.</summary>
    private void Begin()
    {
        var rc = SQLitePCL.raw.sqlite3_exec(_connection!.Handle, "BEGIN IMMEDIATE;");
        if (rc != SQLitePCL.raw.SQLITE_OK)
        {
            throw new SqliteException($"SQLite Error {rc}: '{SQLitePCL.raw.sqlite3_errmsg(_connection.Handle).utf8_to_string()}'.", rc);
        }
    }

    private void Rollback()
    {
        if (_connection != null)
        {
            SQLitePCL.raw.sqlite3_exec(_connection.Handle, "ROLLBACK;");
        }
    }

    private string MoveAside(string why)
    {
        var target = FreeName($"{Path}.{why}-{Stamp()}");
        File.Move(Path, target);
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(Path + suffix))
            {
                File.Move(Path + suffix, target + suffix);
            }
        }
        MovedAsidePath = target;
        return target;
    }

#pragma warning disable RS0030 // the name of a file kept aside says when, for the player who looks for it
    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    private static string FreeName(string name)
    {
        var target = name;
        var n = 1;
        while (File.Exists(target) || Directory.Exists(target))
        {
            target = $"{name}-{n++}";
        }
        return target;
    }

    public override void DeferSaving(string key) => _deferredKeys.Add(key);

    protected override void Set(string key, PrefValue value)
    {
        base.Set(key, value);
        Changed(urgent: !_deferredKeys.Contains(key));
        _deleted.Remove(key);
        _dirty.Add(key);
    }

    public override void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Changed(urgent: true);
            _dirty.Remove(key);
            _deleted.Add(key);
        }
    }

    public override void DeleteAll()
    {
        Changed(urgent: true);
        foreach (var key in Values.Keys)
        {
            _deleted.Add(key);
        }
        Values.Clear();
        _dirty.Clear();
    }

    private void Changed(bool urgent) => _urgent |= urgent;

    private bool Waiting => _dirty.Count > 0 || _deleted.Count > 0;

    /// <summary>End of a frame: writes what changed, unless only deferred keys changed and <paramref name="saveDeferred"/> is false.</summary>
    public override void Commit(bool saveDeferred = true)
    {
        if (!saveDeferred && !_urgent && !_failing)
        {
            return;
        }
        Save(force: false);
    }

    /// <param name="force">On flush and quit: try now whatever the pause says, and look for a removed file even with nothing changed.</param>
    private void Save(bool force)
    {
        if (!force && !_failing && !Waiting)
        {
            return;
        }
        if (!force && _failing && _time.GetTimestamp() < _nextTry)
        {
            return;
        }
        try
        {
            CheckStillThere();
            if (_connection == null)
            {
                PrepareFolder();
                if (_pendingLoad)
                {
                    Inspect(FrameBusyMilliseconds);
                }
                ConnectForWriting();
            }
            Write();
            if (_failing)
            {
                _failing = false;
                Problem = null;
                _log.Info(SavingAgainMessage);
            }
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            // Locked files keep their connection (the lock passes); anything else is opened afresh.
            if (e is not SqliteException { SqliteErrorCode: 5 or 6 })
            {
                Close();
            }
            Failed(e);
        }
    }

    private void Write()
    {
        CheckFault();
        Step(_begin!);
        try
        {
            foreach (var key in _deleted)
            {
                Check(raw.sqlite3_bind_text16(_delete!, 1, key));
                Step(_delete!);
            }
            var upsert = _upsert!;
            foreach (var key in _dirty)
            {
                var v = Values[key];
                Check(raw.sqlite3_bind_text16(upsert, 1, key));
                Check(raw.sqlite3_bind_int(upsert, 2, (int)v.Kind));
                Check(v.Kind == PrefKind.Int ? raw.sqlite3_bind_int64(upsert, 3, v.Integer) : raw.sqlite3_bind_null(upsert, 3));
                Check(v.Kind == PrefKind.Float ? raw.sqlite3_bind_double(upsert, 4, v.Real) : raw.sqlite3_bind_null(upsert, 4));
                Check(v.Kind == PrefKind.String ? raw.sqlite3_bind_text16(upsert, 5, v.Text ?? string.Empty) : raw.sqlite3_bind_null(upsert, 5));
                Step(upsert);
            }
            Step(_commit!);
        }
        catch
        {
            Rollback();
            throw;
        }
        _dirty.Clear();
        _deleted.Clear();
        _urgent = false;
        WriteCount++;
    }

    /// <summary>
    /// Readies the folder for a (new) connection. A store whose folder was deleted while playing
    /// is made again there, and a file that is new or empty gets everything held in memory, so
    /// nothing the player had is lost. The folder's lock is taken again first when its file went
    /// with the folder, or could not be taken at start.
    /// </summary>
    private void PrepareFolder()
    {
        Directory.CreateDirectory(Folder);
        if (_folderLock != null && (!_folderLock.IsHeld || !File.Exists(_folderLock.FilePath)) && !_folderLock.Reacquire())
        {
            throw new IOException($"another program is now using the data folder {Folder}");
        }
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0)
        {
            foreach (var key in Values.Keys)
            {
                _dirty.Add(key);
            }
            _deleted.Clear();
            _urgent = true;
        }
    }

    /// <summary>Writes through an open connection go into a file nobody can find again once it was deleted: look first.</summary>
    private void CheckStillThere()
    {
        if (_connection == null || File.Exists(Path))
        {
            return;
        }
        Close();
        // The log or the analytics may have made the folder again already: one message for both.
        _log.Warning($"The stored progress in {Folder} was removed while playing; the folder was made again where needed and progress is saved there again.");
    }

    private void CheckFault()
    {
        if (_writeFault?.Invoke() is { } fault)
        {
            throw fault;
        }
    }

    private void Failed(Exception e)
    {
        var cause = (e is SqliteException s ? s.Message : e.Message).TrimEnd('.');
        if (!_failing)
        {
            _failing = true;
            _retryPause = FirstRetry;
            _log.Warning($"{NotSavingMessage}: {Path} cannot be written ({cause}). The game keeps trying.");
        }
        else
        {
            _retryPause = TimeSpan.FromTicks(Math.Min(_retryPause.Ticks * 2, LongestRetry.Ticks));
        }
        Problem = cause;
        _nextTry = _time.GetTimestamp() + (long)(_retryPause.TotalSeconds * _time.TimestampFrequency);
    }

    private static bool IsStorageFault(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    public override void Flush()
    {
        Save(force: true);
        if (_connection != null)
        {
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException e)
            {
                _log.Warning($"Preferences could not be checkpointed: {e.Message}");
            }
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Close()
    {
        try
        {
            _begin?.Dispose();
            _commit?.Dispose();
            _upsert?.Dispose();
            _delete?.Dispose();
            _connection?.Dispose();
        }
        catch (SqliteException)
        {
            // Closing on a full or vanished disk: nothing more can be written anyway.
        }
        _begin = null;
        _commit = null;
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    public void Dispose()
    {
        Flush();
        if (_failing && (_dirty.Count > 0 || _deleted.Count > 0))
        {
            _log.Warning($"{NotSavingMessage}: the last changes could not be written before closing ({Problem}).");
        }
        Close();
    }
}

/// <summary>The game's data folder: $XDG_DATA_HOME/mowfield, else ~/.local/share/mowfield.</summary>
public static class DataFolder
{
    public static string Default
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            {
                return System.IO.Path.Combine(xdg, "mowfield");
            }
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "mowfield");
        }
    }
}
