/*
 * Answers who is signed in straight from the auth service's current user, keeping no copy of its
 * own. SignIn, Link and Unlink go through OnMain.Run, which awaits the service off the main thread
 * and posts one bool back; an exception is logged and arrives as false, just like an answer that
 * carries no user.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>Cloud authentication over the backend's auth service.</summary>
public sealed class BackendCloudAuth : ICloudAuth
{
    readonly IAuthService auth;

    public BackendCloudAuth(IAuthService auth) => this.auth = auth;

    public bool HasInitialized => true;
    public bool HasUserInfo => auth.CurrentUser != null;
    public string? UserId => auth.CurrentUser?.UserId;
    /// <summary>
    /// Builds a new list on each read; with nobody signed in it is empty, not null, so callers can
    /// enumerate it unchecked.
    /// </summary>
    public IReadOnlyList<string> ProviderIds => auth.CurrentUser?.Providers.Select(p => p.ProviderId).ToList() ?? new List<string>();

    public void SignIn(CredentialKind kind, string secret, Action<bool> done) =>
        OnMain.Run(async () => (await auth.SignInWithCredentialAsync(new Credential(kind, secret)).ConfigureAwait(false)).User != null,
            done, false, "BackendCloudAuth: The cloud sign-in failed");

    public void Link(CredentialKind kind, string secret, Action<bool> done) =>
        OnMain.Run(async () => (await auth.LinkWithCredentialAsync(new Credential(kind, secret)).ConfigureAwait(false)).User != null,
            done, false, "BackendCloudAuth: Linking the account failed");

    public void Unlink(string providerId, Action<bool> done) =>
        OnMain.Run(async () => await auth.UnlinkAsync(providerId).ConfigureAwait(false) != null,
            done, false, "BackendCloudAuth: Unlinking the account failed");

    public void SignOut() => auth.SignOut();
}
