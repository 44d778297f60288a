namespace Tavrin.Core;

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum SlotType
{
    None, DrinkMachine, Cooker_0, PlateSlot, IngredientSlot, FoodDeck, Fryer, Cooker_1, Heater, PlateSlot_1,
    TapBoard_0, Garbage, Customer, Plate, OneTapCell, PlateSlot_2, PlateSlot_0, Fryer_1, Plate_1, Plate_2,
    Fryer_0, Fryer_2,
}
