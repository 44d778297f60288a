/*
 * Shows the tap board with a hand on it and a text that counts down while the player taps.
 * StartState picks the board and starts UpdateRemaningTap on the Runner, which rewrites the text
 * until it is stopped. That loop has no end of its own, so EndState stops it when it accepts the
 * unlocked item.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Tap the tap board until its item is done; the text counts the taps still needed.</summary>
public class TapBoardState : TutorialState
{
    public const float TextRefresh = 0.1f;

    /// <summary>
    /// Kept from StartState so that EndState can stop the countdown; null when none was started.
    /// </summary>
    [NonSerialized] public Routine? textUpdateRoutine;

    public override string Notation => "Tap board";

    public override IEnumerable<TutorialNeed> Needs
    {
        get { yield return new TutorialNeed(TutorialNeed.Kind.TapBoard); }
    }

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: TapBoardState - StartState");
        ChangeRaycast(GameTutorialManager.LiftFood, SlotType.TapBoard_0, true);
        var board = GetTapBoard(destination);
        var tutor = Overlay;
        if (board == null)
        {
            Log.Error("Tutorial: TapBoardState - TapBoard could NOT be found!");
            return;
        }
        if (tutor == null) return;
        tutor.ActivateTutorPerson(true);
        // Blank for now: the countdown writes its first text after the end of the frame.
        tutor.SetText("");
        tutor.ActivateTutorPointer(true, false);
        tutor.ChangeTutorPointerPosition(PositionOf(board.GameObject));
        tutor.SetTutorPositionAccordingToPointer(board.GameObject);
        var runner = Runner;
        if (runner != null) textUpdateRoutine = runner.StartRoutine(UpdateRemaningTap(board));
    }

    /// <summary>
    /// Prefers the board the last step delivered to, if it is admitted and of kind TapBoard_0, so
    /// that with several boards the hand points at the one just filled. Otherwise the first
    /// admitted board serves, and null means there is none.
    /// </summary>
    public TapBoardCell? GetTapBoard(GameObject? previousDestination)
    {
        if (IsAdmitted(previousDestination) && HeldOfKind<TapBoardCell>(previousDestination, SlotType.TapBoard_0) is { } handed) return handed;
        foreach (var g in Admitted)
            if (Held<TapBoardCell>(g) is { } board) return board;
        return null;
    }

    public IEnumerator UpdateRemaningTap(TapBoardCell tapBoard)
    {
        yield return Wait.EndOfFrame;
        // The total and the item's name are read once, after the frame's end; only TapCounter is
        // read again on each pass. With a total of 5 and a counter of 2, the text says 3.
        int amount = tapBoard.TapAmount;
        var item = tapBoard.tapBehaviour?.GetComponentInChildren<SpriteChangableItem>(true);
        var name = item != null ? FoodName(item.initialFoodTypeID) : "";
        while (true)
        {
            // A board that is gone is skipped, but the loop keeps running.
            if (tapBoard.IsAlive()) Overlay?.SetText(Localization.Format("Tutorial_Tap", amount - tapBoard.TapCounter, name));
            yield return Wait.Seconds(TextRefresh);
        }
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        // Other events, and items unlocked elsewhere than on a tap board, leave the countdown
        // running.
        if (tutorialEvent != TutorialEvent.ItemUnlocked || Held<TapBoardCell>(destination) == null) return false;
        Runner?.StopRoutine(textUpdateRoutine);
        textUpdateRoutine = null;
        return true;
    }
}
