using Tavrin.Core;
using Tavrin.Platform.Storage;

namespace Tavrin.Monetisation;

/// <summary>
/// The receipts the game has seen ("PurchaseReceipts" in the save store). A grant adds the currency and marks
/// its receipt granted in one step of the store, so a crash leaves either both or neither.
/// </summary>
public static class ReceiptJournal
{
    public const string Key = "PurchaseReceipts";

    public static List<PurchaseReceipt> Load() => SaveManager.GetTheObject<List<PurchaseReceipt>>(Key) ?? new();

    public static PurchaseReceipt? Find(string transactionId) =>
        Load().Find(r => string.Equals(r.transactionId, transactionId, StringComparison.Ordinal));

    public static bool IsGranted(string transactionId) => Find(transactionId)?.state == PurchaseReceipt.ReceiptState.Granted;

    /// <summary>Adds or replaces the receipt of its transaction.</summary>
    public static bool Record(PurchaseReceipt receipt)
    {
        var list = With(receipt);
        return SaveManager.SaveTheObject(Key, list);
    }

    /// <summary>Credits the amounts and marks the receipt granted, together. Answers whether the disk took it (else it is held and retried).</summary>
    public static bool Grant(PurchaseReceipt receipt, int coins, int diamonds)
    {
        receipt.state = PurchaseReceipt.ReceiptState.Granted;
        receipt.grantedCoins = coins;
        receipt.grantedDiamonds = diamonds;
        var amounts = new List<(string, int)>();
        if (coins > 0) amounts.Add((SaveManager.CoinKey, coins));
        if (diamonds > 0) amounts.Add((SaveManager.DiamondKey, diamonds));
        var ok = Prefs.AddIntsAndSetString(amounts, Key, Core.StringSerializer.SerializeObject(With(receipt)));
        return Prefs.Save() && ok;
    }

    static List<PurchaseReceipt> With(PurchaseReceipt receipt)
    {
        var list = Load();
        int at = list.FindIndex(r => string.Equals(r.transactionId, receipt.transactionId, StringComparison.Ordinal));
        if (at >= 0) list[at] = receipt;
        else list.Add(receipt);
        return list;
    }
}
