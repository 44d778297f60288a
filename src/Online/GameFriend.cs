namespace Tavrin.Platform.Online;

/// <summary>A friend as the OS game services describe one.</summary>
public sealed record GameFriend(string PlayerId, string UserName);
