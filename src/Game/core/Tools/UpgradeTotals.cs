namespace Tavrin.Core;

/// <summary>Coins and diamonds of upgrades per target level (index 0 = level 2 … index 2 = level 4), and what achievements pay back.</summary>
public sealed class UpgradeTotals
{
    public readonly int[] Coins = new int[3];
    public readonly int[] Diamonds = new int[3];
    public int AchievementCoins;
    public int AchievementDiamonds;

    public int CoinSum => Coins.Sum();
    public int DiamondSum => Diamonds.Sum();

    public void Add(UpgradeTotals other)
    {
        for (int i = 0; i < Coins.Length; i++)
        {
            Coins[i] += other.Coins[i];
            Diamonds[i] += other.Diamonds[i];
        }
        AchievementCoins += other.AchievementCoins;
        AchievementDiamonds += other.AchievementDiamonds;
    }
}
