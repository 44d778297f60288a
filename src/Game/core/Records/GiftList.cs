namespace Tavrin.Core;

/// <summary>The authored gift table ("Data/Common/GiftList").</summary>
public class GiftList
{
    public List<Gift> listOfPrizes = new();

    public void Clone(GiftList source) => listOfPrizes = new List<Gift>(source.listOfPrizes ?? new());

    /// <summary>The first gift whose type name is the text; null for an unknown type.</summary>
    public Gift? GetGift(string key) => listOfPrizes.FirstOrDefault(g => g != null && g.type.ToString() == key);

    /// <summary>One of the gift type's rewards, each as likely; null for an unknown type or one without rewards.</summary>
    public CurrencyReward? GetRandomReward(string key, Random? random = null)
    {
        var rewards = GetGift(key)?.rewardList;
        if (rewards == null || rewards.Count == 0) return null;
        return rewards[(random ?? Random.Shared).Next(rewards.Count)];
    }
}
