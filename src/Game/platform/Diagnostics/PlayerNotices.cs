namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// Things the player is told once, by term key: a damaged file that was set aside, a purchase that could not be
/// read. Whoever finds the trouble posts the term; the game's banner shows each in turn. A term waiting already
/// is not posted twice.
/// </summary>
public static class PlayerNotices
{
    static readonly HostLocal<object> gatePerHost = new(() => new());
    static object gate => gatePerHost.Value;
    static readonly HostLocal<List<string>> waitingPerHost = new(() => new());
    static List<string> waiting => waitingPerHost.Value;

    /// <summary>Queues the term (safe on any thread); the same term waiting already is not queued again.</summary>
    public static void Post(string term)
    {
        lock (gate) if (!waiting.Contains(term)) waiting.Add(term);
    }

    /// <summary>The next term to show, taken off the queue; null when none waits.</summary>
    public static string? Take()
    {
        lock (gate)
        {
            if (waiting.Count == 0) return null;
            var term = waiting[0];
            waiting.RemoveAt(0);
            return term;
        }
    }

    public static IReadOnlyList<string> Waiting { get { lock (gate) return waiting.ToList(); } }
}
