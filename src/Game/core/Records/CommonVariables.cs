using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>Run flags that live only in memory. The first created copy is the instance while it lives.</summary>
public class CommonVariables : Component
{
    static CommonVariables? instance;

    public static CommonVariables? Instance => instance.IsAlive() ? instance : null;

    public bool IsCampaignPopUpShown;
    public int CurrentCampaignIndex;
    public string InitiatedPurchaseFrom = "Nowhere";
    public bool IsFirstOpen;
    public bool IsFirstLogin;

    // Later copies stay active but do not take over a living instance.
    protected internal override void Awake() => Singleton.FirstWins(ref instance, this, destroyDuplicate: false);

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    internal static void ResetForTests() => instance = null;
}
