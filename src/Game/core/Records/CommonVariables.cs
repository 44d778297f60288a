namespace Tavrin.Core;

/// <summary>Run flags that live only in memory. The first created copy is the instance while it lives.</summary>
public class CommonVariables
{
    public static CommonVariables? Instance { get; private set; }

    public bool IsCampaignPopUpShown;
    public int CurrentCampaignIndex;
    public string InitiatedPurchaseFrom = "Nowhere";
    public bool IsFirstOpen;
    public bool IsFirstLogin;

    public void Awake()
    {
        if (Instance == null) Instance = this;
    }

    public void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;
}
