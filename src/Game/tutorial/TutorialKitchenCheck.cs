using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Tutorial;

/// <summary>
/// What a level's kitchen offers a tutorial: its foods, its station kinds (in the scene and inside its item
/// templates, such as a plate's own drop place), its one-tap stations, boards, rolling plates and spits.
/// A chain is only started when its kitchen has everything it names.
/// </summary>
public sealed class TutorialKitchenCheck
{
    readonly HashSet<FoodTypeData> foods = new();
    readonly HashSet<SlotType> stations = new();
    readonly HashSet<FoodTypeData> oneTapFoods = new();
    readonly HashSet<FoodTypeData> rollingPlates = new();
    readonly HashSet<(FoodTypeData, SlotType)> spits = new();
    bool tapBoard;

    public TutorialKitchenCheck(GamePlayController controller)
    {
        foreach (var food in controller.DataManager.FoodTypeMap.Keys) foods.Add(food);
        Add(controller.GameObject, null);
        foreach (var (food, stem) in controller.DataManager.FoodTypeMap)
        {
            var template = GamePlayController.LoadData(controller.mapID, GamePlayController.TemplateName(stem, 1), controller.isAssetBundle);
            if (template != null) Add(template, food);
        }
    }

    void Add(GameObject root, FoodTypeData? templateFood)
    {
        foreach (var cell in root.GetComponentsInChildren<Cell>(true))
        {
            stations.Add(cell.slotType);
            switch (cell)
            {
                case DonerMachine spit: spits.Add((spit.foodTypeID, spit.slotType)); break;
                case OneTapCell tap: oneTapFoods.Add(tap.foodTypeID); break;
                case TapBoardCell: tapBoard = true; break;
                case RollablePlateCell when templateFood is { } f: rollingPlates.Add(f); break;
            }
        }
    }

    public bool Has(TutorialNeed need) => need.What switch
    {
        TutorialNeed.Kind.Food => foods.Contains(need.Food),
        TutorialNeed.Kind.Station => stations.Contains(need.Slot),
        TutorialNeed.Kind.OneTapStation => oneTapFoods.Contains(need.Food),
        TutorialNeed.Kind.TapBoard => tapBoard,
        TutorialNeed.Kind.RollablePlate => rollingPlates.Contains(need.Food),
        TutorialNeed.Kind.Spit => need.Slot == SlotType.None ? spits.Any(s => s.Item1 == need.Food) : spits.Contains((need.Food, need.Slot)),
        _ => false,
    };

    /// <summary>The first step of the chain whose kitchen lacks something, with what it lacks; null when all is there.</summary>
    public (int step, TutorialState state, TutorialNeed need)? FirstMiss(IReadOnlyList<TutorialState> chain)
    {
        for (int i = 0; i < chain.Count; i++)
            foreach (var need in chain[i].Needs)
                if (!Has(need)) return (i + 1, chain[i], need);
        return null;
    }
}
