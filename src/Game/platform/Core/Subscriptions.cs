namespace Tavrin.Platform;

/// <summary>
/// A component's event hooks, each written once as an add and its matching remove. <see cref="SubscribeAll"/>
/// adds them all in the order given and does nothing while they are already in; <see cref="UnsubscribeAll"/>
/// removes them in the same order and does nothing while they are out. So a hook never piles up over repeated
/// enables, and a remove never runs for a hook that was not added.
/// </summary>
public sealed class Subscriptions
{
    readonly List<(Action subscribe, Action unsubscribe)> pairs = new();

    public bool IsSubscribed { get; private set; }

    /// <summary>Adds a hook (not subscribed yet); returns this for chaining.</summary>
    public Subscriptions On(Action subscribe, Action unsubscribe)
    {
        pairs.Add((subscribe, unsubscribe));
        return this;
    }

    /// <summary>Adds every hook unless they are in already; answers whether it did.</summary>
    public bool SubscribeAll()
    {
        if (IsSubscribed) return false;
        IsSubscribed = true;
        foreach (var (subscribe, _) in pairs) subscribe();
        return true;
    }

    /// <summary>Removes every hook if they are in; answers whether it did.</summary>
    public bool UnsubscribeAll()
    {
        if (!IsSubscribed) return false;
        IsSubscribed = false;
        foreach (var (_, unsubscribe) in pairs) unsubscribe();
        return true;
    }
}
