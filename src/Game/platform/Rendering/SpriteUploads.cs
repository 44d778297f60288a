namespace Tavrin.Platform.Rendering;

/// <summary>
/// Sprites a scene being prepared will show, for a window to turn into textures ahead of time, a few a
/// frame, so the scene's first frame does not pay for them. Headless runs leave the list alone; it only
/// ever holds the names of the one scene being prepared.
/// </summary>
public static class SpriteUploads
{
    static readonly HostLocal<Queue<string>> queuePerHost = new(() => new());
    static Queue<string> queue => queuePerHost.Value;
    static readonly HostLocal<HashSet<string>> queuedPerHost = new(() => new(StringComparer.Ordinal));
    static HashSet<string> queued => queuedPerHost.Value;

    public static int Count => queue.Count;

    /// <summary>The names asked for and not taken yet, in order (the queue is left as it is).</summary>
    public static string[] Pending => queue.ToArray();

    public static void Request(string name)
    {
        if (!string.IsNullOrEmpty(name) && queued.Add(name)) queue.Enqueue(name);
    }

    /// <summary>Asks for the sprites shown anywhere in an object's tree.</summary>
    public static void RequestTree(Transform t)
    {
        foreach (var c in t.GameObject.components)
            if (c is ISpriteTarget { SpriteName: { } name }) Request(name);
        foreach (var child in t.children) RequestTree(child);
    }

    public static bool TryTake(out string name)
    {
        if (queue.TryDequeue(out name!)) return true;
        name = "";
        return false;
    }

    public static void Clear()
    {
        queue.Clear();
        queued.Clear();
    }
}
