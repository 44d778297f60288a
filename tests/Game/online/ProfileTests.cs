/*
 * Drives the profile panel and the avatar picker through the menu, from seeded save data to the
 * values the widgets show. The constructor prepares a clean game with a returning player, and
 * Dispose resets the engine afterwards. The test follows one path: read the counters, pick an
 * avatar, check the panel, top bar and save, then load the menu again to show that the pick comes
 * back from the save.
 */
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

public sealed class ProfileTests : IDisposable
{
    const string Profile = "MenuCanvas/ProfileInviteAndGift/Panel/ProfileMenu";
    readonly MenuDriver menu = new();

    public ProfileTests()
    {
        // The reset comes first so that it cannot undo the content install and the
        // returning-player mark.
        Statics.Reset();
        ContentLoader.Install();
        ReturningPlayer.Mark();
    }

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    [Fact]
    public void The_profile_shows_the_counters_and_the_chosen_avatar_goes_to_the_top_bar_and_the_save()
    {
        // Four different numbers, so a counter wired to the wrong field shows up as a mismatch.
        SaveManager.SaveProfileInfo(new ProfileInfo { TotalEarnedCoins = 1234, TotalOrderedItems = 56, TotalEggs = 7, TotalHappyCustomers = 89 });
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,ProfileInviteAndGift", MenuDriver.History);
        Assert.True(MenuDriver.Find(Profile).ActiveInHierarchy);
        string Counter(string name) => MenuDriver.Get<Text>($"{Profile}/ProfileInfo/UserInfo/{name}/{name}Text").Value;
        // The menu recounts stars and customers from the maps; the panel shows the run's counters.
        var info = CommonDataManager.Instance!.CommonProfileInfo;
        Assert.Equal(("1234", "56", info.TotalEggs.ToString(), info.TotalHappyCustomers.ToString()),
            (Counter("TotalEarn"), Counter("TotalOrder"), Counter("TotalEgg"), Counter("TotalHappyCustomer")));
        Assert.False(MenuDriver.Find(Profile + "/UserNameText").ActiveSelf); // a guest has no name

        menu.Click(Profile + "/Image");
        menu.Host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,ProfileInviteAndGift,Avatars", MenuDriver.History);
        menu.Click("MenuCanvas/Avatars/Window/Grid/Avatar3");
        // Index 3 must reach three places: the save, the panel picture and the top bar icon, the
        // last two as sprite customer_03.
        Assert.Equal(3, SaveManager.GetAvatarIndex());
        Assert.Equal("people/customer_03", MenuDriver.Get<Image>(Profile + "/Image/ProfilePicture").Sprite!.Name);
        var icon = MenuDriver.Find("MenuCanvas/TopMenuMainMenu/LeftTopMenu/ExperienceContainer/Icon");
        Assert.Equal(("people/customer_03", true), (icon.GetComponent<Image>()!.Sprite!.Name, icon.ActiveSelf));
        Assert.False(MenuDriver.Find("MenuCanvas/Avatars/Window/Grid/Avatar3/LockIcon").ActiveSelf);

        // A new visit starts from the saved avatar.
        menu.Load();
        Assert.Equal("people/customer_03", MenuDriver.Get<Image>("MenuCanvas/TopMenuMainMenu/LeftTopMenu/ExperienceContainer/Icon").Sprite!.Name);
    }
}
