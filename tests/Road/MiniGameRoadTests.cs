using System.Numerics;
using Assets.Scripts;
using Tavrin.Core;
using Tavrin.Services;
using Tavrin.Tests.Minigame;

namespace Tavrin.Tests.Road;

/// <summary>From the main menu into the mini-game and back, as a player goes: pay, play five cubes, swap the sugar for coins.</summary>
public class MiniGameRoadTests
{
    [Fact]
    public void PayTheEntry_PlayARound_ExchangeTheSugarForAPrize()
    {
        using var f = new MiniGameFixture(coins: 1000, tickets: 0);
        var round = MiniGameFixture.Round;
        // The glass held still at one place of its swing, so that one aim lands every cube.
        round.bardakPos1 = round.bardakPos2 = new Vector2(8f, round.bardakPos1.Y);

        f.EnterWithCoins();
        Assert.Equal(0, SaveManager.GetCoinCount());
        var aim = -new Vector2(MathF.Cos(31.5f * MathF.PI / 180f), MathF.Sin(31.5f * MathF.PI / 180f)) * 6f;
        for (int i = 0; i < 5; i++)
        {
            f.Pull(aim);
            f.WaitForNextCubeOrEnd();
        }
        f.WaitUntil(() => round.CurrentGameState == MiniGameState.EndScreen, 3f);
        Assert.Equal(5, SaveManager.GetSugarCount());

        f.Click("MenuCanvas/MiniGameCanvas/EndScreen/Window/ContinueButton");
        f.WaitUntil(() => MiniGameFixture.Current == "MiniGameMenu" && !MiniGameFixture.Menu.menuChangeLock, 5f);
        f.Host.StepSeconds(0.6f);
        Assert.Equal("5", MiniGameFixture.Entry.totalSugarCount!.Value);
        Assert.False(MiniGameFixture.Entry.startWithCoinButton!.Interactable); // the entry took every coin

        f.Click("MenuCanvas/MiniGameMenu/PrizeCard/Prize1"); // 5 sugar for 250 coins
        Assert.Equal((0, 250), (SaveManager.GetSugarCount(), SaveManager.GetCoinCount()));
        f.Host.StepSeconds(1f);
        Assert.Equal("250", TopMenuManager.Instance!.coinText!.Value);
        Assert.Contains("Mini_Game/5_Sugar_Exchange/Coin/250", f.Earned);

        f.Click("MenuCanvas/MiniGameMenu/BackButton");
        f.Host.StepSeconds(0.6f);
        Assert.Equal(MenuSystem.MapsMenu, MiniGameFixture.Current);
        Assert.Empty(f.Problems);
    }
}
