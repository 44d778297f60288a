namespace Tavrin.Core;

/// <summary>One kind of gift with the rewards it may pay.</summary>
public class Gift
{
    public enum GiftType { trade, refer, signUp }

    public GiftType type;
    public List<CurrencyReward> rewardList = new();
}

/// <summary>The authored gift table ("Data/Common/GiftList").</summary>
public class GiftList
{
    public List<Gift> listOfPrizes = new();

    public void Clone(GiftList source) => listOfPrizes = new List<Gift>(source.listOfPrizes ?? new());
}
