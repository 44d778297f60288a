using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>
/// A station that gives one kind of item. Set to UnlimitedSource it refills whenever its item is placed
/// elsewhere; with a base ingredient it shows a fixed display copy under the one the player takes.
/// </summary>
public class IngredientCell : DragAndDropCell
{
    public FoodTypeData foodTypeID;
    public bool HasBaseIngredient = true;

    Subscriptions? stationHooks;

    Subscriptions StationHooks => stationHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += SpawnTheFirstIngredients, () => GamePlayController.OnGameStart -= SpawnTheFirstIngredients)
        .On(() => GamePlayController.OnResetGameMechanics += RemoveTheFirstIngredients, () => GamePlayController.OnResetGameMechanics -= RemoveTheFirstIngredients);

    // Replaces the base cell's start step.
    protected internal override void Start()
    {
        OnItemDropped ??= new Platform.UI.UiEvent();
        GamePlayController.Instance?.SpawnNewPool(foodTypeID);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        StationHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StationHooks.UnsubscribeAll();
    }

    public void SpawnTheFirstIngredients()
    {
        if (IsActiveAndEnabled) StartRoutine(FirstFill());
    }

    IEnumerator FirstFill()
    {
        yield return Wait.EndOfFrame;
        if (HasBaseIngredient)
        {
            var display = SpawnIngredient();
            var main = DragAndDropItem.GetMainItem(display);
            if (main != null)
            {
                main.MakeRaycast(false);
                main.RaycastLock = true;
            }
            // A display plate takes no toppings either.
            var plate = display?.GetComponentInChildren<PlateCell>(true);
            if (plate != null)
            {
                plate.MakeRaycast(false);
                plate.RaycastLock = true;
            }
        }
        SpawnIngredient();
    }

    public GameObject? SpawnIngredient()
    {
        var item = GamePlayController.Instance?.SpawnNewItem(foodTypeID);
        if (item == null) return null;
        ArrangeTransformSettings(item, RootTransform);
        return item;
    }

    public void RemoveTheFirstIngredients()
    {
        foreach (var item in RootTransform.GetComponentsInChildren<DragAndDropItem>())
            if (item.IsActiveAndEnabled) item.RemoveTheItem();
    }
}
