using System.Runtime.CompilerServices;

namespace Tavrin.Platform;

/// <summary>
/// Owns the engine's state: scenes, lifecycle, routines, time, input, the main-thread queue, the frame services,
/// the store, the log sinks and every per-host value (<see cref="HostLocal{T}"/>, the registry behind each
/// manager's <c>Instance</c>). The static faces (<see cref="Engine"/>, <see cref="SceneManager"/>, <see cref="GameTime"/>,
/// <see cref="Input"/>, …) read the current host. The desktop game has one, the process's; a test may make its own
/// and enter it, so tests run side by side, each on a host of its own.
/// </summary>
public sealed class Host
{
    static readonly Host processHost = new("process");
    // The entered host flows into the tasks and threads a flow starts; the thread-static mirror keeps a hot read
    // a thread-static read.
    static readonly AsyncLocal<Host?> entered = new(OnEnteredChanged);
    [ThreadStatic] static Host? threadHost;

    static void OnEnteredChanged(AsyncLocalValueChangedArgs<Host?> change) => threadHost = change.CurrentValue;

    static readonly List<Action> setUps = new();

    readonly object gate = new();
    object?[] slots = new object?[256];

    public Host(string name = "host") => Name = name;

    public string Name { get; }

    /// <summary>
    /// The host of this flow: the one entered, else the process's (or, where flows get their own, a fresh one
    /// entered for the flow on its first touch).
    /// </summary>
    public static Host Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => threadHost ?? (flowsGetTheirOwn ? EnterFresh() : processHost);
    }

    static volatile bool flowsGetTheirOwn;

    /// <summary>The process's one host, current wherever no other was entered.</summary>
    public static Host Process => processHost;

    /// <summary>
    /// Makes this host current for the calling flow (and what it starts) until the returned scope ends.
    /// </summary>
    public Scope Enter()
    {
        var previous = entered.Value;
        entered.Value = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly Host? previous;
        internal Scope(Host? previous) => this.previous = previous;
        public void Dispose() => entered.Value = previous;
    }

    /// <summary>
    /// When set (the test assembly sets it), a flow that touches the engine with no host entered gets a fresh host
    /// of its own, entered where it first touched it (a test's constructor or body, so the test keeps it): each test
    /// then has its own engine, store, log sinks and managers, and tests run side by side. Off in the game and the
    /// tools, where everything is the process's host.
    /// </summary>
    public static bool FlowsGetTheirOwn { get => flowsGetTheirOwn; set => flowsGetTheirOwn = value; }

    /// <summary>Adds a step every fresh host of <see cref="FlowsGetTheirOwn"/> runs first (the frame services, a user folder).</summary>
    public static void AddSetUp(Action setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        lock (setUps) setUps.Add(setUp);
    }

    // Not an async method: the value set stays with the caller's flow.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Host EnterFresh()
    {
        var host = new Host("flow");
        entered.Value = host;
        Action[] steps;
        lock (setUps) steps = setUps.ToArray();
        foreach (var step in steps) step();
        return host;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal StrongBox<T> Box<T>(HostLocal<T> local)
    {
        var s = slots;
        int i = local.Index;
        if ((uint)i < (uint)s.Length && s[i] is { } box) return Unsafe.As<StrongBox<T>>(box);
        return Create(local);
    }

    StrongBox<T> Create<T>(HostLocal<T> local)
    {
        lock (gate)
        {
            var s = slots;
            int i = local.Index;
            if (i >= s.Length)
            {
                Array.Resize(ref s, Math.Max(i + 1, s.Length * 2));
                slots = s;
            }
            if (s[i] is StrongBox<T> box) return box;
            box = new StrongBox<T>(local.Initial());
            s[i] = box;
            return box;
        }
    }

    /// <summary>
    /// Drops every per-host value but those marked to outlive a reset (the host's set-up: frame services,
    /// store, log sinks, scene source), so the next read of each starts from its initial value.
    /// </summary>
    internal void Renew()
    {
        lock (gate)
        {
            var fresh = new object?[slots.Length];
            foreach (var i in HostLocals.KeptOnReset) if (i < slots.Length) fresh[i] = slots[i];
            slots = fresh;
        }
    }
}

/// <summary>
/// A value each host has its own of, made by its initial-value factory on the host's first read. A static field
/// of this type is a per-host static: <c>static readonly HostLocal&lt;Foo?&gt; instance = new(() =&gt; null);</c>, read
/// and written through <see cref="Value"/>. A fresh host (or <see cref="Engine.Reset"/>) starts it anew.
/// </summary>
public sealed class HostLocal<T>
{
    internal readonly int Index;
    internal readonly Func<T> Initial;

    /// <param name="initial">Makes the value a host starts with.</param>
    /// <param name="keptOnReset">Part of the host's set-up rather than its state: <see cref="Engine.Reset"/> keeps it.</param>
    public HostLocal(Func<T> initial, bool keptOnReset = false)
    {
        Initial = initial ?? throw new ArgumentNullException(nameof(initial));
        Index = HostLocals.Next(keptOnReset);
    }

    /// <summary>The current host's value (a reference, so it can be passed by ref).</summary>
    public ref T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Host.Current.Box(this).Value!;
    }

    /// <summary>The given host's value.</summary>
    public ref T For(Host host) => ref host.Box(this).Value!;
}

static class HostLocals
{
    static int count;
    static int[] kept = Array.Empty<int>();
    static readonly object gate = new();

    internal static int[] KeptOnReset => Volatile.Read(ref kept);

    internal static int Next(bool keptOnReset)
    {
        lock (gate)
        {
            int i = count++;
            if (keptOnReset) kept = [.. kept, i];
            return i;
        }
    }
}
