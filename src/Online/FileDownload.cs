namespace Tavrin.Platform.Online;

/// <summary>An open download: the content stream and its size when the store knows it (-1 otherwise).</summary>
public sealed class FileDownload : IDisposable
{
    public FileDownload(Stream content, long totalBytes)
    {
        Content = content;
        TotalBytes = totalBytes;
    }

    public Stream Content { get; }
    public long TotalBytes { get; }

    public void Dispose() => Content.Dispose();
}
