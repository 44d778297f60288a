/*
 * Runs one counter seat as a state machine over customerState. CallNewCustomer sets Entrance, the
 * end of the walk in sets Waiting, and WalkCustomerOutOfTheScene sets Leaving. StartWaiting stops
 * the seat's routines and starts the one that suits the current state, so the state must be set
 * before it is called. Drops reach PlaceItemForCells, which removes a matching dish, adds patience
 * and either resumes the wait or sends the customer off. After the walk out the seat becomes free
 * once the paired tip cell is inactive too, while a reset of the game mechanics frees it at once.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A seat at the counter: one customer at a time walks in, shows an order, waits with limited patience, is
/// served by drops of matching items and walks out, leaving its money and tip on the paired tip cell.
/// </summary>
public class CustomerCell : DragAndDropCell
{
    public enum StateOfTheCustomer { ReadyToCreate = 0, Entrance = 1, Waiting = 2, Leaving = 3, Left = 4 }

    public const float PatienceStep = 0.1f;
    public const string OrderBoxPath = "OrderBox";
    public const string DropAreaPath = "OrderBox/DropArea";
    public const string TimeBarPath = "OrderBox/OrderTimeTube/OrderTimeImage";

    static readonly Wait patienceWait = Wait.Seconds(PatienceStep);

    public int baseCustomerWaitingTime = 24;
    [RuntimeOnly] public int customerWaitingTime = 24;
    [RuntimeOnly] public int randomPrefabIndex;
    /// <summary>
    /// -1 means that no creation area is chosen, as after the arrival at the seat; WalkOut then
    /// draws one at random.
    /// </summary>
    [RuntimeOnly] public int creationBoxIndex = -1;
    public float rotationOnZValue;
    [RuntimeOnly] public TipCell? tipCell;
    [RuntimeOnly] public List<DragAndDropItem> expectedItems = new();
    /// <summary>
    /// Seconds of patience left; below zero means that no wait has begun. The step from Entrance to
    /// Waiting tests for this, so -1 must be back in place before the next customer arrives.
    /// </summary>
    [RuntimeOnly] public float waitingTimeLeft = -1f;
    /// <summary>
    /// StopWaiting ends this routine and the next two: this one acts on the state, the second holds
    /// the walk in or the patience loop, and the third holds the hopping of the sprites.
    /// </summary>
    [RuntimeOnly] public Routine? enumInstance;
    [RuntimeOnly] public Routine? secondEnumInstance;
    [RuntimeOnly] public Routine? customerWalkEnumInstance;
    [RuntimeOnly] public GameObject? customer;
    [RuntimeOnly] public GameObject? orderBox;
    [RuntimeOnly] public GameObject? orderDropArea;
    [RuntimeOnly] public TimeBar? timeBar;
    [RuntimeOnly] public GameObject? timeBarParent;
    [RuntimeOnly] public CustomerData? currentCustomerData;
    [RuntimeOnly] public StateOfTheCustomer customerState = StateOfTheCustomer.ReadyToCreate;
    /// <summary>
    /// True from CallNewCustomer until the order is built, so that one customer's data makes one
    /// order.
    /// </summary>
    [RuntimeOnly] public bool isCurrentDataTransferred;

    Subscriptions? seatHooks;

    Subscriptions SeatHooks => seatHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnResetGameMechanics += ResetTheCellDirectly, () => GamePlayController.OnResetGameMechanics -= ResetTheCellDirectly);

    public TipCell? TipCell { get => tipCell; set => tipCell = value; }
    public float WaitingTimeLeft => waitingTimeLeft;
    public CustomerData? CurrentCustomerData => currentCustomerData;
    public List<DragAndDropItem> GetExpectedItems() => expectedItems;
    public bool IsCellAvailable => customerState == StateOfTheCustomer.ReadyToCreate;
    public StateOfTheCustomer CustomerState => customerState;
    /// <summary>
    /// Null for an empty seat and also during the walk out, because the reference is dropped as
    /// that walk begins; WalkOut keeps the figure in a variable of its own.
    /// </summary>
    public Customer? SeatedCustomer => customer.IsAlive() ? customer!.GetComponent<Customer>() : null;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SeatHooks.SubscribeAll();
        slotType = SlotType.Customer;
        waitingTimeLeft = -1f;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        SeatHooks.UnsubscribeAll();
    }

    // Replaces the base cell's start step.
    protected internal override void Start()
    {
        var root = RootTransform.Transform;
        orderBox = root.Find(OrderBoxPath)?.GameObject;
        orderDropArea = root.Find(DropAreaPath)?.GameObject;
        timeBar = root.Find(TimeBarPath)?.GameObject.GetComponent<TimeBar>();
        expectedItems = new List<DragAndDropItem>();
        // The tip cell must be assigned before this step to get its link back to the seat; the
        // TipCell setter does not make one.
        if (tipCell != null) tipCell.LinkedCustomerCell = this;
        ResetTheCellDirectly();
    }

    /// <summary>
    /// With a base of 24, an upgrade of 3 and a change of -2, customers wait 25 s. The tip amount
    /// is in percent: 15 adds 0.15 to the tip cell's base ratio.
    /// </summary>
    public void UpgradeWaitTimeAndTipAmount(int customerTimeUpg, int tipAmountUpg, int changeOnBaseWaitCustomerTime)
    {
        customerWaitingTime = customerTimeUpg + changeOnBaseWaitCustomerTime + baseCustomerWaitingTime;
        if (tipCell != null) tipCell.tipUpgradeIncRatio = tipAmountUpg / 100f + tipCell.baseTipUpgradeIncRatio;
    }

    // ---- arrival -----------------------------------------------------------------------------------------

    public void CallNewCustomer(CustomerData customerData)
    {
        // The seat must be free, which is not tested here: state, data and figure of an earlier
        // customer are overwritten. The flag and the state are set first, so whatever the tutorial
        // call leads to finds an entering seat.
        isCurrentDataTransferred = true;
        currentCustomerData = customerData;
        customerState = StateOfTheCustomer.Entrance;
        if (TutorialSurface.IsTutorialActive)
            TutorialSurface.UpdateState(TutorialEvent.NewCustomerEntered, RootTransform);
        MakeRaycast(true);

        var controller = GamePlayController.Instance;
        var figure = controller != null ? TakeFigure(controller) : null;
        if (figure == null)
        {
            Log.Error("CustomerCell: There is a problem with Customer Object Pool");
            // A seat without a figure would never be freed and the level would never end.
            ResetTheCellDirectly();
            return;
        }
        customer = figure;
        StartRoutine(PlaceFigureAtArea());
    }

    /// <summary>A figure no other seat shows; a repeat only when every figure is already out.</summary>
    GameObject? TakeFigure(GamePlayController controller)
    {
        var templates = controller.CustomerPrefabs;
        if (templates.Count == 0) return null;
        var used = controller.UsedPrefabIndexes;
        var free = new List<int>();
        for (int i = 0; i < templates.Count; i++)
            if (!used.Contains(i)) free.Add(i);
        // With six templates and 0 and 2 in use, free is {1, 3, 4, 5}, and the draw picks a place
        // in that list, not a template number.
        int index = free.Count > 0 ? free[KitchenRandom.Random.Next(free.Count)] : KitchenRandom.Random.Next(templates.Count);
        // Noted before the spawn: if the spawn gives null, the reset in CallNewCustomer uses
        // randomPrefabIndex to take the entry out again.
        used.Add(index);
        randomPrefabIndex = index;
        return ObjectPool.Spawn(templates[index]);
    }

    IEnumerator PlaceFigureAtArea()
    {
        // The seat may lose its customer while this wait lasts, so the controller and the figure
        // are read only afterwards.
        yield return Wait.EndOfFrame;
        var controller = GamePlayController.Instance;
        var figure = SeatedCustomer;
        if (controller == null || figure == null) yield break;
        var areas = controller.CustomerCreationAreas;
        if (areas.Count == 0)
        {
            Log.Error("CustomerCell: The scene has no customer areas");
            creationBoxIndex = -1;
            ArrangeTransformSettings(figure.GameObject, RootTransform);
            figure.Transform.SetAsFirstSibling();
        }
        else
        {
            // A figure with a direction comes in on the side opposite to its exit and so crosses
            // the scene; one without a direction takes a random area.
            creationBoxIndex = figure.direction != Customer.Direction.NONE
                ? EnterIndex(figure.direction, areas)
                : KitchenRandom.Random.Next(areas.Count);
            var area = areas[creationBoxIndex].GameObject;
            ArrangeTransformSettings(figure.GameObject, area);
            figure.Transform.SetAsFirstSibling();
        }
        StartWaiting();
    }

    /// <summary>The area a direction leaves through: WEST the western one, the others the eastern one.</summary>
    public static int ExitIndex(Customer.Direction direction, IReadOnlyList<CustomerCreationArea> areas)
    {
        // The first two areas are compared by world x. With a0 = -5 and a1 = 5, WEST gives 0, and
        // EAST or NONE gives 1. At equal x the two sides still differ: 1 for WEST, 0 for the
        // others. An empty list also gives 0, so callers must rule it out before they index with
        // the result.
        if (areas.Count < 2) return 0;
        float a0 = areas[0].Transform.Position.X, a1 = areas[1].Transform.Position.X;
        if (direction == Customer.Direction.WEST) return a0 >= a1 ? 1 : 0;
        return a0 < a1 ? 1 : 0;
    }

    /// <summary>The area a direction enters from: the exit of the opposite direction.</summary>
    public static int EnterIndex(Customer.Direction direction, IReadOnlyList<CustomerCreationArea> areas) =>
        ExitIndex(direction == Customer.Direction.WEST ? Customer.Direction.EAST : Customer.Direction.WEST, areas);

    // ---- movement ----------------------------------------------------------------------------------------

    public void StartWaiting()
    {
        // Stopping first keeps a single patience loop running; two would each take 0.1 s off
        // waitingTimeLeft per step, and the customer would leave twice as fast.
        StopWaiting();
        enumInstance = StartRoutine(StartMovementOfCustomer());
    }

    public void StopWaiting()
    {
        // Reaches just the routines kept in these fields. The walk out, the making of dishes and
        // the alert of the order box go on until they finish or ResetTheCellDirectly stops all
        // routines.
        StopRoutine(enumInstance);
        StopRoutine(secondEnumInstance);
        StopRoutine(customerWalkEnumInstance);
        enumInstance = secondEnumInstance = customerWalkEnumInstance = null;
    }

    IEnumerator StartMovementOfCustomer()
    {
        var figure = SeatedCustomer;
        if (figure != null)
        {
            switch (customerState)
            {
                case StateOfTheCustomer.Entrance:
                    // Kept in the field so that StopWaiting can end the walk itself, not only the
                    // routine that waits for it.
                    secondEnumInstance = StartRoutine(MoveTheCustomer(figure, figure.Transform.Position, RootTransform.Transform.Position));
                    yield return secondEnumInstance;
                    figure = SeatedCustomer;
                    if (figure != null)
                    {
                        creationBoxIndex = -1;
                        ArrangeTransformSettings(figure.GameObject, RootTransform);
                        figure.Transform.SetAsFirstSibling();
                        // Patience starts full, and only for fresh data. The state must be Waiting
                        // before CreateItemsInOrderBox runs, because InstantiateTheItem gives its
                        // dish back in any other state.
                        if (waitingTimeLeft < 0f && isCurrentDataTransferred)
                        {
                            customerState = StateOfTheCustomer.Waiting;
                            waitingTimeLeft = customerWaitingTime;
                            figure.PlayCustomerIdleAnimation(true);
                            CreateItemsInOrderBox(currentCustomerData);
                            secondEnumInstance = StartRoutine(StartWaitingEnum());
                        }
                    }
                    break;
                case StateOfTheCustomer.Waiting:
                    // Taken after a served dish that leaves others open: the loop resumes with the
                    // patience that is left, and the order is not built again.
                    if (waitingTimeLeft > 0f) secondEnumInstance = StartRoutine(StartWaitingEnum());
                    break;
                case StateOfTheCustomer.Leaving:
                    StartRoutine(WalkOut(figure));
                    break;
                default:
                    Log.Error("CustomerCell: Unknown customer state - " + customerState);
                    break;
            }
        }
        yield return Wait.EndOfFrame;
    }

    // The walk out runs on its own: stopping the seat's routines does not call the figure back.
    IEnumerator WalkOut(Customer figure)
    {
        var controller = GamePlayController.Instance;
        var areas = controller?.CustomerCreationAreas;
        figure.PlayCustomerIdleAnimation(false);
        var figureObject = figure.GameObject;
        if (areas != null && areas.Count > 0)
        {
            // The arrival set the index to -1, so the parent for the walk is normally a random
            // area. The target below is chosen apart from it, by the figure's direction.
            if (creationBoxIndex < 0 || creationBoxIndex >= areas.Count) creationBoxIndex = KitchenRandom.Random.Next(areas.Count);
            figure.Transform.SetParent(areas[creationBoxIndex].Transform, true);
            figure.Transform.SetAsFirstSibling();
            var exit = areas[ExitIndex(figure.direction, areas)].Transform.Position;
            // Calling an iterator method only evaluates its arguments; the walk itself runs at the
            // yield below. ResetAfterTheWalk can therefore clear the seat in between. The template
            // index is released as the walk begins, so another seat may already show the same
            // figure, while the state Leaving keeps this seat unavailable.
            var walk = MoveTheCustomer(figure, figure.Transform.Position, exit);
            ResetAfterTheWalk();
            yield return walk;
        }
        else ResetAfterTheWalk();
        // A figure removed by something else during the walk fails these tests, so it is not
        // handed back a second time.
        if (figureObject.IsAlive() && figureObject.ActiveSelf && !ObjectPool.Return(figureObject)) GameObject.Destroy(figureObject);
        CustomerWalkedOut();
    }

    /// <summary>Whole seconds for a walk: ceil(d / (0.2 x screen width)), d the screen distance in x.</summary>
    public static int WalkSeconds(float screenDistance, int screenWidth) =>
        screenWidth <= 0 ? 0 : (int)MathF.Ceiling(screenDistance / (0.2f * screenWidth));

    static float ScreenX(GameObject g, Vector3 world)
    {
        var canvas = Canvas.Of(g);
        return canvas != null ? canvas.CanvasToScreen(world).X : world.X;
    }

    IEnumerator MoveTheCustomer(Customer figure, Vector3 start, Vector3 end)
    {
        // On a screen 1000 wide, a distance of 900 gives ceil(900 / 100) = 9 steps and ceil(900 /
        // 200) = 5 seconds. A distance or a screen width of zero gives 0 for both, and the loop
        // below is skipped.
        float d = MathF.Abs(ScreenX(figure.GameObject, start) - ScreenX(figure.GameObject, end));
        int width = Engine.ScreenWidth;
        int steps = width <= 0 ? 0 : (int)MathF.Ceiling(d / (0.1f * width));
        float total = WalkSeconds(d, width);
        if (figure.CustomerSpritesTransform != null)
            customerWalkEnumInstance = StartRoutine(StartAnimationOfTheCustomerSprites(figure.CustomerSpritesTransform, steps, total, 10f));
        float elapsed = 0f;
        while (elapsed < total)
        {
            if (!figure.IsAlive()) yield break;
            // elapsed / total stays below 1 here, so the end point itself is not written; on
            // arrival, StartMovementOfCustomer goes on to arrange the figure at the seat.
            figure.Transform.Position = Vector3.Lerp(start, end, elapsed / total);
            elapsed += GameTime.Delta;
            yield return Wait.EndOfFrame;
        }
    }

    static IEnumerator StartAnimationOfTheCustomerSprites(GameObject pictures, int steps, float total, float jump)
    {
        if (steps <= 0 || total <= 0f) yield break;
        var rest = pictures.Transform.LocalPosition;
        var up = rest + new Vector3(0, jump, 0);
        var down = rest - new Vector3(0, jump, 0);
        // Each step is split into four quarters: 9 steps in 5 s give q = 5 / 36, about 0.139 s.
        // While k is 0 both ends are rest, so the sprites hold still for the first quarter.
        float q = total / (4 * steps);
        int k = 0;
        Vector3 from = rest, to = rest;
        float elapsed = 0f;
        while (elapsed < total)
        {
            if (!pictures.IsAlive()) yield break;
            // k grows by at most one per pass, so after a long frame it lags behind elapsed; the
            // clamp below then holds the blend at 1 instead of overshooting.
            if (elapsed > q * (k + 1))
            {
                k++;
                switch (k % 4)
                {
                    case 0: from = rest; to = up; break;
                    case 1: from = up; to = rest; break;
                    case 2: from = rest; to = down; break;
                    default: from = down; to = rest; break;
                }
            }
            pictures.Transform.LocalPosition = Vector3.Lerp(from, to, Math.Clamp((elapsed - q * k) / q, 0f, 1f));
            elapsed += GameTime.Delta;
            yield return Wait.EndOfFrame;
        }
    }

    // ---- the order ---------------------------------------------------------------------------------------

    void CreateItemsInOrderBox(CustomerData? data)
    {
        orderBox?.SetActive(true);
        GamePlayController.Instance?.ChangeCustomerCount();
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.order_ready, GameObject);
        // Must come before the list is replaced, since RemoveOrderItems finds the old dishes
        // through expectedItems.
        RemoveOrderItems();
        expectedItems = new List<DragAndDropItem>();
        if (data?.AcceptedItems != null)
            foreach (var itemData in data.AcceptedItems)
                if (itemData?.NewItemTypesEnum != null && itemData.NewItemTypesEnum.Count > 0)
                    StartRoutine(InstantiateTheItem(itemData, orderDropArea ?? RootTransform));
        isCurrentDataTransferred = false;
    }

    IEnumerator InstantiateTheItem(ItemData itemData, GameObject dropArea)
    {
        var controller = GamePlayController.Instance;
        // The first type is the dish itself, and the rest go on its plate. CreateItemsInOrderBox
        // passes on only data with at least one type, so index 0 exists.
        var baseType = itemData.NewItemTypesEnum[0];
        var instance = controller?.SpawnNewItem(baseType);
        yield return Wait.EndOfFrame;
        if (instance == null)
        {
            Log.Error(string.Format("CustomerCell: Order cannot be created. Created item ( \"{0}\" ) does not have pool. Level: Map{1}_Level{2} ",
                baseType, controller?.mapID ?? 0, controller?.LastPlayedLevelID ?? 0));
            yield break;
        }
        // The seat may have been reset while the dish was being made.
        if (customerState != StateOfTheCustomer.Waiting)
        {
            if (!ObjectPool.Return(instance)) GameObject.Destroy(instance);
            yield break;
        }
        ArrangeTransformSettings(instance, dropArea);
        var main = DragAndDropItem.GetMainItem(instance);
        if (main == null)
        {
            Log.Error("CustomerCell: Ordered item " + instance.Name + " has no item");
            if (!ObjectPool.Return(instance)) GameObject.Destroy(instance);
            yield break;
        }
        main.CreatedInCustomerOrderJobs(true);
        main.SetScaleToCustomerRatio();
        // From here on a drop can match the dish and RemoveOrderItems can clear it. Until this
        // line only the routine knows the instance, so each early exit above has to give it back.
        expectedItems.Add(main);
        PlaceInPlateObjects(instance.GetComponentInChildren<IOrderPlate>(), itemData, itemData.NewItemTypesEnum);
        main.MakeRaycast(false);
    }

    void PlaceInPlateObjects(IOrderPlate? plate, ItemData? itemData, List<FoodTypeData> types)
    {
        if (plate == null) return;
        var controller = GamePlayController.Instance;
        var unlocks = controller?.DataManager.LevelBasedUpgradeMap;
        int levelIndex = controller?.LastPlayedLevelID ?? 0;
        // Starts at 1 because entry 0 is the item that carries this plate, which the caller has
        // already made.
        for (int i = 1; i < types.Count; i++)
        {
            var type = types[i];
            if (unlocks != null && unlocks.TryGetValue(type, out var unlock))
            {
                int v = unlock.itemValue;
                // With levelIndex 4, a topping whose itemValue is 5 is placed, while 6 or a
                // negative value is left out. A type with no entry in the map has no such limit.
                if (v < 0 || v > levelIndex + 1) continue;
            }
            if (!plate.HasPlaceFor(type)) continue;
            var topping = controller?.SpawnNewItem(type);
            if (topping == null)
            {
                Log.Error("CustomerCell: Order created without this type. Created item ( " + type + " ) does not have pool");
                continue;
            }
            var item = topping.GetComponentInChildren<DragAndDropItem>();
            if (item == null) continue;
            item.CreatedInCustomerOrderJobs(false);
            plate.PlaceTheItem(item, false);
            if (itemData != null)
            {
                // A topping may be a plate with contents of its own. The inner call gets null for
                // itemData and so looks up no further groups, which ends the nesting after one
                // level.
                int group = itemData.SearchItemInExtas(type);
                if (group >= 0)
                    PlaceInPlateObjects(topping.GetComponentInChildren<IOrderPlate>(), null, itemData.ExtraItemTypeGroups[group].ItemTypesList);
            }
        }
        if (!plate.ShowItemsOnCustomer) plate.HidePlacedItems();
        plate.MakeRaycast(false);
    }

    /// <summary>
    /// Walks over a copy, so the list may change while items are removed. An item no longer below
    /// this seat's root is left alone, since it may be in use elsewhere by then.
    /// </summary>
    void RemoveOrderItems()
    {
        // Also when the order box is already hidden: the items are inactive then, but still this seat's.
        foreach (var item in expectedItems.ToArray())
            if (item.IsAlive() && item.RootTransform.Transform.IsChildOf(RootTransform.Transform)) item.RemoveTheItem();
        expectedItems.Clear();
    }

    // ---- patience ----------------------------------------------------------------------------------------

    /// <summary>Patience steps of 0.1 s of game time; the mood falls at a half and a quarter.</summary>
    public virtual IEnumerator StartWaitingEnum()
    {
        // With 24 s, mood 1 comes at about 12 s left, and mood 2 with the angry animation at about
        // 6 s. A resumed wait skips the loops it has already passed: with 11 s left it shows mood
        // 1 at once and goes on in the second loop.
        float w = customerWaitingTime;
        timeBar?.SetTime(waitingTimeLeft, w);
        while (TutorialSurface.IsTutorialActive) yield return patienceWait;
        while (waitingTimeLeft > 0.5f * w)
        {
            yield return patienceWait;
            waitingTimeLeft -= PatienceStep;
            timeBar?.SetTime(waitingTimeLeft, w);
        }
        SeatedCustomer?.ActivateTheMood(1);
        while (waitingTimeLeft > 0.25f * w)
        {
            yield return patienceWait;
            waitingTimeLeft -= PatienceStep;
            timeBar?.SetTime(waitingTimeLeft, w);
        }
        if (orderBox != null) StartRoutine(TimeBarAlertRoutine());
        var figure = SeatedCustomer;
        figure?.ActivateTheMood(2);
        figure?.AngryAnimation(true);
        while (waitingTimeLeft > 0f)
        {
            yield return patienceWait;
            timeBar?.SetTime(waitingTimeLeft, w);
            waitingTimeLeft -= PatienceStep;
        }
        // This call ends the running routine through StopWaiting, so a wait added after it would
        // not resume.
        WalkCustomerOutOfTheScene();
    }

    IEnumerator TimeBarAlertRoutine()
    {
        // StopWaiting does not end this routine, so it can outlast the wait; hence the box is held
        // in a local and tested before each change of scale.
        var box = orderBox;
        if (box == null) yield break;
        Action<float> scale = s => { if (box.IsAlive()) box.Transform.LocalScale = new Vector3(s, s, 0); };
        yield return TavrinLerpLikePro.LerpIEnumerator(0.15f, 1f, 1.2f, scale, 0f);
        yield return TavrinLerpLikePro.LerpIEnumerator(0.15f, 1.2f, 1f, scale, 0f);
    }

    // ---- serving -----------------------------------------------------------------------------------------

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (DragAndDropItem.attachedCell == null || draggedItem == null || expectedItems.Count == 0)
        {
            Log.Info("CustomerCell: CellType is unlimitedsource or, Dragged item or customerdata-itemdata is null");
            return false;
        }
        DragAndDropItem? match = null;
        // The first equal dish is taken, so when two alike are ordered, one drop fills one of
        // them. Without a match nothing has changed yet, and the refused drop leaves order,
        // patience and earnings as they were.
        foreach (var item in expectedItems)
            if (item.Equals(draggedItem)) { match = item; break; }
        if (match == null) return false;

        expectedItems.Remove(match);
        // The dish under the pointer may be the one about to be removed; the seat must not keep it
        // as its scaled item.
        if (scaledItem == match) scaledItem = null;
        match.RemoveTheItem();
        if (tipCell != null) tipCell.InGameEarnings += draggedItem.GetPriceOfTheItem();

        float w = customerWaitingTime;
        // A dish gives back a quarter of the full patience, up to the full time. Of 24 s, 5 left
        // becomes 11, which is above 6 and shows mood 1; 20 left becomes 24, not 26.
        waitingTimeLeft = MathF.Min(w, waitingTimeLeft + 0.25f * w);
        var figure = SeatedCustomer;
        if (figure != null)
        {
            if (waitingTimeLeft > 0.5f * w) figure.ActivateTheMood(0);
            else if (waitingTimeLeft > 0.25f * w) figure.ActivateTheMood(1);
        }
        TutorialSurface.UpdateState(TutorialEvent.ItemDropped, draggedItem.RootTransform, RootTransform);
        // The report reads what lies on the dragged plate, so it must run before the dragged item
        // is removed below.
        ReportServed(draggedItem);
        var profile = CommonDataManager.Instance?.CommonProfileInfo;
        if (profile != null) profile.TotalOrderedItems += 1;

        if (expectedItems.Count == 0)
        {
            // CustomersServed counts completed orders: a customer who runs out of patience goes to
            // WalkCustomerOutOfTheScene without passing here.
            StopWaiting();
            var controller = GamePlayController.Instance;
            if (controller != null) controller.CustomersServed += 1;
            WalkCustomerOutOfTheScene();
        }
        else StartWaiting();

        DragAndDropItem.isDropped = true;
        draggedItem.EndDragJob();
        draggedItem.RemoveTheItem();
        return true;
    }

    static void ReportServed(DragAndDropItem served)
    {
        // Copied into a list because it is walked twice. A dish with two toppings makes three
        // serve reports for achievements and three for missions.
        var plateTypes = served.RootTransform.GetComponentInChildren<IOrderPlate>()?.PlacedItemTypes?.ToList() ?? new List<FoodTypeData>();
        AchievementUpdateHelper.UpdateServe(served.CurrentTypeID);
        foreach (var t in plateTypes) AchievementUpdateHelper.UpdateServe(t);
        MissionUpdateHelper.UpdateServeFood(served.CurrentTypeID);
        foreach (var t in plateTypes) MissionUpdateHelper.UpdateServeFood(t);
        // The drink count goes by the type's name, so a type such as Drink_1 counts. Toppings are
        // not tested.
        if (served.CurrentTypeID.ToString().Contains("Drink", StringComparison.Ordinal)) GeneralAchievementUpdateHelper.UpdateServedDrink();
    }

    public override void OnPointerEnterScaleJobs()
    {
        var dragged = DragAndDropItem.draggedItem;
        // Searches in the same order as PlaceItemForCells, so the dish that grows is the one a
        // drop would take.
        foreach (var item in expectedItems)
        {
            if (!item.Equals(dragged)) continue;
            scaledItem = item;
            item.MultiplyScale(1.1f);
            return;
        }
    }

    // ---- leaving -----------------------------------------------------------------------------------------

    public void WalkCustomerOutOfTheScene()
    {
        // A customer already on the way out has left its tip; a second call (the time-out) must not add another.
        if (customerState == StateOfTheCustomer.Leaving || customerState == StateOfTheCustomer.Left) return;
        // The tip size and the leave voice both depend on waitingTimeLeft, so they must come
        // before ResetBeforeTheWalk sets it to -1. A customer who was served nothing has no
        // earnings and leaves no tip.
        if (tipCell != null && tipCell.InGameEarnings > 0)
        {
            GiveTheTip();
            orderBox?.SetActive(false);
        }
        PlayCustomerLeaveSound();
        ResetBeforeTheWalk();
        if (SeatedCustomer != null)
        {
            // Set after the reset and before StartWaiting, which reads the state to choose the
            // walk out.
            customerState = StateOfTheCustomer.Leaving;
            StartWaiting();
        }
        else if (customerState != StateOfTheCustomer.ReadyToCreate)
        {
            // Nobody to walk out: the seat is done at once.
            CustomerWalkedOut();
        }
    }

    /// <summary>2 above three quarters of the patience, 1 above a half, else 0.</summary>
    public static int TipSize(float left, float full) => left > 0.75f * full ? 2 : left > 0.5f * full ? 1 : 0;

    /// <summary>The mood of the leave voice: 0 above a half, 1 above a quarter, else 2.</summary>
    public static int LeaveMood(float left, float full) => left > 0.5f * full ? 0 : left > 0.25f * full ? 1 : 2;

    /// <summary>
    /// The last dish has already added its quarter: with 8 s of 24 left, the final drop makes 14,
    /// which is above 12 and gives size 1. After a time-out with part of the order served, the size
    /// is 0.
    /// </summary>
    void GiveTheTip() => tipCell?.SetPriceAndActivate(TipSize(waitingTimeLeft, customerWaitingTime));

    void PlayCustomerLeaveSound()
    {
        var figure = SeatedCustomer;
        var sound = SoundManagerWwise.Instance;
        if (figure == null || sound == null) return;
        sound.SwitchTheGender(figure.customerType.ToString());
        sound.SwitchTheStatus(LeaveMood(waitingTimeLeft, customerWaitingTime));
        sound.PlayEvent(SoundManagerWwise.play_human_reaction, GameObject);
    }

    void CustomerWalkedOut()
    {
        // An active tip cell keeps the seat in Left, so no new customer can arrive until
        // ChangeCellAvailabilityFromTip is called.
        customerState = StateOfTheCustomer.Left;
        if (tipCell == null || !tipCell.IsActive) BecomeFree();
    }

    public void ChangeCellAvailabilityFromTip()
    {
        StopWaiting();
        // If the figure is still walking, the state is Leaving and nothing is freed here;
        // CustomerWalkedOut does it at the end of the walk if the tip cell is inactive by then.
        if (customerState == StateOfTheCustomer.Left) BecomeFree();
    }

    void BecomeFree()
    {
        customerState = StateOfTheCustomer.ReadyToCreate;
        // An empty seat takes no pointer hits; CallNewCustomer turns them on again.
        MakeRaycast(false);
    }

    // ---- reset -------------------------------------------------------------------------------------------

    void ResetBeforeTheWalk()
    {
        var figure = SeatedCustomer;
        // The idle animation starts only after the arrival at the seat, so a figure still on its
        // way in has none to stop.
        if (figure != null && figure.Transform.Parent == RootTransform.Transform) figure.PlayCustomerIdleAnimation(false);
        orderBox?.SetActive(false);
        currentCustomerData = null;
        waitingTimeLeft = -1f;
        isCurrentDataTransferred = false;
        RemoveOrderItems();
        StopWaiting();
    }

    void ResetAfterTheWalk()
    {
        // Despite the method's name, WalkOut calls it as the walk begins, which lets the template
        // be drawn again early.
        GamePlayController.Instance?.UsedPrefabIndexes.Remove(randomPrefabIndex);
        customer = null;
        creationBoxIndex = -1;
    }

    /// <summary>
    /// Empties the seat with no tip, voice or walk. Stopping all routines also ends those that
    /// StopWaiting does not reach. The figure is only forgotten here; on a reset of the game
    /// mechanics its own OnRestart handler removes it.
    /// </summary>
    public void ResetTheCellDirectly()
    {
        ResetBeforeTheWalk();
        ResetAfterTheWalk();
        customerState = StateOfTheCustomer.ReadyToCreate;
        StopAllRoutines();
    }

    public override void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        // The parameter hides the field of the same name: it is the kind of station the lesson is
        // about. For other kinds the seat is closed to hits while the lesson runs and opened at
        // its end.
        if (slotType != SlotType.Customer)
        {
            MakeRaycast(!condition);
            return;
        }
        switch (customerState)
        {
            case StateOfTheCustomer.Waiting:
                // In a customer lesson condition is not read. A waiting seat takes hits only if it
                // still expects the lesson's food, and an entering one in any case, since its
                // order does not exist yet.
                bool wanted = expectedItems.Any(i => i.initialFoodTypeID == foodType);
                MakeRaycast(wanted);
                if (wanted) TutorialSurface.tutorializedObjects.Add(RootTransform);
                break;
            case StateOfTheCustomer.Entrance:
                MakeRaycast(true);
                TutorialSurface.tutorializedObjects.Add(RootTransform);
                break;
            default:
                MakeRaycast(false);
                break;
        }
    }
}
