/*
 * Checks the static helpers that report game progress to the mission, map achievement and general
 * achievement managers. A GoalRecorder on a game object plays all three managers, so a test calls
 * a helper and then compares the recorded events and saves. Beyond the single senders, the tests
 * cover missing managers, the end of a level, the event built from upgrade levels, and the
 * collector that sends saved totals. Each test starts from reset statics and a fresh log capture.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Progression;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

/// <summary>Stands in for the three managers of a scene and writes down what reaches each.</summary>
sealed class GoalRecorder : Component, IMissionManager, IAchievementManager, IGeneralAchievementManager
{
    public readonly List<string> Events = new();
    public readonly List<string> Saves = new();
    /// <summary>
    /// SaveAchievements has no argument that tells which manager was meant, so a save is labelled
    /// with the kind of the latest update. A save before any update is noted as an empty string.
    /// </summary>
    string last = "";

    void Note(string kind, Dictionary<string, int> p)
    {
        last = kind;
        // One entry is written per key, as in "general compMap=2". The tests compare these texts
        // and split them at the space and the equals sign, so the format must not change alone.
        Events.AddRange(p.Select(e => $"{kind} {e.Key}={e.Value}"));
    }

    public void UpdateMissions(Dictionary<string, int> p) => Note("mission", p);
    public void UpdateAchievements(Dictionary<string, int> p) => Note("map", p);
    public void UpdateGeneralAchievements(Dictionary<string, int> p) => Note("general", p);
    public void SaveAchievements() => Saves.Add(last);
    /// <summary>
    /// Runs the listener at once, so the recorder behaves like a manager that has already loaded.
    /// </summary>
    public void RegisterOnLoadListener(Action listener) => listener();
}

public class ProgressFeedTests : IDisposable
{
    readonly LogCapture log;

    public ProgressFeedTests()
    {
        Statics.Reset();
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Serve keys are built from both parts of the food: Tea gives serve_Drink_1 and Bun gives
    /// serve_Plate_0.
    /// </summary>
    static readonly FoodTypeData Tea = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._1);
    static readonly FoodTypeData Bun = FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0);

    // One row per sender: the call, where it lands, and whether the sender saves.
    static readonly (string Name, Action Send, string Expected, bool Saved)[] Senders =
    {
        ("mission coins", () => MissionUpdateHelper.UpdateEarnedCoin(120), "mission Map01_earnCoin=120", true),
        ("mission bin", MissionUpdateHelper.UpdateMissionDispose, "mission Map01_dispose=1", true),
        ("mission wheel", MissionUpdateHelper.UpdateFortuneWheel, "mission Common_spin=1", true),
        ("mission upgrade", () => MissionUpdateHelper.UpdateUpgradeKitchenOrInterior(7), "mission Map07_upgrade=1", true),
        ("mission serve", () => MissionUpdateHelper.UpdateServeFood(Tea), "mission Map01_serve_Drink_1=1", true),
        ("map serve", () => AchievementUpdateHelper.UpdateServe(Bun), "map serve_Plate_0=1", false),
        ("map roll", AchievementUpdateHelper.UpdateRoll, "map roll=1", false),
        ("map tap", AchievementUpdateHelper.UpdateTap, "map tap=1", false),
        ("map bin", AchievementUpdateHelper.UpdateDispose, "map dispose=1", false),
        ("map burn", AchievementUpdateHelper.UpdateItemBurned, "map itemburned=1", false),
        ("sign in", GeneralAchievementUpdateHelper.UpdateLoginWithFacebook, "general loginfacebook=1", true),
        ("maps done", () => GeneralAchievementUpdateHelper.UpdateCompletedMaps(2), "general compMap=2", true),
        ("maps starred", () => GeneralAchievementUpdateHelper.UpdateCompleted3StarMaps(1), "general comp3StarMap=1", true),
        ("three stars", () => GeneralAchievementUpdateHelper.UpdateCountOfDiff3Stars(14), "general diff3Star=14", true),
        ("coins", () => GeneralAchievementUpdateHelper.UpdateEarnedCoin(90), "general earnedCoin=90", true),
        ("map reward", () => GeneralAchievementUpdateHelper.UpdateMapReward(60), "general mapReward=60", true),
        ("spend", () => GeneralAchievementUpdateHelper.UpdateSpendKitchenOrInterior(400), "general spendKitchenOrInterior=400", true),
        ("bought maps", () => GeneralAchievementUpdateHelper.UpdateUnlockedMaps(3), "general unlockedMap=3", true),
        ("experience", () => GeneralAchievementUpdateHelper.UpdateReachedLevels(6), "general reachedLevel=6", true),
        ("gift sent", GeneralAchievementUpdateHelper.UpdateSendGifts, "general sendGift=1", true),
        ("gift got", GeneralAchievementUpdateHelper.UpdateReceiveGifts, "general receiveGift=1", true),
        ("wheel", GeneralAchievementUpdateHelper.UpdateFortuneWheel, "general fortuneWheel=1", true),
        ("bin", GeneralAchievementUpdateHelper.UpdateDispose, "general generalDispose=1", true),
        ("burn", GeneralAchievementUpdateHelper.UpdateBurn, "general generalBurn=1", true),
        ("lost", () => GeneralAchievementUpdateHelper.UpdateLoseCustomers(2), "general lostCustomers=2", true),
        ("drink", GeneralAchievementUpdateHelper.UpdateServedDrink, "general servedDrink=1", true),
        ("streak", GeneralAchievementUpdateHelper.UpdateDailyBonusStreak, "general dayStreak=1", true),
        ("bonus", () => GeneralAchievementUpdateHelper.UpdateDailyBonusEarning(250), "general dailyEarn=250", true),
    };

    /// <summary>
    /// The rows hold delegates, so the theory is given their names and looks each row up again.
    /// Names must be unique, since Single throws on a duplicate.
    /// </summary>
    public static IEnumerable<object[]> SenderNames() => Senders.Select(s => new object[] { s.Name });

    [Theory]
    [MemberData(nameof(SenderNames))]
    public void EverySenderCarriesAKeyOfTheVocabularyToItsManager(string name)
    {
        var (_, send, expected, saved) = Senders.Single(s => s.Name == name);
        var goals = new GameObject("Goals").AddComponent<GoalRecorder>();
        send();
        Assert.Equal(new[] { expected }, goals.Events);
        // The word before the space is the manager kind. A saving sender must save exactly once,
        // after its update; the others must leave Saves empty.
        Assert.Equal(saved ? new[] { expected.Split(' ')[0] } : Array.Empty<string>(), goals.Saves);
        // Cuts "mission Map01_earnCoin=120" down to Map01_earnCoin and checks it against the known
        // keys, so a sender with a new key needs that key registered too.
        Assert.True(ProgressKeys.IsKnown(expected.Split(' ')[1].Split('=')[0]));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WithoutManagersTheFeedsLogAndTheKitchenSendsDropQuietly()
    {
        MissionUpdateHelper.UpdateMissionDispose();
        GeneralAchievementUpdateHelper.UpdateBurn();
        AchievementUpdateHelper.UpdateTap();
        AchievementUpdateHelper.UpdateLevelAchievements();
        AchievementUpdateHelper.UpdateLevelEnd(1, 2, 3, 4);
        // The whole log is compared in order, so a call that drops its event quietly shows by
        // having no line here, and an extra message fails the test.
        Assert.Equal(new[]
        {
            "AchievementUpdateHelper: AchievementUpdateHelper did NOT find an achievement manager",
            "AchievementUpdateHelper: AchievementUpdateHelper did NOT find a general achievement manager",
            "AchievementUpdateHelper: A GamePlayController is required to perform update",
            "GamePlayController: AchievementManager is missing in the map!",
            "GamePlayController: AchievementManager is missing in the map!",
        }, log.Lines.Select(l => l.Line));
    }

    [Fact]
    public void TheLevelEndHandsItsFourCountsToBothAchievementListsAndSavesThem()
    {
        var goals = new GameObject("Goals").AddComponent<GoalRecorder>();
        AchievementUpdateHelper.UpdateLevelEnd(2, 9, 1, 5);
        var counts = new[] { "3star=2", "served=9", "nonserved=1", "completedlevels=5" };
        Assert.Equal(counts.Select(c => "map " + c).Concat(counts.Select(c => "general " + c)), goals.Events);
        // Labels come from the latest update, so this order proves that the map list is saved
        // before the general one is updated. Two saves at the very end would both read "general".
        Assert.Equal(new[] { "map", "general" }, goals.Saves);
    }

    static DataManager Map(int map, params (string Name, int Level)[] levels)
    {
        var data = new DataManager(map);
        // Levels are written in order and a repeated name overwrites the earlier one. The cases
        // below use this: appending ("Fryer", 3) lowers a Fryer already set to 4.
        foreach (var (name, level) in levels) data.UpgradeInfo!.UpgradeValues[name] = level;
        return data;
    }

    /// <summary>
    /// Each row gives a map, its levels, and the expected upgrade_all and upgrade_all_interiors
    /// flags as 1 or 0. Level 4 is the top.
    /// </summary>
    public static IEnumerable<object[]> Upgrades()
    {
        // Map 1: nine dishes and five stations, all upgradable; three interiors.
        var dishes = new[] { "Plate_0", "Food_0", "Food_1", "Ingredient_0", "Ingredient_1", "Ingredient_2", "SideFood_0", "Drink_0", "Drink_1" };
        var stations = new[] { "Cooker_0", "Fryer", "Heater", "PlateSlot", "DrinkMachine" };
        var interiors = new[] { "CustomerTime_0", "LevelTime_0", "TipAmount_0" };
        (string, int)[] All(IEnumerable<string> names, int level) => names.Select(n => (n, level)).ToArray();
        yield return new object[] { 1, All(dishes.Concat(stations).Concat(interiors), 4), 1, 1 };
        // No interiors are raised here, but that is not what makes the first flag 0: the map 3 row
        // without interiors still expects 1. The Fryer at 3 does it.
        yield return new object[] { 1, All(dishes.Concat(stations), 4).Append(("Fryer", 3)).ToArray(), 0, 0 };
        // The two flags are independent: interiors at the top set the second while dishes and
        // stations hold the first at 0.
        yield return new object[] { 1, All(interiors, 4), 0, 1 };
        // Map 3's dough is never bought (it follows the pizza): everything else at the top is all at the top.
        var pizzeria = new[] { "Plate_0", "Ingredient_0", "Ingredient_1", "Ingredient_2", "Ingredient_3", "Ingredient_4", "Plate_1", "Drink_0",
                               "ReadyToServe_0", "Cooker_1", "TapBoard_0", "PlateSlot_1", "Heater", "DrinkMachine" };
        yield return new object[] { 3, All(pizzeria, 4), 1, 0 };
        yield return new object[] { 3, All(pizzeria, 4).Append(("Heater", 2)).ToArray(), 0, 0 };
        // The test kitchen's placeholder plate never upgrades either.
        yield return new object[] { Tavrin.Tests.Kitchen.KitchenFixture.MapNumber, All(new[] { "Food_0", "Ingredient_0", "Drink_0", "Cooker_0", "DrinkMachine", "PlateSlot" }, 4), 1, 0 };
    }

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void TheUpgradeEventCountsLevelsAndWhetherAllAreAtTheTop(int map, (string, int)[] levels, int all, int allInteriors)
    {
        var data = Map(map, levels);
        var e = AchievementUpdateHelper.UpgradeEvent(data);
        Assert.Equal((all, allInteriors), (e["upgrade_all"], e["upgrade_all_interiors"]));
        // The event carries upgrades made rather than the level itself: level 4 is sent as 3, and
        // a Heater at 2 as 1.
        foreach (var (name, level) in data.UpgradeInfo!.UpgradeValues) Assert.Equal(level - 1, e["upgrade" + name]);
        Assert.All(e.Keys, k => Assert.True(ProgressKeys.IsKnown(k), k));

        var goals = new GameObject("Goals").AddComponent<GoalRecorder>();
        AchievementUpdateHelper.UpdateUpgradeStars(data, isInteriror: true);
        Assert.Empty(goals.Events); // an interior upgrade alone waits for the level list
        AchievementUpdateHelper.UpdateUpgradeStars(data, isInteriror: false);
        // The recorder is not cleared between the two calls, so this count shows that the second
        // call sent the full event once and the first added nothing.
        Assert.Equal(e.Count, goals.Events.Count);
        // One save for the two calls: the interior call must not save either.
        Assert.Equal(new[] { "map" }, goals.Saves);
    }

    [Fact]
    public void TheCollectorSendsTheSavedTotalsInOrderAndRefreshesTheProfile()
    {
        SaveManager.Init();
        foreach (var m in new[] { "Map02", "Map04" }) SaveManager.SaveIsMapPurchased(m, true);
        // The three-star count goes in at index 3 of StarCountForLevels, the slot for levels
        // finished with three stars.
        void Stats(string map, int completed, int stars, int threeStar, int served) => SaveManager.SaveMapInfo(map, SaveManager.MapInfoMain,
            new MapInfo { CompletedLevelCount = completed, TotalStarCount = stars, StarCountForLevels = new[] { 0, 0, 0, threeStar }, TotalServedCustomers = served });
        Stats("Map01", 40, 120, 40, 500);
        Stats("Map02", 12, 30, 6, 80);
        Stats("Map04", 3, 9, 3, 20);
        Stats("Map06", 40, 100, 11, 300); // saved but not bought: counts for the totals, not the three-star sum
        SaveManager.SetLoginType(new List<string> { "Facebook" });
        new GameObject("Common").AddComponent<CommonDataManager>();
        // The common data and the recorder are added before the collector, so both are in place
        // whenever its work starts, on being added or during the engine step.
        var goals = new GameObject("Goals").AddComponent<GoalRecorder>();

        var collector = new GameObject("Collector").AddComponent<GeneralDataCollecter>();
        Tavrin.Platform.Engine.Step(0.02f);

        Assert.Same(collector, GeneralDataCollecter.Instance);
        // Two maps have 40 levels completed, Map01 and Map06, and only Map01 has three stars on
        // 40. Map01 counts as unlocked beside the two bought, giving 3. The three-star sum is 40 +
        // 6 + 3 = 49, without the 11 of Map06.
        Assert.Equal(new[] { "general compMap=2", "general comp3StarMap=1", "general unlockedMap=3", "general loginfacebook=1", "general diff3Star=49" }, goals.Events);
        var profile = CommonDataManager.Instance!.CommonProfileInfo;
        // Here the unbought map does count: 120 + 30 + 9 + 100 = 259 stars become TotalEggs, and
        // 500 + 80 + 20 + 300 = 900 customers were served.
        Assert.Equal((259, 900), (profile.TotalEggs, profile.TotalHappyCustomers));
    }
}
