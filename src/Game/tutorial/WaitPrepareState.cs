/*
 * Runs a tutorial step that lasts until a food is unlocked on a station. Starting it sets the
 * raycast and the tutor, then searches for a matching item that is already finished. If there is
 * one, a routine sends ItemUnlocked for it a frame later, so an early finish is reported by the
 * same event that EndState tests for a live one.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Wait while a station prepares something by itself.</summary>
public class WaitPrepareState : TutorialState
{
    public enum Message { DEFAULT = 0, PRODUCT = 1 }

    public Message message;
    public FoodTypeData? foodType;
    public SlotType? slotType;

    public WaitPrepareState(FoodTypeData foodType, Message message)
    {
        this.foodType = foodType;
        this.message = message;
    }

    public WaitPrepareState(FoodTypeData foodType, SlotType slotType, Message message) : this(foodType, message) => this.slotType = slotType;

    public override string Notation => $"Wait {foodType}" + (slotType is { } s ? $" at {s}" : "") + (message == Message.PRODUCT ? " (product)" : "");

    public override IEnumerable<TutorialNeed> Needs
    {
        get
        {
            if (foodType is { } f) yield return TutorialNeed.FoodCode(f);
            if (slotType is { } s) yield return TutorialNeed.StationKind(s);
        }
    }

    /// <summary>
    /// A missing food or slot falls back to LiftFood or None, the same pair the wait for a customer
    /// passes.
    /// </summary>
    public void ConfigureRaycast() => ChangeRaycast(foodType ?? GameTutorialManager.LiftFood, slotType ?? SlotType.None, true);

    public override void StartState(GameObject? source, GameObject? destination)
    {
        Log.Info("Tutorial: WaitPrepareState - StartState");
        ConfigureRaycast();
        ConfigureTutor();
        // A player slow on the step before may find it done already: its unlock came before this step listened.
        if (DoneBeforeTheStep(source) is { } done && Runner is { } runner) runner.StartRoutine(EndForTheDone(done.item, done.cell));
    }

    /// <summary>
    /// A finished item of the food, free to take, on a station that prepares; never the item whose unlock ended the
    /// step before (a second wait is for its next stage).
    /// </summary>
    public (DragAndDropItem item, PreparedItemCell cell)? DoneBeforeTheStep(GameObject? previousSource)
    {
        if (foodType is not { } food) return null;
        foreach (var cell in GameObject.FindObjectsOfType<PreparedItemCell>())
        {
            if (!cell.IsActiveAndEnabled || cell.preparationEnumInstance != null) continue;
            // Without a slotType, a station of any kind may hold the finished item.
            if (slotType is { } kind && cell.slotType != kind) continue;
            if (cell.HeldItem() is not PreparedItem { isPrepared: true, RaycastLock: false, IsOnCustomer: false } item || item.initialFoodTypeID != food) continue;
            if (previousSource != null && ReferenceEquals(item.RootTransform, previousSource)) continue;
            return (item, cell);
        }
        return null;
    }

    IEnumerator EndForTheDone(DragAndDropItem item, PreparedItemCell cell)
    {
        // After the step that started this one has finished answering its own event.
        yield return null;
        // During the skipped frame the step may have changed or the item been destroyed. Without
        // both checks the event could reach a later step and be taken for its own unlock.
        if (ReferenceEquals(Runner?.GetCurrentState(), this) && item.IsAlive())
            GameTutorialManager.UpdateState(TutorialEvent.ItemUnlocked, item.RootTransform, cell.RootTransform);
    }

    public void ConfigureTutor()
    {
        var tutor = Overlay;
        if (tutor == null) return;
        tutor.ActivateTutorPerson(true);
        tutor.SetText(message == Message.PRODUCT
            ? Localization.Format("Tutorial_WaitPrep_Product", foodType is { } f ? FoodName(f) : "")
            : Localization.GetTerm("Tutorial_WaitPrep"));
        foreach (var g in Admitted)
        {
            // A null foodType matches no item here, so the tutor then gets its text but is not
            // moved to a station.
            if (MainItem(g) is not { } item || item.initialFoodTypeID != foodType) continue;
            // The station is sought from the item's parent downwards, so an item without a parent
            // is passed over.
            var station = g.Transform.Parent?.GameObject.GetComponentInChildren<PreparedItemCell>();
            if (station == null || !station.GetIsAutomatic()) continue;
            Log.Info("Source " + station);
            tutor.SetTutorPositionAccordingToPointer(station.GameObject);
            // The first admitted item on an automatic station decides the position; later ones are
            // not looked at.
            return;
        }
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        if (tutorialEvent != TutorialEvent.ItemUnlocked || source == null) return false;
        // With a slotType set the food is not compared: whatever item was unlocked, being held in
        // a cell of that kind decides the result.
        if (slotType is { } kind) return HeldOfKind<Cell>(source, kind) != null;
        return MainItem(source) is { } item && item.initialFoodTypeID == foodType;
    }
}
