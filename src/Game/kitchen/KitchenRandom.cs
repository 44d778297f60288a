namespace Tavrin.Kitchen;

/// <summary>
/// The kitchen's chance: which figure takes a seat and from which side it walks in (and so how long the walk
/// takes). Tests seed it to replay a level exactly.
/// </summary>
public static class KitchenRandom
{

    static readonly Platform.HostLocal<Random> RandomPerHost = new(() => System.Random.Shared);
    public static Random Random { get => RandomPerHost.Value; set => RandomPerHost.Value = value; }
}
