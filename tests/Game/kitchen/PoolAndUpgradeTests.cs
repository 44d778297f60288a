using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Services;
using Tavrin.UI;

namespace Tavrin.Tests.Kitchen;

/// <summary>Item pools by food type, the upgrade registries, the HUD hand-offs and the level-up ending.</summary>
public class PoolAndUpgradeTests
{
    static readonly FoodTypeData Drink = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
    static readonly FoodTypeData Garbage = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._3);

    /// <summary>
    /// An upgradable that only counts Upgrade calls. Its sprite is null and its multiplier flag is
    /// true, so a lookup that reaches it can be recognised by the flag alone.
    /// </summary>
    sealed class Station : IUpgradable
    {
        public readonly string Name;
        public int Upgrades;
        public Station(string name) => Name = name;
        public string GetPrefabName() => Name;
        public Sprite? GetSprite() => null;
        public void Upgrade() => Upgrades++;
        public bool NoMultiplierForUpgradeMenu() => true;
    }

    [Fact]
    public void OnePoolPerFoodTypeAndNoneForATypeNoStationPooled()
    {
        using var k = new KitchenFixture();
        var c = k.Controller;
        var first = c.SpawnNewPool(Drink);
        Assert.NotNull(first);
        Assert.Equal("Drink 1", first!.Name);
        // Asking again for a known type must return the same template object and not build a
        // second pool.
        Assert.Same(first, c.SpawnNewPool(Drink));
        var copy = c.SpawnNewItem(Drink);
        Assert.NotNull(copy);
        Assert.True(copy!.ActiveSelf);
        // A type without a pool yields null instead of an exception, so callers have to check the
        // result.
        Assert.Null(c.SpawnNewItem(FoodTypeData.Create(FoodType_Part1.SideFood, FoodType_Part2._1)));
        Assert.Null(c.SpawnNewPool(Garbage));
        Assert.Contains(k.Problems, p => p.Contains("There is a problem with prefabName in UpgradeInfo"));
    }

    [Fact]
    public void AnUpgradeReachesStationsByWholeNameAndSwitchesNoPoolForAStationKind()
    {
        using var k = new KitchenFixture();
        var c = k.Controller;
        var fryer = new Station("Fryer_1");
        var fryer0 = new Station("Fryer_0");
        // This name joins two parts with " & ", so it must answer to "Drink_0" although the whole
        // string differs.
        var deck = new Station("FoodDeck & Drink_0");
        c.Upgradables.AddRange(new IUpgradable[] { fryer, fryer0, deck });
        var template = c.SpawnNewPool(Drink);

        c.ChangePrefabsOfUpgradable("Fryer_1");
        // Fryer_0 differs from the requested name only in its number and must stay untouched.
        Assert.Equal((1, 0, 0), (fryer.Upgrades, fryer0.Upgrades, deck.Upgrades));
        c.ChangePrefabsOfUpgradable("Drink_0");
        Assert.Equal((1, 0, 1), (fryer.Upgrades, fryer0.Upgrades, deck.Upgrades));
        // Still level 1 in the save: the pool keeps its template.
        Assert.Same(template, c.SpawnNewPool(Drink));
        Assert.Null(c.UpgradeSpriteGetter(SlotType.Fryer, out _));
        // The sprite is null for this station too, so the flag is what shows that the lookup found
        // it.
        c.UpgradeSpriteGetter(SlotType.Fryer_1, out var noMultiplier);
        Assert.True(noMultiplier);
    }

    /// <summary>The diner's counters are bare steel: their upgrade card shows one at work (a burger served on it), a station with a picture of its own shows that.</summary>
    [Fact]
    public void AnUpgradeCardShowsABareStationAtWork()
    {
        using var k = new Map01Fixture();
        var c = k.Controller;
        Assert.Equal("upgrades/map01/PlateSlot", c.UpgradeSpriteGetter(SlotType.PlateSlot, out _)?.Name);
        Assert.Equal("M1Grill", c.UpgradeSpriteGetter(SlotType.Cooker_0, out _)?.Name);
    }

    /// <summary>
    /// Keeps the HUD calls in order as short strings. The remaining time and the top menu are left
    /// out of the record, so the expected list holds only customers, coins and experience.
    /// </summary>
    sealed class Hud : Component, ILevelHud
    {
        public readonly List<string> Calls = new();
        public void SetCustomerCount(int remaining) => Calls.Add("customers " + remaining);
        public void SetRemainingTime(float fill) { }
        public void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, float duration) => Calls.Add($"coins {currentMoney}->{updatedMoney}");
        /// <summary>
        /// The added "from" part tells this overload apart from the one without a start position;
        /// coordinates are rounded to whole units.
        /// </summary>
        public void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, Vector3 startPos, float duration) =>
            Calls.Add($"coins {currentMoney}->{updatedMoney} from {startPos.X:0},{startPos.Y:0}");
        public void ShowExperience(int currentExperience, int updatedExperience, int goal, bool levelUp) =>
            Calls.Add($"xp {currentExperience}->{updatedExperience} {levelUp}");
        public void ShowTopMenu(bool condition, bool leftEnable, bool rightEnable) { }
        public ParticleManager? ParticleManager => null;
    }

    [Fact]
    public void ATouchedTipSendsCoinsFromTheTouchAndExperienceToTheHud()
    {
        using var k = new KitchenFixture();
        // Starting from 5 points makes the expected experience line run from 5 to 5 + 6 = 11.
        SaveManager.SetExperiencePoints(5);
        var hud = new GameObject("Hud").AddComponent<Hud>();
        // The HUD is attached before the level starts, so that the opening customer count is
        // recorded as well.
        k.Controller.MenuManager = hud;
        var level = new LevelInfo();
        level.CustomerDatas.Add(new CustomerData { AcceptedItems = { new ItemData { NewItemTypesEnum = { Drink } } } });
        k.Controller.DataManager.LevelInfoList.LevelList[0] = level;
        k.StartLevel(0);
        var seat = k.Seats.First(s => !s.IsCellAvailable);
        k.WaitUntil(() => seat.GetExpectedItems().Count > 0, 10);
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        // The touch is off the tip's centre by (10, 5), so coins starting from the centre instead
        // of the touch would give other numbers.
        var touch = KitchenFixture.ScreenOf(seat.TipCell!.GameObject) + new Vector2(10, 5);
        k.Host.Click(touch);
        var world = Tavrin.Platform.UI.Canvas.Of(seat.TipCell.GameObject)!.ScreenToWorld(touch);
        // 6 + a tip of 2 = 8 coins, 8 div 3 = 2 points, times the last map's multiplier, rounded up: 6.
        Assert.Equal(new[] { "customers 1", "customers 0", $"coins 0->8 from {world.X:0},{world.Y:0}", "xp 5->11 False" }, hud.Calls);
    }

    [Fact]
    public void ALevelUpWithBothRewardsEndsTwiceAndRunsTheBookkeepingOnlyOnTheSecondEnd()
    {
        using var k = new KitchenFixture();
        int books = 0, before = 0;
        // Both hooks only count here, which shows separately how often the bookkeeping ran and how
        // often the end was announced.
        GamePlayController.LevelEndBookkeeping = _ => books++;
        GamePlayController.OnGameBeforeEndOfGame += () => before++;
        // A level without customers reaches its end with no serving.
        k.Controller.DataManager.LevelInfoList.LevelList[0] = new LevelInfo();
        k.StartLevel(0);
        var c = k.Controller;
        c.SetGameExperience(0, 100, true);
        c.LevelUpCoin = 50;
        c.LevelUpDiamond = 2;
        k.WaitUntil(() => c.IsGameFinished, 45);
        // The first end announces itself but holds the bookkeeping back while the level-up is
        // pending.
        Assert.Equal((0, 1), (books, before));
        ((ILevelMenuActions)c).EndLevelAfterLevelUp();
        // Ending after the level-up runs the bookkeeping once and does not announce the end a
        // second time.
        Assert.Equal((1, 1), (books, before));
        Assert.False(c.LevelUpInGame);
    }
}
