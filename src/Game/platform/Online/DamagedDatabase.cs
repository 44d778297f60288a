using Microsoft.Data.Sqlite;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Online;

/// <summary>
/// The embedded backend's file found damaged at start (not a database, or cut short): it is moved aside with its
/// journal files, under a name no earlier copy has, so a new one can be built in its place.
/// </summary>
public static class DamagedDatabase
{
    /// <summary>Why the file is damaged; null when it is whole or absent (an empty file is a new database).</summary>
    public static string? Check(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var answer = cmd.ExecuteScalar() as string;
            return answer == "ok" ? null : answer ?? "the check gave no answer";
        }
        catch (SqliteException e)
        {
            // A damaged image or no database at all; anything else (a lock, say) is no damage and the open says it.
            return e.SqliteErrorCode is 11 or 26 ? e.Message : null;
        }
    }

    /// <summary>Moves the file (and its journal files) aside; answers the new name, or null when it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = path + ".damaged" + (n == 1 ? "" : "-" + n);
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                foreach (var journal in new[] { "-wal", "-shm", "-journal" })
                    if (File.Exists(path + journal)) File.Move(path + journal, aside + journal, true);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"OnlineServices: The damaged {path} could not be moved aside: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
