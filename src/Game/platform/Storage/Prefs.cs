namespace Tavrin.Platform.Storage;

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
