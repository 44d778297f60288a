namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class SlotInfo
{
    public SlotType SlotType = SlotType.None;
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();
}
