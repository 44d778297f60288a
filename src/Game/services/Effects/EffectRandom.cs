using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Random numbers of the effect behaviours; tests may seed it.</summary>
public static class EffectRandom
{

    static readonly Platform.HostLocal<Random> RandomPerHost = new(() => System.Random.Shared);
    public static Random Random { get => RandomPerHost.Value; set => RandomPerHost.Value = value; }

    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
