/*
 * Runs the backend check on a worker task at the first request and keeps its result as text in
 * answer. Callers that come before the result wait in a list; later ones get the stored text. The
 * gate lock guards answer, asked and waiting, and callbacks are posted to the main thread.
 */
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The backend's readiness check, asked once; every caller gets the same answer on the main thread.</summary>
public sealed class OnlineServiceReadiness : IServiceReadiness
{
    readonly IReadiness readiness;
    readonly object gate = new();
    readonly List<Action<string>> waiting = new();
    string? answer;
    bool asked;

    public OnlineServiceReadiness(IReadiness readiness) => this.readiness = readiness;

    public void CheckDependencies(Action<string> callback)
    {
        lock (gate)
        {
            if (answer != null) { var a = answer; MainThread.Post(() => callback(a)); return; }
            waiting.Add(callback);
            if (asked) return;
            asked = true;
        }
        _ = Task.Run(async () =>
        {
            string status;
            try
            {
                var s = await readiness.CheckAndFixAsync().ConfigureAwait(false);
                status = s == ReadinessStatus.Available ? IServiceReadiness.Available : s.ToString();
            }
            catch (Exception e)
            {
                Log.Error($"OnlineServiceReadiness: The readiness check could not run ({e.GetType().Name})");
                // A check that throws still yields an answer, so the waiting callers hear back;
                // that answer is kept too, and the check is not run again.
                status = ReadinessStatus.UnavailableOther.ToString();
            }
            List<Action<string>> callbacks;
            // Storing the answer and emptying the list under one lock means a caller is either in
            // this copy or sees the answer, never neither.
            lock (gate) { answer = status; callbacks = waiting.ToList(); waiting.Clear(); }
            MainThread.Post(() => { foreach (var c in callbacks) c(status); });
        });
    }
}
