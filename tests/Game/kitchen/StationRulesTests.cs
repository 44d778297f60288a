using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Particles;
using Tavrin.Tutorial;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>Timed preparation, holders and plate places, on the first map's stations.</summary>
public class StationRulesTests
{
    [Theory]
    [InlineData(5, false, 51)]  // 0.1 taken fifty times in single precision leaves a little above 0
    [InlineData(10, false, 100)]
    [InlineData(2, false, 20)]
    [InlineData(5, true, 31)]   // a running tutorial fixes it at 3 s
    public void APreparationCountsDownInTenthsOfASecond(int seconds, bool tutorial, int steps)
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var grill = Cell<PreparedItemCell>("Grill_0");
        grill.preparationTime = seconds;
        GameTutorialManager.IsTutorialActive = tutorial;
        try
        {
            var patty = (PreparedItem)k.Take(Patty, grill.GameObject);
            Assert.True(patty.prepareLock);
            var fill = grill.preparationTimer!;
            int count = 0;
            float last = grill.GetWaitingTime();
            for (int i = 0; i < 2000 && !patty.isPrepared; i++)
            {
                k.Host.Step();
                float now = grill.GetWaitingTime();
                if (now == last) continue;
                count++;
                if (count == 1 && !tutorial && seconds == 5)
                {
                    Assert.Equal(0.02f, fill.FillAmount, 4);
                    Assert.Equal(-7.2f, grill.indicator!.Transform.LocalAngle, 2);
                }
                last = now;
            }
            Assert.True(patty.isPrepared);
            Assert.Equal(steps, count);
            Assert.False(patty.RaycastLock);
        }
        finally { GameTutorialManager.IsTutorialActive = false; }
    }

    /// <summary>
    /// While a patty cooks its grill shows a bar filling with the grill's own clock, steam and spattering oil;
    /// a preparation started afresh part way (its routine restarted) goes on from where it was, and everything
    /// goes once the patty is done.
    /// </summary>
    [Fact]
    public void TheCookingBarFollowsTheStationsClockAndTheSizzleStopsWhenDone()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var grill = Cell<PreparedItemCell>("Grill_0");
        grill.preparationTime = 4;
        var patty = (PreparedItem)k.Take(Patty, grill.GameObject);
        var shown = grill.preparationTimerClockParent!;
        var particles = shown.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(new[] { "Steam", "Spatter" }, particles.Select(p => p.GameObject.Name));

        foreach (var (at, restart) in new[] { (1f, false), (2f, true), (3f, false) })
        {
            k.Host.StepSeconds(at - (4f - grill.GetWaitingTime()));
            if (restart) { grill.StartPreparation(); k.Host.Step(); }
            float gone = 1f - grill.GetWaitingTime() / 4f;
            Assert.InRange(gone, at / 4f - 0.05f, at / 4f + 0.05f);
            Assert.Equal(gone, grill.preparationTimer!.FillAmount, 3);
            // The dial's hand has gone the same part of one turn round.
            Assert.InRange(MathF.Abs(MathF.IEEERemainder(grill.indicator!.Transform.LocalAngle + 360f * gone, 360f)), 0f, 0.5f);
            Assert.True(shown.ActiveInHierarchy);
            Assert.All(particles, p => Assert.True(p.IsEmitting, p.GameObject.Name + " is not emitting while the patty cooks"));
        }
        k.WaitUntil(() => patty.isPrepared, 1.5f);
        Assert.False(shown.ActiveInHierarchy);
        Assert.Equal(0f, grill.preparationTimer!.FillAmount);
    }

    [Fact]
    public void TheKettleLiftsItsLidWhileTheTeaBrewsAndPutsItBack()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var kettle = Cell<TeaPotCell>("Kettle");
        var lid = kettle.teaTopTransform!.Transform;
        var closed = lid.LocalPosition;
        var cup = (PreparedItem)k.Take(Tea, kettle.GameObject);
        k.Host.Step(3);
        Assert.Equal(closed + new System.Numerics.Vector3(40, 30, 0), lid.LocalPosition);
        Assert.Equal(PreparedItemCell.CellAnimState.EndDeactive, kettle.cellAnimState);
        k.WaitUntil(() => cup.isPrepared, 4);
        k.Host.Step(3);
        Assert.Equal(closed, lid.LocalPosition);
        Assert.Equal(PreparedItemCell.CellAnimState.StartDeactive, kettle.cellAnimState);
    }

    [Fact]
    public void AHolderTakesOnlyItsTypesAndOneItemAtATime()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var counter = Cell<ItemHolderCell>("Counter_0");

        // Not a plate: back to its box.
        var lettuce = TopItem("LettuceBox")!;
        k.Drag(lettuce, counter.GameObject);
        Assert.Same(Station("LettuceBox").RootTransform, lettuce.RootTransform.Transform.Parent?.GameObject);
        Assert.False(counter.HoldsItem);

        var plate = k.Take(Bun, counter.GameObject);
        Assert.True(counter.HoldsItem);
        Assert.False(counter.imageOfTheCell!.RaycastTarget);
        // The next bun goes to the next free counter; carried onto the first plate's drop target, which has
        // no place for a plate, it goes back.
        var second = k.Dispense(Bun);
        Assert.Same(Station("Counter_1").RootTransform, second.RootTransform.Transform.Parent?.GameObject);
        k.Drag(second, counter.GameObject);
        Assert.Same(Station("Counter_1").RootTransform, second.RootTransform.Transform.Parent?.GameObject);
        k.Drag(second, "Counter_2");

        // Taken away to another counter, the holder is empty again.
        k.Drag(plate, "Counter_1");
        Assert.False(counter.HoldsItem);
        Assert.True(counter.imageOfTheCell.RaycastTarget);
        Assert.True(Cell<ItemHolderCell>("Counter_1").HoldsItem);
    }

    [Fact]
    public void APlateFillsItsPlacesInOrderAndCountsThem()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var plate = k.BuildBurger("Counter_2", "Grill_0", Cheese, Lettuce);
        var cell = plate.RootTransform.GetComponentInChildren<PlateCell>()!;
        var places = cell.LocationHolderManager!.GetLocationHolders();
        Assert.Equal(new[] { "Burger", "Lettuce", "Tomato", "Cheese" }, places.Select(p => p.Name));
        Assert.Equal(new[] { Patty, Lettuce, (FoodTypeData?)null, Cheese }, places.Select(p => p.FirstItem()?.initialFoodTypeID));
        Assert.Equal(3, cell.LocationHolderManager.GetPlacedItemCount());
        Assert.False(cell.LocationHolderManager.IsAllLocationsFilled());
        // The same topping twice has nowhere to go.
        var again = TopItem("CheeseBox")!;
        k.Drag(again, plate.GameObject);
        Assert.Same(Station("CheeseBox").RootTransform, again.RootTransform.Transform.Parent?.GameObject);
        // The patty shows as a burger on the plate, and the plate is worth its toppings too.
        Assert.Equal("burger", places[0].FirstItem()!.itemImage!.Sprite!.Name.Split('/').Last());
        Assert.Equal(Price(Bun) + Price(Patty) + Price(Cheese) + Price(Lettuce), plate.GetPriceOfTheItem());
        // Placed toppings stay on the plate.
        var placed = places[1].FirstItem()!;
        k.Drag(placed, "Counter_0");
        Assert.Same(places[1].GameObject, placed.RootTransform.Transform.Parent?.GameObject);
    }
}
