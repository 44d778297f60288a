/*
 * Exercises the three mission slots of MissionManager: the first fill by random draws, claiming,
 * the wait before a refill, and restoring saved slots. The fixture points ContentFiles.Root at a
 * temporary folder and writes small mission lists there, then Start installs the clock and the
 * random source and creates the manager. Tests move the clock by setting its Time and call
 * CheckAndFillMissionList to let the manager react. Dispose puts the shared content root back, so
 * it must run after each test.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Goals;

sealed class FakeClock : IGoalClock
{
    /// <summary>
    /// Null stands for "no time known": GetTheTime then returns null, while Now still gives a fixed
    /// date in 2000.
    /// </summary>
    public DateTime? Time;
    public DateTime? GetTheTime() => Time;
    public DateTime Now => Time ?? new DateTime(2000, 1, 1);
}

/// <summary>Hands out the draws a test scripts, and remembers the ranges asked for.</summary>
sealed class ScriptedRandom : Random
{
    readonly Queue<int> draws;
    public readonly List<(int, int)> Asked = new();

    public ScriptedRandom(params int[] draws) => this.draws = new Queue<int>(draws);

    public int Left => draws.Count;

    /// <summary>
    /// Replaces the two-argument Next, whose upper bound is exclusive, so a scripted 2 fits (0, 3)
    /// but fails (0, 2). The range is noted before the queue is checked, so Asked also holds a call
    /// that finds the script empty. Throwing there ends a manager that keeps redrawing.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        if (draws.Count == 0) throw new Xunit.Sdk.XunitException("more draws than scripted");
        var v = draws.Dequeue();
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }
}

/// <summary>Mission slots over small authored lists of its own, with a pinned clock.</summary>
public class MissionSlotTests : IDisposable
{
    static readonly DateTime T = new(2024, 5, 6, 12, 0, 0, DateTimeKind.Local);
    readonly TempFolder content = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the root as it was before
    /// the redirect.
    /// </summary>
    readonly string realRoot = ContentFiles.Root;
    readonly FakeClock clock = new() { Time = T };
    readonly LogCapture log;
    readonly List<string> reports = new();

    public MissionSlotTests()
    {
        Statics.Reset();
        log = new LogCapture();
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, _, _, _) => reports.Add(e + "/" + item);
        ContentFiles.Root = content.Path;
        Write("Common/MissionList", new MissionList { listName = "Mission" });
        // The lists differ in length (3, 2, 5 and 1), and the tests rely on it: wrap-round points
        // and the range of the common draw follow from these sizes.
        Write("Common/RandomDailyMissions", new MissionList { listName = "Common", achievements = Missions("c", "Common_spin", 3) });
        Write("Map01/MissionList", new MissionList { listName = "Map01", achievements = Missions("m1", "Map01_dispose", 2) });
        Write("Map03/MissionList", new MissionList { listName = "Map03", achievements = Missions("m3", "Map03_earnCoin", 5) });
        Write("Map07/MissionList", new MissionList { listName = "Map07", achievements = Missions("m7", "Map07_upgrade", 1) });
    }

    public void Dispose()
    {
        // The root is restored first, so it no longer points into the temporary folder when that
        // is disposed.
        ContentFiles.Root = realRoot;
        log.Dispose();
        content.Dispose();
    }

    /// <summary>Missions "{prefix}1".."{prefix}n", mission i needing i events and paying 10 i coins.</summary>
    static Achievement[] Missions(string prefix, string key, int n) => Enumerable.Range(1, n).Select(i => new Achievement(prefix + i)
    {
        key = key, requiredValue = i, strategy = UpdateStrategy.Strategy.INCREMENTAL, messageKey = "Goal_" + prefix,
        rewards = new[] { new CurrencyReward(MoneyType.Coin, 10 * i) },
    }).ToArray();

    void Write(string table, MissionList list)
    {
        // The table name holds a folder: "Map01/MissionList" needs "Data/Map01" to exist before
        // the file can be written.
        Directory.CreateDirectory(content.File("Data/" + Path.GetDirectoryName(table)));
        File.WriteAllText(content.File("Data/" + table + ".xml"), GoalTables.Write(list));
    }

    MissionManager Start(Random random)
    {
        // The services must be set before the component is added, because the slots are already
        // filled from them when AddComponent returns.
        GoalServices.Use(clock, random);
        return new GameObject("Missions").AddComponent<MissionManager>();
    }

    static string Slots(MissionManager m) => string.Join(",", m.GetAchievements()!.Select(a => a.id));

    /// <summary>Reaches and claims the mission of a slot, as the mission tab does.</summary>
    static Dictionary<MoneyType, int> ClaimSlot(MissionManager m, int slot)
    {
        var mission = m.GetAchievements()![slot];
        // Progress is addressed by key, not by slot. 100 is well above the largest requirement in
        // these lists, 5, so one event reaches the mission whatever it needs.
        m.UpdateMissions(new Dictionary<string, int> { [mission.key!] = 100 });
        var rewards = m.ClaimReward(mission.id!);
        // The claimed state is saved before the slot is emptied, and the mission's id is still
        // needed for the last step.
        m.SaveAchievements();
        m.EmptyClaimedSlots(mission.id!);
        return rewards;
    }

    [Fact]
    public void TheFirstPassFillsAllThreeSlotsAtOnceAndCountsTwo()
    {
        var m = Start(new Random(11));
        var slots = m.GetAchievements()!;
        Assert.Equal(3, slots.Length);
        Assert.All(slots, s => Assert.NotEqual(Achievement.EmptyId, s.id));
        Assert.Equal(3, slots.Select(s => s.id).Distinct().Count());
        // Three slots are filled but the daily count stands at two; a later claim lowers it to one
        // and a refill brings it back to two.
        Assert.Equal(2, SaveManager.GetDailyMissionCount());
        Assert.False(Prefs.HasKey("MissionTime_0")); // a refill does not stamp
        Assert.True(m.HasLoadedBefore);
        Assert.Same(m, MissionManager.Instance);
        // The list's look-up finds each slot's mission, with its reward.
        Assert.Same(slots[0], m.defaultAchievementList!.GetAchievementByID(slots[0].id!));
        Assert.NotNull(slots[0].messageKey);
        // Reads the store rather than the manager, which shows that the first fill has saved
        // itself without a call from the test.
        var saved = StringSerializer.DeserializeObject<AchievementContainer>(SaveManager.GetAchievements("Mission"))!;
        Assert.Equal(slots.Select(s => s.id), saved.data.Select(s => s.id));
    }

    [Fact]
    public void DrawsRotateThroughEachMapsListAndSkipMissionsAlreadyInASlot()
    {
        SaveManager.SaveIsMapPurchased("Map03", true);
        // The saved index counts from 0 and names the mission to offer next: 4 gives m35, the pick
        // wraps to 0 and gives m31, and 1 is left for the next time.
        SaveManager.SetLastMissionIndex("Map03", 4);
        // map 3 (its fifth), map 3 (round to its first), common c1, then for nothing else.
        var draws = new ScriptedRandom(2, 2, 0, 0);
        var m = Start(draws);
        Assert.Equal("m35,m31,c1", Slots(m));
        // A map pick takes one draw, for the source; its mission comes from the index. The common
        // list takes a second draw, which is why three slots use four numbers.
        Assert.Equal(1, SaveManager.GetLastMissionIndex("Map03"));
        Assert.Equal(0, draws.Left);
        // Map 1 and map 3 unlocked: three equally likely sources.
        Assert.Equal((0, 3), draws.Asked[0]);
        Assert.Equal((0, 3), draws.Asked[2]);
        Assert.Equal((0, 3), draws.Asked[3]); // the common list's own draw
    }

    [Fact]
    public void ARejectedDrawIsMadeAgainInFullAndAMapPickStillAdvances()
    {
        // slot 0: m11; slot 1: m12; slot 2: map 1 wraps round to m11 (rejected), then common c2.
        var draws = new ScriptedRandom(1, 1, 1, 0, 1);
        var m = Start(draws);
        Assert.Equal("m11,m12,c2", Slots(m));
        // Map 1 has two missions, so its index goes 0, 1, then back to 0 for the rejected m11.
        // That pick also counts, leaving 1.
        Assert.Equal(1, SaveManager.GetLastMissionIndex("Map01"));
        Assert.Equal(0, draws.Left);
        // Draw 4 is the pick inside the common list of three, with range (0, 3). The others choose
        // between the common list and map 1, hence (0, 2).
        Assert.All(draws.Asked.Where((_, i) => i != 4), a => Assert.Equal((0, 2), a));
    }

    [Fact]
    public void ListsThatOfferNothingNewLeaveTheSlotEmptyInsteadOfDrawingForever()
    {
        // The two open sources now hold one mission each, so there are two different missions for
        // three slots and the last cannot be filled.
        Write("Common/RandomDailyMissions", new MissionList { listName = "Common", achievements = Missions("c", "Common_spin", 1) });
        Write("Map01/MissionList", new MissionList { listName = "Map01", achievements = Missions("m1", "Map01_dispose", 1) });
        var m = Start(new Random(3));
        Assert.Equal(2, m.GetAchievements()!.Count(s => s.id != Achievement.EmptyId));
        Assert.Equal(Achievement.EmptyId, m.GetAchievements()!.Last().id);
        Assert.True(log.Has("MissionManager: No mission found in 64 draws"));
    }

    [Theory]
    [InlineData(239, false)]
    [InlineData(240, false)]
    [InlineData(241, true)]
    [InlineData(60 * 24 * 9, true)]
    public void AClaimedSlotWaitsStrictlyMoreThan240Minutes(int minutes, bool refilled)
    {
        var m = Start(new Random(5));
        // Claiming an hour after the start makes the two times differ, so the stamp checked below
        // must come from the claim.
        clock.Time = T.AddHours(1);
        var first = m.GetAchievements()![0].id;
        // Missions pay ten coins times their number, and the last digit of the id is that number:
        // c3 pays 30.
        Assert.Equal(new Dictionary<MoneyType, int> { [MoneyType.Coin] = 10 * int.Parse(first![^1..]) }, ClaimSlot(m, 0));
        Assert.Equal(Achievement.EmptyId, m.GetAchievements()![0].id);
        Assert.Equal(1, SaveManager.GetDailyMissionCount());
        Assert.Equal(T.AddHours(1), DateTime.FromBinary(SaveManager.GetMissionTime(0)));
        Assert.Contains("Mission_Reached/" + first, reports);

        clock.Time = T.AddHours(1).AddMinutes(minutes);
        m.CheckAndFillMissionList();
        // Handing the current slots back as the default list must not undo a refill or fill a
        // waiting slot.
        m.SetDefaultList(m.GetAchievements()!);
        Assert.Equal(refilled, m.GetAchievements()![0].id != Achievement.EmptyId);
        Assert.Equal(refilled ? 2 : 1, SaveManager.GetDailyMissionCount());
    }

    [Fact]
    public void AClockSetBackPastTheStampStartsTheWaitAgainFromTheNewTime()
    {
        var m = Start(new Random(5));
        ClaimSlot(m, 1);
        clock.Time = T.AddHours(-6); // set back: the slot must not wait until six hours ahead plus four
        m.CheckAndFillMissionList();
        Assert.Equal(Achievement.EmptyId, m.GetAchievements()![1].id);
        Assert.Equal(T.AddHours(-6), DateTime.FromBinary(SaveManager.GetMissionTime(1)));

        // Claimed at 12:00 and set back to 06:00, the clock now reads 10:01. That is still before
        // the first stamp, so the refill can only be measured from the new one.
        clock.Time = T.AddHours(-6).AddMinutes(241);
        m.CheckAndFillMissionList();
        Assert.NotEqual(Achievement.EmptyId, m.GetAchievements()![1].id);
    }

    [Fact]
    public void WithoutATimeNothingIsRefilledAndAnUnclaimedMissionNeverExpires()
    {
        var m = Start(new Random(9));
        var before = Slots(m);
        // Slot 2 is reached but left unclaimed, while slot 0 is claimed and emptied; thirty days
        // later slot 2 must hold the same mission, still accomplished.
        m.UpdateMissions(new Dictionary<string, int> { [m.GetAchievements()![2].key!] = 100 });
        m.SaveAchievements();
        ClaimSlot(m, 0);
        clock.Time = null;
        m.CheckAndFillMissionList();
        Assert.Equal(Achievement.EmptyId, m.GetAchievements()![0].id);

        clock.Time = T.AddDays(30);
        m.CheckAndFillMissionList();
        var slots = m.GetAchievements()!;
        Assert.Equal(before.Split(',')[2], slots[2].id);
        Assert.Equal(Achievement.Status.ACCOMPLISHED, slots[2].status);
    }

    [Fact]
    public void SavedSlotsAreRestoredFromTheListTheirKeyNames()
    {
        var saved = new[]
        {
            new Achievement("c2") { key = "Common_spin", currentValue = 1 },
            new Achievement("m71") { key = "Map07_upgrade", status = Achievement.Status.ACCOMPLISHED },
            new Achievement("gone") { key = "Map03_earnCoin", currentValue = 4 },
        };
        // Only ids, keys and progress are saved here, so the texts, requirements and rewards
        // checked below must come from the lists. Map 7 is not bought, yet its list is still used.
        SaveManager.SaveAchievements("Mission", StringSerializer.SerializeObject(AchievementContainer.Create(saved)));
        // With an empty script any draw throws, so restoring three occupied slots must not ask for
        // one.
        var m = Start(new ScriptedRandom());

        var slots = m.GetAchievements()!;
        Assert.Equal(("Goal_c", 2, 1, 20), (slots[0].messageKey, slots[0].requiredValue, slots[0].currentValue, slots[0].rewards![0].amount));
        Assert.Equal(("Goal_m7", Achievement.Status.ACCOMPLISHED), (slots[1].messageKey, slots[1].status));
        // No longer in its list: kept as saved, reached by the next mission event of any key, worth nothing.
        Assert.Equal((0, 4, (string?)null), (slots[2].requiredValue, slots[2].currentValue, slots[2].messageKey));
        m.UpdateMissions(new Dictionary<string, int> { ["Map01_dispose"] = 1 });
        Assert.Equal(new Dictionary<MoneyType, int> { [MoneyType.Coin] = 0 }, m.ClaimReward("gone"));
        // The event above had another key, so c2 still stands at 1 of 2 and its claim is refused.
        Assert.Equal("Mission cannot be claimed, ID: c2  Status: UNACCOMPLISHED", Assert.Throws<ArgumentException>(() => m.ClaimReward("c2")).Message);
    }

    [Fact]
    public void UnreadableSavedSlotsAreSetAsideAndThreeNewMissionsDrawn()
    {
        SaveManager.SaveAchievements("Mission", "not xml at all");
        var m = Start(new Random(2));
        Assert.Equal(3, m.GetAchievements()!.Count(s => s.id != Achievement.EmptyId));
        // The unreadable text is kept under a second key, so drawing new missions does not lose
        // it.
        Assert.Equal("not xml at all", Prefs.GetString("Achievement_Mission" + SaveManager.UnreadableSuffix));
        Assert.True(log.Has("MissionManager: Saved goals of Mission do not read"));
    }
}
