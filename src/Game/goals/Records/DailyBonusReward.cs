namespace Tavrin.Goals;

/// <summary>What one day of the login streak pays.</summary>
public class DailyBonusReward
{
    public int coins;
    public int diamonds;
}
