using Tavrin.Platform.Files;

namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// The game's log. Lines read "ClassName: message". Sinks are pluggable: standard output by default,
/// the log file once the desktop opens it, a capture list in tests.
/// </summary>
public static class Log
{
    // Each host's sinks: part of its set-up, they outlive a reset.
    sealed class Sinks
    {
        public readonly object Gate = new();
        public readonly List<Action<LogLevel, string>> List = new() { ConsoleSink };
        public FileLogSink? FileLog;
    }
    static readonly HostLocal<Sinks> current = new(() => new(), keptOnReset: true);
    static object gate => current.Value.Gate;
    static List<Action<LogLevel, string>> sinks => current.Value.List;
    static ref FileLogSink? fileLog => ref current.Value.FileLog;

    public const string FileLogRelativePath = "logs/game.log";

    /// <summary>The open log file, or null.</summary>
    public static FileLogSink? FileLog { get { lock (gate) return fileLog; } }

    public static void ConsoleSink(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Out.WriteLine($"[{level}] {line}");
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }
    /// <summary>Back to the console sink only, the log file closed (test reset).</summary>
    public static void ResetSinks()
    {
        CloseFileLog();
        lock (gate) { sinks.Clear(); sinks.Add(ConsoleSink); }
    }

    public static void ClearSinks()
    {
        CloseFileLog();
        lock (gate) sinks.Clear();
    }

    /// <summary>
    /// Starts writing the log to the user data folder ("logs/game.log", or <paramref name="path"/>) as well.
    /// Replaces a log file opened before. A file that cannot be opened costs one error line, never the run.
    /// </summary>
    public static bool OpenFileLog(string? path = null)
    {
        CloseFileLog();
        FileLogSink sink;
        try
        {
            sink = new FileLogSink(path ?? Path.Combine(UserData.Root, FileLogRelativePath));
        }
        catch (Exception e)
        {
            Error($"FileLogSink: cannot open the log file ({e.Message}); logging to the console only");
            return false;
        }
        UseFileLog(sink);
        return true;
    }

    /// <summary>Makes the sink the log file, replacing one opened before (tests hand in a faulty one).</summary>
    internal static void UseFileLog(FileLogSink sink)
    {
        CloseFileLog();
        lock (gate)
        {
            fileLog = sink;
            sinks.Add(sink.Write);
        }
    }

    public static void CloseFileLog()
    {
        FileLogSink? old;
        lock (gate)
        {
            old = fileLog;
            fileLog = null;
            if (old != null) sinks.Remove(old.Write);
        }
        old?.Dispose();
    }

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
