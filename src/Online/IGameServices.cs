namespace Tavrin.Platform.Online;

/// <summary>
/// The OS game services stand-in: a local player made once per device, authentication that hands out a
/// one-time server auth code, the player's id and name, and friends.
/// </summary>
public interface IGameServices
{
    /// <summary>Authenticates the local player (making one the first time); false when the platform refuses.</summary>
    Task<bool> AuthenticateAsync(CancellationToken ct = default);
    bool IsAuthenticated { get; }
    GamePlayer? LocalPlayer { get; }
    /// <summary>A one-time code that the cloud exchanges for this player's identity.</summary>
    Task<string> GetServerAuthCodeAsync(CancellationToken ct = default);
    void SignOut();
    Task<IReadOnlyList<GameFriend>> GetFriendsAsync(CancellationToken ct = default);
    Task AddFriendAsync(string playerId, CancellationToken ct = default);
    /// <summary>When set, decides whether an authentication is granted (tests and the refusing platform).</summary>
    Func<Task<bool>>? AuthenticationPrompt { get; set; }
}
