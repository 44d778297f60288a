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
    static readonly HostLocal<Func<string, IPreferencesStore>> OpenWritablePerHost = new(() => DefaultOpenWritable, keptOnReset: true);
    internal static Func<string, IPreferencesStore> OpenWritable { get => OpenWritablePerHost.Value; set => OpenWritablePerHost.Value = value; }

    internal static IPreferencesStore DefaultOpenWritable(string path) => new SqlitePreferencesStore(path);

    /// <summary>
    /// Loads the database engine (its native library and the provider behind it), so that the first store opened
    /// does not wait for it: a start runs it on a worker before anything else. Never throws: a failure shows,
    /// and is reported, where a store is opened.
    /// </summary>
    public static void LoadEngine()
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
            SQLitePCL.raw.sqlite3_libversion_number();
        }
        catch (Exception) { /* reported by the opening */ }
    }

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

    /// <summary>Whether a failure is a full disk (SQLite's "full", or the system's "no space left").</summary>
    public static bool IsDiskFull(Exception e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => s.SqliteErrorCode == 13,
        IOException io => (io.HResult & 0xFFFF) is 28 or 0x27 or 0x70, // ENOSPC; ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL
        _ => e.InnerException != null && IsDiskFull(e.InnerException),
    };

    public static IPreferencesStore Open(string path)
    {
        string why;
        bool full;
        try
        {
            return OpenWritable(path);
        }
        catch (Exception e)
        {
            why = e.Message.Trim();
            full = IsDiskFull(e);
        }
        try
        {
            var readOnly = SqlitePreferencesStore.OpenReadOnly(path, reopenWhenRoom: full);
            Log.Error($"PreferencesStoreFactory: cannot write {path} ({why}); showing the saved progress read-only, " +
                      (full ? "and saving it once the disk has room" : "nothing is saved this run"));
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
