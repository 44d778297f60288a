/*
 * Checks the level-data rules: customer arrival times, which foods may be ordered together, price
 * sums, and proposing or accepting a level's goal. Most tests build a LevelDataCheck from
 * hand-made tables, chiefly Fixture, whose few prices can be added up by hand. Methods take level
 * and dish-level indexes from 0, while messages count levels and customers from 1. The later class
 * runs CheckLevelsCommand over the shipped tables and over a copy with one error. TempContent
 * makes such copies, also for the scene and writer tests.
 */
using Tavrin.UI;
using Tavrin.Core;
using Tavrin.Desktop;
using Tavrin.Platform.Files;
using Tavrin.Progression;

namespace Tavrin.Tests.Core.Tools;

/// <summary>The level-data checker's rules on a small hand-made map, and on the shipped maps.</summary>
public class LevelDataCheckTests
{
    /// <summary>
    /// Error messages print a food as its two parts, so F(Food, _4) reads "Food_4" and one without
    /// a second part ends in "_0".
    /// </summary>
    static FoodTypeData F(FoodType_Part1 a, FoodType_Part2 b = FoodType_Part2._0) => FoodTypeData.Create(a, b);
    static readonly FoodTypeData Plate = F(FoodType_Part1.Plate), Burger = F(FoodType_Part1.Food),
        Wrap = F(FoodType_Part1.Food, FoodType_Part2._1), Cheese = F(FoodType_Part1.Ingredient), Cola = F(FoodType_Part1.Drink),
        Fries = F(FoodType_Part1.SideFood), Lahmacun = F(FoodType_Part1.Food, FoodType_Part2._4), Pasta = F(FoodType_Part1.Plate, FoodType_Part2._1);

    /// <summary>
    /// Each inner array is one order made of several foods; a customer may have more than one.
    /// </summary>
    static CustomerData Customer(float time, params FoodTypeData[][] orders) => new()
    {
        CustomerCreationTime = time,
        AcceptedItems = orders.Select(o => new ItemData { NewItemTypesEnum = o.ToList() }).ToList(),
    };

    /// <summary>
    /// FirstDetail holds the selling price at dish levels 1 to 4, which Prices reads by index; it
    /// is not the cost of the upgrade.
    /// </summary>
    static ItemInfo Row(FoodTypeData food, params int[] prices) => new() { ItemFoodType = food, FirstDetail = prices.ToList() };

    /// <summary>Map 7 of three levels: level 1 clean, level 2 with a late customer, level 3 with a wrap that opens at level 5.</summary>
    static LevelDataCheck Fixture(ItemInfoList? items = null) => new(7,
        items ?? new ItemInfoList { ItemInfos = { Row(Plate, 0, 0, 0, 0), Row(Burger, 10, 12, 14, 16), Row(Wrap, 20, 22, 24, 26),
            Row(Cheese, 4, 5, 6, 7), Row(Cola, 6, 7, 8, 10) } },
        new SlotInfoList(),
        new LevelInfoList { LevelList =
        {
            new LevelInfo { goalPrice = 30, CustomerDatas = { Customer(0, new[] { Plate, Burger, Cheese }), Customer(4, new[] { Cola }) } },
            new LevelInfo { goalPrice = 40, CustomerDatas = { Customer(5, new[] { Cola }), Customer(10, new[] { Cola }), Customer(10, new[] { Cola }), Customer(8, new[] { Cola }) } },
            new LevelInfo { goalPrice = 50, CustomerDatas = { Customer(0, new[] { Plate, Wrap }), Customer(3, new[] { Burger }) } },
        } },
        new[] { new LevelBasedInfoItem { ItemType = Wrap, itemValue = 5 } });

    [Fact]
    public void ACustomerArrivingBeforeTheOneListedBeforeItIsOneTimeErrorEqualTimesPass()
    {
        // Level index 1 has the times 5, 10, 10 and 8. The second 10 passes because equal times
        // are allowed; 8 comes after 10 and is reported as Customer04.
        var check = Fixture();
        Assert.Equal(new[] { "Error: Level02 - Customer04 has error of NON-INCREASING Customer Time." }, check.CheckTimes(1));
        Assert.Empty(check.CheckTimes(0));
    }

    /// <summary>
    /// Each row is an order, the index of the level it is placed on, and the one error expected, or
    /// null if the order is valid.
    /// </summary>
    public static TheoryData<FoodTypeData[], int, string?> Orders => new()
    {
        { new[] { Plate, Burger, Cheese }, 0, null },
        { new[] { Cola }, 0, null },
        { new[] { Fries }, 0, null },
        { new[] { Cola, Burger }, 0, "Error: Single Item Ordered with others. Map07 - Level01 - Customer01 => FoodTypes - Drink_0, Food_0" },
        { new[] { Burger }, 0, "Error: Non-Single item ordered alone. Map07 - Level01 - Customer01 => FoodType - Food_0" },
        { new[] { Lahmacun }, 0, null },
        { new[] { Lahmacun, Cola }, 0, "Error: Single Item Ordered with others. Map07 - Level01 - Customer01 => FoodTypes - Food_4, Drink_0" },
        { new[] { Plate }, 0, "Error: Only Plate Ordered. Map07 - Level01 - Customer01 => FoodTypes - Plate_0" },
        { new[] { Plate, Cheese }, 0, "Error: Plate do not have main food. Map07 - Level01 - Customer01 => FoodTypes - Plate_0" },
        { new[] { F(FoodType_Part1.BurnablePlate), Cheese }, 0, "Error: Plate do not have main food. Map07 - Level01 - Customer01 => FoodTypes - BurnablePlate_0" },
        // The wrap opens at level 5: ordered on level 4 it can't be made, on level 5 it can.
        { new[] { Plate, Wrap }, 3, "Error: Plate do not any usable item for plate.. Map07 - Level04 - Customer01 => FoodTypes - Plate_0" },
        { new[] { Plate, Wrap }, 4, null },
        // Pasta is marked as its own main food: plain or with cheese it is a whole dish (the bun, unmarked, is not).
        { new[] { Pasta }, 0, null },
        { new[] { Pasta, Cheese }, 0, null },
    };

    [Theory, MemberData(nameof(Orders))]
    public void OrdersFollowTheCompositionRules(FoodTypeData[] order, int levelIndex, string? error)
    {
        var levels = new LevelInfoList();
        // Levels are filled up to the tested index so that it exists. The wrap opens at level 5
        // counted from 1, so index 3 (level 4) is too early and index 4 is just in time.
        for (int i = 0; i <= levelIndex; i++) levels.LevelList.Add(new LevelInfo { CustomerDatas = { Customer(0, order) } });
        // The map serves its lahmacun on its own, its burgers never; its pasta plate is a whole dish.
        var items = new ItemInfoList { ItemInfos = { new ItemInfo { ItemFoodType = Pasta, isOwnMainFood = true }, new ItemInfo { ItemFoodType = Plate } } };
        // Burger and lahmacun are both of the Food kind; being listed in servedAlone is what lets
        // the lahmacun be ordered without a plate. It then also counts as a single item, which is
        // why adding a cola is an error.
        var check = new LevelDataCheck(7, items, null, levels, new[] { new LevelBasedInfoItem { ItemType = Wrap, itemValue = 5 } },
            servedAlone: new[] { Lahmacun });

        var found = check.CheckOrders(levelIndex);

        // The whole list is compared, so a broken order must give exactly one message and not a
        // second one from a later rule.
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, found);
    }

    [Fact]
    public void TheFixtureMapReportsExactlyItsKnownErrors()
    {
        // Errors come in level order, then customer order. On level 3 the wrap is still locked,
        // which leaves its plate without a usable main food, and the burger has no plate at all.
        var errors = Fixture().CheckAllLevels();

        Assert.Equal(new[]
        {
            "Error: Level02 - Customer04 has error of NON-INCREASING Customer Time.",
            "Error: Plate do not any usable item for plate.. Map07 - Level03 - Customer01 => FoodTypes - Plate_0",
            "Error: Non-Single item ordered alone. Map07 - Level03 - Customer02 => FoodType - Food_0",
        }, errors);
    }

    /// <summary>
    /// Worst is the plain sum, average adds one tip share and best two, both rounded up. At dish
    /// level 4 with a share of 0.1 the sum is 0 + 16 + 7 + 10 = 33, so average is 36.3, up to 37,
    /// and best is 39.6, up to 40. The borders ignore the chosen dish level: the lower one uses the
    /// sum at level 1 (20), the upper one the sum at level 4 (33).
    /// </summary>
    [Theory]
    // Level 1 orders plate + burger + cheese and a cola: 0+10+4+6 = 20 at dish level 1, 0+14+6+8 = 28 at level 3.
    [InlineData(0, 0.25f, 20, 25, 30, 12, 49)]
    [InlineData(2, 0.25f, 28, 35, 42, 12, 49)]
    [InlineData(3, 0.1f, 33, 37, 40, 12, 39)]
    public void PricesSumEveryFoodTypeOfEveryOrder(int upgrade, float tip, int worst, int average, int best, int lower, int upper)
    {
        // Lower border: trunc(0.6 x 20) = 12; upper: trunc((1 + 2t) x 33).
        var p = Fixture().Prices(0, upgrade, tip);

        Assert.Equal(new LevelPrices(worst, average, best, lower, upper), p);
    }

    [Fact]
    public void APriceListShorterThanFourEntriesIsReportedAndAddsNothing()
    {
        var items = new ItemInfoList { ItemInfos = { Row(Plate, 0, 0, 0, 0), Row(Burger, 10, 12), Row(Cheese, 4, 5, 6, 7), Row(Cola, 6, 7, 8, 10) } };
        var check = Fixture(items);
        var errors = new List<string>();

        // Dish level index 3 needs a fourth price, which the burger lacks. It adds nothing,
        // leaving cheese at 7 and cola at 10, and the shortage is reported instead of throwing.
        var p = check.Prices(0, 3, 0.25f, errors);

        Assert.Equal(7 + 10, p.Worst);
        Assert.Contains("Error: Map07 - Food_0 has 2 prices; one per upgrade level (4) is needed.", errors);
        // The full check finds the short list by itself, without anyone asking for a price.
        Assert.Contains("Error: Map07 - Food_0 has 2 prices; one per upgrade level (4) is needed.", check.CheckAllLevels());
    }

    /// <summary>
    /// The rows sit on both sides of each step: difficulty 0 moves from 0 to 1 at level 10, and
    /// difficulty 2 steps up at 5, 10 and 20. Higher difficulty does not always mean a higher dish
    /// level, since difficulty 3 gives 2 at level 45. The method takes the level first and the
    /// difficulty second, the reverse of the rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)] [InlineData(0, 9, 0)] [InlineData(0, 10, 1)] [InlineData(1, 39, 3)]
    [InlineData(2, 4, 0)] [InlineData(2, 5, 1)] [InlineData(2, 9, 1)] [InlineData(2, 10, 2)] [InlineData(2, 19, 2)]
    [InlineData(2, 20, 3)] [InlineData(2, 39, 3)] [InlineData(3, 45, 2)]
    public void TheGoalFormulaAssumesDishLevelsByDifficulty(int difficulty, int level, int upgrade) =>
        Assert.Equal(upgrade, LevelDataCheck.ProposalUpgradeLevel(level, difficulty));

    [Fact]
    public void AtDifficultyZeroAnAverageOf1000ProposesAGoalOf500()
    {
        // One order worth 1000 at dish level 1, with no tip at level 1 and difficulty 0.
        var big = F(FoodType_Part1.ReadyToServe);
        // The price is 1000 at all four dish levels, so the result does not depend on which dish
        // level the formula assumes.
        var check = new LevelDataCheck(1, new ItemInfoList { ItemInfos = { Row(big, 1000, 1000, 1000, 1000) } }, null,
            new LevelInfoList { LevelList = { new LevelInfo { goalPrice = 10, CustomerDatas = { Customer(0, new[] { big }) } } } }, null);

        int goal = check.ProposeGoal(0, 0, out var prices);

        // An average equal to the plain price confirms that no tip was added; the goal is then
        // half of it.
        Assert.Equal(1000, prices.Average);
        Assert.Equal(500, goal);
    }

    [Theory]
    [InlineData(30, false)] // the current goal
    [InlineData(12, false)] // not above the lower border
    [InlineData(13, true)]
    [InlineData(25, true)]
    [InlineData(31, false)] // three stars at 31 x 1.6 = 49.6, past the upper border of 49
    public void ANewGoalIsTakenOnlyInsideTheBorders(int newGoal, bool accepted)
    {
        // The borders are 12 and 49 and the current goal is 30. A goal must exceed 12, and its
        // three-star price must stay within 49: 25 x 1.6 = 40 passes. The goal 30 would fit at 48,
        // but is refused because nothing would change.
        var check = Fixture();
        var level = check.Level(0)!;
        var borders = check.Prices(0, 0, 0.25f);

        bool ok = LevelDataCheck.TryAcceptGoal(level, newGoal, borders, out var refusal);

        Assert.Equal(accepted, ok);
        // An accepted goal is stored in the level itself; a refused one leaves the old 30 in
        // place.
        Assert.Equal(accepted ? newGoal : 30, level.goalPrice);
        if (!accepted) Assert.Equal($"Min: 12 Max: 49 - New Goal: {newGoal:D2}.", refusal);
    }

    /// <summary>
    /// Both ends are excluded, and text that gives no valid share yields null instead of an
    /// exception. A comma is not read as a decimal point, so "0,3" is refused.
    /// </summary>
    [Theory]
    [InlineData("0.3", 0.3f)] [InlineData("0.05", 0.05f)]
    [InlineData("1", null)] [InlineData("0", null)] [InlineData("abc", null)] [InlineData("", null)] [InlineData("0,3", null)] [InlineData("-0.2", null)]
    public void AShareIsTakenOnlyStrictlyBetweenZeroAndOne(string text, float? expected) =>
        Assert.Equal(expected, DataChecker.ParseShare(text));
}

/// <summary>The checks over the shipped content, and the command CI runs.</summary>
public class ShippedLevelDataTests
{
    [Fact]
    public void EveryShippedMapPassesAndTheCommandSaysSo()
    {
        var store = Statics.Reset();
        var output = new StringWriter();

        // The command returns its exit code and writes to the given writer, so it can be run here
        // without starting a process.
        int code = CheckLevelsCommand.Run(output);

        Assert.Equal(0, code);
        Assert.Equal("check-levels: 19 maps checked, no errors", output.ToString().Trim());
        // Checking reads tables only: no player record is created.
        Assert.Empty(store.Writes);
        Tavrin.Platform.Engine.Reset();
    }

    [Fact]
    public void ABrokenMapFailsTheCommandWithItsErrorLines()
    {
        Statics.Reset();
        var previous = ContentFiles.Root;
        // The copy is taken while the root still points at the shipped content; the root is
        // switched only inside the try block.
        using var dir = new TempContent();
        var table = Path.Combine(dir.Root, "Data", "Map03", "LevelInfoList.xml");
        var text = File.ReadAllText(table);
        // The second customer of the first level now arrives before the first.
        int second = text.IndexOf("<CustomerCreationTime>", text.IndexOf("<CustomerCreationTime>") + 1);
        // The search for the second opening tag starts one character past the first match. The
        // text between that tag and its closing tag is then replaced by -1, leaving the rest of
        // the table as it was.
        int end = text.IndexOf("</CustomerCreationTime>", second);
        File.WriteAllText(table, text[..second] + "<CustomerCreationTime>-1" + text[end..]);
        // The root is static, so finally restores it even when an assertion fails. The copy is
        // deleted after that, when the method ends and nothing points at it any more.
        try
        {
            ContentFiles.Root = dir.Root;
            var output = new StringWriter();

            int code = CheckLevelsCommand.Run(output);

            Assert.Equal(1, code);
            // StringWriter ends lines with the platform's newline, so a carriage return is trimmed
            // to make the comparison work on Windows too.
            var lines = output.ToString().Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            // The count is still 19: an error on map 3 does not stop the maps after it from being
            // checked. The customers after the changed one still arrive later than -1, so only one
            // error appears.
            Assert.Equal(new[] { "Error: Level01 - Customer02 has error of NON-INCREASING Customer Time.", "check-levels: 19 maps checked, 1 errors" }, lines);
        }
        finally { ContentFiles.Root = previous; Tavrin.Platform.Engine.Reset(); }
    }
}

/// <summary>A throw-away copy of the shipped tables (content/Data), or of all the content, removed afterwards.</summary>
sealed class TempContent : IDisposable
{
    /// <summary>
    /// The random part of the name gives each copy its own folder, so tests running side by side do
    /// not collide.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tavrin-content-" + Guid.NewGuid().ToString("N"));

    public TempContent(bool everything = false)
    {
        // The source is read from ContentFiles.Root at this moment, so the copy must be made
        // before a test redirects that root. The smaller copy keeps the Data folder level, which
        // lets Root stand in for a content root in both cases.
        var source = everything ? ContentFiles.Root : Path.Combine(ContentFiles.Root, "Data");
        var into = everything ? Root : Path.Combine(Root, "Data");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout. Creating a folder that already exists
            // does nothing, so it can be done for each file.
            var target = Path.Combine(into, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// An IOException, such as a file still in use or a folder already gone, is ignored so that
    /// cleaning up does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
