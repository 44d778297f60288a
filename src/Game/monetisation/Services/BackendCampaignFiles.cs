using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>The file store of the run's online backend (embedded or the server).</summary>
public sealed class BackendCampaignFiles : ICampaignFiles
{
    readonly Func<IFileStore> store;

    /// <param name="store">The file store; by default the run's backend when one is in place (a host puts it in; tests make none).</param>
    public BackendCampaignFiles(Func<IFileStore>? store = null) => this.store = store ?? (() => OnlineServices.HasBackend
        ? OnlineServices.Backend.Files
        : throw new OnlineException(OnlineError.Unavailable, "No online backend in this run"));

    public Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default) =>
        store().DownloadToFileAsync(objectPath, localPath, ct);

    public async Task<byte[]> ReadAsync(string objectPath, CancellationToken ct = default)
    {
        using var download = await store().OpenAsync(objectPath, ct).ConfigureAwait(false);
        return await CappedDownload.ReadAsync(download.Content, download.TotalBytes, null, ct).ConfigureAwait(false);
    }
}
