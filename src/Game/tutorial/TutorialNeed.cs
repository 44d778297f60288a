/*
 * Carries one kitchen requirement from a step's Needs to TutorialKitchenCheck.Has, where What
 * decides which of Food and Slot is compared.
 */
using Tavrin.Core;


namespace Tavrin.Tutorial;

/// <summary>Something a tutorial step needs its kitchen to have.</summary>
public readonly record struct TutorialNeed(TutorialNeed.Kind What, FoodTypeData Food = default, SlotType Slot = SlotType.None)
{
    /// <summary>
    /// Spit uses both Food and Slot, and SlotType.None there accepts a spit of any station kind;
    /// TapBoard uses neither.
    /// </summary>
    public enum Kind { Food, Station, OneTapStation, TapBoard, RollablePlate, Spit }

    public static TutorialNeed FoodCode(FoodTypeData food) => new(Kind.Food, food);
    /// <summary>
    /// Food stays at its default, which Has ignores for this kind.
    /// </summary>
    public static TutorialNeed StationKind(SlotType slot) => new(Kind.Station, Slot: slot);

    public override string ToString() => What switch
    {
        Kind.Food => "food " + Food,
        Kind.Station => "station kind " + Slot,
        Kind.OneTapStation => "one-tap station for " + Food,
        Kind.TapBoard => "tap board",
        Kind.RollablePlate => "rolling plate for " + Food,
        Kind.Spit => "turning spit " + Slot + " for " + Food,
        _ => What.ToString(),
    };
}
