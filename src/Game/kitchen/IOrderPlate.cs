using Tavrin.Core;

namespace Tavrin.Kitchen;

/// <summary>What a customer's order needs of a plate inside an ordered dish: places for toppings.</summary>
public interface IOrderPlate
{
    /// <summary>Whether the plate has a free place for the food type.</summary>
    bool HasPlaceFor(FoodTypeData foodType);
    /// <summary>Puts an item on the plate; animate false for orders.</summary>
    void PlaceTheItem(DragAndDropItem item, bool animate);
    /// <summary>Whether an order shows what lies on the plate.</summary>
    bool ShowItemsOnCustomer { get; }
    void HidePlacedItems();
    void MakeRaycast(bool condition);
    /// <summary>The food types placed on the plate, in place order.</summary>
    IEnumerable<FoodTypeData> PlacedItemTypes { get; }
}
