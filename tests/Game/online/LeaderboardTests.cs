/*
 * Checks the leaderboard from its arithmetic up to the screen in the main menu. The first class
 * feeds LeaderboardMath fixed numbers; the second runs the menu headless against one shared
 * backend. There, Entry puts rivals on the board through their own signed-in clients, Me prepares
 * the player the game runs as, and the menu then loads and opens the screen. Answers arrive over
 * later frames, so tests wait with Until and read the rows afterwards. Where something must not
 * happen, a fixed number of frames passes before the check.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Online;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Online;

public class LeaderboardMathTests
{
    /// <summary>
    /// The first two rows give the slope: 250 coins fewer cost 500 places, two per coin. At that
    /// rate 1 coin would land at 1113, so the place is held to the 1000 entries; 900 coins would
    /// land at -685, so it is held to 81, the first place after the 80 listed rows. An empty board
    /// still gives place 1, not 0.
    /// </summary>
    [Theory]
    // count, listed, own coins, last listed coins, place
    [InlineData(1000, 80, 250, 500, 615)]
    [InlineData(1000, 80, 500, 500, 115)]
    [InlineData(1000, 80, 1, 500, 1000)]       // the formula would pass the last entry
    [InlineData(1000, 80, 900, 500, 81)]       // and here climb into the listed rows
    [InlineData(300, 80, 10, 0, 300)]          // a last row of 0 coins: placed last
    [InlineData(0, 80, 10, 0, 1)]
    public void The_place_outside_the_list_is_estimated_from_the_count_and_the_last_row(int count, int listed, int own, int last, int place) =>
        Assert.Equal(place, LeaderboardMath.EstimatePlace(count, listed, own, last));

    [Fact]
    public void The_period_ends_23_days_and_3_hours_after_its_whole_second()
    {
        // The argument is in milliseconds and its last 999 are dropped before the days and hours
        // are added.
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(1_700_000_000).AddDays(23).AddHours(3), LeaderboardMath.PeriodEnd(1_700_000_000_999));
        Assert.Equal(DateTimeKind.Utc, LeaderboardMath.PeriodEnd(0).Kind);
    }

    /// <summary>
    /// The time may come as a string or as a number. A value that can't be read as one gives 0,
    /// while a missing snapshot gives null, so callers can tell a bad time from none.
    /// </summary>
    [Theory]
    [InlineData("""{"time":"1700000000999"}""", 1_700_000_000_999L)]
    [InlineData("""{"time":1700000000999}""", 1_700_000_000_999L)]
    [InlineData("""{"time":"soon"}""", 0L)]
    [InlineData("null", null)]
    public void The_reference_is_the_first_child_in_milliseconds(string json, long? ms) =>
        Assert.Equal(ms, LeaderboardMath.ReferenceOf(new Tavrin.Platform.Online.DataSnapshot("CurrentTime", System.Text.Json.Nodes.JsonNode.Parse(json))));
}

public sealed class LeaderboardScreenTests : IAsyncLifetime
{
    const string Screen = "MenuCanvas/LeaderboardScreen";
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();
    Device me = null!;

    /// <summary>
    /// xUnit makes a new instance for each test and runs this first, so each test has its own
    /// backend. The device is only created here; the game runs on it after world.Use(me).
    /// </summary>
    public async Task InitializeAsync()
    {
        Statics.Reset();
        ContentLoader.Install();
        world = await PlayersWorld.CreateAsync();
        me = world.NewDevice("me");
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Puts a rival on the board. The row is written by the rival's own signed-in client under
    /// their own uid, and since that device isn't the current one, the login type saved for the
    /// player under test stays as it is.
    /// </summary>
    async Task<string> Entry(string name, int coins, int avatar = 1)
    {
        var d = world.NewDevice(name);
        var uid = await world.SignInSocialAsync(d, name);
        // Coins are stored negated, so an ascending sort puts the richest first: 900 is kept as
        // -900 and comes before -50.
        await d.Client.Database.SetRawJsonAsync($"leaderboards/leaderboard1/{uid}", $$"""{"userName":"{{name}}","earnCoin":{{-coins}},"avatarIndex":{{avatar}}}""");
        return uid;
    }

    /// <summary>
    /// Makes the game run as Ann, with her local earnings and, if cloudCoins is given, an entry
    /// already on the board. Null means no entry at all, which differs from an entry of 0 coins.
    /// </summary>
    async Task<string> Me(int earned, int? cloudCoins, bool openedBefore = true)
    {
        // This comes before the sign-in, which saves the login type only for the current device,
        // and before the SaveManager calls, which write to the current device's store.
        world.Use(me);
        var uid = await world.SignInSocialAsync(me, "Ann");
        ReturningPlayer.Mark();
        SaveManager.SaveUserName("Ann");
        SaveManager.SaveAvatarIndex(2);
        if (openedBefore) SaveManager.SetIsFirstOpenLB(true);
        SaveManager.SetEarnCoins(earned);
        if (cloudCoins is { } c)
            await me.Client.Database.SetRawJsonAsync($"leaderboards/leaderboard1/{uid}", $$"""{"userName":"Ann","earnCoin":{{-c}},"avatarIndex":2}""");
        return uid;
    }

    /// <summary>
    /// Looked up anew on each use, because loading the scene again brings another control.
    /// </summary>
    static LeaderBoardControl Control => MenuDriver.Get<LeaderBoardControl>(Screen);

    static string RowText(Tavrin.Platform.GameObject row, string child) => row.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Joins the listed rows as place:name:coins, such as "1:Bea:900 2:Ann:500". Control.Rows also
    /// holds an own row standing outside the list; the check on the parent leaves that one out.
    /// </summary>
    static string Rows() => string.Join(" ", Control.Rows.Where(r => r.Transform.Parent == Control.contentTransform)
        .Select(r => $"{RowText(r, "OrderNumberText")}:{RowText(r, "UserNameText")}:{RowText(r, "CoinAmountText")}"));

    [Fact]
    public async Task The_list_is_ordered_by_coins_and_the_own_row_inside_it_shows_its_exact_place_and_raises_the_earnings()
    {
        await Entry("Bea", 900);
        await Entry("Cem", 50);
        await Me(earned: 100, cloudCoins: 500);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        // The rows come with the database's answer, some frames after the click.
        Assert.True(menu.Until(() => Control.OwnRow != null));
        Assert.Equal("1:Bea:900 2:Ann:500 3:Cem:50", Rows());
        Assert.Equal(("2", "Ann", "500"), (RowText(Control.OwnRow!, "OrderNumberText"), RowText(Control.OwnRow!, "UserNameText"), RowText(Control.OwnRow!, "CoinAmountText")));
        // The higher of the two sums wins: 100 saved on the device against 500 in the cloud gives
        // 500. They aren't added up, because Me marked the board as opened before.
        Assert.Equal(500, SaveManager.GetEarnCoins());
        // Avatar index 2, saved by Me, picks the sprite ending in 02.
        Assert.Equal("people/customer_02", Control.OwnRow!.Transform.Find("ProfileImage")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public async Task An_own_entry_below_the_listed_rows_gets_its_counted_place_and_every_opening_lists_afresh()
    {
        // With Ann's 300 the order is 900, 600, 450, 300, 50. That puts her fourth, outside a list
        // cut to two rows.
        await Entry("Bea", 900);
        await Entry("Cem", 600);
        await Entry("Dan", 450);
        await Entry("Eda", 50);
        await Me(earned: 300, cloudCoins: null);
        menu.Load();
        // Set between the load, which creates the control, and the click, which makes it read the
        // board.
        Control.leaderboardMemberAmount = 2;
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        // Opening writes the own entry; the own row follows the list, at its exact place.
        Assert.True(menu.Until(() => Control.OwnRow != null && Control.Rows.Count == 3));
        Assert.Equal("1:Bea:900 2:Cem:600", Rows());
        Assert.Equal("4", RowText(Control.OwnRow!, "OrderNumberText"));

        // Someone passes Bea while the screen is closed; the next opening shows it, with no row twice.
        MenuDriver.Find(Screen).SetActive(false);
        // Fay's 1000 moves the others down by one: Bea becomes second, Cem drops out of the two
        // listed rows and Ann goes from 4 to 5.
        await Entry("Fay", 1000);
        MenuDriver.Find(Screen).SetActive(true);
        Assert.True(menu.Until(() => Rows() == "1:Fay:1000 2:Bea:900" && RowText(Control.OwnRow!, "OrderNumberText") == "5"));
        // Two listed rows and the own one again; rows left over from the first opening would make
        // it six.
        Assert.Equal(3, Control.Rows.Count);
    }

    [Fact]
    public async Task Without_earnings_nothing_is_written_and_there_is_no_own_row_and_a_level_end_writes_later()
    {
        await Entry("Bea", 900);
        var uid = await Me(earned: 0, cloudCoins: null);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        Assert.True(menu.Until(() => Control.Rows.Count == 1));
        // Gives a mistaken write or a late own row time to show before their absence is checked.
        menu.Frames(30);
        Assert.Null(Control.OwnRow);
        Assert.False((await me.Client.Database.GetAsync($"leaderboards/leaderboard1/{uid}")).Exists);

        // A level end banks 250 coins of the period and runs the hook the screen set.
        SaveManager.SetEarnCoins(250);
        // Calls the hook directly, in place of playing a level to its end. The own row then
        // appears without the screen being opened again.
        RestartMenu.OnLevelFinishForLeaderboard!.Invoke();
        Assert.True(menu.Until(() => Control.OwnRow != null));
        var entry = await me.Client.Database.GetAsync($"leaderboards/leaderboard1/{uid}");
        Assert.Equal(("-250", "Ann", "2"), (entry.Child("earnCoin").ValueAsText(), entry.Child("userName").ValueAsText(), entry.Child("avatarIndex").ValueAsText()));
        Assert.Equal("2", RowText(Control.OwnRow!, "OrderNumberText"));
    }

    [Fact]
    public async Task The_first_opening_on_an_installation_carries_the_cloud_entry_over_once()
    {
        // The device has 40 coins and the cloud 300. Only here are the two added, to 340, because
        // the flag for an earlier opening isn't set.
        await Me(earned: 40, cloudCoins: 300, openedBefore: false);
        menu.Load();
        Assert.True(menu.Until(() => SaveManager.GetIsFirstOpenLB()));
        Assert.Equal(340, SaveManager.GetEarnCoins());
        // The flag is saved by now, so a second load leaves the sum alone; adding once more would
        // give 640.
        menu.Load();
        menu.Frames(30);
        Assert.Equal(340, SaveManager.GetEarnCoins());
    }

    [Fact]
    public async Task A_guest_sees_the_board_without_an_own_row_and_writes_nothing()
    {
        await Entry("Bea", 900);
        await Entry("Cem", 50);
        // The device never signs in here, so there is no uid to write an entry under, although 300
        // coins are saved.
        world.Use(me); // a guest: no cloud account of their own
        ReturningPlayer.Mark();
        SaveManager.SetLoginType(new List<string> { LoginTypes.Guest });
        SaveManager.SetEarnCoins(300);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        // The message is built after the wait has ended, so a failure prints the rows as they last
        // stood.
        Assert.True(menu.Until(() => Rows() == "1:Bea:900 2:Cem:50"), Rows());
        menu.Frames(30);
        Assert.False(MenuDriver.Find(Screen + "/ScrollRect/Empty").ActiveSelf);
        Assert.Null(Control.OwnRow);
        // Counts the entries in the backend itself with admin rights, past the client and the
        // screen. Only Bea's and Cem's may be there.
        Assert.Equal(2, (await world.World.Core.GetAsync(Tavrin.Platform.Online.Embedded.Principal.Admin, "leaderboards/leaderboard1"))!.AsObject().Count);
    }

    [Fact]
    public async Task A_board_that_cannot_be_read_says_so_instead_of_showing_an_empty_list()
    {
        await Entry("Bea", 900);
        world.Use(me);
        // Wraps the real client and fails only reads below leaderboards. It is installed after
        // Use, which would otherwise put the plain client back. Bea's entry means the board isn't
        // really empty.
        var flaky = new FlakyBackend(me.Client) { FailRead = path => path.StartsWith("leaderboards", StringComparison.Ordinal) };
        OnlineBoot.Install(flaky);
        ReturningPlayer.Mark();
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        var note = MenuDriver.Find(Screen + "/ScrollRect/Empty");
        Assert.True(menu.Until(() => note.ActiveSelf));
        Assert.Equal(LeaderBoardControl.UnavailableTerm, note.GetComponentInChildren<LocalizedText>(true)!.Term);
        Assert.DoesNotContain(Control.Rows, r => r.Transform.Parent == Control.contentTransform);
    }

    [Fact]
    public async Task Without_a_connection_the_screen_stays_shut_and_the_line_fades_out()
    {
        await Me(earned: 10, cloudCoins: null);
        OnlineSeams.IsReachable = () => false;
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        var line = MenuDriver.Get<Text>("MenuCanvas/MapsMenu/LeaderboardButton/NoInternetText");
        // The line shows on the click itself, with no answer to wait for, and the history proves
        // that the screen wasn't opened. After 2.1 seconds its alpha has reached 0.
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal("MapsMenu", MenuDriver.History);
        menu.Host.StepSeconds(2.1f);
        Assert.Equal(0f, line.Color.A, 3);
    }

    [Fact]
    public async Task The_period_caption_and_its_countdown_stand_apart_in_every_language()
    {
        await Me(earned: 10, cloudCoins: null);
        // The relay writes the period's start time, without which the reference below would be
        // null.
        await world.World.RunRelayAsync();
        // The longest countdown a period shows: a week less a second.
        var reference = LeaderboardMath.ReferenceOf(await me.Client.Database.GetAsync(LeaderBoardControl.CurrentTimePath))!.Value;
        // The clock gives one fixed local time, so the countdown text stays the same while it is
        // read and measured.
        CountDownTimer.Clock = () => LeaderboardMath.PeriodEnd(reference).ToLocalTime().AddDays(-6).AddHours(-23).AddMinutes(-59);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        var time = MenuDriver.Get<Text>(Screen + "/PeriodLeft/Time");
        Assert.True(menu.Until(() => time.Value.Length > 0));
        var caption = MenuDriver.Get<Text>(Screen + "/PeriodLeft/Caption");
        float Left(Text t) => ((Tavrin.Platform.RectTransform)t.Transform).GetWorldCorners()[0].X;
        float Right(Text t) => ((Tavrin.Platform.RectTransform)t.Transform).GetWorldCorners()[2].X;
        // The caption hugs its right edge, the countdown its left one: apart boxes keep the words apart.
        Assert.True(Right(caption) < Left(time), $"the caption ends at {Right(caption)}, the countdown starts at {Left(time)}");
        // Supplies the real font measurements without uploading textures, so no window is needed.
        var measure = new Tavrin.Desktop.Window.RaylibRenderer(new Tavrin.Desktop.Window.Fonts(uploadTextures: false));
        foreach (var language in Tavrin.Tests.Platform.Localization.ShippedTerms.Table.Languages)
        {
            Assert.True(Tavrin.Tests.Platform.Localization.ShippedTerms.Table.TryGet(language.Name, "Leaderboard_PeriodEnds", out var words));
            // The caption is measured with each language's words, the countdown with the text it
            // shows now.
            foreach (var (t, value) in new[] { (caption, words), (time, time.Value) })
            {
                var box = ((Tavrin.Platform.RectTransform)t.Transform).Rect;
                // LayOut chooses the lines and the font size for the box, and Fits then checks
                // that result. Text that is too long even at the size chosen fails here, with the
                // language named.
                var (lines, size) = Text.LayOut(value, box.Width, box.Height, t.FontSize, t.MinFontSize, t.Bold, t.Wrap, t.BestFit, measure);
                Assert.True(Text.Fits(lines, box.Width, box.Height, size, t.Bold, measure), $"{language.Name}: \"{value}\" fits its box");
            }
        }
    }

    [Fact]
    public async Task The_countdown_runs_to_the_period_end_and_a_new_period_clears_the_old_earnings()
    {
        var uid = await Me(earned: 70, cloudCoins: null);
        // Any value other than the relay's start time marks the 70 coins as earned in another
        // period.
        SaveManager.SetSeenLeaderboardPeriod(1_000);
        await world.World.RunRelayAsync(); // the relay starts the period
        var reference = LeaderboardMath.ReferenceOf(await me.Client.Database.GetAsync(LeaderBoardControl.CurrentTimePath))!.Value;
        CountDownTimer.Clock = () => LeaderboardMath.PeriodEnd(reference).ToLocalTime().AddSeconds(-5);
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/LeaderboardButton");
        Assert.True(menu.Until(() => Control.periodEnd != null));
        Assert.Equal(LeaderboardMath.PeriodEnd(reference), Control.periodEnd);
        // The period seen before was another one: its 70 coins don't count in this one.
        Assert.Equal(0, SaveManager.GetEarnCoins());
        Assert.Equal(reference, SaveManager.GetSeenLeaderboardPeriod());
        // With the earnings back at 0, opening the screen must not put an entry on the board.
        menu.Frames(30);
        Assert.False((await me.Client.Database.GetAsync($"leaderboards/leaderboard1/{uid}")).Exists);

        // Coins earned later in the period go when its countdown runs out.
        SaveManager.SetEarnCoins(30);
        // Moves the clock from 5 seconds before the end to 1 second after it; the 1.2 seconds of
        // frames let the running countdown notice.
        CountDownTimer.Clock = () => LeaderboardMath.PeriodEnd(reference).ToLocalTime().AddSeconds(1);
        menu.Host.StepSeconds(1.2f);
        Assert.Equal(0, SaveManager.GetEarnCoins());
    }
}
