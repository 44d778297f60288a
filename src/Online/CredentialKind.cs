namespace Tavrin.Platform.Online;

/// <summary>The two outside identities a cloud user can be known by.</summary>
public enum CredentialKind { SocialNetwork, GameServices }
