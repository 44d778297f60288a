/*
 * Checks the links that lead out of the game: the support mail, the social buttons, the store page
 * and the terms. SupportMailTests works on plain strings, from escaping one field to the whole
 * mail link. SocialLinksTests taps the menus with a recording opener in place of the real one, so
 * the addresses land in a list. Its tests then change pause and focus to imitate the player
 * leaving and coming back, since a visit is counted on the return and not at the tap.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

public class SupportMailTests
{
    /// <summary>
    /// Characters outside ASCII are escaped as their UTF-8 bytes, so ü becomes two groups, %C3%BC,
    /// and each of the two Japanese characters becomes three. An empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("Tavrin:FEEDBACK/SUGGESTION", "Tavrin%3AFEEDBACK%2FSUGGESTION")]
    [InlineData("two words", "two%20words")]
    [InlineData("a+b", "a%2Bb")]                    // a plus of the text stays a plus
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("x&body=y?z#w", "x%26body%3Dy%3Fz%23w")] // nothing can end the field early
    [InlineData("Ünlü çay", "%C3%9Cnl%C3%BC%20%C3%A7ay")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("", "")]
    public void Mail_fields_are_form_escaped_with_spaces_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, SendEmail.Escape(text));

    [Fact]
    public void The_mail_carries_the_subject_and_the_details_under_the_line()
    {
        var body = SendEmail.MailBody("Write here", "Keep this", "Tavrin", "1.2.3", "Desktop (X64)", "Linux 6", "uid42", "5/1/2030 12:00:00 PM");
        var link = SendEmail.MailLink("support@tavrin.game", "Tavrin", body);
        Assert.StartsWith("mailto:support@tavrin.game?subject=Tavrin%3AFEEDBACK%2FSUGGESTION&body=Write%20here%0A%0A%0A%0A________%0A%0AKeep%20this", link);
        // Escaping works character by character, so an escaped piece of the body can be looked for
        // inside the escaped whole.
        Assert.Contains(SendEmail.Escape("\n\nFirebase ID: uid42\n\nUTC Time: 5/1/2030 12:00:00 PM\n\n________"), link);
        Assert.DoesNotContain("+", link);
        // The 6 is the length of "&body=". Taking the rest of the link works because the body is
        // the last field and an ampersand inside a field is escaped.
        Assert.Equal(body, Uri.UnescapeDataString(link[(link.IndexOf("&body=") + 6)..]));
    }
}

public sealed class SocialLinksTests : IDisposable
{
    readonly MenuDriver menu = new();
    readonly List<(string, string)> events = new();
    readonly RecordingUrlOpener opener = new();
    const string Row = "MenuCanvas/ProfileInviteAndGift/Panel/ProfileMenu/SocialMediaMenu";

    public SocialLinksTests()
    {
        Statics.Reset();
        ContentLoader.Install();
        ReturningPlayer.Mark();
        // Installed after the static reset, so the reset cannot replace it.
        SystemShell.UrlOpener = opener;
        // Keeps the first two values of an event, which are the ones the tests compare.
        AnalyticsBroadcaster.DelegateLogCustomEvent += (n, i, v, a, b) => events.Add((n, i));
    }

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    void OpenProfile()
    {
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_app_link_falls_back_to_the_web_page_unless_an_app_took_it(bool appTookIt)
    {
        OpenProfile();
        var social = MenuDriver.Get<SocialMediaMenu>(Row);
        menu.Click(Row + "/CommunityButton");
        Assert.Empty(opener.Opened); // the link opens after the kick, not at the tap
        menu.Host.StepSeconds(0.25f);
        Assert.Equal(new[] { social.facebookAppURL }, opener.Opened);
        // A pause and resume before the fallback is due stands for another app opening. Without
        // it, the web page follows within the next 0.6 seconds.
        if (appTookIt) { Tavrin.Platform.Engine.SetPause(true); Tavrin.Platform.Engine.SetPause(false); }
        menu.Host.StepSeconds(0.6f);
        Assert.Equal(appTookIt ? new[] { social.facebookAppURL } : new[] { social.facebookAppURL, social.facebookBrowserURL }, opener.Opened);

        // Coming back counts the visit, once.
        Assert.DoesNotContain(("Social_Media", "Facebook_Like"), events);
        Tavrin.Platform.Engine.SetFocus(false);
        Tavrin.Platform.Engine.SetFocus(true);
        // A second round of leaving and returning shows that the first return used up the visit.
        Tavrin.Platform.Engine.SetFocus(false);
        Tavrin.Platform.Engine.SetFocus(true);
        Assert.Single(events, e => e == ("Social_Media", "Facebook_Like"));
    }

    [Fact]
    public void The_news_button_opens_its_page_and_a_later_tap_replaces_the_armed_visit()
    {
        OpenProfile();
        menu.Click(Row + "/NewsButton");
        // Tapped before the first link has opened. Both pages still open, in tap order, but one
        // visit is armed at a time, so the return logs the videos alone.
        menu.Click(Row + "/VideosButton");
        menu.Host.StepSeconds(0.3f);
        var social = MenuDriver.Get<SocialMediaMenu>(Row);
        Assert.Equal(new[] { social.twitterURL, social.youtubeURL }, opener.Opened);
        Tavrin.Platform.Engine.SetFocus(false);
        Tavrin.Platform.Engine.SetFocus(true);
        // Filtering by category keeps other events the menu may log out of the comparison.
        Assert.Equal(new[] { ("Social_Media", "Youtube_Subscribe") }, events.Where(e => e.Item1 == "Social_Media"));
    }

    [Fact]
    public void The_rating_prompt_ends_for_good_once_the_player_comes_back_from_the_store_page()
    {
        menu.Load();
        Assert.True(MenuDriver.Find("MenuCanvas/MapsMenu/RateUsButton").ActiveSelf);
        menu.Click("MenuCanvas/MapsMenu/RateUsButton");
        menu.Host.StepSeconds(0.6f);
        Assert.EndsWith("RateUsPopupMenu", MenuDriver.History);
        // Declining leaves everything as it was.
        menu.Click("MenuCanvas/RateUsPopupMenu/Window/LaterButton");
        menu.Host.StepSeconds(0.6f);
        Assert.False(SaveManager.GetBonusCollected(RateUsButton.BonusType));
        menu.Click("MenuCanvas/MapsMenu/RateUsButton");
        menu.Host.StepSeconds(0.6f);
        menu.Click("MenuCanvas/RateUsPopupMenu/Window/RateButton");
        // One recorded address after two openings of the prompt also proves that declining opened
        // nothing.
        Assert.Equal(new[] { MenuDriver.Get<RateUsPopupMenu>("MenuCanvas/RateUsPopupMenu").storePage }, opener.Opened);
        Tavrin.Platform.Engine.SetFocus(false);
        Tavrin.Platform.Engine.SetFocus(true);
        menu.Host.StepSeconds(0.6f);
        // The prompt closes by itself on the return, without another tap.
        Assert.Equal("MapsMenu", MenuDriver.History);
        Assert.False(MenuDriver.Find("MenuCanvas/MapsMenu/RateUsButton").ActiveSelf);
        Assert.True(SaveManager.GetBonusCollected(RateUsButton.BonusType));
        // Loading again shows that the button stays hidden because of the saved bonus, not just
        // the state of the old scene.
        menu.Load();
        Assert.False(MenuDriver.Find("MenuCanvas/MapsMenu/RateUsButton").ActiveSelf);
    }

    [Fact]
    public void The_terms_link_opens_its_page_after_the_kick()
    {
        menu.Load("GameLogo");
        menu.Click("GateCanvas/TermsPopUp/Window/TermsLink");
        // The 0.3 seconds let the kick finish, because the link opens after it and not at the tap.
        menu.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "https://tavrin.game/terms" }, opener.Opened);
    }
}
