/*
 * Adapts the backend's auth, social network, game services and short links to the callback
 * interfaces the game uses. Each asynchronous request goes through OnMain.Run: the service call is
 * awaited on a pool thread, then its answer or a fallback is posted to the main thread. Properties
 * and SignOut skip that path and go to the service directly, so they reflect its state at the
 * moment of the call.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>Runs an online call off the main thread and hands its answer (or the fallback, with a log line) back to it.</summary>
static class OnMain
{
    /// <summary>
    /// Returns at once and drops the task, so done is the only way to learn the outcome. For
    /// example, a sign-in that throws with fallback false logs the failure text plus the described
    /// exception, then posts done(false).
    /// </summary>
    public static void Run<T>(Func<Task<T>> call, Action<T> done, T fallback, string failure)
    {
        _ = Task.Run(async () =>
        {
            T result;
            // The try covers only the call. An exception thrown by done happens later, in the
            // posted action, and neither logs here nor triggers the fallback.
            try { result = await call().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Warning($"{failure} ({OnlineClient.Describe(e)})");
                result = fallback;
            }
            MainThread.Post(() => done(result));
        });
    }
}

/// <summary>Cloud authentication over the backend's auth service.</summary>
public sealed class BackendCloudAuth : ICloudAuth
{
    readonly IAuthService auth;

    public BackendCloudAuth(IAuthService auth) => this.auth = auth;

    public bool HasInitialized => true;
    public bool HasUserInfo => auth.CurrentUser != null;
    public string? UserId => auth.CurrentUser?.UserId;
    public IReadOnlyList<string> ProviderIds => auth.CurrentUser?.Providers.Select(p => p.ProviderId).ToList() ?? new List<string>();

    /// <summary>
    /// True needs a user in the answer: a reply without one gives false with no log line, while an
    /// exception gives false with one.
    /// </summary>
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

/// <summary>
/// The social-network stand-in: a login picks the device's first account, making one (named after the
/// device's user) the first time, as the network's own sign-up would; its name is kept as the player's name.
/// </summary>
public sealed class BackendSocialSignIn : ISocialSignIn
{
    static readonly string[] Permissions = { "public_profile", "user_friends" };
    readonly ISocialNetwork social;
    readonly string newAccountName;

    public BackendSocialSignIn(ISocialNetwork social, string? newAccountName = null)
    {
        this.social = social;
        // A null or blank name becomes "Player"; any other is kept as given, without trimming.
        this.newAccountName = string.IsNullOrWhiteSpace(newAccountName) ? "Player" : newAccountName!;
        // The stand-in starts at once; a login kept from an earlier run is usable from the first frame.
        if (!social.IsInitialized) _ = social.InitAsync();
    }

    public bool IsInitialized => social.IsInitialized;
    public bool HasLoggedIn => social.IsLoggedIn;
    public string? UserId => social.CurrentToken?.UserId;
    public string? AccessToken => social.CurrentToken?.TokenString;

    /// <summary>
    /// Works in two halves: the first talks to the network off the main thread and returns a
    /// success flag with the account name, the second saves the name and reports on the main
    /// thread.
    /// </summary>
    public void Login(Action<bool> done) =>
        OnMain.Run(async () =>
        {
            // The constructor starts initialization without waiting for it, so a login that comes
            // early must await it before it looks at the accounts.
            if (!social.IsInitialized) await social.InitAsync().ConfigureAwait(false);
            // An account is made only when none is known and no prompt is set; with a prompt, the
            // empty list is left for LoginAsync to deal with.
            if (social.KnownAccounts.Count == 0 && social.LoginPrompt == null)
                await social.CreateAccountAsync(newAccountName, 0).ConfigureAwait(false);
            var result = await social.LoginAsync(Permissions).ConfigureAwait(false);
            // No token means the login did not go through; the fallback for an exception is the
            // same pair, false and null.
            if (result.AccessToken == null) return (false, (string?)null);
            // An account missing from the list yields a null name, which leaves the saved player
            // name alone but still counts as a login.
            var account = social.KnownAccounts.FirstOrDefault(a => a.Id == result.AccessToken.UserId);
            return (true, account?.Name);
        }, r =>
        {
            // The name is saved before done runs, so the callback already finds the new one.
            if (r.Item1 && !string.IsNullOrEmpty(r.Item2)) SaveManager.SaveUserName(r.Item2!);
            // The login state is read again here because it may have changed since the token came
            // back; a sign-out in between gives false.
            done(r.Item1 && social.IsLoggedIn);
        }, (false, null), "BackendSocialSignIn: The social network login failed");

    public void GetFriends(Action<string?> rawJson) =>
        OnMain.Run(async () =>
        {
            var r = await social.GraphGetAsync("/me/friends").ConfigureAwait(false);
            // An error reported in the reply is only logged, and its raw text is still handed on;
            // the null fallback is for exceptions.
            if (r.Error != null) Log.Warning($"BackendSocialSignIn: The friends request failed ({r.Error})");
            return r.RawText;
        }, rawJson, null, "BackendSocialSignIn: The friends request failed");

    public void SignOut() => social.LogOut();
}

/// <summary>The OS game-services stand-in.</summary>
public sealed class BackendGameServicesSignIn : IGameServicesSignIn
{
    readonly IGameServices services;

    public BackendGameServicesSignIn(IGameServices services) => this.services = services;

    public bool IsAuthenticated => services.IsAuthenticated;
    public string? PlayerId => services.LocalPlayer?.Id;
    public string? PlayerName => services.LocalPlayer?.Name;

    public void SignIn(Action<string?> authCode) =>
        OnMain.Run(async () =>
        {
            // The auth code is requested only after authentication succeeds; otherwise the caller
            // gets null.
            if (!await services.AuthenticateAsync().ConfigureAwait(false)) return null;
            return await services.GetServerAuthCodeAsync().ConfigureAwait(false);
        }, authCode, null, "BackendGameServicesSignIn: The game services sign-in failed");

    public void Authenticate(Action<bool> done) =>
        OnMain.Run(() => services.AuthenticateAsync(), done, false, "BackendGameServicesSignIn: The game services authentication failed");

    public void GetFriends(Action<IReadOnlyList<GameFriend>?> done) =>
        OnMain.Run<IReadOnlyList<GameFriend>?>(async () => await services.GetFriendsAsync().ConfigureAwait(false), done, null,
            "BackendGameServicesSignIn: The game services friends could not be read");

    public void SignOut() => services.SignOut();
}

/// <summary>Short links over the backend's link service.</summary>
public sealed class BackendShortLinks : IShortLinkMaker
{
    readonly IShortLinks links;

    public BackendShortLinks(IShortLinks links) => this.links = links;

    public void Create(LinkDescription description, Action<string?> done) =>
        OnMain.Run<string?>(async () =>
        {
            var r = await links.CreateShortLinkAsync(description).ConfigureAwait(false);
            // Warnings do not fail the request: they are logged one per line and the link is still
            // returned.
            if (r.Warnings.Count > 0) Log.Warning("TavrinFirebaseDynamicLinks: Warnings:\n" + string.Join("\n", r.Warnings.Select(w => "  " + w)));
            Log.Info($"TavrinFirebaseDynamicLinks: Generated short link {r.Url}");
            return r.Url;
        }, done, null, "TavrinFirebaseDynamicLinks: Short link creation failed");
}
