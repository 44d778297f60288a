namespace Tavrin.Monetisation;

/// <summary>The readiness of a backend that runs in the game itself: always "Available" unless a test says otherwise.</summary>
public sealed class LocalServiceReadiness : IServiceReadiness
{
    readonly string status;

    public LocalServiceReadiness(string status = IServiceReadiness.Available) => this.status = status;

    public void CheckDependencies(Action<string> answer) => answer(status);
}
