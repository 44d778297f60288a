namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class FoodTypeEntry
{
    public string prefabName = "";
    public FoodTypeData foodData;
    /// <summary>A main food the guests take on its own, without a plate (a lahmacun from the oven).</summary>
    public bool servedAlone;
}
