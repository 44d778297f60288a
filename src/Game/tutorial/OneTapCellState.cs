/*
 * Guides the player to one station, matched by food type. StartState opens that station with
 * ChangeRaycast, then walks Admitted for the first object holding a OneTapCell and sets figure,
 * text and hand on it. EndState ends the step only on a tap of a cell with the same food.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Tap the one-tap station of a food: a dispenser, a deck, a machine.</summary>
public class OneTapCellState : TutorialState
{
    public FoodTypeData foodType;

    public OneTapCellState(FoodTypeData foodType) => this.foodType = foodType;

    public override string Notation => $"Tap {foodType}";

    public override IEnumerable<TutorialNeed> Needs
    {
        get { yield return new TutorialNeed(TutorialNeed.Kind.OneTapStation, foodType); }
    }

    public override void StartState(GameObject? source, GameObject? destination)
    {
        ChangeRaycast(foodType, SlotType.OneTapCell, true);
        Log.Info("Tutorial: OneTapCellState - StartState");
        var tutor = Overlay;
        foreach (var g in Admitted)
        {
            var cell = Held<OneTapCell>(g);
            if (cell == null) continue;
            // A station was found but there is no overlay to show it, so leave without the error
            // below, which is for a missing station.
            if (tutor == null) return;
            tutor.ActivateTutorPerson(true);
            // The text must follow ActivateTutorPerson, which blanks it.
            tutor.SetText(GetTutorText());
            tutor.ActivateTutorPointer(true, false);
            tutor.ChangeTutorPointerPosition(PositionOf(cell.GameObject));
            tutor.SetTutorPositionAccordingToPointer(cell.GameObject);
            return;
        }
        Log.Error($"Tutorial: OneTapCellState - no one-tap station of {foodType} to point at");
    }

    public string GetTutorText() =>
        Localization.Format(foodType.foodTypePart1 == FoodType_Part1.Drink ? "Tutorial_Fill" : "Tutorial_TakeOut", FoodName(foodType));

    /// <summary>
    /// A tap on another food's one-tap station gives false and the step goes on.
    /// </summary>
    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination) =>
        tutorialEvent == TutorialEvent.CellTapped && Held<OneTapCell>(source) is { } cell && cell.foodTypeID == foodType;
}
