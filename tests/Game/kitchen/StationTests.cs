using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Services;
using Tavrin.Tutorial;
using static Tavrin.Tests.Kitchen.Map02Fixture;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

/// <summary>The turning spit, the dough board and the one-tap stations of the second map, played through the pointer.</summary>
public class SecondMapStationTests
{
    static readonly Vector2 Down = new(0, 1), Left = new(-1, 0);

    static DragAndDropCell[] Portions() => GameObject.Find(KitchenPath + "Portions")!.GetComponent<SlotUpgrader>()!.CellList;

    static int ItemsOn(DragAndDropCell cell) =>
        cell.RootTransform.GetComponentsInChildren<DragAndDropItem>().Count(i => DragAndDropItem.GetMainItem(i.RootTransform) == i);

    [Fact]
    public void TheSpitCooksAtItsTimeTurnsOnALeftSwipeAndIsCutIntoPortionsForEveryOpenPlace()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var spit = Cell<DonerMachine>("Spit");
        int cookSeconds = k.SlotRow(SlotType.Cooker_1).SecondDetail[0];

        Assert.InRange(k.SecondsUntil(() => spit.IsCooked, 20), cookSeconds - 0.1f, cookSeconds + 0.1f);

        // Down before the turn, and any swipe while turned but not yet down, change nothing.
        k.Swipe("Spit", Down);
        k.Host.Step(40);
        Assert.False(spit.IsReadyToCut);
        Assert.All(Portions(), p => Assert.Equal(0, ItemsOn(p)));

        k.Swipe("Spit", Left + new Vector2(0, 0.4f));
        Assert.True(k.StepUntil(() => spit.IsReadyToCut, 2), "not turned");
        k.Swipe("Spit", Left);
        k.Host.Step(10);
        Assert.True(spit.IsReadyToCut);

        k.Swipe("Spit", Down);
        Assert.True(k.StepUntil(() => spit.donerState is DonerMachine.CookingState, 3), "not cut");
        // Level 1 opens the last places of the group; each open place gets one portion, a locked one none.
        int open = k.SlotRow(SlotType.Cooker_1).FirstDetail[0];
        var portions = Portions();
        Assert.Equal(open, portions.Count(p => p.IsActiveAndEnabled));
        Assert.All(portions, p => Assert.Equal(p.IsActiveAndEnabled ? 1 : 0, ItemsOn(p)));
        Assert.All(portions.Where(p => p.IsActiveAndEnabled), p => Assert.Equal(Doner, p.HeldItem()!.CurrentTypeID));

        // A second down swipe during the new cooking makes no more portions, and the spit is done again on time.
        k.Swipe("Spit", Down);
        Assert.InRange(k.SecondsUntil(() => spit.IsCooked, 20), cookSeconds - 0.5f, cookSeconds + 0.1f);
        Assert.All(portions, p => Assert.Equal(p.IsActiveAndEnabled ? 1 : 0, ItemsOn(p)));
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void TheBoardTurnsDoughIntoFlatbreadAfterTheRequiredTapsChangingItsPictureOnTheWay()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var board = Cell<TapBoardCell>("DoughBoard");
        Assert.Equal(6, k.SlotRow(SlotType.TapBoard_0).FirstDetail[0]);
        Assert.Equal(6, board.TapAmount);

        k.Host.Click(ScreenOf("DoughBoard"));
        Assert.Equal(0, board.TapCounter);
        // Lettuce has no tap behaviour: refused, it goes back to its box.
        k.Drag(TopItem("LettuceBox")!, "DoughBoard");
        k.Host.Step();
        Assert.Null(TopItem("DoughBoard"));

        var dough = TopItem("DoughCrate")!;
        int price = dough.GetPriceOfTheItem();
        Assert.True(price > 0);
        k.Drag(dough, "DoughBoard");
        k.Host.Step();
        Assert.Same(dough, TopItem("DoughBoard"));

        var pictures = new List<string?>();
        for (int tap = 1; tap < 6; tap++)
        {
            k.Host.Click(ScreenOf("DoughBoard"));
            pictures.Add(dough.ItemImage?.Sprite?.Name);
            Assert.Equal(Dough, TopItem("DoughBoard")!.CurrentTypeID);
        }
        // Six taps change the picture every second tap.
        Assert.Equal(new[] { "M2Dough0", "M2Dough1", "M2Dough1", "M2Dough2", "M2Dough2" }, pictures);

        k.Host.Click(ScreenOf("DoughBoard"));
        k.Host.Step();
        var bread = TopItem("DoughBoard")!;
        Assert.IsType<PlateItem>(bread);
        Assert.Equal(Flatbread, bread.CurrentTypeID);
        Assert.Equal(price, bread.GetPriceOfTheItem());
        Assert.False(dough.IsActiveAndEnabled);

        // Done: further clicks count nothing, and the bread is free to go to a counter.
        k.Host.Click(ScreenOf("DoughBoard"));
        Assert.Equal(6, board.TapCounter);
        k.Drag(bread, "Counter_0");
        k.Host.Step();
        Assert.Same(bread, TopItem("Counter_0"));
        Assert.Null(TopItem("DoughBoard"));
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void FlatbreadTakesTheDoughsPrice_TheFirstOfAFreshPoolAsWellAsLaterOnes()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        // Flatbread one level above the dough: its own table price differs, and its pool is new.
        k.SaveUpgradeLevels(("Plate_0", 2));
        k.Controller.ChangePrefabsOfUpgradable("Plate_0");
        int doughPrice = Row(k, Dough).FirstDetail[0], breadPrice = Row(k, Flatbread).FirstDetail[1];
        Assert.NotEqual(doughPrice, breadPrice);

        for (int round = 0; round < 2; round++)
        {
            var dough = TopItem("DoughCrate")!;
            Assert.Equal(doughPrice, dough.GetPriceOfTheItem());
            k.Drag(dough, "DoughBoard");
            k.Host.Step();
            while (TopItem("DoughBoard") is { } d && d.CurrentTypeID == Dough) k.Host.Click(ScreenOf("DoughBoard"));
            k.Host.Step(3); // the new item's first frames
            var bread = TopItem("DoughBoard")!;
            Assert.Equal(Flatbread, bread.CurrentTypeID);
            Assert.Equal(doughPrice, bread.GetPriceOfTheItem());
            k.Drag(bread, "Counter_" + round);
            k.Host.Step(2);
            Assert.Equal(doughPrice, bread.GetPriceOfTheItem());
        }
        Assert.Empty(k.Problems);
    }

    static ItemInfo Row(Map02Fixture k, FoodTypeData food) =>
        k.Controller.DataManager.ItemInfoList.ItemInfos.First(r => r.ItemFoodType == food);

    [Fact]
    public void AZeroTapCountInTheTableIsLoggedAndTheBoardStillFinishesOnOneTap()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        k.SlotRow(SlotType.TapBoard_0).FirstDetail[0] = 0;
        k.Controller.ChangePrefabsOfUpgradable("TapBoard_0");
        var board = Cell<TapBoardCell>("DoughBoard");
        Assert.Equal(1, board.TapAmount);
        Assert.Contains(k.Problems, p => p.StartsWith("TapBoardCell: No tap count", StringComparison.Ordinal));

        k.Drag(TopItem("DoughCrate")!, "DoughBoard");
        k.Host.Step();
        k.Host.Click(ScreenOf("DoughBoard"));
        k.Host.Step();
        Assert.Equal(Flatbread, TopItem("DoughBoard")!.CurrentTypeID);
    }

    [Fact]
    public void TheTeaPotBrewsForItsTimeThenFillsBothCupsAndATapWhileItWorksChangesNothing()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var pot = Cell<SlotPreparedOneTapCell>("TeaPot");
        var cups = GameObject.Find(KitchenPath + "Cups")!.GetComponent<SlotUpgrader>()!.CellList;
        int brew = k.SlotRow(SlotType.Heater).SecondDetail[0];

        double start = GameTime.Elapsed;
        k.Tap("TeaPot");
        Assert.True(pot.IsWorking);
        k.Host.StepSeconds(2f);
        k.Tap("TeaPot");
        Assert.All(cups, c => Assert.Equal(0, ItemsOn(c)));
        k.WaitUntil(() => cups.All(c => ItemsOn(c) == 1), brew + 1);
        // The tap fires 0.1 s after the press, then the pot brews its time in 0.1 s steps counted down in single
        // precision (whole seconds take one step more).
        Assert.InRange(GameTime.Elapsed - start, brew + 0.1, brew + 0.3);
        Assert.All(cups, c => Assert.Equal(Tea, c.HeldItem()!.CurrentTypeID));
        Assert.False(pot.IsWorking);
    }

    [Fact]
    public void APlainOneTapStationFillsItsFreeCellAndNothingWhenItIsFull()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var glass = GameObject.Find(KitchenPath + "AyranGlasses")!.GetComponent<SlotUpgrader>()!.CellList.Single();

        k.Tap("AyranTap");
        Assert.Equal(1, ItemsOn(glass));
        Assert.Equal(Ayran, glass.HeldItem()!.CurrentTypeID);
        k.Tap("AyranTap");
        Assert.Equal(1, ItemsOn(glass));

        // Thrown away, the glass is free again for the next tap.
        k.Drag(glass.HeldItem()!, "Bin");
        k.Host.Step();
        Assert.Equal(0, ItemsOn(glass));
        k.Tap("AyranTap");
        Assert.Equal(1, ItemsOn(glass));
    }

    [Fact]
    public void APausedWorkingMachineStandsStillAndFinishesAfterTheResumeAtTheSameGameTime()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var pot = Cell<SlotPreparedOneTapCell>("TeaPot");
        var cups = GameObject.Find(KitchenPath + "Cups")!.GetComponent<SlotUpgrader>()!.CellList;
        var steam = pot.preparationAnim!;
        k.Tap("TeaPot");
        k.Host.StepSeconds(1f);
        Assert.True(steam.GameObject.ActiveSelf);
        float left = pot.waitingTimeLeft;

        k.Controller.PauseTheGame();
        k.Host.Step(100);
        Assert.Equal(left, pot.waitingTimeLeft);
        Assert.False(steam.GameObject.ActiveSelf);
        k.Controller.ResumeTheGame();
        k.Host.Step();
        Assert.True(steam.GameObject.ActiveSelf);
        k.WaitUntil(() => cups.All(c => ItemsOn(c) == 1), left + 0.5f);
        Assert.False(steam.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-60, 20, "left")]    // down-left, mostly sideways
    [InlineData(60, -10, "right")]
    [InlineData(30, 30, "down")]     // as much down as sideways counts as vertical
    [InlineData(-20, -60, "up")]
    public void ASwipeOnTheSpitIsTheDirectionOfItsFirstMovementOnce(float dx, float dy, string expected)
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var listener = Cell<SwipeListener>("Spit");
        var heard = new List<string>();
        listener.OnSwipeLeft.AddListener(() => heard.Add("left"));
        listener.OnSwipeRight.AddListener(() => heard.Add("right"));
        listener.OnSwipeUp.AddListener(() => heard.Add("up"));
        listener.OnSwipeDown.AddListener(() => heard.Add("down"));
        var from = ScreenOf("Spit");

        // The first movement decides; a turn later in the same press adds nothing.
        k.Host.Press(from);
        k.Host.MoveTo(from + new Vector2(dx, dy));
        k.Host.MoveTo(from + new Vector2(dx, dy) + new Vector2(0, 80));
        k.Host.Release();

        Assert.Equal(new[] { expected }, heard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void UpgradesBoughtAtEachLevelChangeMachinesAndTimesAsTheTablesSay(int level)
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        k.SaveUpgradeLevels(("Cooker_1", level), ("TapBoard_0", level), ("Heater", level));
        foreach (var name in new[] { "Cooker_1", "TapBoard_0", "Heater" }) k.Controller.ChangePrefabsOfUpgradable(name);

        var spit = Cell<DonerMachine>("Spit");
        Assert.Equal(k.SlotRow(SlotType.Cooker_1).SecondDetail[level - 1], spit.CurrentCookSeconds);
        Assert.Equal(k.SlotRow(SlotType.Cooker_1).FirstDetail[level - 1], Portions().Count(p => p.IsActiveAndEnabled));
        Assert.Equal(Math.Min(level, 3), spit.FireUpgradeSlots.Count(f => f.Slot!.ActiveSelf));
        Assert.Equal(k.SlotRow(SlotType.TapBoard_0).FirstDetail[level - 1], Cell<TapBoardCell>("DoughBoard").TapAmount);
        var cups = GameObject.Find(KitchenPath + "Cups")!.GetComponent<SlotUpgrader>()!;
        Assert.Equal(k.SlotRow(SlotType.Heater).SecondDetail[level - 1], cups.ItemPreparationTime);

        // The new brewing time is what the next tap uses.
        double start = GameTime.Elapsed;
        k.Tap("TeaPot");
        k.WaitUntil(() => cups.CellList.All(c => ItemsOn(c) == 1), 10);
        Assert.InRange(GameTime.Elapsed - start, cups.ItemPreparationTime + 0.1, cups.ItemPreparationTime + 0.3);
    }

    static int ParticleCopies() =>
        ParticleManager.Instance!.GameObject.GetComponentsInChildren<Tavrin.Platform.Particles.ParticleSystem>(true).Length;

    [Fact]
    public void RaisingTheSpitsGroupOpensItsNextPlaceFromTheEndWithOneStarShine()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        Assert.NotNull(ParticleManager.Instance?.StarShineParticle);
        var portions = Portions();
        Assert.Equal(new[] { false, true, true }, portions.Select(p => p.IsActiveAndEnabled));
        var lockOf = (DragAndDropCell p) => p.RootTransform.Transform.Find("Lock")!.GameObject.ActiveSelf;
        Assert.Equal(new[] { true, false, false }, portions.Select(lockOf));
        int before = ParticleCopies();

        k.SaveUpgradeLevels(("Cooker_1", 3));
        k.Controller.ChangePrefabsOfUpgradable("Cooker_1");
        Assert.Equal(new[] { true, true, true }, Portions().Select(p => p.IsActiveAndEnabled));
        Assert.Equal(new[] { false, false, false }, Portions().Select(lockOf));
        Assert.Equal(before + 1, ParticleCopies());

        // Level 4 opens no further place, so no shine.
        k.SaveUpgradeLevels(("Cooker_1", 4));
        k.Controller.ChangePrefabsOfUpgradable("Cooker_1");
        Assert.Equal(before + 1, ParticleCopies());
    }

    [Theory]
    [InlineData(0, 0, true, false)]    // nothing won yet: onions come with level 11
    [InlineData(10, 10, false, true)]  // level 11 is reached and played: it opens, with a shine
    [InlineData(10, 1, false, false)]  // replaying an earlier level afterwards keeps it open
    public void TheOnionBoxOpensFromItsLevel(int starredLevels, int levelID, bool locked, bool shine)
    {
        using var k = new Map02Fixture(beforeLoad: () =>
        {
            var stars = new int[40];
            for (int i = 0; i < starredLevels; i++) stars[i] = 1;
            SaveManager.SaveLevelUnlockInfo("Map02", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        int before = ParticleCopies();
        k.StartQuietLevel(levelID);
        var box = GameObject.Find(KitchenPath + "OnionBox")!.Transform;
        Assert.Equal(locked, box.Find("Lock")!.GameObject.ActiveSelf);
        Assert.Equal(!locked, box.Find("OnionStand")!.GameObject.ActiveSelf);
        Assert.Equal(shine, ParticleCopies() > before);
    }

    [Fact]
    public void AnUpgradeNameReachesOnlyItsOwnStationKind()
    {
        using var k = new Map02Fixture();
        k.StartQuietLevel();
        var spit = Cell<DonerMachine>("Spit");
        float before = spit.CurrentCookSeconds;
        k.SaveUpgradeLevels(("Cooker_1", 4));

        k.Controller.ChangePrefabsOfUpgradable("Cooker");
        Assert.Equal(before, spit.CurrentCookSeconds);
        k.Controller.ChangePrefabsOfUpgradable("Cooker_1");
        Assert.Equal(k.SlotRow(SlotType.Cooker_1).SecondDetail[3], spit.CurrentCookSeconds);
    }
}

/// <summary>The first map's grills: what is left on them burns.</summary>
public class BurningTests
{
    static BurnableItem CookOnGrill(Map02Fixture k)
    {
        // The patty box puts a patty on the first free grill.
        k.Tap("PattyBox");
        var patty = Assert.IsType<BurnableItem>(TopItem("Grill_0"));
        Assert.True(k.StepUntil(() => patty.isPrepared, 8), "not cooked");
        return patty;
    }

    [Fact]
    public void AnItemLeftOnTheGrillBurnsAtItsTimeAndIsThrownAwayWithItsPenalty()
    {
        using var k = new Map02Fixture("Map01", 1);
        k.StartQuietLevel(39); // a level with no tutorial of its own
        var grill = Cell<BurnableItemCell>("Grill_0");
        var patty = CookOnGrill(k);

        // While the countdown runs the patty's glow blinks and the burn clock fills.
        k.Host.Step(5);
        var glow = patty.RootTransform.GetComponentInChildren<CookingSpriteAnimator>(true)!;
        Assert.True(glow.GameObject.ActiveSelf && glow.isPlaying);
        Assert.True(grill.burnTimerClockParent!.ActiveSelf);
        Assert.InRange(k.SecondsUntil(() => patty.GetIsBurned(), 15), grill.itemBurnTime - 0.2f, grill.itemBurnTime);
        Assert.False(glow.GameObject.ActiveSelf);
        Assert.Equal(FoodType_Part1.Garbage, patty.CurrentTypeID.foodTypePart1);
        Assert.False(grill.burnTimerClockParent!.ActiveSelf);

        // A burnt patty goes on no bun; only the bin takes it.
        k.Drag(patty, "BunStack");
        k.Host.Step();
        Assert.Same(patty, TopItem("Grill_0"));
        k.Controller.TotalEarnings = 20;
        int price = patty.GetPriceOfTheItem();
        Assert.True(price > 0);
        k.Drag(patty, "Bin");
        k.Host.Step();
        Assert.Equal(20 - (int)MathF.Ceiling(0.5f * price), k.Controller.TotalEarnings);
        Assert.Null(TopItem("Grill_0"));
        Assert.False(patty.IsActiveAndEnabled);
    }

    [Fact]
    public void PickingTheCookedItemUpPausesTheCountdownAndATutorialStepHoldsItStill()
    {
        using var k = new Map02Fixture("Map01", 1);
        SaveManager.SetIsGarbageTutorialCompleted(true); // the first burn's bin lesson is not what this is about
        k.StartQuietLevel(39); // a level with no tutorial of its own
        var grill = Cell<BurnableItemCell>("Grill_0");
        var patty = CookOnGrill(k);
        k.Host.StepSeconds(6f);

        // Released over nothing, it comes back and burns with the time it had left.
        k.Host.Drag(ScreenOf(patty.GameObject), new Vector2(640, 60), 20);
        Assert.Same(patty, TopItem("Grill_0"));
        Assert.InRange(grill.burnLeftTime, 3.8f, 4.1f);
        Assert.InRange(k.SecondsUntil(() => patty.GetIsBurned(), 10), 3.8f, 4.1f);

        k.Tap("PattyBox");
        var second = Assert.IsType<BurnableItem>(TopItem("Grill_1"));
        k.WaitUntil(() => second.isPrepared, 8);
        GameTutorialManager.IsTutorialActive = true;
        k.Host.StepSeconds(15f);
        Assert.False(second.GetIsBurned());
        GameTutorialManager.IsTutorialActive = false;
        k.WaitUntil(() => second.GetIsBurned(), 11);
    }

    /// <summary>
    /// A lesson that takes the player's hands while a patty is close to burning: the clock stands still and stays
    /// where it was, and when the lesson lets go the clock shows again with at least three seconds left.
    /// </summary>
    [Theory]
    [InlineData(9.5f, true)]   // half a second left when the lesson starts: three seconds after it
    [InlineData(9.5f, false)]  // the patty was put on the grill during the lesson: its clock shows after it
    [InlineData(2f, true)]     // plenty left: the lesson changes nothing
    public void ALessonCostsNoFood_TheBurnClockStandsStillAndLeavesThreeSecondsAfter(float waited, bool heldAfterCooking)
    {
        using var k = new Map02Fixture("Map01", 1);
        SaveManager.SetIsGarbageTutorialCompleted(true);
        k.StartQuietLevel(39);
        var grill = Cell<BurnableItemCell>("Grill_0");
        if (!heldAfterCooking) GameTutorialManager.IsTutorialActive = true;
        var patty = CookOnGrill(k);
        if (heldAfterCooking) k.Host.StepSeconds(waited);
        float left = grill.burnLeftTime, fill = grill.burnTimer!.FillAmount;
        GameTutorialManager.IsTutorialActive = true;
        k.Host.StepSeconds(20f);
        Assert.False(patty.GetIsBurned());
        Assert.Equal(left, grill.burnLeftTime);
        Assert.Equal(fill, grill.burnTimer.FillAmount);

        GameTutorialManager.IsTutorialActive = false;
        k.Host.StepSeconds(0.2f);
        Assert.True(grill.burnTimerClockParent!.ActiveSelf);
        float expected = heldAfterCooking ? MathF.Max(left, BurnableItemCell.LeewayAfterLesson) : grill.itemBurnTime;
        Assert.InRange(k.SecondsUntil(() => patty.GetIsBurned(), 15) + 0.2f, expected - 0.25f, expected + 0.25f);
    }
}

/// <summary>The ninth map's deep fryer: a raw spring roll dropped in comes out fried, and burns with flames if forgotten.</summary>
public class FryerTests
{
    static readonly FoodTypeData RawRoll = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._2);
    static readonly FoodTypeData SpringRoll = FoodTypeData.Create(FoodType_Part1.SideFood, FoodType_Part2._0);
    const string Tray = "SpringRollTray/Stand";

    /// <summary>The dumpling house on a quiet level after the fryer has opened, with the bin lesson already seen.</summary>
    static Map02Fixture OpenFryer()
    {
        var k = new Map02Fixture("Map09", 9, () =>
        {
            var stars = new int[40];
            for (int i = 0; i < 24; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo("Map09", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
            SaveManager.SetIsGarbageTutorialCompleted(true);
        });
        k.StartQuietLevel(24);
        return k;
    }

    static FryerCell Fryer() => GameObject.FindObjectsOfType<FryerCell>().Single(f => f.IsActiveAndEnabled);

    static DragAndDropItem? HeldBy(DragAndDropCell cell) => cell.HeldItem();

    static BurnableItem FryOne(Map02Fixture k, FryerCell fryer)
    {
        var raw = Assert.IsType<BurnableIngredientItem>(TopItem(Tray));
        k.Host.Drag(ScreenOf(raw.GameObject), ScreenOf(fryer.GameObject), 6);
        k.Host.Step();
        var roll = Assert.IsType<BurnableItem>(HeldBy(fryer));
        Assert.Equal(SpringRoll, roll.CurrentTypeID);
        return roll;
    }

    static ParticleBurnAnimator FlamesOf(BurnableItem roll) => roll.RootTransform.GetComponentInChildren<ParticleBurnAnimator>(true)!;

    [Fact]
    public void ARawRollBecomesASpringRollThatBurnsInFlamesAndTheNextOneStartsWithoutThem()
    {
        using var k = OpenFryer();
        var fryer = Fryer();
        var roll = FryOne(k, fryer);

        // The tray gives another raw roll, looking raw; the roll in the oil is locked until it is fried.
        var refill = Assert.IsType<BurnableIngredientItem>(TopItem(Tray));
        Assert.Equal(RawRoll, refill.CurrentTypeID);
        Assert.Same(refill.rawSprite, refill.ItemImage!.Sprite);
        Assert.True(roll.RaycastLock);
        k.WaitUntil(() => roll.isPrepared && !roll.RaycastLock, fryer.preparationTime + 1);
        Assert.Same(roll.preparedSprite, roll.ItemImage!.Sprite);
        var flames = FlamesOf(roll);
        Assert.False(flames.isAnimationActive);

        // Forgotten, it burns, and the flames rise; a pause freezes them where they are.
        k.WaitUntil(() => roll.GetIsBurned(), fryer.itemBurnTime + 1);
        Assert.True(flames.isAnimationActive && flames.burnAnimation!.IsPlaying);
        k.Host.StepSeconds(0.5f);
        int burning = flames.burnAnimation.ParticleCount;
        Assert.True(burning > 0);
        k.Controller.PauseTheGame();
        k.Host.Step(10);
        Assert.True(flames.burnAnimation.IsPaused);
        Assert.Equal(burning, flames.burnAnimation.ParticleCount);
        k.Controller.ResumeTheGame();
        k.Host.Step();
        Assert.True(flames.burnAnimation.IsPlaying);

        // Binned, the burnt roll goes back to the pool; the next roll fried comes out without flames.
        k.Drag(roll, "Bin");
        k.Host.Step();
        Assert.Null(HeldBy(fryer));
        var next = FryOne(k, fryer);
        Assert.False(next.GetIsBurned());
        var fresh = FlamesOf(next);
        Assert.False(fresh.isAnimationActive);
        Assert.Equal(0, fresh.burnAnimation!.ParticleCount);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void WithNothingToFryIntoTheRawRollGoesBackToItsTrayAndTheFryerStaysEmpty()
    {
        using var k = OpenFryer();
        var fryer = Fryer();
        fryer.friedFoodTypeID = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._3);
        var raw = TopItem(Tray)!;
        k.Host.Drag(ScreenOf(raw.GameObject), ScreenOf(fryer.GameObject), 6);
        k.Host.Step();
        Assert.Null(HeldBy(fryer));
        Assert.Same(raw, TopItem(Tray));
        Assert.Contains(k.Problems, p => p.Contains("FryerCell: No burnable item for Drink_3", StringComparison.Ordinal));
    }
}

/// <summary>The level-data checker's rule on tap counts.</summary>
public class TapCountRuleTests
{
    [Theory]
    [InlineData(new[] { 6, 5, 4, 3 }, 0)]
    [InlineData(new[] { 6, 0, 4, 3 }, 1)]
    [InlineData(new[] { 6, 5 }, 2)]
    [InlineData(new int[0], 4)]
    [InlineData(new[] { -1, 5, 4, 0 }, 2)]
    public void EveryUpgradeLevelOfATapBoardNeedsATapCountOfAtLeastOne(int[] taps, int errors)
    {
        var slots = new SlotInfoList();
        slots.SlotInfos.Add(new SlotInfo { SlotType = SlotType.TapBoard_0, FirstDetail = taps.ToList() });
        // Other kinds may well open no machine at a level.
        slots.SlotInfos.Add(new SlotInfo { SlotType = SlotType.PlateSlot, FirstDetail = new() { 0, 0, 0, 0 } });

        var found = LevelDataRules.CheckTapCounts(2, slots);

        Assert.Equal(errors, found.Count);
        Assert.All(found, e => Assert.StartsWith("Error: Map02 - TapBoard_0 has no usable tap count", e));
    }

    [Fact]
    public void TheAuthoredMapsPassTheRule()
    {
        Statics.Reset();
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
            Assert.Empty(LevelDataRules.CheckTapCounts(map, new DataManager(map).SlotInfoList));
        Tavrin.Platform.Engine.Reset();
    }
}
