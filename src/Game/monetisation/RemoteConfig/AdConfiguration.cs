namespace Tavrin.Monetisation;

/// <summary>The ad settings of the "general" section (JSON, these member names).</summary>
public class AdConfiguration
{
    public float interstitialRatio;
    public float interstitialTimeCap;
    public bool isBannerActive;
}
