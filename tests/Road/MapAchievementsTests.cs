/*
 * Seeds one finished achievement in the save, opens the kitchen and claims it through the pointer,
 * then reopens the screen to see that the claimed row stays gone. The goal must be saved before
 * LoadKitchen, because the badge is checked as soon as the kitchen is open. Rows are read afresh
 * from the two containers after each action.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.UI;
using static Tavrin.Goals.Achievement.Status;
using Tavrin.Tests.UI.Rewards;

namespace Tavrin.Tests.Road;

/// <summary>A map's achievements screen from its level list: a claim pays and takes the row away for good.</summary>
public class MapAchievementsTests
{
    const string Content = "AchievementsMenu/Window/Scroll View/Viewport/Content/";

    static List<GameObject> Rows(string container) => GoalListLayout.Rows(RoadFixture.Ui(Content + container)).ToList();

    [Fact]
    public void ClaimingAMapAchievementPaysIt_RemovesItsRowAtOnce_AndItDoesNotComeBack()
    {
        using var f = new RoadFixture();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        var events = new List<string>();
        Tavrin.Analytics.AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, _, _, _) => events.Add(e + "/" + item);
        // The test kitchen plays under its own map number; its first achievement is ready to claim.
        var list = GoalTables.LoadMapAchievements(Tavrin.Tests.Kitchen.KitchenFixture.MapNumber)!;
        var ready = list.achievements[0];
        // Stores the first achievement at exactly its required value and already ACCOMPLISHED,
        // which puts it in ClaimContainer without any play.
        RewardFixture.SaveGoals(list.listName, (ready.id!, ready.requiredValue, ready.key!, ACCOMPLISHED));
        var rewards = ready.GetRewards();
        f.LoadKitchen();
        Assert.Equal(MenuSystem.LevelMenu, RoadFixture.Current);
        var badge = RoadFixture.Ui("MainMenu(LevelMenu)/AchievementsButton/Notification");
        Assert.True(badge.ActiveSelf);
        Assert.Equal("1", badge.GetComponentInChildren<Text>(true)!.Value);

        f.Click("MainMenu(LevelMenu)/AchievementsButton");
        f.WaitUntil(() => RoadFixture.Current == AchievementMenuUI.ScreenName && !RoadFixture.Menu.menuChangeLock, 2f);
        var row = Rows("ClaimContainer").Single();
        // The ready row has moved out of this list: with 5 achievements, 1 is claimable and 4
        // remain here.
        Assert.Equal(list.achievements.Length - 1, Rows("AchievementContainer").Count);
        f.Host.Click(Tavrin.Platform.Hosting.HeadlessHost.ScreenPointOf(row.Transform.Find("ClaimButton")!.GameObject));
        f.Host.Step();
        Assert.Empty(Rows("ClaimContainer"));
        // Compares the whole balance, so it relies on the player having no coins beforehand. A
        // reward without coins expects 0.
        Assert.Equal(rewards.GetValueOrDefault(MoneyType.Coin), SaveManager.GetCoinCount());
        // One event is expected per reward type, so an achievement paying two types logs the same
        // entry twice.
        Assert.Equal(rewards.Count, events.Count(e => e == "Achievement_Collected/" + ready.id));
        Assert.False(badge.ActiveSelf);

        f.Click("AchievementsMenu/Window/BackButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        f.Click("MainMenu(LevelMenu)/AchievementsButton");
        f.WaitUntil(() => RoadFixture.Current == AchievementMenuUI.ScreenName && !RoadFixture.Menu.menuChangeLock, 2f);
        Assert.Empty(Rows("ClaimContainer"));
        // Matches on the message text, so a claimed achievement that slipped back among the
        // unclaimed rows would be caught.
        Assert.DoesNotContain(Rows("AchievementContainer"), r => r.GetComponent<AchievementRowUI>()!.descriptionText!.Value == ready.GetMessage());
        Assert.Equal(list.achievements.Length - 1, Rows("AchievementContainer").Count);
    }
}
