using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Services;
using Tavrin.Tutorial;
using Tavrin.UI;
using Tavrin.Tests.Kitchen;

namespace Tavrin.Tests.Road;

/// <summary>
/// Each built map entered fresh: its first level played through the pointer (its tutorial first, step by step,
/// where the map has one) to the level-end screen, its coins saved.
/// </summary>
public class MapRoadTests
{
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
        int experienceLevelBefore = SaveManager.GetExperienceLevel();

        var chain = TutorialStateList.Chain(TutorialStateList.Key(map, 1));
        if (chain.Count > 0)
        {
            Assert.True(GameTutorialManager.IsTutorialActive, "the first level's tutorial did not start\n" + string.Join("\n", f.Problems));
            var steps = new TutorialPlayer(f.Host, KitchenPlayer.Frame).PlayToTheEnd();
            Assert.Equal(string.Join(" · ", chain.Select(s => s.Notation)), string.Join(" · ", steps));
            Assert.False(GameTutorialManager.IsTutorialActive, "the lesson did not end");
            Assert.Empty(f.Problems);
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
        // A later map's level is worth more experience: a fresh player may rise several levels in it, each paid.
        int levelUps = Enumerable.Range(experienceLevelBefore + 1, SaveManager.GetExperienceLevel() - experienceLevelBefore)
            .Sum(l => LevelScore.LevelUpReward(l).coins);
        Assert.Equal(coinsBefore + levelUps + earned, SaveManager.GetCoinCount());
        Assert.Equal(3, SaveManager.GetLevelUnlockInfo(id)!.LevelStars[0]);
        var saved = SaveManager.GetMapInfo(id, SaveManager.MapInfoMain)!;
        Assert.Equal((customers, earned, 1), (saved.TotalServedCustomers, saved.EarnedMoney, saved.CompletedLevelCount));
        Assert.Empty(f.Problems);
    }

    [Theory, MemberData(nameof(MapEconomyTests.MapsWithLessons), MemberType = typeof(MapEconomyTests))]
    public void EveryTutorialOfTheMapFindsWhatItNamesInItsKitchen(int map)
    {
        using var f = new RoadFixture(testKitchenAsMap01: false);
        var id = ContentTables.MapId(map);
        SaveManager.SaveIsMapPurchased(id, true);
        Assert.True(f.Host.LoadScene(id), string.Join("\n", f.Problems));
        Assert.True(f.StepUntil(() => GamePlayController.Instance != null, 3f), "the kitchen did not open");
        var kitchen = new TutorialKitchenCheck(RoadFixture.Controller);
        var prefix = map.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + "_";
        var keys = TutorialStateList.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(keys);
        var misses = keys.Select(k => (k, miss: kitchen.FirstMiss(TutorialStateList.Chain(k))))
            .Where(m => m.miss != null).Select(m => $"{m.k} step {m.miss!.Value.step} ({m.miss.Value.state.Notation}) needs a {m.miss.Value.need}");
        Assert.Empty(misses);
    }

    /// <summary>The map's kitchen open and reset, every level before the given one won, so it and what it brings are open.</summary>
    internal static RoadFixture OpenBefore(int map, int level)
    {
        var f = new RoadFixture(testKitchenAsMap01: false);
        var id = ContentTables.MapId(map);
        SaveManager.SaveIsMapPurchased(id, true);
        var stars = new int[40];
        for (int i = 0; i < level - 1; i++) stars[i] = 3;
        SaveManager.SaveLevelUnlockInfo(id, new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        Assert.True(f.Host.LoadScene(id), string.Join("\n", f.Problems));
        Assert.True(f.StepUntil(() => GamePlayController.Instance is { MenuSystem: { menuChangeLock: false } }, 3f), "the kitchen did not open");
        RoadFixture.Controller.CallOnResetGameMechanics();
        f.Host.Step(2);
        return f;
    }

    /// <summary>The later lessons of the new maps, each played from its level's first frame to the closing tap.</summary>
    [Theory]
    [InlineData(3, 6)] [InlineData(3, 12)]
    [InlineData(4, 4)]
    [InlineData(5, 2)] [InlineData(5, 4)] [InlineData(5, 8)] [InlineData(5, 12)]
    public void ALaterLessonPlaysOnItsLevel(int map, int level)
    {
        using var f = OpenBefore(map, level);
        var c = RoadFixture.Controller;
        c.StartTheGame(level - 1);
        Assert.True(GameTutorialManager.IsTutorialActive, string.Join("\n", f.Problems));
        var steps = new TutorialPlayer(f.Host, KitchenPlayer.Frame).PlayToTheEnd();
        Assert.Equal(string.Join(" · ", TutorialStateList.Chain(TutorialStateList.Key(map, level)).Select(s => s.Notation)), string.Join(" · ", steps));
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The last level of each map, every station open and every dish on its menu, played through the pointer by a
    /// player who makes one order at a time: each dish can be made and served, and the level ends on its own.
    /// </summary>
    [Theory, MemberData(nameof(MapEconomyTests.DescribedMaps), MemberType = typeof(MapEconomyTests))]
    public void TheLastLevelPlaysThroughThePointerWithEveryStationOpen(int map)
    {
        using var f = OpenBefore(map, 40);
        var c = RoadFixture.Controller;
        // Guests wait as long as it takes: the player makes one order at a time, and what is proven is that every
        // order can be made, not that this player is quick enough for the last level.
        foreach (var seat in Tavrin.Platform.GameObject.FindObjectsOfType<CustomerCell>()) seat.baseCustomerWaitingTime = 100000;
        c.StartTheGame(39);
        c.totalMapTime = 100000; // and the level stays open until the last of them is served
        Assert.False(GameTutorialManager.IsTutorialActive);
        new KitchenPlayer(f.Host, map).PlayLevel(3000);
        Assert.True(c.IsGameFinished, string.Join("\n", f.Problems));
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.Empty(f.Problems);
    }
}
