using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>A wrap rolled with a swipe once its filling is on, set on one of the first map's counters.</summary>
public class RollablePlateTests
{
    static GameObject Child(GameObject parent, string name, bool stretch = true)
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(parent.Transform, false);
        if (stretch && g.Transform is RectTransform rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        return g;
    }

    /// <summary>A wrap: its base is a prepared item, a filling place before the roll and a tomato place after it.</summary>
    static RollablePlateCell Wrap(Map01Fixture k, string counter)
    {
        var holder = Station(counter);
        var root = Child(holder.RootTransform, "Wrap 1");
        var item = Child(root, "Item");
        item.AddComponent<Image>();
        var bread = item.AddComponent<PreparedItem>();
        bread.initialFoodTypeID = bread.currentTypeID = Bun;
        var locations = Child(root, "Locations");
        var filling = Child(locations, "Filling").AddComponent<LocationHolderDiffPrepared>();
        filling.acceptedTypeDatas = new() { Lettuce };
        var top = Child(locations, "Top").AddComponent<LocationHolderDiffPrepared>();
        top.afterPrepAcceptedTypeDatas = new() { Tomato };
        locations.AddComponent<LocationHolderManager>();
        var cellObject = Child(root, "PlateCell");
        cellObject.AddComponent<Image>();
        var cell = cellObject.AddComponent<RollablePlateCell>();
        cell.cellType = DragAndDropCell.CellType.DropOnly;
        cell.frameRate = 10;
        cell.rollFrames = new() { new Sprite { Name = "roll0" }, new Sprite { Name = "roll1" } };
        cellObject.Transform.SetAsFirstSibling();
        holder.ArrangeTransformSettings(root, holder.RootTransform);
        k.Host.Step();
        return cell;
    }

    [Fact]
    public void AWrapRollsOnlyWithItsFillingAndThenTakesItsAfterRollTopping()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var wrap = Wrap(k, "Counter_1");
        var bread = (PreparedItem)wrap.PlateItem!;
        Assert.False(wrap.CanBeSwiped(new PointerEventData { Position = new Vector2(5, 5) }));

        // The filling settles with its placement animation; the unrolled wrap is then held in place.
        var lettuce = TopItem("LettuceBox")!;
        lettuce.itemAnimForPlateCellPlacement = lettuce.GameObject.AddComponent<Animator>();
        k.Drag(lettuce, bread.GameObject);
        Assert.Same(wrap.LocationHolderManager!.GetLocationHolders()[0].GameObject, lettuce.RootTransform.Transform.Parent?.GameObject);
        k.Host.StepSeconds(1.1f);
        Assert.True(bread.RaycastLock);
        // A tomato does not go in before the roll.
        var tomato = TopItem("TomatoBox")!;
        k.Drag(tomato, bread.GameObject);
        Assert.Same(Station("TomatoBox").RootTransform, tomato.RootTransform.Transform.Parent?.GameObject);

        // A swipe rolls it: the filling is hidden, the base is prepared and can be carried again.
        var at = ScreenOf(bread.GameObject);
        k.Host.Drag(at, at + new Vector2(60, 0), 4);
        Assert.True(wrap.Rolled);
        Assert.Equal(0f, lettuce.itemImage!.Color.A);
        k.Host.StepSeconds(0.4f);
        Assert.True(bread.isPrepared);
        Assert.False(bread.RaycastLock);
        Assert.Equal("roll1", bread.itemImage!.Sprite?.Name);
        Assert.False(wrap.CanBeSwiped(new PointerEventData { Position = new Vector2(5, 5) }));

        k.Drag(tomato, bread.GameObject);
        Assert.Same(wrap.LocationHolderManager.GetLocationHolders()[1].GameObject, tomato.RootTransform.Transform.Parent?.GameObject);

        // A rolled wrap no longer fits a holder for wraps still to be rolled.
        var holderObject = Child(k.Controller.GameObject, "WrapHolder", stretch: false);
        holderObject.AddComponent<Image>();
        var unrolledOnly = holderObject.AddComponent<RollablePlateLockCell>();
        unrolledOnly.acceptedFoodTypeDatas = new() { Bun };
        Assert.False(unrolledOnly.CanAcceptItem(bread));
    }
}
