namespace Tavrin.Platform.Online;

/// <summary>The answer of a sign-in: the user, the provider used, and the new session.</summary>
public sealed record AuthAnswer(CloudUser User, ProviderInfo? Provider, bool IsNewUser, SessionTokens Tokens)
{
    public override string ToString() => $"AuthAnswer({User.UserId})";
}
