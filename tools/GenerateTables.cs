/*
 * Builds each table as an object in memory and passes it to Write, which serializes it into a
 * folder per map or into Common. The map loop writes the interior tables first, then two continue
 * checks decide whether the placeholder set follows, so the order inside the loop settles what a
 * run overwrites. Prices grow with the map number, while the 40 placeholder levels depend only on
 * the level number and come out the same for each map. The common tables come last and are
 * rewritten on every run, with or without --force.
 */
#:project ../src/Game/Game.csproj
// Writes the common tables under content/Data, every map's interior tables (the chairs, clock and tip jar
// upgrades, which no kitchen generator writes) and the placeholder table set of a map without a kitchen.
// Run from the repository root: dotnet run tools/GenerateTables.cs [--force]
// A map folder that already has tables keeps its placeholder set unless --force is given; a map with a built
// kitchen (content/scenes/MapNN.scene.json, written by tools/kitchen) gets only its interior tables.
using System.Text;
using Tavrin.Core;

bool force = args.Contains("--force");
// Taken from the current directory, and Write creates missing folders, so a run from elsewhere
// builds a new content/Data tree there.
var root = Path.Combine(Directory.GetCurrentDirectory(), "content", "Data");

static FoodTypeData F(FoodType_Part1 a, FoodType_Part2 b) => FoodTypeData.Create(a, b);
// These four values are reused by the item list, the customers' orders and FoodTypeMap, so a food
// named in one table can be found in the others.
var plate = F(FoodType_Part1.Plate, FoodType_Part2._0);
var food = F(FoodType_Part1.Food, FoodType_Part2._0);
var ingredient = F(FoodType_Part1.Ingredient, FoodType_Part2._0);
var drink = F(FoodType_Part1.Drink, FoodType_Part2._0);

// Replaces a file of the same name without asking; whatever must be kept has to be guarded by the
// caller before this call.
void Write(string folder, string table, object record)
{
    var dir = Path.Combine(root, folder);
    Directory.CreateDirectory(dir);
    // The serializer's text names utf-16 (it writes into memory); a file on disk is UTF-8.
    var text = StringSerializer.SerializeObject(record).Replace("encoding=\"utf-16\"", "encoding=\"utf-8\"");
    // The false leaves out the byte order mark, so the file starts directly with the serialized
    // text.
    File.WriteAllText(Path.Combine(dir, table + ContentTables.TableExtension), text + "\n", new UTF8Encoding(false));
}

// Makes a new list per call, so no two records share one. The upgrade lists hold four values each,
// and their prices start at 0.
List<int> L(params int[] v) => v.ToList();

// The interiors cost more on later maps; the second and the last map's keep the first map's prices.
int InteriorScale(int map) => map is 2 or 19 ? 1 : map;

for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
{
    var id = ContentTables.MapId(m);
    // On map 3 the paid steps cost 600, 1500 and 3000 coins; on maps 2 and 19 they stay at 200,
    // 500 and 1000. Diamond prices do not scale.
    int interiorScale = InteriorScale(m);
    // The three interiors differ only in what each level of them gives.
    InteriorInfo Interior(InteriorItemType type, List<int> gives) => new InteriorInfo { ItemType = type, FirstDetail = gives,
        SecondDetail = L(0, 60, 600, 1800), PriceInCoins = L(0, 200 * interiorScale, 500 * interiorScale, 1000 * interiorScale),
        PriceInDiamonds = L(0, 0, 5, 10) };
    Write(id, "InteriorInfoList", new InteriorInfoList { InteriorInfos = new()
    {
        Interior(InteriorItemType.CustomerTime_0, L(0, 2, 4, 6)),
        Interior(InteriorItemType.LevelTime_0, L(0, 5, 10, 15)),
        Interior(InteriorItemType.TipAmount_0, L(0, 5, 10, 20)),
    }});
    // Pairs by type with InteriorInfoList above, so a new interior needs an entry in both.
    Write(id, "InteriorTypeMap", new InteriorTypeMap { interiorTypeEntries = new[]
    {
        new InteriorTypeEntry { interiorItemType = InteriorItemType.CustomerTime_0, interiorName = "Chairs" },
        new InteriorTypeEntry { interiorItemType = InteriorItemType.LevelTime_0, interiorName = "Clock" },
        new InteriorTypeEntry { interiorItemType = InteriorItemType.TipAmount_0, interiorName = "Tip Jar" },
    }});

    // Comes before the --force check, so force cannot put placeholders over the tables of a built
    // kitchen.
    if (File.Exists(Path.Combine(root, "..", "scenes", id + ".scene.json"))) continue;
    // ItemInfoList alone stands for the whole set: if it exists, the other placeholder tables are
    // not looked at.
    if (!force && File.Exists(Path.Combine(root, id, "ItemInfoList" + ContentTables.TableExtension))) continue;
    // The plain map number, without the exceptions of InteriorScale: food's first paid step costs
    // 200 coins on map 2 and 300 on map 3.
    int scale = m;

    Write(id, "ItemInfoList", new ItemInfoList { ItemInfos = new()
    {
        new ItemInfo { ItemFoodType = food, FirstDetail = L(10, 12, 14, 16), SecondDetail = L(0, 0, 0, 0),
            PriceInCoins = L(0, 100 * scale, 250 * scale, 500 * scale), PriceInDiamonds = L(0, 0, 5, 10) },
        new ItemInfo { ItemFoodType = ingredient, FirstDetail = L(4, 5, 6, 7), SecondDetail = L(0, 0, 0, 0),
            PriceInCoins = L(0, 80 * scale, 200 * scale, 400 * scale), PriceInDiamonds = L(0, 0, 3, 8) },
        new ItemInfo { ItemFoodType = drink, FirstDetail = L(6, 7, 8, 10), SecondDetail = L(0, 0, 0, 0),
            PriceInCoins = L(0, 90 * scale, 220 * scale, 450 * scale), PriceInDiamonds = L(0, 0, 4, 9) },
        new ItemInfo { ItemFoodType = plate, isNonUgradable = true, FirstDetail = L(0, 0, 0, 0), SecondDetail = L(0, 0, 0, 0),
            PriceInCoins = L(0, 0, 0, 0), PriceInDiamonds = L(0, 0, 0, 0) },
    }});

    Write(id, "SlotInfoList", new SlotInfoList { SlotInfos = new()
    {
        new SlotInfo { SlotType = SlotType.Cooker_0, FirstDetail = L(1, 2, 2, 3), SecondDetail = L(6, 5, 4, 3),
            PriceInCoins = L(0, 150 * scale, 300 * scale, 600 * scale), PriceInDiamonds = L(0, 0, 5, 12) },
        new SlotInfo { SlotType = SlotType.DrinkMachine, FirstDetail = L(1, 1, 2, 2), SecondDetail = L(5, 4, 4, 3),
            PriceInCoins = L(0, 120 * scale, 280 * scale, 550 * scale), PriceInDiamonds = L(0, 0, 4, 10) },
        new SlotInfo { SlotType = SlotType.PlateSlot, FirstDetail = L(2, 3, 3, 4), SecondDetail = L(0, 0, 0, 0),
            PriceInCoins = L(0, 100 * scale, 250 * scale, 500 * scale), PriceInDiamonds = L(0, 0, 3, 8) },
    }});

    var levels = new LevelInfoList();
    for (int level = 0; level < 40; level++)
    {
        var info = new LevelInfo();
        // Integer division adds one customer every four levels: 3 on levels 0 to 3, 4 on levels 4
        // to 7, and 12 on the last four.
        int customers = 3 + level / 4;
        int earnings = 0;
        for (int c = 0; c < customers; c++)
        {
            var order = new ItemData();
            // Every third customer (c = 2, 5, 8, 11) wants only a drink; the others order a plate
            // of food, with the ingredient from level 2 on.
            if (c % 3 == 2)
            {
                order.NewItemTypesEnum = new() { drink };
                earnings += 6;
            }
            else
            {
                order.NewItemTypesEnum = level >= 2 ? new() { plate, food, ingredient } : new() { plate, food };
                // These sums match the first FirstDetail values in ItemInfoList: food 10,
                // ingredient 4, and drink 6 above. Change them together, or the goal drifts away
                // from the orders.
                earnings += level >= 2 ? 14 : 10;
            }
            // Arrivals are evenly spaced and the gap shrinks with the level: 0, 9 and 18 on level
            // 0, and steps of 5.1 on level 39. The floor of 4 would be met at level 50.
            info.CustomerDatas.Add(new CustomerData { CustomerCreationTime = c * Math.Max(4f, 9f - level * 0.1f), AcceptedItems = new() { order } });
        }
        // The goal is 80 percent of the earnings, rounded down to a multiple of 5 and at least 5.
        // Level 0 earns 10 + 10 + 6 = 26, so 20.8 becomes 20.
        info.goalPrice = Math.Max(5, (int)(earnings * 0.8 / 5) * 5);
        levels.LevelList.Add(info);
    }
    Write(id, "LevelInfoList", levels);

    Write(id, "LevelBasedUpgradables", new LevelBasedUpgradeInfo { LevelBasedItems = new()
    {
        new LevelBasedInfoItem { ItemType = ingredient, itemValue = 3 },
    }});
    Write(id, "SlotLevelBasedUpgradables", new SlotLevelBasedUpgradeInfo { LevelBasedItems = new()
    {
        new SlotLevelBasedUpgradeInfoItem { LevelBasedItemName = SlotType.DrinkMachine, itemValue = 3 },
    }});
    Write(id, "FoodTypeMap", new FoodTypeMap { foodTypeEntries = new[]
    {
        new FoodTypeEntry { foodData = plate, prefabName = "Plate" },
        new FoodTypeEntry { foodData = food, prefabName = "Food" },
        new FoodTypeEntry { foodData = ingredient, prefabName = "Ingredient" },
        new FoodTypeEntry { foodData = drink, prefabName = "Drink" },
    }});
    Write(id, "SlotTypeMap", new SlotTypeMap { slotTypeEntries = new[]
    {
        new SlotTypeEntry { slotType = SlotType.Cooker_0, slotName = "Cooker" },
        new SlotTypeEntry { slotType = SlotType.DrinkMachine, slotName = "Drink Machine" },
        new SlotTypeEntry { slotType = SlotType.PlateSlot, slotName = "Plates" },
    }});
    // Holds only the cooker and the plates; the drink machine is listed in
    // SlotLevelBasedUpgradables instead.
    Write(id, "SlotUpgradeStartMap", new SlotUpgradeStartMap { slotUpgradeEntries = new[]
    {
        new SlotUpgradeStartInfo { slotType = SlotType.Cooker_0, slotStartId = 1 },
        new SlotUpgradeStartInfo { slotType = SlotType.PlateSlot, slotStartId = 1 },
    }});
}

var exp = new ExperienceInfo();
// The list index is the level, so there are 41 entries: 0 for level 0, 100 for level 1, 150 for
// level 2, up to 2050 for level 40.
for (int level = 0; level <= 40; level++) exp.LevelExperienceInfo.Add(level == 0 ? 0 : 100 + (level - 1) * 50);
Write("Common", "ExperienceInfo", exp);

Write("Common", "GiftList", new GiftList { listOfPrizes = new()
{
    new Gift { type = Gift.GiftType.trade, rewardList = new() { new(MoneyType.Coin, 50), new(MoneyType.Coin, 100), new(MoneyType.Diamond, 1) } },
    new Gift { type = Gift.GiftType.refer, rewardList = new() { new(MoneyType.Diamond, 5) } },
    new Gift { type = Gift.GiftType.signUp, rewardList = new() { new(MoneyType.Coin, 500) } },
}});

// The eight chances add up to 100, so raising one means lowering another to keep the sum. Each
// prize sets just one of gold, diamonds or tickets.
Write("Common", "PrizeList", new PrizeList { listOfPrizes = new()
{
    new Prize { type = Prize.Type.WIN, goldCount = 100, percantageOfChance = 20 },
    new Prize { type = Prize.Type.LOSS, goldCount = 20, percantageOfChance = 25 },
    new Prize { type = Prize.Type.WIN, diamondCount = 1, percantageOfChance = 10 },
    new Prize { type = Prize.Type.LOSS, ticketCount = 1, percantageOfChance = 15 },
    new Prize { type = Prize.Type.WIN, goldCount = 250, percantageOfChance = 8 },
    new Prize { type = Prize.Type.LOSS, goldCount = 40, percantageOfChance = 12 },
    new Prize { type = Prize.Type.WIN, diamondCount = 5, percantageOfChance = 3 },
    new Prize { type = Prize.Type.LOSS, ticketCount = 2, percantageOfChance = 7 },
}});

var maps = new MapRequirementsInfo { modifiers = new MapRequirementsInfo.Modifier[CommonDataManager.TOTAL_MAP_COUNT] };
// Maps count from 1 and the array from 0, hence m - 1. Map 1 is free; map 3 asks for 60 stars,
// 10000 coins and 20 diamonds, and multiplies XP by 1.2.
for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
    maps.modifiers[m - 1] = new MapRequirementsInfo.Modifier
    {
        mapID = m, mapIndex = m,
        RequiredStar = m == 1 ? 0 : 60,
        RequiredCoin = m == 1 ? 0 : 5000 * (m - 1),
        RequiredDiamond = m == 1 ? 0 : 10 * (m - 1),
        XPMultiplier = 1f + 0.1f * (m - 1),
    };
Write("Common", "MapRequirementsInfo", maps);
Console.WriteLine("Tables written under " + root);
