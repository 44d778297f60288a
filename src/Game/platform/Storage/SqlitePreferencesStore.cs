using System.Globalization;
using Microsoft.Data.Sqlite;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Storage;

/// <summary>
/// The preferences store in a SQLite file. Each row keeps a value with its kind, so a value reads back only
/// as the kind it was written as; any other kind reads as the default. One exception: an int read as a long
/// widens, since that loses nothing. Every set and delete is its own committed transaction (WAL, FULL sync),
/// so a value is on disk when the call returns.
/// A file that is not a readable database is moved aside (with its -wal/-shm files) and a fresh store starts.
/// The constructor throws when the file cannot be opened at all (missing rights, a folder in the way);
/// <see cref="PreferencesStoreFactory"/> turns that into an in-memory store.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    /// <summary>The kind column. These numbers are the file format: never renumber them.</summary>
    enum Kind : long { Int = 1, Float = 2, Long = 3, Bool = 4, Text = 5 }

    readonly object gate = new();
    readonly SqliteConnection connection;
    readonly SqliteCommand getCommand, setCommand, hasCommand, deleteCommand, deleteAllCommand;
    readonly SqliteParameter getKey, setKey, setKind, setValue, hasKey, deleteKey;
    bool disposed;

    public string FilePath { get; }

    /// <summary>The file moved aside at open because it was unreadable, or null.</summary>
    public string? MovedAsidePath { get; }

    public SqlitePreferencesStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        try
        {
            Probe(FilePath);
        }
        catch (SqliteException e) when (IsUnreadableContent(e))
        {
            MovedAsidePath = MoveAside(FilePath);
            Log.Error($"SqlitePreferencesStore: {FilePath} is not a readable preferences file ({e.Message.Trim()}); " +
                      $"moved it to {MovedAsidePath} and started a fresh store");
        }
        connection = OpenChecked(FilePath);

        getCommand = Prepare("SELECT kind, typeof(value), value FROM prefs WHERE key = $key", out getKey);
        hasCommand = Prepare("SELECT 1 FROM prefs WHERE key = $key", out hasKey);
        deleteCommand = Prepare("DELETE FROM prefs WHERE key = $key", out deleteKey);
        deleteAllCommand = connection.CreateCommand();
        deleteAllCommand.CommandText = "DELETE FROM prefs";
        deleteAllCommand.Prepare();
        setCommand = connection.CreateCommand();
        setCommand.CommandText =
            "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        setKey = setCommand.Parameters.Add("$key", SqliteType.Text);
        setKind = setCommand.Parameters.Add("$kind", SqliteType.Integer);
        setValue = setCommand.Parameters.Add("$value", SqliteType.Integer);
        setCommand.Prepare();
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false };
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Proves an existing file is a usable store; content faults surface here as SqliteException.
    /// Read-only, so a damaged file and its -wal reach the aside copy exactly as they were.
    /// </summary>
    static void Probe(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return;
        using var conn = Connect(path, SqliteOpenMode.ReadOnly);
        // SQLite reads the file lazily: the first statements are where garbage shows up.
        bool hasTable;
        using (var schema = conn.CreateCommand())
        {
            schema.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            hasTable = Convert.ToInt64(schema.ExecuteScalar()) > 0;
        }
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException($"integrity check failed: {result}", 11 /* SQLITE_CORRUPT */);
        }
        // A table of that name from something else would make every statement fail later; fail now instead.
        if (hasTable) Exec(conn, "SELECT key, kind, value FROM prefs LIMIT 0");
    }

    static SqliteConnection OpenChecked(string path)
    {
        var conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                throw new IOException($"{path} can only be opened read-only");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Faults of the file's content, as opposed to the file system refusing access.</summary>
    static bool IsUnreadableContent(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        1 => true,  // SQLITE_ERROR: a foreign schema
        _ => false,
    };

    /// <summary>Moves the file and its companions to a timestamped name; the -wal/-shm keep their suffix so the copy stays openable.</summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        File.Move(path, aside);
        return aside;
    }

    SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        cmd.Prepare();
        return cmd;
    }

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));

    /// <summary>The stored kind and value, or null when absent or unreadable.</summary>
    (Kind kind, object value)? Read(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            getKey.Value = CheckKey(key);
            try
            {
                using var reader = getCommand.ExecuteReader();
                if (!reader.Read()) return null;
                var kind = (Kind)reader.GetInt64(0);
                var storage = reader.GetString(1);
                // A row whose storage does not match its kind has been tampered with; treat it as absent.
                if (kind == Kind.Text) return storage == "text" ? (kind, reader.GetString(2)) : null;
                return storage == "integer" ? (kind, reader.GetInt64(2)) : null;
            }
            catch (SqliteException e)
            {
                Log.Error($"SqlitePreferencesStore: cannot read \"{key}\": {e.Message.Trim()}");
                return null;
            }
        }
    }

    void Write(string key, Kind kind, object value)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            setKey.Value = CheckKey(key);
            setKind.Value = (long)kind;
            setValue.SqliteType = kind == Kind.Text ? SqliteType.Text : SqliteType.Integer;
            setValue.Value = value;
            Commit(setCommand, $"cannot write \"{key}\"");
        }
    }

    void Commit(SqliteCommand cmd, string what)
    {
        try
        {
            using var tx = connection.BeginTransaction();
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // The game carries on; the line says which value did not reach the disk.
            Log.Error($"SqlitePreferencesStore: {what}: {e.Message.Trim()}");
        }
        finally
        {
            cmd.Transaction = null;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is (Kind.Int, long v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;

    public void SetInt(string key, int value) => Write(key, Kind.Int, (long)value);

    // Floats are kept as their bit pattern: exact, and NaN survives (SQLite would turn a NaN REAL into NULL).
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is (Kind.Float, long v) && v is >= int.MinValue and <= int.MaxValue
            ? BitConverter.Int32BitsToSingle((int)v)
            : defaultValue;

    public void SetFloat(string key, float value) => Write(key, Kind.Float, (long)BitConverter.SingleToInt32Bits(value));

    public long GetLong(string key, long defaultValue = 0L) => Read(key) switch
    {
        (Kind.Long, long v) => v,
        (Kind.Int, long v) when v is >= int.MinValue and <= int.MaxValue => v,
        _ => defaultValue,
    };

    public void SetLong(string key, long value) => Write(key, Kind.Long, value);

    public bool GetBool(string key, bool defaultValue = false) =>
        Read(key) is (Kind.Bool, long v) ? v != 0 : defaultValue;

    public void SetBool(string key, bool value) => Write(key, Kind.Bool, value ? 1L : 0L);

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is (Kind.Text, string v) ? v : defaultValue;

    public void SetString(string key, string value) => Write(key, Kind.Text, value ?? "");

    public bool HasKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            hasKey.Value = CheckKey(key);
            try
            {
                return hasCommand.ExecuteScalar() != null;
            }
            catch (SqliteException e)
            {
                Log.Error($"SqlitePreferencesStore: cannot look up \"{key}\": {e.Message.Trim()}");
                return false;
            }
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            deleteKey.Value = CheckKey(key);
            Commit(deleteCommand, $"cannot delete \"{key}\"");
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Commit(deleteAllCommand, "cannot delete all keys");
        }
    }

    /// <summary>Every set is already committed.</summary>
    public void Save() { }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var cmd in new[] { getCommand, setCommand, hasCommand, deleteCommand, deleteAllCommand }) cmd.Dispose();
            connection.Dispose();
        }
    }
}
