/*
 * Shows a message that waits for a tap, and points at no station. The two food fields decide which
 * message: IsClosing picks the closing words, and any other content announces a main food with its
 * side foods, if there are any. StartState turns on the tap-to-continue surface, whose press sends
 * the ContinueClick that EndState waits for.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

using Tavrin.Kitchen;

namespace Tavrin.Tutorial;

/// <summary>A message read and tapped away: what to prepare next, or the closing words of a chain.</summary>
public class TapContinueState : TutorialState
{
    public FoodTypeData mainFoodType;
    public FoodTypeData[] sideFoodTypes;

    /// <summary>
    /// LiftFood without side foods is the mark of a closing message, tested by IsClosing.
    /// </summary>
    public TapContinueState() : this(GameTutorialManager.LiftFood, Array.Empty<FoodTypeData>()) { }
    public TapContinueState(FoodTypeData foodType) : this(foodType, Array.Empty<FoodTypeData>()) { }

    public TapContinueState(FoodTypeData mainFoodType, FoodTypeData[] sideFoodTypes)
    {
        this.mainFoodType = mainFoodType;
        this.sideFoodTypes = sideFoodTypes;
    }

    public bool IsClosing => mainFoodType == GameTutorialManager.LiftFood && sideFoodTypes.Length == 0;

    public override string Notation => IsClosing ? "End"
        : sideFoodTypes.Length == 0 ? $"Prepare {mainFoodType}"
        : $"Prepare {mainFoodType} with {string.Join(", ", sideFoodTypes)}";

    /// <summary>
    /// The main food comes first, then the sides: one main and two sides give three needs, a
    /// closing message none.
    /// </summary>
    public override IEnumerable<TutorialNeed> Needs =>
        IsClosing ? Array.Empty<TutorialNeed>() : sideFoodTypes.Prepend(mainFoodType).Select(TutorialNeed.FoodCode);

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: TapContinueState - StartState");
        var tutor = Overlay;
        if (tutor == null) return;
        tutor.ActivateTutorPerson(true);
        // Set after the figure is activated, since activation clears its text.
        tutor.SetText(GetTutorText());
        tutor.ActivateTheTapToContinueObj(true);
        tutor.PlaceInTheFreestSpot();
    }

    public string GetTutorText()
    {
        if (IsClosing) return Localization.GetTerm("Tutorial_End");
        var text = Localization.Format("Tutorial_LetsPrepare1", FoodName(mainFoodType));
        // The second phrase is appended straight to the first, with no separator added here.
        if (sideFoodTypes.Length > 0)
            text += Localization.Format("Tutorial_LetsPrepare2", string.Join(", ", sideFoodTypes.Select(FoodName)));
        return text;
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination) =>
        tutorialEvent == TutorialEvent.ContinueClick;
}
