namespace Tavrin.Platform;

/// <summary>An opener that only remembers what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    /// <summary>What the next opens answer (false: no app takes the address).</summary>
    public Func<string, bool> Answer { get; set; } = _ => true;

    public bool Open(string url)
    {
        opened.Add(url);
        return Answer(url);
    }
}
