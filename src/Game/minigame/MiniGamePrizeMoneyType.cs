using Tavrin.Core;

namespace Tavrin.Minigame;

/// <summary>What a prize pays: coins or diamonds, and how many.</summary>
[Serializable]
public class MiniGamePrizeMoneyType
{
    public MoneyType minigamePrizeMoneyType = MoneyType.Coin;
    public int miniGamePrizeValue;
}
