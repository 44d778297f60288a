/*
 * Checks how GoalTables turns achievement list XML into an AchievementList and back. Table and Row
 * build a sound list as text, and each broken case spoils one thing in it, so a refusal can be
 * pinned to that cause. One test goes from text to list to text to list; the other expects null
 * and a single logged error.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

public class GoalTableTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from
    /// reset statics.
    /// </summary>
    public GoalTableTests() => Statics.Reset();

    static string Table(string rows, string name = "map01") =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<AchievementList>\n  <listName>" + name + "</listName>\n" +
        "  <totalDiamonds>0</totalDiamonds>\n  <totalCoins>0</totalCoins>\n  <achievements>\n" + rows + "  </achievements>\n</AchievementList>\n";

    /// <summary>
    /// BrokenTables edits this text by Replace, so INCREMENTAL and "&gt;5&lt;" must stay spelled as
    /// they are here; otherwise the edit changes nothing and the case tests a sound row.
    /// </summary>
    static string Row(string id, string key = "roll", string extra = "", string rewards = "<CurrencyReward><type>Coin</type><amount>10</amount></CurrencyReward>") =>
        $"    <Achievement><id>{id}</id><key>{key}</key><requiredValue>5</requiredValue><strategy>INCREMENTAL</strategy>" +
        $"<messageKey>Goal_Roll</messageKey><messageParameters><string>Bun</string></messageParameters><rewards>{rewards}</rewards>{extra}</Achievement>\n";

    [Fact]
    public void AnAuthoredListReadsWithItsFullDefinitionsAndWritesBackTheSame()
    {
        var list = GoalTables.Parse<AchievementList>(Table(Row("a") + Row("b", "tap")), "test", "map01")!;
        var a = list.GetAchievementByID("a")!;
        Assert.Equal(("roll", 5, UpdateStrategy.Strategy.INCREMENTAL, "Goal_Roll", "Bun"), (a.key, a.requiredValue, a.strategy, a.messageKey, a.messageParameters[0]));
        Assert.Equal(new[] { new CurrencyReward(MoneyType.Coin, 10) }, a.rewards);
        var again = GoalTables.Parse<AchievementList>(GoalTables.Write(list), "again", "map01")!;
        // Rows are compared through ToString, so the round trip is checked as deeply as that text
        // goes.
        Assert.Equal(list.achievements.Select(r => r.ToString()), again.achievements.Select(r => r.ToString()));
    }

    /// <summary>
    /// Each pair is a table and a fragment its error must contain. Rows count from 1: the second
    /// "a" is reported as row 2.
    /// </summary>
    public static IEnumerable<object[]> BrokenTables() => new[]
    {
        new object[] { Table(Row("a") + Row("a")), "row 2 (a): the id is used twice" },
        new object[] { Table(Row("a") + Row("b", key: "")), "row 2 (b): no key" },
        new object[] { Table(Row("a", extra: "<colour>red</colour>")), "unknown element <colour>" },
        new object[] { Table(Row("a", rewards: "<CurrencyReward><type>Coin</type><amount>1</amount></CurrencyReward><CurrencyReward><type>Coin</type><amount>2</amount></CurrencyReward>")), "row 1 (a): two rewards in Coin" },
        new object[] { Table(Row("a").Replace("INCREMENTAL", "SOMETIMES")), "SOMETIMES" },
        new object[] { Table(Row("a").Replace(">5<", ">-1<")), "row 1 (a): a negative required value" },
        new object[] { Table(Row("a"), name: "map02"), "listName is \"map02\", not \"map01\"" },
        new object[] { Table(Row("a")).Replace("</AchievementList>", ""), "(" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenListIsRefusedWholeWithOneErrorNamingTheFileAndTheRow(string text, string problem)
    {
        using var log = new LogCapture();
        Assert.Null(GoalTables.Parse<AchievementList>(text, "Data/Map01/AchievementList", "map01"));
        // The same text is parsed twice on purpose: both calls must return null, yet Assert.Single
        // below allows one log line for the two.
        Assert.Null(GoalTables.Parse<AchievementList>(text, "Data/Map01/AchievementList", "map01"));
        var line = Assert.Single(log.Lines).Line;
        Assert.StartsWith("GoalTables: Data/Map01/AchievementList: ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
    }
}
