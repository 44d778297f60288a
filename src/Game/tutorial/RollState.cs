using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Slide over a plate to roll it up.</summary>
public class RollState : TutorialState
{
    public FoodTypeData sourceType;

    public RollState(FoodTypeData sourceType) => this.sourceType = sourceType;

    public override string Notation => $"Roll {sourceType}";

    public override IEnumerable<TutorialNeed> Needs
    {
        get { yield return new TutorialNeed(TutorialNeed.Kind.RollablePlate, sourceType); }
    }

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: RollState - StartState");
        ChangeRaycast(sourceType, KindOfThePlate(destination), true);
        var tutor = Overlay;
        if (tutor == null) return;
        foreach (var g in Admitted)
        {
            var plate = Held<RollablePlateCell>(g);
            if (plate == null) continue;
            var item = MainItem(plate.RootTransform);
            if (item == null) continue;
            var at = PositionOf(plate.GameObject);
            tutor.ActivateTutorPerson(true);
            tutor.SetTutorPositionAccordingToPointer(at);
            tutor.SetText(Localization.Format("Tutorial_Roll", FoodName(item.initialFoodTypeID)));
            var half = 0.5f * UnitPixels;
            tutor.AnimateDrag(at + new Vector3(-half, half, 0), at + new Vector3(half, -half, 0));
        }
    }

    /// <summary>
    /// The station kind of the plate to roll: the one the last step filled, else any such plate in the kitchen.
    /// A plate rolled on its mat answers to the mat's kind, not to a plain plate's.
    /// </summary>
    SlotType KindOfThePlate(GameObject? lastFilled)
    {
        if (Held<RollablePlateCell>(lastFilled) is { } filled && MainItem(filled.RootTransform)?.initialFoodTypeID == sourceType) return filled.slotType;
        foreach (var plate in GameObject.FindObjectsOfType<RollablePlateCell>())
            if (plate.IsActiveAndEnabled && MainItem(plate.RootTransform) is { isOnCustomer: false } item && item.initialFoodTypeID == sourceType)
                return plate.slotType;
        return SlotType.Plate;
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination) =>
        tutorialEvent == TutorialEvent.ItemUnlocked && MainItem(source) is { } item && item.initialFoodTypeID == sourceType;
}
