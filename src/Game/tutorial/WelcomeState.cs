using Tavrin.Core;
using Tavrin.Platform;

using Tavrin.Kitchen;

namespace Tavrin.Tutorial;

/// <summary>The very first message of the game's first level.</summary>
public class WelcomeState : TutorialState
{
    public const string ButtonPath = "Tutor/Button";

    public FoodTypeData mainFoodType = GameTutorialManager.LiftFood;
    public FoodTypeData[] sideFoodTypes = Array.Empty<FoodTypeData>();

    public override string Notation => "Welcome";

    public override void StartState(GameObject? source, GameObject? destination)
    {
        var tutor = Overlay;
        if (tutor == null) return;
        tutor.ActivateTutorPerson(true);
        tutor.SetText(GetTutorText());
        var button = tutor.Transform.Find(ButtonPath);
        // The hand on the continue button hangs below the figure: it too must not stand on a counter.
        tutor.PlaceInTheFreestSpot(button);
        if (button != null)
        {
            tutor.ActivateTutorPointer(true, false);
            tutor.ChangeTutorPointerPosition(button.Position);
        }
        tutor.ActivateTheTapToContinueObj(true);
    }

    public string GetTutorText() => Localization.GetTerm("Tutorial_Welcome");

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination) =>
        tutorialEvent == TutorialEvent.ContinueClick;
}
