/*
 * Follows an invitation from the making of a link to the referrer saved on the guest's side.
 * InviteLinkTests checks the parsing on plain strings, while InvitationTests runs the menu against
 * a test cloud, feeding in links through OpenedLinks and waiting with menu.Until for their effect.
 * Analytics events are gathered in a list by OnEvent, which a test must attach with Listen after
 * it has started its run. The last test checks which sign-ins and switch settings show the invite
 * and gift tabs.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Storage;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

public class InviteLinkTests
{
    /// <summary>
    /// An empty value and a missing one differ: "invitedby=" gives an empty string, while no such
    /// key, no query or no link at all gives null. The key must match whole, so "invited" doesn't
    /// count, and the value is unescaped, so "a%2Db" becomes "a-b".
    /// </summary>
    [Theory]
    [InlineData("https://tavrin.game/invite/?invitedby=abc123", "abc123")]
    [InlineData("https://tavrin.game/invite/?utm_source=x&invitedby=a%2Db&x=1", "a-b")]
    [InlineData("https://tavrin.game/invite/?invitedby=", "")]
    [InlineData("https://tavrin.game/invite/?invited=abc", null)]
    [InlineData("https://tavrin.game/invite/", null)]
    [InlineData("not a link", null)]
    [InlineData(null, null)]
    public void The_inviter_is_the_invitedby_value_of_the_query(string? url, string? inviter) =>
        Assert.Equal(inviter, TavrinFirebaseDynamicLinks.InvitedBy(url));

    /// <summary>
    /// Arguments are judged one by one by their scheme, and their order is kept. The address after
    /// "--server" is therefore taken too, while the switch itself, the ftp address and the plain
    /// word are dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://x", "https://l.test/l/AbC", "tavrin://open", "ftp://x", "plain" }, new[] { "http://x", "https://l.test/l/AbC", "tavrin://open" })]
    public void Only_web_and_game_links_among_the_arguments_are_taken(string[] args, string[] links) =>
        Assert.Equal(links, OpenedLinks.InArguments(args));
}

public sealed class InvitationTests : IAsyncLifetime
{
    const string Window = "MenuCanvas/ProfileInviteAndGift";
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();
    readonly List<(string, string)> events = new();

    public async Task InitializeAsync()
    {
        Statics.Reset();
        ContentLoader.Install();
        world = await PlayersWorld.CreateAsync();
    }

    // After a new run: the run's start clears the analytics lists.
    void Listen() => AnalyticsBroadcaster.DelegateLogCustomEvent += OnEvent;

    /// <summary>
    /// Keeps the event name and its item, which is all the tests compare; the value and the extra
    /// data are dropped.
    /// </summary>
    void OnEvent(string name, string item, float value, Dictionary<string, double>? n, Dictionary<string, string>? s) => events.Add((name, item));

    public async Task DisposeAsync()
    {
        // The delegate list is static and would otherwise keep calling into a finished test.
        // Removing a handler that was not attached does nothing, so tests without Listen need no
        // special case.
        AnalyticsBroadcaster.DelegateLogCustomEvent -= OnEvent;
        await world.DisposeAsync();
    }

    [Fact]
    public async Task A_signed_in_player_gets_a_short_link_that_leads_back_to_them_and_sharing_copies_it()
    {
        var ann = world.NewDevice("ann");
        world.Use(ann, newRun: true);
        Listen();
        ReturningPlayer.Mark();
        menu.Load();
        // No cloud user yet: no link is made, and inviting shares nothing.
        TavrinFirebaseDynamicLinks.CreateInviteLink();
        // Gives a link request the frames it would need to finish, so that the empty link is a
        // real result and not just an early look.
        menu.Frames(10);
        Assert.Equal("", SaveManager.GetInviteLink());
        var uid = await world.SignInSocialAsync(ann, "Ann");
        SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        TavrinFirebaseDynamicLinks.CreateInviteLink();
        // The link is made in the background and saved when it is ready, so the test waits for the
        // saved value.
        Assert.True(menu.Until(() => SaveManager.GetInviteLink().Length > 0));
        var link = SaveManager.GetInviteLink();
        Assert.StartsWith("https://links.test/l", link);
        var resolved = await ann.Client.Links.ResolveAsync(link);
        // Resolving the short link must lead back to Ann's cloud id. The same link carries her
        // social network id under a second key, and the two ids must not be mixed up.
        Assert.Equal(uid, TavrinFirebaseDynamicLinks.InvitedBy(resolved));
        Assert.Equal(ann.Client.Social.CurrentToken!.UserId, TavrinFirebaseDynamicLinks.QueryValue(resolved, TavrinFirebaseDynamicLinks.TablemateKey));

        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        menu.Click(Window + "/ButtonHolder/InviteTabButton");
        // The header offers five diamonds for an invitation, so its coin part stays hidden.
        Assert.Equal("+5", MenuDriver.Get<Text>(Window + "/Panel/InviteMenu/Header/DiamondArea/Amount").Value);
        Assert.False(MenuDriver.Find(Window + "/Panel/InviteMenu/Header/CoinArea").ActiveSelf);
        menu.Click(Window + "/Panel/InviteMenu/InviteButton");
        // Sharing puts the localised message, a space and the link on the clipboard, and the link
        // is shown in the menu as well.
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Invite_MessageText") + " " + link, SystemShell.Clipboard.GetText());
        Assert.Contains(link, MenuDriver.Get<Text>(Window + "/Panel/InviteMenu/SharedLink").Value);
        Assert.Contains(("Open_URL", "Invite_Share"), events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_opened_link_names_the_inviter_and_a_first_run_counts_as_a_referral_install(bool firstRun)
    {
        var inviter = world.NewDevice("inviter");
        var inviterUid = await world.SignInSocialAsync(inviter, "Ivy");
        var deep = "https://tavrin.game/invite/?invitedby=" + inviterUid;
        // The guest opens the short form, so the game has to resolve it before it can read the
        // inviter.
        var shortLink = (await inviter.Client.Links.CreateShortLinkAsync(new Tavrin.Platform.Online.LinkDescription { Link = deep })).Url;

        var guest = world.NewDevice("guest");
        world.Use(guest, newRun: true);
        Listen();
        ReturningPlayer.Mark();
        // Queued before the scene loads, as with a game that was started by the link.
        OpenedLinks.Add(shortLink);
        menu.Load("GameLogo");
        // Set between the load and the first stepped frames, so the value is in place before the
        // link is handled.
        CommonVariables.Instance!.IsFirstOpen = firstRun;
        Assert.True(menu.Until(() => SaveManager.GetProgressInfo()?.ReferrerID == inviterUid));
        // Both cases save the referrer, but the install event may appear only when this is the
        // first run.
        Assert.Equal(firstRun, events.Contains(("Install_Source", "Referral")));

        // A later link of another inviter wins; one without an inviter changes nothing.
        OpenedLinks.Add("https://tavrin.game/invite/?invitedby=someone2");
        Assert.True(menu.Until(() => SaveManager.GetProgressInfo()?.ReferrerID == "someone2"));
        OpenedLinks.Add("https://tavrin.game/invite/?other=1");
        // Nothing is expected to change, so there is no condition to wait for; a fixed time lets
        // the link be handled instead.
        menu.Host.StepSeconds(1.5f);
        Assert.Equal("someone2", SaveManager.GetProgressInfo()!.ReferrerID);
    }

    [Fact]
    public async Task A_link_naming_no_Tablemates_account_makes_no_friend_and_one_naming_a_bad_id_is_not_kept()
    {
        var guest = world.NewDevice("guest");
        await world.SignInSocialAsync(guest, "Gus");
        world.Use(guest, newRun: true);
        ReturningPlayer.Mark();
        menu.Load("GameLogo");
        // "bad%2Fid" unescapes to "bad/id", which is not accepted as an account id. The inviter in
        // the same link is still taken, and its arrival tells the test that the link has been
        // handled.
        OpenedLinks.Add("https://tavrin.game/invite/?invitedby=someone&tablemate=bad%2Fid");
        Assert.True(menu.Until(() => SaveManager.GetProgressInfo()?.ReferrerID == "someone"));
        Assert.Equal("", Prefs.GetString(TavrinFirebaseDynamicLinks.PendingTablemateKey));

        // An account that doesn't exist: asked once, then forgotten, and no friend appears.
        OpenedLinks.Add("https://tavrin.game/invite/?invitedby=someone3&tablemate=nobody");
        Assert.True(menu.Until(() => SaveManager.GetProgressInfo()?.ReferrerID == "someone3"));
        Assert.True(menu.Until(() => Prefs.GetString(TavrinFirebaseDynamicLinks.PendingTablemateKey) == ""));
        // Read from the social network itself, so an empty list shows that no friendship was made
        // there.
        Assert.Equal("""{"data":[]}""", (await guest.Client.Social.GraphGetAsync("/me/friends")).RawText);
    }

    [Theory]
    [InlineData("Facebook", true, true)]
    [InlineData("Facebook", false, false)]        // the remote switch is off
    [InlineData("GameServicesOfOS", true, false)] // signed in without the social network
    [InlineData("Guest", true, false)]
    public void The_invite_and_gift_tabs_show_only_with_the_switch_on_and_the_social_sign_in(string login, bool switchOn, bool tabs)
    {
        ReturningPlayer.Mark();
        SaveManager.SetLoginType(new List<string> { login });
        menu.Load();
        // Changed after the load, when the configuration exists, and before the profile window
        // opens and decides on its tabs.
        RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey)!.FriendsInviteEnabled = switchOn;
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        Assert.True(MenuDriver.Find(Window + "/ButtonHolder/ProfileTabButton").ActiveSelf);
        // The two tabs must agree in each case, so one expected value is compared with both. The
        // profile tab doesn't depend on the sign-in or the switch.
        Assert.Equal((tabs, tabs), (MenuDriver.Find(Window + "/ButtonHolder/InviteTabButton").ActiveSelf, MenuDriver.Find(Window + "/ButtonHolder/GiftTabButton").ActiveSelf));
        Assert.True(MenuDriver.Find(Window + "/Panel/ProfileMenu").ActiveSelf);
    }
}
