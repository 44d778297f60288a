using System.Globalization;
using System.Text;

namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file: "2026-12-27 13:45:01.123 [Info] ClassName: message". A file over
/// <see cref="RotateBytes"/> at open becomes the ".1" file (replacing the older one), so two runs' worth stay around.
/// Every line is flushed, so a crash keeps what led to it. A file that stops taking lines (a full disk) costs one
/// note on standard error; later lines go to the other sinks only, and closing never throws.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const long RotateBytes = 5L * 1024 * 1024;

    readonly object gate = new();
    StreamWriter? writer;
    bool failed;

    public string FilePath { get; }

    /// <summary>Where the one note about a failing file goes (standard error; tests listen in).</summary>
    static readonly HostLocal<TextWriter> FailureNotesPerHost = new(() => Console.Error, keptOnReset: true);
    internal static TextWriter FailureNotes { get => FailureNotesPerHost.Value; set => FailureNotesPerHost.Value = value; }

    /// <summary>Whether the file refused a line and was given up.</summary>
    public bool HasFailed { get { lock (gate) return failed; } }

    /// <summary>Opens (creating folders) and rotates; throws when the file cannot be opened.</summary>
    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length > RotateBytes) File.Move(FilePath, RotatedPath(FilePath), overwrite: true);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Writes to a stream of the caller's (tests fault it).</summary>
    internal FileLogSink(string path, Stream stream)
    {
        FilePath = path;
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>"logs/game.log" rotates to "logs/game.1.log".</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>The sink for <see cref="Log.AddSink"/>.</summary>
    public void Write(LogLevel level, string line)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine($"{stamp} [{level}] {line}");
            }
            catch (Exception e)
            {
                GiveUp(e);
            }
        }
    }

    /// <summary>Drops the writer without letting its last flush throw; called under the gate.</summary>
    void GiveUp(Exception e)
    {
        var old = writer;
        writer = null;
        if (!failed)
        {
            failed = true;
            try { FailureNotes.WriteLine($"FileLogSink: {FilePath} stopped taking log lines ({e.Message}); logging to the console only"); }
            catch { /* nowhere left to tell */ }
        }
        try { old?.BaseStream.Dispose(); } catch { /* the stream is gone either way */ }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Dispose();
                writer = null;
            }
            catch (Exception e)
            {
                GiveUp(e);
            }
        }
    }
}
