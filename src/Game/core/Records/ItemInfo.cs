namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class ItemInfo
{
    public bool isNonUgradable;
    public FoodTypeData ItemFoodType = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._0);
    public List<FoodTypeData> upgradeTogetherList = new();
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();
    /// <summary>
    /// A plate whose own item is the dish (a pizza base pressed and baked, pasta boiled in its pot): its orders
    /// name no separate main food. Left out of the table text when false.
    /// </summary>
    [System.ComponentModel.DefaultValue(false)] public bool isOwnMainFood;
}
