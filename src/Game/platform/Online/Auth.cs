namespace Tavrin.Platform.Online;

/// <summary>The two outside identities a cloud user can be known by.</summary>
public enum CredentialKind { SocialNetwork, GameServices }

/// <summary>
/// A sign-in credential: a social-network access token or an OS game-services server auth code.
/// Its text form never shows the secret, so a credential that reaches a log line leaks nothing.
/// </summary>
public sealed class Credential
{
    public CredentialKind Kind { get; }
    public string Secret { get; }

    public Credential(CredentialKind kind, string secret)
    {
        Kind = kind;
        Secret = secret ?? "";
    }

    /// <summary>The provider id that a user signed in with this credential is known by.</summary>
    public string ProviderId => ProviderIds.Of(Kind);

    public override string ToString() => $"Credential({Kind})";
}

public static class ProviderIds
{
    public const string SocialNetwork = "facebook.com";
    public const string GameServices = "gameservices";

    public static string Of(CredentialKind kind) => kind == CredentialKind.SocialNetwork ? SocialNetwork : GameServices;
}

/// <summary>One identity of a cloud user: the provider and the user's id there.</summary>
public sealed record ProviderInfo(string ProviderId, string Uid);

/// <summary>A cloud user: the id that names the player's nodes, and the providers the user is known by.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string PhotoUrl, IReadOnlyList<ProviderInfo> Providers, bool IsAnonymous)
{
    public override string ToString() => $"CloudUser({UserId})";
}

/// <summary>The answer of a sign-in or a link: the user and the provider just used (none for a guest).</summary>
public sealed record SignInResult(CloudUser User, ProviderInfo? Provider, bool IsNewUser);

/// <summary>
/// Cloud authentication. The current user survives restarts until <see cref="SignOut"/>. Events may be
/// raised on any thread.
/// </summary>
public interface IAuthService
{
    CloudUser? CurrentUser { get; }

    /// <summary>Raised when the current user changes (signed in, signed out, linked, unlinked).</summary>
    event Action<CloudUser?>? StateChanged;
    /// <summary>Raised when the current user gets a new id token.</summary>
    event Action? IdTokenChanged;

    /// <summary>A guest cloud user with no provider.</summary>
    Task<SignInResult> SignInAnonymouslyAsync(CancellationToken ct = default);
    Task<SignInResult> SignInWithCredentialAsync(Credential credential, CancellationToken ct = default);
    /// <summary>Adds the credential's identity to the current user; fails when another user already has it.</summary>
    Task<SignInResult> LinkWithCredentialAsync(Credential credential, CancellationToken ct = default);
    Task<CloudUser> UnlinkAsync(string providerId, CancellationToken ct = default);
    void SignOut();
    Task<CloudUser> ReloadUserAsync(CancellationToken ct = default);
    Task<CloudUser> UpdateProfileAsync(string displayName, string photoUrl, CancellationToken ct = default);
    Task SendPasswordResetEmailAsync(string email, CancellationToken ct = default);
    /// <summary>The current user's id token (renewed when it is close to expiry or when asked).</summary>
    Task<string> GetIdTokenAsync(bool forceRefresh, CancellationToken ct = default);
}
