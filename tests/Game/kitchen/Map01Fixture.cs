using Tavrin.Kitchen;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

/// <summary>The first map's kitchen loaded headless on its own, with a fresh engine and store.</summary>
sealed class Map01Fixture : Map01Player, IDisposable
{
    public readonly List<string> Problems;

    public Map01Fixture() : this(new List<string>()) { }

    Map01Fixture(List<string> problems) : base(Boot(problems))
    {
        Problems = problems;
        Assert.True(Host.LoadScene("Map01"), string.Join("\n", Problems));
        // A first run opens straight on level 1 with the HUD showing once the menus are ready.
        Assert.True(StepUntil(() => Controller.LastPlayedLevelID == 0 && Controller.MenuSystem?.CurrentScreen?.Name == Tavrin.Services.MenuSystem.GameMenu
            && !Controller.MenuSystem.menuChangeLock, 3f), "the first level did not open");
    }

    static HeadlessHost Boot(List<string> problems)
    {
        Statics.Reset();
        Log.ClearSinks();
        Log.AddSink((level, line) =>
        {
            // The goal managers are not part of the kitchen yet.
            if (level >= LogLevel.Error && !line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)
                && line != GamePlayController.NoAchievementManager)
                lock (problems) problems.Add(line);
        });
        ContentLoader.Install();
        return new HeadlessHost(1280, 720, Frame);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Engine.Reset();
    }
}
