namespace Tavrin.Platform.Online;

/// <summary>A social-network access token; its text form hides the token.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, DateTime ExpiresUtc, IReadOnlyList<string> Permissions)
{
    public override string ToString() => $"SocialAccessToken({UserId})";
}
