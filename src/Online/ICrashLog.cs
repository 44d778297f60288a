/*
 * Takes messages and exceptions for crash reports, with a readable, settable collection switch.
 */
namespace Tavrin.Platform.Online;

/// <summary>The crash-report recorder.</summary>
public interface ICrashLog
{
    bool CollectionEnabled { get; set; }
    void Log(string message);
    void RecordException(Exception exception);
}
