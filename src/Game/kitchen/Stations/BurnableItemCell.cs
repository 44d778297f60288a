using System.Collections;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A grill, barbecue or oven: after the food is cooked a second countdown starts, and food left on the station
/// until it runs out burns. Taking the cooked item off pauses the countdown; a flush ends it.
/// </summary>
public class BurnableItemCell : PreparedItemCell
{
    public const float DefaultBurnTime = 10f;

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
        if (burnTimerClockParent != null && !TutorialSurface.IsTutorialActive) burnTimerClockParent.SetActive(true);
        while (burnLeftTime > 0f)
        {
            yield return Wait.Seconds(Step);
            // The countdown stands still during a tutorial step.
            burnLeftTime -= TutorialSurface.IsTutorialActive ? 0f : Step;
            if (burnTimer != null && itemBurnTime > 0f) burnTimer.FillAmount = MathF.Min(1f, burnTimer.FillAmount + Step / itemBurnTime);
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

/// <summary>A grill on one side of the counter: placed items are tilted, and mirrored on the right.</summary>
public class BarbequeCell : BurnableItemCell
{
    public bool isOnRight;
    public float rotationVal;

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        var main = DragAndDropItem.GetMainItem(itemRoot);
        var s = main?.initialScaleOfTheItem ?? itemRoot.Transform.LocalScale;
        float angle = -rotationVal;
        if (isOnRight)
        {
            s.X = -s.X;
            angle = rotationVal;
        }
        if (rotationVal > 0f)
        {
            itemRoot.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            s *= 0.95f;
        }
        main?.SetInitialScale(s);
    }
}

/// <summary>An oven whose shovel slides the station in while the food bakes and out when it is done.</summary>
public class OvenShovelCell : BurnableItemCell
{
    public const float MoveTime = 0.4f;

    public int amountToMoveXAxis = 170;
    [RuntimeOnly] public Vector3 initialPos;
    bool outQueued;

    protected internal override void Awake()
    {
        base.Awake();
        initialPos = RootTransform.Transform.LocalPosition;
    }

    public override void Flushed()
    {
        base.Flushed();
        ResetToBaseTransform();
    }

    public void ResetToBaseTransform()
    {
        outQueued = false;
        RootTransform.Transform.LocalPosition = initialPos;
    }

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        MakeRaycast(false);
        var main = DragAndDropItem.GetMainItem(itemRoot);
        float pw = (parent.Transform as RectTransform)?.Rect.Width ?? 0f;
        float iw = (main?.Transform as RectTransform)?.Rect.Width ?? 0f;
        if (main != null && pw > 0f && iw > 0f) main.SetInitialScale(MathF.Abs(pw / iw));
    }

    public override void CellAnimationForPreparedItem(bool isStart)
    {
        var root = RootTransform.Transform;
        var inside = initialPos + new Vector3(amountToMoveXAxis, 0, 0);
        Action<Vector3> move = p => { if (root.IsAlive()) root.LocalPosition = p; };
        if (cellAnimState == CellAnimState.StartDeactive && isStart)
        {
            cellAnimState = CellAnimState.StartActive;
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.shovel_in, SoundManagerWwise.Instance.GameObject);
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(MoveTime, initialPos, inside, move, () =>
            {
                cellAnimState = CellAnimState.EndDeactive;
                // A bake shorter than the slide asked to come out meanwhile.
                if (outQueued)
                {
                    outQueued = false;
                    CellAnimationForPreparedItem(false);
                }
            }));
        }
        else if (cellAnimState == CellAnimState.EndDeactive && !isStart)
        {
            cellAnimState = CellAnimState.EndActive;
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.shovel_out, SoundManagerWwise.Instance.GameObject);
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(MoveTime, inside, initialPos, move, () => cellAnimState = CellAnimState.StartDeactive));
        }
        else if (cellAnimState == CellAnimState.StartActive && !isStart)
        {
            outQueued = true;
        }
    }
}

/// <summary>A prepared item that burns when left on its station: it turns to garbage and matches no order.</summary>
public class BurnableItem : PreparedItem
{
    public UiEvent? OnItemBurnt;
    public bool slowBurn;
    public Sprite? burnedSprite;
    public Sprite? burnedInHandSprite;
    [RuntimeOnly] public bool isBurned;
    [RuntimeOnly] public AmbientEmitter? burnedSound;

    protected internal override void Awake()
    {
        base.Awake();
        if (soundEffectHolder?.itemBurnedEffect != null) burnedSound = soundEffectHolder.itemBurnedEffect;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        isBurned = false;
    }

    public override void StopTheSounds(int transitionDuration)
    {
        base.StopTheSounds(transitionDuration);
        burnedSound?.Stop(transitionDuration * 1000);
    }

    public virtual void BeforeBurnJobs()
    {
        StopTheSounds();
        cookingSpriteAnimator?.StartSpriteAnimation();
    }

    public virtual void SetItemAsBurned()
    {
        isBurned = true;
        if (burnedSprite != null) ChangeImage(burnedSprite);
        inHandSprite = burnedInHandSprite ?? burnedSprite ?? inHandSprite;
        var t = CurrentTypeID;
        t.foodTypePart1 = FoodType_Part1.Garbage;
        CurrentTypeID = t;
        cookingSpriteAnimator?.StopSpriteAnimation();
        if (slowBurn && itemImage != null) itemImage.Color = new Color(1f, 1f, 1f, 0.2f);
        OnItemBurnt?.Invoke();
        if (slowBurn) SlowBurnEffectBuldUp();
    }

    public bool GetIsBurned() => isBurned && CurrentTypeID.foodTypePart1 == FoodType_Part1.Garbage;

    public void PlayBurnSound()
    {
        if (IsActiveAndEnabled) StartRoutine(PlayBurnSoundEnum());
    }

    public IEnumerator PlayBurnSoundEnum()
    {
        StopTheSounds();
        burnedSound?.Trigger(GameObject);
        yield return Wait.Seconds(2f);
        StopTheSounds();
    }

    public void SlowBurnEffectBuldUp()
    {
        var image = itemImage;
        if (image == null || !IsActiveAndEnabled) return;
        StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.5f, new Color32(255, 255, 255, 128), new Color32(255, 255, 255, 255),
            c => { if (image.IsAlive()) image.Color = c; }));
    }

    public override bool Equals(DragAndDropItem? other)
    {
        if (other is not BurnableItem b || b.isBurned != isBurned) return false;
        return base.Equals(other);
    }
}

/// <summary>
/// Smoke over a burnt item: hidden until the item on the same root has burnt, then it rises and fades in a
/// loop, so a charred item reads as burnt without a word. Scaled time, so it stands still while paused.
/// </summary>
public class BurntSmoke : Component
{
    public float riseDistance = 26f;
    public float cycleSeconds = 1.4f;
    [RuntimeOnly] public BurnableItem? item;
    Image? image;
    Vector2 home;
    float clock;

    protected internal override void Awake()
    {
        image = GetComponent<Image>();
        item = Transform.Parent?.GetComponentInChildren<BurnableItem>(true);
        if (Transform is RectTransform r) home = r.AnchoredPosition;
        Show(false);
    }

    protected internal override void Update()
    {
        bool burnt = item.IsAlive() && item!.GetIsBurned();
        Show(burnt);
        if (!burnt) { clock = 0f; return; }
        clock += GameTime.Delta;
        float phase = cycleSeconds > 0f ? clock % cycleSeconds / cycleSeconds : 0f;
        if (Transform is RectTransform rect) rect.AnchoredPosition = home + new Vector2(0f, riseDistance * phase);
        if (image != null) image.Color = new Color(1f, 1f, 1f, 0.95f * (1f - phase * phase));
    }

    void Show(bool on)
    {
        if (image != null && image.Enabled != on) image.Enabled = on;
    }
}
