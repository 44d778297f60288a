using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.UI;

namespace Tavrin.Tests.Road;

/// <summary>
/// Goal feeds in scenes that have no missions or achievements managers yet: a level's many events give one
/// info line per kind and run, never an error; with a manager in the scene the events reach it.
/// </summary>
[Collection("Engine")]
public class ProgressFeedLogTests
{
    sealed class Goals : Component, IAchievementManager, IGeneralAchievementManager, IMissionManager
    {
        public readonly List<string> Heard = new();
        public void UpdateAchievements(Dictionary<string, int> progress) => Heard.AddRange(progress.Keys);
        public void UpdateGeneralAchievements(Dictionary<string, int> progress) => Heard.AddRange(progress.Keys);
        public void UpdateMissions(Dictionary<string, int> progress) => Heard.AddRange(progress.Keys);
        public void SaveAchievements() { }
    }

    static readonly string[] Notes =
    {
        AchievementUpdateHelper.NoManager, GeneralAchievementUpdateHelper.NoManager, Tavrin.Kitchen.GamePlayController.NoAchievementManager,
    };

    [Fact]
    public void APlayedLevelWithoutGoalManagersLogsNoErrorsAndEachMissingKindOnce()
    {
        Platform.Engine.Reset();
        using var f = new RoadFixture();
        var lines = new List<(LogLevel Level, string Line)>();
        Log.AddSink((level, line) => { lock (lines) lines.Add((level, line)); });
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        Assert.True(f.Host.LoadScene("Map01"), string.Join("\n", f.Problems));
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f));
        f.Host.StepSeconds(2.5f);
        var list = GameObject.FindObjectOfType<Tavrin.Progression.LevelMenu>()!;
        f.Host.Click(HeadlessHost.ScreenPointOf(list.buttonListManager!.ButtonTypeArray[0].GameObject));
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f));
        f.PlayToTheEnd();

        var aboutGoals = lines.Where(l => Notes.Any(n => l.Line.StartsWith(n, StringComparison.Ordinal))).ToList();
        Assert.All(aboutGoals, l => Assert.Equal(LogLevel.Info, l.Level));
        foreach (var note in Notes) Assert.Single(aboutGoals, l => l.Line.StartsWith(note, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ANewRunNotesAMissingManagerAgain_AndAManagerInTheSceneHearsTheEvents()
    {
        Platform.Engine.Reset();
        var lines = new List<(LogLevel Level, string Line)>();
        Log.ClearSinks();
        Log.AddSink((level, line) => lines.Add((level, line)));
        try
        {
            for (int i = 0; i < 3; i++) GeneralAchievementUpdateHelper.UpdateDispose();
            Assert.Single(lines, l => l.Line.StartsWith(GeneralAchievementUpdateHelper.NoManager, StringComparison.Ordinal));

            Platform.Engine.Reset(); // a new run
            GeneralAchievementUpdateHelper.UpdateBurn();
            Assert.Equal(2, lines.Count(l => l.Line.StartsWith(GeneralAchievementUpdateHelper.NoManager, StringComparison.Ordinal)));

            var goals = new GameObject("Goals").AddComponent<Goals>();
            lines.Clear();
            GeneralAchievementUpdateHelper.UpdateDispose();
            MissionUpdateHelper.UpdateFortuneWheel();
            Assert.Equal(new[] { "generalDispose", "Common_spin" }, goals.Heard);
            Assert.Empty(lines);
        }
        finally { Log.ResetSinks(); }
    }
}
