using System.Reflection;

namespace Tavrin.Goals;

/// <summary>
/// The load listeners a manager has taken, by target and method, so a screen that registers each time it is
/// shown is called once per load, not once per showing.
/// </summary>
public sealed class LoadListeners
{
    readonly HashSet<(object?, MethodInfo)> taken = new();

    /// <summary>False when the same listener was taken before.</summary>
    public bool Add(Delegate listener)
    {
        // A listener wrapped in another delegate type is the delegate it wraps.
        while (listener.Target is Delegate inner && listener.Method.Name == "Invoke") listener = inner;
        return taken.Add((listener.Target, listener.Method));
    }
}
