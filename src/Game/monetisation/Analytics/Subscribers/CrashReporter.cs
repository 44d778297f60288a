using System.Text.Json.Nodes;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The crash log ("analytics/crash_reports.jsonl"): the error lines crash reporting is given, and every exception
/// nothing caught, written before the process goes down.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash_reports";

    // The process's hooks: installed once, whichever host asks.
    static bool installed;

    static readonly Platform.HostLocal<ISdkRecorder> RecorderPerHost = new(() => new JsonLinesRecorder(FileName), keptOnReset: true);
    public static ISdkRecorder Recorder { get => RecorderPerHost.Value; set => RecorderPerHost.Value = value; }

    /// <summary>Hooks the process's unhandled and unobserved exceptions, once.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject as Exception, fatal: e.IsTerminating);
        TaskScheduler.UnobservedTaskException += (_, e) => Report(e.Exception, fatal: false);
    }

    public static void Report(Exception? exception, bool fatal)
    {
        try
        {
            Recorder.Record(new JsonObject
            {
                ["call"] = fatal ? "fatal_exception" : "exception",
                ["type"] = exception?.GetType().FullName ?? "unknown",
                ["message"] = exception?.Message ?? "",
                ["stack"] = exception?.StackTrace ?? "",
                ["time"] = DateTime.UtcNow.ToString("O"),
            });
            Log.Error($"CrashReporter: {(fatal ? "Fatal" : "Unobserved")} {exception?.GetType().Name}: {exception?.Message}");
        }
        catch (Exception)
        {
            // Reporting a crash must never add one.
        }
    }
}
