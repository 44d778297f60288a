namespace Tavrin.Platform.Online;

/// <summary>An issued session: an id token for requests and a refresh token that renews it.</summary>
public sealed record SessionTokens(string IdToken, string RefreshToken, DateTimeOffset IdTokenExpires)
{
    public override string ToString() => "SessionTokens";
}
