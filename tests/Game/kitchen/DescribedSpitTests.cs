using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using static Tavrin.Tests.Kitchen.Map02Fixture;

namespace Tavrin.Tests.Kitchen;

/// <summary>The turning spit as the kitchen tool builds it (the curry house's), over its fire, played through the pointer.</summary>
public class DescribedSpitTests
{
    // Found through its fire, since a search by path skips what is hidden.
    static GameObject Flames() => GameObject.Find(KitchenPath + "Spit/Cell/Fire")!.GetComponent<FireEffectController>()!.particleAnimator!.GameObject;

    static DragAndDropCell[] Portions() => GameObject.Find(KitchenPath + "Portions")!.GetComponent<SlotUpgrader>()!.CellList;

    [Fact]
    public void TheFireBurnsWhileTheLevelRuns_AndTheSwipesCutTheMeatIntoEveryOpenTray()
    {
        using var k = new Map02Fixture("Map08", 8);
        k.StartQuietLevel();
        var c = k.Controller;
        var spit = Cell<DonerMachine>("Spit");
        Assert.Equal(SlotType.Cooker_0, spit.slotType);
        var flames = Flames();
        Assert.True(flames.ActiveInHierarchy, "no fire at the level start");

        // Pausing puts the fire out and freezes the spit; resuming lights it again.
        c.PauseTheGame();
        k.Host.Step(2);
        Assert.False(flames.ActiveInHierarchy, "the fire burns through the pause");
        c.ResumeTheGame();
        k.Host.Step(2);
        Assert.True(flames.ActiveInHierarchy, "the fire stayed out after the pause");

        int cookSeconds = k.SlotRow(SlotType.Cooker_0).SecondDetail[0];
        Assert.InRange(k.SecondsUntil(() => spit.IsCooked, 20), cookSeconds - 0.5f, cookSeconds + 0.1f);
        // Down before the turn cuts nothing.
        k.Swipe("Spit", new Vector2(0, 1));
        k.Host.Step(30);
        Assert.False(spit.IsReadyToCut);
        k.Swipe("Spit", new Vector2(-1, 0));
        Assert.True(k.StepUntil(() => spit.IsReadyToCut, 3), "the left swipe did not turn the meat");
        k.Swipe("Spit", new Vector2(0, 1));
        Assert.True(k.StepUntil(() => spit.donerState is DonerMachine.CookingState, 3), "the down swipe did not cut");
        var open = Portions().Where(p => p.IsActiveAndEnabled).ToList();
        Assert.Equal(k.SlotRow(SlotType.Cooker_0).FirstDetail[0], open.Count);
        Assert.All(open, p => Assert.Equal(Food0, p.HeldItem()?.CurrentTypeID));

        // The level's end resets the kitchen: the fire goes out with it.
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        Assert.False(flames.ActiveInHierarchy, "the fire outlived the level");
    }

    static readonly FoodTypeData Food0 = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._0);
}
