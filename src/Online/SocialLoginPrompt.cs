namespace Tavrin.Platform.Online;

/// <summary>Chooses the account of a login, as the social network's own login screen would; null cancels.</summary>
public delegate Task<SocialAccount?> SocialLoginPrompt(IReadOnlyList<SocialAccount> known, CancellationToken ct);
