namespace Tavrin.Platform.Online;

/// <summary>Reading a download into memory under a size cap, as the map downloads do.</summary>
public static class CappedDownload
{
    /// <summary>The most a stream download keeps: 64 MiB.</summary>
    public const int MaxBytes = 67_108_864;
    public const int ChunkBytes = 1024;

    /// <summary>
    /// Reads the stream to its end in chunks of <see cref="ChunkBytes"/>, keeping at most <paramref name="cap"/>
    /// bytes (a chunk is shortened to meet the cap exactly; the rest is read and dropped). Reports
    /// (bytes transferred, total bytes) after each chunk.
    /// </summary>
    public static async Task<byte[]> ReadAsync(Stream stream, long totalBytes, Action<long, long>? progress,
        CancellationToken ct = default, int cap = MaxBytes)
    {
        var chunk = new byte[ChunkBytes];
        var kept = new MemoryStream();
        long transferred = 0;
        while (true)
        {
            int n = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), ct).ConfigureAwait(false);
            if (n <= 0) break;
            transferred += n;
            long room = cap - kept.Length;
            if (room > 0) kept.Write(chunk, 0, (int)Math.Min(room, n));
            progress?.Invoke(transferred, totalBytes >= 0 ? totalBytes : transferred);
        }
        return kept.ToArray();
    }
}
