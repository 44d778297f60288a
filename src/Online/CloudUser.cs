namespace Tavrin.Platform.Online;

/// <summary>A cloud user: the id that names the player's nodes, and the providers the user is known by.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string PhotoUrl, IReadOnlyList<ProviderInfo> Providers, bool IsAnonymous)
{
    public override string ToString() => $"CloudUser({UserId})";
}
