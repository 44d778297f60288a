/*
 * Keeps one table of the live-operations service's special offers for the run and announces it to
 * listeners. The component that wins Awake creates the table, and its Start hooks the service and
 * the scene loads. Each reported offer goes through ToCampaign into the table, and then the whole
 * table is raised through SpecialOffersChanged. The table is shared, not private:
 * GameOfWhalesCrossPromotion takes gift offers out of it when it pays them.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// Turns the live-operations service's special offers into product campaigns, keyed by product name, map id or
/// money type, and tells the campaign manager (and again after every scene load). The first live one wins.
/// </summary>
public class GameOfWhalesSpecialOffer : Component
{
    /// <summary>
    /// Handlers receive the table itself, not a copy, so an entry they add or remove is changed for
    /// every later reader.
    /// </summary>
    public delegate void OnInAppSpecialOfferChange(Dictionary<string, ProductCampaignData> offers);

    public const string MessageTerm = "Campaign_Message";
    public const int CoinGift = 5000;
    public const int OtherGift = 15;

    static readonly HostLocal<GameOfWhalesSpecialOffer?> instancePerHost = new(() => default);
    static ref GameOfWhalesSpecialOffer? instance => ref instancePerHost.Value;

    static readonly HostLocal<Dictionary<string, ProductCampaignData>?> ActivatedSpecialOffersPerHost = new(() => default);
    /// <summary>
    /// Null until a receiver's Awake or the first AddOfferToTheList creates it.
    /// </summary>
    public static Dictionary<string, ProductCampaignData>? ActivatedSpecialOffers { get => ActivatedSpecialOffersPerHost.Value; private set => ActivatedSpecialOffersPerHost.Value = value; }
    static readonly HostLocal<OnInAppSpecialOfferChange?> SpecialOffersChangedPerHost = new(() => null);
    public static event OnInAppSpecialOfferChange? SpecialOffersChanged { add => SpecialOffersChangedPerHost.Value += value; remove => SpecialOffersChangedPerHost.Value -= value; }
    /// <summary>
    /// A destroyed receiver counts as none, which lets the next one to wake take over.
    /// </summary>
    public static GameOfWhalesSpecialOffer? Instance => instance.IsAlive() ? instance : null;

    ILiveOpsSdk? sdk;
    /// <summary>
    /// True only in the receiver that won Awake; a duplicate stays false, so it hooks nothing in
    /// Start and has nothing to unhook.
    /// </summary>
    bool live;

    protected internal override void Awake()
    {
        // Leaving here keeps a duplicate in a reloaded scene from replacing the table with an
        // empty one.
        if (Instance != null) return;
        instance = this;
        live = true;
        ActivatedSpecialOffers = new Dictionary<string, ProductCampaignData>(StringComparer.Ordinal);
        // The offers the service reported stay for the run: the receiver outlives its scene.
        Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void Start()
    {
        if (!live) return;
        sdk = LiveOpsServices.Sdk;
        sdk.SpecialOfferAppeared += OnOfferAppeared;
        sdk.FutureSpecialOfferAppeared += OnFutureOfferAppeared;
        sdk.SpecialOfferDisappeared += OnOfferDisappeared;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        // Still null when Start never ran or returned early as a duplicate.
        if (sdk != null)
        {
            sdk.SpecialOfferAppeared -= OnOfferAppeared;
            sdk.FutureSpecialOfferAppeared -= OnFutureOfferAppeared;
            sdk.SpecialOfferDisappeared -= OnOfferDisappeared;
        }
        if (live) SceneManager.SceneLoaded -= OnSceneLoaded;
        Singleton.Release(ref instance, this);
    }

    void OnOfferAppeared(LiveOpsOffer offer)
    {
        // The offer is stored before the raise so that listeners find it in the table. An offer
        // that can't be placed adds nothing, but the raise still happens when earlier entries
        // exist.
        AddOfferToTheList(offer);
        Log.Info("GameOfWhalesSpecialOffer: Special offer apperared: " + offer.Id);
        RaiseWhenAny();
    }

    void OnFutureOfferAppeared(LiveOpsOffer offer)
    {
        AddOfferToTheList(offer);
        Log.Info("GameOfWhalesSpecialOffer: Anti-churn offer apperared: " + offer.Id);
        RaiseWhenAny();
    }

    void OnSceneLoaded(Scene scene) => RaiseWhenAny();

    /// <summary>
    /// Passes every stored offer, not just the new one, so a campaign manager created by a new
    /// scene gets them all again. An empty table raises nothing.
    /// </summary>
    static void RaiseWhenAny()
    {
        if (ActivatedSpecialOffers is { Count: > 0 } offers) SpecialOffersChangedPerHost.Value?.Invoke(offers);
    }

    // The registered campaign stays with the campaign manager; it ends by its own dates.
    void OnOfferDisappeared(LiveOpsOffer offer)
    {
        // Rebuilds the key AddOfferToTheList used: the product name for a store id, otherwise the
        // product text itself, as for maps and money types.
        var name = ProductName(offer.Product) ?? offer.Product;
        ActivatedSpecialOffers?.Remove(name);
        ActivatedSpecialOffers?.Remove(offer.Id);
        Log.Info("GameOfWhalesSpecialOffer: Special offer disapperared: " + offer.Id);
    }

    /// <summary>The product name of a store id: the text after the catalogue prefix and the character after it; null when the prefix is not in it.</summary>
    static string? ProductName(string product)
    {
        var prefix = TavrinPurchaser.ProductList.productBundleIDFirstPart;
        if (string.IsNullOrEmpty(prefix)) return null;
        int at = product.IndexOf(prefix, StringComparison.Ordinal);
        if (at < 0) return null;
        // The extra 1 skips the separator. With the prefix "a.b", the text "a.b.pack" gives 0 + 3
        // + 1 = 4 and so "pack"; "a.b" alone gives 4, past its length of 3, and so an empty name.
        int from = at + prefix.Length + 1;
        return from <= product.Length ? product[from..] : "";
    }

    /// <summary>Registers the campaign an offer stands for; an offer of an unknown product is left out.</summary>
    public static void AddOfferToTheList(LiveOpsOffer offer)
    {
        var campaign = ToCampaign(offer);
        if (campaign == null) return;
        ActivatedSpecialOffers ??= new Dictionary<string, ProductCampaignData>(StringComparer.Ordinal);
        // A later offer for the same product replaces the earlier one, so the table holds one
        // campaign per product.
        ActivatedSpecialOffers[campaign.productID] = campaign;
    }

    /// <summary>The product campaign of an offer; null (logged) for a product text it can't place.</summary>
    public static ProductCampaignData? ToCampaign(LiveOpsOffer offer)
    {
        var text = offer.Product ?? "";
        ProductCampaignData c;
        // The order of the cases matters: a text containing the catalogue prefix is treated as a
        // product even if it also contains "Map". Without a prefix match, "Map" anywhere in the
        // text makes it a map, and a money type must match its name exactly, including case.
        if (ProductName(text) is { } name)
        {
            var product = TavrinPurchaser.ProductList.GetProduct(name);
            if (product == null)
            {
                Log.Warning($"GameOfWhalesSpecialOffer: The offer {offer.Id} names {name}, which the catalogue lacks; it is left out");
                return null;
            }
            var amounts = product.ProductMoneyVal ?? new MoneyValue();
            // The bundle layout needs at least 1 coin and 1 diamond: 100 coins with 5 diamonds is
            // a Bundle, 100 coins with none is a OneProduct.
            c = new ProductCampaignData
            {
                productID = name, type = CampaignData.InAppDiscount, moneyValue = new MoneyValue(amounts), headerKey = product.HeaderKey ?? "",
                CampaignUIMenuType = amounts.GetMoneyValue(MoneyType.Coin) < 1 || amounts.GetMoneyValue(MoneyType.Diamond) < 1
                    ? CampaignUIMenu.OneProduct : CampaignUIMenu.Bundle,
            };
            c.spriteList.Add(product.Sprite);
        }
        else if (text.Contains("Map", StringComparison.Ordinal))
        {
            var maps = MapRequirementsInfo.Instance;
            // The map's own coin and diamond amounts are used; both are 0 when no map requirements
            // are loaded.
            c = new ProductCampaignData
            {
                productID = text, type = CampaignData.InGameCampaign, headerKey = text, CampaignUIMenuType = CampaignUIMenu.InGameProduct,
                moneyValue = new MoneyValue(new List<CurrencyReward>
                {
                    new(MoneyType.Coin, maps?.GetCoinByMapID(text) ?? 0),
                    new(MoneyType.Diamond, maps?.GetDiamondByMapID(text) ?? 0),
                }),
            };
        }
        else if (Enum.GetNames<MoneyType>().Contains(text, StringComparer.Ordinal))
        {
            // The name check above means this can't throw, and it also turns away numeric text
            // such as "0", which Enum.Parse would accept.
            var type = Enum.Parse<MoneyType>(text);
            c = new ProductCampaignData
            {
                productID = text, type = CampaignData.InGameCampaign, CampaignUIMenuType = CampaignUIMenu.InGameProduct,
                moneyValue = new MoneyValue(new List<CurrencyReward> { new(type, type == MoneyType.Coin ? CoinGift : OtherGift) }),
            };
        }
        else
        {
            Log.Info($"GameOfWhalesSpecialOffer: The offer {offer.Id} is for \"{text}\", which is no product, map or money; it is ignored");
            return null;
        }
        // This id is what the gift payout marks as given, so it decides whether a currency offer
        // pays again.
        c.id = offer.Id ?? "";
        // Offers not yet activated are stored too; the campaign manager tests IsActive at each
        // raise and registers only those that pass.
        c.isActive = offer.IsActivated;
        c.startDate = ToLocal(offer.ActivatedAt);
        c.endDate = ToLocal(offer.FinishedAt);
        c.messageKey = MessageTerm;
        // Factors become differences from 1: a price factor of 0.75 gives a discount of 0.25, and
        // a count factor of 1.5 gives an increase of 0.5. A missing factor means no change, 0.
        c.discountRatio = offer.PriceFactor is { } price ? 1f - price : 0f;
        c.amountIncreaseRatio = offer.CountFactor is { } count ? count - 1f : 0f;
        c.payload = string.IsNullOrEmpty(offer.Payload) ? null : System.Text.Json.Nodes.JsonValue.Create(offer.Payload);
        return c;
    }

    /// <summary>
    /// SpecifyKind only relabels the value and leaves its clock time alone; a value labelled local
    /// would otherwise pass through ToLocalTime unshifted. In a zone two hours ahead of UTC, 10:00
    /// becomes 12:00.
    /// </summary>
    static DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "GameOfWhalesSpecialOffer ({0} offers)", ActivatedSpecialOffers?.Count ?? 0);
}
