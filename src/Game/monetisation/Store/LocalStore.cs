/*
 * Runs purchases inside the game and keeps a ledger of payments the game has not yet finished
 * with. Initialize registers the products, announces the store and then replays the ledger;
 * InitiatePurchase asks the player through a card and leads to Pay, which records a receipt before
 * Deliver hands it to the listener. A receipt leaves the ledger when the listener answers Complete
 * or the game calls ConfirmPendingPurchase. The constructor loads the ledger, recovering what it
 * can from a damaged file. Initialize must come before any purchase, since without a listener a
 * purchase request returns without an answer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform;
using Tavrin.Platform.Files;

namespace Tavrin.Monetisation;

/// <summary>
/// A store that runs inside the game, for testing purchases with no money: prices per language from a
/// content table, a confirmation card for every purchase, and receipts with a transaction id, date and state.
/// A paid purchase stays in the store's ledger (its own file) until the game answers that it is granted, so a
/// purchase interrupted by a crash is delivered again at the next start. Faults come from <see cref="CommerceSwitches.Store"/>.
/// </summary>
public sealed partial class LocalStore : IPurchaseStore
{
    public const string LedgerFile = "store/ledger.json";
    public const string PriceTable = "StorePrices";
    public const string FallbackLanguage = "en";

    /// <summary>The card that asks the player; set by the game's UI when it is up.</summary>
    static readonly Platform.HostLocal<IPurchaseConfirmation?> ConfirmationPerHost = new(() => default);
    public static IPurchaseConfirmation? Confirmation { get => ConfirmationPerHost.Value; set => ConfirmationPerHost.Value = value; }

    /// <summary>Test seam: runs right after a payment reached the ledger and before it is delivered (throw to model a crash).</summary>
    static readonly Platform.HostLocal<Action<StoreReceipt>?> AfterPaymentRecordedPerHost = new(() => default);
    internal static Action<StoreReceipt>? AfterPaymentRecorded { get => AfterPaymentRecordedPerHost.Value; set => AfterPaymentRecordedPerHost.Value = value; }

    readonly string? ledgerPath;
    readonly Func<StorePriceList?> loadPrices;
    readonly Func<string> language;
    /// <summary>
    /// Keyed by the game's id, while receipts carry the store's id; Deliver therefore searches the
    /// values.
    /// </summary>
    readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> titles = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds unfinished receipts, both purchased and deferred; changes to it are followed by
    /// SaveLedger so that the file matches.
    /// </summary>
    readonly List<StoreReceipt> ledger;
    IStoreListener? listener;
    /// <summary>
    /// True while a card waits for its answer, which keeps a second purchase from starting over it.
    /// </summary>
    bool asking;

    public LocalStore(string? ledgerPath = null, Func<StorePriceList?>? prices = null, Func<string>? language = null)
    {
        this.ledgerPath = ledgerPath ?? UserData.PathOf(LedgerFile);
        loadPrices = prices ?? (static () => ContentTables.LoadCommonTable<StorePriceList>(PriceTable));
        this.language = language ?? CurrentLanguage;
        ledger = LoadLedger();
        // The rewrite waits until here because SaveLedger serialises the ledger field, which is
        // not assigned until LoadLedger has returned.
        if (rewriteLoaded) SaveLedger();
    }

    static string CurrentLanguage() => Localization.CurrentLanguageCode;

    public IReadOnlyList<StoreReceipt> Ledger => ledger;

    public bool CanRestore => true;

    public void Initialize(IReadOnlyList<ProductDefinition> definitions, IStoreListener listener)
    {
        this.listener = listener;
        if (CommerceSwitches.Store == StoreFault.InitFail)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        Register(definitions);
        // The listener gets the store before the replay, so it can already look up products or
        // confirm purchases when old payments arrive. Registering comes first so that those
        // payments find their products.
        listener.OnInitialized(this);
        Replay(includeDeferred: true);
    }

    /// <summary>
    /// Adds to the products already known, and a repeated id replaces the earlier entry. The price
    /// text is fixed here, so a language change shows after the next registration. A product
    /// without a readable price is still registered, but not available to purchase.
    /// </summary>
    void Register(IReadOnlyList<ProductDefinition> definitions)
    {
        var table = loadPrices();
        foreach (var d in definitions)
        {
            var metadata = PriceOf(table, d.StoreSpecificId);
            products[d.Id] = new StoreProduct { definitionId = d.Id, storeSpecificId = d.StoreSpecificId, availableToPurchase = metadata != null, metadata = metadata };
            titles[d.Id] = string.IsNullOrEmpty(d.Title) ? d.Id : d.Title;
        }
    }

    /// <summary>
    /// Checks the shape alone: "USD" passes, "usd" and "US" do not.
    /// </summary>
    [GeneratedRegex("^[A-Z]{3}$")]
    private static partial Regex IsoCode();

    /// <summary>The price shown in the player's language (else the fallback's); null, logged, when its row does not read.</summary>
    ProductMetadata? PriceOf(StorePriceList? table, string storeId)
    {
        var rows = table?.prices?.Where(p => p != null && p.storeId == storeId).ToList() ?? new();
        // The fallback applies when the player's language has no row; a row that exists but does
        // not read is not replaced by the fallback's.
        var row = rows.Find(p => p.language == language()) ?? rows.Find(p => p.language == FallbackLanguage);
        if (row == null)
        {
            Log.Error($"LocalStore: No price for {storeId}; it is not for sale");
            return null;
        }
        string? problem = null;
        CultureInfo? culture = null;
        // Amounts use the invariant format, where a comma groups digits: "4.99" is 4.99, but
        // "4,99" reads as 499.
        if (!decimal.TryParse(row.amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
            problem = $"the amount \"{row.amount}\" is not a price";
        else if (!IsoCode().IsMatch(row.currency ?? ""))
            problem = $"the currency \"{row.currency}\" is not an ISO code";
        else
        {
            try { culture = CultureInfo.GetCultureInfo(row.culture ?? "", predefinedOnly: true); }
            catch (CultureNotFoundException) { problem = $"the culture \"{row.culture}\" is unknown"; }
        }
        if (problem != null || culture == null)
        {
            Log.Error($"LocalStore: The price row of {storeId} ({row.language}) does not read: {problem}; it is not for sale");
            return null;
        }
        // The currency sign and layout come from the row's culture, not its currency code: 4.99
        // with "en-US" gives "$4.99".
        return new ProductMetadata(amount.ToString("C", culture), amount, row.currency!);
    }

    public StoreProduct? WithID(string id) => products.GetValueOrDefault(id);

    public void InitiatePurchase(StoreProduct product)
    {
        if (listener == null) return;
        // The checks run from the store's own state to the injected fault, and the first that
        // applies is the reason reported.
        if (asking) { listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending); return; }
        if (!product.availableToPurchase) { listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable); return; }
        if (CommerceSwitches.Store == StoreFault.Cancel) { listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); return; }
        var card = Confirmation;
        if (card == null)
        {
            Log.Error("LocalStore: No confirmation card is up; the purchase is not started");
            listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        asking = true;
        card.Confirm(titles.GetValueOrDefault(product.definitionId, product.definitionId), product.metadata?.localizedPriceString ?? "", buy =>
        {
            // Cleared before any callback, so the listener may start another purchase while
            // handling this one's result.
            asking = false;
            if (!buy) { listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); return; }
            // The switch is read again once the player has answered, so a fault chosen while the
            // card is up still applies.
            if (CommerceSwitches.Store == StoreFault.Fail) { listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined); return; }
            Pay(product, deferred: CommerceSwitches.Store == StoreFault.Pending);
        });
    }

    void Pay(StoreProduct product, bool deferred)
    {
        var receipt = new StoreReceipt
        {
            transactionID = "LOCAL." + Guid.NewGuid().ToString("N"),
            productId = product.storeSpecificId,
            purchaseDate = CommerceServices.Now(),
            purchaseState = deferred ? StorePurchaseState.Deferred : StorePurchaseState.Purchased,
        };
        // Recording comes before delivery: if the game stops between the two, the saved receipt is
        // replayed at the next Initialize.
        ledger.Add(receipt);
        if (!SaveLedger()) Log.Error($"LocalStore: The payment {receipt.transactionID} could not be written to the ledger; it is delivered now only");
        AfterPaymentRecorded?.Invoke(receipt);
        if (deferred)
        {
            Log.Info($"LocalStore: The payment {receipt.transactionID} is pending; it completes at the next start");
            return;
        }
        Deliver(receipt);
    }

    /// <summary>Hands every unfinished purchase to the game again; deferred ones complete now (at a start).</summary>
    void Replay(bool includeDeferred)
    {
        // Iterates over a copy, because a delivery answered Complete removes its receipt from the
        // ledger.
        foreach (var receipt in ledger.ToList())
        {
            if (receipt.purchaseState == StorePurchaseState.Deferred)
            {
                if (!includeDeferred) continue;
                // The completed state is saved before delivery, so an interrupted delivery is
                // later replayed as an ordinary purchase.
                receipt.purchaseState = StorePurchaseState.Purchased;
                SaveLedger();
            }
            Deliver(receipt);
        }
    }

    void Deliver(StoreReceipt receipt)
    {
        if (listener == null) return;
        // A receipt whose product is no longer registered is still delivered, with the store's id
        // serving as the game's id too.
        var product = products.Values.FirstOrDefault(p => p.storeSpecificId == receipt.productId)
            ?? new StoreProduct { definitionId = receipt.productId, storeSpecificId = receipt.productId };
        product.receipt = JsonSerializer.Serialize(new { Store = "LocalStore", TransactionID = receipt.transactionID, Payload = receipt.productId });
        // Any answer but Complete leaves the receipt in the ledger for ConfirmPendingPurchase or a
        // later replay.
        if (listener.ProcessPurchase(product, new[] { receipt }) == PurchaseProcessingResult.Complete) Finish(receipt);
    }

    void Finish(StoreReceipt receipt)
    {
        ledger.RemoveAll(r => r.transactionID == receipt.transactionID);
        SaveLedger();
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        // Finishes every purchased receipt of this product, not just the latest; deferred ones
        // stay. The copy is needed because Finish changes the ledger.
        foreach (var r in ledger.Where(r => r.productId == product.storeSpecificId && r.purchaseState == StorePurchaseState.Purchased).ToList()) Finish(r);
    }

    /// <summary>
    /// Extends the product list without replaying the ledger or calling the listener; the result
    /// goes to the two callbacks.
    /// </summary>
    public void FetchAdditionalProducts(IReadOnlyList<ProductDefinition> definitions, Action success, Action<InitializationFailureReason> failure)
    {
        if (CommerceSwitches.Store == StoreFault.InitFail) { failure(InitializationFailureReason.PurchasingUnavailable); return; }
        Register(definitions);
        success();
    }

    public void RestoreTransactions(Action<bool> answer)
    {
        // The answer comes before the deliveries, and payments still deferred are left for the
        // next Initialize.
        answer(listener != null);
        Replay(includeDeferred: false);
    }

    /// <summary>The notice the player gets when the ledger was damaged and a purchase in it may be lost.</summary>
    public const string UnreadablePurchaseTerm = "StoreNotice_PurchaseUnreadable";

    List<StoreReceipt> LoadLedger()
    {
        if (ledgerPath == null || !File.Exists(ledgerPath)) return new();
        string text;
        try { text = File.ReadAllText(ledgerPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is: a later start may read it.
            Log.Error($"LocalStore: The ledger {ledgerPath} cannot be read ({e.Message}); the store starts empty this run");
            PlayerNotices.Post(UnreadablePurchaseTerm);
            return new();
        }
        try
        {
            // A JSON null gives an empty ledger, and null entries are dropped because later code
            // reads every receipt's members.
            return JsonSerializer.Deserialize<List<StoreReceipt>>(text, CommerceJson.Options)?.Where(r => r != null).ToList() ?? new();
        }
        catch (JsonException e)
        {
            // The copy must be made first, since the constructor then overwrites the damaged file
            // with the recovered receipts.
            var aside = KeepAside(text);
            var (recovered, lost) = RecoverReceipts(text);
            Log.Error($"LocalStore: The ledger {ledgerPath} does not read ({e.Message}); it is kept as {aside ?? "(could not be copied)"}; " +
                      $"{recovered.Count} purchase(s) read from it, {lost} part(s) could not be read");
            // Text with no object in it gives 0 recovered and 0 lost, yet purchases may be gone,
            // so the player is told then as well.
            if (lost > 0 || recovered.Count == 0) PlayerNotices.Post(UnreadablePurchaseTerm);
            // What was read is the ledger now, so the next start does not find the damage again.
            rewriteLoaded = true;
            return recovered;
        }
    }

    bool rewriteLoaded;

    /// <summary>Copies the damaged text next to the ledger under the first free name; an identical copy kept before is reused.</summary>
    string? KeepAside(string text)
    {
        for (int n = 1; n < 1000; n++)
        {
            // Names run ".unreadable", ".unreadable-2" and so on up to "-999"; a file with
            // different text is left untouched and the next name tried.
            var aside = ledgerPath + ".unreadable" + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (File.Exists(aside))
                {
                    if (File.ReadAllText(aside) == text) return aside;
                    continue;
                }
                File.WriteAllText(aside, text);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"LocalStore: The damaged ledger could not be kept as {aside}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// The receipts that still read in a damaged ledger: every whole object of the top-level list that is a
    /// receipt with a transaction and a product. Answers how many parts did not read (a cut-off last one counts).
    /// </summary>
    internal static (List<StoreReceipt> Receipts, int Lost) RecoverReceipts(string text)
    {
        // Scans by brace depth instead of parsing the list, so damage between objects does not
        // spoil the whole ones. With two good receipts followed by a third cut off midway, it
        // returns 2 receipts and 1 lost. An object repeating a transaction already found counts as
        // lost.
        var found = new List<StoreReceipt>();
        int lost = 0, depth = 0, start = -1;
        bool inText = false, escaped = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Braces inside quoted text must not change the depth, and an escaped quote does not
            // end the text.
            if (inText)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inText = false;
                continue;
            }
            if (c == '"') inText = true;
            else if (c == '{') { if (depth++ == 0) start = i; }
            else if (c == '}' && depth > 0 && --depth == 0)
            {
                StoreReceipt? r = null;
                try { r = JsonSerializer.Deserialize<StoreReceipt>(text.AsSpan(start, i - start + 1), CommerceJson.Options); }
                catch (JsonException) { }
                if (r != null && !string.IsNullOrEmpty(r.transactionID) && !string.IsNullOrEmpty(r.productId) && found.All(f => f.transactionID != r.transactionID)) found.Add(r);
                else lost++;
            }
        }
        // An object still open at the end counts once, however deeply nested the cut is.
        if (depth > 0) lost++;
        return (found, lost);
    }

    /// <summary>
    /// Writes a temporary file and moves it over the ledger, so a write that stops halfway leaves
    /// the previous ledger whole. With no path it returns false and the receipts live in memory
    /// alone.
    /// </summary>
    bool SaveLedger()
    {
        if (ledgerPath == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ledgerPath)!);
            var temp = ledgerPath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(ledger, CommerceJson.Options));
            File.Move(temp, ledgerPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalStore: Cannot write the ledger {ledgerPath}: {e.Message}");
            return false;
        }
    }
}
