using System.Globalization;

namespace Tavrin.Core;

/// <summary>
/// The level-data checker's rules over one map's authored tables: customer times, order composition, price lists,
/// tap counts, what a level pays and the goal the difficulty formula proposes. Loading only reads tables; it never
/// creates or saves a player's records.
/// </summary>
public sealed class LevelDataCheck
{
    public const float MaxMissPercentage = 0.4f;
    public const int UpgradeInterval = 10;

    readonly Dictionary<FoodTypeData, int> unlockLevels = new();
    readonly HashSet<FoodTypeData> servedAlone = new();
    readonly HashSet<FoodTypeData> ownMainFoods = new();

    public int MapNumber { get; }
    public ItemInfoList? Items { get; }
    public SlotInfoList Slots { get; }
    public LevelInfoList Levels { get; }

    /// <summary>False when a table the checks need is missing or unreadable (that is an error of its own).</summary>
    public bool IsLoaded { get; }

    public IReadOnlyList<LevelInfo> LevelList => Levels.LevelList;

    public LevelDataCheck(int mapNumber, ItemInfoList? items, SlotInfoList? slots, LevelInfoList? levels,
        IEnumerable<LevelBasedInfoItem>? unlocks, bool isLoaded = true, IEnumerable<FoodTypeData>? servedAlone = null)
    {
        this.servedAlone.UnionWith(servedAlone ?? Enumerable.Empty<FoodTypeData>());
        MapNumber = mapNumber;
        Items = items;
        Slots = slots ?? new SlotInfoList();
        Levels = levels ?? new LevelInfoList();
        IsLoaded = isLoaded && items != null && levels != null;
        foreach (var u in unlocks ?? Enumerable.Empty<LevelBasedInfoItem>())
            if (u != null) unlockLevels.TryAdd(u.ItemType, u.itemValue);
        foreach (var row in items?.ItemInfos ?? new List<ItemInfo>())
            if (row is { isOwnMainFood: true }) ownMainFoods.Add(row.ItemFoodType);
    }

    /// <summary>Reads the map's tables as they are shipped (or in its data bundle); the save store is not touched.</summary>
    public static LevelDataCheck Load(int mapNumber)
    {
        var data = new DataManager();
        bool loaded = data.SetMapDynamicsData(mapNumber);
        var unlocks = DataManager.LoadData<LevelBasedUpgradeInfo>(mapNumber, "LevelBasedUpgradables");
        var alone = DataManager.LoadData<FoodTypeMap>(mapNumber, "FoodTypeMap")?.foodTypeEntries
            .Where(e => e is { servedAlone: true }).Select(e => e.foodData);
        return new LevelDataCheck(mapNumber, loaded ? data.ItemInfoList : null, data.SlotInfoList,
            loaded ? data.LevelInfoList : null, unlocks?.LevelBasedItems, loaded && unlocks != null, alone);
    }

    public LevelInfo? Level(int levelIndex) =>
        levelIndex >= 0 && levelIndex < Levels.LevelList.Count ? Levels.LevelList[levelIndex] : null;

    /// <summary>
    /// Sums every food type of every ordered item: entry <paramref name="upgradeLevel"/> of its price list into the
    /// prices, entry 0 into the lower border and entry 3 into the upper one. A row whose list is too short adds
    /// nothing and is reported in <paramref name="errors"/>.
    /// </summary>
    public LevelPrices Prices(int levelIndex, int upgradeLevel, float tipShare, List<string>? errors = null)
    {
        int worst = 0, lower = 0, upper = 0;
        var level = Level(levelIndex);
        if (level == null) return default;
        int u = Math.Clamp(upgradeLevel, 0, LevelDataRules.UpgradeLevels - 1);
        foreach (var customer in level.CustomerDatas ?? new List<CustomerData>())
        foreach (var item in customer?.AcceptedItems ?? new List<ItemData>())
        foreach (var type in item?.NewItemTypesEnum ?? new List<FoodTypeData>())
        {
            if (Items == null)
            {
                errors?.Add(" There is a problem with ItemInfoList Data");
                continue;
            }
            var row = Items.ItemInfos.FirstOrDefault(r => r != null && r.ItemFoodType == type);
            if (row == null) continue;
            var detail = row.FirstDetail;
            if (detail == null || detail.Count < LevelDataRules.UpgradeLevels)
            {
                errors?.Add(Format("Error: Map{0:D2} - {1} has {2} prices; one per upgrade level (4) is needed.",
                    MapNumber, type, detail?.Count ?? 0));
                continue;
            }
            worst += detail[u];
            lower += detail[0];
            upper += detail[LevelDataRules.UpgradeLevels - 1];
        }
        lower = (int)((1f - MaxMissPercentage) * lower);
        upper = (int)((1f + 2f * tipShare) * upper);
        int average = (int)MathF.Ceiling((1f + tipShare) * worst);
        int best = (int)MathF.Ceiling((1f + 2f * tipShare) * worst);
        return new LevelPrices(worst, average, best, lower, upper);
    }

    /// <summary>One line per customer who arrives before the one listed before it; equal times pass.</summary>
    public List<string> CheckTimes(int levelIndex)
    {
        var errors = new List<string>();
        var customers = Level(levelIndex)?.CustomerDatas;
        if (customers == null) return errors;
        for (int i = 1; i < customers.Count; i++)
        {
            if (customers[i] == null || customers[i - 1] == null) continue;
            if (customers[i].CustomerCreationTime < customers[i - 1].CustomerCreationTime)
                errors.Add(Format("Error: Level{0:D2} - Customer{1:D2} has error of NON-INCREASING Customer Time.", levelIndex + 1, i + 1));
        }
        return errors;
    }

    /// <summary>
    /// One line per ordered item that breaks the composition rules: a single item ordered with others, a dish
    /// ordered alone (unless the map's food table marks it as served alone), a plate alone, a plate whose main food opens after this level, a plate without a main food.
    /// A plate the item table marks as its own main food is a whole dish, alone or with its toppings.
    /// </summary>
    public List<string> CheckOrders(int levelIndex)
    {
        var errors = new List<string>();
        var customers = Level(levelIndex)?.CustomerDatas;
        if (customers == null) return errors;
        for (int c = 0; c < customers.Count; c++)
        foreach (var item in customers[c]?.AcceptedItems ?? new List<ItemData>())
        {
            var types = item?.NewItemTypesEnum;
            if (types == null || types.Count == 0) continue;
            var t0 = types[0];
            bool plate = t0.foodTypePart1 is FoodType_Part1.Plate or FoodType_Part1.BurnablePlate;
            string? error = null;
            if (!plate)
            {
                if (types.Count >= 2)
                    error = Format("Error: Single Item Ordered with others. Map{0:D2} - Level{1:D2} - Customer{2:D2} => FoodTypes - {3}, {4}",
                        MapNumber, levelIndex + 1, c + 1, t0, types[1]);
                else if (t0.foodTypePart1 is not (FoodType_Part1.Drink or FoodType_Part1.ReadyToServe or FoodType_Part1.SideFood)
                         && !servedAlone.Contains(t0))
                    error = Format("Error: Non-Single item ordered alone. Map{0:D2} - Level{1:D2} - Customer{2:D2} => FoodType - {3}",
                        MapNumber, levelIndex + 1, c + 1, t0);
            }
            // A plate that is its own main food is a whole dish, alone or with its toppings.
            else if (!ownMainFoods.Contains(t0))
            {
                if (types.Count == 1)
                    error = Format("Error: Only Plate Ordered. Map{0:D2} - Level{1:D2} - Customer{2:D2} => FoodTypes - {3}",
                        MapNumber, levelIndex + 1, c + 1, t0);
                else if (types[1].foodTypePart1 != FoodType_Part1.Food)
                    error = Format("Error: Plate do not have main food. Map{0:D2} - Level{1:D2} - Customer{2:D2} => FoodTypes - {3}",
                        MapNumber, levelIndex + 1, c + 1, t0);
                else if (unlockLevels.TryGetValue(types[1], out var opensAt) && opensAt > levelIndex + 1)
                    error = Format("Error: Plate do not any usable item for plate.. Map{0:D2} - Level{1:D2} - Customer{2:D2} => FoodTypes - {3}",
                        MapNumber, levelIndex + 1, c + 1, t0);
            }
            if (error != null) errors.Add(error);
        }
        return errors;
    }

    /// <summary>Every check over every level of the map, plus its tap counts and price lists; empty when it passes.</summary>
    public List<string> CheckAllLevels()
    {
        var errors = new List<string>();
        if (!IsLoaded)
        {
            errors.Add(Format("Error: Map{0:D2} - its tables are missing or unreadable (see the lines above).", MapNumber));
            return errors;
        }
        for (int l = 0; l < Levels.LevelList.Count; l++)
        {
            errors.AddRange(CheckTimes(l));
            errors.AddRange(CheckOrders(l));
        }
        foreach (var row in Items!.ItemInfos)
            if (row != null && (row.FirstDetail?.Count ?? 0) < LevelDataRules.UpgradeLevels)
                errors.Add(Format("Error: Map{0:D2} - {1} has {2} prices; one per upgrade level (4) is needed.",
                    MapNumber, row.ItemFoodType, row.FirstDetail?.Count ?? 0));
        errors.AddRange(LevelDataRules.CheckTapCounts(MapNumber, Slots));
        return errors;
    }

    /// <summary>The dish-upgrade level the goal formula assumes for a level at a difficulty.</summary>
    public static int ProposalUpgradeLevel(int levelIndex, int difficulty) =>
        difficulty < 2 ? levelIndex / 10 % 4
        : levelIndex < 10 ? levelIndex / 5 % 2
        : levelIndex / 20 % 2 + 2;

    /// <summary>
    /// The goal the difficulty formula proposes: the average earnings at the assumed upgrade level, less the
    /// assumed misses, over the star factor, rounded up to a multiple of 5.
    /// </summary>
    public int ProposeGoal(int levelIndex, int difficulty, out LevelPrices prices)
    {
        float startMiss = 0.4f - 0.01f * difficulty, missStep = -0.001f * (difficulty + 1);
        float startTip = 0.02f * difficulty, tipStep = 0.01f;
        float startStar = 1.2f - 0.02f * difficulty, starStep = 0.001f * (difficulty + 1);
        float tip = levelIndex * tipStep + startTip;
        float miss = levelIndex * missStep + startMiss;
        float star = levelIndex * starStep + startStar;
        prices = Prices(levelIndex, ProposalUpgradeLevel(levelIndex, difficulty), tip);
        // The shares carry float noise; an exact quotient must not round up a whole step of 5 for it.
        double ratio = Math.Round((1.0 - miss) * prices.Average / (star * 5.0), 4);
        return 5 * (int)Math.Ceiling(ratio);
    }

    /// <summary>
    /// Takes a new goal when it differs from the current one, lies above the lower border and its three-star
    /// threshold stays below the upper border; otherwise answers the refusal line and changes nothing.
    /// </summary>
    public static bool TryAcceptGoal(LevelInfo level, int newGoal, LevelPrices borders, out string? refusal)
    {
        if (newGoal != level.goalPrice && borders.LowerBorder < newGoal && newGoal * level.thirdStarRatio < borders.UpperBorder)
        {
            level.goalPrice = newGoal;
            refusal = null;
            return true;
        }
        refusal = Format("Min: {0:D2} Max: {1:D2} - New Goal: {2:D2}.", borders.LowerBorder, borders.UpperBorder, newGoal);
        return false;
    }

    /// <summary>Checks every map of the game; answers every error line, each prefixed by nothing but its own text.</summary>
    public static List<string> CheckEveryMap(int mapCount = CommonDataManager.TOTAL_MAP_COUNT)
    {
        var errors = new List<string>();
        for (int m = 1; m <= mapCount; m++) errors.AddRange(Load(m).CheckAllLevels());
        return errors;
    }

    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
