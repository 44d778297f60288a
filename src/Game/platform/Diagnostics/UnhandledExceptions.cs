namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// Exceptions that escaped game code and were caught by the frame (a component's hook, a routine, work posted
/// to the main thread), after their log line. The crash reporter listens; a listener that throws is ignored.
/// </summary>
public static class UnhandledExceptions
{
    static readonly HostLocal<Action<Exception>?> raised = new(() => null);

    public static event Action<Exception>? Raised { add => raised.Value += value; remove => raised.Value -= value; }

    public static void Report(Exception e)
    {
        foreach (var d in raised.Value?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<Exception>)d)(e); }
            catch (Exception) { /* reporting must never take the frame down */ }
        }
    }
}
