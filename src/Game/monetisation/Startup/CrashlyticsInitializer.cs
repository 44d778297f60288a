using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>
/// Switches on crash reporting once the backend is ready: exceptions that escape game code (caught by the
/// frame), that end the process, or that a task left unobserved go to the backend's crash log. Any other
/// readiness answer leaves crash reporting off for the run, with one error line.
/// </summary>
public class CrashlyticsInitializer : Component
{
    static readonly HostLocal<ICrashLog?> current = new(() => null);
    static ref ICrashLog? reporting => ref current.Value;
    // The process's exception events are heard once, for every host: each records to the host it was raised on.
    static bool processHooked;

    /// <summary>The crash log exceptions go to, or null while reporting is off.</summary>
    public static ICrashLog? Reporting => reporting;

    protected internal override void Start()
    {
        var checker = TavrinFirebaseDependencyChecker.Instance;
        if (checker == null) return;
        checker.CheckAndFixDependenciesAsync(s =>
        {
            if (s == ReadinessStatus.Available) StartReporting(OnlineServices.Backend.CrashLog);
            else Log.Error($"Could not resolve all Firebase dependencies: {s}");
        });
    }

    static void StartReporting(ICrashLog crashLog)
    {
        crashLog.CollectionEnabled = true;
        if (reporting != null) { reporting = crashLog; return; }
        reporting = crashLog;
        UnhandledExceptions.Raised += Record;
        lock (current)
        {
            if (processHooked) return;
            processHooked = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnProcessException;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    static void Record(Exception e) => reporting?.RecordException(e);

    static void OnProcessException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Record(ex);
    }

    static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => Record(e.Exception);
}
