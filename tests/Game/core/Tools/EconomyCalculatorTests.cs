/*
 * Checks EconomyTotals, which adds up what upgrades cost per level, first on small hand-made price
 * lists and then through the EconomyCalculator scene. Totals have three entries, for levels 2 to
 * 4, plus a sum for each currency. The scene tests run on a full copy of the content with an added
 * achievement list for map 5, so ContentFiles.Root is switched for the test and put back in
 * Dispose.
 */
using Tavrin.UI;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Core.Tools;

/// <summary>The economy calculator's totals against sums worked out by hand, and its scene.</summary>
public class EconomyTotalsTests
{
    /// <summary>
    /// Index 0 of each list is level 1, so a price at index 1 is the cost of reaching level 2.
    /// </summary>
    static List<int> L(params int[] v) => v.ToList();

    [Fact]
    public void DishLevelsAlwaysCountStationLevelsOnlyWhenTheyChangeSomething()
    {
        // The second dish keeps the same FirstDetail at all four levels, yet its prices count:
        // dishes are not tested for a change, only stations are.
        var items = new ItemInfoList { ItemInfos =
        {
            new ItemInfo { PriceInCoins = L(0, 100, 250, 600), PriceInDiamonds = L(0, 0, 5, 10) },
            new ItemInfo { PriceInCoins = L(0, 50, 80, 120), PriceInDiamonds = L(0, 1, 2, 3), FirstDetail = L(4, 4, 4, 4) },
        } };
        // A station level counts when either detail differs from the level before. The plate slot
        // goes from 2 to 3 at level 2, so its 70 counts, while 90 and 110 are left out.
        var slots = new SlotInfoList { SlotInfos =
        {
            // Level 2 changes nothing (not counted, whatever it costs); level 3 adds a machine; level 4 shortens the time.
            new SlotInfo { SlotType = SlotType.Cooker_0, FirstDetail = L(1, 1, 2, 2), SecondDetail = L(5, 5, 5, 4),
                PriceInCoins = L(0, 300, 400, 500), PriceInDiamonds = L(0, 3, 4, 5) },
            new SlotInfo { SlotType = SlotType.PlateSlot, FirstDetail = L(2, 3, 3, 3), SecondDetail = L(0, 0, 0, 0),
                PriceInCoins = L(0, 70, 90, 110), PriceInDiamonds = L(0, 0, 0, 0) },
        } };

        var t = EconomyTotals.Calculate(9, items, slots);

        // Level 2: 100 + 50 + 70; level 3: 250 + 80 + 400; level 4: 600 + 120 + 500.
        Assert.Equal(new[] { 220, 730, 1220 }, t.Coins);
        // Level 2: 0 + 1 + 0; level 3: 5 + 2 + 4; level 4: 10 + 3 + 5. The cooker's 3 diamonds for
        // its unchanged level 2 are missing, just like its 300 coins.
        Assert.Equal(new[] { 1, 11, 18 }, t.Diamonds);
        Assert.Equal((2170, 30), (t.CoinSum, t.DiamondSum));
    }

    [Fact]
    public void PricesPastTheTopLevelAreReportedAndLeftOut()
    {
        var items = new ItemInfoList { ItemInfos = { new ItemInfo { ItemFoodType = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._2),
            PriceInCoins = L(0, 10, 20, 30, 40), PriceInDiamonds = L(0, 1, 2, 3, 4) } } };
        // Both lists have a fifth entry, but one error per item is expected, not one per currency.
        // The map number 9 appears only in the message.
        var errors = new List<string>();

        var t = EconomyTotals.Calculate(9, items, null, errors);

        Assert.Equal(new[] { 10, 20, 30 }, t.Coins);
        Assert.Equal(new[] { "Error: Map09 - Food_2 has 5 prices; only the first 4 (levels 1 to 4) are counted." }, errors);
    }

    [Fact]
    public void AShortDiamondListCountsTheCoinsItHas()
    {
        // Diamonds stop after level 2 while coins run to level 4: 10 + 20 + 30 = 60 coins and 1
        // diamond, with missing entries counting as zero.
        var items = new ItemInfoList { ItemInfos = { new ItemInfo { PriceInCoins = L(0, 10, 20, 30), PriceInDiamonds = L(0, 1) } } };

        var t = EconomyTotals.Calculate(9, items, null);

        Assert.Equal((60, 1), (t.CoinSum, t.DiamondSum));
    }
}

/// <summary>
/// Runs the calculator scene on a private copy of all the content, where the achievement rewards of
/// map 5 are known numbers.
/// </summary>
public class EconomyCalculatorSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order before the constructor body, so the old root is remembered
    /// and the copy is taken from it before the root is switched.
    /// </summary>
    readonly string previous = ContentFiles.Root;
    readonly TempContent content = new(everything: true);
    readonly SpyStore store;
    readonly HeadlessHost host;

    public EconomyCalculatorSceneTests()
    {
        // Map 5 has an achievement list that pays 1500 coins and 12 diamonds.
        File.WriteAllText(Path.Combine(content.Root, "Data", "Map05", "AchievementList.xml"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<AchievementList><totalCoins>1500</totalCoins><totalDiamonds>12</totalDiamonds></AchievementList>\n");
        store = Statics.Reset();
        // The root has to point at the copy before content is installed and the scene loaded, or
        // the tables would show the shipped data without the added achievement list.
        ContentFiles.Root = content.Root;
        ContentLoader.Install();
        UiSystem.Install();
        host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("EconomyCalculator"));
        host.Step(3);
    }

    public void Dispose()
    {
        Tavrin.Platform.Engine.Reset();
        // The root is static and outlives this test, so it is restored before the folder it points
        // at is deleted.
        ContentFiles.Root = previous;
        content.Dispose();
    }

    /// <summary>
    /// Cells are named by column and row, such as "MapTable/Coins0". Rows 0 to 2 are levels 2 to 4,
    /// row 3 is the sum and row 4 the achievement rewards as a negative amount.
    /// </summary>
    static string Cell(string table, string column, int row) =>
        GameObject.Find("Canvas")!.Transform.Find($"Economy/{table}/{column}{row}")!.GameObject.GetComponent<GamePriceText>()!.Text!.Value;

    static (string, string) Row(string table, int row) => (Cell(table, "Coins", row), Cell(table, "Diamonds", row));

    [Fact]
    public void TheTablesShowTheChosenMapAndEveryMapWithAchievementsPaidBack()
    {
        var map1 = EconomyTotals.ForMap(1);
        var all = EconomyTotals.ForAllMaps();
        Assert.Equal((map1.Coins[0].ToString(), map1.Diamonds[0].ToString()), Row("MapTable", 0));
        Assert.Equal((map1.CoinSum.ToString(), map1.DiamondSum.ToString()), Row("MapTable", 3));
        var (map1Coins, map1Diamonds) = EconomyTotals.AchievementRewards(1);
        // Without a positive reward here, the negated row below would be compared with a plain
        // zero and prove little.
        Assert.True(map1Coins > 0, "Map01 ships an achievement list that pays coins");
        Assert.Equal(((-map1Coins).ToString(), (-map1Diamonds).ToString()), Row("MapTable", 4));
        Assert.Equal((all.Coins[2].ToString(), all.Diamonds[2].ToString()), Row("AllMapsTable", 2));
        var paidBack = Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT).Select(EconomyTotals.AchievementRewards).ToList();
        // Finding the pair written by the constructor shows that the totals are read from the
        // copy.
        Assert.Contains((1500, 12), paidBack);
        Assert.Equal(((-paidBack.Sum(p => p.Coins)).ToString(), (-paidBack.Sum(p => p.Diamonds)).ToString()), Row("AllMapsTable", 4));

        var dropdown = GameObject.Find("Canvas")!.Transform.Find("Economy/MapDropdown")!.GameObject.GetComponent<Dropdown>()!;
        Assert.Equal("Map01", dropdown.Options[0]);
        // Options start at Map01, so index 4 selects Map05; the frame that follows lets the tables
        // refresh.
        dropdown.Value = 4;
        host.Step();

        var map5 = EconomyTotals.ForMap(5);
        Assert.Equal((map5.CoinSum.ToString(), map5.DiamondSum.ToString()), Row("MapTable", 3));
        Assert.Equal(("-1500", "-12"), Row("MapTable", 4));
        Assert.Equal("Map05", GameObject.Find("Canvas")!.Transform.Find("Economy/MapTable/Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(store.Writes); // it reads tables only
    }
}
