using System.Text.Json.Nodes;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Monetisation;

/// <summary>
/// Appends each call as one JSON line to "analytics/{name}.jsonl" in the user data folder. A file that would pass
/// <see cref="MaxBytes"/> is rotated to "{name}.1.jsonl" (the older one goes). A write the disk refuses fails the
/// call (the subscriber's guard logs it); the recorder says so once until the disk takes lines again.
/// </summary>
public sealed class JsonLinesRecorder : ISdkRecorder
{
    public const string Folder = "analytics";
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly object gate = new();
    readonly string name;
    readonly long maxBytes;
    bool failing;

    public JsonLinesRecorder(string name, long maxBytes = DefaultMaxBytes)
    {
        this.name = name;
        this.maxBytes = maxBytes;
    }

    public string? FilePath => UserData.PathOf(Path.Combine(Folder, name + ".jsonl"));

    public string? RotatedPath => UserData.PathOf(Path.Combine(Folder, name + ".1.jsonl"));

    public long MaxBytes => maxBytes;

    public void Record(JsonObject call)
    {
        var line = call.ToJsonString() + "\n";
        lock (gate)
        {
            var path = FilePath ?? throw new IOException($"no place for the {name} file");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > 0 && info.Length + line.Length > maxBytes) File.Move(path, RotatedPath!, overwrite: true);
                File.AppendAllText(path, line);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failing) Log.Error($"JsonLinesRecorder: Cannot write {path}: {e.Message}; its calls are lost until the disk takes them");
                failing = true;
            }
        }
    }
}
