/*
 * Adds holder types to a running first-map kitchen and drags real food onto them. Each test starts
 * the level, builds its holder with AddStation, obtains food through the fixture's helpers, and
 * uses On to see whether the item stayed on the holder or went back where it came from.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>The holder variants the first map does not use, set up in a free corner of its kitchen.</summary>
public class HolderVariantTests
{
    /// <summary>A station added beside the counters, built the way the scene builds its stations.</summary>
    static T AddStation<T>(Map01Fixture k, float y, DragAndDropCell.CellType type, params FoodTypeData[] accepts) where T : ItemHolderCell, new()
    {
        var root = new GameObject("Extra", isUi: true);
        root.Transform.SetParent(k.Controller.Transform, false);
        var rt = (RectTransform)root.Transform;
        // Equal anchors make the size delta the real size, so the root is 90 by 90 at a fixed
        // offset from the parent's corner. The cell below stretches over the whole root through
        // its 0 to 1 anchors.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(90, 90);
        rt.AnchoredPosition = new Vector2(890, y);
        var cellObject = new GameObject("Cell", isUi: true);
        cellObject.Transform.SetParent(root.Transform, false);
        var crt = (RectTransform)cellObject.Transform;
        crt.AnchorMin = Vector2.Zero;
        crt.AnchorMax = Vector2.One;
        crt.SizeDelta = Vector2.Zero;
        cellObject.AddComponent<Image>();
        var cell = cellObject.AddComponent<T>();
        cell.cellType = type;
        cell.acceptedFoodTypeDatas = accepts.ToList();
        // Called once the cell type and accepted foods are set; the frame after it passes before
        // any drag reaches the holder.
        cell.Flushed();
        k.Host.Step();
        return cell;
    }

    /// <summary>
    /// True only when the item's root is a direct child of the cell's root; an item without a
    /// parent counts as not on it.
    /// </summary>
    static bool On(DragAndDropItem item, DragAndDropCell cell) => item.RootTransform.Transform.Parent?.GameObject == cell.RootTransform;

    [Fact]
    public void APreparedOnlyHolderRefusesRawFoodAndItemsThatAreNotPrepared()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var holder = AddStation<PrepCondItemHolderCell>(k, 240, DragAndDropCell.CellType.DragAndDrop, Patty, Cola, Fries);

        var raw = TopItem("PotatoBox")!;
        k.Drag(raw, holder.GameObject);
        Assert.True(On(raw, Station("PotatoBox")));
        var cola = k.PourCola(); // listed, but nothing to prepare
        // The cup is looked up before the drag, while it still holds the cola.
        var cup = ColaCups.First(c => c.HeldItem() == cola);
        k.Drag(cola, holder.GameObject);
        Assert.True(On(cola, cup));

        // Accepting the cooked patty shows that the holder can be reached, so the refusals above
        // came from its rule and not from its position.
        var cooked = k.Cook(Patty, "Grill_0");
        k.Drag(cooked, holder.GameObject);
        Assert.True(On(cooked, holder));
        Assert.True(holder.HoldsItem);
    }

    [Fact]
    public void AnEmptyTransparentHolderIsNeverFoundUnderADraggedItem()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var holder = AddStation<TransparentItemHolderCell>(k, 82, DragAndDropCell.CellType.DragAndDrop, Cola);
        // While the holder is empty its image takes no hits, so the cola returns to its cup even
        // though the holder lists it.
        Assert.False(holder.imageOfTheCell!.RaycastTarget);
        var cola = k.PourCola();
        var cup = ColaCups.First(c => c.HeldItem() == cola);
        k.Drag(cola, holder.GameObject);
        Assert.True(On(cola, cup));
        Assert.False(holder.HoldsItem);
    }

    [Fact]
    public void ALockedPlateIsFreedWhenItsLastPlaceIsFilled()
    {
        using var k = new Map01Fixture();
        k.StartLevel(39, new LevelInfo { goalPrice = 10 });
        var holder = AddStation<PlateLockCell>(k, 240, DragAndDropCell.CellType.DragAndDrop, Bun);
        var plate = k.Take(Bun, holder.GameObject);
        Assert.True(On(plate, holder));
        Assert.True(plate.RaycastLock);

        // Locked: it cannot be carried away.
        k.Drag(plate, "Counter_0");
        Assert.True(On(plate, holder));
        var patty = k.Cook(Patty, "Grill_0");
        // The drop aims at the plate, not at the holder beneath it.
        k.Drag(patty, plate.GameObject);
        foreach (var t in new[] { Lettuce, Tomato })
            k.Take(t, plate.GameObject);
        var cell = plate.RootTransform.GetComponentInChildren<PlateCell>()!;
        // Patty, lettuce and tomato fill three places and the lock holds; the cheese makes four
        // and releases it.
        Assert.Equal(3, cell.GetPlacedItems().Count);
        Assert.True(plate.RaycastLock);
        k.Take(Cheese, plate.GameObject);
        Assert.Equal(4, cell.GetPlacedItems().Count);
        Assert.False(plate.RaycastLock);

        // The same drag that failed while the plate was locked now succeeds.
        k.Drag(plate, "Counter_0");
        Assert.True(On(plate, Station("Counter_0")));
        Assert.False(holder.HoldsItem);
        Assert.Null(holder.plateCell); // flushed when the plate left
    }
}
