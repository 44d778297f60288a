namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class CustomerData
{
    public float CustomerCreationTime;
    public List<ItemData> AcceptedItems = new();
}
