/*
 * Holds the tutorial until a NewCustomerEntered event arrives: starting the step sets the raycast
 * and the tutor's message, and EndState ignores the source and destination, so any arriving
 * customer ends it.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

using Tavrin.Kitchen;

namespace Tavrin.Tutorial;

/// <summary>Wait until the next customer walks in.</summary>
public class WaitNewCustomer : TutorialState
{
    public FoodTypeData? foodType;
    public SlotType? slotType;

    public override string Notation => "New customer";

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: WaitCustomer - StartState");
        ChangeRaycast(GameTutorialManager.LiftFood, SlotType.None, true);
        ConfigureTutor();
    }

    public void ConfigureTutor()
    {
        var tutor = Overlay;
        // Without an overlay only the message is lost; the step can still end, since EndState
        // needs just the event.
        if (tutor == null) return;
        tutor.ActivateTutorPerson(true);
        tutor.SetText(Localization.GetTerm("Tutorial_WaitCustomer"));
        tutor.PlaceInTheFreestSpot();
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination) =>
        tutorialEvent == TutorialEvent.NewCustomerEntered;
}
