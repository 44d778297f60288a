using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>
/// Keeps every campaign that was active when a refresh ran, from the remote configuration and the live-operations
/// offers, keyed by product, map or campaign id; loads their pictures and tells the screens to refresh. The
/// registry is static so scenes without a manager read what the last one registered; entries are only added or
/// replaced, and readers test each one's dates again.
/// </summary>
public class CampaignManager : Component
{
    public delegate void OnCampaignsRefreshedDelegate();

    static readonly HostLocal<Dictionary<string, CampaignData>?> offersPerHost = new(() => default);
    static ref Dictionary<string, CampaignData>? offers => ref offersPerHost.Value;

    /// <summary>The registry; made empty when a manager is created.</summary>
    public static IReadOnlyDictionary<string, CampaignData>? Offers => offers;

    /// <summary>Raised after every refresh; the shop's packs recompute their prices.</summary>
    static readonly HostLocal<OnCampaignsRefreshedDelegate?> OnCampaignsRefreshedPerHost = new(() => null);
    public static event OnCampaignsRefreshedDelegate? OnCampaignsRefreshed { add => OnCampaignsRefreshedPerHost.Value += value; remove => OnCampaignsRefreshedPerHost.Value -= value; }

    [RuntimeOnly] public readonly Dictionary<string, int> activeImageDownloads = new(StringComparer.Ordinal);
    [RuntimeOnly] public ICampaignPopup? campaignMenu;
    [RuntimeOnly] public IPromotedCampaign? iapCampaignMenu;

    protected internal override void Awake()
    {
        campaignMenu = GameObject.GetComponentInChildren<ICampaignPopup>(true) ?? GameObject.FindObjectOfType<ICampaignPopup>(true);
        iapCampaignMenu = GameObject.GetComponentInChildren<IPromotedCampaign>(true) ?? GameObject.FindObjectOfType<IPromotedCampaign>(true);
        if (campaignMenu != null) campaignMenu.ActiveProductCampaigns = new List<ProductCampaignData>();
        offers = new Dictionary<string, CampaignData>(StringComparer.Ordinal);
        activeImageDownloads.Clear();
        RemoteConfigIntegrator.OnConfigInit += OnRemoteConfigInit;
        TavrinPurchaser.OnPurchaserInit += OnPurchaserInit;
        GameOfWhalesSpecialOffer.SpecialOffersChanged += OnSpecialOffersChanged;
    }

    protected internal override void OnDestroy()
    {
        RemoteConfigIntegrator.OnConfigInit -= OnRemoteConfigInit;
        TavrinPurchaser.OnPurchaserInit -= OnPurchaserInit;
        GameOfWhalesSpecialOffer.SpecialOffersChanged -= OnSpecialOffersChanged;
    }

    protected internal override void Start() => StartRoutine(StartAtTheEndOfTheFrame());

    IEnumerator StartAtTheEndOfTheFrame()
    {
        yield return Wait.EndOfFrame;
        // The section is registered by now, even when no fetch has announced it yet (a fetch that failed).
        if (RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey) != null) OnRemoteConfigInit(GeneralConfig.SectionKey);
        else campaignMenu?.ShowCampaignPopUp();
    }

    static DateTime Now => CommerceServices.Now();

    public static ProductCampaignData? GetProductCampaign(string key) =>
        offers != null && offers.TryGetValue(key, out var c) ? c as ProductCampaignData : null;

    public static CampaignData? GetCampaign(string key) => offers != null && offers.TryGetValue(key, out var c) ? c : null;

    /// <summary>The product campaigns that are not in-game ones, in the registry's order, active or not.</summary>
    public static List<ProductCampaignData> GetInAppProductCampaignsAndDiscounts() =>
        offers?.Values.OfType<ProductCampaignData>().Where(c => c.type != CampaignData.InGameCampaign).ToList() ?? new();

    public static List<ProductCampaignData> GetInAppProductCampaigns() =>
        offers?.Values.OfType<ProductCampaignData>().Where(c => c.type == CampaignData.InAppCampaign).ToList() ?? new();

    public void OnRemoteConfigInit(string sectionKey)
    {
        if (sectionKey != GeneralConfig.SectionKey) return;
        var section = RemoteConfigContainer.GetConfig<GeneralConfig>(sectionKey);
        if (section is { Enabled: true, Campaigns.Count: > 0 })
        {
            var now = Now;
            foreach (var campaign in section.Campaigns)
            {
                if (campaign == null || !campaign.IsActive(now)) continue;
                // A copy is registered: the section's record keeps its own switch while the copy's pictures load.
                var copy = Copy(campaign);
                var key = copy is ProductCampaignData p ? p.productID : copy.id;
                offers![key] = copy;
                if (copy.spriteNames is { Count: > 0 })
                {
                    copy.isActive = false;
                    CheckAndLoadSprites(key, copy.spriteNames);
                }
            }
        }
        Refresh();
    }

    static CampaignData Copy(CampaignData c)
    {
        if (c is ProductCampaignData p) return new ProductCampaignData(p, p) { CampaignUIMenuType = p.CampaignUIMenuType };
        var copy = new CampaignData();
        copy.CopyCommonFields(c);
        return copy;
    }

    public void OnPurchaserInit()
    {
        campaignMenu?.ShowCampaignPopUp();
        OnCampaignsRefreshedPerHost.Value?.Invoke();
    }

    public void OnSpecialOffersChanged(Dictionary<string, ProductCampaignData> changed)
    {
        var now = Now;
        foreach (var (key, offer) in changed)
            if (offer != null && offer.IsActive(now)) offers![key] = offer;
        Refresh();
    }

    void Refresh()
    {
        if (campaignMenu != null) campaignMenu.ActiveProductCampaigns = GetInAppProductCampaignsAndDiscounts();
        iapCampaignMenu?.SetPromotedCampaign(GetInAppProductCampaigns());
        campaignMenu?.ShowCampaignPopUp();
        OnCampaignsRefreshedPerHost.Value?.Invoke();
    }

    /// <summary>
    /// Puts each named picture at its own position of the campaign's list: from the cache or the game's own
    /// images at once, else after its download. The campaign is active again as soon as one picture is placed
    /// from the cache or the game, or when its last download has landed.
    /// </summary>
    public void CheckAndLoadSprites(string key, List<string> names)
    {
        if (offers == null || !offers.TryGetValue(key, out var campaign)) return;
        activeImageDownloads[key] = 0;
        campaign.spriteList = Enumerable.Repeat<Sprite?>(null, names.Count).ToList();
        for (int k = 0; k < names.Count; k++)
        {
            var name = names[k];
            if (!CampaignPictures.IsPlainName(name))
            {
                Log.Warning($"CampaignManager: The picture name \"{name}\" of {key} is not a plain name; it is skipped");
                continue;
            }
            if (CampaignPictures.LoadImage(CampaignPictures.CachePath(name)) is { } cached)
            {
                campaign.spriteList[k] = cached;
                campaign.isActive = true;
                continue;
            }
            if (CampaignPictures.BuiltIn(name) is { } builtIn)
            {
                campaign.spriteList[k] = builtIn;
                campaign.isActive = true;
                continue;
            }
            activeImageDownloads[key] += 1;
            int position = k;
            CampaignPictures.Download(name).ContinueWith(t =>
            {
                var why = t.Exception?.GetBaseException().Message;
                MainThread.Post(() => Downloaded(key, campaign, position, name, why));
            }, TaskScheduler.Default);
        }
    }

    void Downloaded(string key, CampaignData campaign, int position, string name, string? failure)
    {
        if (failure != null)
        {
            Log.Warning($"CampaignManager: The picture {name} of {key} did not download ({failure}); the campaign waits for a later refresh");
            return;
        }
        // A later refresh registered a new copy: this download is of no use to the old one.
        if (IsDestroyed || offers == null || !offers.TryGetValue(key, out var current) || !ReferenceEquals(current, campaign)) return;
        var picture = CampaignPictures.LoadImage(CampaignPictures.CachePath(name));
        if (picture == null) return;
        if (position < campaign.spriteList.Count) campaign.spriteList[position] = picture;
        activeImageDownloads[key] -= 1;
        if (activeImageDownloads[key] > 0) return;
        campaign.isActive = true;
        // Show the pictures now rather than at the next refresh.
        Refresh();
    }
}
