/*
 * Plays one unbroken headless run from the first scene through logo, terms, story and level 1 to
 * the end screen and back to the main menu, then checks what it left in the save. RoadFixture
 * steps the host and gathers scenes, events and problems, while Map01Player plays the level
 * through that same host. Balances are compared with values captured before play, so those
 * captures must come before PlayLevel. End-screen checks must come before the click that leaves
 * for MainMenu.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Services;
using Tavrin.UI;
using Tavrin.Tests.Kitchen;

namespace Tavrin.Tests.Road;

public class LevelRoadTests
{
    /// <summary>
    /// Derives the stars from the level's own data, apart from the controller's result. StarRatios
    /// turns the stored ratios into multiples of the goal price: with a goal of 100, returned
    /// ratios of 1.5 and 2 would set the thresholds at 150 and 200 coins.
    /// </summary>
    static int ExpectedStars(LevelInfo level, int coins)
    {
        var (second, third) = MenuManager.StarRatios(level.secondStarRatio, level.thirdStarRatio);
        return MenuManager.StarsFor(coins, level.goalPrice, second * level.goalPrice, third * level.goalPrice);
    }

    [Fact]
    public void WholeRun_FromTheLogoThroughTheFirstLevelOfTheFirstMapToItsEndScreenAndBackToTheMainMenu()
    {
        using var f = new RoadFixture(testKitchenAsMap01: false);
        Assert.True(f.Host.LoadScene(GameBoot.FirstScene));
        f.RunUntilScene("GameLogo", 5f);
        f.Host.Step(2);
        f.Host.Click(HeadlessHost.ScreenPointOf(RoadFixture.Find("GateCanvas/TermsPopUp/Window/AcceptButton")));
        f.RunUntilScene("Story", 4f);
        f.SkipTheStory();
        f.RunUntilScene("Map01", 4.5f); // the main menu waits for the map's preparation, at most 1.5 s
        // The property pattern is false while Instance or its MenuSystem is still null, so polling
        // can begin before the level has built them. An unlocked menu is required too, not just
        // the right screen.
        Assert.True(f.StepUntil(() => GamePlayController.Instance is { MenuSystem: { menuChangeLock: false } }
            && RoadFixture.Current == MenuSystem.GameMenu, 3f), "the first level did not open");

        // A first run goes straight into level 1 of the diner, the HUD showing.
        var c = RoadFixture.Controller;
        // Level IDs count from zero: ID 0 is the level the end screen calls "Level 1".
        Assert.Equal(0, c.LastPlayedLevelID);
        Assert.False(RoadFixture.Ui("GameMenu/PauseButton").ActiveSelf);
        Assert.False(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        Assert.NotNull(GameObject.Find(Map01Player.Kitchen + Map01Player.ColaMachine));
        int coinsBefore = SaveManager.GetCoinCount(), experienceBefore = SaveManager.GetExperienceLevel();

        new Map01Player(f.Host).PlayLevel();
        Assert.True(c.IsGameFinished, string.Join("\n", f.Problems));
        f.FinishTheEndScreens();

        // Everyone served, every order paid at its price with a full tip.
        var level = DataManager.LoadData<LevelInfoList>(1, "LevelInfoList")!.LevelList[0];
        int earned = Map01Player.PerfectEarnings(0);
        int customers = level.CustomerDatas.Count;
        Assert.Equal(earned, c.TotalEarnings);
        Assert.Equal((customers, customers), (c.TotalCustomers, c.CustomersServed));
        Assert.Equal(3, ExpectedStars(level, earned));
        Assert.Equal(3, c.FinalStarCount);
        // Guards against the level being booked twice, which would double the saved totals checked
        // below.
        Assert.Equal(1, c.BookkeepingRuns);

        var end = RoadFixture.Ui("RestartMenu").GetComponent<RestartMenu>()!;
        Assert.Equal("Level 1 Completed!", end.levelCompletedText!.Value);
        Assert.Equal(3, end.starManager!.GetActiveStarNumber());
        Assert.Equal(earned.ToString(), end.totalEarningsText!.Value);
        Assert.Equal(customers.ToString(), end.servedCustomerText!.Value);
        Assert.Equal("0", end.lostCustomerText!.Value);
        int experience = SaveManager.GetExperienceLevel();
        // Looks up only the reward of the level reached, so this expects a rise of at most one:
        // from 1 to 2 it uses the reward for 2, and with no rise it expects 0.
        Assert.Equal(experience > experienceBefore ? MenuManager.LevelUpReward(experience).coins : 0, c.LevelUpCoin);
        int levelUpCoins = c.LevelUpCoin;
        Assert.Equal(coinsBefore + levelUpCoins + earned, SaveManager.GetCoinCount());
        Assert.True(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        f.Host.StepSeconds(0.8f); // the top bar counts the banked coins in
        Assert.Equal(SaveManager.GetCoinCount(), TopMenuManager.Instance!.lastCoinCount);

        f.Click("RestartMenu/RestartWindow/VerticalContainer/Buttons/MainMenuButton");
        f.RunUntilScene("MainMenu", 4f);
        f.Host.Step(10);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // MainMenu appears twice because the run passes through it on the way to Map01 and ends
        // there.
        Assert.Equal(new[] { "TavrinLogo", "GameLogo", "Story", "MainMenu", "Map01", "MainMenu" }, f.Scenes);

        // What the play left in the save, booked once.
        Assert.Equal(coinsBefore + levelUpCoins + earned, SaveManager.GetCoinCount());
        Assert.Equal(3, SaveManager.GetLevelUnlockInfo("Map01")!.LevelStars[0]);
        var map = SaveManager.GetMapInfo("Map01", SaveManager.MapInfoMain)!;
        Assert.Equal((customers, earned, 1, 3), (map.TotalServedCustomers, map.EarnedMoney, map.CompletedLevelCount, map.TotalStarCount));
        var progress = SaveManager.GetProgressInfo()!;
        Assert.Equal((1, 3), (progress.CompletedLevelCounts[0], progress.TotalStarCounts[0]));
        // The profile total includes level-up coins, whereas GetEarnCoins below holds the level's
        // earnings alone.
        Assert.Equal(earned + levelUpCoins, SaveManager.GetProfileInfo()!.TotalEarnedCoins);
        Assert.Equal(earned, SaveManager.GetEarnCoins());
        Assert.Single(f.Events, e => e.StartsWith("Level_End/Map01_Level01/", StringComparison.Ordinal));
        Assert.True(SaveManager.GetFirstOpen());
        // Every report of the run is one the dashboards know.
        Assert.All(f.Events, e => Assert.True(Tavrin.Analytics.AnalyticsVocabulary.Events.IsKnown(e.Split('/')[0]), e));
        Assert.Empty(f.Problems);
    }
}
