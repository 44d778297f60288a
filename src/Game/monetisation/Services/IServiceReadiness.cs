namespace Tavrin.Monetisation;

/// <summary>
/// The backend's shared readiness check: answers once, on the main thread, with "Available" or the name of what
/// is missing. Asking again without forcing gets the same answer.
/// </summary>
public interface IServiceReadiness
{
    public const string Available = "Available";

    void CheckDependencies(Action<string> answer);
}
