using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// Object templates by content path ("Prefabs/Map01/Burger 1", "Customers/Customer_1").
/// Loaded once and kept; the content loader answers for the template files.
/// </summary>
public static class Templates
{
    static readonly HostLocal<Dictionary<string, GameObject?>> cachePerHost = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, GameObject?> cache => cachePerHost.Value;

    /// <summary>Makes the template of a path, or null when there is none. Throws with a clear message when a file is broken.</summary>
    static readonly HostLocal<Func<string, GameObject?>?> SourcePerHost = new(() => default, keptOnReset: true);
    public static Func<string, GameObject?>? Source { get => SourcePerHost.Value; set => SourcePerHost.Value = value; }

    public static void Register(string path, GameObject template) => cache[path] = template;

    /// <summary>Whether a path has been looked up already (a template, or found missing).</summary>
    public static bool IsKnown(string path) => cache.TryGetValue(path, out var t) && (t == null || !t.IsDestroyed);

    /// <summary>Forgets the paths found missing, so templates that arrived since (a downloaded bundle) are looked for again.</summary>
    public static void ForgetMissing()
    {
        foreach (var path in cache.Where(e => e.Value == null).Select(e => e.Key).ToList()) cache.Remove(path);
    }

    /// <summary>The template at a path, or null (logged) when it is missing or broken.</summary>
    public static GameObject? Load(string path)
    {
        if (cache.TryGetValue(path, out var t) && (t == null || !t.IsDestroyed)) return t;
        GameObject? made = null;
        try { made = Source == null ? null : SceneManager.BuildTemplate(() => Source(path)); }
        catch (Exception e) { Log.Error($"Templates: Cannot load {path}: {e.Message}"); }
        if (Source != null) cache[path] = made;
        // What a template shows is shown soon after it is loaded (copies come from pools): upload it ahead.
        if (made != null) Rendering.SpriteUploads.RequestTree(made.Transform);
        return made;
    }

    /// <summary>Answers whether a template file is there, without building or logging (numbered searches end at the first gap).</summary>
    static readonly HostLocal<Func<string, bool>?> ProbePerHost = new(() => default, keptOnReset: true);
    public static Func<string, bool>? Probe { get => ProbePerHost.Value; set => ProbePerHost.Value = value; }

    public static bool Exists(string path)
    {
        if (cache.TryGetValue(path, out var t) && t != null && !t.IsDestroyed) return true;
        return Probe != null ? Probe(path) : Load(path) != null;
    }
}
