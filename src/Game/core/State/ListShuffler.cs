/*
 * Shuffles a list from its end downwards with a shared generator; passing a seeded one to
 * UseGenerator makes the order repeatable.
 */
namespace Tavrin.Core;

/// <summary>In-place Fisher–Yates shuffle with one generator per process.</summary>
public static class ListShuffler
{
    static readonly Platform.HostLocal<Random> rngPerHost = new(() => new(), keptOnReset: true);
    static ref Random rng => ref rngPerHost.Value;

    internal static void UseGenerator(Random generator) => rng = generator;

    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            // Drawn before n drops, so an item may stay put: with n = 3, k is 0 to 2 and index 2
            // is swapped.
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
