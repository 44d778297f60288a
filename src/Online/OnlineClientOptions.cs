
namespace Tavrin.Platform.Online;

/// <summary>Settings of a client: where it keeps its files, and its clock.</summary>
public sealed record OnlineClientOptions
{
    /// <summary>The device keychain file; null keeps sign-ins in memory (tests).</summary>
    public string? KeychainPath { get; set; }
    /// <summary>The crash log file; null records in memory only.</summary>
    public string? CrashLogPath { get; set; }
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;
    /// <summary>How many remote-configuration fetches an hour are let through before they are throttled.</summary>
    public int MaxConfigFetchesPerHour { get; set; } = 5;
    /// <summary>The name of the local game-services player when one is first made.</summary>
    public string LocalPlayerName { get; set; } = "Player";
    /// <summary>Whether disposing the client disposes its transport too (several test clients share one).</summary>
    public bool OwnsTransport { get; set; } = true;
}
