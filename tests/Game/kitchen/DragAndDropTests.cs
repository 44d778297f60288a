/*
 * Drives the test kitchen's drag protocol with presses, moves and releases, and checks both where
 * items end up and what the static drag state on DragAndDropItem holds. Each test gets its own
 * kitchen from Ready, which plays level 0 until a guest has ordered, and disposes it at the end.
 * Screen points are computed from the live objects, so the gestures follow the scene's layout.
 * AssertIdle checks that the shared statics are cleared once a gesture is over.
 */
using System.Numerics;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Kitchen;

/// <summary>The drag protocol, driven only by pointer presses, moves and releases.</summary>
public class DragAndDropTests
{
    /// <summary>
    /// Seats come sorted by name, so with several waiting guests the first by name is returned, not
    /// the first to arrive. First throws when no seat has an order, so a level without guests fails
    /// here. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static KitchenFixture Ready(out CustomerCell seat)
    {
        var k = new KitchenFixture();
        k.StartLevel(0);
        k.WaitUntil(() => k.Seats.Any(s => s.GetExpectedItems().Count > 0), 10);
        seat = k.Seats.First(s => s.GetExpectedItems().Count > 0);
        return k;
    }

    /// <summary>
    /// The point is fixed on the canvas and converted, so it stays on the same spot at any canvas
    /// scale. No cell may lie there, or a drop on nothing would become a drop on that cell.
    /// </summary>
    static Vector2 EmptyFloor(KitchenFixture k) =>
        Canvas.Of(k.Controller.GameObject)!.CanvasPointToScreen(new Vector2(120, 60));

    /// <summary>
    /// These fields are static, so a value left behind by one gesture would still be there when the
    /// next begins.
    /// </summary>
    static void AssertIdle()
    {
        Assert.Null(DragAndDropItem.draggedItem);
        Assert.Null(DragAndDropItem.attachedCell);
        Assert.Null(DragAndDropItem.hoveredCell);
        Assert.False(DragAndDropItem.isDropped);
    }

    [Fact]
    public void AnItemDroppedOnNothingGoesBackToItsStation()
    {
        using var k = Ready(out _);
        var station = k.Station("DrinkStation");
        var item = KitchenFixture.TopItem(station)!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), EmptyFloor(k));
        AssertIdle();
        // A return must undo the whole drag: the parent is the station again, and position and
        // scale are back at their resting values, not merely close to them.
        Assert.Same(station.RootTransform.Transform, item.RootTransform.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.RootTransform.Transform.LocalPosition);
        Assert.Equal(Vector3.One, item.RootTransform.Transform.LocalScale);
        Assert.Same(item, KitchenFixture.TopItem(station));
        // Hits are switched off for items during a drag; left off here, the item could not be
        // pressed again.
        Assert.True(item.ItemImage!.RaycastTarget);
    }

    [Fact]
    public void ARefusedDropReturnsTheSameItemAndAnAcceptedOneRefillsTheSource()
    {
        using var k = Ready(out var seat);
        // The guest's order decides which of the two stations is right, so the test does not
        // depend on what the level asks for, as long as one of them supplies it.
        var wanted = seat.GetExpectedItems()[0].initialFoodTypeID;
        var right = new[] { "DrinkStation", "PlateStation" }.Select(k.Station).First(s => s.foodTypeID == wanted);
        var wrong = new[] { "DrinkStation", "PlateStation" }.Select(k.Station).First(s => s.foodTypeID != wanted);

        var refused = KitchenFixture.TopItem(wrong)!;
        k.Drag(KitchenFixture.ScreenOf(refused.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        AssertIdle();
        Assert.Same(refused, KitchenFixture.TopItem(wrong));
        // Needs a guest who ordered exactly one item; a refused drop must leave that order open.
        Assert.Single(seat.GetExpectedItems());

        var served = KitchenFixture.TopItem(right)!;
        k.Drag(KitchenFixture.ScreenOf(served.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        AssertIdle();
        // The served item is deactivated, and the station must then offer a different object of
        // the same food.
        Assert.False(served.GameObject.ActiveInHierarchy);
        var refill = KitchenFixture.TopItem(right);
        Assert.NotNull(refill);
        Assert.NotSame(served, refill);
        Assert.Equal("Item", refill!.RootTransform.Name);
        Assert.Equal(wanted, refill.CurrentTypeID);
        Assert.Empty(seat.GetExpectedItems());
    }

    [Fact]
    public void WhileDraggingNoOtherItemTakesHitsAndHoveringTheSeatEnlargesTheWantedOrderItem()
    {
        using var k = Ready(out var seat);
        var order = seat.GetExpectedItems()[0];
        var station = new[] { "DrinkStation", "PlateStation" }.Select(k.Station).First(s => s.foodTypeID == order.initialFoodTypeID);
        var other = KitchenFixture.TopItem(k.Station("FoodStation"))!;
        var item = KitchenFixture.TopItem(station)!;
        var from = KitchenFixture.ScreenOf(item.GameObject);
        var to = KitchenFixture.ScreenOf(seat.GameObject);

        // The press alone starts the drag; no movement is needed before draggedItem is set.
        k.Host.Press(from);
        Assert.Same(item, DragAndDropItem.draggedItem);
        Assert.False(other.ItemImage!.RaycastTarget);
        // Six even moves, with the last at i = 6 landing exactly on the seat. Dividing by 6f
        // matters: i = 3 gives 0.5, where integer division would give 0.
        for (int i = 1; i <= 6; i++) k.Host.MoveTo(Vector2.Lerp(from, to, i / 6f));
        Assert.Same(seat, DragAndDropItem.hoveredCell);
        // The scale is measured from the item's initial scale, so an initial 1 becomes 1.1. The
        // comparison is exact, so the enlargement must be complete by the end of the last move.
        Assert.Equal(order.initialScaleOfTheItem * 1.1f, order.RootTransform.Transform.LocalScale);

        // The pointer leaves the seat with the button still down, so the hover and the enlargement
        // must end without waiting for the release.
        k.Host.MoveTo(EmptyFloor(k));
        Assert.Null(DragAndDropItem.hoveredCell);
        Assert.Equal(order.initialScaleOfTheItem, order.RootTransform.Transform.LocalScale);
        k.Host.Release();
        AssertIdle();
        Assert.True(other.ItemImage.RaycastTarget);
    }

    [Fact]
    public void AnItemThatVanishesMidDragDoesNotLeaveTheDragStuck()
    {
        using var k = Ready(out _);
        var station = k.Station("DrinkStation");
        var item = KitchenFixture.TopItem(station)!;
        var from = KitchenFixture.ScreenOf(item.GameObject);
        k.Host.Press(from);
        k.Host.MoveTo(from + new Vector2(40, 40));
        Assert.Same(item, DragAndDropItem.draggedItem);

        // A restart mid-drag sends every item back to its pool.
        k.Controller.RestartTheLevel();
        k.Host.Step();
        Assert.False(item.GameObject.ActiveInHierarchy);
        // The release arrives after the dragged item has gone inactive, and must still clear the
        // drag state.
        k.Host.Release();
        AssertIdle();

        // A few frames let the station get an item again; pressing it proves that a new drag can
        // start after the interrupted one.
        k.Host.Step(3);
        var next = KitchenFixture.TopItem(station);
        Assert.NotNull(next);
        k.Host.Press(KitchenFixture.ScreenOf(next!.GameObject));
        Assert.Same(next, DragAndDropItem.draggedItem);
        k.Host.Release();
        AssertIdle();
    }

    [Fact]
    public void EveryPlacementIsReportedToTheTutorialAlsoAReturnToTheOrigin()
    {
        using var k = Ready(out var seat);
        var reports = new List<(Tavrin.Kitchen.TutorialEvent, string?, string?)>();
        Tavrin.Tutorial.GameTutorialManager.Observer = (e, s, d) => reports.Add((e, s?.Name, d?.Name));
        var wanted = seat.GetExpectedItems()[0].initialFoodTypeID;
        var station = new[] { "DrinkStation", "PlateStation" }.Select(k.Station).First(s => s.foodTypeID == wanted);
        var item = KitchenFixture.TopItem(station)!;
        var name = item.RootTransform.Name;

        k.Drag(KitchenFixture.ScreenOf(item.GameObject), EmptyFloor(k));
        // Comparing the whole list proves a single report, with the item's own station named as
        // the destination.
        Assert.Equal(new[] { (Tavrin.Kitchen.TutorialEvent.ItemDropped, (string?)name, (string?)station.RootTransform.Name) }, reports);

        reports.Clear();
        // The same item can be dragged again because the first drop returned it to its station.
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        // Served at the seat, then the source's refill placed on the source.
        Assert.Equal((Tavrin.Kitchen.TutorialEvent.ItemDropped, (string?)name, (string?)seat.RootTransform.Name), reports[0]);
        Assert.Equal((Tavrin.Kitchen.TutorialEvent.ItemDropped, (string?)"Item", (string?)station.RootTransform.Name), reports[1]);
    }

    [Fact]
    public void RegainingFocusEndsADragInProgress()
    {
        using var k = Ready(out _);
        var station = k.Station("DrinkStation");
        var item = KitchenFixture.TopItem(station)!;
        var from = KitchenFixture.ScreenOf(item.GameObject);
        k.Host.Press(from);
        k.Host.MoveTo(from + new Vector2(60, 60));
        Tavrin.Platform.Engine.SetFocus(false);
        k.Host.Step();
        // Losing focus alone keeps the drag alive; it ends when focus comes back, although the
        // button was never released.
        Assert.Same(item, DragAndDropItem.draggedItem);
        Tavrin.Platform.Engine.SetFocus(true);
        k.Host.Step();
        AssertIdle();
        Assert.Same(station.RootTransform.Transform, item.RootTransform.Transform.Parent);
        // This release belongs to a drag that has already ended, so it must change nothing.
        k.Host.Release();
        AssertIdle();
    }

    [Fact]
    public void OrderItemsCannotBePickedUp()
    {
        using var k = Ready(out var seat);
        var order = seat.GetExpectedItems()[0];
        // Even if something turned its hits back on, an order item only looks like an item.
        order.ItemImage!.RaycastTarget = true;
        k.Host.Press(KitchenFixture.ScreenOf(order.GameObject));
        // The press lands on an item that takes hits, so only the drag code itself can refuse it.
        Assert.Null(DragAndDropItem.draggedItem);
        k.Host.Release();
        Assert.Contains(order, seat.GetExpectedItems());
    }
}
