/*
 * Tests the goal records themselves, without a manager: how one achievement counts events, what
 * its copies carry, how lists find and total their records, and how a saved container and the
 * daily bonus look as text. Records count but leave their status alone, since that belongs to the
 * managers. The serialization tests compare exact text, so a renamed element or an extra field
 * fails them. A second class covers the goal descriptions and installs its own small term table
 * for that.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

public class GoalRecordTests
{
    /// <summary>
    /// The key is always k, so a test decides by the event's keys whether the goal should react.
    /// </summary>
    static Achievement Goal(UpdateStrategy.Strategy strategy, int current, int required) =>
        new("g") { key = "k", strategy = strategy, currentValue = current, requiredValue = required };

    /// <summary>
    /// INCREMENTAL adds up: 3 + 4 is 7, and 7 + 5 is 12, held at the required 10. Adding
    /// int.MaxValue to 2 must also end at 5, so the sum may not wrap round to a negative number.
    /// NONINCREMENTAL keeps the highest value seen: from 6, an event of 4 changes nothing, 8 raises
    /// it and 15 is held at 10.
    /// </summary>
    [Theory]
    // strategy, value before, required, events in turn (null: an event without the key), values after each
    [InlineData(UpdateStrategy.Strategy.INCREMENTAL, 3, 10, new[] { 4, 5 }, new[] { 7, 10 })]
    [InlineData(UpdateStrategy.Strategy.INCREMENTAL, 0, 5, new[] { 0, 2, int.MaxValue }, new[] { 0, 2, 5 })]
    [InlineData(UpdateStrategy.Strategy.NONINCREMENTAL, 6, 10, new[] { 4, 8, 15 }, new[] { 6, 8, 10 })]
    [InlineData(UpdateStrategy.Strategy.NONINCREMENTAL, 0, 3, new[] { 2, 1, 2 }, new[] { 2, 2, 2 })]
    public void StrategiesCountTowardsTheRequiredValueAndStopThere(UpdateStrategy.Strategy strategy, int current, int required,
        int[] events, int[] after)
    {
        var goal = Goal(strategy, current, required);
        var seen = new List<int>();
        foreach (var v in events)
        {
            goal.UpdateStatus(new Dictionary<string, int> { ["k"] = v, ["other"] = 99 });
            seen.Add(goal.currentValue);
        }
        Assert.Equal(after, seen);
        Assert.Equal(Achievement.Status.UNACCOMPLISHED, goal.status); // the managers decide the status
    }

    [Theory]
    [InlineData(UpdateStrategy.Strategy.INCREMENTAL)]
    [InlineData(UpdateStrategy.Strategy.NONINCREMENTAL)]
    public void AnEventWithoutTheKeyLeavesTheGoalAlone(UpdateStrategy.Strategy strategy)
    {
        var goal = Goal(strategy, 3, 10);
        // Keys must match exactly: neither another case nor a longer key that starts the same
        // moves the goal.
        goal.UpdateStatus(new Dictionary<string, int> { ["K"] = 5, ["k_"] = 5 });
        Assert.Equal(3, goal.currentValue);
        // A goal that was given no key doesn't react to an event entry with an empty name either.
        var keyless = new Achievement(Achievement.EmptyId) { strategy = strategy };
        keyless.UpdateStatus(new Dictionary<string, int> { [""] = 5 });
        Assert.Equal(0, keyless.currentValue);
    }

    [Fact]
    public void AnUnknownStrategyIsRefusedAndTheGoalStaysAsItWas()
    {
        // The cast makes a strategy outside the enumeration. The update throws before the value is
        // touched, so the goal is left at 3.
        var goal = Goal((UpdateStrategy.Strategy)7, 3, 10);
        var e = Assert.Throws<ArgumentException>(() => goal.UpdateStatus(new Dictionary<string, int> { ["k"] = 1 }));
        Assert.Equal("Proper Update Strategy must be provided.", e.Message);
        Assert.Equal(3, goal.currentValue);
    }

    [Fact]
    public void ANewGoalAndItsCopies()
    {
        var fresh = new Achievement();
        Assert.Equal((UpdateStrategy.Strategy.NONINCREMENTAL, Achievement.Status.UNACCOMPLISHED, 0), (fresh.strategy, fresh.status, fresh.currentValue));
        Assert.Empty(fresh.messageParameters);
        Assert.True(fresh.IsAchieved()); // required 0: reached by the next update of its manager

        var source = new Achievement("a") { key = "k", requiredValue = 4, strategy = UpdateStrategy.Strategy.INCREMENTAL, messageKey = "m",
            messageParameters = new[] { "p" }, rewards = new[] { new CurrencyReward(MoneyType.Diamond, 2) } };
        // Clone with an argument fills this record from the source, texts and rewards included.
        // Replacing elements in the copy's arrays and counting on it must leave the source
        // unchanged, so the arrays may not be shared.
        var full = new Achievement();
        full.Clone(source);
        full.rewards![0] = new CurrencyReward(MoneyType.Coin, 9);
        full.messageParameters[0] = "q";
        full.UpdateStatus(new Dictionary<string, int> { ["k"] = 3 });
        Assert.Equal(("p", MoneyType.Diamond, 0), (source.messageParameters[0], source.rewards[0].type, source.currentValue));
        Assert.Equal((3, "m", 4), (full.currentValue, full.messageKey, full.requiredValue));

        // Clone without an argument returns a lighter copy: id, key, required value and strategy,
        // but no message key and no rewards.
        var progressOnly = source.Clone();
        Assert.Equal(("a", "k", 4, UpdateStrategy.Strategy.INCREMENTAL), (progressOnly.id, progressOnly.key, progressOnly.requiredValue, progressOnly.strategy));
        Assert.Null(progressOnly.messageKey);
        Assert.Null(progressOnly.rewards);

        // Copying from a record whose rewards are null gives a single reward of 0 coins, so
        // GetRewards on the result has an entry to return.
        var bare = new Achievement();
        bare.Clone(progressOnly);
        Assert.Equal(new[] { new CurrencyReward(MoneyType.Coin, 0) }, bare.rewards);
        Assert.Equal(new Dictionary<MoneyType, int> { [MoneyType.Coin] = 0 }, bare.GetRewards());
    }

    [Fact]
    public void RewardsTextAndEquality()
    {
        var coins = new CurrencyReward(MoneyType.Coin, 50);
        Assert.Equal("Coin:50", coins.ToString());
        Assert.False(coins.Equals(new CurrencyReward(MoneyType.Diamond, 50)));
        Assert.False(coins.Equals((CurrencyReward?)null));
        Assert.True(coins.Equals(new CurrencyReward(coins)));
        var profile = new ProfileInfo();
        Assert.Equal((0, 0, 0, 0), (profile.TotalEarnedCoins, profile.TotalOrderedItems, profile.TotalEggs, profile.TotalHappyCustomers));
    }

    [Fact]
    public void TheDailyBonusTravelsAsWholeUnixSecondsUnderItsShortNames()
    {
        // Noon UTC on that day is 1709294400 seconds after the epoch. The JSON names differ from
        // the property names, and reading back uses the short ones too, so changing them would
        // leave stored bonuses unread.
        var info = new DailyBonusInfo(new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc), 4);
        Assert.Equal("{\"bDate\":1709294400,\"bIndx\":4}", System.Text.Json.JsonSerializer.Serialize(info));
        var back = System.Text.Json.JsonSerializer.Deserialize<DailyBonusInfo>("{\"bDate\":5,\"bIndx\":2}")!;
        Assert.Equal((5L, 2), (back.bonusEpochTime, back.bonusIndex));
    }

    // What a saved goal list looks like on disk; anything else breaks the cloud copy and older saves.
    const string SavedContainer =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<AchievementContainer xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <AchievementContainer>\n" +
        "    <Achievement>\n" +
        "      <id>map01_serve</id>\n" +
        "      <current>7</current>\n" +
        "      <key>serve_Plate_0</key>\n" +
        "      <status>ACCOMPLISHED</status>\n" +
        "    </Achievement>\n" +
        "    <Achievement>\n" +
        "      <id>empty</id>\n" +
        "      <current>0</current>\n" +
        "      <status>UNACCOMPLISHED</status>\n" +
        "    </Achievement>\n" +
        "  </AchievementContainer>\n" +
        "</AchievementContainer>";

    [Fact]
    public void ASavedContainerCarriesOnlyIdCurrentKeyAndStatus()
    {
        // Sets the fields that must not be written as well, such as the required value, texts and
        // rewards, so that any of them leaking into the save breaks the comparison.
        var goal = new Achievement("map01_serve") { key = "serve_Plate_0", currentValue = 7, requiredValue = 10, status = Achievement.Status.ACCOMPLISHED,
            strategy = UpdateStrategy.Strategy.INCREMENTAL, messageKey = "Goal_Serve", messageParameters = new[] { "Bun" },
            rewards = new[] { new CurrencyReward(MoneyType.Coin, 100) } };
        // The second record has no key, so its key element is left out altogether, and it comes
        // back as null.
        var container = AchievementContainer.Create(new[] { goal, new Achievement(Achievement.EmptyId) });

        // Line ends are made the same first, so the comparison doesn't depend on the platform the
        // test runs on.
        var text = StringSerializer.SerializeObject(container).Replace("\r\n", "\n");
        Assert.Equal(SavedContainer, text);

        var back = StringSerializer.DeserializeObject<AchievementContainer>(text)!;
        var read = back.GetAchievementByID("map01_serve")!;
        Assert.Equal(("serve_Plate_0", 7, Achievement.Status.ACCOMPLISHED), (read.key, read.currentValue, read.status));
        // What the save leaves out comes back with a new record's defaults, which is why a loaded
        // record needs its authored definition beside it.
        Assert.Equal((0, UpdateStrategy.Strategy.NONINCREMENTAL, null, 0), (read.requiredValue, read.strategy, read.messageKey, read.messageParameters.Length));
        Assert.Null(read.rewards);
        Assert.Null(back.data[1].key);
        // Looking up an id is case-sensitive.
        Assert.Null(back.GetAchievementByID("MAP01_SERVE"));
    }

    [Fact]
    public void ListsLookUpTheirOwnRecords()
    {
        var a = new Achievement("a") { key = "k" };
        // Two records share an id: a mission list returns the later one, while an achievement list
        // further down refuses the duplicate with an ArgumentException.
        var missions = new MissionList { achievements = new[] { a, new Achievement("a") { key = "later" } } };
        Assert.Equal("later", missions.GetAchievementByID("a")!.key);
        // A list whose array is null answers that it has no such goal and doesn't throw.
        Assert.False(new MissionList { achievements = null! }.HasAchievement("a"));
        var list = new AchievementList { achievements = new[] { a } };
        Assert.Same(a, list.GetAchievementByID("a"));
        Assert.Throws<ArgumentException>(() => new AchievementList { achievements = new[] { a, a } }.HasAchievement("a"));

        var replaced = new Achievement("b") { key = "k" };
        missions.achievements = new[] { replaced };
        // The lookup is kept apart from the array, so it is rebuilt after the array is replaced;
        // then the new record is found and the old one is gone.
        missions.SetAchievementDict();
        Assert.Same(replaced, missions.GetAchievementByID("b"));
        Assert.False(missions.HasAchievement("a"));
    }

    [Fact]
    public void TotalsAddUpCoinsAndDiamondsOfEveryRecord()
    {
        // Covers a record without rewards, which adds nothing, and a ticket reward, which enters
        // neither total: 10 + 5 coins and 1 diamond remain.
        var list = new MissionList { achievements = new[]
        {
            new Achievement("a") { rewards = new[] { new CurrencyReward(MoneyType.Coin, 10), new CurrencyReward(MoneyType.Diamond, 1) } },
            new Achievement("b"),
            new Achievement("c") { rewards = new[] { new CurrencyReward(MoneyType.Coin, 5), new CurrencyReward(MoneyType.Ticket, 3) } },
        } };
        list.UpdateRewardTotals();
        Assert.Equal((15, 1), (list.totalCoins, list.totalDiamonds));
    }
}

/// <summary>
/// Checks how GetMessage turns a term and its parameters into the text a player reads.
/// </summary>
public class GoalMessageTests
{
    /// <summary>
    /// Installs the terms after the reset, so each test starts with just these. Goal_Broken asks
    /// for a parameter {3} that no test supplies, and its Arabic cell is empty.
    /// </summary>
    public GoalMessageTests()
    {
        Statics.Reset();
        var terms = new TermTable();
        terms.Read("Key\tEnglish [en]\tArabic [ar]\n" +
                   "Goal_Serve\tServe {0} {1}\tقدم {0} {1}\n" +
                   "Bun\tburgers\tبرغر\n" +
                   "Goal_Broken\tServe {0} {3}\t\n", "test.tsv");
        Tavrin.Platform.Localization.Use(terms);
    }

    /// <summary>
    /// The required value fills {0} and the first parameter {1}, translated if it is a term and
    /// used as written if not. A missing or null term falls back to the goal's id, g. When the
    /// template can't be filled, as with {3} in Goal_Broken, it comes back with its placeholders
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("Goal_Serve", "Bun", "Serve 20 burgers")]
    [InlineData("Goal_Serve", "plain words", "Serve 20 plain words")]
    [InlineData("No_Such_Term", "Bun", "g")]
    [InlineData(null, "Bun", "g")]
    [InlineData("Goal_Broken", "Bun", "Serve {0} {3}")]
    public void TheDescriptionFillsTheRequiredValueAndTranslatedParameters(string? term, string parameter, string text)
    {
        var goal = new Achievement("g") { requiredValue = 20, messageKey = term, messageParameters = new[] { parameter } };
        Assert.Equal(text, goal.GetMessage());
    }

    [Fact]
    public void ARightToLeftLanguageGetsItsTextInReadingOrder()
    {
        // The text it is shown in orders it; turned here as well, it would read backwards.
        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";
        // The parameter is translated into the current language as well, and the text keeps its
        // logical order, the number following the first word as in the template.
        var goal = new Achievement("g") { requiredValue = 3, messageKey = "Goal_Serve", messageParameters = new[] { "Bun" } };
        Assert.Equal("قدم 3 برغر", goal.GetMessage());
    }
}
