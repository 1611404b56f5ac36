using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mowfield.Engine;

/// <summary>
/// The preference store on disk: one SQLite file. Values are held in memory; keys changed
/// during a frame are written in one transaction when the frame ends, so a killed process
/// loses at most its last frame. A file that cannot be opened or read is moved aside (kept
/// under a timestamped name), a warning is logged and the game starts with defaults.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    private readonly Logger _log;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    public SqlitePreferenceStore(string path, Logger log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Open();
    }

    public string Path { get; }

    /// <summary>Where a damaged file went, when one was found at start-up.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The default file: $XDG_DATA_HOME/mowfield/prefs.db, else ~/.local/share/mowfield/prefs.db.</summary>
    public static string DefaultPath(string? dataDirectory = null) =>
        System.IO.Path.Combine(dataDirectory ?? DataFolder.Default, "prefs.db");

    private void Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            Connect();
            Load();
        }
        catch (SqliteException e)
        {
            Close();
            MoveAside(e.Message);
            Values.Clear();
            Connect();
        }
    }

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;");
        // Checks the whole file, so a damaged page is found now rather than mid-game.
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
            {
                throw new SqliteException($"integrity check failed: {result}", 11);
            }
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, int_value, real_value, text_value) VALUES ($k, $kind, $i, $r, $t) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$r", SqliteType.Real);
        _upsert.Parameters.Add("$t", SqliteType.Text);
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    private void Load()
    {
        using var read = _connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = (PrefKind)reader.GetInt32(1);
            Values[key] = kind switch
            {
                PrefKind.Int => PrefValue.Of((int)reader.GetInt64(2)),
                PrefKind.Float => PrefValue.Of((float)reader.GetDouble(3)),
                PrefKind.String => PrefValue.Of(reader.IsDBNull(4) ? string.Empty : reader.GetString(4)),
                _ => throw new SqliteException($"unknown value kind {(int)kind} for key '{key}'", 11),
            };
        }
    }

    private void MoveAside(string reason)
    {
#pragma warning disable RS0030 // the name of a store kept aside says when, for the player who looks for it
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{Path}.damaged-{stamp}";
        var n = 1;
        while (File.Exists(target))
        {
            target = $"{Path}.damaged-{stamp}-{n++}";
        }
        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix))
                {
                    File.Move(Path + suffix, target + suffix);
                }
            }
            MovedAsidePath = target;
            _log.Warning($"The preferences file {Path} could not be read ({reason}); it was kept as {target} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The preferences file {Path} could not be read ({reason}) nor moved aside ({e.Message}); the game starts with default settings.");
            throw;
        }
    }

    protected override void Set(string key, PrefValue value)
    {
        base.Set(key, value);
        _deleted.Remove(key);
        _dirty.Add(key);
    }

    public override void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            _dirty.Remove(key);
            _deleted.Add(key);
        }
    }

    public override void DeleteAll()
    {
        foreach (var key in Values.Keys)
        {
            _deleted.Add(key);
        }
        Values.Clear();
        _dirty.Clear();
    }

    public override void Commit()
    {
        if ((_dirty.Count == 0 && _deleted.Count == 0) || _connection == null)
        {
            return;
        }
        try
        {
            using var transaction = _connection.BeginTransaction();
            _upsert!.Transaction = transaction;
            _delete!.Transaction = transaction;
            foreach (var key in _deleted)
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
            }
            foreach (var key in _dirty)
            {
                var v = Values[key];
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = (int)v.Kind;
                _upsert.Parameters[2].Value = v.Kind == PrefKind.Int ? v.Integer : DBNull.Value;
                _upsert.Parameters[3].Value = v.Kind == PrefKind.Float ? v.Real : DBNull.Value;
                _upsert.Parameters[4].Value = v.Kind == PrefKind.String ? v.Text ?? string.Empty : DBNull.Value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            _dirty.Clear();
            _deleted.Clear();
        }
        catch (SqliteException e)
        {
            // Keep the changes in memory and try again next frame.
            _log.Warning($"Preferences could not be saved: {e.Message}");
        }
    }

    public override void Flush()
    {
        Commit();
        if (_connection != null)
        {
            try
            {
                Execute("PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException e)
            {
                _log.Warning($"Preferences could not be checkpointed: {e.Message}");
            }
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    public void Dispose()
    {
        Flush();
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
