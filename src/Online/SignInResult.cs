namespace Tavrin.Platform.Online;

/// <summary>The answer of a sign-in or a link: the user and the provider just used (none for a guest).</summary>
public sealed record SignInResult(CloudUser User, ProviderInfo? Provider, bool IsNewUser);
