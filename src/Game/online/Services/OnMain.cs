using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>Runs an online call off the main thread and hands its answer (or the fallback, with a log line) back to it.</summary>
static class OnMain
{
    public static void Run<T>(Func<Task<T>> call, Action<T> done, T fallback, string failure)
    {
        _ = Task.Run(async () =>
        {
            T result;
            try { result = await call().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Warning($"{failure} ({OnlineClient.Describe(e)})");
                result = fallback;
            }
            MainThread.Post(() => done(result));
        });
    }
}
