using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>A coin flying from a reward to the top bar's coin counter; without the particle hub or the bar nothing flies.</summary>
public static class CoinFlight
{
    public const string TopMenuCoinPath = "MenuCanvas/TopMenuMainMenu/ButtonHolder/CoinContainerButton";
    public const string ParticlesPath = "MenuCanvas/MenuParticles";
    public const float OverTime = 3f;

    public static void ToTopBar(Vector3 from)
    {
        var hub = GameObject.Find(ParticlesPath, true)?.GetComponent<ParticleManager>();
        var coin = GameObject.Find(TopMenuCoinPath, true);
        if (hub == null || coin == null || !hub.IsActiveAndEnabled) return;
        hub.StartRoutine(hub.MoveCoinObject(from, coin.Transform.Position, OverTime));
    }
}
