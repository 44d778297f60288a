using System.Numerics;

namespace Tavrin.Platform;

/// <summary>
/// Creates tweens and moves them once per frame. A tween created at any point starts moving on the next
/// <see cref="Tick"/> (one created from inside a tick, e.g. in a completion, waits for the following one).
/// Main thread only.
/// </summary>
public static class Tweens
{
    static readonly HostLocal<List<Tween>> runningPerHost = new(() => new());
    static List<Tween> running => runningPerHost.Value;
    static readonly HostLocal<List<Tween>> addedPerHost = new(() => new());
    static List<Tween> added => addedPerHost.Value;
    static readonly HostLocal<bool> tickingPerHost = new(() => default);
    static ref bool ticking => ref tickingPerHost.Value;

    /// <summary>Tweens alive now, those waiting for their first tick included.</summary>
    internal static bool HasAny => running.Count > 0 || added.Count > 0;

    public static int Count => running.Count(t => t.IsAlive) + added.Count(t => t.IsAlive);

    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tween<float>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p));

    /// <summary>A whole-number tween: the value is rounded to the nearest integer at each step.</summary>
    public static Tween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tween<int>(getter, setter, end, duration,
            static (a, b, p) => (int)Math.Round(a + ((double)b - a) * p, MidpointRounding.AwayFromZero)));

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tween<Vector2>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p));

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tween<Vector3>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p));

    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tween<Color>(getter, setter, end, duration, Color.LerpUnclamped));

    static Tween<T> Add<T>(Tween<T> tween)
    {
        added.Add(tween);
        return tween;
    }

    /// <summary>The engine frame calls this once per frame with the frame's scaled and real time steps.</summary>
    public static void Tick(float scaledDelta, float realDelta)
    {
        if (ticking) return;
        ticking = true;
        try
        {
            running.AddRange(added);
            added.Clear();
            // Index loop: completions may kill or create tweens while we walk the list.
            for (var i = 0; i < running.Count; i++)
                running[i].Advance(scaledDelta, realDelta);
            running.RemoveAll(t => !t.IsAlive);
        }
        finally { ticking = false; }
    }

    /// <summary>Kills every tween attached to <paramref name="owner"/>; answers how many.</summary>
    public static int Kill(object owner, bool complete = false)
    {
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (t.IsAlive && ReferenceEquals(t.Owner, owner)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public static void KillAll()
    {
        foreach (var t in Snapshot()) t.Kill();
    }

    /// <summary>Forgets every tween (test reset, scene teardown).</summary>
    public static void Reset()
    {
        KillAll();
        running.Clear();
        added.Clear();
        ticking = false;
    }

    static Tween[] Snapshot() => running.Concat(added).ToArray();
}
