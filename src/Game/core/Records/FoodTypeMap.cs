namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class FoodTypeMap
{
    public FoodTypeEntry[] foodTypeEntries = Array.Empty<FoodTypeEntry>();

    public void Clone(FoodTypeMap source) => foodTypeEntries = (FoodTypeEntry[])(source.foodTypeEntries ?? Array.Empty<FoodTypeEntry>()).Clone();
}
