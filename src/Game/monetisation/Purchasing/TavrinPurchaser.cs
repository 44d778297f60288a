/*
 * Runs the path of a purchase from catalogue to wallet. Awake loads the catalogue, and a scene
 * load or Start hands it to a store made by StoreFactory, which answers through OnInitialized or
 * OnInitializeFailed. BuyConsumable only starts a purchase; the grant comes later, when the store
 * calls ProcessPurchase, which checks each receipt against ReceiptJournal and passes new ones to
 * GiveTheReward. Prices and sale state are read from the store, while granted amounts come from
 * the catalogue, which SetProductMoneyValue can change during the run. Until a store has reported
 * itself initialised, buying is refused and price queries answer with an empty string or zero.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// Owns the catalogue, talks to the store, and grants what is bought: the currency, the purchaser flag, the
/// purchase reports and the upload of the progress. A purchase is granted only when the store reports it
/// complete, once per transaction (the receipt journal), and a grant that has not reached the disk is answered
/// Pending, so the store delivers it again at the next start. All state is static; the first live component
/// is the instance.
/// </summary>
public class TavrinPurchaser : Component, IStoreListener
{
    public delegate void OnPurchaserInitialized();

    public const string CatalogueTable = "ProductList";
    public const float RetrySeconds = 60f;
    public const string AndroidPlatform = "Android";

    static readonly HostLocal<TavrinPurchaser?> instancePerHost = new(() => default);
    /// <summary>
    /// A ref into the per-host holder, so a plain assignment to this property writes the host's
    /// value; the properties below work the same way.
    /// </summary>
    static ref TavrinPurchaser? instance => ref instancePerHost.Value;
    static readonly HostLocal<ProductList?> productListPerHost = new(() => default);
    static ref ProductList? productList => ref productListPerHost.Value;
    static readonly HostLocal<IPurchaseStore?> controllerPerHost = new(() => default);
    /// <summary>
    /// Null until OnInitialized stores it, and not cleared when the component is destroyed, so a
    /// later instance finds the store already in place.
    /// </summary>
    static ref IPurchaseStore? controller => ref controllerPerHost.Value;
    static readonly HostLocal<bool> listeningToScenesPerHost = new(() => default);
    static ref bool listeningToScenes => ref listeningToScenesPerHost.Value;

    /// <summary>
    /// Filters out a component that has been destroyed but is still referenced, so callers need
    /// just a null check.
    /// </summary>
    public static TavrinPurchaser? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The run's catalogue, copied from the authored one the first time it is asked for.</summary>
    public static ProductList ProductList => productList ??= LoadCatalogue();

    /// <summary>Makes the store at the first initialisation; the local store unless the online backend puts another.</summary>
    static readonly HostLocal<Func<IPurchaseStore>> StoreFactoryPerHost = new(() => () => new LocalStore());
    /// <summary>
    /// Read when InitializePurchasing makes a store, so a replacement has to be set before
    /// initialisation succeeds; after that the factory is not asked again.
    /// </summary>
    public static Func<IPurchaseStore> StoreFactory { get => StoreFactoryPerHost.Value; set => StoreFactoryPerHost.Value = value; }

    static readonly HostLocal<OnPurchaserInitialized?> OnPurchaserInitPerHost = new(() => null);
    /// <summary>
    /// A late subscriber gets no replay on subscribing; it hears the event at the next
    /// InitializePurchasing call, such as the one at a scene load.
    /// </summary>
    public static event OnPurchaserInitialized? OnPurchaserInit { add => OnPurchaserInitPerHost.Value += value; remove => OnPurchaserInitPerHost.Value -= value; }

    public static bool IsInitialized => Instance != null && controller != null;

    /// <summary>
    /// Returns an empty catalogue rather than null when the table does not load, so lookups simply
    /// find nothing. Working on a copy keeps products added during the run out of the authored
    /// table's own list.
    /// </summary>
    static ProductList LoadCatalogue()
    {
        var copy = new ProductList();
        var authored = ContentTables.LoadCommonTable<ProductList>(CatalogueTable);
        if (authored == null) Log.Error("IAP: The catalogue Data/Common/ProductList is missing or unreadable; nothing is for sale");
        else copy.Clone(authored);
        return copy;
    }

    protected internal override void Awake()
    {
        // A second component stays inert while the first lives. When a new one takes over after
        // the first is destroyed, the catalogue is read afresh, which drops products added during
        // the run.
        if (Instance != null) return;
        instance = this;
        productList = LoadCatalogue();
        if (listeningToScenes) return;
        // The handler is static in effect and is not removed, so this flag keeps a later instance
        // from subscribing again and initialising twice per scene load.
        listeningToScenes = true;
        SceneManager.SceneLoaded += _ => InitializePurchasing();
    }

    protected internal override void Start()
    {
        // Covers a start at which no scene load has brought up a store yet; with a controller
        // present, the call would only raise the event again.
        if (ReferenceEquals(Instance, this) && controller == null) InitializePurchasing();
    }

    protected internal override void OnDestroy()
    {
        // Compares the raw field, not Instance, which may already answer null for a component
        // being destroyed. A duplicate's destruction leaves the real instance alone.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Prefix "com.example" and name "pack1" give "com.example.pack1". ProcessPurchase goes back by
    /// taking the text after the last dot, so a product name must not contain a dot itself.
    /// </summary>
    public static string GetProductID(string productName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}", ProductList.productBundleIDFirstPart, productName);

    static ProductDefinition Definition(ProductProperties p) => new(p.ProductName, GetProductID(p.ProductName), Title(p));

    /// <summary>
    /// Falls back to the product name when the header key is empty or has no term, so a title does
    /// not depend on the localization being complete.
    /// </summary>
    static string Title(ProductProperties p) =>
        !string.IsNullOrEmpty(p.HeaderKey) && Localization.TryGetTerm(p.HeaderKey, out var t) ? t : p.ProductName;

    public static void InitializePurchasing()
    {
        // Later scene loads arrive here too, and each raises the event again so that objects of
        // the new scene can refresh. Subscribers must therefore tolerate repeated calls.
        if (IsInitialized)
        {
            Log.Info("IAP: Already initialized, call the event!");
            OnPurchaserInitPerHost.Value?.Invoke();
            return;
        }
        var listener = Instance;
        if (listener == null) return;
        Log.Info("IAP: Start Initialization");
        var store = StoreFactory();
        store.Initialize(ProductList.products.Select(Definition).ToList(), listener);
    }

    public void OnInitialized(IPurchaseStore store)
    {
        Log.Info("IAP: OnInitialized: PASS");
        controller = store;
        OnPurchaserInitPerHost.Value?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        // Tries again after 60 seconds, provided an instance is alive to carry the timer. If a
        // scene load has initialised the store by then, the retry just raises the event.
        Instance?.Invoke(nameof(RetryInitialization), RetrySeconds);
        Log.Info("IAP: OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public void RetryInitialization() => InitializePurchasing();

    public static void BuyConsumable(string productName)
    {
        if (ProductList.Contains(productName)) BuyProductID(productName);
        else Log.Info("IAP: Product Name Not Found - " + productName);
    }

    /// <summary>
    /// Looks the product up by its plain catalogue name, not its store id. Nothing is granted here,
    /// and an exception from the store is logged rather than thrown into the caller, typically a
    /// button click.
    /// </summary>
    static void BuyProductID(string productName)
    {
        try
        {
            if (!IsInitialized)
            {
                Log.Info("IAP: BuyProductID FAIL. Not initialized.");
                return;
            }
            var product = controller!.WithID(productName);
            if (product is { availableToPurchase: true })
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "IAP: Purchasing product asychronously: '{0}'", product.definitionId));
                controller.InitiatePurchase(product);
            }
            else Log.Info("IAP: BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
        catch (Exception e)
        {
            Log.Error("IAP: BuyProductID: FAIL. Exception during purchase. " + e);
        }
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product, IReadOnlyList<StoreReceipt> receipts)
    {
        Log.Info("IAP: ProcessPurchase: CALLED");
        // Takes the last dotted part, so both "com.example.pack1" and a bare "pack1" yield
        // "pack1".
        var name = product.definitionId.Split('.')[^1];
        if (!ProductList.Contains(name))
        {
            Log.Error($"IAP: The receipt of {product.storeSpecificId} matches no product of the catalogue; nothing is granted");
            // Complete rather than Pending: a product outside the catalogue could not be granted
            // on redelivery either.
            return PurchaseProcessingResult.Complete;
        }
        var storeId = GetProductID(name);
        // One answer covers the whole batch: a single failed save turns it to Pending. On
        // redelivery the receipts already granted are skipped by the journal check, so only the
        // failed ones are paid. An empty batch answers Complete.
        var answer = PurchaseProcessingResult.Complete;
        foreach (var receipt in receipts)
        {
            if (ReceiptJournal.IsGranted(receipt.transactionID))
            {
                Log.Info($"IAP: The purchase {receipt.transactionID} was granted before; it is not granted again");
                continue;
            }
            var entry = new PurchaseReceipt
            {
                transactionId = receipt.transactionID, storeId = storeId, productName = name,
                purchaseDate = receipt.purchaseDate.ToString("O", CultureInfo.InvariantCulture),
                purchaseState = receipt.purchaseState.ToString(), state = PurchaseReceipt.ReceiptState.Purchased,
            };
            // Journalled as Purchased before the grant. If the run ends in between, the entry is
            // not Granted, so a redelivery passes the check above and is still paid.
            ReceiptJournal.Record(entry);
            AnalyticsBroadcaster.LogFinancialCustomEvent(AnalyticsVocabulary.Events.IAPExtraInfo, storeId, 1, null,
                new Dictionary<string, string> { ["Source_of_Click"] = CommonVariables.Instance?.InitiatedPurchaseFrom ?? "Nowhere" });
            AnalyticsBroadcaster.LogInAppPurchaseAndroid(product.type, storeId, receipt.transactionID, product.metadata?.isoCurrencyCode,
                receipt.purchaseDate.ToString(CultureInfo.InvariantCulture), receipt.purchaseState.ToString(),
                (float)(product.metadata?.localizedPrice ?? 0m), product.receipt);
            if (!GiveTheReward(name, entry)) answer = PurchaseProcessingResult.Pending;
        }
        return answer;
    }

    /// <summary>Grants a purchase of the product; answers whether the grant reached the disk.</summary>
    public static bool GiveTheReward(string productName, PurchaseReceipt receipt)
    {
        var storeId = GetProductID(productName);
        try
        {
            var money = GetNewProductMoneyVal(productName);
            int coins = money.GetMoneyValue(MoneyType.Coin), diamonds = money.GetMoneyValue(MoneyType.Diamond);
            // Prefers the live progress object, so that the purchaser mark set below is also seen
            // by the running game; the saved record and a blank one are fallbacks.
            var progress = CommonDataManager.Instance?.CommonProgressInfo ?? SaveManager.GetProgressInfo() ?? new ProgressInfo();
            // The currency, its receipt, the lifetime coins and the purchaser mark in one store step.
            var amounts = new List<(MoneyType, int)>();
            if (coins > 0) amounts.Add((MoneyType.Coin, coins));
            if (diamonds > 0) amounts.Add((MoneyType.Diamond, diamonds));
            var durable = RewardPayout.Save(amounts, $"the purchase {receipt.transactionId}", () =>
            {
                // Runs inside the payout's store step; moved out of it, a crash could leave
                // currency without a granted receipt, and the redelivery would pay twice. Negative
                // amounts count as zero, matching the list above, which leaves them out.
                ReceiptJournal.MarkGranted(receipt, Math.Max(0, coins), Math.Max(0, diamonds));
                progress.isPurchaser = true;
                SaveManager.SaveProgressInfo(progress);
                return true;
            }) == WriteOutcome.Saved;
            if (!durable) Log.Error($"IAP: the grant of {receipt.transactionId} could not be saved yet; it is kept in memory and granted again at the next start if it is lost");
            // The wallet view and the earning reports follow even when the save was not durable,
            // because the currency is already held in memory; only the returned answer differs.
            if (coins > 0)
            {
                WalletView.Current?.MoneyGranted(MoneyType.Coin, coins);
                AnalyticsBroadcaster.LogEarnVirtualCurrency("In_App_Purchase", storeId, "Coin", coins);
            }
            if (diamonds > 0)
            {
                WalletView.Current?.MoneyGranted(MoneyType.Diamond, diamonds);
                AnalyticsBroadcaster.LogEarnVirtualCurrency("In_App_Purchase", storeId, "Diamond", diamonds);
            }
            AnalyticsBroadcaster.LogFinancialCustomEvent(AnalyticsVocabulary.Events.IAPProgress, storeId, 1, ProgressParameters(progress));
            CommerceServices.Uploader.UploadUserData();
            return durable;
        }
        catch (Exception e)
        {
            Log.Error("IAP: Product " + productName + " - " + e);
            // The exception may have come after the save, for example from a report or the upload.
            // The journal tells which: a granted receipt answers true, so the store is not asked
            // to deliver a paid purchase again.
            return ReceiptJournal.IsGranted(receipt.transactionId);
        }
    }

    /// <summary>Days since installation, the experience level, and per map its completed levels and stars.</summary>
    public static Dictionary<string, double> ProgressParameters(ProgressInfo progress)
    {
        // The cast drops the fraction of a day, so 36 hours after installation count as 1.
        var values = new Dictionary<string, double>
        {
            ["Days_Since_App_Install"] = (int)(CommerceServices.Now() - progress.appStartDate).TotalDays,
            ["Exp_Level"] = SaveManager.GetExperienceLevel(),
        };
        var levels = progress.CompletedLevelCounts ?? Array.Empty<int>();
        var stars = progress.TotalStarCounts ?? Array.Empty<int>();
        // Map numbers start at 1 while the arrays start at 0. Levels {5, 3} with stars {12} give
        // Map01 5 levels and 12 stars, Map02 3 levels and 0 stars, as a shorter star array is
        // filled with zeros.
        for (int i = 1; i <= levels.Length; i++)
        {
            values[string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Completed_Levels", i)] = levels[i - 1];
            values[string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Star_Count", i)] = i - 1 < stars.Length ? stars[i - 1] : 0;
        }
        return values;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IAP: OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));

    /// <summary>What a purchase grants now: the base amounts times (1 + the extra share), each rounded up; an unknown product grants nothing.</summary>
    public static MoneyValue GetNewProductMoneyVal(string productName)
    {
        var p = ProductList.GetProduct(productName);
        if (p == null) return new MoneyValue { rewards = new() };
        // A ratio of 0.5 multiplies by 1.5, so 100 coins become 150; a ratio of 0 leaves the base
        // amounts.
        return (p.ProductMoneyVal ?? new MoneyValue()) * (1f + p.AmountIncreaseRatio);
    }

    /// <summary>
    /// Gives the base amounts before the extra share, or null for an unknown product. It is the
    /// catalogue's own object, so changing it changes what is sold.
    /// </summary>
    public static MoneyValue? GetOldProductMoneyVal(string productName) => ProductList.GetProduct(productName)?.ProductMoneyVal;

    public static void SetProductMoneyValue(string productName, MoneyValue amounts, float ratio)
    {
        var p = ProductList.GetProduct(productName);
        if (p != null)
        {
            // Changes only what the game grants; the store's definition and price of an existing
            // product stay as registered.
            p.ProductMoneyVal = new MoneyValue(amounts);
            p.AmountIncreaseRatio = ratio;
            return;
        }
        ProductList.products.Add(new ProductProperties { ProductName = productName, ProductMoneyVal = new MoneyValue(amounts), AmountIncreaseRatio = ratio });
        InitializeNewProduct(productName);
    }

    static void InitializeNewProduct(string productName)
    {
        // Before initialisation nothing more is needed, because InitializePurchasing registers
        // whatever the product list holds at that time.
        if (!IsInitialized) return;
        Log.Info("IAP: Start Fetch additional productDefinition");
        controller!.FetchAdditionalProducts(new[] { new ProductDefinition(productName, GetProductID(productName), productName) },
            () =>
            {
                Log.Info("IAP: OnProductsFetched Additional Products are successfully added!");
                // Raises the same event as initialisation, so listeners refresh and can now find
                // the added product's price.
                OnPurchaserInitPerHost.Value?.Invoke();
            },
            reason => Log.Info("IAP: OnAddProductFailed InitializationFailureReason:" + reason));
    }

    /// <summary>
    /// Null both before initialisation and for a product the store does not know; the three price
    /// getters turn either case into their empty answer.
    /// </summary>
    static ProductMetadata? Metadata(string name) => IsInitialized ? controller!.WithID(name)?.metadata : null;

    public static string GetProductRealMoneyPrice(string name)
    {
        if (Metadata(name) is { } m) return m.localizedPriceString;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IAP: Product not found to fetch real money price ({0})", name));
        return "";
    }

    public static decimal GetProductRealMoneyDecimal(string name)
    {
        if (Metadata(name) is { } m) return m.localizedPrice;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IAP: Product not found to fetch real money decimal ({0})", name));
        return 0m;
    }

    public static string GetProductRealMoneyCurrency(string name)
    {
        if (Metadata(name) is { } m) return m.isoCurrencyCode;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IAP: Product not found to fetch real money currency ({0})", name));
        return "";
    }

    /// <summary>Whether the store sells the product now (registered, available, priced); the shop hides the rest.</summary>
    public static bool IsForSale(string name) => IsInitialized && controller!.WithID(name) is { availableToPurchase: true, metadata: not null };

    public static void RestorePurchases()
    {
        if (!IsInitialized)
        {
            Log.Info("IAP: RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (!controller!.CanRestore)
        {
            Log.Info("IAP: RestorePurchases FAIL. Not supported on this platform. Current = " + Environment.OSVersion.Platform);
            return;
        }
        Log.Info("IAP: RestorePurchases started ...");
        // The callback reports only whether the restore went through; no grant is made here.
        controller.RestoreTransactions(result =>
            Log.Info("IAP: RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }
}
