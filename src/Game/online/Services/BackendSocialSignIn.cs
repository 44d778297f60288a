using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// The social-network stand-in: a login asks the network's prompt (the sign-in screen) for the account; without
/// a prompt it picks the device's first account, making one the first time; its name is kept as the player's name.
/// </summary>
public sealed class BackendSocialSignIn : ISocialSignIn
{
    static readonly string[] Permissions = { "public_profile", "user_friends" };
    readonly ISocialNetwork social;
    readonly string newAccountName;

    public BackendSocialSignIn(ISocialNetwork social, string? newAccountName = null)
    {
        this.social = social;
        this.newAccountName = string.IsNullOrWhiteSpace(newAccountName) ? "Player" : newAccountName!;
        // The stand-in starts at once; a login kept from an earlier run is usable from the first frame.
        if (!social.IsInitialized) _ = social.InitAsync();
    }

    public bool IsInitialized => social.IsInitialized;
    public bool HasLoggedIn => social.IsLoggedIn;
    public string? UserId => social.CurrentToken?.UserId;
    public string? AccessToken => social.CurrentToken?.TokenString;

    public void Login(Action<bool> done) =>
        OnMain.Run(async () =>
        {
            if (!social.IsInitialized) await social.InitAsync().ConfigureAwait(false);
            if (social.KnownAccounts.Count == 0 && social.LoginPrompt == null)
                await social.CreateAccountAsync(newAccountName, 0).ConfigureAwait(false);
            var result = await social.LoginAsync(Permissions).ConfigureAwait(false);
            if (result.AccessToken == null) return (false, (string?)null);
            var account = social.KnownAccounts.FirstOrDefault(a => a.Id == result.AccessToken.UserId);
            return (true, account?.Name);
        }, r =>
        {
            if (r.Item1 && !string.IsNullOrEmpty(r.Item2)) SaveManager.SaveUserName(r.Item2!);
            // A link opened before signing in waits for this to make its inviter a friend.
            if (r.Item1 && social.IsLoggedIn) TavrinFirebaseDynamicLinks.BefriendInviter();
            done(r.Item1 && social.IsLoggedIn);
        }, (false, null), "BackendSocialSignIn: The social network login failed");

    public void GetFriends(Action<string?> rawJson) =>
        OnMain.Run(async () =>
        {
            var r = await social.GraphGetAsync("/me/friends").ConfigureAwait(false);
            if (r.Error != null) Log.Warning($"BackendSocialSignIn: The friends request failed ({r.Error})");
            return r.RawText;
        }, rawJson, null, "BackendSocialSignIn: The friends request failed");

    public void SignOut() => social.LogOut();
}
