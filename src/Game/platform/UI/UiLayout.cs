namespace Tavrin.Platform.UI;

/// <summary>Keeps the live layout groups laid out: after each frame's updates, or at once on request.</summary>
public static class UiLayout
{
    static readonly HostLocal<List<GridLayoutGroup>> groupsPerHost = new(() => new());
    static List<GridLayoutGroup> groups => groupsPerHost.Value;
    static readonly Action tick = ForceUpdate;

    internal static void Register(GridLayoutGroup g)
    {
        Engine.AddFrameService(tick);
        if (!groups.Contains(g)) groups.Add(g);
    }

    internal static void Unregister(GridLayoutGroup g) => groups.Remove(g);

    /// <summary>Lays out every enabled layout group now (code that reads positions right after changing children).</summary>
    public static void ForceUpdate()
    {
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].IsActiveAndEnabled) groups[i].SetLayout();
    }
}
