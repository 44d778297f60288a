/*
 * Checks the cloud save document by itself and then two or more clients exchanging saves and gifts
 * through one server. The document tests pin its JSON form, what its setters add, drop or refuse,
 * and which texts the parser turns down. The client tests switch the current device with Device,
 * which replaces the preference store, the SaveManager state and the online backend together, so
 * each SaveManager call belongs to the device made last. Pump steps the engine until a callback
 * answers, and Poll repeats a read until an upload can be seen.
 */
using System.Text.Json.Nodes;
using Tavrin.Core;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;
using Tavrin.Progression;
using Tavrin.Tests.Platform.Online;

namespace Tavrin.Tests.Core.Cloud;

/// <summary>
/// These tests need no backend: they go through ToJson and Parse alone.
/// </summary>
public class CloudSaveDocumentTests
{
    [Fact]
    public void A_new_document_has_the_defaults_under_the_short_keys_in_order()
    {
        // The whole text is compared, so a renamed, reordered or added key fails here. Saves
        // already stored are read by these keys, which makes a change to them a change of format.
        Assert.Equal("""{"devID":null,"sum":[0,0,0,0],"dmC":0,"pInf":null,"proInfo":null,"dmLI":{},"mInf":{},"mPurc":{},"mUnl":{},"mUpg":{},"mAch":{},"dBon":null,"upgObj":{}}""",
            new FirebaseStorageData().ToJson());
    }

    [Fact]
    public void Setters_fill_the_summary_counts_and_keep_only_early_maps_running_upgrades()
    {
        var d = new FirebaseStorageData();
        // The four values land in "sum" in the order level, points, coins, diamonds, whichever
        // setter runs first.
        d.SetExpLevels(3); d.SetExpPoints(40); d.SetCoins(500); d.SetDiamond(7);
        // The setter adds to the count instead of replacing it: 2 and 2 give the 4 expected below.
        d.SetDailyMissionCount(2); d.SetDailyMissionCount(2);
        var start = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // Of these three entries one survives: the second Oven of map 2 is dropped in favour of
        // the first, whose start has no extra hour, and the entry of map 7 is left out.
        d.SetUpgActiveObject(new[]
        {
            KeyValuePair.Create(new SavedUpgradeObject(2, "Oven"), start),
            KeyValuePair.Create(new SavedUpgradeObject(2, "Oven"), start.AddHours(1)),
            KeyValuePair.Create(new SavedUpgradeObject(7, "Oven"), start),
        });
        var json = JsonNode.Parse(d.ToJson())!;
        Assert.Equal("[3,40,500,7]", json["sum"]!.ToJsonString());
        Assert.Equal(4, d.GetDailyMissionCount());
        // Starts are written as whole seconds since the Unix epoch, grouped by map and then by
        // object name.
        var seconds = (long)(start - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal("{\"Map02\":{\"Oven\":" + seconds + "}}", json["upgObj"]!.ToJsonString());
        Assert.False(d.GetMapPurchased("Map05"));
        // A map can be entered once per document. Setting it again throws, even with the same
        // value, so code that fills a document must visit each map once.
        Assert.Throws<ArgumentException>(() => { d.SetMapPurchased("Map01", true); d.SetMapPurchased("Map01", true); });
    }

    [Fact]
    public void A_document_round_trips_and_play_counts_and_goal_details_stay_behind()
    {
        var d = new FirebaseStorageData();
        d.SetDeviceID("dev");
        d.SetProgressInfo(new ProgressInfo { ReferrerID = "abc", isPurchaser = true, appStartDate = new DateTime(2030, 3, 4, 5, 6, 7, DateTimeKind.Utc) });
        // The play counts are set to 9 so that the zeros read back prove they were not stored,
        // rather than never set.
        d.SetLevelUnlockInfo("Map02", new LevelUnlockInfo(3) { LevelStars = new[] { 3, 2, 0 }, PlayCountForStar = new[] { 9, 9, 9 } });
        d.AddAchievements("General", new CloudAchievementList { data = { new CloudAchievement { id = "a1", currentValue = 5, key = "served", status = 2 } } });
        d.SetUpgActiveObject(new[] { KeyValuePair.Create(new SavedUpgradeObject(1, "Lamp"), DateTime.UnixEpoch) });
        var back = FirebaseStorageData.Parse(d.ToJson())!;
        Assert.Equal("dev", back.GetDeviceID());
        Assert.Equal(("abc", true), (back.GetProgressInfo()!.ReferrerID, back.GetProgressInfo()!.isPurchaser));
        // Converting to UTC compares the instant, whatever kind of DateTime the parser gives back.
        Assert.Equal(new DateTime(2030, 3, 4, 5, 6, 7, DateTimeKind.Utc), back.GetProgressInfo()!.appStartDate.ToUniversalTime());
        Assert.Equal(new[] { 3, 2, 0 }, back.GetLevelUnlockInfo("Map02")!.LevelStars);
        Assert.Equal(new[] { 0, 0, 0 }, back.GetLevelUnlockInfo("Map02")!.PlayCountForStar);
        Assert.Equal(("a1", 5, "served", 2), back.GetAchievements("General")!.data.Select(a => (a.id, a.currentValue, a.key, a.status)).Single());
        // The closing brace right after the stars shows that no further field follows them in the
        // entry.
        Assert.Contains("\"lvlStars\":[3,2,0]}", d.ToJson());
        Assert.DoesNotContain("PlayCount", d.ToJson());
        // Stored as 0 s, the upgrade comes back as the same instant.
        Assert.Equal(DateTime.UnixEpoch, back.GetUpgActiveObject("Map01").Single().Value.ToUniversalTime());
    }

    /// <summary>
    /// One wrong value refuses the whole document: 99999999999 is above the int limit of
    /// 2147483647, so the three good numbers beside it are lost too. An empty object is still a
    /// valid document.
    /// </summary>
    [Theory]
    [InlineData("""{"sum":[1,2,3,4],"somethingNew":{"x":1}}""", true)]
    [InlineData("""{}""", true)]
    [InlineData("""{"sum":"lots"}""", false)]
    [InlineData("""{"sum":[1,2,3,99999999999]}""", false)]
    [InlineData("""{"mPurc":{"Map02":"yes"}}""", false)]
    [InlineData("""{"pInf":{"appStartDate":"not a date"}}""", false)]
    [InlineData("""[1,2]""", false)]
    [InlineData("""{"mAch":{"General":{"data":{"id":"x"}}}}""", false)]
    public void Reading_tolerates_missing_and_unknown_keys_and_refuses_wrong_kinds(string json, bool readable)
    {
        // A refusal comes back as null, not as an exception.
        var d = FirebaseStorageData.Parse(json);
        Assert.Equal(readable, d != null);
        if (d != null) Assert.False(d.HasProgressInfo());
    }
}

/// <summary>Two game clients with their own saves against one server, through the game's own cloud code.</summary>
public sealed class TwoClientsTests
{
    /// <summary>
    /// Here the starter may return a task, which is awaited before the first frame; callback-only
    /// calls return null. After maxFrames frames the answer has one more second, without stepping,
    /// before a TimeoutException.
    /// </summary>
    static async Task<T> Pump<T>(Func<Action<T>, Task?> start, int maxFrames = 600)
    {
        var done = new TaskCompletionSource<T>();
        await (start(v => done.TrySetResult(v)) ?? Task.CompletedTask);
        for (int i = 0; i < maxFrames && !done.Task.IsCompleted; i++)
        {
            Tavrin.Platform.Engine.Step(0.016f);
            await Task.Delay(5);
        }
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Makes the given store the current device and returns the signed-in user's id. The store is
    /// swapped before SaveManager is reset and started, so that it starts from the new store and
    /// not from the previous device's state. A null account creates a new player; passing an
    /// existing one gives that player another device. The optional setup runs last, with the client
    /// already signed in and published as the backend.
    /// </summary>
    internal static async Task<string> Device(BackendWorld world, SocialAccount? account, MemoryPreferencesStore store, Func<OnlineClient, Task>? setup = null)
    {
        Prefs.Use(store);
        SaveManager.ResetForTests();
        SaveManager.ResetCloudForTests();
        SaveManager.Init();
        var client = world.NewClient();
        account ??= await client.Social.CreateAccountAsync("Player", 0);
        // The social login comes first because its token is the credential for the sign-in that
        // follows.
        var token = (await client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        await client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        OnlineServices.Backend = client;
        if (setup != null) await setup(client);
        return client.Auth.CurrentUser!.UserId;
    }

    [Fact]
    public async Task Upload_restore_on_a_new_device_a_relayed_gift_and_the_leaderboard_order()
    {
        Statics.Reset();
        await using var world = ServerWorld.OnSqlite();
        try
        {
            // Device A: some progress, uploaded.
            var storeA = new MemoryPreferencesStore();
            var ua = await Device(world, null, storeA);
            var accountA = ((OnlineClient)OnlineServices.Backend).Social.KnownAccounts.Single();
            SaveManager.SetCoinCount(1234);
            SaveManager.SetDiamondCount(12);
            SaveManager.SaveIsMapPurchased("Map02", true);
            SaveManager.SaveLevelUnlockInfo("Map02", new LevelUnlockInfo(3) { LevelStars = new[] { 3, 1, 0 }, PlayCountForStar = new[] { 4, 4, 4 } });
            SaveManager.UploadUserData();
            // The upload above was started without a callback, so its arrival is only seen by
            // reading the cloud.
            var uploaded = await Pump<IStorageData?>(cb => { Poll(cb); return null; });
            Assert.NotNull(uploaded);

            // A new device of the same player: empty save, restored from the cloud.
            var storeA2 = new MemoryPreferencesStore();
            await Device(world, accountA, storeA2);
            // The new store really is empty, so the 1234 coins found after the override can only
            // have come from the document.
            Assert.Equal(0, SaveManager.GetCoinCount());
            var doc = await Pump<IStorageData?>(cb => { SaveManager.GetStorageService().RetrieveUserData(cb); return null; });
            SaveManager.OverrideUserData(doc!);
            Assert.Equal((1234, 12), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
            Assert.True(SaveManager.GetIsMapPurchased("Map02"));
            Assert.Equal(new[] { 3, 1, 0 }, SaveManager.GetLevelUnlockInfo("Map02")!.LevelStars);
            Assert.Equal(new[] { 0, 0, 0 }, SaveManager.GetLevelUnlockInfo("Map02")!.PlayCountForStar);

            // Device B sends A a gift; after the relay A sees it.
            var storeB = new MemoryPreferencesStore();
            // B adds A as a friend in the setup step, so the friendship is in place before the
            // gift is sent.
            var ub = await Device(world, null, storeB, c => c.Social.AddFriendAsync(accountA.Id));
            SaveManager.GetStorageService().SetGift(ua, "trade");
            // SetGift gives no answer to wait for, so the relay is run again until a pass moves at
            // least one gift, for about 10 s at most.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((await world.RunRelayAsync()).GiftsRelayed == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
            // A's store is reused, so this is the restored device again and not a third one.
            await Device(world, accountA, storeA2);
            var gifts = await Pump<Dictionary<string, GiftRewardData>?>(cb => { SaveManager.GetStorageService().RetrieveRewardsData(cb); return null; });
            var gift = Assert.Single(gifts!);
            // The gift names its sender: ftuid is B's user id.
            Assert.Equal(("trade", ub), (gift.Value.type, gift.Value.ftuid));
            // The claim id names who is taking the gift, which lets a repeated request be told
            // from a rival one.
            Assert.Equal(GiftTake.Taken, await Pump<GiftTake>(cb => { SaveManager.GetStorageService().DeleteOnRewardsData(gift.Key, "claim-of-this-device", cb); return null; }));
            // The same claim asked again (its answer lost) hears it took the gift; another device's claim finds it gone.
            Assert.Equal(GiftTake.Taken, await Pump<GiftTake>(cb => { SaveManager.GetStorageService().DeleteOnRewardsData(gift.Key, "claim-of-this-device", cb); return null; }));
            Assert.Equal(GiftTake.Gone, await Pump<GiftTake>(cb => { SaveManager.GetStorageService().DeleteOnRewardsData(gift.Key, "claim-of-another-one", cb); return null; }));

            // The leaderboard orders them by coins earned (stored negated).
            var db = OnlineServices.Backend.Database;
            // A is still the signed-in client here, so A writes its own entry; the third player
            // does the same from its setup step.
            await db.SetRawJsonAsync($"leaderboards/leaderboard1/{ua}", """{"userName":"A","earnCoin":-100,"avatarIndex":0}""");
            await Device(world, null, new MemoryPreferencesStore(), async c =>
                await c.Database.SetRawJsonAsync($"leaderboards/leaderboard1/{c.Auth.CurrentUser!.UserId}", """{"userName":"C","earnCoin":-900,"avatarIndex":1}"""));
            var top = await OnlineServices.Backend.Database.QueryOrderByChildAsync("leaderboards/leaderboard1", "earnCoin", 80);
            // The query sorts upwards, and -900 comes before -100, so the player with more coins
            // is first.
            Assert.Equal(new[] { "C", "A" }, top.Children.Select(e => e.Child("userName").ValueAsText()));
        }
        finally
        {
            OnlineServices.Reset();
            SaveManager.ResetCloudForTests();
        }
    }

    // Waits for the document to reach the cloud by reading it back now and then.
    static void Poll(Action<IStorageData?> done)
    {
        var service = SaveManager.GetStorageService();
        // Each empty answer starts the next read, so the reads follow one another and never
        // overlap. Counting down from 100 to 0 allows 101 reads, after which null is passed on and
        // the caller's assertion fails.
        void Try(int left) => service.RetrieveUserData(d =>
        {
            if (d != null || left == 0) done(d);
            else Try(left - 1);
        });
        Try(100);
    }
}
