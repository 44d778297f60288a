using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Storage;

/// <summary>Opens the preferences store without ever throwing: a store that cannot be opened becomes an in-memory one.</summary>
public static class PreferencesStoreFactory
{
    public const string DefaultFileName = "prefs.db";

    /// <summary>The store file in the user data folder.</summary>
    public static IPreferencesStore OpenDefault()
    {
        string path;
        try
        {
            path = Path.Combine(UserData.Root, DefaultFileName);
        }
        catch (Exception e)
        {
            Log.Error($"PreferencesStoreFactory: no user data folder ({e.Message}); progress is kept in memory only this run");
            return new MemoryPreferencesStore();
        }
        return Open(path);
    }

    public static IPreferencesStore Open(string path)
    {
        try
        {
            return new SqlitePreferencesStore(path);
        }
        catch (Exception e)
        {
            Log.Error($"PreferencesStoreFactory: cannot open {path} ({e.Message.Trim()}); progress is kept in memory only this run");
            return new MemoryPreferencesStore();
        }
    }
}
