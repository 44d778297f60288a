namespace Tavrin.Platform.Online;

public interface IReadiness
{
    /// <summary>Checks (and where it can, repairs) what the backend needs; fails when the check itself cannot run.</summary>
    Task<ReadinessStatus> CheckAndFixAsync(CancellationToken ct = default);
}
