/*
 * Checks which items and stations take the pointer while a tutorial narrows the kitchen. The first
 * test calls the static GameTutorialManager.Restrict to open one food and one station kind, drags,
 * then lifts the restriction and looks at the same objects again. The second sets the static
 * tutorial flag by hand and looks at the copy a source puts out once its item is taken. Both read
 * the result from RaycastTarget and tutorialLock.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Tutorial;

namespace Tavrin.Tests.Kitchen;

public class TutorialRestrictionTests
{
    [Fact]
    public void ARestrictionOpensOneFoodAndOneStationKindAndTheLiftingOpensEverything()
    {
        using var k = new KitchenFixture();
        k.StartLevel(0);
        // An order must be on a seat first, because the First call below throws when no seat
        // expects anything.
        k.WaitUntil(() => k.Seats.Any(s => s.GetExpectedItems().Count > 0), 10);
        var drinkStation = k.Station("DrinkStation");
        var drink = KitchenFixture.TopItem(drinkStation)!;
        var plate = KitchenFixture.TopItem(k.Station("PlateStation"))!;
        var waiting = k.Seats.First(s => s.GetExpectedItems().Count > 0);

        GameTutorialManager.Restrict(drink.initialFoodTypeID, SlotType.DrinkMachine, true);
        Assert.True(drink.ItemImage!.RaycastTarget);
        Assert.False(plate.ItemImage!.RaycastTarget);
        Assert.True(plate.tutorialLock);
        Assert.True(drinkStation.imageOfTheCell!.RaycastTarget);
        Assert.False(k.Station("PlateStation").imageOfTheCell!.RaycastTarget);
        // A seat with an open order is shut too, since its slot kind is not the one admitted.
        Assert.False(waiting.imageOfTheCell!.RaycastTarget);
        Assert.Contains(drink.RootTransform, GameTutorialManager.tutorializedObjects);
        Assert.Contains(drinkStation.RootTransform, GameTutorialManager.tutorializedObjects);
        Assert.DoesNotContain(plate.RootTransform, GameTutorialManager.tutorializedObjects);

        // A locked item stays shut through a drag's broadcasts.
        var from = KitchenFixture.ScreenOf(drink.GameObject);
        k.Drag(from, from + new System.Numerics.Vector2(300, 0));
        Assert.False(plate.ItemImage.RaycastTarget);

        // LiftFood with SlotType.None and false undoes the restriction, so plate, station and seat
        // must all open again.
        GameTutorialManager.Restrict(GameTutorialManager.LiftFood, SlotType.None, false);
        Assert.True(plate.ItemImage.RaycastTarget);
        Assert.False(plate.tutorialLock);
        Assert.True(k.Station("PlateStation").imageOfTheCell!.RaycastTarget);
        Assert.True(waiting.imageOfTheCell!.RaycastTarget);
    }
}

public class TutorialRefillTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DuringATutorialEveryRefillFromASourceStartsLocked(bool tutorial)
    {
        using var f = new Map01Fixture();
        // Level 2 has no tutorial of its own, so the test sets the flag itself.
        f.StartLevel(1, Map01Player.OneCustomer(new[] { Map01Player.Bun, Map01Player.Lettuce }));
        var plate = f.Take(Map01Player.Bun, Map01Player.Station(Map01Player.Counters[0]).GameObject);
        f.Host.Step();
        // Set only after the bun is placed, so the lettuce refill is what appears under the flag;
        // being static, it is cleared in the finally block even when an assertion throws.
        GameTutorialManager.IsTutorialActive = tutorial;
        try
        {
            // A lettuce leaf leaves a copy behind at its source (the bun is tapped out, so it has none).
            var leaf = f.Take(Map01Player.Lettuce, plate.GameObject);
            f.Host.Step();
            var leaves = Map01Player.TopItem(Map01Player.SourceOf[Map01Player.Lettuce])!;
            // Proves the source holds a new item, not the leaf just taken, before its lock is
            // judged.
            Assert.NotSame(leaf, leaves);
            Assert.Equal(tutorial, leaves.tutorialLock);
            // Lock and raycast are opposites: with tutorial true the refill has tutorialLock true
            // and RaycastTarget false.
            Assert.Equal(!tutorial, leaves.ItemImage!.RaycastTarget);
        }
        finally { GameTutorialManager.IsTutorialActive = false; }
    }
}
