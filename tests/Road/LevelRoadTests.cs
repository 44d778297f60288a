using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.UI;

namespace Tavrin.Tests.Road;

[Collection("Engine")]
public class LevelRoadTests
{
    static int ExpectedStars(GamePlayController c, int coins)
    {
        var level = c.DataManager.LevelInfo!;
        var (second, third) = MenuManager.StarRatios(level.secondStarRatio, level.thirdStarRatio);
        return MenuManager.StarsFor(coins, level.goalPrice, second * level.goalPrice, third * level.goalPrice);
    }

    [Fact]
    public void WholeRun_FromTheLogoThroughTheFirstLevelToItsEndScreenAndBackToTheMainMenu()
    {
        using var f = new RoadFixture();
        Assert.True(f.Host.LoadScene(GameBoot.FirstScene));
        f.RunUntilScene("GameLogo", 5f);
        f.Host.Step(2);
        f.Host.Click(HeadlessHost.ScreenPointOf(RoadFixture.Find("GateCanvas/TermsPopUp/Window/AcceptButton")));
        f.RunUntilScene("Story", 4f);
        f.Host.Click(HeadlessHost.ScreenPointOf(RoadFixture.Find("StoryCanvas/ContinueButton")));
        f.RunUntilScene("Map01", 1f);
        f.Host.Step(3);

        // A first run goes straight into level 1, the HUD showing.
        var c = RoadFixture.Controller;
        Assert.Equal(0, c.LastPlayedLevelID);
        Assert.Equal(MenuSystem.GameMenu, RoadFixture.Current);
        Assert.False(RoadFixture.Ui("GameMenu/PauseButton").ActiveSelf);
        Assert.False(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        int coinsBefore = SaveManager.GetCoinCount();

        // Level 1 played perfectly: its placeholder goal is out of reach, so no star.
        f.PlayToTheEnd();
        var end = RoadFixture.Ui("RestartMenu").GetComponent<RestartMenu>()!;
        int first = c.TotalEarnings;
        Assert.True(first > 0);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.Equal(ExpectedStars(c, first), c.FinalStarCount);
        Assert.Equal(0, c.FinalStarCount);
        Assert.Equal("Level 1 Failed", end.levelCompletedText!.Value);
        Assert.Equal(new Color32(70, 70, 70, 255), (Color32)end.redRibbon!.Color);
        Assert.Equal(0, end.starManager!.GetActiveStarNumber());
        Assert.Equal(first.ToString(), end.totalEarningsText!.Value);
        Assert.Equal(c.TotalCustomers.ToString(), end.servedCustomerText!.Value);
        Assert.Equal("0", end.lostCustomerText!.Value);
        Assert.Equal(coinsBefore + c.LevelUpCoin + first, SaveManager.GetCoinCount());
        Assert.Equal(1, c.BookkeepingRuns);
        Assert.Equal(1, SaveManager.GetLevelUnlockInfo("Map19")!.PlayCountForStar[0]);
        Assert.True(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        f.Host.StepSeconds(0.8f); // the top bar counts the banked coins in
        Assert.Equal(SaveManager.GetCoinCount(), TopMenuManager.Instance!.lastCoinCount);
        int levelUpCoins = c.LevelUpCoin;

        // Replayed with a goal within reach: three stars, the level passed for the first time.
        c.DataManager.LevelInfo!.goalPrice = 5;
        f.Click("RestartMenu/RestartWindow/VerticalContainer/Buttons/ReplayButton");
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f));
        Assert.Equal(0, c.TotalEarnings);
        f.PlayToTheEnd();
        int second = c.TotalEarnings;
        Assert.Equal(3, ExpectedStars(c, second));
        Assert.Equal(3, c.FinalStarCount);
        Assert.Equal(2, c.BookkeepingRuns);
        Assert.Equal("Level 1 Completed!", end.levelCompletedText!.Value);
        Assert.Equal(3, end.starManager!.GetActiveStarNumber());
        Assert.Equal(Color.White, end.redRibbon!.Color);
        Assert.Equal(coinsBefore + levelUpCoins + c.LevelUpCoin + first + second, SaveManager.GetCoinCount());
        Assert.Equal(new[] { "Level_Replay/Map19_Level01/2/ToPass", "Level_Replay/Map19_Level01/0/For3Stars" },
            f.Events.Where(e => e.StartsWith("Level_Replay/", StringComparison.Ordinal)));
        Assert.Equal(2, f.Events.Count(e => e.StartsWith("Level_End/Map19_Level01/", StringComparison.Ordinal)));

        f.Click("RestartMenu/RestartWindow/VerticalContainer/Buttons/MainMenuButton");
        f.RunUntilScene("MainMenu", 4f);
        f.Host.Step(10);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "TavrinLogo", "GameLogo", "Story", "MainMenu", "Map01", "MainMenu" }, f.Scenes);

        // What the two plays left in the save.
        Assert.Equal(3, SaveManager.GetLevelUnlockInfo("Map19")!.LevelStars[0]);
        Assert.Equal(0, SaveManager.GetLevelUnlockInfo("Map19")!.PlayCountForStar[0]);
        var map = SaveManager.GetMapInfo("Map19", SaveManager.MapInfoMain)!;
        Assert.Equal((2 * c.TotalCustomers, first + second, 1, 3), (map.TotalServedCustomers, map.EarnedMoney, map.CompletedLevelCount, map.TotalStarCount));
        var progress = SaveManager.GetProgressInfo()!;
        Assert.Equal((1, 3, 1), (progress.CompletedLevelCounts[18], progress.TotalStarCounts[18], progress.PlayCountForExp));
        Assert.Equal(first + second + levelUpCoins + c.LevelUpCoin, SaveManager.GetProfileInfo()!.TotalEarnedCoins);
        Assert.Equal(first + second, SaveManager.GetEarnCoins());
        Assert.True(SaveManager.GetFirstOpen());
        Assert.Empty(f.Problems);
    }
}
