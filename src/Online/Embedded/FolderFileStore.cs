namespace Tavrin.Platform.Online.Embedded;

/// <summary>The file store as a folder: an object "ANDROID/Map05/map05" is that relative file below the root.</summary>
public sealed class FolderFileStore
{
    readonly string root;

    public FolderFileStore(string root) => this.root = Path.GetFullPath(root);

    public string Root => root;

    /// <summary>The full path of an object, or null when there is none (or the name would leave the folder).</summary>
    public string? Find(string objectPath)
    {
        var clean = OnlineClient.FilePath(objectPath);
        var full = Path.GetFullPath(Path.Combine(root, clean));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    public FileDownload Open(string objectPath)
    {
        var full = Find(objectPath) ?? throw new OnlineException(OnlineError.NotFound, "No such file in the store");
        var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        return new FileDownload(stream, stream.Length);
    }
}
