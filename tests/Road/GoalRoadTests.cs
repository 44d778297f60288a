/*
 * Plays the first level of the first map on a store file, checks the progress of missions and
 * achievements, then boots again on the same file and checks it once more. Boot builds each run
 * with its own host, a fixed clock, given random draws and a list of logged errors. The expected
 * numbers are worked out from the level's content, and one local Check compares them with the
 * goals in both runs. The second run makes sense only after the first has booked its level.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Goals;
using Tavrin.Tests.Kitchen;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Road;

public class GoalRoadTests
{
    /// <summary>
    /// A fixed moment, given to both boots, so the restart falls on the same day and the daily
    /// missions are not due for renewal.
    /// </summary>
    static readonly DateTime Today = new(2024, 9, 2, 18, 30, 0, DateTimeKind.Local);

    /// <summary>A fresh run of the game on the store file: the engine, the statics and the goal clock start over.</summary>
    static (HeadlessHost Host, List<string> Problems) Boot(string storePath, Random draws)
    {
        // Old statics go first; the store, clock and draws must then be in place before the scene
        // loads, because the mission slots are filled from them.
        Statics.Reset();
        Prefs.Use(new SqlitePreferencesStore(storePath));
        GoalServices.Use(new FakeClock { Time = Today }, draws);
        var problems = new List<string>();
        // Other sinks are dropped so that errors land just in this run's list. The lock keeps the
        // list whole if a line is logged from another thread.
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level >= LogLevel.Error) lock (problems) problems.Add(line); });
        ContentLoader.Install();
        var host = new HeadlessHost(1280, 720, Map01Player.Frame);
        Assert.True(host.LoadScene("Map01"), string.Join("\n", problems));
        host.Step(3);
        return (host, problems);
    }

    /// <summary>
    /// Fails with the goal's id when the list is null or lacks it; two records with one id make
    /// SingleOrDefault throw, so duplicates fail as well.
    /// </summary>
    static Achievement Goal(IEnumerable<Achievement>? records, string id) =>
        records?.SingleOrDefault(a => a.id == id) ?? throw new Xunit.Sdk.XunitException("no goal " + id);

    [Fact]
    public void PlayingTheFirstLevelAdvancesItsMissionAndAchievementsAndTheyOutliveARestart()
    {
        using var temp = new TempFolder();
        var store = temp.File("prefs.db");
        try
        {
            // The first run's slots: the map's first two missions in list order, then a wheel mission.
            var (host, problems) = Boot(store, new ScriptedRandom(1, 1, 0, 0));
            var player = new Map01Player(host);
            // Level ids count from zero, so 0 is the first level.
            player.WaitUntil(() => player.Controller.LastPlayedLevelID == 0 && !player.Controller.IsGameFinished, 3f);
            var slots = MissionManager.Instance!.GetAchievements()!;
            Assert.Equal(new[] { "Map01_earn_small", "Map01_serve_Plate_0", "Common_spin_1" }, slots.Select(s => s.id));

            player.PlayLevel();
            Assert.True(player.Controller.IsGameFinished, string.Join("\n", problems));
            // Past the level-up popup the level's result is booked.
            player.WaitUntil(() => RoadFixture.Current is MenuSystem.RestartMenu or MenuSystem.LevelUpPopupMenu && !RoadFixture.Menu.menuChangeLock, 3f);
            // The popup comes up only if the play raised the experience level, so both ways to the
            // end screen are accepted.
            if (RoadFixture.Current == MenuSystem.LevelUpPopupMenu)
                host.Click(HeadlessHost.ScreenPointOf(RoadFixture.Ui("LevelUpPopupMenu/Window/ContinueButton")));
            // The goals are compared after the booking, since the level and star goals depend on
            // the finished result.
            Assert.True(player.StepUntil(() => player.Controller.BookkeepingRuns == 1, 5f), "the level was not booked");
            host.Step(5);

            var level = DataManager.LoadData<LevelInfoList>(1, "LevelInfoList")!.LevelList[0];
            int customers = level.CustomerDatas.Count;
            // Counts the ordered dishes whose first item is the bun; each should advance the serve
            // goals by one.
            int burgers = level.CustomerDatas.Sum(c => c.AcceptedItems.Count(d => d.NewItemTypesEnum[0] == Map01Player.Bun));
            int earned = Map01Player.PerfectEarnings(0);
            // Without burgers or earnings the checks below would compare zero with zero and prove
            // nothing.
            Assert.True(burgers > 0 && earned > 0);
            var map = GameObject.FindObjectOfType<AchievementManager>()!;
            var general = GameObject.FindObjectOfType<GeneralAchievementManager>()!;

            void Check(Achievement[]? mapGoals, Achievement[]? generalGoals, Achievement[]? missionSlots)
            {
                // Progress stops at the goal's target: 60 here, 12 for the mission below.
                Assert.Equal(Math.Min(burgers, 60), Goal(mapGoals, "map01_serve_Plate_0").currentValue);
                Assert.Equal(customers, Goal(mapGoals, "map01_customers").currentValue);
                Assert.Equal(1, Goal(mapGoals, "map01_levels_10").currentValue);
                Assert.Equal(1, Goal(mapGoals, "map01_stars_5").currentValue);
                Assert.Equal(customers, Goal(generalGoals, "general_customers_500").currentValue);
                // A lower bound, unlike the exact counts around it.
                Assert.True(Goal(generalGoals, "general_earn_10000").currentValue >= earned);
                var coins = Goal(missionSlots, "Map01_earn_small");
                // Capped at 300, and accomplished exactly when that is reached: 250 earned gives
                // (250, false), 340 gives (300, true).
                Assert.Equal((Math.Min(earned, 300), earned >= 300), (coins.currentValue, coins.status == Achievement.Status.ACCOMPLISHED));
                var serve = Goal(missionSlots, "Map01_serve_Plate_0");
                Assert.Equal(Math.Min(burgers, 12), serve.currentValue);
                Assert.Equal(0, Goal(missionSlots, "Common_spin_1").currentValue);
            }
            Check(map.GetAchievements(), general.GetAchievements(), MissionManager.Instance!.GetAchievements());
            Assert.Empty(problems);

            // The game closes and starts again on the same save: no draw is made, the slots come back as they were.
            Tavrin.Platform.Engine.Reset();
            // Both resets come before the second boot, so whatever progress it shows has been read
            // back from the store file.
            Prefs.Reset();
            var (again, problemsAgain) = Boot(store, new ScriptedRandom());
            again.Step(5);
            // Proves that the check below reads a newly built manager and not the first run's
            // object.
            Assert.NotSame(map, GameObject.FindObjectOfType<AchievementManager>());
            Check(GameObject.FindObjectOfType<AchievementManager>()!.GetAchievements(),
                GameObject.FindObjectOfType<GeneralAchievementManager>()!.GetAchievements(),
                MissionManager.Instance!.GetAchievements());
            Assert.Equal("Goal_EarnIn", Goal(MissionManager.Instance!.GetAchievements(), "Map01_earn_small").messageKey);
            Assert.Equal(2, SaveManager.GetDailyMissionCount());
            Assert.Empty(problemsAgain);
        }
        finally
        {
            // These are shared by the whole process, so they are put back even when an assert
            // fails. This runs before the temporary folder is disposed.
            Log.ResetSinks();
            Tavrin.Platform.Engine.Reset();
            Prefs.Reset();
        }
    }
}
