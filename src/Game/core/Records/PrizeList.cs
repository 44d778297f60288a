namespace Tavrin.Core;

/// <summary>The fortune wheel's prize table ("Data/Common/PrizeList"), rows in slice order.</summary>
public class PrizeList
{
    public List<Prize> listOfPrizes = new();

    public void Clone(PrizeList source) => listOfPrizes = new List<Prize>(source.listOfPrizes ?? new());
}
