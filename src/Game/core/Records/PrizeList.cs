namespace Tavrin.Core;

/// <summary>One slice's prize on the fortune wheel.</summary>
public class Prize
{
    public enum Type { WIN, LOSS }

    public Type type = Type.LOSS;
    public int goldCount;
    public int diamondCount;
    public int ticketCount;
    public int percantageOfChance;
}

/// <summary>The fortune wheel's prize table ("Data/Common/PrizeList"), rows in slice order.</summary>
public class PrizeList
{
    public List<Prize> listOfPrizes = new();

    public void Clone(PrizeList source) => listOfPrizes = new List<Prize>(source.listOfPrizes ?? new());
}
