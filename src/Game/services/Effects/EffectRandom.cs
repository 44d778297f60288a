using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Random numbers of the effect behaviours; tests may seed it.</summary>
public static class EffectRandom
{
    static EffectRandom() => Platform.Engine.AddResetHook(() => Random = System.Random.Shared);

    public static Random Random { get; set; } = System.Random.Shared;

    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
