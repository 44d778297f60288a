namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// Exceptions that escaped game code and were caught by the frame (a component's hook, a routine, work posted
/// to the main thread), after their log line. The crash reporter listens; a listener that throws is ignored.
/// </summary>
public static class UnhandledExceptions
{
    public static event Action<Exception>? Raised;

    public static void Report(Exception e)
    {
        foreach (var d in Raised?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<Exception>)d)(e); }
            catch (Exception) { /* reporting must never take the frame down */ }
        }
    }

    internal static void ResetForTests() => Raised = null;
}
