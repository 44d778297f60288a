namespace Tavrin.Platform.Online;

/// <summary>
/// A sign-in credential: a social-network access token or an OS game-services server auth code.
/// Its text form never shows the secret, so a credential that reaches a log line leaks nothing.
/// </summary>
public sealed class Credential
{
    public CredentialKind Kind { get; }
    public string Secret { get; }

    public Credential(CredentialKind kind, string secret)
    {
        Kind = kind;
        Secret = secret ?? "";
    }

    /// <summary>The provider id that a user signed in with this credential is known by.</summary>
    public string ProviderId => ProviderIds.Of(Kind);

    public override string ToString() => $"Credential({Kind})";
}
