namespace Tavrin.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines read "ClassName: message". Sinks are pluggable: standard output by default,
/// the log file once the desktop opens it, a capture list in tests.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<LogLevel, string>> sinks = new() { ConsoleSink };

    public static void ConsoleSink(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Out.WriteLine($"[{level}] {line}");
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }
    /// <summary>Back to the console sink only (test reset).</summary>
    public static void ResetSinks() { lock (gate) { sinks.Clear(); sinks.Add(ConsoleSink); } }
    public static void ClearSinks() { lock (gate) sinks.Clear(); }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        Action<LogLevel, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s(level, line); } catch { /* a broken sink must not break the game */ }
        }
    }
}
