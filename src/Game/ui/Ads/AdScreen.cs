using System.Globalization;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// Where the local ad networks show their ads, over every scene: a full-screen card ("Advertisement", a short
/// animated filler, a countdown, a close button once it has run) and a banner strip at the bottom edge. The card
/// counts in real time, so a paused level does not hold it. When the ad fault switch says "abort", a video closes
/// early by itself.
/// </summary>
public class AdScreen : Component, IAdPresenter
{
    public const string TemplatePath = "UI/AdScreen";
    public const string CardPath = "Card";
    public const string FillerPath = "Card/Panel/Filler";
    public const string CountdownPath = "Card/Panel/Countdown";
    public const string CloseButtonPath = "Card/Panel/CloseButton";
    public const string BannerPath = "Banner";
    public const string CountdownTerm = "Ad_Countdown";

    /// <summary>Real seconds before the close button shows.</summary>
    public float countdownSeconds = 5f;
    /// <summary>Real seconds after which an "abort" video closes itself.</summary>
    public float abortAfterSeconds = 1.5f;
    /// <summary>The filler's pictures, shown in turn.</summary>
    public string[] fillerSprites = { "food/burger", "food/pizza", "food/taco", "food/sushi", "food/cake" };

    static readonly HostLocal<AdScreen?> instancePerHost = new(() => default);
    static ref AdScreen? instance => ref instancePerHost.Value;

    public static AdScreen? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public GameObject? card, banner, closeButton;
    [RuntimeOnly] public Image? filler;
    [RuntimeOnly] public Text? countdown;

    Action<AdCardOutcome>? closed;
    double openedAt;
    bool rewardedCard;

    public bool IsCardShowing => card != null && card.ActiveSelf;
    public bool IsBannerShowing => banner != null && banner.ActiveSelf;
    public bool CanClose => closeButton != null && closeButton.ActiveSelf;

    /// <summary>Puts the ad screen over every scene of the run, once, and makes it the ad networks' presenter.</summary>
    public static AdScreen? Install()
    {
        if (Instance is { } existing) return existing;
        var template = Templates.Load(TemplatePath);
        if (template == null) return null;
        var made = GameObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(made);
        return made.GetComponent<AdScreen>();
    }

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        card = Transform.Find(CardPath)?.GameObject;
        banner = Transform.Find(BannerPath)?.GameObject;
        closeButton = Transform.Find(CloseButtonPath)?.GameObject;
        filler = Transform.Find(FillerPath)?.GetComponent<Image>();
        countdown = Transform.Find(CountdownPath)?.GetComponent<Text>();
        if (card == null || banner == null || closeButton == null)
            Platform.Diagnostics.Log.Error($"AdScreen: {Name} lacks {CardPath}, {BannerPath} or {CloseButtonPath}; no ad can show");
        closeButton?.GetComponent<Button>()?.OnClick.AddListener(() => Close(AdCardOutcome.Finished));
        card?.SetActive(false);
        banner?.SetActive(false);
        AdPresenters.Current = this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(AdPresenters.Current, this)) AdPresenters.Current = null;
        Singleton.Release(ref instance, this);
    }

    public void ShowCard(bool rewarded, string placement, Action shown, Action<AdCardOutcome> onClosed)
    {
        if (card == null || IsCardShowing)
        {
            onClosed(AdCardOutcome.Failed);
            return;
        }
        closed = onClosed;
        rewardedCard = rewarded;
        openedAt = GameTime.RealElapsed;
        closeButton?.SetActive(false);
        card.SetActive(true);
        Refresh();
        shown();
    }

    void Close(AdCardOutcome outcome)
    {
        if (!IsCardShowing) return;
        card!.SetActive(false);
        var report = closed;
        closed = null;
        report?.Invoke(outcome);
    }

    protected internal override void Update()
    {
        if (!IsCardShowing) return;
        if (rewardedCard && CommerceSwitches.Ads == AdFault.Abort && GameTime.RealElapsed - openedAt >= abortAfterSeconds)
        {
            Close(AdCardOutcome.ClosedEarly);
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        var elapsed = (float)(GameTime.RealElapsed - openedAt);
        var left = Math.Max(0, (int)MathF.Ceiling(countdownSeconds - elapsed));
        if (countdown != null)
        {
            countdown.Value = left > 0 ? Localization.Format(CountdownTerm, left.ToString(CultureInfo.CurrentCulture)) : "";
        }
        if (left == 0 && closeButton != null && !closeButton.ActiveSelf) closeButton.SetActive(true);
        if (filler == null || fillerSprites.Length == 0) return;
        // A picture every half second that bobs and turns: enough to tell the card is alive.
        filler.Sprite = SpriteCatalog.Get(fillerSprites[(int)(elapsed * 2f) % fillerSprites.Length]);
        filler.Transform.LocalScale = new System.Numerics.Vector3(1f + 0.12f * MathF.Sin(elapsed * 6f));
        filler.Transform.LocalAngle = 10f * MathF.Sin(elapsed * 4f);
    }

    /// <summary>Closes the card as its close button does (tests and the pointer both come here).</summary>
    public void PressClose()
    {
        if (CanClose) Close(AdCardOutcome.Finished);
    }

    public void ShowBanner(string placement) => banner?.SetActive(true);

    public void HideBanner() => banner?.SetActive(false);
}
