/*
 * Plays the friends and gifts features through the real menu, with several devices against one
 * shared test cloud. Each test signs its players in with Player, befriends them, then uses Play to
 * make one device the running game before it loads the menu. Background work is awaited with
 * menu.Until, which steps the game until a condition holds, and results are checked in the menu,
 * the save data and the cloud. The last test needs no cloud and feeds RewardsManager cached rows
 * directly.
 */
using System.Text.Json.Nodes;
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

public sealed class FriendsAndGiftsTests : IAsyncLifetime
{
    const string Window = "MenuCanvas/ProfileInviteAndGift";
    const string Friends = Window + "/Panel/GiftMenu/Friends/Scroll/Viewport/Content";
    const string Gifts = Window + "/Panel/GiftMenu/Gifts/Scroll/Viewport/Content";
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();

    /// <summary>
    /// xUnit runs this before each test on a new instance. Statics are reset first, so that nothing
    /// from an earlier test's game carries into the new world.
    /// </summary>
    public async Task InitializeAsync()
    {
        Statics.Reset();
        ContentLoader.Install();
        world = await PlayersWorld.CreateAsync();
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Signs a new device in through the social network and writes the player's summary, whose
    /// first number is the level. Bob's [7,0,0,0] is what later shows as "7" in Ann's friend row.
    /// </summary>
    async Task<(Device, string)> Player(string name, int level = 1)
    {
        var d = world.NewDevice(name);
        var uid = await world.SignInSocialAsync(d, name);
        await d.Client.Database.SetRawJsonAsync($"users/{uid}/sum", $"[{level},0,0,0]");
        return (d, uid);
    }

    /// <summary>
    /// The device is switched first, so that the login type is set in the run that has just begun.
    /// The social login type matters because the gift tab is hidden for other sign-ins.
    /// </summary>
    void Play(Device d)
    {
        world.Use(d, newRun: true);
        SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        ReturningPlayer.Mark();
    }

    /// <summary>
    /// The menu must be loaded already. The wait lets the profile window open before its tab button
    /// is pressed.
    /// </summary>
    void OpenGiftTab()
    {
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        menu.Click(Window + "/ButtonHolder/GiftTabButton");
    }

    [Fact]
    public async Task A_friend_is_sent_one_gift_a_day_and_claims_it_once_and_a_strangers_gift_stays_hidden()
    {
        var (ann, annId) = await Player("Ann");
        var (bob, bobId) = await Player("Bob", level: 7);
        var (cat, _) = await Player("Cat");
        await PlayersWorld.BefriendAsync(ann, bob);

        // Ann sees Bob with his level; her last gift to him was a day and a minute ago.
        Play(ann);
        // 1441 minutes is one more than a day, and a gift is free again strictly after 1440, so
        // the send button must be open.
        SaveManager.SaveGiftTime(bobId, DateTime.Now.AddMinutes(-1441));
        menu.Load();
        // Friends arrive from the cloud over several frames. Once Bob is there, the missing Cat
        // shows that strangers are left out, not merely late.
        Assert.True(menu.Until(() => FriendListManager.Instance!.FriendDataDict.ContainsKey(bobId)));
        Assert.False(FriendListManager.Instance!.FriendDataDict.ContainsKey(cat.Uid!));
        OpenGiftTab();
        var row = Friends + "/Friend_" + bobId;
        Assert.Equal(("7", "Bob"), (MenuDriver.Get<Text>(row + "/Level/Text").Value, MenuDriver.Get<Text>(row + "/Name").Value));
        var send = MenuDriver.Get<Button>(row + "/GiftButton");
        Assert.True(send.Interactable);
        Assert.False(MenuDriver.Find(row + "/Countdown").ActiveSelf);
        menu.Click(row + "/GiftButton");
        Assert.False(send.Interactable);
        Assert.True(MenuDriver.Find(row + "/Countdown").ActiveSelf);
        // The press must save the present time in place of the old one; a small tolerance covers
        // the time the test itself takes.
        Assert.True((DateTime.Now - GiftCooldown.Saved(bobId)).TotalSeconds < 5);
        menu.Click(row + "/GiftButton"); // a second press while it counts down sends nothing
        // Counted on the relay's side, so it covers what really went out and not just the state of
        // the button.
        Assert.Equal(1, (await world.RelayAsync()).GiftsRelayed);

        // Cat, no friend of Bob's, can't send him a gift; one from her waits in the cloud anyway (sent while
        // they were friends).
        var refused = await Assert.ThrowsAsync<OnlineException>(() =>
            cat.Client.Database.SetRawJsonAsync($"rewards/sent/{cat.Uid}/1900000000", $$"""{"type":"trade","ftuid":"{{bobId}}"}"""));
        Assert.Equal(OnlineError.PermissionDenied, refused.Error);
        // Written as the admin, since the rules have just refused Cat's own write. The key joins a
        // time and the sender's id, and ftuid names the sender.
        await world.World.Core.SetAsync(Principal.Admin, $"rewards/received/{bobId}/1900000000_{cat.Uid}",
            new JsonObject { ["type"] = "trade", ["ftuid"] = cat.Uid });

        // Bob: Ann's gift is listed with a reward from the gift table; Cat's is not.
        Play(bob);
        // A fixed seed makes the reward drawn from the gift table the same on each run.
        InviteMenu.RewardRandom = new Random(3);
        menu.Load();
        // Waits for a single row although two gifts lie in the cloud; the check below counts both
        // there, so Cat's was filtered out by the game and not lost.
        Assert.True(menu.Until(() => FriendListManager.Instance!.FriendDataDict.ContainsKey(annId) && MenuDriver.Find(Gifts).Transform.ChildCount == 1));
        var received = (await bob.Client.Database.GetAsync($"rewards/received/{bobId}")).Children;
        Assert.Equal(2, received.Count);
        // The cloud key of Ann's gift is also part of her row's name, which is how the row is
        // found below.
        var fromAnn = received.Single(g => g.Child("ftuid").ValueAsText() == annId).Key;
        Assert.True(MenuDriver.Find("MenuCanvas/MapsMenu/GiftsButton").ActiveSelf);
        OpenGiftTab();
        var gift = Gifts + "/Gift_" + fromAnn;
        var rewardRow = MenuDriver.Get<RewardRow>(gift);
        Assert.Equal(Tavrin.Platform.Localization.ApplyPlaceholders(Tavrin.Platform.Localization.GetTerm("Gift_trade"), "Ann"), MenuDriver.Get<Text>(gift + "/GiftArea/Message").Value);
        var reward = rewardRow.reward!;
        Assert.Contains(reward, CommonDataManager.Instance!.GiftList.GetGift("trade")!.rewardList);
        // Balances before the claim; later checks compare against these, so the starting amounts
        // don't matter.
        int coins = SaveManager.GetCoinCount(), diamonds = SaveManager.GetDiamondCount();

        menu.Click(gift + "/GiftArea/ClaimButton");
        Assert.True(menu.Until(() => MenuDriver.History.EndsWith(RewardPopup.PopupName)));
        var paid = reward.type == MoneyType.Coin ? SaveManager.GetCoinCount() - coins : SaveManager.GetDiamondCount() - diamonds;
        Assert.Equal(reward.amount, paid);
        var shown = MenuDriver.Get<Text>($"MenuCanvas/RewardPopupMenu/Window/{(reward.type == MoneyType.Coin ? "CoinArea" : "DiamondArea")}/Amount");
        // The popup's number counts up to the reward. After 0.3 seconds it may be anywhere from 1
        // to the full amount, and after a further second it must have arrived.
        menu.Host.StepSeconds(0.3f);
        Assert.InRange(int.Parse(shown.Value), 1, reward.amount);
        menu.Host.StepSeconds(1f);
        Assert.Equal(reward.amount.ToString(), shown.Value);

        // Exactly that gift left the cloud and the cache; a second claim pays nothing.
        var left = (await bob.Client.Database.GetAsync($"rewards/received/{bobId}")).Children;
        Assert.Equal(new[] { received.Single(g => g.Key != fromAnn).Key }, left.Select(g => g.Key));
        Assert.DoesNotContain(fromAnn, RewardsManager.Instance!.rewardsData.Keys);
        menu.Click("MenuCanvas/RewardPopupMenu/Window/OkButton");
        menu.Host.StepSeconds(0.6f);
        // The claimed row may be gone already, so the second press happens only if it is still
        // found.
        if (MenuDriver.Find(Gifts).Transform.Find("Gift_" + fromAnn) is { } again) menu.Click(again.Find("GiftArea/ClaimButton")!.GameObject);
        menu.Frames(20);
        // Taking the reward off its own currency must give back both starting balances. With a
        // reward of 50 coins, coins less 50 and untouched diamonds must match, so a double payment
        // or one in the wrong currency fails.
        Assert.Equal((coins, diamonds), (SaveManager.GetCoinCount() - (reward.type == MoneyType.Coin ? reward.amount : 0),
            SaveManager.GetDiamondCount() - (reward.type == MoneyType.Diamond ? reward.amount : 0)));
    }

    [Fact]
    public async Task The_gift_rows_of_an_account_signed_out_never_show_to_the_next_account_on_the_device()
    {
        var (bob, bobId) = await Player("Bob");
        var shared = world.NewDevice("shared");
        var annId = await world.SignInSocialAsync(shared, "Ann");
        await PlayersWorld.BefriendAsync(shared, bob);
        // Puts a gift from Bob straight into the cloud for Ann, so that her account has a row to
        // leave behind on the shared device.
        await world.World.Core.SetAsync(Principal.Admin, $"rewards/received/{annId}/1900000000_{bobId}",
            new JsonObject { ["type"] = "trade", ["ftuid"] = bobId });

        Play(shared);
        menu.Load();
        Assert.True(menu.Until(() => MenuDriver.Find(Gifts).Transform.ChildCount == 1), "Ann's gift is listed");
        // The gifts must be cached on the device first, or the check after the sign-out would
        // prove nothing.
        Assert.True(SaveManager.HasKey(SaveManager.RewardsDataKey));

        var signedOut = false;
        // The sign-out finishes through its callback, so the game is stepped until the flag is
        // set. A null scene leaves the next load to the test.
        CloudSignOut.Run(() => signedOut = true, nextScene: null);
        Assert.True(menu.Until(() => signedOut), "the sign-out ends");
        Assert.False(SaveManager.HasKey(SaveManager.RewardsDataKey), "the wipe takes the cached gifts");

        // Cat signs in on the same device in the same run; she has no gifts of her own.
        shared.Client.Social.LogOut();
        var catId = await world.SignInSocialAsync(shared, "Cat");
        await PlayersWorld.BefriendAsync(shared, bob);
        // Save data is initialised again for Cat without starting a new run, so static state left
        // from Ann's session is still there to be caught.
        SaveManager.ResetCloudForTests();
        SaveManager.Init();
        SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        ReturningPlayer.Mark();
        menu.Load();
        // Waits until the save data belongs to Cat and her friends have been checked. The extra
        // frames then give a leftover row the chance to appear before the lists are found empty.
        Assert.True(menu.Until(() => SaveManager.StorageUserId == catId && FriendListManager.CheckedBefore));
        menu.Frames(40);
        Assert.Empty(RewardsManager.Instance!.rewardsData);
        OpenGiftTab();
        Assert.Equal(0, MenuDriver.Find(Gifts).Transform.ChildCount);
    }

    [Fact]
    public void Cached_gift_rows_of_no_known_account_are_dropped_and_the_last_accounts_stay_before_a_sign_in()
    {
        // Runs two cases over the same cached row: with the owner "ann" it is kept, and with no
        // owner saved both the row and its storage key must go.
        Statics.Reset();
        var rows = new SerializableDictionary<string, GiftRewardData> { ["1900000000_x"] = new() { type = "trade", ftuid = "x" } };
        foreach (var (owner, kept) in new[] { ("ann", true), ("", false) })
        {
            SaveManager.SaveTheObject(SaveManager.RewardsDataKey, rows);
            if (owner.Length > 0) SaveManager.SetRewardsDataAccount(owner);
            else SaveManager.DeleteKey(SaveManager.RewardsDataAccountKey);
            // The manager is added after the cache is written, because the cached rows must be
            // there when it starts.
            var go = new GameObject("rewards" + owner);
            var manager = go.AddComponent<RewardsManager>();
            // Rows cached before they kept their account may be an account's signed out since.
            Assert.Equal(kept ? 1 : 0, manager.Rows.Count);
            Assert.Equal(kept, SaveManager.HasKey(SaveManager.RewardsDataKey));
            // Clears the engine so that the first case's manager isn't alive during the second.
            Tavrin.Platform.Engine.Reset();
        }
    }
}
