/*
 * Plays whole stories between Ann and Bob through the game's screens, with the server backend
 * between them. Only one device runs the game at a time: Start switches to it as a new run, while
 * the other player's cloud data stays on the server. Gifts and referrals reach the other side only
 * when a test runs the relay, so each story alternates between a player's action, a relay pass and
 * the other player's start. Wallets, rows and database entries are compared after each step.
 */
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

/// <summary>
/// Two players on the server (in a test host), through the game's own screens: an invitation, the referral
/// gifts, friends, a gift sent and claimed once, the leaderboard's order and the end of its period.
/// </summary>
public sealed class PlayersTogetherTests : IAsyncLifetime
{
    const string Window = "MenuCanvas/ProfileInviteAndGift";
    const string Gifts = Window + "/Panel/GiftMenu/Gifts/Scroll/Viewport/Content";
    const string Friends = Window + "/Panel/GiftMenu/Friends/Scroll/Viewport/Content";
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();
    Device ann = null!, bob = null!;

    /// <summary>
    /// The social accounts are made up front so that the sign-in screen can offer one the device
    /// knows. Neither player has a cloud user until they sign in through the login menu.
    /// </summary>
    public async Task InitializeAsync()
    {
        Statics.Reset();
        world = await PlayersWorld.CreateAsync("server");
        ann = world.NewDevice("ann");
        bob = world.NewDevice("bob");
        await ann.Client.Social.CreateAccountAsync("Ann", 1);
        await bob.Client.Social.CreateAccountAsync("Bob", 2);
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>A returning player starts the game on the device (a new run).</summary>
    void Start(Device d, bool firstInstall = false)
    {
        world.Use(d, newRun: true);
        SaveManager.SetTermsApprove(true);
        // A first install keeps its first-run state, so its sign-in may lead to the story instead
        // of the main menu.
        if (!firstInstall) ReturningPlayer.Mark();
        // Raises experience to at least 10 and never lowers it: 0 becomes 10, 25 stays 25.
        SaveManager.SetExperiencePoints(Math.Max(SaveManager.GetExperiencePoints(), 10));
    }

    /// <summary>
    /// Goes from the logo scene through the login menu to the main menu. It suits returning players
    /// only, since it waits for MainMenu and a first install may land in Story.
    /// </summary>
    void SignInAtTheLoginMenu()
    {
        menu.Load("GameLogo");
        Assert.True(menu.Until(() => MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf));
        menu.Click("GateCanvas/LoginMenu/SocialButton");
        menu.UseDeviceAccount();
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name == "MainMenu"));
        menu.Frames(20);
    }

    void OpenGiftTab()
    {
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        // The window gets 0.6 seconds to open before its tab is clicked.
        menu.Host.StepSeconds(0.6f);
        menu.Click(Window + "/ButtonHolder/GiftTabButton");
    }

    (int, int) Wallet() => (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount());

    /// <summary>
    /// Claims one listed gift through its row and hands back the reward that row held. It expects
    /// the gift tab to be open and leaves it open, so claims can follow one another.
    /// </summary>
    void Claim(string key, out CurrencyReward paid)
    {
        var row = Gifts + "/Gift_" + key;
        Assert.True(menu.Until(() => MenuDriver.Find(Gifts).Transform.Find("Gift_" + key) != null), "the gift " + key + " is listed");
        // Read before the click, because the claim may remove the row.
        paid = MenuDriver.Get<RewardRow>(row).reward!;
        var before = Wallet();
        menu.Click(row + "/GiftArea/ClaimButton");
        Assert.True(menu.Until(() => Wallet() != before));
        var p = paid;
        // Taking the reward off the new wallet must give the old one. With 500 coins paid, (100,
        // 3) becomes (600, 3), and 600 - 500 is 100 again; the other currency must not move.
        Assert.Equal(before, (Wallet().Item1 - (p.type == MoneyType.Coin ? p.amount : 0), Wallet().Item2 - (p.type == MoneyType.Diamond ? p.amount : 0)));
        menu.Host.StepSeconds(0.6f);
        // The popup has to be closed before anything below it can be clicked; the history then
        // ends with the gift window again.
        menu.Click("MenuCanvas/RewardPopupMenu/Window/OkButton");
        menu.Host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,ProfileInviteAndGift", MenuDriver.History);
    }

    /// <summary>
    /// Reads the gifts waiting for a player straight from the database, with that player's own
    /// client. In a received gift ftuid names the sender, whereas in a sent one it names the
    /// receiver.
    /// </summary>
    async Task<List<(string Key, string Type, string From)>> Received(Device d) =>
        (await d.Client.Database.GetAsync($"rewards/received/{d.Uid}")).Children
            .Select(c => (c.Key, c.Child("type").ValueAsText()!, c.Child("ftuid").ValueAsText()!)).ToList();

    [Fact]
    public async Task A_gift_claimed_on_another_device_pays_nothing_from_this_devices_list()
    {
        Start(ann);
        SignInAtTheLoginMenu();
        var annId = ann.Uid!;
        Start(bob);
        SignInAtTheLoginMenu();
        await PlayersWorld.BefriendAsync(ann, bob);
        // Sent by Bob, whose device is the current one.
        SaveManager.GetStorageService().SetGift(annId, "trade");
        // Each look runs one relay pass, until the gift has been written and is passed on.
        Assert.True(menu.Until(() => world.World.RunRelayAsync().Result.GiftsRelayed == 1));

        // Ann's list holds the gift; her other device claims it first.
        Start(ann);
        menu.Load();
        Assert.True(menu.Until(() => FriendListManager.Instance!.FriendDataDict.ContainsKey(bob.Uid!)));
        OpenGiftTab();
        var key = (await Received(ann)).Single().Key;
        Assert.True(menu.Until(() => MenuDriver.Find(Gifts).Transform.Find("Gift_" + key) != null));
        // Fetched while the row still exists, so that its claimed flag can be read even if the
        // list drops it.
        var row = MenuDriver.Get<RewardRow>(Gifts + "/Gift_" + key);
        // Stands for the other device: it takes the entry from the database while this menu still
        // shows the gift. True means the entry was there to take.
        Assert.True(await ann.Client.Database.TakeAsync($"rewards/received/{annId}/{key}"));

        var before = Wallet();
        menu.Click(Gifts + "/Gift_" + key + "/GiftArea/ClaimButton");
        // The press is over once the row is marked claimed or the gift has left the list. The
        // extra frames after it would let a wrong payment arrive.
        Assert.True(menu.Until(() => row.claimed || !RewardsManager.Instance!.rewardsData.ContainsKey(key)));
        menu.Frames(30);
        Assert.Equal(before, Wallet());
        Assert.DoesNotContain(key, RewardsManager.Instance!.rewardsData.Keys);
    }

    [Fact]
    public async Task An_invitation_friends_a_gift_claimed_once_and_the_leaderboard_period()
    {
        // Ann signs in at the login menu; her invitation link is made for her.
        Start(ann);
        SignInAtTheLoginMenu();
        Assert.True(menu.Until(() => SaveManager.GetInviteLink().Length > 0));
        var link = SaveManager.GetInviteLink();
        var annId = ann.Uid!;

        // Bob installs the game through Ann's link, then signs in: his first document names Ann.
        Start(bob, firstInstall: true);
        // Queued before the logo scene loads, as if the link had started the game.
        OpenedLinks.Add(link);
        menu.Load("GameLogo");
        Assert.True(menu.Until(() => SaveManager.GetProgressInfo()?.ReferrerID == annId));
        Assert.True(menu.Until(() => MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf));
        menu.Click("GateCanvas/LoginMenu/SocialButton");
        menu.UseDeviceAccount();
        // Written out here instead of calling SignInAtTheLoginMenu, because a first install may go
        // to either scene.
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name is "MainMenu" or "Story"));
        var bobId = bob.Uid!;
        // The relay works from the database, so the referrer has to be in Bob's cloud document
        // before the pass below.
        Assert.True(menu.Until(() => bob.Client.Database.GetAsync($"users/{bobId}/pInf/referrer").Result.ValueAsText() == annId));

        // The relay gives both their referral gifts.
        Assert.Equal(1, (await world.RelayAsync()).ReferralsPaid);
        Assert.Equal(new[] { ("refer", bobId) }, (await Received(ann)).Select(g => (g.Type, g.From)));
        Assert.Equal(new[] { ("signUp", annId) }, (await Received(bob)).Select(g => (g.Type, g.From)));

        // Opening the link made them friends on the social network, both ways; Bob sees Ann, claims his welcome gift and sends her one.
        Assert.True(menu.Until(() => Prefs.GetString(TavrinFirebaseDynamicLinks.PendingTablemateKey) == ""), "the friendship is made");
        Assert.Contains("\"Ann\"", (await bob.Client.Social.GraphGetAsync("/me/friends")).RawText);
        Assert.Contains("\"Bob\"", (await ann.Client.Social.GraphGetAsync("/me/friends")).RawText);
        Start(bob);
        // A last gift to Ann two days ago leaves the send button free, which is checked before it
        // is pressed.
        SaveManager.SaveGiftTime(annId, DateTime.Now.AddDays(-2));
        menu.Load();
        Assert.True(menu.Until(() => FriendListManager.Instance!.FriendDataDict.ContainsKey(annId)));
        OpenGiftTab();
        Assert.Equal("Ann", MenuDriver.Get<Text>(Friends + "/Friend_" + annId + "/Name").Value);
        Claim((await Received(bob)).Single().Key, out var welcome);
        // The payout is one entry of the gift's reward list, so the test checks membership and not
        // a fixed amount.
        Assert.Contains(welcome, CommonDataManager.Instance!.GiftList.GetGift("signUp")!.rewardList);
        Assert.Empty(await Received(bob));
        var sendButton = MenuDriver.Get<Button>(Friends + "/Friend_" + annId + "/GiftButton");
        Assert.True(sendButton.Interactable, "the gift button is free");
        menu.Click(Friends + "/Friend_" + annId + "/GiftButton");
        // The button locks with the press itself, before the relay has passed the gift on.
        Assert.False(sendButton.Interactable);
        Assert.Equal(1, (await world.RelayAsync()).GiftsRelayed);

        // Ann: Bob's trade gift and his referral gift; each is paid once.
        Start(ann);
        menu.Load();
        Assert.True(menu.Until(() => FriendListManager.Instance!.FriendDataDict.ContainsKey(bobId)));
        OpenGiftTab();
        var waiting = await Received(ann);
        // Sorted by type, so the order in which the two gifts arrived doesn't matter.
        Assert.Equal(new[] { "refer", "trade" }, waiting.Select(g => g.Type).Order());
        var trade = waiting.Single(g => g.Type == "trade");
        Claim(trade.Key, out _);
        Assert.Equal(new[] { "refer" }, (await Received(ann)).Select(g => g.Type));
        var afterOne = Wallet();
        // The claimed row is spent: pressing it again, or the same gift's key coming back, pays nothing.
        if (MenuDriver.Find(Gifts).Transform.Find("Gift_" + trade.Key) is { } spent) menu.Click(spent.Find("GiftArea/ClaimButton")!.GameObject);
        // Asks for the spent key directly with a reward of 500 coins. The entry is gone from the
        // database, so the wallet must not change whatever reward is passed.
        RewardsManager.Instance!.DeleteReward(trade.Key, new CurrencyReward(MoneyType.Coin, 500), "Gift_trade", _ => { });
        menu.Frames(30);
        Assert.Equal(afterOne, Wallet());
        Claim(waiting.Single(g => g.Type == "refer").Key, out var referral);
        Assert.Contains(referral, CommonDataManager.Instance!.GiftList.GetGift("refer")!.rewardList);
        Assert.Empty(await Received(ann));

        // The leaderboard: both earned in the period; Ann's 500 coins rank above Bob's 300.
        await world.World.RunRelayAsync();
        Start(bob);
        // Marks the board as opened before, so no cloud entry is added to the earnings.
        SaveManager.SetIsFirstOpenLB(true);
        // Passes the difference to what is already saved, so that the total comes to 300.
        SaveManager.SetEarnCoins(300 - SaveManager.GetEarnCoins());
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        // Bob's own row shows that his entry is in, which Ann's list needs before she opens the
        // board.
        Assert.True(menu.Until(() => MenuDriver.Get<LeaderBoardControl>("MenuCanvas/LeaderboardScreen").OwnRow != null));
        Start(ann);
        SaveManager.SetIsFirstOpenLB(true);
        SaveManager.SetEarnCoins(500 - SaveManager.GetEarnCoins());
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        var board = MenuDriver.Get<LeaderBoardControl>("MenuCanvas/LeaderboardScreen");
        // Two listed rows and Ann's own row, which stands outside the list; the check on the
        // parent below leaves it out.
        Assert.True(menu.Until(() => board.OwnRow != null && board.Rows.Count == 3));
        string Texts(GameObject row) => row.Transform.Find("UserNameText")!.GameObject.GetComponent<Text>()!.Value + ":" +
                                         row.Transform.Find("CoinAmountText")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(new[] { "Ann:500", "Bob:300" }, board.Rows.Where(r => r.Transform.Parent == board.contentTransform).Select(Texts));
        Assert.Equal("1", board.OwnRow!.Transform.Find("OrderNumberText")!.GameObject.GetComponent<Text>()!.Value);

        // The period ends: the relay starts the next one and clears the board; the earnings start again at 0.
        world.World.Clock.Advance(GiftRelay.Period + TimeSpan.FromHours(1));
        Assert.True((await world.World.RunRelayAsync()).PeriodStarted);
        Start(ann);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        board = MenuDriver.Get<LeaderBoardControl>("MenuCanvas/LeaderboardScreen");
        // Waits for both signs of the new period: the old earnings cleared and its end time known.
        Assert.True(menu.Until(() => SaveManager.GetEarnCoins() == 0 && board.periodEnd != null));
        menu.Frames(30);
        Assert.Empty(board.Rows);
        // Ann has just opened the screen with 0 coins, so this also shows that opening it wrote no
        // new entry.
        Assert.False((await ann.Client.Database.GetAsync("leaderboards/leaderboard1")).Exists);
    }
}
