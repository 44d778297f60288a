namespace Tavrin.Platform.Online;

/// <summary>The cloud file store: objects by slash-separated name ("ANDROID/Map05/map05").</summary>
public interface IFileStore
{
    /// <summary>Opens an object for reading; NotFound when there is none.</summary>
    Task<FileDownload> OpenAsync(string objectPath, CancellationToken ct = default);
    /// <summary>Downloads an object into a local file (written aside, then moved into place).</summary>
    Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default);
}
