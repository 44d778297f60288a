using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Road;

/// <summary>A developer start straight into a scene, on a fresh save, gets what the gate would have given it.</summary>
public class DirectStartTests : IDisposable
{
    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
    }

    /// <summary>The save's start-up values after a run of a few frames.</summary>
    static (int Level, float Music, float Effects, bool FirstMap, string Version, bool HasDevice) Defaults() =>
        (SaveManager.GetExperienceLevel(), SaveManager.GetMusicVolume(), SaveManager.GetAudioEffectVolume(),
         SaveManager.GetIsMapPurchased(ContentTables.MapId(1)), SaveManager.GetVersion(), SaveManager.GetDeviceID().Length > 0);

    static (int, float, float, bool, string, bool) ThroughTheGate()
    {
        Statics.Reset();
        var host = new HeadlessHost();
        GameBoot.Install();
        Assert.True(host.LoadScene("GameLogo"));
        host.Step(3);
        return Defaults();
    }

    [Theory]
    [InlineData("Map01")]
    [InlineData("Map02")]
    [InlineData("MainMenu")]
    public void AStartStraightIntoASceneRunsTheSameFirstStartDefaultsAsTheGate(string scene)
    {
        var gate = ThroughTheGate();
        Assert.Equal((1, SaveManager.FirstStartMusicVolume, SaveManager.FirstStartEffectVolume, true, AppInfo.Version, true), gate);

        Statics.Reset();
        var host = new HeadlessHost();
        var load = GameBoot.Start(scene);
        for (int i = 0; i < 10 && !load.IsDone; i++) host.Step();
        Assert.True(load.IsDone && !load.Failed);
        host.Step(3); // a fresh save in the main menu goes on to the first map, as a new player does
        Assert.Equal(gate, Defaults());
    }

    [Fact]
    public void ADirectStartKeepsWhatAnEarlierRunSaved()
    {
        Statics.Reset();
        SaveManager.Init();
        SaveManager.SetExperienceLevel(7);
        SaveManager.SetMusicVolume(12f);
        SaveManager.SetLanguageSetting("German");
        SaveManager.ResetForTests(); // a new process on the same store
        var host = new HeadlessHost();
        var load = GameBoot.Start("Map01");
        for (int i = 0; i < 10 && !load.IsDone; i++) host.Step();
        Assert.Equal((7, 12f), (SaveManager.GetExperienceLevel(), SaveManager.GetMusicVolume()));
        // The language the player chose, though no scene that picks it ran.
        Assert.Equal("German", Tavrin.Platform.Localization.CurrentLanguage);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("40", 40)]
    [InlineData(" 1 ", 1)]
    [InlineData("0", 0)]
    [InlineData("41", 0)]      // past the last level
    [InlineData("-3", 0)]
    [InlineData("forty", 0)]
    public void TheLevelSwitchTakesOnlyALevelOfAMap(string? text, int level) =>
        Assert.Equal(level, Tavrin.Kitchen.LevelStartSwitch.Parse(text));

    [Fact]
    public void TheLevelSwitchOpensEverythingAndPlaysTheAskedLevelOnceTheMapIsUp()
    {
        Statics.Reset();
        var host = new HeadlessHost();
        GameBoot.Install();
        SaveManager.Init();
        // The checked time a day ahead of the device: the bonus is dated by the clock its check reads.
        var checkedClock = new DayClock(() => DateTime.Now.AddDays(1));
        Tavrin.Goals.GoalServices.Use(checkedClock, 1);
        Assert.False(Tavrin.Kitchen.LevelStartSwitch.Install(_ => null));
        Assert.True(Tavrin.Kitchen.LevelStartSwitch.Install(v => v == Tavrin.Kitchen.LevelStartSwitch.Variable ? "40" : null));
        Assert.True(SaveManager.GetFirstOpen()); // the main menu shows, not the first run's kitchen
        // and no bonus popup over it
        Assert.Equal(Tavrin.Goals.DailyBonusCheck.NotDue,
            Tavrin.Goals.DailyBonusStreak.Check(DateTime.FromBinary(SaveManager.GetDailyBonusDate()), checkedClock.GetTheTime()!.Value));
        var map = ContentTables.MapId(2);
        Assert.All(SaveManager.GetLevelUnlockInfo(map)!.LevelStars, stars => Assert.Equal(3, stars));
        Assert.All(SaveManager.GetMapUpgradeInfo(map)!.UpgradeValues.Values, level => Assert.Equal(LevelDataRules.UpgradeLevels, level));

        Assert.True(host.LoadScene("Map02"));
        host.Step(30);
        var controller = Tavrin.Kitchen.GamePlayController.Instance;
        Assert.NotNull(controller);
        Assert.Equal(39, controller!.LastPlayedLevelID);
        // It starts one level and is gone: a restart or the next map is the player's again.
        Assert.Null(GameObject.Find("LevelStartSwitch"));
    }
}
