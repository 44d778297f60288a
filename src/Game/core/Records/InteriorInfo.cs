/*
 * Holds the detail and price lists of one interior item type. The copy constructor builds new
 * lists, turning a null source list into an empty one, so later list edits on either object stay
 * apart.
 */
namespace Tavrin.Core;

public class InteriorInfo
{
    public InteriorItemType ItemType = InteriorItemType.None;
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();

    public InteriorInfo() { }

    public InteriorInfo(InteriorInfo cloneFrom)
    {
        ItemType = cloneFrom.ItemType;
        FirstDetail = new List<int>(cloneFrom.FirstDetail ?? new());
        SecondDetail = new List<int>(cloneFrom.SecondDetail ?? new());
        PriceInCoins = new List<int>(cloneFrom.PriceInCoins ?? new());
        PriceInDiamonds = new List<int>(cloneFrom.PriceInDiamonds ?? new());
    }
}
