using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>
/// The loading popup: a bar that fills toward full while the next scene is on its way, with the loading
/// banner. The enabling at scene load (before the navigator has put its screens away) is not a showing.
/// </summary>
public class LoadingScreen : PopUpMenu
{
    public const string BarPath = "LoadingBarContainer/LoadingBar";
    public const float FillSeconds = 2f;

    [RuntimeOnly] public Image? loadingBar;
    [RuntimeOnly] public bool startFirstTime;
    Routine? fill;

    protected internal override void Awake()
    {
        base.Awake();
        loadingBar = Transform.Find(BarPath)?.GetComponent<Image>();
        startFirstTime = false;
    }

    protected internal override void OnEnable()
    {
        var menu = GetComponentInParent<MenuSystem>();
        if (!startFirstTime && (menu == null || !menu.IsInitialized))
        {
            startFirstTime = true;
            return;
        }
        startFirstTime = true;
        Ads.ShowBannerAd(Ads.ShowAdSourceType.LoadingBanner);
        if (fill != null) StopRoutine(fill);
        fill = StartRoutine(FillTheBar(FillSeconds));
    }

    protected internal override void OnDisable()
    {
        if (fill != null) StopRoutine(fill);
        fill = null;
        if (startFirstTime) Ads.HideBannerAd(Ads.ShowAdSourceType.LoadingBanner);
    }

    /// <summary>Each frame the bar goes part of the way from where it is to full: quick at first, then slower.</summary>
    public IEnumerator FillTheBar(float overTime)
    {
        float elapsed = 0f;
        while (elapsed < overTime)
        {
            if (loadingBar != null) loadingBar.FillAmount = Lerp(loadingBar.FillAmount, 1f, elapsed / overTime);
            elapsed += GameTime.Delta;
            yield return null;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
