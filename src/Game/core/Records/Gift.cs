namespace Tavrin.Core;

/// <summary>One kind of gift with the rewards it may pay.</summary>
public class Gift
{
    public enum GiftType { trade, refer, signUp }

    public GiftType type;
    public List<CurrencyReward> rewardList = new();
}
