namespace Tavrin.Platform.Online;

/// <summary>One identity of a cloud user: the provider and the user's id there.</summary>
public sealed record ProviderInfo(string ProviderId, string Uid);
