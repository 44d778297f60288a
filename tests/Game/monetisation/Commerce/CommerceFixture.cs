using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Monetisation.Commerce;

/// <summary>A confirmation card that answers at once, the way a player would press Buy or Cancel.</summary>
sealed class AnsweringCard : IPurchaseConfirmation
{
    public bool Buy = true;
    public readonly List<string> Asked = new();

    public void Confirm(string productTitle, string priceText, Action<bool> answer)
    {
        Asked.Add($"{productTitle} for {priceText}");
        answer(Buy);
    }
}

/// <summary>An uploader that counts.</summary>
sealed class CountingUploader : IProgressUploader
{
    public int Uploads;
    public void UploadUserData() => Uploads++;
}

/// <summary>
/// One run of the game's purchasing on a store file and a user folder that outlive it: the engine and the statics
/// start over, a purchaser component joins, and the local store reads its ledger from the folder.
/// </summary>
sealed class PurchaseRun : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly AnsweringCard Card = new();
    public readonly CountingUploader Uploader = new();
    public readonly LocalStore Store;

    public PurchaseRun(TempFolder folder, StorePriceList? prices = null, StoreFault fault = StoreFault.None)
    {
        Tavrin.Platform.Engine.Reset();
        Statics.Reset();
        Prefs.Use(new SqlitePreferencesStore(folder.File("prefs.db")));
        UserData.Root = folder.Path;
        CommerceServices.Uploader = Uploader;
        CommerceServices.Now = () => new DateTime(2025, 3, 4, 12, 0, 0);
        LocalStore.Confirmation = Card;
        CommerceSwitches.Store = fault;
        Store = prices == null ? new LocalStore() : new LocalStore(prices: () => prices);
        TavrinPurchaser.StoreFactory = () => Store;
        new GameObject("Purchaser").AddComponent<TavrinPurchaser>();
        Tavrin.Platform.Engine.Run(2, 0.02f);
    }

    public static int Coins => SaveManager.GetCoinCount();
    public static int Diamonds => SaveManager.GetDiamondCount();

    public void Buy(string product) => TavrinPurchaser.BuyConsumable(product);

    public void Dispose()
    {
        Log.Dispose();
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        UserData.Reset();
    }
}
