using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// Flags that live only in memory. The first created copy is the instance while it lives. The campaign and
/// purchase fields belong to that copy; the first-open and first-login flags belong to the run, whichever copy
/// reads them.
/// </summary>
public class CommonVariables : Component
{
    static readonly HostLocal<CommonVariables?> instancePerHost = new(() => default);
    static ref CommonVariables? instance => ref instancePerHost.Value;

    public static CommonVariables? Instance => instance.IsAlive() ? instance : null;

    public bool IsCampaignPopUpShown;
    public int CurrentCampaignIndex;
    public string InitiatedPurchaseFrom = "Nowhere";
    static readonly HostLocal<bool> isFirstOpenPerHost = new(() => default);
    static ref bool isFirstOpen => ref isFirstOpenPerHost.Value;
    static readonly HostLocal<bool> isFirstLoginPerHost = new(() => default);
    static ref bool isFirstLogin => ref isFirstLoginPerHost.Value;

    public bool IsFirstOpen { get => isFirstOpen; set => isFirstOpen = value; }
    public bool IsFirstLogin { get => isFirstLogin; set => isFirstLogin = value; }
    /// <summary>The run's first-login flag, for code that has no copy at hand.</summary>
    public static bool FirstLogin { get => isFirstLogin; set => isFirstLogin = value; }

    // Later copies stay active but do not take over a living instance.
    protected internal override void Awake() => Singleton.FirstWins(ref instance, this, destroyDuplicate: false);

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    internal static void ResetForTests()
    {
        instance = null;
        isFirstOpen = false;
        isFirstLogin = false;
    }
}
