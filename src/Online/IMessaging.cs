namespace Tavrin.Platform.Online;

/// <summary>Cloud messaging: this installation's token and its topics.</summary>
public interface IMessaging
{
    /// <summary>Raised (on any thread) when the installation gets a messaging token.</summary>
    event Action<string>? TokenReceived;
    Task<string> GetTokenAsync(CancellationToken ct = default);
    Task SubscribeAsync(string topic, CancellationToken ct = default);
}
