/*
 * Keeps the social window open on Ann's device while Bob acts through his own client, and checks
 * that his friend row and then his gift row appear without reopening it. The test runs once for
 * each backend. Bob's calls go straight to the network and the database, the relay carries the
 * gift over, and Ann's periodic refresh has to find both. After that, further refreshes must leave
 * the existing rows untouched.
 */
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Tests.Platform.Online;
using Tavrin.Tests.Core;
using Tavrin.Tests.Core.Cloud;

namespace Tavrin.Tests.Online;

/// <summary>The open social window shows a friend made and a gift received meanwhile, without a new visit.</summary>
public sealed class LiveRefreshTests
{
    const string Window = "MenuCanvas/ProfileInviteAndGift";
    const string Friends = Window + "/Panel/GiftMenu/Friends/Scroll/Viewport/Content";
    const string Gifts = Window + "/Panel/GiftMenu/Gifts/Scroll/Viewport/Content";
    readonly MenuDriver menu = new();

    [Theory, Backends]
    public async Task A_new_friend_and_their_gift_show_in_the_open_window(string backend)
    {
        Statics.Reset();
        ContentLoader.Install();
        await using var world = await PlayersWorld.CreateAsync(backend);
        var ann = world.NewDevice("ann");
        var bob = world.NewDevice("bob");
        var annId = await world.SignInSocialAsync(ann, "Ann");
        var bobId = await world.SignInSocialAsync(bob, "Bob");
        await bob.Client.Database.SetRawJsonAsync($"users/{bobId}/sum", "[3,0,0,0]");

        world.Use(ann, newRun: true);
        // Ann signed in before her device was the current one, so the sign-in didn't save her
        // login type.
        SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        ReturningPlayer.Mark();
        // Set before the scene loads, and short enough for several refreshes to fall within the
        // waits below.
        FriendListManager.RefreshSeconds = 1f;
        menu.Load();
        menu.Frames(30);
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        menu.Click(Window + "/ButtonHolder/GiftTabButton");
        // Bob must not be listed yet, or the wait below would prove nothing.
        Assert.Null(MenuDriver.Find(Friends).Transform.Find("Friend_" + bobId));

        // Bob befriends Ann on the social network and sends her a gift while her window stays open.
        await bob.Client.Social.AddFriendAsync(ann.Client.Social.CurrentToken!.UserId);
        Assert.True(menu.Until(() => MenuDriver.Find(Friends).Transform.Find("Friend_" + bobId) != null), "the new friend's row shows");
        var key = FirebaseStorageService.GiftKey(DateTime.UtcNow);
        // In a sent gift ftuid names the receiver. Ann's list can't show it until the relay has
        // passed it on.
        await bob.Client.Database.SetRawJsonAsync($"rewards/sent/{bobId}/{key}", $$"""{"type":"trade","ftuid":"{{annId}}"}""");
        Assert.Equal(1, (await world.RelayAsync()).GiftsRelayed);
        Assert.True(menu.Until(() => MenuDriver.Find(Gifts).Transform.ChildCount == 1), "the gift's row shows");
        var row = MenuDriver.Find(Gifts).Transform.GetChild(0).GameObject;

        // Later looks find nothing new: the rows, and the reward each shows, stay as they are.
        menu.Host.StepSeconds(3f);
        menu.Frames(30);
        // The same object, not just an equal row: a refresh that rebuilt the list would fail here.
        Assert.Same(row, MenuDriver.Find(Gifts).Transform.GetChild(0).GameObject);
        Assert.Single(MenuDriver.Find(Friends).Transform.Children, c => c.GameObject.Name == "Friend_" + bobId);
        Assert.EndsWith("ProfileInviteAndGift", MenuDriver.History);
    }
}
