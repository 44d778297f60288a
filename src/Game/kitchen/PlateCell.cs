/*
 * Makes a dish a drop target and keeps what lies on it. Awake ties the cell to the plate's own
 * item, so that dragging, comparing, pricing and removing that item call back into this cell.
 * PlaceTheItem is the common path for a player's drop and for an order being built: it asks the
 * location holder manager for a place, arranges and locks the topping, then raises OnItemPlaced at
 * once or after the placement animation. That event leads to OnAllItemsPlaced once the manager
 * reports all places filled. OnEnable starts each use afresh, with listeners dropped and the
 * topping price at zero.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// A station that travels with its item: toppings dropped on it settle in its fixed places and become part
/// of the dish. Orders are built on the same plates without a drag.
/// </summary>
public class PlateCell : DragAndDropCell, IOrderPlate
{
    // The events are the plate's own: copies made from one template must not share listeners.
    public GameObject? objectToMove;
    /// <summary>
    /// Holds the animator found by the latest ObjectInteractionAnimation call that got past its
    /// active check, so it can change or become null from call to call.
    /// </summary>
    [RuntimeOnly] public Animator? cellAnimator;
    public bool ShowItemsOnCustomer = true;
    /// <summary>
    /// Raised once for each topping that settles. OnEnable clears it, so a listener added before
    /// the plate is enabled is lost.
    /// </summary>
    [RuntimeOnly] public UiEvent OnItemPlaced = new();
    /// <summary>
    /// When true, a full plate on a customer raises OnAllItemsPlaced too; when false, it stays
    /// silent there.
    /// </summary>
    public bool CallOnAllItemsPlacedOnCustomer;
    [RuntimeOnly] public UiEvent OnAllItemsPlaced = new();
    [RuntimeOnly] public UiEvent OnItemReset = new();
    /// <summary>
    /// Sum of the topping prices above zero, which the plate's item collects through its
    /// OnAdditionalPrice hook.
    /// </summary>
    [RuntimeOnly] public int additionalPriceOnPlate;
    [RuntimeOnly] public LocationHolderManager? locationHolderManager;
    [RuntimeOnly] public DragAndDropItem? item;
    public bool isCellDeactiveOnEnable;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that Awake added; a null one was
    /// never added.
    /// </summary>
    Action? onBeforeDrag, onAfterDrag, onBeforeRemove;
    Func<DragAndDropItem, bool>? onEquals;
    Func<int>? onAdditionalPrice;

    public LocationHolderManager? LocationHolderManager => locationHolderManager;
    public DragAndDropItem? PlateItem => item;

    protected internal override void Awake()
    {
        base.Awake();
        item = DragAndDropItem.GetMainItem(RootTransform);
        locationHolderManager = RootTransform.GetComponentInChildren<LocationHolderManager>(true);
        if (locationHolderManager == null) Log.Error("PlateCell: There must be location holder manager under the plate!");
        // Without a main item there is nothing to hook: the delegates stay null and OnDestroy
        // leaves early as well.
        if (item == null) return;
        onBeforeDrag = OnBeforeDrag;
        onAfterDrag = OnAfterDrag;
        // The delegate's type selects the overload that takes a DragAndDropItem, the
        // place-by-place comparison, and not object.Equals.
        onEquals = Equals;
        onAdditionalPrice = GetAdditionalItemPrices;
        item.OnBeforeDrag.Add(onBeforeDrag);
        item.OnAfterDrag.Add(onAfterDrag);
        item.OnEquals.Add(onEquals);
        if (locationHolderManager != null)
        {
            onBeforeRemove = locationHolderManager.RemoveTheItems;
            item.OnBeforeRemove.Add(onBeforeRemove);
        }
        item.OnAdditionalPrice.Add(onAdditionalPrice);
    }

    protected internal override void OnDestroy()
    {
        if (item == null) return;
        if (onBeforeDrag != null) item.OnBeforeDrag.Remove(onBeforeDrag);
        if (onAfterDrag != null) item.OnAfterDrag.Remove(onAfterDrag);
        if (onEquals != null) item.OnEquals.Remove(onEquals);
        if (onBeforeRemove != null) item.OnBeforeRemove.Remove(onBeforeRemove);
        if (onAdditionalPrice != null) item.OnAdditionalPrice.Remove(onAdditionalPrice);
    }

    protected internal override void Start()
    {
        base.Start();
        locationHolderManager?.ResetTheValues();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Clears the three flags so that a reused plate does not begin in the animation state of
        // its last use. Nothing happens while objectToMove is null or inactive in the hierarchy.
        ObjectInteractionAnimation(objectToMove, "Start", false);
        ObjectInteractionAnimation(objectToMove, "End", false);
        ObjectInteractionAnimation(objectToMove, "Continue", false);
        locationHolderManager?.ResetTheValues();
        // Listeners come from code only (stations waiting for a full plate); a spawn starts without them.
        OnItemPlaced.RemoveAllListeners();
        OnAllItemsPlaced.RemoveAllListeners();
        if (isCellDeactiveOnEnable)
        {
            MakeRaycast(false);
            raycastLock = true;
        }
        else MakeRaycast(true);
        // This event is not cleared above, so its listeners last from one use to the next. They
        // run before the price is zeroed and can still read the old sum.
        OnItemReset.Invoke();
        additionalPriceOnPlate = 0;
        // Must follow RemoveAllListeners, which would drop it; since the list was just emptied,
        // enabling again does not add it twice.
        OnItemPlaced.AddListener(RaiseAllPlacedWhenFull);
    }

    /// <summary>
    /// Runs after every settled topping and passes the event on only when the manager reports all
    /// places filled. A plate without an item counts as not being on a customer.
    /// </summary>
    void RaiseAllPlacedWhenFull()
    {
        if (locationHolderManager == null || !locationHolderManager.IsAllLocationsFilled()) return;
        if (CallOnAllItemsPlacedOnCustomer || item == null || !item.IsOnCustomer) OnAllItemsPlaced.Invoke();
    }

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem) => PlaceTheItem(draggedItem, true);

    /// <summary>
    /// Returns false and changes nothing when the topping or the manager is missing or the manager
    /// refuses it. The manager is told isOnCustomer, which is simply the opposite of isDragged, and
    /// may answer differently for orders and for play.
    /// </summary>
    public virtual bool PlaceTheItem(DragAndDropItem? draggedItem, bool isDragged)
    {
        bool isOnCustomer = !isDragged;
        var manager = locationHolderManager;
        if (draggedItem == null || manager == null || !manager.CanItemBeAccepted(draggedItem, isOnCustomer)) return false;
        bool answer;
        var location = manager.GetLocationHolderForFoodType(draggedItem.CurrentTypeID, isOnCustomer);
        // Being accepted does not guarantee a place: a null location is logged and answered with
        // false, before any count, price or lock is touched.
        if (location == null)
        {
            Log.Warning("PlateCell: There is no space for the dragged Item in Here");
            answer = false;
        }
        else
        {
            // The count goes down before OnItemPlaced can be raised, whose first listener asks the
            // manager whether the plate is full.
            manager.DecreaseRemainingLocationItemCount();
            LockPlateOf(draggedItem);
            int price = draggedItem.GetPriceOfTheItem();
            // Toppings priced 3, 0 and 2 add up to 5; a price of zero or less leaves the sum
            // alone.
            if (price > 0) additionalPriceOnPlate += price;
            // isDropped is static and shared by all items, so an order being built must not touch
            // it, or a drag going on elsewhere would be marked as dropped.
            if (isDragged)
            {
                draggedItem.OnPlaceItemSound();
                DragAndDropItem.isDropped = true;
            }
            ArrangeTransformSettings(draggedItem.RootTransform, location.GameObject);
            // Toppings on a customer, or without a placement animator, settle at once. For the
            // others the routine changes the sprite and raises the event after its wait, when this
            // method has already returned true.
            if (draggedItem.IsOnCustomer || draggedItem.itemAnimForPlateCellPlacement == null)
            {
                ChangeTheSpriteOfTheItem(draggedItem);
                OnItemPlaced.Invoke();
            }
            else StartRoutine(RunAnimationAndArrangePlacement(draggedItem, location));
            // Run by hand because the topping has landed while the pointer may still be over the
            // plate.
            OnPointerExitJobs();
            draggedItem.MakeRaycast(false);
            draggedItem.RaycastLock = true;
            location.SetIsLocationFilled(true);
            answer = true;
        }
        // Rebuilt because a topping may bring particle systems of its own, inactive ones included.
        if (item != null)
            item.ParticleSystems = new List<ParticleSystem>(RootTransform.GetComponentsInChildren<ParticleSystem>(true));
        return answer;
    }

    /// <summary>A plate placed on a plate is fixed there.</summary>
    protected static void LockPlateOf(DragAndDropItem topping)
    {
        // Looks only at direct children of the topping's root; a PlateCell deeper down is not
        // locked.
        var root = topping.RootTransform.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var plate = root.GetChild(i).GameObject.GetComponent<PlateCell>();
            if (plate == null) continue;
            plate.MakeRaycast(false);
            plate.RaycastLock = true;
        }
    }

    /// <summary>The topping's placement animation; it takes its plate sprite when it settles.</summary>
    public virtual IEnumerator RunAnimationAndArrangePlacement(DragAndDropItem draggedItem, LocationHolder locHolder)
    {
        var anim = draggedItem.itemAnimForPlateCellPlacement;
        anim?.SetBool("Start", true);
        var image = draggedItem.itemImage;
        ObjectInteractionAnimation(objectToMove, "Start", true);
        var speedAnim = draggedItem.GameObject.GetComponentInChildren<Animator>(true);
        // Without an animator that has a "speed" parameter, the normal speed of 1 is assumed.
        float speed = speedAnim != null && speedAnim.HasParameter("speed") ? speedAnim.GetFloat("speed") : 1f;
        // Hides the image while the animation plays: a filled image is emptied and refilled by its
        // own routine alongside the wait, any other turns transparent but keeps its colour.
        if (image != null)
        {
            if (image.IsFilled)
            {
                image.FillAmount = 0f;
                StartRoutine(FillTheBottle(image, 0.25f));
            }
            else image.Color = new Color(image.Color.R, image.Color.G, image.Color.B, 0f);
        }
        ObjectInteractionAnimation(objectToMove, "Start", true);
        // Only speeds above 1 shorten the wait: 2 gives half a second, while 0.5 or 0 still gives
        // a full second, so zero is never a divisor.
        yield return Wait.Seconds(speed > 1f ? 1f / speed : 1f);
        // The image may have been destroyed during the wait, hence the second check.
        if (image != null && image.IsAlive()) image.Color = Color.White;
        anim?.SetBool("End", true);
        // The sprite changes before the event, so listeners find the topping in its settled look.
        ChangeTheSpriteOfTheItem(draggedItem);
        OnItemPlaced.Invoke();
        ObjectInteractionAnimation(objectToMove, "Continue", true);
    }

    public static IEnumerator FillTheBottle(Image image, float waitingTime)
    {
        yield return Wait.Seconds(waitingTime);
        // Checked on every pass, as the image can go away in the middle. From empty it takes 14
        // steps, since 13 times 0.075 is only 0.975.
        while (image.IsAlive() && image.FillAmount < 1f)
        {
            image.FillAmount += 0.075f;
            yield return null;
        }
    }

    public virtual void ChangeTheSpriteOfTheItem(DragAndDropItem draggedItem)
    {
        if (draggedItem is not SpriteChangableItem sprites) return;
        // The index comes first because ChangeSpriteOnEndDrag picks from the sprites it has
        // selected. It is -1 when there is no manager.
        sprites.SetSpriteIndex(locationHolderManager?.GetOnPlateSpriteIndex(draggedItem.CurrentTypeID) ?? -1);
        sprites.ChangeSpriteOnEndDrag(true);
    }

    /// <summary>
    /// Reacts only when the dragged item would be accepted as a player's drop, so a plate that
    /// would refuse it shows no response.
    /// </summary>
    public override void OnPointerEnterScaleJobs()
    {
        if (locationHolderManager == null || !locationHolderManager.CanItemBeAccepted(DragAndDropItem.draggedItem, false)) return;
        // The plate item itself is enlarged, not what lies on the plate.
        scaledItem = item;
        scaledItem?.MultiplyScale(1.1f);
        ObjectInteractionAnimation(objectToMove, "Start", true);
    }

    public override void OnPointerExitJobs()
    {
        base.OnPointerExitJobs();
        // With nothing in hand, as when an order is built without a drag, "End" is not played.
        if (DragAndDropItem.draggedItem != null) ObjectInteractionAnimation(objectToMove, "End", true);
    }

    /// <summary>
    /// Searches from the object's parent, so an animator on the parent or a sibling is found too;
    /// an object without a parent is searched itself. An empty flag name only refreshes
    /// cellAnimator.
    /// </summary>
    public void ObjectInteractionAnimation(GameObject? objectWithAnim, string animBoolString, bool animBoolValue)
    {
        if (objectWithAnim == null || !objectWithAnim.ActiveInHierarchy) return;
        var parent = objectWithAnim.Transform.Parent?.GameObject ?? objectWithAnim;
        cellAnimator = parent.GetComponentInChildren<Animator>(true);
        if (cellAnimator != null && !string.IsNullOrEmpty(animBoolString)) cellAnimator.SetBool(animBoolString, animBoolValue);
    }

    /// <summary>Plate equality: the same items, place by place. This plate is the ordered one.</summary>
    public virtual bool Equals(DragAndDropItem? other)
    {
        if (other == null) return false;
        var otherRoot = other.RootTransform.Transform;
        var myRoot = RootTransform.Transform;
        PlateCell? otherPlate = null, myPlate = null;
        for (int i = 0; i < otherRoot.ChildCount; i++)
        {
            otherPlate = otherRoot.GetChild(i).GameObject.GetComponent<PlateCell>();
            if (otherPlate == null) continue;
            // This plate is looked for at the same child index as the other one: if the other's
            // plate is child 2, only child 2 here counts, and anything else there means not equal.
            myPlate = i < myRoot.ChildCount ? myRoot.GetChild(i).GameObject.GetComponent<PlateCell>() : null;
            break;
        }
        if (otherPlate == null || myPlate == null) return false;
        var a = otherPlate.locationHolderManager?.GetLocationHolders() ?? Array.Empty<LocationHolder>();
        var b = myPlate.locationHolderManager?.GetLocationHolders() ?? Array.Empty<LocationHolder>();
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            // Places are compared by index, so the same toppings in swapped places do not match.
            // Two empty places match; one empty and one filled do not.
            var served = a[i].FirstItem();
            var ordered = b[i].FirstItem();
            if (served != null)
            {
                if (!served.Equals(ordered)) return false;
            }
            else if (ordered != null) return false;
        }
        return true;
    }

    /// <summary>Hides the fillings that belong to before-preparation places.</summary>
    public void HidePlacedItems()
    {
        var manager = locationHolderManager;
        foreach (var placed in GetPlacedItems())
        {
            // A topping still in the player's hand has its drag ended as dropped before it can be
            // hidden.
            if (placed == DragAndDropItem.draggedItem)
            {
                DragAndDropItem.isDropped = true;
                placed.EndDragJob();
            }
            if (manager == null) continue;
            // One matching holder is enough to hide the topping. The match uses initialFoodTypeID,
            // not the current type.
            foreach (var l in manager.GetLocationHolders())
                if (l is LocationHolderDiffPrepared d && d.acceptedTypeDatas.Count > 0 && d.acceptedTypeDatas.Contains(placed.initialFoodTypeID))
                {
                    placed.ObscureTheItem();
                    break;
                }
        }
    }

    public List<DragAndDropItem> GetPlacedItems()
    {
        var list = new List<DragAndDropItem>();
        if (locationHolderManager != null)
            foreach (var placed in locationHolderManager.GameObject.GetComponentsInChildren<DragAndDropItem>())
                list.Add(placed);
        // The second parent may overlap the first search, so items already listed are skipped and
        // none is counted twice.
        if (locationHolderManager?.OtherLocationHoldersParent != null)
            foreach (var placed in locationHolderManager.OtherLocationHoldersParent.GetComponentsInChildren<DragAndDropItem>())
                if (!list.Contains(placed)) list.Add(placed);
        return list;
    }

    public int GetAdditionalItemPrices() => additionalPriceOnPlate;
    /// <summary>
    /// Takes any value, negative ones too, unlike PlaceTheItem, which adds only prices above zero.
    /// </summary>
    public void AddItemPriceToPlate(int value) => additionalPriceOnPlate += value;

    /// <summary>
    /// A carried plate must not be a drop target under its own pointer; OnAfterDrag opens it again.
    /// </summary>
    public void OnBeforeDrag() => MakeRaycast(false);
    public void OnAfterDrag() => MakeRaycast(true);

    // ---- what a customer's order needs of a plate --------------------------------------------------------

    bool IOrderPlate.HasPlaceFor(FoodTypeData foodType) => locationHolderManager?.GetLocationHolderForFoodType(foodType, true) != null;
    /// <summary>
    /// The animate flag becomes isDragged: true treats the topping as a player's drop, with its
    /// sound and isDropped, while false places it as part of an order.
    /// </summary>
    void IOrderPlate.PlaceTheItem(DragAndDropItem topping, bool animate) => PlaceTheItem(topping, animate);
    bool IOrderPlate.ShowItemsOnCustomer => ShowItemsOnCustomer;
    IEnumerable<FoodTypeData> IOrderPlate.PlacedItemTypes
    {
        // Runs lazily: the items are gathered when enumeration begins, and each type is read when
        // its turn comes.
        get
        {
            foreach (var placed in GetPlacedItems()) yield return placed.CurrentTypeID;
        }
    }
}
