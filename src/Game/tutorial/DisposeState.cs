/*
 * A drag step whose food is settled at start: StartState takes it from the given item, and
 * DragItemState then hints and ends the step by it.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;


namespace Tavrin.Tutorial;

/// <summary>Throw a burned item away: items of the food it was and every bin take input.</summary>
public class DisposeState : DragItemState
{
    public static readonly FoodTypeData AnyGarbage = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._0);

    public DisposeState() : base(AnyGarbage, SlotType.Garbage) { }

    public override string Notation => "Dispose";

    public override IEnumerable<TutorialNeed> Needs => Array.Empty<TutorialNeed>();

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: DisposeState - StartState");
        var item = TutorialLookup.MainItem(source);
        // Must precede the base call, which opens input for this food; without an item the earlier
        // value stays.
        if (item != null) sourceFoodType = item.initialFoodTypeID;
        base.StartState(item?.RootTransform ?? source, destination);
    }
}
