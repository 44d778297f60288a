using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// A station whose picture reaches beyond its cells (an oven beside its peels) takes a drop anywhere on that
/// picture: on the nearest free cell that takes the item, and not at all once every cell is busy.
/// </summary>
public class StationPictureDropTests
{
    [Theory]
    [InlineData(3, "PizzaOven", "Ovens")]
    [InlineData(11, "PancakeOven", "Ovens")] // its peels take a pancake once something is in it
    public void ADropOnTheStationsPictureGoesToAFreeCellOfTheStation(int map, string picture, string station)
    {
        using var k = OpenOnTheLastLevel(map);
        // Every peel bought, so a later drop must find the one still free.
        var slot = GameObject.Find(Map02Fixture.KitchenPath + station)!.GetComponentInChildren<PreparedItemCell>(true)!.slotType.ToString();
        k.SaveUpgradeLevels((slot, 4));
        k.Controller.ChangePrefabsOfUpgradable(slot);
        k.Host.Step();
        var cells = GameObject.Find(Map02Fixture.KitchenPath + station)!.GetComponentsInChildren<PreparedItemCell>().Where(c => c.IsActiveAndEnabled).ToList();
        Assert.True(cells.Count >= 2, $"{station} has {cells.Count} open cells");
        var at = Map02Fixture.ScreenOf(GameObject.Find(Map02Fixture.KitchenPath + picture) ?? throw new Xunit.Sdk.XunitException("no " + picture));
        var hits = new List<RaycastHit>();
        UiRaycaster.RaycastAll(at, hits);
        Assert.DoesNotContain(hits, h => h.GameObject.GetComponent<DragAndDropCell>() != null); // the point lies off every cell

        var player = new KitchenPlayer(k.Host, map);
        var made = new List<DragAndDropItem>();
        var filled = new HashSet<PreparedItemCell>();
        for (int i = 0; i <= cells.Count; i++)
        {
            var item = player.MakeUnprepared(cells[0].acceptedFoodTypeDatas[0], made);
            made.Add(item);
            if (cells[0].requirementForPreparations != PreparedItemCell.RequirementForPreparations.RequireNone) Fill(k, player, item, made);
            var origin = item.RootTransform.Transform.Parent?.GameObject;
            k.Host.Drag(Map02Fixture.ScreenOf(item.GameObject), at, 6);
            k.Host.Step();
            var landed = cells.FirstOrDefault(c => item.RootTransform.Transform.Parent?.GameObject == c.RootTransform);
            if (i < cells.Count)
            {
                Assert.True(landed != null, $"drop {i + 1} on the {picture} was refused");
                Assert.True(filled.Add(landed!), $"drop {i + 1} went onto the busy {landed!.RootTransform.Name}");
            }
            else Assert.True(origin == item.RootTransform.Transform.Parent?.GameObject, "a drop with every cell busy was not sent back");
        }
        Assert.Empty(k.Problems);
    }

    /// <summary>The lesson that sends the first pizza or pancake into the oven goes on when it is dropped on the oven's picture.</summary>
    [Theory]
    [InlineData(3, "PizzaOven", SlotType.PlateSlot_1)]
    [InlineData(11, "PancakeOven", SlotType.Cooker_0)]
    public void TheLessonTakesTheDropOnTheOvensPicture(int map, string picture, SlotType peels)
    {
        using var k = new Map02Fixture($"Map{map:D2}", map, withTutorial: true);
        Assert.True(Tavrin.Tutorial.GameTutorialManager.IsTutorialActive, "the first lesson did not start");
        bool dropped = false;
        new TutorialPlayer(k.Host, Map02Fixture.Frame).PlayToTheEnd(step =>
        {
            if (step is not Tavrin.Tutorial.DragItemState { destinationSlotType: var slot } drag || slot != peels) return;
            GameObject? source = null;
            Assert.True(k.StepUntil(() => (source = TutorialPlayer.TrySourceOf(drag.sourceFoodType)) != null, 15f), "nothing to put in the oven");
            k.Host.Drag(Map02Fixture.ScreenOf(source!), Map02Fixture.ScreenOf(GameObject.Find(Map02Fixture.KitchenPath + picture)!), 6);
            Assert.True(k.StepUntil(() => !ReferenceEquals(TutorialPlayer.Step, step), 3f), $"the lesson did not take the drop on the {picture}");
            dropped = true;
        });
        Assert.True(dropped, "the lesson never asked for the oven");
        Assert.Equal(1, k.Controller.CustomersServed);
        Assert.Empty(k.Problems);
    }

    /// <summary>
    /// Every picture in every kitchen belongs to something a player works with: a station that takes drops has
    /// each of its pictures within one of its cells (the area that takes them), and a picture that stands beside
    /// a station (an oven beside its peels) takes drops for it. Seats, tips and stations that take no drops are
    /// not asked.
    /// </summary>
    [Theory, MemberData(nameof(MapEconomyTests.Maps), MemberType = typeof(MapEconomyTests))]
    public void EveryStationPictureTakesTheDropsOfItsStation(int map)
    {
        using var k = OpenOnTheLastLevel(map);
        var misses = new List<string>();
        var kitchen = k.Controller.Transform;
        for (int i = 0; i < kitchen.ChildCount; i++)
        {
            var station = kitchen.GetChild(i).GameObject;
            if (!station.ActiveInHierarchy || station.GetComponentInChildren<CustomerCell>() != null || station.GetComponentInChildren<TipCell>() != null) continue;
            var pictures = station.GetComponentsInChildren<Image>().Where(img => img.IsActiveAndEnabled && img.Color.A > 0
                && !InAnItem(img)).ToList();
            if (pictures.Count == 0) continue;
            if (station.GetComponentsInChildren<Cell>(true).All(InAnItem))
            {
                if (!pictures.Any(p => p.GetComponent<StationDropArea>() is { cells.Count: > 0 })) misses.Add($"{station.Name} shows a station but takes no drop for one");
                continue;
            }
            foreach (var picture in pictures)
            {
                // The kettle's lid stands on its rim, lifting as the tea boils.
                if (picture.GameObject.Name == "TeaTop" && station.GetComponentInChildren<TeaPotCell>() != null) continue;
                // A picture belongs to its machine of a group (a locked one takes nothing), else to the whole station.
                var owner = picture.GetComponentInParent<Slot>()?.GameObject ?? station;
                var drops = owner.GetComponentsInChildren<DragAndDropCell>().Where(c => !InAnItem(c)
                    && c.cellType is DragAndDropCell.CellType.DragAndDrop or DragAndDropCell.CellType.DropOnly).ToList();
                if (drops.Count > 0 && !drops.Any(c => Within(picture.GameObject, c.GameObject)))
                    misses.Add($"{station.Name}: the picture {picture.GameObject.Name} reaches beyond every cell that takes its drops");
            }
        }
        Assert.Empty(misses);
    }

    /// <summary>Whether a component is part of an item (under an item root, which carries its item one level down).</summary>
    static bool InAnItem(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<DragAndDropItem>() != null || DragAndDropItem.GetMainItem(t.GameObject) != null) return true;
        return false;
    }

    static (Vector2 Min, Vector2 Max) ScreenBox(GameObject g)
    {
        var rt = (RectTransform)g.Transform;
        var canvas = Canvas.Of(g)!;
        var r = rt.Rect;
        var a = canvas.CanvasToScreen(rt.TransformPoint(new Vector3(r.X, r.Y, 0)));
        var b = canvas.CanvasToScreen(rt.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0)));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether the picture lies within the cell's rectangle on screen, give or take a few pixels of outline.</summary>
    static bool Within(GameObject picture, GameObject cell)
    {
        const float Outline = 4f;
        var p = ScreenBox(picture);
        var c = ScreenBox(cell);
        return p.Min.X >= c.Min.X - Outline && p.Min.Y >= c.Min.Y - Outline && p.Max.X <= c.Max.X + Outline && p.Max.Y <= c.Max.Y + Outline;
    }

    /// <summary>The map's kitchen on its last level, every level won so every station is open, with no guests.</summary>
    static Map02Fixture OpenOnTheLastLevel(int map)
    {
        var k = new Map02Fixture($"Map{map:D2}", map, () =>
        {
            var stars = new int[40];
            Array.Fill(stars, 3);
            SaveManager.SaveLevelUnlockInfo(ContentTables.MapId(map), new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        k.StartQuietLevel(39);
        return k;
    }

    /// <summary>Something that goes in before the bake, made and dragged onto the plate.</summary>
    static void Fill(Map02Fixture k, KitchenPlayer player, DragAndDropItem plate, List<DragAndDropItem> made)
    {
        var places = plate.RootTransform.GetComponentInChildren<LocationHolderManager>(true)!;
        var filling = plate.RootTransform.GetComponentsInChildren<LocationHolder>(true).SelectMany(l => l.GetAllAcceptedTypeDatas())
            .First(t => places.GetLocationHolderForFoodType(t, false) != null);
        var item = player.MakeUnprepared(filling, made);
        k.Host.Drag(Map02Fixture.ScreenOf(item.GameObject), Map02Fixture.ScreenOf(plate.GameObject), 6);
        k.Host.Step();
        Assert.True(item.IsOnPlate(), $"the {filling} did not go into the {plate.CurrentTypeID}");
    }
}
