using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The OS game services as sign-in, the friend list and the leaderboard name use them. Completions on the main thread.</summary>
public interface IGameServicesSignIn
{
    bool IsAuthenticated { get; }
    string? PlayerId { get; }
    string? PlayerName { get; }
    /// <summary>Authenticates and hands back a one-time server auth code; null when refused.</summary>
    void SignIn(Action<string?> authCode);
    /// <summary>Authenticates the local player only.</summary>
    void Authenticate(Action<bool> done);
    /// <summary>The player's friends; null when they could not be read.</summary>
    void GetFriends(Action<IReadOnlyList<GameFriend>?> done);
    void SignOut();
}
