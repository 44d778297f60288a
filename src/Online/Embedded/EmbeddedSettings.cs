
namespace Tavrin.Platform.Online.Embedded;

/// <summary>Where the embedded backend keeps things.</summary>
public sealed class EmbeddedSettings
{
    /// <summary>The backend's own SQLite file (beside the preferences).</summary>
    public required string DatabasePath { get; init; }
    /// <summary>The file store's folder (map bundles and images ship in the content folder).</summary>
    public required string FileStoreRoot { get; init; }
    /// <summary>The remote configuration file.</summary>
    public string? RemoteConfigPath { get; init; }
    /// <summary>How often the in-process relay runs; zero or less leaves it to the caller.</summary>
    public TimeSpan RelayInterval { get; init; } = TimeSpan.FromSeconds(10);
    public BackendOptions Backend { get; init; } = new();
}
