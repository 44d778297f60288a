namespace Tavrin.Core;

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum FoodType_Part2 { _0, _1, _2, _3, _4, _5, _6, _7, _8, _9 }
