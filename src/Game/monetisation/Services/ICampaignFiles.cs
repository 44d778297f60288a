using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>Reads objects of the cloud file store: the campaign pictures and the promoted games' list and pictures.</summary>
public interface ICampaignFiles
{
    /// <summary>Downloads an object into a local file (written aside, then moved into place); fails when there is none.</summary>
    Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default);
    /// <summary>Reads an object whole, under the download cap.</summary>
    Task<byte[]> ReadAsync(string objectPath, CancellationToken ct = default);
}
