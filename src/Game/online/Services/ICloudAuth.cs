using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Cloud authentication as the players' features use it. Every completion runs on the main thread.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The service has started (it can answer whether a user is signed in).</summary>
    bool HasInitialized { get; }
    bool HasUserInfo { get; }
    /// <summary>The signed-in cloud user's id; null for nobody.</summary>
    string? UserId { get; }
    /// <summary>The provider ids of the signed-in user, in the user's own order ("facebook.com", …).</summary>
    IReadOnlyList<string> ProviderIds { get; }
    /// <summary>Signs in with a provider credential; true when a user came back.</summary>
    void SignIn(CredentialKind kind, string secret, Action<bool> done);
    /// <summary>Adds the credential to the signed-in user; true when the linked user came back.</summary>
    void Link(CredentialKind kind, string secret, Action<bool> done);
    /// <summary>Removes a provider from the signed-in user; true when the user came back.</summary>
    void Unlink(string providerId, Action<bool> done);
    void SignOut();
}
