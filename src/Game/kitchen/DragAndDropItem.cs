/*
 * Runs a kitchen item from setup and pricing through dragging to its return to the pool. A press
 * finds the origin cell and lifts the item root onto the drag canvas, each move updates the
 * hovered cell, and a release lets that cell try the drop before EndDragJob settles the result.
 * Items and cells share the outcome through static state: draggedItem, attachedCell, hoveredCell
 * and isDropped. That state must be cleared when a drag ends, because a press is refused while
 * draggedItem is set.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Sandrovale;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// Anything the player presses, drags and releases in the kitchen. The item object sits below its item root
/// ("{name} {level}"), which is what moves between stations. One item is dragged at a time.
/// </summary>
public class DragAndDropItem : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, ITutorialize
{
    public delegate void DragEvent(bool condition);

    // The shared drag state: one drag at a time across the whole kitchen.
    static readonly HostLocal<DragAndDropItem?> draggedItemPerHost = new(() => default);
    public static ref DragAndDropItem? draggedItem => ref draggedItemPerHost.Value;
    static readonly HostLocal<DragAndDropCell?> attachedCellPerHost = new(() => default);
    /// <summary>
    /// The cell the dragged item came from. It has to be remembered here because lifting the item
    /// changes its parent, after which the origin can't be found from the hierarchy.
    /// </summary>
    public static ref DragAndDropCell? attachedCell => ref attachedCellPerHost.Value;
    static readonly HostLocal<DragAndDropCell?> hoveredCellPerHost = new(() => default);
    public static ref DragAndDropCell? hoveredCell => ref hoveredCellPerHost.Value;
    static readonly HostLocal<bool> isDroppedPerHost = new(() => default);
    /// <summary>
    /// Set by DragAndDropCell.OnDrop after a cell has taken the item, and read by EndDragJob to
    /// choose between finishing the drop and sending the item back.
    /// </summary>
    public static ref bool isDropped => ref isDroppedPerHost.Value;

    /// <summary>Raised with false when a drag starts and with true when it ends.</summary>
    static readonly HostLocal<DragEvent?> OnItemDragStartOrEndEventPerHost = new(() => null);
    public static event DragEvent? OnItemDragStartOrEndEvent { add => OnItemDragStartOrEndEventPerHost.Value += value; remove => OnItemDragStartOrEndEventPerHost.Value -= value; }

    /// <summary>Sorting order of an item's particles on the kitchen canvas when not in hand.</summary>
    public const int RestingParticleOrder = 5;

    public Animator? itemAnimForPlateCellPlacement;
    [RuntimeOnly] public Image? itemImage;
    [RuntimeOnly] public List<ParticleSystem> ParticleSystems = new();
    public float inOrderScale = 1f;
    public float onHandScale = 1f;
    public float holdingPointPercentage = 0.1f;
    public float rotationOnZValueForCustomer;
    [RuntimeOnly] public List<Action> OnBeforeDrag = new();
    [RuntimeOnly] public List<Action> OnAfterDrag = new();
    [RuntimeOnly] public List<Action> OnBeforeRemove = new();
    // Each item has its own events: copies of one template must not share listeners.
    [RuntimeOnly] public UiEvent OnItemInitialization = new();
    [RuntimeOnly] public UiEvent OnShownOnCustomer = new();
    [RuntimeOnly] public List<Func<DragAndDropItem, bool>> OnEquals = new();
    [RuntimeOnly] public List<Func<int>> OnAdditionalPrice = new();
    public FoodTypeData initialFoodTypeID;
    [RuntimeOnly] public Vector2 initialSize;
    [RuntimeOnly] public Quaternion initialRotation = Quaternion.Identity;
    [RuntimeOnly] public bool isOnCustomer;
    [RuntimeOnly] public int priceOfTheItem = -1;
    [RuntimeOnly] public int upgradeLevelOfTheItem;
    [RuntimeOnly] public FoodTypeData currentTypeID;
    [RuntimeOnly] public SoundEffectHolder? soundEffectHolder;
    [RuntimeOnly] public GameObject? rootTransform;
    /// <summary>
    /// The base that MultiplyScale works from, so a hover effect can be undone by a ratio of 1.
    /// </summary>
    [RuntimeOnly] public Vector3 initialScaleOfTheItem = Vector3.One;
    /// <summary>
    /// While this or tutorialLock is set, MakeRaycast leaves the image as it is. A lock therefore
    /// freezes the present setting, whether on or off.
    /// </summary>
    [RuntimeOnly] public bool raycastLock;
    [RuntimeOnly] public bool tutorialLock;
    [RuntimeOnly] public ItemClickArea? itemClickArea;

    Subscriptions? itemHooks;

    /// <summary>
    /// Built once and kept, so OnDisable removes the same handlers that OnEnable added. A disabled
    /// item hears none of these three events.
    /// </summary>
    Subscriptions ItemHooks => itemHooks ??= new Subscriptions()
        .On(() => OnItemDragStartOrEndEvent += MakeRaycast, () => OnItemDragStartOrEndEvent -= MakeRaycast)
        .On(() => GamePlayController.OnResetGameMechanics += OnRestart, () => GamePlayController.OnResetGameMechanics -= OnRestart)
        .On(() => TutorialSurface.OnTutorialize += StartOrEndTutorial, () => TutorialSurface.OnTutorialize -= StartOrEndTutorial);
    /// <summary>
    /// Tells Start to keep a price set through SetPriceOfTheItem instead of looking one up in the
    /// table.
    /// </summary>
    bool priceGiven;

    /// <summary>
    /// The parent is looked up once and cached. An item without a parent is its own root.
    /// </summary>
    public GameObject RootTransform => rootTransform ??= Transform.Parent?.GameObject ?? GameObject;
    public FoodTypeData CurrentTypeID { get => currentTypeID; set => currentTypeID = value; }
    public bool RaycastLock { get => raycastLock; set => raycastLock = value; }
    public int UpgradeLevelOfTheItem { get => upgradeLevelOfTheItem; set => upgradeLevelOfTheItem = value; }
    public bool IsOnCustomer => isOnCustomer;
    public Image? ItemImage => itemImage;

    /// <summary>Clears the drag state without ending a drag (level start).</summary>
    public static void ClearDragState()
    {
        draggedItem = null;
        attachedCell = null;
        isDropped = false;
    }

    // ---- lifecycle -------------------------------------------------------------------------------------

    protected internal override void Awake()
    {
        itemImage = GetComponent<Image>();
        rootTransform = Transform.Parent?.GameObject ?? GameObject;
        // The level comes from the root's name, so the root must still carry its "{name} {level}"
        // name at this point.
        upgradeLevelOfTheItem = UpgradeLevelFromName(rootTransform.Name);
        SetInitialScale(1f);
        if (rootTransform.Transform is RectTransform rt) initialSize = rt.Rect.Size;
        initialRotation = rootTransform.Transform.Rotation;
        currentTypeID = initialFoodTypeID;
        soundEffectHolder = GetComponent<SoundEffectHolder>();
        itemClickArea = rootTransform.GetComponentInChildren<ItemClickArea>(true);
        // An animator that is already assigned wins over the search.
        itemAnimForPlateCellPlacement ??= GetComponentInChildren<Animator>(true);
        ParticleSystems = new List<ParticleSystem>(rootTransform.GetComponentsInChildren<ParticleSystem>());
    }

    // A price given when the item was made (a flatbread keeps its dough's) stands; the table is for the rest.
    protected internal override void Start()
    {
        if (!priceGiven) SetPriceOfTheItemFromData();
    }

    protected internal override void OnEnable()
    {
        ItemHooks.SubscribeAll();
        ResetVariables();
    }

    protected internal override void OnDisable()
    {
        // Without this, an item once shown in an order would still refuse presses when it is
        // enabled again.
        isOnCustomer = false;
        // A drag whose item goes away must not leave the kitchen's drag state stuck.
        if (draggedItem == this) AbandonDrag();
        // Comes after AbandonDrag, so this item still hears the end-of-drag event that the call
        // raises.
        ItemHooks.UnsubscribeAll();
    }

    /// <summary>
    /// The 0-based upgrade level: the first digit of the last word of the root's name ("Fried Egg 3(Clone)"), minus 1.
    /// The last word, not the second, so a food whose name has several words pays its upgraded price too.
    /// </summary>
    public static int UpgradeLevelFromName(string? rootName)
    {
        var name = rootName ?? "";
        // In "Cheese Burger 2(Clone)" the last space is at index 13 and the character after it is
        // '2', which gives level 1. A name with no space, or with no digit after the last one,
        // gives 0. Only one digit is read, so "Egg 12" also gives 0.
        int space = name.LastIndexOf(' ');
        if (space < 0 || space + 1 >= name.Length || !char.IsDigit(name[space + 1])) return 0;
        return name[space + 1] - '0' - 1;
    }

    public virtual void ResetVariables()
    {
        // Both locks must be cleared before MakeRaycast(true) at the end, which would otherwise
        // return without doing anything.
        raycastLock = false;
        tutorialLock = false;
        // This flag is shared, so enabling any item clears it. The drag code allows for that:
        // OnDrop sets it after PlaceItemForCells has returned, and EndDragJob has already tested
        // it when it spawns a refill.
        isDropped = false;
        if (itemAnimForPlateCellPlacement != null)
        {
            itemAnimForPlateCellPlacement.SetBool("Start", false);
            itemAnimForPlateCellPlacement.SetBool("End", false);
        }
        if (itemImage != null)
        {
            itemImage.Color = Color.White;
            if (itemImage.IsFilled) itemImage.FillAmount = 1f;
        }
        OnItemInitialization.Invoke();
        // Runs after the initialization listeners, so a root scale set by one of them does not
        // last.
        SetInitialScale(1f);
        // An item that was turned into garbage gets its first type back; other changed types are
        // kept.
        if (currentTypeID.foodTypePart1 == FoodType_Part1.Garbage) currentTypeID = initialFoodTypeID;
        MakeRaycast(true);
    }

    public virtual void OnRestart() => RemoveTheItem();

    /// <summary>Back to the pool; an object no pool owns is destroyed.</summary>
    public virtual void RemoveTheItem()
    {
        // Loops over a copy, since a callback that changed the list during a plain foreach would
        // make it throw.
        foreach (var a in OnBeforeRemove.ToArray()) a();
        var root = RootTransform;
        if (!ObjectPool.Return(root)) GameObject.Destroy(root);
    }

    public virtual void SetPriceOfTheItemFromData()
    {
        var table = GamePlayController.Instance?.DataManager?.ItemInfoList;
        if (table == null)
        {
            Log.Error("DragAndDropItem: No item price table for " + Name);
            priceOfTheItem = 0;
            return;
        }
        // Here -1 means that no price was found, and it becomes 0 before the method returns, so
        // callers don't see it.
        priceOfTheItem = -1;
        foreach (var info in table.ItemInfos)
        {
            if (info == null || info.ItemFoodType != initialFoodTypeID) continue;
            var prices = info.FirstDetail;
            // The level is an index into the price list. With prices 10, 15 and 20, level 1 costs
            // 15, while level 3 is out of range and ends as 0. The search stops at the first entry
            // for the food type, even if that entry has no price for the level.
            priceOfTheItem = prices != null && upgradeLevelOfTheItem >= 0 && upgradeLevelOfTheItem < prices.Count
                ? prices[upgradeLevelOfTheItem]
                : -1;
            break;
        }
        if (priceOfTheItem == -1) priceOfTheItem = 0;
    }

    public int GetPriceOfTheItem()
    {
        int extra = 0;
        // Extras are not added together; the callback registered last decides. With a base price
        // of 10 and callbacks returning 2 and 5, the result is 15.
        if (OnAdditionalPrice.Count > 0) extra = OnAdditionalPrice[^1]();
        return priceOfTheItem + extra;
    }

    public void SetPriceOfTheItem(int price)
    {
        priceOfTheItem = price;
        priceGiven = true;
    }

    public void SetTutorialLock(bool value) => tutorialLock = value;

    public virtual void MakeRaycast(bool condition)
    {
        if (raycastLock || tutorialLock) return;
        // When the item has a click area, that area's image takes the hits and the item's own
        // image is left alone.
        var image = itemClickArea != null ? itemClickArea.ClickImage : itemImage;
        if (image != null) image.RaycastTarget = condition;
    }

    public virtual void OnPlaceItemSound()
    {
        if (soundEffectHolder != null && soundEffectHolder.itemPlaced != null) soundEffectHolder.PlaySound(soundEffectHolder.itemPlaced);
        else SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ingredient_put, GameObject);
    }

    public void OnTakeItemSound()
    {
        if (soundEffectHolder != null && soundEffectHolder.itemTaken != null) soundEffectHolder.PlaySound(soundEffectHolder.itemTaken);
        else SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ingredient_taken, GameObject);
    }

    public virtual void SetScaleToCustomerRatio()
    {
        if (inOrderScale != 1f) SetInitialScale(inOrderScale);
    }

    public virtual void CreatedInCustomerOrderJobs(bool onlyMainParent)
    {
        // The field is in degrees and the quaternion needs radians, so 90 becomes about 1.571.
        if (onlyMainParent)
            RootTransform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationOnZValueForCustomer * MathF.PI / 180f);
        // Listeners run before the flag is set, so they still see isOnCustomer as false.
        OnShownOnCustomer.Invoke();
        isOnCustomer = true;
    }

    /// <summary>Same initial type; plates and prepared items refine the answer.</summary>
    public virtual bool Equals(DragAndDropItem? other)
    {
        if (other == null || other.initialFoodTypeID != initialFoodTypeID) return false;
        // With no callbacks, the matching initial type is enough. Otherwise each callback is run
        // and the result of the last one stands.
        if (OnEquals.Count == 0) return true;
        bool answer = true;
        foreach (var f in OnEquals) answer = f(other);
        return answer;
    }

    public virtual void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        if (!IsActiveAndEnabled) return;
        bool same = foodType == initialFoodTypeID;
        if (!raycastLock)
        {
            // The old lock is lifted first because MakeRaycast obeys it. For an item of another
            // type the new lock comes only after its raycast is switched off, and it then keeps
            // the end-of-drag event from switching it on again before the tutorial step ends.
            tutorialLock = false;
            if (same) MakeRaycast(condition);
            else
            {
                MakeRaycast(!condition);
                if (condition) tutorialLock = true;
            }
        }
        if (same && condition && !isOnCustomer) TutorialSurface.tutorializedObjects.Add(RootTransform);
    }

    public void ObscureTheItem()
    {
        if (itemImage != null) itemImage.Color = new Color(itemImage.Color.R, itemImage.Color.G, itemImage.Color.B, 0f);
    }

    /// <summary>
    /// Scales from the stored base, not the present scale, so repeated calls don't add up: with a
    /// base of 1, two calls with 1.1 still give 1.1.
    /// </summary>
    public void MultiplyScale(float ratio) => RootTransform.Transform.LocalScale = initialScaleOfTheItem * ratio;
    public void SetInitialScale(float ratio) => SetInitialScale(Vector3.One * ratio);

    public void SetInitialScale(Vector3 scale)
    {
        initialScaleOfTheItem = scale;
        RootTransform.Transform.LocalScale = scale;
    }

    public void SetInitialSize(Vector2 size) => initialSize = size;
    public void SetInitialRotation(Quaternion rotation) => initialRotation = rotation;

    public void UpdateReferenceOfParticles(DragAndDropItem item) =>
        ParticleSystems = new List<ParticleSystem>(item.RootTransform.GetComponentsInChildren<ParticleSystem>(true));

    /// <summary>The first item on the direct children of an object, in child order.</summary>
    public static DragAndDropItem? GetMainItem(GameObject? source)
    {
        if (source == null) return null;
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var item = t.GetChild(i).GameObject.GetComponent<DragAndDropItem>();
            if (item != null) return item;
        }
        return null;
    }

    // ---- pointer -----------------------------------------------------------------------------------------

    public virtual void OnPointerPress(PointerEventData data)
    {
        if (draggedItem != null) return;
        // Items shown in an order only look like items.
        if (isOnCustomer) return;
        // Must be found before BeginDragJob moves the root to another parent. The field is shared,
        // so a press refused below sets it back to null.
        attachedCell = FindOriginCell();
        if (attachedCell == null || attachedCell.cellType == DragAndDropCell.CellType.DropOnly)
        {
            attachedCell = null;
            return;
        }
        foreach (var a in OnBeforeDrag.ToArray()) a();
        BeginDragJob(data);
    }

    public virtual void OnPointerDrag(PointerEventData data)
    {
        if (draggedItem != this || CanvasInfo.canvas == null) return;
        RepositionOnFinger(data.Position);
        UpdateHoveredCell(GetCellDraggedOn());
    }

    public virtual void OnPointerRelease(PointerEventData data)
    {
        var main = CanvasInfo.canvas;
        // Particles are put back even when this item is not the one being dragged, which is why
        // the check on draggedItem comes after the loop.
        foreach (var p in ParticleSystems)
        {
            if (!p.IsAlive()) continue;
            p.sortingOrder = RestingParticleOrder;
            p.Transform.LocalScale = Vector3.One;
        }
        if (draggedItem != this) return;
        if (hoveredCell != null)
        {
            // Kept in a local because the drop can disable this item, and OnDisable then clears
            // hoveredCell through AbandonDrag.
            var cell = hoveredCell;
            cell.OnDrop();
            cell.OnPointerExitJobs();
            hoveredCell = null;
        }
        // If the cell consumed the item and already ended the drag, attachedCell is null here and
        // EndDragJob must not run a second time.
        if (attachedCell != null) EndDragJob();
    }

    DragAndDropCell? FindOriginCell()
    {
        var parent = RootTransform.Transform.Parent;
        if (parent == null) return null;
        // The search starts at the root's parent and goes down through its children, so it finds a
        // cell on the parent itself or on an object beside the item.
        return FirstActiveCell(parent);
    }

    static DragAndDropCell? FirstActiveCell(Transform t)
    {
        // An inactive object rules out its whole branch. Otherwise the object's own components are
        // tried before its children, depth first.
        if (!t.GameObject.ActiveInHierarchy) return null;
        foreach (var c in t.GameObject.Components)
            if (c is DragAndDropCell cell && cell.IsActiveAndEnabled) return cell;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FirstActiveCell(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    public virtual void BeginDragJob(PointerEventData data)
    {
        // Set before anything else because RepositionOnFinger does nothing unless this item is the
        // dragged one.
        draggedItem = this;
        var root = RootTransform.Transform;
        var s = root.LocalScale;
        // Keeps only the direction of each axis, so a mirrored item stays mirrored. A scale of
        // (-1.2, 1.2, 1) becomes (-1, 1, 1), and an onHandScale of 1.5 then shows it at (-1.5,
        // 1.5, 1.5).
        var unit = new Vector3(Sign(s.X), Sign(s.Y), Sign(s.Z));
        SetInitialScale(unit);
        root.LocalScale = unit * onHandScale;
        if (root is RectTransform rt) rt.SetSize(initialSize);
        root.Rotation = initialRotation;
        isDropped = false;
        var dragCanvas = CanvasInfo.canvasForDraggedObject;
        if (dragCanvas != null)
        {
            var target = CanvasFinderTransform() ?? dragCanvas.Transform;
            root.SetParent(target, true);
            root.SetAsLastSibling();
            // Live particles are sorted one above the drag canvas; OnPointerRelease sets them back
            // to RestingParticleOrder.
            foreach (var p in ParticleSystems)
                if (p.IsAlive()) p.sortingOrder = dragCanvas.SortOrder + 1;
        }
        RepositionOnFinger(data.Position);
        // Passing false makes each subscribed item that isn't locked stop taking hits during the
        // drag.
        OnItemDragStartOrEndEventPerHost.Value?.Invoke(false);
        OnTakeItemSound();
        attachedCell?.OnItemPicked();
    }

    static Transform? CanvasFinderTransform()
    {
        var finder = CanvasInfo.canvasForDraggedObject?.GetComponentInChildren<CanvasFinder>();
        return finder?.Transform;
    }

    static float Sign(float v) => v < 0 ? -1f : 1f;

    /// <summary>Holds the dragged item on the finger; on the desktop the finger holds its centre.</summary>
    public void RepositionOnFinger(Vector2 screenPoint)
    {
        var canvas = CanvasInfo.canvas;
        if (draggedItem != this || canvas == null) return;
        var local = canvas.ScreenToCanvas(screenPoint);
        if (UseHoldingOffset())
        {
            float h = (Transform as RectTransform)?.Rect.Height ?? 0f;
            // With a height of 100, an onHandScale of 1 and a holding point of 0.1, this adds 100
            // * 0.4 = 40 to Y. A holding point of 0.5 adds nothing.
            local.Y += h * onHandScale * (0.5f - holdingPointPercentage);
        }
        RootTransform.Transform.Position = canvas.Transform.TransformPoint(new Vector3(local, 0));
    }

    static bool UseHoldingOffset() =>
        DeveloperSwitches.IsOn(o => o.DisableComputerHoldingPointChange);

    static readonly HostLocal<List<RaycastHit>> hitsPerHost = new(() => new());
    /// <summary>
    /// One list is reused by each lookup, so its contents are valid only until the next one.
    /// </summary>
    static List<RaycastHit> hits => hitsPerHost.Value;

    /// <summary>
    /// The topmost cell under the item's own position (not the finger's); over a station's picture beyond its
    /// cells, the cell of that station that takes the item.
    /// </summary>
    public DragAndDropCell? GetCellDraggedOn()
    {
        var canvas = CanvasInfo.canvas;
        if (canvas == null) return null;
        var screen = canvas.CanvasToScreen(RootTransform.Transform.Position);
        UiRaycaster.RaycastAll(screen, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            // Hits that are neither a cell nor a station area are passed over. A cell is returned
            // without asking whether it accepts the item, as OnDrop checks that through CanDrop.
            var cell = hits[i].GameObject.GetComponent<DragAndDropCell>();
            if (cell != null) return cell;
            if (hits[i].GameObject.GetComponent<StationDropArea>()?.CellFor(this) is { } station) return station;
        }
        return null;
    }

    public static void UpdateHoveredCell(DragAndDropCell? cell)
    {
        // Staying on the same cell does nothing, so the enter step runs once per visit and not on
        // each drag move.
        if (cell == hoveredCell) return;
        if (hoveredCell != null)
        {
            var old = hoveredCell;
            hoveredCell = null;
            old.OnPointerExitJobs();
        }
        if (cell != null)
        {
            hoveredCell = cell;
            cell.OnPointerEnterJobs();
        }
    }

    public virtual void EndDragJob()
    {
        if (!IsActiveAndEnabled)
        {
            // Its object went away mid-drag: never leave the drag state set.
            if (draggedItem == this) AbandonDrag();
            return;
        }
        var origin = attachedCell;
        if (isDropped)
        {
            // The refill is made before Flushed runs, and before attachedCell is cleared below,
            // because CloneTheDraggedItem reads its target from that field.
            if (origin != null && origin.cellType == DragAndDropCell.CellType.UnlimitedSource) CloneTheDraggedItem();
            origin?.Flushed();
        }
        else if (origin != null && origin.IsAlive())
        {
            // An item that no cell took goes back to its origin, where its position, scale and
            // rotation are set again.
            origin.ArrangeTransformSettings(RootTransform, origin.RootTransform);
        }
        // These callbacks still see draggedItem and attachedCell, which are cleared a few steps
        // later.
        foreach (var a in OnAfterDrag.ToArray()) a();
        // A drag ended without a release (focus regained) must not leave a hover for the next press to drop on.
        ClearHover();
        ResetVariablesAtTheEndOfDrag();
        // Raised once the shared state is clear, so a listener finds no drag in progress.
        OnItemDragStartOrEndEventPerHost.Value?.Invoke(true);
    }

    /// <summary>Ends a drag whose item can no longer be placed: the state clears, items take hits again.</summary>
    void AbandonDrag()
    {
        ClearHover();
        ResetVariablesAtTheEndOfDrag();
        OnItemDragStartOrEndEventPerHost.Value?.Invoke(true);
    }

    static void ClearHover()
    {
        if (hoveredCell == null) return;
        var cell = hoveredCell;
        hoveredCell = null;
        // The hovered cell may have been destroyed during the drag, in which case only the
        // reference is dropped.
        if (cell.IsAlive()) cell.OnPointerExitJobs();
    }

    public static void ResetVariablesAtTheEndOfDrag()
    {
        // Leaves hoveredCell alone; EndDragJob and AbandonDrag clear it through ClearHover just
        // before they call this.
        draggedItem = null;
        attachedCell = null;
        isDropped = false;
    }

    /// <summary>Refills an endless source with a copy of the dragged item's current type.</summary>
    public virtual void CloneTheDraggedItem()
    {
        var origin = attachedCell;
        var controller = GamePlayController.Instance;
        if (origin == null || controller == null) return;
        var copy = controller.SpawnNewItem(currentTypeID);
        // When nothing could be spawned the source is simply not refilled.
        if (copy == null) return;
        copy.Name = "Item";
        // The copy is seated like any placed item, which also reports an ItemDropped event to the
        // tutorial.
        origin.ArrangeTransformSettings(copy, origin.RootTransform);
    }
}
