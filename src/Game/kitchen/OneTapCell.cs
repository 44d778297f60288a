using System.Collections;
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Sandrovale;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A tap, dispenser or deck: a tap puts a fresh item of its food into a free station of its group (the last
/// stations first). Automatic preparation stations refill themselves through it.
/// </summary>
public class OneTapCell : Cell, IUpgradable, ITutorialize, IPointerPressHandler
{
    public const float TapDelay = 0.1f;

    public FoodTypeData foodTypeID;
    public bool noMultiplerInUpgradeMenu;
    public SlotUpgrader? targetSlotParent;
    public SlotUpgrader? targetSlotToFill;
    /// <summary>Stations filled when there is no group: a dispenser that serves stations of its own choosing.</summary>
    public DragAndDropCell[]? targetCells;
    [RuntimeOnly] public Image? imageVisualOfTheCell;
    public bool isSlotUpgradesDifferently;
    [RuntimeOnly] public bool tapLock;
    [RuntimeOnly] public DragAndDropCell[]? cellList;
    public bool fillAllCells;

    Subscriptions? tapHooks;

    Subscriptions TapHooks => tapHooks ??= new Subscriptions()
        .On(() => TutorialSurface.OnTutorialize += StartOrEndTutorial, () => TutorialSurface.OnTutorialize -= StartOrEndTutorial)
        .On(() => GamePlayController.OnResetGameMechanics += ResetObjectAtTheEnd, () => GamePlayController.OnResetGameMechanics -= ResetObjectAtTheEnd);

    public virtual bool NoMultiplierForUpgradeMenu() => noMultiplerInUpgradeMenu;

    protected internal override void Start()
    {
        var upgradable = GameObject.GetComponentInChildren<UpgradableImage>(true);
        imageVisualOfTheCell = upgradable?.Image ?? GetComponent<Image>();
        var controller = GamePlayController.Instance;
        if (controller != null)
        {
            controller.SpawnNewPool(foodTypeID);
            if (!controller.Upgradables.Contains(this)) controller.Upgradables.Add(this);
        }
        if (!isSlotUpgradesDifferently && targetSlotParent != null) slotType = targetSlotParent.slotType;
        FillCelllist();
    }

    public void FillCelllist()
    {
        if (targetSlotParent != null) cellList = targetSlotParent.CellList;
        else if (targetSlotToFill != null) cellList = targetSlotToFill.CellList;
        else if (targetCells is { Length: > 0 }) cellList = targetCells;
        else
        {
            cellList = null;
            Log.Error("TargetSlotParent and TargetSlotToFill both empty -- cellList null");
            return;
        }
        foreach (var cell in cellList)
            if (cell != null && cell.GetType() == typeof(PreparedItemCell)) ((PreparedItemCell)cell).TapCellOfItem = this;
    }

    protected internal override void OnEnable() => TapHooks.SubscribeAll();

    protected internal override void OnDisable() => TapHooks.UnsubscribeAll();

    public void ResetObjectAtTheEnd()
    {
        MakeRaycast(true);
        tapLock = false;
    }

    public virtual void OnPointerPress(PointerEventData data)
    {
        if (tapLock) return;
        tapLock = true;
        StartRoutine(CheckDragBeforeTap());
    }

    /// <summary>A press that turns out to start a drag elsewhere within the delay makes nothing.</summary>
    IEnumerator CheckDragBeforeTap()
    {
        yield return Wait.Seconds(TapDelay);
        if (DragAndDropItem.draggedItem == null) OnTap();
        tapLock = false;
    }

    public virtual void OnTap() => CreateTheItemInSuitableCell();

    /// <summary>Fills the group's free stations from the last to the first; the items made.</summary>
    public List<GameObject> CreateTheItemInSuitableCell()
    {
        var made = new List<GameObject>();
        if (!isSlotUpgradesDifferently && targetSlotParent != null) slotType = targetSlotParent.slotType;
        if (isSlotUpgradesDifferently && targetSlotParent != null)
        {
            var t = targetSlotParent.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var group = t.GetChild(i).GameObject.GetComponentInChildren<SlotUpgrader>(true);
                if (group == null) continue;
                cellList = group.CellList;
                break;
            }
        }
        var cells = cellList;
        var controller = GamePlayController.Instance;
        if (cells == null || controller == null) return made;
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell == null || !cell.IsActiveAndEnabled) continue;
            if (cell is PreparedItemCell prep) prep.TapCellOfItem = this;
            bool empty = cell.RootTransform.GetComponentInChildren<DragAndDropItem>(true) == null;
            bool eligible = empty && (cell is PreparedItemCell p ? p.GetIsAutomatic() || cell != DragAndDropItem.attachedCell
                                                                  : cell != DragAndDropItem.attachedCell);
            if (!eligible) continue;
            var obj = controller.SpawnNewItem(foodTypeID);
            if (obj != null)
            {
                made.Add(obj);
                var m = DragAndDropItem.GetMainItem(obj);
                var h = cell.RootTransform.GetComponentInChildren<ItemHolderCell>(true);
                if (m == null || h == null)
                {
                    Log.Error("Created object is not a drag and drop item");
                    // Nothing can hold it: give it back instead of leaving it in the kitchen.
                    if (!ObjectPool.Return(obj)) GameObject.Destroy(obj);
                    made.Remove(obj);
                }
                else if (!h.PlaceItemForCells(m))
                {
                    m.RemoveTheItem();
                }
            }
            TutorialSurface.UpdateState(TutorialEvent.CellTapped, GameObject);
            if (!fillAllCells) break;
        }
        return made;
    }

    public virtual void Upgrade()
    {
        if (!isSlotUpgradesDifferently) targetSlotParent?.ArrangeMachineActivations();
    }

    public virtual Sprite? GetSprite() => imageVisualOfTheCell?.Sprite;

    public virtual string GetPrefabName() => slotType.ToString();

    public virtual void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        if (!IsActiveAndEnabled) return;
        if (slotType == SlotType.OneTapCell && foodType == foodTypeID)
        {
            MakeRaycast(condition);
            if (condition) TutorialSurface.tutorializedObjects.Add(GameObject);
        }
        else
        {
            MakeRaycast(!condition);
        }
    }

    /// <summary>Parks a star shine at a position; it plays at the next level start.</summary>
    protected static void ParkStarShine(System.Numerics.Vector3 position)
    {
        var hub = ParticleManager.Instance;
        hub?.CreateInGameAnimation(hub.StarShineParticle, position);
    }
}

/// <summary>An ingredient deck whose picture follows its food's upgrade level.</summary>
public class DeckUpgradableOneTapCell : OneTapCell
{
    protected internal override void Start()
    {
        base.Start();
        UpgradeImageOfTheDeck(true);
    }

    public override void Upgrade()
    {
        base.Upgrade();
        UpgradeImageOfTheDeck(false);
    }

    public override Sprite? GetSprite() => targetSlotParent?.slotSprite ?? base.GetSprite();

    /// <summary>Answers to upgrades of both the group's kind and the food.</summary>
    public override string GetPrefabName() => base.GetPrefabName() + " & " + foodTypeID;

    public void UpgradeImageOfTheDeck(bool onStart)
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        int level = controller.DataManager.UpgradeLevelOf(foodTypeID.ToString());
        var name = controller.DataManager.GetFoodTypeString(foodTypeID) ?? "";
        GameObject? template = null;
        if (level <= 0) Log.Error("DeckUpgradableOneTapCell: There is a problem with prefabName in UpgradeInfo");
        else template = GamePlayController.LoadData(controller.mapID, string.Format(CultureInfo.InvariantCulture, "{0}Deck {1}", name, level), controller.isAssetBundle);
        var sprite = template?.GetComponentInChildren<Image>(true)?.Sprite;
        if (imageVisualOfTheCell != null && sprite != null) imageVisualOfTheCell.Sprite = sprite;
        if (!onStart && imageVisualOfTheCell != null) ParkStarShine(imageVisualOfTheCell.Transform.Position);
    }
}

/// <summary>A machine whose picture follows its group's upgrade level.</summary>
public class SlotUpgradableOneTapCell : OneTapCell
{
    protected internal override void Start()
    {
        base.Start();
        UpgradeImageOfTheSlot(true);
    }

    public override void Upgrade()
    {
        base.Upgrade();
        UpgradeImageOfTheSlot(false);
    }

    public void UpgradeImageOfTheSlot(bool onStart)
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        int level = controller.DataManager.UpgradeLevelOf(slotType.ToString());
        var name = controller.DataManager.GetSlotTypeString(slotType) ?? "";
        GameObject? template = null;
        if (level <= 0) Log.Error("SlotUpgradableOneTapCell: There is a problem with prefabName in UpgradeInfo");
        else template = GamePlayController.LoadData(controller.mapID, GamePlayController.TemplateName(name, level), controller.isAssetBundle);
        if (imageOfTheCell == null)
        {
            Log.Error("SlotUpgradableOneTapCell: Image of the cell is missing: " + Name);
            return;
        }
        var sprite = template?.GetComponentInChildren<Image>(true)?.Sprite;
        if (template != null)
        {
            if (imageVisualOfTheCell != null && sprite != null) imageVisualOfTheCell.Sprite = sprite;
            if (!onStart) ParkStarShine(imageOfTheCell.Transform.Position);
            return;
        }
        if (level > 0)
            Log.Error("SlotUpgradableOneTapCell: Image prefab is missing: " + string.Format(CultureInfo.InvariantCulture,
                "Prefabs/Map{0:D2}/{1} {2} and SlotType: {3}", controller.mapID, name, level, targetSlotParent?.slotType));
    }
}

/// <summary>
/// A working machine: a tap makes it work for its group's preparation time, then it fills every free
/// station of the group at once.
/// </summary>
public class SlotPreparedOneTapCell : SlotUpgradableOneTapCell
{
    public const float TutorialWorkTime = 4f;

    public UiEvent? OnInitialized;
    public UiEvent? OnPrepare;
    public UiEvent? OnEndOfPrepared;
    [RuntimeOnly] public Routine? preparationEnumInstance;
    [RuntimeOnly] public ParticleAnimator? preparationAnim;
    [RuntimeOnly] public TransformRotationAnimator? pickleAnim;
    [RuntimeOnly] public LavasAnimator? lavasAnim;
    [RuntimeOnly] public AmbientEmitter? preperationSound;
    [RuntimeOnly] public AmbientEmitter? afterPreparedSound;
    [RuntimeOnly] public AmbientEmitter? beforePreparedSound;
    [RuntimeOnly] public SoundEffectHolder? soundEffectHolder;
    [RuntimeOnly] public float waitingTimeLeft;
    [RuntimeOnly] public bool soundKilled;

    Subscriptions? machineHooks;

    Subscriptions MachineHooks => machineHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += ResetTheValues, () => GamePlayController.OnGameStart -= ResetTheValues)
        .On(() => GamePlayController.OnGamePause += StopTheSounds, () => GamePlayController.OnGamePause -= StopTheSounds)
        .On(() => GamePlayController.OnGameResume += StartPreparation, () => GamePlayController.OnGameResume -= StartPreparation)
        .On(() => GamePlayController.OnResetGameMechanics += StopPreparation, () => GamePlayController.OnResetGameMechanics -= StopPreparation)
        .On(() => GamePlayController.OnResetGameMechanics += KillTheSounds, () => GamePlayController.OnResetGameMechanics -= KillTheSounds);

    public float GetWaitingTime() => waitingTimeLeft;
    public bool IsWorking => waitingTimeLeft > 0f;

    protected internal override void Start()
    {
        base.Start();
        OnInitialized ??= new UiEvent();
        OnPrepare ??= new UiEvent();
        OnEndOfPrepared ??= new UiEvent();
        preparationAnim = GameObject.GetComponentInChildren<ParticleAnimator>(true);
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim = GameObject.GetComponentInChildren<TransformRotationAnimator>(true);
        lavasAnim = GameObject.GetComponentInChildren<LavasAnimator>(true);
        soundEffectHolder = GetComponent<SoundEffectHolder>();
        if (soundEffectHolder != null)
        {
            preperationSound = soundEffectHolder.itemPreparationEffect;
            afterPreparedSound = soundEffectHolder.itemAfterPrepPlaced;
            beforePreparedSound = soundEffectHolder.itemPrepared;
        }
        fillAllCells = true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        MachineHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        MachineHooks.UnsubscribeAll();
    }

    public void ResetTheValues()
    {
        OnInitialized?.Invoke();
        soundKilled = false;
        waitingTimeLeft = -1f;
    }

    public override void OnTap()
    {
        if (waitingTimeLeft > 0f) return;
        waitingTimeLeft = TutorialSurface.IsTutorialActive ? TutorialWorkTime : targetSlotParent?.ItemPreparationTime ?? 0;
        StartPreparation();
        TutorialSurface.UpdateState(TutorialEvent.CellTapped, GameObject);
    }

    public virtual void StartPreparation()
    {
        StopPreparation();
        if (!IsActiveAndEnabled || waitingTimeLeft <= 0f) return;
        preparationEnumInstance = StartRoutine(PrepareItemsBeforeCreating());
        OnPrepare?.Invoke();
    }

    public virtual void StopPreparation()
    {
        OnInitialized?.Invoke();
        if (preparationEnumInstance != null) StopRoutine(preparationEnumInstance);
        preparationEnumInstance = null;
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim?.StopSpriteAnimation();
        lavasAnim?.StopSpriteAnimation();
        StopTheSounds();
    }

    public void PlayTheSounds()
    {
        StopTheSounds();
        if (soundKilled || preperationSound == null) return;
        preperationSound.Trigger(GameObject);
    }

    public virtual void KillTheSounds()
    {
        StopTheSounds();
        soundKilled = true;
    }

    public virtual void StopTheSounds() => StopTheSounds(0);
    public virtual void StopTheSounds(int transitionDuration) => preperationSound?.Stop(transitionDuration * 1000);

    public override void Upgrade()
    {
        targetSlotParent?.UpdateDataValues();
        base.Upgrade();
    }

    IEnumerator PrepareItemsBeforeCreating()
    {
        if (preparationAnim != null)
        {
            preparationAnim.GameObject.SetActive(true);
            preparationAnim.PlayAnim();
        }
        pickleAnim?.StartSpriteAnimation();
        lavasAnim?.StartSpriteAnimation();
        if (!soundKilled) beforePreparedSound?.Trigger(GameObject);
        PlayTheSounds();
        while (waitingTimeLeft > 0f)
        {
            yield return Wait.Seconds(PreparedItemCell.Step);
            waitingTimeLeft -= PreparedItemCell.Step;
        }
        var made = CreateTheItemInSuitableCell();
        if (made.Count > 0) TutorialSurface.UpdateState(TutorialEvent.ItemUnlocked, made[0]);
        if (!soundKilled) afterPreparedSound?.Trigger(GameObject);
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim?.StopSpriteAnimation();
        lavasAnim?.StopSpriteAnimation();
        preparationEnumInstance = null;
        OnEndOfPrepared?.Invoke();
        StopTheSounds();
    }

    /// <summary>Consumes the item dropped on a bound cell, unless it came from an endless source.</summary>
    public void DestoyOnItemDrop()
    {
        var item = DragAndDropItem.draggedItem;
        if (item == null || DragAndDropItem.attachedCell?.cellType == DragAndDropCell.CellType.UnlimitedSource) return;
        DragAndDropItem.isDropped = true;
        item.EndDragJob();
        item.RemoveTheItem();
    }
}
