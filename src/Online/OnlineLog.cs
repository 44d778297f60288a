namespace Tavrin.Platform.Online;

/// <summary>
/// Where the online code's log lines go: the game points it at its log, the server at its logger. Until
/// then lines go to the standard error stream, so none is lost.
/// </summary>
public static class OnlineLog
{
    public enum Level { Info, Warning, Error }

    public static Action<Level, string> Sink { get; set; } = (level, line) => Console.Error.WriteLine($"{level}: {line}");

    public static void Info(string line) => Write(Level.Info, line);
    public static void Warning(string line) => Write(Level.Warning, line);
    public static void Error(string line) => Write(Level.Error, line);

    static void Write(Level level, string line)
    {
        try { Sink(level, line); }
        catch (Exception) { /* a broken sink never breaks a request */ }
    }
}
