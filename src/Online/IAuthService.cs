namespace Tavrin.Platform.Online;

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
