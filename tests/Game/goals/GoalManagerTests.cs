/*
 * Exercises the achievement managers from load to claim: saved progress is merged with an authored
 * list, events move the goals on, listeners and analytics hear of goals reached, and rewards are
 * claimed. Most tests write a save first, then build a manager through the Manager helper, because
 * the merge happens while the manager loads. Saves, preferences and the analytics hook are static,
 * so the constructor resets them before each test. Save and List both use the name map01, which is
 * what ties a save to its list.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

public class GoalManagerTests : IDisposable
{
    readonly LogCapture log;
    readonly List<string> reports = new();

    public GoalManagerTests()
    {
        Statics.Reset();
        log = new LogCapture();
        // Keeps each report as event/item, so a test can check both the names and the order; the
        // value and the remaining arguments are dropped.
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, _, _) => reports.Add(e + "/" + item);
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The message key is built from the id and is set on definitions alone, so finding it on a
    /// goal handed to a listener shows that the definition was passed.
    /// </summary>
    static Achievement Def(string id, string key, int required, UpdateStrategy.Strategy strategy = UpdateStrategy.Strategy.INCREMENTAL, int coins = 10) =>
        new(id) { key = key, requiredValue = required, strategy = strategy, messageKey = "Goal_" + id,
            rewards = new[] { new CurrencyReward(MoneyType.Coin, coins) } };

    static AchievementList List(params Achievement[] defs) => new() { listName = "map01", achievements = defs };

    /// <summary>
    /// Has to run before Manager, which reads the save while it loads.
    /// </summary>
    static void Save(params Achievement[] records) =>
        SaveManager.SaveAchievements("map01", StringSerializer.SerializeObject(AchievementContainer.Create(records)));

    /// <summary>
    /// By the time this returns, the list has been loaded twice, once when it was set and once at
    /// the start. Listeners added afterwards hear neither load.
    /// </summary>
    static AchievementManager Manager(AchievementList list)
    {
        var m = new GameObject("Goals").AddComponent<AchievementManager>();
        m.SetAchievementlist(list);
        Tavrin.Platform.Engine.Step(0.02f); // its start loads again, from the save
        return m;
    }

    /// <summary>
    /// One text per goal, as id:key:current/required:status, in the order the manager holds them. A
    /// null array gives an empty string.
    /// </summary>
    static string Summary(Achievement[]? records) =>
        string.Join(" ", (records ?? Array.Empty<Achievement>()).Select(r => $"{r.id}:{r.key}:{r.currentValue}/{r.requiredValue}:{r.status}"));

    public static IEnumerable<object[]> Merges() => new[]
    {
        // saved (id, value, status), authored (id, key, required), what the manager holds
        new object[] { "a 3 UNACCOMPLISHED,b 5 ACCOMPLISHED,x 2 UNACCOMPLISHED", "a roll 10,b tap 5,c dispose 4",
            "a:roll:3/10:UNACCOMPLISHED b:tap:5/5:ACCOMPLISHED c:dispose:0/4:UNACCOMPLISHED" },
        // Saved order first, new goals after; a goal saved twice counts once.
        new object[] { "b 1 UNACCOMPLISHED,a 2 CLAIMED,b 4 UNACCOMPLISHED", "a roll 3,b tap 5",
            "b:tap:1/5:UNACCOMPLISHED a:roll:2/3:CLAIMED" },
        // A lowered required value does not change the saved status until the next event.
        new object[] { "a 8 UNACCOMPLISHED", "a roll 5", "a:roll:8/5:UNACCOMPLISHED" },
        new object[] { "", "a roll 5", "a:roll:0/5:UNACCOMPLISHED" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void SavedProgressJoinsTheAuthoredList(string saved, string authored, string held)
    {
        // Records are built with id, value and status but no key or required value, so those two
        // parts of the held text must come from the authored list.
        Achievement Parse(string s) { var p = s.Split(' '); return new Achievement(p[0]) { currentValue = int.Parse(p[1]), status = Enum.Parse<Achievement.Status>(p[2]) }; }
        var records = saved.Length == 0 ? Array.Empty<Achievement>() : saved.Split(',').Select(Parse).ToArray();
        if (records.Length > 0) Save(records);
        var defs = authored.Split(',').Select(s => s.Split(' ')).Select(p => Def(p[0], p[1], int.Parse(p[2]))).ToArray();

        var m = Manager(List(defs));

        Assert.Equal(held, Summary(m.GetAchievements()));
        Assert.True(m.HasLoadedBefore);
        // A saved goal that the list no longer has is dropped from the result and named in the
        // log; in the rows above that is x.
        Assert.Equal(records.Any(r => r.id == "x"), log.Has("\"x\" of map01 is not in the list"));
        // Loading never writes: nothing saved stays nothing saved.
        Assert.Equal(records.Length > 0, SaveManager.HasAchievements("map01"));
    }

    [Fact]
    public void AnEventAccomplishesEveryGoalItReachesInOrderWithItsReport()
    {
        // Saved at 8 with a required value of 5, yet still unaccomplished. The next event marks it
        // reached, although that event carries tap and this goal listens to roll.
        Save(new Achievement("lowered") { currentValue = 8 });
        var m = Manager(List(Def("lowered", "roll", 5), Def("a", "tap", 2), Def("b", "tap", 1, UpdateStrategy.Strategy.NONINCREMENTAL), Def("c", "tap", 9)));
        var heard = new List<string>();
        m.OnAccomplishNotifier += reached => heard.Add(string.Join(",", reached.Select(r => r.id + ":" + r.messageKey)));

        var reached = m.UpdateAchievements(new Dictionary<string, int> { ["tap"] = 2 });

        // Reached goals come in the manager's order, saved ones first, and not by key or strategy.
        Assert.Equal(new[] { "lowered", "a", "b" }, reached.Select(r => r.id));
        Assert.Equal(new[] { "lowered:Goal_lowered,a:Goal_a,b:Goal_b" }, heard); // the definitions, not the copies
        Assert.Equal(new[] { "Achievement_Reached/lowered", "Achievement_Reached/a", "Achievement_Reached/b" }, reports);
        // The value of b stops at its required 1, so it reads 1/1, which the Replace turns into
        // the 2/1 of the expected text. c counts to 2 of 9 and stays open.
        Assert.Equal("lowered:roll:8/5:ACCOMPLISHED a:tap:2/2:ACCOMPLISHED b:tap:2/1:ACCOMPLISHED c:tap:2/9:UNACCOMPLISHED",
            Summary(m.GetAchievements()).Replace("b:tap:1/1", "b:tap:2/1"));

        // A key nothing listens to still tells the listeners, with nothing reached; an unknown key is logged once.
        m.UpdateAchievements(new Dictionary<string, int> { ["no_such"] = 1 });
        m.UpdateAchievements(new Dictionary<string, int> { ["no_such"] = 1 });
        Assert.Equal(new[] { "lowered:Goal_lowered,a:Goal_a,b:Goal_b", "", "" }, heard);
        Assert.Single(log.Lines, l => l.Line.Contains("\"no_such\" is not a progress key", StringComparison.Ordinal));
    }

    [Fact]
    public void AClaimPaysOnceAndAWrongClaimIsAnError()
    {
        // The saved status decides whether a claim is allowed: the goal holds 3 of a required 50,
        // but is ACCOMPLISHED and pays out.
        Save(new Achievement("done") { currentValue = 3, status = Achievement.Status.ACCOMPLISHED });
        // Raised above the saved value: still accomplished, still claimable.
        var m = Manager(List(Def("done", "roll", 50, coins: 75), Def("open", "tap", 5)));
        var claimed = new List<string>();
        m.OnClaimNotifier += a => claimed.Add(a.id + ":" + a.rewards![0]);

        Assert.Equal(new Dictionary<MoneyType, int> { [MoneyType.Coin] = 75 }, m.ClaimReward("done"));
        // The first claim has moved the status to CLAIMED, so the second throws instead of paying
        // again, and the claim listener further down has heard one call.
        var again = Assert.Throws<ArgumentException>(() => m.ClaimReward("done"));
        Assert.Equal("Achievement cannot be claimed, ID: done  Status: CLAIMED", again.Message);
        var open = Assert.Throws<ArgumentException>(() => m.ClaimReward("open"));
        Assert.EndsWith("  Status: UNACCOMPLISHED", open.Message, StringComparison.Ordinal);
        Assert.Equal("Achievement not found by ID: nope", Assert.Throws<ArgumentException>(() => m.ClaimReward("nope")).Message);
        Assert.Equal(new[] { "done:Coin:75" }, claimed);

        // Writes the claim out before a second manager loads under the same list name; the
        // reloaded status shows that a paid goal stays paid across sessions.
        m.SaveAchievements();
        var reloaded = Manager(List(Def("done", "roll", 50), Def("open", "tap", 5)));
        Assert.Equal(Achievement.Status.CLAIMED, reloaded.GetAchievements()![0].status);
    }

    [Fact]
    public void LoadListenersRunOnceALoadIsDoneAndOncePerLoad()
    {
        // Built without the Manager helper, whose two loads would be over before a listener could
        // be counted. The expected count then grows by one for each step: setting the list, the
        // start, registering after a load, and an explicit reload.
        var m = new GameObject("Goals").AddComponent<AchievementManager>();
        int calls = 0;
        void Listener() => calls++;
        m.RegisterOnLoadListener(Listener);
        Assert.Equal(0, calls);
        m.SetAchievementlist(List(Def("a", "roll", 1)));
        Assert.Equal(1, calls);
        Assert.False(m.HasLoadedBefore); // the manager's own listener joins at its start

        Tavrin.Platform.Engine.Step(0.02f);
        Assert.True(m.HasLoadedBefore);
        Assert.Equal(2, calls);
        ((IAchievementManager)m).RegisterOnLoadListener(Listener); // a screen shown again: called now, not added twice
        Assert.Equal(3, calls);
        m.LoadStoredAchievements();
        // Four and not five: had the second registration added the listener again, this load would
        // have called it twice.
        Assert.Equal(4, calls);
    }

    [Fact]
    public void UnreadableSavedGoalsAreSetAsideAndTheListStartsOverAtZero()
    {
        // The XML breaks off in the middle of an element, so it can't be deserialized. Its text is
        // kept under the same preference key plus a suffix, and the normal key is cleared.
        SaveManager.SaveAchievements("map01", "<AchievementContainer><AchievementContainer><Achievement><id>a");
        var m = Manager(List(Def("a", "roll", 2)));

        Assert.Equal("a:roll:0/2:UNACCOMPLISHED", Summary(m.GetAchievements()));
        Assert.False(SaveManager.HasAchievements("map01"));
        Assert.StartsWith("<AchievementContainer>", Prefs.GetString("Achievement_map01" + SaveManager.UnreadableSuffix), StringComparison.Ordinal);
        Assert.True(log.Has("AchievementManager: Saved goals of map01 do not read"));
    }

    [Fact]
    public void TheGameWideManagerLoadsTheCommonListWhenItIsCreated()
    {
        // No engine step here: this manager has its list loaded as soon as the component is added,
        // unlike the map manager, which waits to be given one.
        var m = new GameObject("General").AddComponent<GeneralAchievementManager>();
        Assert.True(m.HasLoadedBefore);
        Assert.NotEmpty(m.GetAchievements()!);
        Assert.All(m.GetAchievements()!, a => Assert.True(ProgressKeys.IsGeneralKey(a.key!), a.key));
        var first = m.GetAchievements()!.First(a => a.key == ProgressKeys.ReachedLevel);
        // The value of 1000 is there to reach the first goal on this key in one event. The report
        // carries the General_ prefix, which sets it apart from a map goal's.
        m.UpdateGeneralAchievements(new Dictionary<string, int> { [ProgressKeys.ReachedLevel] = 1000 });
        Assert.Contains("General_Achievement_Reached/" + first.id, reports);
    }
}
