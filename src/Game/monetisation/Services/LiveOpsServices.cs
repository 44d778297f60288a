using Tavrin.Core;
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

/// <summary>What the install watch hears when it asks whether an application is installed.</summary>
public enum InstallAnswer { Installed, NotInstalled, Failed }

/// <summary>The device's list of installed applications, as the install watch asks it.</summary>
public interface IInstalledApps
{
    InstallAnswer IsInstalled(string package);
}

/// <summary>
/// A desktop has no list of phone applications: the answer is "not installed" unless a tester turns on the
/// developer panel's "PromotedGameInstalled" switch, which answers "installed" for whatever is asked.
/// </summary>
public sealed class DesktopInstalledApps : IInstalledApps
{
    public const string InstalledSwitch = "PromotedGameInstalled";

    public InstallAnswer IsInstalled(string package) =>
        Cheater.IsFaultOn(InstalledSwitch) ? InstallAnswer.Installed : InstallAnswer.NotInstalled;
}

/// <summary>Shows a gift being counted into the wallet (the reward popup of the gifts screens).</summary>
public interface IGiftPresenter
{
    void Show(MoneyType type, int amount);
}

/// <summary>
/// The outside services of the campaigns, the live operations and the promotion of other games, in one place
/// so a host or a test can put its own in. Each starts as the stand-in that works inside the game.
/// </summary>
public static class LiveOpsServices
{
    /// <summary>This game's own application identifier: never promoted to itself.</summary>
    public const string OwnPackage = "com.tavrin.kitchen";

    public static ICampaignFiles Files { get; set; } = new BackendCampaignFiles();
    public static ILiveOpsSdk Sdk { get; set; } = new LocalLiveOps();
    public static IInstalledApps InstalledApps { get; set; } = new DesktopInstalledApps();
    /// <summary>The reward popup, when the scene has one; without it a gift is paid all the same.</summary>
    public static IGiftPresenter? Gifts { get; set; }
    /// <summary>Opens a web address; the desktop host puts the browser in. Only http(s) addresses reach it.</summary>
    public static Action<string> OpenUrl { get; set; } = url => Log.Info("LiveOpsServices: No browser here to open " + url);
    /// <summary>The cloud messaging service, when the run has an online backend.</summary>
    public static Func<IMessaging?> Messaging { get; set; } = DefaultMessaging;

    static IMessaging? DefaultMessaging() => OnlineServices.HasBackend ? OnlineServices.Backend.Messaging : null;

    static LiveOpsServices() => Engine.AddResetHook(Reset);

    public static void Reset()
    {
        Files = new BackendCampaignFiles();
        Sdk = new LocalLiveOps();
        InstalledApps = new DesktopInstalledApps();
        Gifts = null;
        OpenUrl = url => Log.Info("LiveOpsServices: No browser here to open " + url);
        Messaging = DefaultMessaging;
    }

    /// <summary>Opens an address from downloaded data only when it is a plain http(s) address.</summary>
    public static bool OpenWebAddress(string? url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.UserInfo))
        {
            OpenUrl(uri.AbsoluteUri);
            return true;
        }
        Log.Warning($"LiveOpsServices: \"{url}\" is not a web address; nothing is opened");
        return false;
    }
}
