using System.Globalization;
using Microsoft.Data.Sqlite;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Storage;

/// <summary>
/// The preferences store in a SQLite file. Each row keeps a value with its kind, so a value reads back only
/// as the kind it was written as; any other kind reads as the default. One exception: an int read as a long
/// widens, since that loses nothing. Every set and delete is its own committed transaction (WAL, FULL sync),
/// so a value is on disk when the call returns true.
/// A write the disk refuses (full, failing) is held in memory: reads see it, and every later write and
/// <see cref="Save"/> retry it, oldest state first, until the disk takes it. While anything is held, a spend
/// (<see cref="TakeIfEnough"/>) is refused, so nothing bought is lost on the way to the disk.
/// A file that is not a readable database is moved aside (with its -wal/-shm files) and a fresh store starts.
/// The constructor throws when the file cannot be opened for writing (missing rights, a folder in the way);
/// <see cref="OpenReadOnly"/> then still shows what the file holds, with every write held in memory for the run.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    /// <summary>The kind column. These numbers are the file format: never renumber them.</summary>
    enum Kind : long { Int = 1, Float = 2, Long = 3, Bool = 4, Text = 5 }

    /// <summary>A held write: a value of a kind, or a deletion (null value).</summary>
    readonly record struct Held(Kind Kind, object? Value);

    // How an int reads in SQL, mirroring GetInt: another kind, storage or an out-of-range value counts as 0.
    const string CurrentInt =
        "(CASE WHEN kind = 1 AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647 THEN value ELSE 0 END)";

    readonly object gate = new();
    // Replaced once when a store opened read-only for a full disk is opened again for writing.
    SqliteConnection connection;
    SqliteCommand getCommand = null!, setCommand = null!, hasCommand = null!, deleteCommand = null!, deleteAllCommand = null!,
        addCommand = null!, takeCommand = null!, insertTakeCommand = null!;
    SqliteParameter getKey = null!, setKey = null!, setKind = null!, setValue = null!, hasKey = null!, deleteKey = null!;
    SqliteParameter addKey = null!, addAmount = null!, addMin = null!, addMax = null!, takeKey = null!, takeAmount = null!,
        insertTakeKey = null!, insertTakeAmount = null!;
    // Writes the disk refused, newest value per key, and whether a refused delete-all comes first.
    readonly Dictionary<string, Held> held = new(StringComparer.Ordinal);
    bool wipeHeld;
    bool disposed;

    public string FilePath { get; }

    /// <summary>The file moved aside at open because it was unreadable, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>Opened read-only: values read from the file, every write held in memory (for the run, unless the disk was full).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Opened read-only because the disk was full: each retry tries to open the file for writing again.</summary>
    public bool ReopenWhenRoom { get; }

    long nextReopen;

    /// <summary>Test seam: how a read-only store opens its file for writing again.</summary>
    static readonly HostLocal<Func<string, SqliteConnection>> ReopenForWritingPerHost = new(() => path => OpenForWriting(path, out _), keptOnReset: true);
    internal static ref Func<string, SqliteConnection> ReopenForWriting => ref ReopenForWritingPerHost.Value;

    /// <summary>Test seam: runs inside every write transaction before it commits; throw from it to fault the disk.</summary>
    internal Action? BeforeCommit { get; set; }

    public SaveHealth Health
    {
        get
        {
            lock (gate)
                return IsReadOnly && !ReopenWhenRoom ? SaveHealth.NotThisRun
                    : IsReadOnly || held.Count > 0 || wipeHeld ? SaveHealth.Retrying : SaveHealth.Saving;
        }
    }

    /// <summary>Opens a file that exists for reading only (an unwritable folder); throws when it cannot be read.</summary>
    /// <remarks>With <paramref name="reopenWhenRoom"/> (the disk was full) every retry tries to open it for writing again.</remarks>
    public static SqlitePreferencesStore OpenReadOnly(string path, bool reopenWhenRoom = false) => new(path, readOnly: true, reopenWhenRoom);

    public SqlitePreferencesStore(string path) : this(path, readOnly: false, reopenWhenRoom: false) { }

    SqlitePreferencesStore(string path, bool readOnly, bool reopenWhenRoom)
    {
        IsReadOnly = readOnly;
        ReopenWhenRoom = readOnly && reopenWhenRoom;
        FilePath = Path.GetFullPath(path);
        if (readOnly)
        {
            connection = OpenForReading(FilePath);
        }
        else
        {
            connection = OpenForWriting(FilePath, out var aside);
            MovedAsidePath = aside;
        }
        PrepareCommands();
    }

    void PrepareCommands()
    {
        getCommand = Prepare("SELECT kind, typeof(value), value FROM prefs WHERE key = $key", out getKey);
        hasCommand = Prepare("SELECT 1 FROM prefs WHERE key = $key", out hasKey);
        deleteCommand = Prepare("DELETE FROM prefs WHERE key = $key", out deleteKey);
        deleteAllCommand = Command("DELETE FROM prefs");
        setCommand = Command(
            "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        (setKey, setKind, setValue) = (setCommand.Parameters["$key"], setCommand.Parameters["$kind"], setCommand.Parameters["$value"]);
        // One statement, so two writers can never lose each other's increments.
        addCommand = Command(
            "INSERT INTO prefs(key, kind, value) VALUES($key, 1, max($min, min($max, $amount))) " +
            $"ON CONFLICT(key) DO UPDATE SET kind = 1, value = max($min, min($max, {CurrentInt} + $amount))",
            "$key", "$amount", "$min", "$max");
        (addKey, addAmount, addMin, addMax) =
            (addCommand.Parameters["$key"], addCommand.Parameters["$amount"], addCommand.Parameters["$min"], addCommand.Parameters["$max"]);
        takeCommand = Command(
            $"UPDATE prefs SET kind = 1, value = max(-2147483648, min(2147483647, {CurrentInt} - $amount)) " +
            $"WHERE key = $key AND {CurrentInt} >= $amount", "$key", "$amount");
        (takeKey, takeAmount) = (takeCommand.Parameters["$key"], takeCommand.Parameters["$amount"]);
        // An absent value counts as 0: taking 0 or less from it is allowed, as it always was.
        insertTakeCommand = Command(
            "INSERT INTO prefs(key, kind, value) SELECT $key, 1, min(2147483647, -$amount) " +
            "WHERE $amount <= 0 AND NOT EXISTS (SELECT 1 FROM prefs WHERE key = $key)", "$key", "$amount");
        (insertTakeKey, insertTakeAmount) = (insertTakeCommand.Parameters["$key"], insertTakeCommand.Parameters["$amount"]);
    }

    /// <summary>A prepared statement; "$key" is text, every other parameter an integer.</summary>
    SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters) cmd.Parameters.Add(name, name == "$key" ? SqliteType.Text : SqliteType.Integer);
        cmd.Prepare();
        return cmd;
    }

    static SqliteConnection OpenForWriting(string path, out string? aside)
    {
        aside = null;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        try
        {
            Probe(path);
        }
        catch (SqliteException e) when (IsUnreadableContent(e))
        {
            aside = MoveAside(path);
            Log.Error($"SqlitePreferencesStore: {path} is not a readable preferences file ({e.Message.Trim()}); " +
                      $"moved it to {aside} and started a fresh store");
        }
        return OpenChecked(path);
    }

    /// <summary>An existing, readable store file, never changed; throws otherwise.</summary>
    static SqliteConnection OpenForReading(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        try
        {
            return Checked(Connect(path, SqliteOpenMode.ReadOnly));
        }
        catch (SqliteException e) when (!IsUnreadableContent(e))
        {
            // In a folder that cannot be written SQLite cannot make the WAL index beside the file;
            // opened as immutable it reads the file as it stands, which is all a read-only run needs.
            return Checked(Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly));
        }
    }

    /// <summary>The connection once its file proves a store with the table; disposed and thrown otherwise.</summary>
    static SqliteConnection Checked(SqliteConnection conn)
    {
        try
        {
            Check(conn);
            // An empty file or one without the table has nothing to show.
            Exec(conn, "SELECT key, kind, value FROM prefs LIMIT 0");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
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
        Check(conn);
    }

    static void Check(SqliteConnection conn)
    {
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
            if (held.TryGetValue(key, out var h)) return h.Value is { } v ? (h.Kind, v) : null;
            if (wipeHeld) return null;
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

    bool Write(string key, Kind kind, object value)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Put(CheckKey(key), new Held(kind, value), $"cannot write \"{key}\"", () =>
            {
                setKey.Value = key;
                setKind.Value = (long)kind;
                setValue.SqliteType = kind == Kind.Text ? SqliteType.Text : SqliteType.Integer;
                setValue.Value = value;
                setCommand.ExecuteNonQuery();
            });
        }
    }

    /// <summary>
    /// Commits one change, or holds it when the disk refuses. With writes already held, the change joins them
    /// and all go in one transaction, so the disk never sees them out of order. Called under the gate.
    /// </summary>
    bool Put(string key, Held change, string what, Action write)
    {
        if (IsReadOnly || held.Count > 0 || wipeHeld)
        {
            held[key] = change;
            return FlushHeld();
        }
        if (InTransaction(_ => write(), out var error)) return true;
        held[key] = change;
        NoteRefused(what, error!);
        return false;
    }

    /// <summary>Runs the work in one committed transaction; false (rolled back) when the disk refuses.</summary>
    bool InTransaction(Func<SqliteTransaction, bool> work, out Exception? error)
    {
        error = null;
        SqliteTransaction? tx = null;
        try
        {
            tx = connection.BeginTransaction();
            foreach (var cmd in AllCommands) cmd.Transaction = tx;
            if (!work(tx))
            {
                tx.Rollback();
                return false;
            }
            BeforeCommit?.Invoke();
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            error = e;
            try { tx?.Rollback(); } catch (Exception) { /* a failed commit may already have rolled back */ }
            return false;
        }
        finally
        {
            foreach (var cmd in AllCommands) cmd.Transaction = null;
            tx?.Dispose();
        }
    }

    bool InTransaction(Action<SqliteTransaction> work, out Exception? error) =>
        InTransaction(tx => { work(tx); return true; }, out error);

    IEnumerable<SqliteCommand> AllCommands =>
        [getCommand, setCommand, hasCommand, deleteCommand, deleteAllCommand, addCommand, takeCommand, insertTakeCommand];

    void NoteRefused(string what, Exception e)
    {
        // One line when the disk starts refusing, not one per write: the game carries on from memory.
        if (held.Count == 1 && !wipeHeld || wipeHeld && held.Count == 0)
            Log.Error($"SqlitePreferencesStore: {what}: {e.Message.Trim()}; holding writes in memory and retrying");
    }

    /// <summary>Writes everything held in one transaction. Called under the gate.</summary>
    bool FlushHeld()
    {
        if (held.Count == 0 && !wipeHeld && !(IsReadOnly && ReopenWhenRoom)) return true;
        if (IsReadOnly && !(ReopenWhenRoom && TryReopen())) return false;
        if (held.Count == 0 && !wipeHeld) return true;
        var ok = InTransaction(_ =>
        {
            if (wipeHeld) deleteAllCommand.ExecuteNonQuery();
            foreach (var (key, h) in held)
            {
                if (h.Value is null)
                {
                    deleteKey.Value = key;
                    deleteCommand.ExecuteNonQuery();
                    continue;
                }
                setKey.Value = key;
                setKind.Value = (long)h.Kind;
                setValue.SqliteType = h.Kind == Kind.Text ? SqliteType.Text : SqliteType.Integer;
                setValue.Value = h.Value;
                setCommand.ExecuteNonQuery();
            }
        }, out _);
        if (!ok) return false;
        Log.Info($"SqlitePreferencesStore: the disk takes writes again; {held.Count} held value(s) saved");
        held.Clear();
        wipeHeld = false;
        return true;
    }

    /// <summary>Opens the file for writing in place of the read-only connection; false while the disk still refuses. Called under the gate.</summary>
    bool TryReopen()
    {
        // At most one try a second: a full disk is not asked again at every write.
        if (Environment.TickCount64 < nextReopen) return false;
        nextReopen = Environment.TickCount64 + 1000;
        SqliteConnection writable;
        try { writable = ReopenForWriting(FilePath); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { return false; }
        foreach (var cmd in AllCommands) cmd.Dispose();
        connection.Dispose();
        connection = writable;
        PrepareCommands();
        IsReadOnly = false;
        Log.Info($"SqlitePreferencesStore: {FilePath} opens for writing again; the held values go to the disk");
        return true;
    }

    /// <summary>The int as <see cref="GetInt"/> reads it, held writes included. Called under the gate.</summary>
    int CurrentIntOf(string key) =>
        Read(key) is (Kind.Int, long v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : 0;

    public bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue) =>
        Write([StoreChange.Add(CheckKey(key), amount, min, max)]) == WriteOutcome.Saved;

    public bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts) =>
        Write([.. amounts.Select(a => StoreChange.Take(CheckKey(a.Key), a.Amount))]) != WriteOutcome.Refused;

    /// <summary>A set's value as the store keeps it: its kind and the stored int or text.</summary>
    static Held HeldOf(object? value) => value switch
    {
        int i => new Held(Kind.Int, (long)i),
        float f => new Held(Kind.Float, (long)BitConverter.SingleToInt32Bits(f)),
        long l => new Held(Kind.Long, l),
        bool b => new Held(Kind.Bool, b ? 1L : 0L),
        string t => new Held(Kind.Text, t),
        _ => throw new ArgumentException($"a stored value is an int, float, long, bool or string, not {value?.GetType().Name ?? "null"}"),
    };

    /// <summary>
    /// The values the changes leave, read over what is held, without touching either; null when a take finds
    /// too little. Called under the gate.
    /// </summary>
    Dictionary<string, Held>? Outcome(IReadOnlyList<StoreChange> changes)
    {
        var after = new Dictionary<string, Held>(StringComparer.Ordinal);
        int Current(string key) => after.TryGetValue(key, out var h)
            ? h is { Kind: Kind.Int, Value: long v } && v is >= int.MinValue and <= int.MaxValue ? (int)v : 0
            : CurrentIntOf(key);
        foreach (var change in changes)
        {
            switch (change.Kind)
            {
                case StoreChangeKind.Set: after[change.Key] = HeldOf(change.Value); break;
                case StoreChangeKind.Delete: after[change.Key] = new Held(Kind.Int, null); break;
                default:
                    if (change.IntAfter(Current(change.Key)) is not { } n) return null;
                    after[change.Key] = new Held(Kind.Int, (long)n);
                    break;
            }
        }
        return after;
    }

    void Run(StoreChange change, out bool taken)
    {
        taken = true;
        switch (change.Kind)
        {
            case StoreChangeKind.Set:
                var h = HeldOf(change.Value);
                setKey.Value = change.Key;
                setKind.Value = (long)h.Kind;
                setValue.SqliteType = h.Kind == Kind.Text ? SqliteType.Text : SqliteType.Integer;
                setValue.Value = h.Value;
                setCommand.ExecuteNonQuery();
                break;
            case StoreChangeKind.Delete:
                deleteKey.Value = change.Key;
                deleteCommand.ExecuteNonQuery();
                break;
            case StoreChangeKind.Add:
                addKey.Value = change.Key;
                addAmount.Value = (long)change.Amount;
                addMin.Value = (long)change.Min;
                addMax.Value = (long)change.Max;
                addCommand.ExecuteNonQuery();
                break;
            case StoreChangeKind.Take:
                takeKey.Value = change.Key;
                takeAmount.Value = (long)change.Amount;
                if (takeCommand.ExecuteNonQuery() == 1) break;
                insertTakeKey.Value = change.Key;
                insertTakeAmount.Value = (long)change.Amount;
                taken = insertTakeCommand.ExecuteNonQuery() == 1;
                break;
        }
    }

    public WriteOutcome Write(IReadOnlyList<StoreChange> changes)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            foreach (var change in changes) CheckKey(change.Key);
            foreach (var change in changes) if (change.Kind == StoreChangeKind.Set) HeldOf(change.Value);
            var spends = changes.Any(c => c.Kind == StoreChangeKind.Take);
            string Names() => string.Join(", ", changes.Select(c => $"\"{c.Key}\"").Distinct());
            // Held changes go to the disk together, so a held group stays whole as well.
            bool Hold()
            {
                if (Outcome(changes) is not { } after) return false;
                foreach (var (key, h) in after) held[key] = h;
                return true;
            }
            if (IsReadOnly)
            {
                // Nothing is saved this run, and the player has been told: the run plays on from memory.
                return Hold() ? WriteOutcome.Held : WriteOutcome.Refused;
            }
            if (held.Count > 0 || wipeHeld)
            {
                // A spend that could not reach the disk must not happen: what it buys would be free after a restart.
                if (spends)
                {
                    if (!FlushHeld()) return WriteOutcome.Refused;
                }
                else
                {
                    Hold();
                    return FlushHeld() ? WriteOutcome.Saved : WriteOutcome.Held;
                }
            }
            var ok = InTransaction(_ =>
            {
                foreach (var change in changes)
                {
                    Run(change, out var taken);
                    if (!taken) return false;
                }
                return true;
            }, out var error);
            if (ok) return WriteOutcome.Saved;
            if (error == null) return WriteOutcome.Refused;
            if (spends)
            {
                Log.Error($"SqlitePreferencesStore: cannot write {Names()}: {error.Message.Trim()}; nothing was changed");
                return WriteOutcome.Refused;
            }
            // One line when the disk starts refusing, not one per write: the game carries on from memory.
            var first = held.Count == 0 && !wipeHeld;
            Hold();
            if (first) Log.Error($"SqlitePreferencesStore: cannot write {Names()}: {error.Message.Trim()}; holding writes in memory and retrying");
            return WriteOutcome.Held;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is (Kind.Int, long v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;

    public bool SetInt(string key, int value) => Write(key, Kind.Int, (long)value);

    // Floats are kept as their bit pattern: exact, and NaN survives (SQLite would turn a NaN REAL into NULL).
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is (Kind.Float, long v) && v is >= int.MinValue and <= int.MaxValue
            ? BitConverter.Int32BitsToSingle((int)v)
            : defaultValue;

    public bool SetFloat(string key, float value) => Write(key, Kind.Float, (long)BitConverter.SingleToInt32Bits(value));

    public long GetLong(string key, long defaultValue = 0L) => Read(key) switch
    {
        (Kind.Long, long v) => v,
        (Kind.Int, long v) when v is >= int.MinValue and <= int.MaxValue => v,
        _ => defaultValue,
    };

    public bool SetLong(string key, long value) => Write(key, Kind.Long, value);

    public bool GetBool(string key, bool defaultValue = false) =>
        Read(key) is (Kind.Bool, long v) ? v != 0 : defaultValue;

    public bool SetBool(string key, bool value) => Write(key, Kind.Bool, value ? 1L : 0L);

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is (Kind.Text, string v) ? v : defaultValue;

    public bool SetString(string key, string value) => Write(key, Kind.Text, value ?? "");

    public bool HasKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            hasKey.Value = CheckKey(key);
            if (held.TryGetValue(key, out var h)) return h.Value != null;
            if (wipeHeld) return false;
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

    public bool DeleteKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Put(CheckKey(key), new Held(Kind.Int, null), $"cannot delete \"{key}\"", () =>
            {
                deleteKey.Value = key;
                deleteCommand.ExecuteNonQuery();
            });
        }
    }

    public bool DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!IsReadOnly && held.Count == 0 && !wipeHeld)
            {
                if (InTransaction(_ => deleteAllCommand.ExecuteNonQuery(), out var error)) return true;
                wipeHeld = true;
                NoteRefused("cannot delete all keys", error!);
                return false;
            }
            held.Clear();
            wipeHeld = true;
            return FlushHeld();
        }
    }

    /// <summary>Every set that returned true is committed; this retries the held ones.</summary>
    public bool Save()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return FlushHeld();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (!FlushHeld() && !IsReadOnly)
                Log.Error($"SqlitePreferencesStore: {held.Count} value(s) never reached the disk and are lost: {string.Join(", ", held.Keys)}");
            disposed = true;
            foreach (var cmd in AllCommands) cmd.Dispose();
            connection.Dispose();
        }
    }
}
