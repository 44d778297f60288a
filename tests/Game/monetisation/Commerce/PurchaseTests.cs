/*
 * Checks that a payment is credited once and only when it is complete, through crashes, damaged
 * ledgers, faults and bad price rows. Most tests build a PurchaseRun on a temporary folder; its
 * constructor resets the statics, starts the purchaser and runs two frames, so payments left in
 * the ledger are settled before the test's next line. Buy then goes through the confirmation card
 * to the store and the purchaser, and the coins and diamonds are read back from SaveManager. A
 * restart is a second PurchaseRun on the same folder, built after the first is disposed. Files
 * that a start should read must be written before the run is built.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Monetisation.Commerce;

public class PurchaseTests
{
    /// <summary>
    /// The factor is formed as a float and the product is rounded up, so tiny float errors decide
    /// whole coins. With 25 and 0.2f the product is about 30.000002 and gives 31; with 50 and 0.1f
    /// the error is too small for a float near 55, so the product is exactly 55 and stays there.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0.5f, 150, 0)]
    [InlineData(0, 3, 0.25f, 0, 4)]      // 3.75 rounded up
    [InlineData(1000, 10, 0f, 1000, 10)]
    [InlineData(50, 0, 0.1f, 55, 0)]     // 55 in single precision; 55.000...01 would round up to 56
    [InlineData(25, 0, 0.2f, 31, 0)]     // 1.2f times 25 is a hair above 30 in single precision
    [InlineData(0, 0, 0.5f, 0, 0)]
    public void TheGrantIsTheBaseTimesOnePlusTheRatioEachRoundedUpInSinglePrecision(int coins, int diamonds, float ratio, int grantedCoins, int grantedDiamonds)
    {
        // No PurchaseRun is built here: the values are set and read through static calls, so the
        // engine is reset before and after the test.
        Tavrin.Platform.Engine.Reset();
        // The 9 tickets are there to show that a pack's grant carries coins and diamonds only; the
        // expected ticket amount below is 0.
        var rewards = new List<CurrencyReward> { new(MoneyType.Coin, coins), new(MoneyType.Diamond, diamonds), new(MoneyType.Ticket, 9) };
        TavrinPurchaser.SetProductMoneyValue("coins_small", new MoneyValue(rewards), ratio);
        var granted = TavrinPurchaser.GetNewProductMoneyVal("coins_small");
        Assert.Equal((grantedCoins, grantedDiamonds, 0), (granted.GetMoneyValue(MoneyType.Coin), granted.GetMoneyValue(MoneyType.Diamond), granted.GetMoneyValue(MoneyType.Ticket)));
        // The old value keeps the base amount next to the raised one: 100 coins stay 100 here
        // while the new value says 150.
        Assert.Equal(coins, TavrinPurchaser.GetOldProductMoneyVal("coins_small")!.GetMoneyValue(MoneyType.Coin));
        // An unknown pack gives an empty value, not null, so callers can read an amount of 0 from
        // it.
        Assert.Equal(0, TavrinPurchaser.GetNewProductMoneyVal("no_such_pack").GetMoneyValue(MoneyType.Coin));
        Tavrin.Platform.Engine.Reset();
    }

    [Fact]
    public void ABoughtPackIsCreditedOnceWithItsReportsThePurchaserFlagAndOneUpload()
    {
        using var folder = new TempFolder();
        // The usings end in reverse order, so the run lets go of the preferences and user data
        // before the folder is disposed.
        using var run = new PurchaseRun(folder);
        var events = new List<string>();
        Dictionary<string, double>? progress = null;
        // The handlers are added after the run is built, because its constructor starts the
        // statics over. The numbers of IAP_Progress are kept aside to be counted below.
        AnalyticsBroadcaster.DelegateLogFinancialCustomEvent += (e, item, v, nums, texts) => { events.Add(e + "/" + item); if (e == "IAP_Progress") progress = nums; };
        AnalyticsBroadcaster.DelegateLogInAppPurchase += (cat, item, tx, cur, date, state, v, receipt, platform) => events.Add($"purchase/{item}/{cur}/{v}/{state}/{platform}");
        AnalyticsBroadcaster.DelegateLogEarnVirtualCurrency += (cat, item, cur, v) => events.Add($"earn/{cat}/{cur}/{v}");

        // The card answers inside Confirm, so the whole purchase is over when Buy returns and no
        // frames need to be run before the checks.
        run.Buy("bundle_starter");

        Assert.Equal(new[] { "Starter bundle for $2.99" }, run.Card.Asked);
        Assert.Equal((3000, 30), (PurchaseRun.Coins, PurchaseRun.Diamonds));
        // The comparison includes the order: extra info, the purchase, one earn per currency, then
        // progress. The pack is bought by its short name but reported under its full store id.
        Assert.Equal(new[]
        {
            "IAP_ExtraInfo/com.tavrin.kitchen.bundle_starter",
            "purchase/com.tavrin.kitchen.bundle_starter/USD/2.99/Purchased/Android",
            "earn/In_App_Purchase/Coin/3000", "earn/In_App_Purchase/Diamond/30",
            "IAP_Progress/com.tavrin.kitchen.bundle_starter",
        }, events);
        Assert.Equal(2 + 2 * 19, progress!.Count);
        Assert.True(SaveManager.GetProgressInfo()!.isPurchaser);
        Assert.Equal(1, run.Uploader.Uploads);
        // The two records end differently: the store's ledger drops the finished payment, while
        // the journal keeps its receipt as Granted.
        Assert.Empty(run.Store.Ledger);
        Assert.Equal(PurchaseReceipt.ReceiptState.Granted, ReceiptJournal.Load().Single().state);
    }

    [Fact]
    public void TheSameReceiptDeliveredTwiceCreditsOnce()
    {
        using var folder = new TempFolder();
        using var run = new PurchaseRun(folder);
        // This receipt is made by hand and handed straight to ProcessPurchase, so neither the card
        // nor the store's ledger takes part.
        var receipt = new StoreReceipt { transactionID = "T-1", productId = "com.tavrin.kitchen.coins_small", purchaseDate = new DateTime(2025, 3, 4) };
        var product = run.Store.WithID("coins_small")!;
        var purchaser = TavrinPurchaser.Instance!;

        // A repeated receipt must also answer Complete, although it credits nothing, so that the
        // store can regard the payment as settled.
        Assert.Equal(PurchaseProcessingResult.Complete, purchaser.ProcessPurchase(product, new[] { receipt }));
        Assert.Equal(PurchaseProcessingResult.Complete, purchaser.ProcessPurchase(product, new[] { receipt }));
        // The last call carries the receipt twice in one delivery, which covers duplicates within
        // a batch as well as across calls.
        Assert.Equal(PurchaseProcessingResult.Complete, purchaser.ProcessPurchase(product, new[] { receipt, receipt }));

        // Four deliveries of T-1 leave the 1000 coins of one coins_small pack.
        Assert.Equal(1000, PurchaseRun.Coins);
        Assert.True(run.Log.Has("IAP: The purchase T-1 was granted before; it is not granted again"));
        Assert.Equal(1, run.Uploader.Uploads);
    }

    [Fact]
    public void ACrashBetweenPaymentAndGrantGrantsAtTheNextStartAndOnlyThen()
    {
        using var folder = new TempFolder();
        using (var first = new PurchaseRun(folder))
        {
            // The hook throws once the payment is in the ledger and before anything is granted. It
            // is set after the run is built, because the constructor resets the statics. The
            // exception doesn't come out of Buy: the test goes on without catching it.
            LocalStore.AfterPaymentRecorded = _ => throw new InvalidOperationException("the game went down");
            first.Buy("coins_medium");
            Assert.Equal(0, PurchaseRun.Coins);
            // The payment must survive in the ledger, since it is what the next start grants from.
            Assert.Single(first.Store.Ledger);
        }
        using (var second = new PurchaseRun(folder))
        {
            // Nothing is bought in this run: the 5500 coins of coins_medium were credited while
            // the constructor started the purchaser.
            Assert.Equal(5500, PurchaseRun.Coins);
            Assert.Empty(second.Store.Ledger);
        }
        // A third start reads the same saved coins and finds no payment left, so the balance stays
        // at 5500 instead of reaching 11000.
        using (new PurchaseRun(folder))
            Assert.Equal(5500, PurchaseRun.Coins);
    }

    [Fact]
    public void AGrantedPurchaseTheStoreStillHoldsIsFinishedAtTheNextStartWithoutASecondCredit()
    {
        using var folder = new TempFolder();
        string ledger;
        using (var first = new PurchaseRun(folder))
        {
            first.Buy("coins_small");
            Assert.Equal(1000, PurchaseRun.Coins);
            // The store had not heard the answer when the game went down: its ledger still holds the payment.
            var tx = ReceiptJournal.Load().Single().transactionId;
            // The entry reuses the transaction id from the journal. With an invented id it would
            // look like a new payment and be credited.
            ledger = $"[{{\"transactionID\":\"{tx}\",\"productId\":\"com.tavrin.kitchen.coins_small\",\"purchaseDate\":\"2025-03-04T12:00:00\",\"purchaseState\":\"Purchased\"}}]";
        }
        // Written between the two runs: after the first can no longer change the ledger, and
        // before the second reads it.
        File.WriteAllText(folder.File(LocalStore.LedgerFile), ledger);
        using var second = new PurchaseRun(folder);
        // A second credit would show as 2000. The payment is still taken out of the ledger, so it
        // doesn't come back at every start.
        Assert.Equal(1000, PurchaseRun.Coins);
        Assert.Empty(second.Store.Ledger);
    }

    /// <summary>
    /// The two entries have no brackets, so each row can assemble its own kind of damage. They are
    /// worth 1000 and 5500 coins, hence 6500 where both are read.
    /// </summary>
    const string PaidSmall = "{\"transactionID\":\"T-1\",\"productId\":\"com.tavrin.kitchen.coins_small\",\"purchaseDate\":\"2025-03-04T12:00:00\",\"purchaseState\":\"Purchased\"}";
    const string PaidMedium = "{\"transactionID\":\"T-2\",\"productId\":\"com.tavrin.kitchen.coins_medium\",\"purchaseDate\":\"2025-03-04T12:00:00\",\"purchaseState\":\"Purchased\"}";

    [Theory]
    // Cut in the middle of the second purchase: the first is granted, the player hears one could not be read.
    [InlineData("[" + PaidSmall + ",{\"transactionID\":\"T-2\",\"productId\":\"com.tav", 1000, true)]
    // A damaged entry between two whole ones: both whole ones are granted.
    [InlineData("[" + PaidSmall + ",{\"transactionID\":17,\"productId\":[]}," + PaidMedium + "]", 6500, true)]
    // The list's brackets lost, its entries whole: nothing is missing.
    [InlineData(PaidSmall + PaidMedium, 6500, false)]
    [InlineData("\u0000\u0001garbage", 0, true)]
    public void ADamagedLedgerGrantsWhatStillReadsKeepsEveryAsideCopyAndTellsThePlayer(string damaged, int coins, bool notice)
    {
        using var folder = new TempFolder();
        // The ledger lies in the store folder, which doesn't exist yet because no run has been
        // made on this folder.
        Directory.CreateDirectory(folder.File("store"));
        var ledger = folder.File(LocalStore.LedgerFile);
        // An older copy already holds the first free name, so the new one has to move on to "-2"
        // instead of overwriting it.
        File.WriteAllText(ledger + ".unreadable", "an older damaged ledger");
        File.WriteAllText(ledger, damaged);
        using (var run = new PurchaseRun(folder))
        {
            Assert.Equal(coins, PurchaseRun.Coins);
            Assert.Empty(run.Store.Ledger);
            // The notice depends on whether an entry was lost, not on whether the file was
            // damaged: the row with the missing brackets expects a copy but no notice.
            Assert.Equal(notice, Tavrin.Platform.Diagnostics.PlayerNotices.Waiting.Contains(LocalStore.UnreadablePurchaseTerm));
        }
        Assert.Equal("an older damaged ledger", File.ReadAllText(ledger + ".unreadable"));
        // The copy holds the whole damaged text, including the entries that were read and granted
        // from it.
        Assert.Equal(damaged, File.ReadAllText(ledger + ".unreadable-2"));
        // The next start finds a sound ledger: no new copy, no second grant.
        using (new PurchaseRun(folder)) Assert.Equal(coins, PurchaseRun.Coins);
        // A third copy would mean that the second start still found a damaged ledger.
        Assert.False(File.Exists(ledger + ".unreadable-3"));
    }

    [Fact]
    public void AReceiptOfAProductTheCatalogueLacksGrantsNothingAndIsLogged()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("store"));
        File.WriteAllText(folder.File(LocalStore.LedgerFile),
            "[{\"transactionID\":\"T-9\",\"productId\":\"com.tavrin.kitchen.gold_bars\",\"purchaseDate\":\"2025-03-04T12:00:00\",\"purchaseState\":\"Purchased\"}]");
        using var run = new PurchaseRun(folder);
        Assert.Equal((0, 0), (PurchaseRun.Coins, PurchaseRun.Diamonds));
        Assert.True(run.Log.Has("IAP: The receipt of com.tavrin.kitchen.gold_bars matches no product of the catalogue; nothing is granted"));
        // The payment leaves the ledger although nothing was granted, so it isn't tried again at
        // each start.
        Assert.Empty(run.Store.Ledger);
        // The progress record may be null when nothing has been saved, and that counts as not
        // being a purchaser.
        Assert.False(SaveManager.GetProgressInfo()?.isPurchaser ?? false);
    }

    [Theory]
    [InlineData(StoreFault.Fail, false, "PurchaseFailureReason: PaymentDeclined")]
    [InlineData(StoreFault.Cancel, false, "PurchaseFailureReason: UserCancelled")]
    [InlineData(StoreFault.None, true, "PurchaseFailureReason: UserCancelled")] // Cancel on the card
    [InlineData(StoreFault.InitFail, false, "IAP: OnInitializeFailed InitializationFailureReason:PurchasingUnavailable")]
    public void AFailedOrCancelledPurchaseGrantsNothingAndSaysWhy(StoreFault fault, bool cancelOnCard, string line)
    {
        using var folder = new TempFolder();
        // The fault goes in through the constructor because InitFail has to be in place before the
        // store starts.
        using var run = new PurchaseRun(folder, fault: fault);
        // The card belongs to the run, so its answer can be set only now; it is read when the
        // purchase asks.
        run.Card.Buy = !cancelOnCard;
        run.Buy("coins_small");
        Assert.Equal(0, PurchaseRun.Coins);
        Assert.True(run.Log.Has(line), string.Join("\n", run.Log.Lines));
        Assert.Empty(run.Store.Ledger);
        Assert.Equal(0, run.Uploader.Uploads);
    }

    [Fact]
    public void APendingPaymentIsGrantedAtTheNextStart_ARestoreNeverCreditsAgain()
    {
        using var folder = new TempFolder();
        using (var first = new PurchaseRun(folder))
        {
            // The fault is switched on after the start, so the store comes up normally and only
            // the purchase is deferred.
            CommerceSwitches.Store = StoreFault.Pending;
            first.Buy("diamonds_small");
            Assert.Equal(0, PurchaseRun.Diamonds);
            TavrinPurchaser.RestorePurchases(); // a deferred payment is not complete yet
            Assert.Equal(0, PurchaseRun.Diamonds);
        }
        // The new run sets the fault back to None, and its start completes the payment that was
        // left pending.
        using var second = new PurchaseRun(folder);
        Assert.Equal(20, PurchaseRun.Diamonds);
        TavrinPurchaser.RestorePurchases();
        // The restore runs and succeeds, as the log shows, yet the balance stays at 20 instead of
        // 40.
        Assert.Equal(20, PurchaseRun.Diamonds);
        Assert.True(second.Log.Has("IAP: RestorePurchases continuing: True"));
    }

    [Theory]
    [InlineData("abc", "USD", "en-US", "the amount \"abc\" is not a price")]
    [InlineData("-1", "USD", "en-US", "the amount \"-1\" is not a price")]
    [InlineData("0.99", "usd", "en-US", "the currency \"usd\" is not an ISO code")]
    [InlineData("0.99", "USD", "xx-nowhere", "the culture \"xx-nowhere\" is unknown")]
    public void APriceRowThatDoesNotReadLeavesItsPackOutOfTheShop(string amount, string currency, string culture, string reason)
    {
        using var folder = new TempFolder();
        // Each case spoils one field of the first row, and the second row stays sound to show that
        // the damage doesn't spread. The nested braces add to the list StorePriceList already has;
        // they don't replace it.
        var prices = new StorePriceList
        {
            prices =
            {
                new StorePrice { storeId = "com.tavrin.kitchen.coins_small", language = "en", culture = culture, currency = currency, amount = amount },
                new StorePrice { storeId = "com.tavrin.kitchen.coins_medium", language = "en", culture = "de-DE", currency = "EUR", amount = "4.99" },
            },
        };
        using var run = new PurchaseRun(folder, prices);
        Assert.False(TavrinPurchaser.IsForSale("coins_small"));
        Assert.True(TavrinPurchaser.IsForSale("coins_medium"));
        // The amount is written with a point and shown by the row's culture, so 4.99 under de-DE
        // becomes "4,99 €".
        Assert.Equal("4,99 €", TavrinPurchaser.GetProductRealMoneyPrice("coins_medium"));
        Assert.Equal("EUR", TavrinPurchaser.GetProductRealMoneyCurrency("coins_medium"));
        Assert.True(run.Log.Has($"LocalStore: The price row of com.tavrin.kitchen.coins_small (en) does not read: {reason}; it is not for sale"));
        // A pack that isn't for sale is turned away before the card is shown, so the player is
        // never asked.
        run.Buy("coins_small");
        Assert.Empty(run.Card.Asked);
        Assert.Equal(0, PurchaseRun.Coins);
    }

    [Fact]
    public void BuyingAnUnknownPackOrBeforeTheStoreIsUpStartsNothing()
    {
        using var folder = new TempFolder();
        using var run = new PurchaseRun(folder);
        run.Buy("gold_bars");
        Assert.True(run.Log.Has("IAP: Product Name Not Found - gold_bars"));
        // Resetting the engine takes the purchaser down while the run's log keeps listening, so
        // the next Buy meets a store that isn't initialized.
        Tavrin.Platform.Engine.Reset();
        run.Buy("coins_small");
        Assert.True(run.Log.Has("IAP: BuyProductID FAIL. Not initialized."));
        // This covers both attempts: neither the unknown pack nor the early purchase reached the
        // card.
        Assert.Empty(run.Card.Asked);
    }
}
