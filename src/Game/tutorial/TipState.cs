/*
 * Waits for a tip to appear, then points the hand at it. StartState starts FindTip on the Runner,
 * which looks every SearchStep seconds and ends at the first active tip. The search field holds
 * that routine while it runs, and EndState stops it when the tip is taken.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Tutorial;

/// <summary>Take the tip the customer left; the next customer is called at once.</summary>
public class TipState : TutorialState
{
    public const float SearchStep = 0.1f;

    Routine? search;

    public override string Notation => "Tip";

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: TipState - StartState");
        ChangeRaycast(GameTutorialManager.LiftFood, SlotType.None, true);
        // Ends a search left from an earlier start, so that two never run at once.
        StopSearch();
        var runner = Runner;
        if (runner != null) search = runner.StartRoutine(FindTip());
    }

    // The search belongs to this step: a tip found after the step ended must not move the overlay of another.
    void StopSearch()
    {
        Runner?.StopRoutine(search);
        search = null;
    }

    public IEnumerator FindTip()
    {
        yield return Wait.Seconds(SearchStep);
        while (true)
        {
            // Inactive tips are passed over; with none active, the search tries again 0.1 s later.
            var tip = GameObject.FindObjectsOfType<Tip>().FirstOrDefault(t => t.IsActiveAndEnabled);
            if (tip != null)
            {
                var tutor = Overlay;
                if (tutor != null)
                {
                    tutor.ActivateTutorPerson(true);
                    tutor.SetText(Localization.GetTerm("Tutorial_Tip"));
                    tutor.ActivateTutorPointer(true, false);
                    tutor.ChangeTutorPointerPosition(tip.Transform.Position);
                    tutor.SetTutorPositionAccordingToPointer(tip.GameObject);
                }
                // The routine is ending by itself, so StopSearch must not be left holding it.
                search = null;
                yield break;
            }
            yield return Wait.Seconds(SearchStep);
        }
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        // Returns before the side effects below: other events neither stop the search nor call a
        // customer.
        if (tutorialEvent != TutorialEvent.TipTaken) return false;
        StopSearch();
        GamePlayController.Instance?.CallNewCustomer();
        return true;
    }
}
