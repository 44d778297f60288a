using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// The trattoria's pasta plate through the pointer: a second drop target on the plate that fills the plate's own
/// places, and the little pot that pours the sauce over it.
/// </summary>
public class PouredSauceTests
{
    static readonly FoodTypeData Sauce = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
    static readonly FoodTypeData Spaghetti = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._0);

    /// <summary>The pasta trattoria open on a quiet level past its lessons, the sauce and the basil unlocked.</summary>
    static Map02Fixture Trattoria()
    {
        var k = new Map02Fixture("Map12", 12, () =>
        {
            var stars = new int[40];
            for (int i = 0; i < 12; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo("Map12", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        k.StartQuietLevel(12);
        return k;
    }

    /// <summary>A plate from the stack, on the counter's first open place; answers it and the place.</summary>
    static DragAndDropItem PlateOnTheCounter(Map02Fixture k) => PlateAndPlace(k).plate;

    static (DragAndDropItem plate, string place) PlateAndPlace(Map02Fixture k)
    {
        k.Tap("PlateStack");
        foreach (var place in new[] { "Counter/Place_0", "Counter/Place_1", "Counter/Place_2" })
            if (GameObject.Find(Map02Fixture.KitchenPath + place + "/Cell") is { ActiveInHierarchy: true } && Map02Fixture.TopItem(place) is { } plate)
                return (plate, place);
        throw new Xunit.Sdk.XunitException("no plate on the counter");
    }

    static PouringCezve PotOf(DragAndDropItem plate) => plate.RootTransform.GetComponentInChildren<PouringCezve>(true)!;

    static DragAndDropItem? Held(DragAndDropItem plate, FoodTypeData food) =>
        plate.RootTransform.GetComponentInChildren<PlateCell>()!.GetPlacedItems().FirstOrDefault(i => i.initialFoodTypeID == food);

    /// <summary>A sauce boiled in its pot and dragged onto the plate; answers the sauce.</summary>
    static DragAndDropItem PourSauce(Map02Fixture k, DragAndDropItem plate)
    {
        k.Tap("SauceButton/Stand");
        DragAndDropItem? sauce = null;
        Assert.True(k.StepUntil(() => (sauce = new[] { "SaucePots/Pot_0", "SaucePots/Pot_1" }.Where(p => GameObject.Find(Map02Fixture.KitchenPath + p + "/Cell") is { ActiveInHierarchy: true })
            .Select(Map02Fixture.TopItem).FirstOrDefault(i => i != null)) is PreparedItem { isPrepared: true } && !sauce.RaycastLock, 12f), "the sauce never boiled");
        k.Host.Drag(Map02Fixture.ScreenOf(sauce!.GameObject), Map02Fixture.ScreenOf(plate.GameObject), 6);
        return sauce;
    }

    [Fact]
    public void TheSauceIsPouredFromThePotOverThePlateAndAPlateUsedAgainPoursAgain()
    {
        using var k = Trattoria();
        var (plate, place) = PlateAndPlace(k);
        k.Drag(Map02Fixture.TopItem("SpaghettiBasket")!, place);
        Assert.NotNull(Held(plate, Spaghetti));
        var pot = PotOf(plate);
        // Spaghetti on its own is not poured.
        Assert.False(pot.itemToBeAnimated!.GameObject.ActiveSelf);

        var sauce = PourSauce(k, plate);
        Assert.Same(sauce, Held(plate, Sauce));
        var pour = pot.itemToBeAnimated!.GameObject;
        var sauceImage = sauce.GetComponent<Image>()!;
        // While the pot pours, the sauce on the plate is hidden and the drops fall.
        Assert.True(pour.ActiveInHierarchy);
        Assert.Equal(0f, sauceImage.Color.A);
        Assert.True(k.StepUntil(() => pot.particleAnimator!.IsEmitting, 0.5f), "no drops from the pot");
        Assert.True(k.StepUntil(() => !pour.ActiveSelf, 1.5f), "the pot kept pouring");
        Assert.Equal(1f, sauceImage.Color.A);
        Assert.False(pot.particleAnimator!.IsEmitting);

        // The plate goes to the bin and comes back from its pool for the next order.
        k.Host.Drag(Map02Fixture.ScreenOf(plate.GameObject), Map02Fixture.ScreenOf("Bin"), 6);
        Assert.True(k.StepUntil(() => !plate.IsActiveAndEnabled, 2f), "the bin did not take the plate");
        var (again, placeAgain) = PlateAndPlace(k);
        Assert.Same(plate, again);
        k.Drag(Map02Fixture.TopItem("SpaghettiBasket")!, placeAgain);
        var second = PourSauce(k, again);
        Assert.Same(second, Held(again, Sauce));
        Assert.True(pour.ActiveInHierarchy, "a plate used again did not pour");
        k.Host.Step(3);
        Assert.Equal("pour", pot.anim!.CurrentStateName);
        Assert.Empty(k.Problems);
    }

    [Theory]
    [InlineData("Plate")]   // the plate's own cell
    [InlineData("Plate_1")] // the second target, on top of it
    public void WhicheverTargetTakesTheToppingThePlatePaysForItAndMatchesAnOrderOfIt(string kind)
    {
        using var k = Trattoria();
        var plate = PlateOnTheCounter(k);
        var cells = plate.RootTransform.GetComponentsInChildren<DragAndDropCell>();
        var target = cells.Single(c => c.slotType.ToString() == kind);
        // Only the named target takes the drop, as a lesson step would have it.
        foreach (var c in cells) c.MakeRaycast(c == target);
        int before = plate.GetPriceOfTheItem();
        var spaghetti = Map02Fixture.TopItem("SpaghettiBasket")!;
        int price = spaghetti.GetPriceOfTheItem();
        k.Host.Drag(Map02Fixture.ScreenOf(spaghetti.GameObject), Map02Fixture.ScreenOf(target.GameObject), 6);

        Assert.NotNull(Held(plate, Spaghetti));
        Assert.Equal(before + price, plate.GetPriceOfTheItem());
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void ACarriedPlateIsNotItsOwnDropTargetAndTheBinTakesIt()
    {
        using var k = Trattoria();
        var plate = PlateOnTheCounter(k);
        var side = plate.RootTransform.GetComponentInChildren<PlateSideCell>()!;
        var from = Map02Fixture.ScreenOf(plate.GameObject);
        k.Host.Press(from);
        k.Host.Step(2);
        k.Host.MoveTo(from + new System.Numerics.Vector2(0, 30));
        k.Host.Step(2);
        Assert.False(side.imageOfTheCell!.RaycastTarget);
        k.Host.Release();
        k.Host.Step(2);
        Assert.True(side.imageOfTheCell!.RaycastTarget);

        k.Host.Drag(Map02Fixture.ScreenOf(plate.GameObject), Map02Fixture.ScreenOf("Bin"), 6);
        Assert.True(k.StepUntil(() => !plate.IsActiveAndEnabled, 2f), "the bin did not take the plate");
        Assert.Empty(k.Problems);
    }
}
