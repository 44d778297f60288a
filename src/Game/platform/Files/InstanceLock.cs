namespace Tavrin.Platform.Files;

/// <summary>
/// One copy of the game per user folder: a lock file held open, exclusively, for the whole run. Two copies
/// on one folder would write over each other's log and saves. The operating system drops the lock when the
/// process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "tavrin.lock";

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Acquired,
        /// <summary>Another copy holds it.</summary>
        Busy,
        /// <summary>The lock file cannot be made (an unwritable folder): nothing can be saved there either, so the run goes on unlocked.</summary>
        Unavailable,
    }

    FileStream? stream;

    public string FilePath { get; }

    InstanceLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    /// <summary>Takes the folder's lock. Never throws; <paramref name="detail"/> says what stood in the way.</summary>
    public static Outcome TryAcquire(string folder, out InstanceLock? held, out string detail)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        Exception first;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock the system keeps for the open file (flock on Unix).
            held = new InstanceLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            detail = path;
            return Outcome.Acquired;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            first = e;
        }
        // Held by another copy, or a folder that cannot be written: an existing lock file still locks for reading.
        try
        {
            held = new InstanceLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            detail = path;
            return Outcome.Acquired;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            detail = $"{path} cannot be made ({first.Message})";
            return Outcome.Unavailable;
        }
        catch (IOException e)
        {
            detail = $"{path} is held by another copy ({e.Message})";
            return Outcome.Busy;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
