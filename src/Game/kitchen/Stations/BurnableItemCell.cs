using System.Collections;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// A grill, barbecue or oven: after the food is cooked a second countdown starts, and food left on the station
/// until it runs out burns. Taking the cooked item off pauses the countdown; a flush ends it.
/// </summary>
public class BurnableItemCell : PreparedItemCell
{
    public const float DefaultBurnTime = 10f;
    /// <summary>The least time left to burn when a lesson lets go of the player's hands.</summary>
    public const float LeewayAfterLesson = 3f;

    public GameObject? burnTimerClockParent;
    [RuntimeOnly] public Image? burnTimer;
    [RuntimeOnly] public BurnableItem? mainBurnableItem;
    [RuntimeOnly] public BurnableItem[]? burnableItems;
    [RuntimeOnly] public Routine? burnEnumInstance;
    public float itemBurnTime = DefaultBurnTime;
    [RuntimeOnly] public float burnLeftTime = -1f;

    protected internal override void Awake()
    {
        base.Awake();
        if (burnTimerClockParent != null)
            burnTimer = burnTimerClockParent.Transform.Find("BurnTimer")?.GameObject.GetComponent<Image>();
    }

    public override void OnItemPicked()
    {
        base.OnItemPicked();
        // The countdown keeps its time left and the clock its fill, so a return resumes it.
        StopPreparation();
    }

    public override void InvokeStartPreperation()
    {
        burnableItems = preparedItems?.OfType<BurnableItem>().ToArray() ?? Array.Empty<BurnableItem>();
        mainBurnableItem = OutermostOf(burnableItems);
        if (mainBurnableItem == null) return;
        if (burnLeftTime <= 0f) burnLeftTime = itemBurnTime;
        base.InvokeStartPreperation();
    }

    /// <summary>The burnable item whose root holds the others; among items on one root the last one.</summary>
    public static BurnableItem? OutermostOf(IReadOnlyList<BurnableItem> items)
    {
        if (items.Count == 0) return null;
        var choice = items[0];
        foreach (var walked in items)
        {
            if (walked == choice) continue;
            if (IsSelfOrBelow(choice.RootTransform.Transform, walked.RootTransform.Transform)) choice = walked;
        }
        return choice;
    }

    static bool IsSelfOrBelow(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public override void StartPreparation()
    {
        if (mainBurnableItem == null) return;
        if (mainBurnableItem.CheckPreparationAvailability())
        {
            StopPreparation();
            base.StartPreparation();
        }
        else if (!mainBurnableItem.GetIsBurned() && burnLeftTime > 0f)
        {
            // A cooked item brought back resumes its countdown with the time it had left.
            StartBurnWait();
        }
    }

    public override void StopPreparation()
    {
        base.StopPreparation();
        if (burnEnumInstance != null) StopRoutine(burnEnumInstance);
        burnEnumInstance = null;
    }

    IEnumerator PreparationOfTheBase() => base.StartPreparationEnum();

    public override IEnumerator StartPreparationEnum()
    {
        yield return PreparationOfTheBase();
        StartBurnWait();
    }

    public void StartBurnWait()
    {
        StopPreparation();
        if (IsActiveAndEnabled) burnEnumInstance = StartRoutine(StartBurnEnum());
    }

    public IEnumerator StartBurnEnum()
    {
        var items = burnableItems ?? Array.Empty<BurnableItem>();
        foreach (var b in items) b.BeforeBurnJobs();
        bool held = TutorialSurface.IsTutorialActive;
        if (burnTimerClockParent != null && !held) burnTimerClockParent.SetActive(true);
        while (burnLeftTime > 0f)
        {
            yield return Wait.Seconds(Step);
            // The countdown stands still during a tutorial step; when the lesson lets go the player gets the
            // clock shown and at least a few seconds to take the food off.
            if (TutorialSurface.IsTutorialActive)
            {
                held = true;
                continue;
            }
            if (held)
            {
                held = false;
                burnLeftTime = MathF.Max(burnLeftTime, MathF.Min(itemBurnTime, LeewayAfterLesson));
                burnTimerClockParent?.SetActive(true);
            }
            burnLeftTime -= Step;
            if (burnTimer != null && itemBurnTime > 0f) burnTimer.FillAmount = Math.Clamp(1f - burnLeftTime / itemBurnTime, 0f, 1f);
        }
        foreach (var b in items) b.SetItemAsBurned();
        if (burnTimerClockParent != null)
        {
            burnTimerClockParent.SetActive(false);
            if (burnTimer != null) burnTimer.FillAmount = 0f;
        }
        var main = mainBurnableItem;
        TutorialSurface.UpdateState(TutorialEvent.ItemBurned, main?.RootTransform);
        AchievementUpdateHelper.UpdateItemBurned();
        GeneralAchievementUpdateHelper.UpdateBurn();
        burnEnumInstance = null;
        if (main != null && main.IsActiveAndEnabled) main.StartRoutine(main.PlayBurnSoundEnum());
    }

    public override void ResetVariables()
    {
        base.ResetVariables();
        mainBurnableItem = null;
        burnableItems = null;
        burnLeftTime = -1f;
        if (burnTimerClockParent == null) return;
        burnTimerClockParent.SetActive(false);
        if (burnTimer != null) burnTimer.FillAmount = 0f;
    }
}
