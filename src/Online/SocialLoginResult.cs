namespace Tavrin.Platform.Online;

/// <summary>A login answer: an error text, or cancelled, or a token.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled, SocialAccessToken? AccessToken)
{
    public override string ToString() => $"SocialLoginResult(error {Error != null}, cancelled {Cancelled}, token {AccessToken != null})";
}
