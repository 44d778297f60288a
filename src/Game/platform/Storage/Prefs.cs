namespace Tavrin.Platform.Storage;

/// <summary>Whether the values set reach the disk.</summary>
public enum SaveHealth
{
    /// <summary>Every set is on disk when it returns.</summary>
    Saving,
    /// <summary>The disk refuses writes (full, failing): they are held in memory, read back, and retried.</summary>
    Retrying,
    /// <summary>Nothing can be written this run (an unwritable folder, a store that would not open): values live in memory.</summary>
    NotThisRun,
}

/// <summary>
/// The key-value preferences store behind the save layer. Every set answers whether it is durable: true once
/// committed; false when the value is only held in memory (it still reads back). A value never written reads as
/// the given default.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    bool SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    bool SetFloat(string key, float value);
    long GetLong(string key, long defaultValue = 0L);
    bool SetLong(string key, long value);
    bool GetBool(string key, bool defaultValue = false);
    bool SetBool(string key, bool value);
    string GetString(string key, string defaultValue = "");
    bool SetString(string key, string value);
    bool HasKey(string key);
    bool DeleteKey(string key);
    bool DeleteAll();

    /// <summary>
    /// Adds to the int under the key in one step, clamped to [min, max]; an absent value (or one of another kind)
    /// counts as 0. Answers like a set: false when the sum is only held in memory.
    /// </summary>
    bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue);

    /// <summary>
    /// Takes each amount from its int when every one holds at least that much: all or none, in one step.
    /// False, with nothing changed, when one is short or when the change could not be saved.
    /// </summary>
    bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts);

    /// <summary>
    /// Adds to each int (clamped to the int range) and sets one text, all in one step: either the disk sees all of
    /// it or none. Answers like a set: false when the change is only held in memory.
    /// </summary>
    bool AddIntsAndSetString(IReadOnlyList<(string Key, int Amount)> amounts, string textKey, string text);

    SaveHealth Health { get; }

    /// <summary>Writes what is held in memory, if anything; answers whether nothing is held any more.</summary>
    bool Save();
}

/// <summary>
/// Static access to the one preferences store of the run. Until a store is opened it is an in-memory one,
/// so code and tests that never open a file still work.
/// </summary>
public static class Prefs
{
    static IPreferencesStore store = new MemoryPreferencesStore();

    public static IPreferencesStore Store => store;

    /// <summary>Replaces the store (the desktop opens the SQLite one at start-up; tests use a fresh one).</summary>
    public static void Use(IPreferencesStore newStore)
    {
        // The new store is in place even when closing the old one fails.
        var old = store;
        store = newStore;
        if (!ReferenceEquals(old, newStore)) old.Dispose();
    }

    /// <summary>Back to a fresh in-memory store (test reset).</summary>
    public static void Reset() => Use(new MemoryPreferencesStore());

    public static SaveHealth Health => store.Health;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static bool SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static bool SetFloat(string key, float value) => store.SetFloat(key, value);
    public static long GetLong(string key, long defaultValue = 0L) => store.GetLong(key, defaultValue);
    public static bool SetLong(string key, long value) => store.SetLong(key, value);
    public static bool GetBool(string key, bool defaultValue = false) => store.GetBool(key, defaultValue);
    public static bool SetBool(string key, bool value) => store.SetBool(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static bool SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static bool DeleteKey(string key) => store.DeleteKey(key);
    public static bool DeleteAll() => store.DeleteAll();
    public static bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue) => store.AddInt(key, amount, min, max);
    public static bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts) => store.TakeIfEnough(amounts);
    public static bool AddIntsAndSetString(IReadOnlyList<(string Key, int Amount)> amounts, string textKey, string text) =>
        store.AddIntsAndSetString(amounts, textKey, text);
    public static bool Save() => store.Save();
}

/// <summary>
/// A store that lives in memory only. Values keep their kind, like the file store: another kind reads as the
/// default, except an int read as a long. Made with <see cref="SaveHealth.NotThisRun"/> it stands in for a store
/// that could not be opened, and its sets answer false.
/// </summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly object gate = new();
    readonly Dictionary<string, object> values = new();
    readonly bool durable;

    public MemoryPreferencesStore(SaveHealth health = SaveHealth.Saving)
    {
        Health = health;
        durable = health == SaveHealth.Saving;
    }

    public SaveHealth Health { get; }

    T Get<T>(string key, T def)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is T t ? t : def;
    }

    bool Set(string key, object value)
    {
        lock (gate) values[key] = value;
        return durable;
    }

    int IntOf(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public bool SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public bool SetFloat(string key, float value) => Set(key, value);
    public long GetLong(string key, long defaultValue = 0L)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) ? v switch { long l => l, int i => i, _ => defaultValue } : defaultValue;
        }
    }
    public bool SetLong(string key, long value) => Set(key, value);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public bool SetBool(string key, bool value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public bool SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public bool DeleteKey(string key) { lock (gate) values.Remove(key); return durable; }
    public bool DeleteAll() { lock (gate) values.Clear(); return durable; }

    public bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue)
    {
        lock (gate) values[key] = (int)Math.Clamp((long)IntOf(key) + amount, min, Math.Max(min, max));
        return durable;
    }

    public bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts)
    {
        lock (gate)
        {
            foreach (var (key, amount) in amounts)
                if (IntOf(key) < amount) return false;
            foreach (var (key, amount) in amounts)
                values[key] = (int)Math.Clamp((long)IntOf(key) - amount, int.MinValue, int.MaxValue);
            return true;
        }
    }

    public bool AddIntsAndSetString(IReadOnlyList<(string Key, int Amount)> amounts, string textKey, string text)
    {
        lock (gate)
        {
            foreach (var (key, amount) in amounts) values[key] = (int)Math.Clamp((long)IntOf(key) + amount, int.MinValue, int.MaxValue);
            values[textKey] = text ?? "";
        }
        return durable;
    }

    public bool Save() => durable;
    public void Dispose() { }
}
