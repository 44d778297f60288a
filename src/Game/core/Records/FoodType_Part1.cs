namespace Tavrin.Core;

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum FoodType_Part1 { Plate, Drink, Food, Ingredient, Garbage, SideFood, ReadyToServe, BurnablePlate, Tap }
