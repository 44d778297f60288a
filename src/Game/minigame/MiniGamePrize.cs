using Tavrin.Platform;

namespace Tavrin.Minigame;

/// <summary>On a prize button of the entry menu: what it pays and how much saved sugar it takes.</summary>
public class MiniGamePrize : Component
{
    public MiniGamePrizeMoneyType miniGamePrize = new();
    public int miniGamePrizeNeededSugar;
}
