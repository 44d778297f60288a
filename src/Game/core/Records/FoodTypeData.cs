namespace Tavrin.Core;

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

/// <summary>The name of every food and item: a category and a variant. Text form "Drink_1".</summary>
public struct FoodTypeData : IEquatable<FoodTypeData>
{
    public FoodType_Part1 foodTypePart1;
    public FoodType_Part2 foodTypePart2;

    public static FoodTypeData Create(FoodType_Part1 part1, FoodType_Part2 part2) =>
        new() { foodTypePart1 = part1, foodTypePart2 = part2 };

    /// <summary>
    /// Reads "Drink_3" (any case). An unreadable category gives the fallback; a missing or unreadable variant gives _0.
    /// </summary>
    public static FoodTypeData Parse(string? text, FoodType_Part1 fallback)
    {
        var pieces = (text ?? "").Split('_');
        var part1 = EnumParser.ToEnum(pieces[0], fallback);
        var part2 = pieces.Length < 2 ? FoodType_Part2._0 : EnumParser.ToEnum("_" + pieces[1], FoodType_Part2._0);
        return Create(part1, part2);
    }

    public override string ToString() => foodTypePart1.ToString() + foodTypePart2.ToString();

    public bool Equals(FoodTypeData other) => foodTypePart1 == other.foodTypePart1 && foodTypePart2 == other.foodTypePart2;
    public override bool Equals(object? obj) => obj is FoodTypeData other && Equals(other);
    public override int GetHashCode() => (int)foodTypePart1 * 16 + (int)foodTypePart2;
    public static bool operator ==(FoodTypeData a, FoodTypeData b) => a.Equals(b);
    public static bool operator !=(FoodTypeData a, FoodTypeData b) => !a.Equals(b);
}

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum FoodType_Part1 { Plate, Drink, Food, Ingredient, Garbage, SideFood, ReadyToServe, BurnablePlate, Tap }

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum FoodType_Part2 { _0, _1, _2, _3, _4, _5, _6, _7, _8, _9 }
