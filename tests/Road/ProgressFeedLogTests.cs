/*
 * Plays one level of the test kitchen from the level list to its end and checks that nothing was
 * logged at error level.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.UI;

namespace Tavrin.Tests.Road;

/// <summary>A played level logs errors only for errors: its many goal events reach the scene's managers quietly.</summary>
public class ProgressFeedLogTests
{
    [Fact]
    public void APlayedLevelLogsNoErrors()
    {
        Tavrin.Platform.Engine.Reset();
        using var f = new RoadFixture();
        var lines = new List<(LogLevel Level, string Line)>();
        // Added after the fixture, whose constructor clears the sinks. The fixture's own sink
        // leaves out goal events that find no manager, while this one keeps those lines too, so
        // they fail the test if logged as errors.
        Log.AddSink((level, line) => { lock (lines) lines.Add((level, line)); });
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        Assert.True(f.Host.LoadScene("Map01"), string.Join("\n", f.Problems));
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        f.Host.StepSeconds(2.5f);
        var list = GameObject.FindObjectOfType<Tavrin.Progression.LevelMenu>()!;
        f.Host.Click(HeadlessHost.ScreenPointOf(list.buttonListManager!.ButtonTypeArray[0].GameObject));
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        f.PlayToTheEnd();

        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
    }
}
