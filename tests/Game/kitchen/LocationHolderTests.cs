/*
 * Checks how a plate's places share out toppings, on objects built in code instead of the kitchen
 * scene. The first three tests reset the engine, build their own Plate and ask its manager where a
 * food may go; Item makes the toppings, and parenting one under a place is enough to fill it. The
 * last test needs no plate and swaps the serve sprite of a single item. Engine state is static, so
 * the reset has to come before any object is made.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>The places of a plate: which one a topping goes to, before and after the plate is prepared.</summary>
public class LocationHolderTests
{
    /// <summary>
    /// One place that depends on preparation and two plain ones, created in the order the manager
    /// is expected to search them: Base, First, Second. Their types overlap on purpose: cheese fits
    /// First and Second, tomato fits First or a prepared Base, and lettuce fits only an unprepared
    /// Base.
    /// </summary>
    sealed class Plate
    {
        public readonly LocationHolderManager Manager;
        public readonly LocationHolderDiffPrepared Base;
        public readonly LocationHolder First, Second;

        public Plate()
        {
            var root = new GameObject("Locations");
            Base = Add<LocationHolderDiffPrepared>(root, "Base");
            Base.acceptedTypeDatas = new() { Lettuce };
            Base.afterPrepAcceptedTypeDatas = new() { Tomato, Patty };
            // Patty is in this list and in the one above: a prepared plate takes it, but only once
            // the patty itself is prepared.
            Base.itemPrepAcceptedTypeDatas = new() { Patty };
            Base.spriteIndex = 2;
            First = Add<LocationHolder>(root, "First");
            First.acceptedTypeDatas = new() { Cheese, Tomato };
            First.spriteIndex = 0;
            Second = Add<LocationHolder>(root, "Second");
            Second.acceptedTypeDatas = new() { Cheese };
            Second.spriteIndex = 1;
            // The manager comes last, so the three places are already children of its object when
            // its values are reset.
            Manager = root.AddComponent<LocationHolderManager>();
            Manager.ResetTheValues();
        }

        static T Add<T>(GameObject parent, string name) where T : Component, new()
        {
            var g = new GameObject(name);
            g.Transform.SetParent(parent.Transform, false);
            return g.AddComponent<T>();
        }
    }

    /// <summary>
    /// The item sits on a child of its own root object, and it is the root that gets parented under
    /// a place. Both type fields are set alike, so the item counts as unchanged from its initial
    /// type.
    /// </summary>
    static T Item<T>(FoodTypeData type, GameObject? under = null) where T : DragAndDropItem, new()
    {
        var root = new GameObject("Topping 1");
        if (under != null) root.Transform.SetParent(under.Transform, false);
        var g = new GameObject("Item");
        g.Transform.SetParent(root.Transform, false);
        var item = g.AddComponent<T>();
        item.initialFoodTypeID = item.currentTypeID = type;
        return item;
    }

    [Fact]
    public void AToppingGoesToTheFirstFreePlaceThatTakesItNow()
    {
        Tavrin.Platform.Engine.Reset();
        var p = new Plate();
        Assert.Same(p.First, p.Manager.GetLocationHolderForFoodType(Cheese, false));
        Item<IngredientItem>(Cheese, p.First.GameObject);
        Assert.Same(p.Second, p.Manager.GetLocationHolderForFoodType(Cheese, false));
        Item<IngredientItem>(Cheese, p.Second.GameObject);
        Assert.Null(p.Manager.GetLocationHolderForFoodType(Cheese, false));
        Assert.True(p.Manager.IsTheSpecificLocationFilled(1));
        // Base is still empty here, so the first location reports unfilled although both cheese
        // places are full.
        Assert.False(p.Manager.IsFirstLocationFilled());
        // The sprite index comes from the first place that can ever take the type, filled or not.
        Assert.Equal(0, p.Manager.GetOnPlateSpriteIndex(Cheese));
        // Base answers with 2 ahead of First's 0 because its after-preparation types count even on
        // an unprepared plate. Cola fits no place and gives -1.
        Assert.Equal(2, p.Manager.GetOnPlateSpriteIndex(Tomato));
        Assert.Equal(-1, p.Manager.GetOnPlateSpriteIndex(Cola));
    }

    [Fact]
    public void APreparedPlateTakesItsAfterPreparationTypesAndAnOrderEither()
    {
        Tavrin.Platform.Engine.Reset();
        var p = new Plate();
        Assert.Same(p.Base, p.Manager.GetLocationHolderForFoodType(Lettuce, false));
        Assert.Same(p.First, p.Manager.GetLocationHolderForFoodType(Tomato, false));
        p.Manager.SetLocationHoldersPrepareCondition(true);
        Assert.Null(p.Manager.GetLocationHolderForFoodType(Lettuce, false));
        Assert.Same(p.Base, p.Manager.GetLocationHolderForFoodType(Tomato, false));
        // An order is built from every type a place can ever take.
        p.Manager.SetLocationHoldersPrepareCondition(false);
        // With the second argument true, the prepare condition is ignored: the same tomato that
        // went to First on an unprepared plate now goes to Base.
        Assert.Same(p.Base, p.Manager.GetLocationHolderForFoodType(Tomato, true));
        p.Manager.ResetTheValues();
        Assert.False(p.Base.prepareCondition);
        Assert.Equal(3, p.Manager.GetRemainingItemCount());
        Assert.Equal(0, p.Manager.GetPlacedItemCount());
    }

    [Fact]
    public void AFoodThatMustBeCookedIsRefusedUntilItIs()
    {
        Tavrin.Platform.Engine.Reset();
        var p = new Plate();
        // Only a prepared Base lists the patty, so without this step it would be refused whether
        // cooked or not.
        p.Manager.SetLocationHoldersPrepareCondition(true);
        var patty = Item<PreparedItem>(Patty);
        Assert.False(p.Manager.CanItemBeAccepted(patty, false));
        patty.isPrepared = true;
        Assert.True(p.Manager.CanItemBeAccepted(patty, false));
        Assert.False(p.Manager.CanItemBeAccepted(Item<IngredientItem>(Cola), false));
    }

    [Fact]
    public void ASpriteIndexPastTheVariantsKeepsTheServeSprite()
    {
        Tavrin.Platform.Engine.Reset();
        var item = Item<SpriteChangableItem>(Lettuce);
        var serve = new Sprite { Name = "serve" };
        var variant = new Sprite { Name = "variant" };
        item.readyToServeSprite = serve;
        item.additionalServeSprites = new() { variant };
        // With one variant, 0 is the only valid index. Both -1 and 1 answer false and must leave
        // the serve sprite as it was.
        Assert.False(item.SetSpriteIndex(-1));
        Assert.False(item.SetSpriteIndex(1));
        Assert.Same(serve, item.readyToServeSprite);
        Assert.True(item.SetSpriteIndex(0));
        Assert.Same(variant, item.readyToServeSprite);
    }
}
