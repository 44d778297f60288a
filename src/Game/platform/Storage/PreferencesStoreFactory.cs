using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Storage;

/// <summary>
/// Opens the preferences store without ever throwing. A store that cannot be opened for writing is opened
/// read-only when its file can be read, so the player's progress still shows; failing that, an in-memory
/// store stands in. Either way its health says <see cref="SaveHealth.NotThisRun"/>, which the game shows.
/// </summary>
public static class PreferencesStoreFactory
{
    public const string DefaultFileName = "prefs.db";

    /// <summary>Test seam: how the store is opened for writing.</summary>
    internal static Func<string, IPreferencesStore> OpenWritable { get; set; } = DefaultOpenWritable;

    internal static IPreferencesStore DefaultOpenWritable(string path) => new SqlitePreferencesStore(path);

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
            return new MemoryPreferencesStore(SaveHealth.NotThisRun);
        }
        return Open(path);
    }

    public static IPreferencesStore Open(string path)
    {
        string why;
        try
        {
            return OpenWritable(path);
        }
        catch (Exception e)
        {
            why = e.Message.Trim();
        }
        try
        {
            var readOnly = SqlitePreferencesStore.OpenReadOnly(path);
            Log.Error($"PreferencesStoreFactory: cannot write {path} ({why}); showing the saved progress read-only, " +
                      "nothing is saved this run");
            return readOnly;
        }
        catch (Exception e)
        {
            Log.Error($"PreferencesStoreFactory: cannot open {path} ({why}; reading it: {e.Message.Trim()}); " +
                      "progress is kept in memory only this run");
            return new MemoryPreferencesStore(SaveHealth.NotThisRun);
        }
    }
}
