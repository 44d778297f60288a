namespace Tavrin.Platform.Storage;

/// <summary>
/// The key-value preferences store behind the save layer. Every set is durable when it returns.
/// A value never written reads as the given default.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    long GetLong(string key, long defaultValue = 0L);
    void SetLong(string key, long value);
    bool GetBool(string key, bool defaultValue = false);
    void SetBool(string key, bool value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Flushes anything buffered. Stores that commit every set make this a no-op.</summary>
    void Save();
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
        if (!ReferenceEquals(store, newStore)) store.Dispose();
        store = newStore;
    }

    /// <summary>Back to a fresh in-memory store (test reset).</summary>
    public static void Reset() => Use(new MemoryPreferencesStore());

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static long GetLong(string key, long defaultValue = 0L) => store.GetLong(key, defaultValue);
    public static void SetLong(string key, long value) => store.SetLong(key, value);
    public static bool GetBool(string key, bool defaultValue = false) => store.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => store.SetBool(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
}

/// <summary>
/// A store that lives in memory only. Values keep their kind, like the file store: another kind reads as the
/// default, except an int read as a long.
/// </summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly object gate = new();
    readonly Dictionary<string, object> values = new();

    T Get<T>(string key, T def)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is T t ? t : def;
    }

    void Set(string key, object value)
    {
        lock (gate) values[key] = value;
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public void SetFloat(string key, float value) => Set(key, value);
    public long GetLong(string key, long defaultValue = 0L)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) ? v switch { long l => l, int i => i, _ => defaultValue } : defaultValue;
        }
    }
    public void SetLong(string key, long value) => Set(key, value);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public void SetBool(string key, bool value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) values.Remove(key); }
    public void DeleteAll() { lock (gate) values.Clear(); }
    public void Save() { }
    public void Dispose() { }
}
