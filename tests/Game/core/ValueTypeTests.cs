/*
 * Checks the small value types the game's data is built from: food types, money bundles, item
 * extras, slot names, Unix times and the list shuffler. Each test builds its own values, calls the
 * type directly and compares results, so no state passes between tests and their order is free.
 * The Money helper supplies the bundles for the multiplication and comparison tests. Much of what
 * is pinned is edge behaviour: text that doesn't parse, duplicates, halves in rounding, and empty
 * or null collections.
 */
using Tavrin.Core;

namespace Tavrin.Tests.Core;

public class ValueTypeTests
{
    /// <summary>
    /// Rows give the text, the fallback for the first part, then the two expected parts. The first
    /// piece is matched without regard to case and gives way to the fallback when it names no
    /// member: Soup and 42 become Garbage, while 7 is accepted as the number of BurnablePlate. The
    /// second piece is read on its own, so Soup_2 still keeps _2, a missing or unreadable one gives
    /// _0, and the third piece in Tap_9_4 is ignored.
    /// </summary>
    [Theory]
    [InlineData("Drink_3", FoodType_Part1.Food, FoodType_Part1.Drink, FoodType_Part2._3)]
    [InlineData("drink_3", FoodType_Part1.Food, FoodType_Part1.Drink, FoodType_Part2._3)]
    [InlineData("Plate", FoodType_Part1.Food, FoodType_Part1.Plate, FoodType_Part2._0)]
    [InlineData("Soup_2", FoodType_Part1.Garbage, FoodType_Part1.Garbage, FoodType_Part2._2)]
    [InlineData("Drink_x", FoodType_Part1.Food, FoodType_Part1.Drink, FoodType_Part2._0)]
    [InlineData("Tap_9_4", FoodType_Part1.Food, FoodType_Part1.Tap, FoodType_Part2._9)]
    [InlineData("", FoodType_Part1.Garbage, FoodType_Part1.Garbage, FoodType_Part2._0)]
    [InlineData("42_3", FoodType_Part1.Garbage, FoodType_Part1.Garbage, FoodType_Part2._3)]
    [InlineData("7_1", FoodType_Part1.Garbage, FoodType_Part1.BurnablePlate, FoodType_Part2._1)]
    public void FoodTypeParsing(string text, FoodType_Part1 fallback, FoodType_Part1 part1, FoodType_Part2 part2) =>
        Assert.Equal(FoodTypeData.Create(part1, part2), FoodTypeData.Parse(text, fallback));

    [Fact]
    public void FoodTypeTextFormAndEquality()
    {
        var ingredient9 = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._9);
        Assert.Equal("Ingredient_9", ingredient9.ToString());
        Assert.Equal(ingredient9, FoodTypeData.Parse(ingredient9.ToString(), FoodType_Part1.Garbage));
        // Plate is the zero member, so an uninitialised food type reads as a real Plate_0 and
        // can't be told apart from one set on purpose.
        Assert.Equal("Plate_0", default(FoodTypeData).ToString());

        var food1 = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._1);
        Assert.True(food1 == FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._1));
        Assert.True(food1 != FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._2));
        Assert.True(food1 != FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._1));
        // Finding the key through a separately parsed value needs equal food types to have equal
        // hash codes as well, not just a working == operator.
        var byFood = new Dictionary<FoodTypeData, int> { [food1] = 1 };
        Assert.True(byFood.ContainsKey(FoodTypeData.Parse("food_1", FoodType_Part1.Garbage)));
    }

    /// <summary>
    /// GetNames lists members by numeric value, so inserting, renaming or reordering one fails
    /// here. The two casts at the end pin actual numbers, which the name lists alone don't show.
    /// </summary>
    [Fact]
    public void SavedEnumerationNamesKeepTheirOrder()
    {
        Assert.Equal("None DrinkMachine Cooker_0 PlateSlot IngredientSlot FoodDeck Fryer Cooker_1 Heater PlateSlot_1 TapBoard_0 " +
                     "Garbage Customer Plate OneTapCell PlateSlot_2 PlateSlot_0 Fryer_1 Plate_1 Plate_2 Fryer_0 Fryer_2",
            string.Join(' ', Enum.GetNames<SlotType>()));
        Assert.Equal("Plate Drink Food Ingredient Garbage SideFood ReadyToServe BurnablePlate Tap", string.Join(' ', Enum.GetNames<FoodType_Part1>()));
        Assert.Equal("Coin Diamond Ticket", string.Join(' ', Enum.GetNames<MoneyType>()));
        Assert.Equal(15, (int)InteriorItemType.TipAmount_4);
        Assert.Equal(6, (int)GameState.LevelPopUpMenu);
    }

    /// <summary>
    /// Keeps the pairs in the given order and leaves duplicates in, which the comparison and lookup
    /// tests below depend on.
    /// </summary>
    static MoneyValue Money(params (MoneyType type, int amount)[] pairs) =>
        new(pairs.Select(p => new CurrencyReward(p.type, p.amount)).ToList());

    /// <summary>
    /// The bundle is 10 coins, 3 diamonds and 5 tickets. Times 1.25 that makes 12.5 and 3.75,
    /// rounded up to 13 and 4; times 0.5 the diamonds go from 1.5 to 2. Tickets are left out of the
    /// result, and a factor of 0 keeps both other entries with amount 0 instead of dropping them.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 13, 4)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 5, 2)]
    public void MultiplyingKeepsCoinsAndDiamondsRoundedUp(float factor, int coins, int diamonds)
    {
        var result = Money((MoneyType.Coin, 10), (MoneyType.Diamond, 3), (MoneyType.Ticket, 5)) * factor;
        Assert.Equal(new[] { (MoneyType.Coin, coins), (MoneyType.Diamond, diamonds) }, result.rewards!.Select(r => (r.type, r.amount)));
    }

    [Fact]
    public void MoneyBundlesCompareAsSetsOfPairs()
    {
        var a = Money((MoneyType.Coin, 10), (MoneyType.Diamond, 3));
        Assert.True(a.Equals(Money((MoneyType.Diamond, 3), (MoneyType.Coin, 10))));
        Assert.False(a.Equals(Money((MoneyType.Coin, 10))));
        Assert.False(a.Equals(Money((MoneyType.Coin, 10), (MoneyType.Diamond, 4))));
        // Both sides hold two pairs and each pair on the left is found in a, so comparing counts
        // and looking one way would call them equal. The diamonds in a have no partner, which
        // makes the answer false.
        Assert.False(Money((MoneyType.Coin, 10), (MoneyType.Coin, 10)).Equals(a));
        // Two bundles made without rewards are not equal to each other, so Equals can't serve as a
        // test for "both empty".
        Assert.False(new MoneyValue().Equals(new MoneyValue()));
        Assert.Equal(0, a.GetMoneyValue(MoneyType.Ticket));
        // With a currency listed twice the first entry is returned; the amounts are not added up.
        Assert.Equal(10, Money((MoneyType.Coin, 10), (MoneyType.Coin, 99)).GetMoneyValue(MoneyType.Coin));
        Assert.Equal("Coin:10\nDiamond:3\n", a.ToString());
        Assert.Equal("", new MoneyValue().ToString());
    }

    [Fact]
    public void CurrencyRewardTextAndEquality()
    {
        var coins = new CurrencyReward(MoneyType.Coin, 50);
        Assert.Equal("Coin:50", coins.ToString());
        Assert.False(coins.Equals(new CurrencyReward(MoneyType.Diamond, 50)));
        Assert.False(coins.Equals((CurrencyReward?)null));
        Assert.True(coins.Equals(new CurrencyReward(coins)));
    }

    [Fact]
    public void SearchInExtrasSkipsEmptyGroups()
    {
        var sauce = FoodTypeData.Create(FoodType_Part1.SideFood, FoodType_Part2._1);
        var data = new ItemData
        {
            ExtraItemTypeGroups = new()
            {
                new ItemTypeGroup(),
                new ItemTypeGroup { ItemTypesList = { FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._1) } },
                new ItemTypeGroup { ItemTypesList = { sauce } },
            },
        };
        // The result is the index of the group, with empty groups counted: the sauce sits in the
        // third group, hence 2. No match and a null group list both give -1.
        Assert.Equal(2, data.SearchItemInExtas(sauce));
        Assert.Equal(-1, data.SearchItemInExtas(FoodTypeData.Create(FoodType_Part1.Tap, FoodType_Part2._0)));
        Assert.Equal(-1, new ItemData { ExtraItemTypeGroups = null! }.SearchItemInExtas(sauce));
    }

    /// <summary>
    /// Names match in any case, and a number is taken when it belongs to a member: 6 is Fryer, but
    /// 99 belongs to none and yields the fallback, as unknown or empty text does.
    /// </summary>
    [Theory]
    [InlineData("", SlotType.None)]
    [InlineData("fryer", SlotType.Fryer)]
    [InlineData("COOKER_1", SlotType.Cooker_1)]
    [InlineData("Oven", SlotType.None)]
    [InlineData("6", SlotType.Fryer)]
    [InlineData("99", SlotType.None)]
    public void EnumParsingIsTolerant(string text, SlotType expected) => Assert.Equal(expected, EnumParser.ToEnum(text, SlotType.None));

    [Fact]
    public void UnixTimeConversion()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), EpochTimeConverter.FromUnixTime(0));
        Assert.Equal(DateTimeKind.Utc, EpochTimeConverter.FromUnixTime(5).Kind);
        var epoch = EpochTimeConverter.UnixEpoch;
        // Halves round to the even second: 1.5 s goes up to 2 and 2.5 s goes down to 2. Cutting
        // off the fraction would give 1 for the first, and rounding halves up would give 3 for the
        // second.
        Assert.Equal(2, EpochTimeConverter.ToUnixTime(epoch.AddMilliseconds(1500)));
        Assert.Equal(2, EpochTimeConverter.ToUnixTime(epoch.AddMilliseconds(2500)));
        var local = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        // A time of unspecified kind is taken as local. On a machine whose zone is UTC both
        // readings give the same number, so the difference shows only elsewhere.
        Assert.Equal(EpochTimeConverter.ToUnixTime(local.ToUniversalTime()), EpochTimeConverter.ToUnixTime(DateTime.SpecifyKind(local, DateTimeKind.Unspecified)));
    }

    [Fact]
    public void ShuffleKeepsTheElements()
    {
        var empty = new List<int>();
        var one = new List<int> { 7 };
        ListShuffler.Shuffle(empty);
        ListShuffler.Shuffle(one);
        Assert.Empty(empty);
        Assert.Equal(new[] { 7 }, one);

        var list = Enumerable.Range(0, 50).ToList();
        ListShuffler.Shuffle(list);
        // Sorting the shuffled list must give back 0 to 49, which catches lost and doubled
        // elements without relying on a particular random order.
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));

        // A fair shuffle swaps a pair half the time, about 1000 of 2000, with a standard deviation
        // near 22. The limits lie more than six deviations away, so chance hardly ever fails this,
        // while a shuffle that always or never swaps does.
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var pair = new List<int> { 0, 1 };
            ListShuffler.Shuffle(pair);
            if (pair[0] == 1) swapped++;
        }
        Assert.InRange(swapped, 850, 1150);
    }
}
