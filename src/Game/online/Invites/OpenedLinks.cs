using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// Links that opened the game before the link handler listened: from the command line at start, or handed over
/// by a second start of the game (a file in the user data folder that the running game picks up).
/// </summary>
public static class OpenedLinks
{
    public const string InboxFile = "opened-links.txt";
    const int MaxLinks = 20;
    static readonly HostLocal<List<string>> pendingPerHost = new(() => new());
    static List<string> pending => pendingPerHost.Value;

    /// <summary>The arguments that are links of the game's kind (http, https or the game's own scheme).</summary>
    public static IEnumerable<string> InArguments(IEnumerable<string> args) =>
        args.Where(a => a.Length <= 4096 && Uri.TryCreate(a, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "tavrin").Take(MaxLinks);

    public static void Add(string url)
    {
        lock (pending) if (pending.Count < MaxLinks) pending.Add(url);
    }

    /// <summary>Hands links to a copy of the game already running on this user folder.</summary>
    public static bool HandOver(string folder, IEnumerable<string> urls)
    {
        var list = urls.ToList();
        if (list.Count == 0) return false;
        try
        {
            File.AppendAllLines(Path.Combine(folder, InboxFile), list);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"OpenedLinks: The link could not be handed to the running game ({e.GetType().Name})");
            return false;
        }
    }

    /// <summary>Everything waiting: the links given at start, then what a second start left in the inbox.</summary>
    public static List<string> TakeAll()
    {
        List<string> taken;
        lock (pending) { taken = pending.ToList(); pending.Clear(); }
        var inbox = Platform.Files.UserData.PathOf(InboxFile);
        if (inbox == null || !File.Exists(inbox)) return taken;
        try
        {
            var lines = File.ReadAllLines(inbox);
            File.Delete(inbox);
            taken.AddRange(InArguments(lines));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"OpenedLinks: The handed-over links could not be read ({e.GetType().Name})");
        }
        return taken;
    }
}
