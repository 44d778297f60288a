using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Services;
using Tavrin.Tests.Kitchen;
using Tavrin.Tutorial;
using Tavrin.UI;

namespace Tavrin.Tests.Road;

/// <summary>Each built map entered fresh: its first level played through the pointer to the level-end screen, its coins saved.</summary>
[Collection("Engine")]
public class MapRoadTests
{
    /// <summary>The maps whose first level opens with a lesson its kitchen can play.</summary>
    static readonly int[] LessonPlays = { 6, 7 };

    [Theory, MemberData(nameof(MapEconomyTests.DescribedMaps), MemberType = typeof(MapEconomyTests))]
    public void TheFirstLevelPlaysToItsEndScreenWithThreeStarsAndItsCoinsAreSaved(int map)
    {
        using var f = new RoadFixture(testKitchenAsMap01: false);
        var id = ContentTables.MapId(map);
        SaveManager.SaveIsMapPurchased(id, true);
        Assert.True(f.Host.LoadScene(id), string.Join("\n", f.Problems));
        // A fresh player opens straight on level 1.
        Assert.True(f.StepUntil(() => GamePlayController.Instance is { MenuSystem: { menuChangeLock: false } } c && c.LastPlayedLevelID == 0
            && RoadFixture.Current == MenuSystem.GameMenu, 3f), "the first level did not open");
        var controller = RoadFixture.Controller;
        Assert.Equal(map, controller.mapID);
        int coinsBefore = SaveManager.GetCoinCount();

        // A level with a lesson plays it first, as the lesson asks, then the rest of the level.
        var chain = TutorialStateList.Chain(TutorialStateList.Key(map, 1));
        if (LessonPlays.Contains(map))
        {
            Assert.True(GameTutorialManager.IsTutorialActive, "the first level's lesson did not start\n" + string.Join("\n", f.Problems));
            Assert.Equal(chain.Select(s => s.Notation), new TutorialPlayer(f.Host, KitchenPlayer.Frame).PlayToTheEnd());
            Assert.False(GameTutorialManager.IsTutorialActive, "the lesson did not end");
        }
        new KitchenPlayer(f.Host, map).PlayLevel();
        Assert.True(controller.IsGameFinished, string.Join("\n", f.Problems));
        f.FinishTheEndScreens();

        var level = DataManager.LoadData<LevelInfoList>(map, "LevelInfoList")!.LevelList[0];
        int earned = MapEconomy.Of(map).Perfect(0);
        int customers = level.CustomerDatas.Count;
        Assert.Equal((customers, customers), (controller.TotalCustomers, controller.CustomersServed));
        Assert.Equal(earned, controller.TotalEarnings);
        Assert.Equal(3, controller.FinalStarCount);
        var end = RoadFixture.Ui("RestartMenu").GetComponent<RestartMenu>()!;
        Assert.Equal("Level 1 Completed!", end.levelCompletedText!.Value);
        Assert.Equal(earned.ToString(), end.totalEarningsText!.Value);
        Assert.Equal(coinsBefore + controller.LevelUpCoin + earned, SaveManager.GetCoinCount());
        Assert.Equal(3, SaveManager.GetLevelUnlockInfo(id)!.LevelStars[0]);
        var saved = SaveManager.GetMapInfo(id, SaveManager.MapInfoMain)!;
        Assert.Equal((customers, earned, 1), (saved.TotalServedCustomers, saved.EarnedMoney, saved.CompletedLevelCount));
        Assert.Empty(f.Problems);
    }
}
