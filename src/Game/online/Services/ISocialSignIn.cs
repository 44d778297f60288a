using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The social network (our own stand-in) as sign-in and the friend list use it. Completions on the main thread.</summary>
public interface ISocialSignIn
{
    bool IsInitialized { get; }
    bool HasLoggedIn { get; }
    /// <summary>The player's id on the social network; null while not logged in.</summary>
    string? UserId { get; }
    string? AccessToken { get; }
    void Login(Action<bool> done);
    /// <summary>The raw answer of the friends graph request, or null when it failed.</summary>
    void GetFriends(Action<string?> rawJson);
    void SignOut();
}
