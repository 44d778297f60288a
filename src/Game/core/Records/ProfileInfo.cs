namespace Tavrin.Core;

/// <summary>The player's lifetime counters, saved under "ProfileInfo".</summary>
public class ProfileInfo
{
    public int TotalEarnedCoins;
    public int TotalOrderedItems;
    public int TotalEggs;
    public int TotalHappyCustomers;
}
