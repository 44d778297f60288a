using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// One small banner, over every scene, while progress is not reaching the disk: the disk refuses writes (they
/// are held and retried here every few seconds) or nothing can be saved this run. It is one notice for the
/// whole trouble, not one per write, and it goes when the disk takes the held writes. When the saves are
/// fine it shows the notices posted to <see cref="PlayerNotices"/>, each for a few seconds.
/// </summary>
public class SaveNotice : Component
{
    public const string TemplatePath = "UI/SaveNotice";
    public const string BannerPath = "Banner";
    public const string MessagePath = "Banner/Message";
    public const string RetryingTerm = "SaveNotice_Retrying";
    public const string NotThisRunTerm = "SaveNotice_NotThisRun";
    /// <summary>Real seconds between retries of held writes.</summary>
    public const float RetrySeconds = 3f;
    /// <summary>Real seconds a posted notice stays up.</summary>
    public const float NoticeSeconds = 6f;

    static readonly HostLocal<SaveNotice?> instancePerHost = new(() => default);
    static ref SaveNotice? instance => ref instancePerHost.Value;

    public static SaveNotice? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public GameObject? banner;
    [RuntimeOnly] public LocalizedText? message;
    double nextRetry;
    string? notice;
    double noticeEnds;

    /// <summary>Whether the banner is up.</summary>
    public bool IsShowing => banner != null && banner.ActiveSelf;

    /// <summary>The term on show, or null when the banner is down.</summary>
    public string? ShownTerm => IsShowing ? message?.Term : null;

    /// <summary>Puts the notice over every scene of the run, once; a missing template is logged by the loader.</summary>
    public static SaveNotice? Install()
    {
        if (Instance is { } existing) return existing;
        var template = Templates.Load(TemplatePath);
        if (template == null) return null;
        var made = GameObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(made);
        return made.GetComponent<SaveNotice>();
    }

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        banner = Transform.Find(BannerPath)?.GameObject;
        message = Transform.Find(MessagePath)?.GetComponent<LocalizedText>();
        if (banner == null || message == null)
            Platform.Diagnostics.Log.Error($"SaveNotice: no {BannerPath} with a localized {MessagePath} under {Name}");
        Refresh();
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    protected internal override void Update()
    {
        if (SaveManager.Health == SaveHealth.Retrying && GameTime.RealElapsed >= nextRetry)
        {
            nextRetry = GameTime.RealElapsed + RetrySeconds;
            SaveManager.Save();
        }
        Refresh();
    }

    void Refresh()
    {
        var term = SaveManager.Health switch
        {
            SaveHealth.Retrying => RetryingTerm,
            SaveHealth.NotThisRun => NotThisRunTerm,
            _ => null,
        };
        if (notice != null && GameTime.RealElapsed >= noticeEnds) notice = null;
        if (term == null && notice == null && PlayerNotices.Take() is { } posted)
        {
            notice = posted;
            noticeEnds = GameTime.RealElapsed + NoticeSeconds;
        }
        term ??= notice;
        if (banner == null) return;
        if (term != null && message != null && message.Term != term) message.Term = term;
        if (banner.ActiveSelf != (term != null)) banner.SetActive(term != null);
    }
}
