using System.Collections;
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

// The purchase window's download: the bar with its percentage, a stop button, and what went wrong.
public partial class MapInfoSetter
{
    [RuntimeOnly] public GameObject? downloadProgress, downloadLabel, priceInfo, cancelDownloadButton;
    [RuntimeOnly] public AssetBundleDownloadProgressBar? progressBar;
    [RuntimeOnly] public Text? progressText;
    [RuntimeOnly] public MapContentDownload? followed;
    Routine? showInfo;

    /// <summary>Whether the shown map's content is being fetched.</summary>
    public bool IsDownloading => followed?.State == MapDownloadState.Downloading;

    /// <summary>The shown map's combined download percentage.</summary>
    public int TotalDownloadProgress => followed?.Percent ?? 0;

    void FindDownloadParts()
    {
        const string button = "BuyPopup/LevelWindow/MapInfoContainer/BuyButton";
        downloadProgress = Transform.Find(button + "/DownloadProgress")?.GameObject;
        downloadLabel = Transform.Find(button + "/DownloadLabel")?.GameObject;
        priceInfo = Transform.Find(button + "/PriceInfoContainer")?.GameObject;
        progressBar = downloadProgress?.GetComponentInChildren<AssetBundleDownloadProgressBar>(true);
        progressText = Transform.Find(button + "/DownloadProgress/Text")?.GameObject.GetComponent<Text>();
        cancelDownloadButton = Transform.Find("BuyPopup/LevelWindow/MapInfoContainer/CancelDownloadButton")?.GameObject;
    }

    int MapNumber => MapRequirementsInfo.ConvertStringMapIDToInt(mapID ?? "");

    /// <summary>True when all three downloaded content files of the shown map are here and registered.</summary>
    public bool hasDownloadCompleted() => mapID != null && MapContentDownload.IsComplete(MapNumber);

    /// <summary>Starts (or retries) the shown map's download and shows it in the purchase window.</summary>
    public void SetBuyButtonForDownloadingAssets()
    {
        if (mapID == null || hasDownloadCompleted()) return;
        var download = MapContentDownload.For(MapNumber);
        Follow(download);
        download.Start();
        ShowDownload();
    }

    /// <summary>The purchase window of a bought map whose content is not here: a download button, the bar, or what went wrong.</summary>
    public void ShowDownload()
    {
        if (mapID == null) return;
        var download = MapContentDownload.For(MapNumber);
        Follow(download);
        Show(download);
    }

    /// <summary>Back to the plain purchase window: prices, no bar, no note, the buy button usable.</summary>
    public void ResetDownloadVariables()
    {
        Follow(null);
        priceInfo?.SetActive(true);
        downloadLabel?.SetActive(false);
        downloadProgress?.SetActive(false);
        cancelDownloadButton?.SetActive(false);
        BuyButtonInteractable(true);
    }

    /// <summary>Shows or hides the bar, writing the percentage into it and its text.</summary>
    public void ResetDownloadProgress(bool active)
    {
        downloadProgress?.SetActive(active);
        int percent = TotalDownloadProgress;
        progressBar?.SetProgressRatio(percent);
        if (progressText != null) progressText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Listens to one map's download at a time (none while the popup is closed).</summary>
    void Follow(MapContentDownload? download)
    {
        if (ReferenceEquals(followed, download)) return;
        if (followed != null) followed.Changed -= Show;
        followed = download;
        if (download != null) download.Changed += Show;
    }

    void Show(MapContentDownload download)
    {
        if (!ReferenceEquals(download, followed) || !GameObject.ActiveInHierarchy) return;
        var state = download.State;
        bool running = state == MapDownloadState.Downloading;
        priceInfo?.SetActive(false);
        downloadLabel?.SetActive(!running && state != MapDownloadState.Done);
        ResetDownloadProgress(running || state == MapDownloadState.Done);
        cancelDownloadButton?.SetActive(running);
        BuyButtonInteractable(!running && state != MapDownloadState.Done);
        string? note = state switch
        {
            MapDownloadState.Failed => "MapDownload_Failed",
            MapDownloadState.Stopped => "MapDownload_Stopped",
            MapDownloadState.Missing => "MapDownload_NotReady",
            _ => null,
        };
        if (unavailableText != null && note != null) unavailableText.Value = Localization.GetTerm(note);
        ShowUnavailable(note != null);
        if (state == MapDownloadState.Done && showInfo == null) showInfo = StartRoutine(ShowInfoSoon());
    }

    IEnumerator ShowInfoSoon()
    {
        yield return Wait.Seconds(MapContentDownload.ShowInfoAfterSeconds);
        showInfo = null;
        if (followed?.State != MapDownloadState.Done) yield break;
        ResetDownloadProgress(false);
        ListMemberActivator("InfoPopup");
    }
}
