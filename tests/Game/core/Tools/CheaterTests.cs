#if DEVELOPER_BUILD // the panel exists in developer builds only
using Tavrin.UI;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Progression;

namespace Tavrin.Tests.Core.Tools;

/// <summary>The developer panel: created before the first scene, its start-up grants and unlocks, its buttons, and what its options change.</summary>
public class CheaterTests : IDisposable
{
    HeadlessHost host = null!;
    SpyStore store = null!;

    public CheaterTests() => Boot();

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    void Boot(SpyStore? keep = null)
    {
        if (keep == null) store = Statics.Reset();
        else
        {
            Tavrin.Platform.Engine.Reset();
            Cheater.ResetForTests();
            SaveManager.ResetForTests();
            Prefs.Use(keep);
        }
        ContentLoader.Install();
        UiSystem.Install();
        host = new HeadlessHost(1280, 720);
    }

    static Cheater Template => Templates.Load(Cheater.TemplatePath)!.GetComponent<Cheater>()!;

    /// <summary>Creates the panel as start-up does (the environment asking for it) and runs its first frame.</summary>
    Cheater Create(Action<Cheater>? options = null)
    {
        options?.Invoke(Template);
        var panel = Cheater.OnRuntimeLoad(v => v == Cheater.PanelVariable ? "1" : null);
        Assert.NotNull(panel);
        host.Step(2);
        return panel!;
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("1", false, true)]
    [InlineData("0", true, false)]
    public void ThePanelExistsOnlyWhenItsTemplateOrTheEnvironmentAsks(string? variable, bool selfInstantiate, bool created)
    {
        Template.CheaterOptions.EnableSelfInstantiate = selfInstantiate;

        var panel = Cheater.OnRuntimeLoad(v => v == Cheater.PanelVariable ? variable : null);
        host.Step();

        Assert.Equal(created, panel != null);
        Assert.Equal(created, Cheater.IsActive);
        Assert.Equal(created ? 0 : 0, created ? 0 : store.Writes.Count);
    }

    [Fact]
    public void OnePanelLivesAcrossSceneLoadsAndASecondCopyRemovesItself()
    {
        var panel = Create();
        Assert.Same(panel, Cheater.OnRuntimeLoad(_ => "1"));
        var copy = GameObject.Instantiate(Template.GameObject);
        copy.SetActive(true);
        host.Step(2);

        Assert.True(host.LoadScene("DataChecker"));
        host.Step(2);

        Assert.True(panel.IsAlive());
        Assert.Same(panel, Cheater.Instance);
        Assert.False(copy.IsAlive());
        Assert.Single(GameObject.FindObjectsOfType<Cheater>(true), c => c.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheStartUpGrantIsMadeOncePerStoreAndAgainAfterADemoWipe()
    {
        Create();
        Assert.Equal((100000, 100, 100, 10, true), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount(), SaveManager.GetTicketCount(),
            SaveManager.GetExperienceLevel(), SaveManager.GetCheaterStartedBefore()));
        SaveManager.DecreaseCoins(99000);
        SaveManager.SetTutorialDone(true);

        // The next launch, same store: no second grant.
        Boot(store);
        Create();
        Assert.Equal(1000, SaveManager.GetCoinCount());

        // A launch in demo mode starts from an empty store, so first-start defaults and the grant apply again.
        Boot(store);
        Create(c => c.CheaterOptions.EnableDemoMode = true);
        Assert.False(SaveManager.GetTutorialDone());
        Assert.Equal(100000, SaveManager.GetCoinCount());
    }

    [Fact]
    public void UnlockingLevelsGivesEveryMap40StarsAndTheWorldMapOffersEveryMapForSale()
    {
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true);
        Create(c => { c.CheaterOptions.EnableUnlockLevels = true; c.initialLevelStar = 1; });

        for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
            Assert.Equal(40, SaveManager.GetMapInfo(ContentTables.MapId(m), SaveManager.MapInfoMain)!.TotalStarCount);
        Assert.All(SaveManager.GetProgressInfo()!.TotalStarCounts, t => Assert.Equal(40, t));

        Assert.True(host.LoadScene("MainMenu"));
        host.Step(3);
        var buttons = GameObject.FindObjectsOfType<MapButton>(true);
        Assert.All(buttons.Where(b => b.mapID > 1), b => Assert.Equal(3, b.iconIndex)); // unlocked for sale
    }

    [Theory]
    [InlineData(2, 4, 4)]
    [InlineData(2, 1, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(5, 1, 4)] // never past the top level
    public void RaisingUpgradesLiftsEveryUpgradableToAtLeastTheFloor(int minStars, int before, int after)
    {
        var id = ContentTables.MapId(2);
        var info = new UpgradeInfo(2, 1);
        foreach (var key in info.UpgradeValues.Keys.ToList()) info.UpgradeValues[key] = before;
        SaveManager.SaveMapUpgradeInfo(id, info);

        Create(c => c.MinItemUpgradeStars = minStars);

        var saved = SaveManager.GetMapUpgradeInfo(id)!.UpgradeValues;
        Assert.All(saved.Values, v => Assert.Equal(after, v));
        Assert.Equal(after * saved.Count, SaveManager.GetMapInfo(id, SaveManager.MapInfoMain)!.UpgradedItemCount);
        Assert.All(SaveManager.GetMapUpgradeInfo(ContentTables.MapId(19))!.UpgradeValues.Values, v => Assert.Equal(Math.Min(4, minStars + 1), v));
    }

    [Fact]
    public void TheActiveLabelBlinksThreeTimesThenRestsThirtySeconds()
    {
        var panel = Create(c => c.CheaterOptions.EnableCheaterIsActiveText = true);
        var seen = new List<bool>();
        // Sampled mid-way through each half second: on, off, on, off, on, off, then off for 30 s, then on again.
        foreach (var at in new[] { 0.25f, 0.75f, 1.25f, 1.75f, 2.25f, 2.75f, 3.25f, 20f, 32.9f, 33.25f })
        {
            host.StepSeconds(at - (float)GameTime.Elapsed);
            seen.Add(panel.onGUIEnabled);
        }

        Assert.Equal(new[] { true, false, true, false, true, false, false, false, false, true }, seen);
    }

    [Fact]
    public void F1OpensTheWindowAndItsButtonsAndOptionTogglesWork()
    {
        SaveManager.SetCheaterStartedBefore(true); // no grant in the way
        SaveManager.SetExperienceLevel(17);
        var panel = Create();
        var window = panel.GetComponent<CheaterWindow>()!;
        Assert.False(window.IsOpen);

        host.TapKey(Key.F1);
        Assert.True(window.IsOpen);
        Click(window, "Action0"); // coins
        Click(window, "Action1"); // diamonds
        Click(window, "Action2"); // experience level
        Click(window, "Option EnableLessCustomer");

        Assert.Equal((1000, 5, 5), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount(), SaveManager.GetExperienceLevel()));
        Assert.True(panel.CheaterOptions.EnableLessCustomer);
        host.TapKey(Key.F1);
        Assert.False(window.IsOpen);
    }

    void Click(CheaterWindow window, string name)
    {
        host.Click(HeadlessHost.ScreenPointOf(window.window!.Transform.Find(name)!.GameObject));
        host.Step(2);
    }

    [Fact]
    public void LevelStarsAreLoadedEditedAndSavedForTheMap()
    {
        var panel = Create();
        panel.GetLevelInfo();
        Array.Fill(panel.levelInfo!.LevelStars, 2);
        panel.SaveLevelInfo();

        Assert.All(SaveManager.GetLevelUnlockInfo(ContentTables.MapId(1))!.LevelStars, s => Assert.Equal(2, s));
    }

    [Fact]
    public void WithoutACloudServiceTheCloudButtonsChangeNothing()
    {
        var panel = Create();
        int writes = store.Writes.Count;
        panel.UploadUserData();
        panel.RemoveUserData();
        Assert.True(panel.HasNotAuthenticated);
        Assert.Equal(writes, store.Writes.Count);

        int uploads = 0, removals = 0;
        Cheater.UploadUserDataHook = () => uploads++;
        Cheater.RemoveUserDataHook = () => removals++;
        Cheater.HasStorageService = () => true;
        host.Step();
        panel.UploadUserData();
        panel.RemoveUserData();
        Assert.Equal((1, 1, false), (uploads, removals, panel.HasNotAuthenticated));
    }

    [Fact]
    public void FaultSwitchesAreReadByNameOnlyWhileThePanelIsActive()
    {
        Template.faultSwitches = new List<FaultSwitch> { new() { name = "AdFailsToLoad", on = true }, new() { name = "StoreRefuses" } };
        Assert.False(Cheater.IsFaultOn("AdFailsToLoad"));
        var panel = Create();

        Assert.True(Cheater.IsFaultOn("AdFailsToLoad"));
        Assert.False(Cheater.IsFaultOn("StoreRefuses"));
        Assert.False(Cheater.IsFaultOn("Unknown"));
        panel.GameObject.SetActive(false);
        Assert.False(Cheater.IsFaultOn("AdFailsToLoad"));
    }
}
#endif
