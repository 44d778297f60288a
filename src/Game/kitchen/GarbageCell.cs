/*
 * Turns an item dropped on the bin into a penalty on the level's earnings, with the animation,
 * sounds and progress reports that go with it. Start registers the cell with the live
 * GamePlayController, and PlaceItemForCells carries out the whole drop in a fixed order. Pointer
 * enter and exit open and close the bin through the same animator, and the flag a drop sets keeps
 * the exit step from closing it.
 */
using System.Globalization;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>The bin: swallows what the player throws in and takes half its price from the level's earnings.</summary>
public class GarbageCell : DragAndDropCell
{
    public GameObject? garbageOpenObject;
    public Animator? garbageAnim;
    /// <summary>
    /// These three name bool parameters of the animator and must match its controller.
    /// </summary>
    public string objectAnimStartString = "Start";
    public string objectAnimStartContinueString = "Continue";
    public string objectAnimEndString = "End";
    public TrashTextAnim? trashTextAnim;

    protected internal override void Awake()
    {
        base.Awake();
        // Keeps an animator assigned beforehand; otherwise the search includes inactive children.
        garbageAnim ??= RootTransform.GetComponentInChildren<Animator>(true);
        trashTextAnim ??= RootTransform.GetComponentInChildren<TrashTextAnim>(true);
    }

    // Replaces the base start step.
    protected internal override void Start()
    {
        OnItemDropped ??= new Platform.UI.UiEvent();
        var controller = GamePlayController.Instance;
        // With several bins, the last to start is the one the controller knows.
        if (controller != null) controller.GarbageCell = this;
    }

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (draggedItem == null) return false;
        // Sent while the item is still in play, since its own transform is passed along.
        TutorialSurface.UpdateState(TutorialEvent.ItemDropped, draggedItem.RootTransform, RootTransform);
        // The price is read before the item goes back to its pool and its plate lets go of the toppings.
        int price = draggedItem.GetPriceOfTheItem();
        // Set before EndDragJob, so whatever runs at the end of the drag already sees a completed
        // drop.
        DragAndDropItem.isDropped = true;
        draggedItem.EndDragJob();
        draggedItem.RemoveTheItem();
        AchievementUpdateHelper.UpdateDispose();
        ObjectInteractionAnimation(objectAnimStartContinueString, true);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.garbage_monster_eat, GameObject);
        GeneralAchievementUpdateHelper.UpdateDispose();
        MissionUpdateHelper.UpdateMissionDispose();
        // A price of 7 costs 4. With no live controller the figure is still worked out and shown,
        // but no score is charged.
        int penalty = GivePunishment(price);
        trashTextAnim?.StartCloseCallEffect(penalty.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Reads the price at the time of the call, so call it before the item is removed.
    /// </summary>
    public int GivePunishmentForThrowingGarbage(DragAndDropItem draggedItem) => GivePunishment(draggedItem.GetPriceOfTheItem());

    /// <summary>Half the price, rounded up, off the earnings; the earnings never go below 0.</summary>
    public static int GivePunishment(int price) =>
        GamePlayController.Instance?.Score.Penalise(price) ?? LevelScore.Penalty(price);

    public void ObjectInteractionAnimation(string animBoolString, bool animBoolValue)
    {
        // A bin without an animator, or with a blank parameter name, skips the animation and the
        // drop still goes through.
        if (garbageAnim != null && !string.IsNullOrEmpty(animBoolString)) garbageAnim.SetBool(animBoolString, animBoolValue);
    }

    public override void OnPointerEnterScaleJobs()
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.garbage_monster_open, GameObject);
        ObjectInteractionAnimation(objectAnimStartString, true);
    }

    public override void OnPointerExitJobs()
    {
        // After a drop the continue flag is up, so leaving the bin neither sets the end flag nor
        // plays the closing sound.
        if (garbageAnim == null || garbageAnim.GetBool(objectAnimStartContinueString)) return;
        garbageAnim.SetBool(objectAnimEndString, true);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.garbage_monster_close, GameObject);
    }

    public void StopTheSounds()
    {
        SoundManagerWwise.Instance?.StopEvent(SoundManagerWwise.garbage_monster_open, 0, GameObject);
        SoundManagerWwise.Instance?.StopEvent(SoundManagerWwise.garbage_monster_close, 0, GameObject);
    }
}
