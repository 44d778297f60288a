using Tavrin.Core;
using Tavrin.Platform.Storage;

namespace Tavrin.Monetisation;

/// <summary>
/// The receipts the game has seen ("PurchaseReceipts" in the save store). A grant pays the currency through the
/// payout and marks its receipt granted in the same store step, so a crash leaves either both or neither.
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

    /// <summary>
    /// Marks the receipt granted with what it paid; the payout writes it in the same store step as the currency, so
    /// a crash leaves either both or neither.
    /// </summary>
    public static bool MarkGranted(PurchaseReceipt receipt, int coins, int diamonds)
    {
        receipt.state = PurchaseReceipt.ReceiptState.Granted;
        receipt.grantedCoins = coins;
        receipt.grantedDiamonds = diamonds;
        return Record(receipt);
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
