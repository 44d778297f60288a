using System.Collections;
using System.Numerics;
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

/// <summary>The loading dots: one pulse after the other in real time, with a rest at the end of each round.</summary>
public class LoadingKickEffectManager : Component
{
    public const float Gap = 0.2f;

    [RuntimeOnly] public LoadingKickEffect[] dotsArray = Array.Empty<LoadingKickEffect>();
    Routine? loop;

    protected internal override void Awake() => dotsArray = GetComponentsInChildren<LoadingKickEffect>(true).ToArray();

    protected internal override void OnEnable() => loop = StartRoutine(Loop());

    protected internal override void OnDisable()
    {
        if (loop != null) StopRoutine(loop);
        loop = null;
        foreach (var dot in dotsArray)
        {
            if (!dot.IsAlive()) continue;
            dot.StopKick();
            dot.Transform.LocalScale = Vector3.One;
        }
    }

    IEnumerator Loop()
    {
        while (true)
        {
            foreach (var dot in dotsArray)
            {
                if (dot.IsAlive()) dot.KickEffect();
                yield return Wait.RealSeconds(Gap);
            }
            yield return Wait.RealSeconds(Gap);
        }
    }
}

/// <summary>One loading dot.</summary>
public class LoadingKickEffect : Component
{
    public const float KickScale = 1.3f;
    public const float KickSeconds = 0.3f;

    Tween? kick;

    /// <summary>Out to 1.3 times and back, then exactly 1.</summary>
    public void KickEffect()
    {
        StopKick();
        var t = Transform;
        kick = Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(KickScale), KickSeconds)
            .From(Vector3.One).SetEase(Ease.Kick).SetOwner(this)
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    internal void StopKick()
    {
        kick?.Kill();
        kick = null;
    }

    protected internal override void OnDestroy() => StopKick();
}

/// <summary>The list of hint terms the loading popup picks from.</summary>
public class HintTermNames : Component
{
    public List<string> hintTermNames = new();

    public List<string> GetHintTermNames() => hintTermNames;
}

/// <summary>A random hint each time its text shows.</summary>
public class HintManager : Component
{
    public HintTermNames? hintNamesHolder;
    [RuntimeOnly] public LocalizedTerm? localizeComponent;

    static Random random = Random.Shared;

    static HintManager() => Engine.AddResetHook(() => random = Random.Shared);

    /// <summary>The hint draw (tests pin it).</summary>
    public static Random Random { get => random; set => random = value; }

    protected internal override void OnEnable()
    {
        var names = hintNamesHolder?.GetHintTermNames();
        if (names == null || names.Count == 0) return;
        var text = GetComponent<Text>();
        if (text == null) return;
        localizeComponent ??= new LocalizedTerm(v => text.Value = v);
        localizeComponent.Term = names[random.Next(names.Count)];
        localizeComponent.Attach();
    }

    protected internal override void OnDisable() => localizeComponent?.Detach();

    protected internal override void OnDestroy()
    {
        localizeComponent?.Dispose();
        localizeComponent = null;
    }
}

/// <summary>
/// Back to the main menu from a map scene: the loading popup, maybe an interstitial, a short wait, the load.
/// The wait counts game time, or real time while the game is paused, so it always leaves.
/// </summary>
public class GoToMainMenu : ButtonType
{
    public const string MainMenuScene = "MainMenu";
    public const float BaseWait = 1.5f;

    public float additionalTime = 1f;
    bool leaving;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (leaving) return;
        leaving = true;
        StartRoutine(LoadMainMenu());
    }

    public IEnumerator LoadMainMenu()
    {
        GetComponentInParent<MenuSystem>()?.ShowPopUp(MenuSystem.LoadingPopup);
        SceneManager.PrepareScene(MainMenuScene);
        Ads.ShowInterstitialAd(Ads.ShowAdSourceType.Interstitial, Ads.InterstitialChance());
        var wait = additionalTime + BaseWait;
        yield return GameTime.Scale > 0f ? Wait.Seconds(wait) : Wait.RealSeconds(wait);
        yield return SceneManager.LoadSceneAsync(MainMenuScene);
    }
}
